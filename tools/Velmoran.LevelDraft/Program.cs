using Velmoran.LevelDraft;

// Turns level drafts (tools/Velmoran.LevelDraft/drafts/<number>.txt: a grid of characters and a
// legend) into Tiled maps (content/levels/<number>.tmx). A map is the level's source once it
// exists and is edited in Tiled from then on, so an existing map is left alone unless --force.
// Usage: dotnet run --project tools/Velmoran.LevelDraft [-- [--force] [numbers...]]
bool force = args.Contains("--force");
var only = args.Where(a => a != "--force").ToHashSet();
string root = Repository.Root();
var drafts = Path.Combine(root, "tools", "Velmoran.LevelDraft", "drafts");
int written = 0;
foreach (var path in Directory.GetFiles(drafts, "*.txt").Order())
{
    var number = Path.GetFileNameWithoutExtension(path);
    if (only.Count > 0 && !only.Contains(number)) continue;
    var target = Path.Combine(root, "content", "levels", number + ".tmx");
    if (File.Exists(target) && !force)
    {
        Console.WriteLine($"{number}: the map exists (edit it in Tiled, or pass --force to draft it again)");
        continue;
    }
    try
    {
        var draft = Draft.Parse(File.ReadAllText(path));
        File.WriteAllText(target, MapWriter.Write(draft, int.Parse(number)));
        Console.WriteLine($"{number}: {draft.width}×{draft.height}, {draft.objects.Count} objects");
        written++;
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"{Path.GetFileName(path)}: {e.Message}");
        return 1;
    }
}
Console.WriteLine($"{written} maps written");
return 0;

namespace Velmoran.LevelDraft
{
    internal static class Repository
    {
        public static string Root()
        {
            for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Velmoran.slnx"))) return dir.FullName;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Velmoran.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("run from inside the repository");
        }
    }
}
