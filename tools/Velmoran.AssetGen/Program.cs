/*
 * Runs the content generators named on the command line, in the order given, and lists what they
 * wrote. Arguments are first sorted into an output folder and step names; one Output on that
 * folder is then shared by the steps and records each file written through it. The exit code is 0,
 * or 1 at the first unknown step.
 */
using Velmoran.AssetGen;
using Velmoran.AssetGen.Art;

// Remakes the game's content from code. Usage:
//   dotnet run --project tools/Velmoran.AssetGen [-- <what...>] [--out <content folder>]
// where <what> is any of: art sound music fonts lang tiled contact (default: all of them).
string? outArg = null;
var what = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // A closing "--out" with no folder after it falls through to the step names and ends as an
    // unknown step.
    if (args[i] == "--out" && i + 1 < args.Length) outArg = args[++i];
    else what.Add(args[i]);
}
if (what.Count == 0) what.AddRange(["art", "fonts", "lang", "sound", "music", "tiled", "contact"]);
// The repository is searched here only without "--out", but "tiled" and "contact" look for it in
// any case, for its docs folder.
string root = outArg ?? Path.Combine(RepositoryRoot(), "content");
var output = new Output(root);

foreach (var step in what)
{
    switch (step)
    {
        case "fonts":
            Fonts.Build(output);
            break;
        case "sound":
            Velmoran.AssetGen.Audio.Effects.Build(output);
            Velmoran.AssetGen.Audio.EnemySounds.Build(output);
            break;
        case "music":
            Velmoran.AssetGen.Audio.Music.Build(output);
            break;
        case "lang":
            Phrases.Build(output);
            break;
        case "art":
            Hero.Build(output, new Sheet("sprites/hero_body"), new Sheet("sprites/hero_legs"));
            Animators.Build(output);
            Velmoran.AssetGen.Art.Effects.Build(output);
            Enemies.Build(output);
            Interface.Build(output);
            Advert.Build(output);
            SkillIcons.Build(output);
            Items.Build(output);
            WindowIcon.Build(output);
            HudArt.Build(output);
            Backgrounds.Build(output);
            Scenery.Build(output);
            Projectiles.Build(output);
            Traps.Build(output);
            Signs.Build(output);
            Tiles.Build(output, Tiles.Cave);
            Tiles.Build(output, Tiles.Forest);
            Tiles.Build(output, Tiles.Castle);
            break;
        case "tiled":
            LevelProject.Build(output, root, Path.Combine(RepositoryRoot(), "docs"));
            break;
        case "contact":
            // This step gets the folder and not the Output, so its picture is missing from the
            // closing list.
            ContactSheet.Render(root, Path.Combine(RepositoryRoot(), "docs", "contact_sheet.png"));
            break;
        default:
            Console.Error.WriteLine("unknown step " + step);
            // Stops at once: files of earlier steps stay on disk, later steps do not run and the
            // list is not printed.
            return 1;
    }
}
foreach (var (path, bytes) in output.Written) Console.WriteLine($"{bytes,10:N0}  {path}");
return 0;

static string RepositoryRoot()
{
    // Climbs from the program's own folder first, so a build inside the repository finds it from
    // any working directory; the working directory is the second try.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Velmoran.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Velmoran.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or pass --out");
}
