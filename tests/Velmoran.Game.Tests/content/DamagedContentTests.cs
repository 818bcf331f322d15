using System.Text;
using System.Text.Json.Nodes;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;
using Velmoran.Game.Content;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Levels;

/// <summary>
/// A content file missing or damaged on the player's disk: the game starts, its menu works, a
/// level is entered through the menu's own loading (or, where the level itself cannot be built,
/// the player is back in the menu with the curtains open), and the final titles run; the log says
/// what is wrong in one error line naming the file, never the same line twice.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class DamagedContentTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly string Shipped = Assets.DefaultRoot();
    private readonly ProgressFixture progress = new();
    private readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var f in folders) Directory.Delete(f, recursive: true);
        progress.Dispose();
    }

    /// <summary>Each kind of content file, by one that the menu or level 11 uses, and the words its
    /// error line names it by.</summary>
    private static readonly (string File, string Named)[] Files =
    [
        ("sprites/hero_body.atlas.json", "sprites/hero_body"),
        ("ui/skin.atlas.json", "ui/skin"),
        ("tiles/stage1.tsx", "stage1.tsx"),
        ("levels/11.tmx", "11.tmx"),
        ("lang/en.json", "en.json"),
        ("animators/hero_body.json", "animators/hero_body"),
        ("animators/ui_curtain_top.json", "animators/ui_curtain_top"),
        ("music/menu.wav", "music/menu"),
    ];

    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var (file, named) in Files)
            foreach (var damage in new[] { "missing", "empty", "garbage", "cut in half", "holes" })
            {
                if (damage == "holes" && !file.EndsWith(".json", StringComparison.Ordinal)) continue;
                // Sounds are read by the window's audio alone (its own tests damage them).
                if (file.EndsWith(".wav", StringComparison.Ordinal) && damage != "missing") continue;
                cases.Add(file, damage, file == "lang/en.json" && damage == "missing" ? "English" : named);
            }
        return cases;
    }

    /// <summary>The shipped file with one entry of each table written as null.</summary>
    private static byte[] WithHoles(byte[] good)
    {
        var root = JsonNode.Parse(good)!.AsObject();
        foreach (var table in new[] { "frames", "animations", "states", "phrases" })
            if (root[table] is JsonObject entries && entries.Count > 0) entries[entries.First().Key] = null;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static byte[]? Damaged(string file, string damage)
    {
        var good = File.ReadAllBytes(Path.Combine(Shipped, file));
        return damage switch
        {
            "missing" => null,
            "empty" => [],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
            "cut in half" => good[..(good.Length / 2)],
            _ => WithHoles(good),
        };
    }

    /// <summary>A content folder that is the shipped one but for <paramref name="file"/>.</summary>
    private string ContentWith(string file, byte[]? bytes)
    {
        var root = Directory.CreateTempSubdirectory("velmoran-damaged-content-").FullName;
        folders.Add(root);
        Mirror(Shipped, root, file.Split('/'), bytes);
        return root;
    }

    private static void Mirror(string from, string to, string[] path, byte[]? bytes)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var copy = Path.Combine(to, name);
            if (name != path[0])
            {
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(copy, entry);
                else File.CreateSymbolicLink(copy, entry);
            }
            else if (path.Length > 1) Mirror(entry, Directory.CreateDirectory(copy).FullName, path[1..], bytes);
            else if (bytes != null) File.WriteAllBytes(copy, bytes);
        }
    }

    private static void Step(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++) engine.Step(Frame);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_or_damaged_content_file_is_one_error_naming_it_and_the_game_goes_on(string file, string damage, string named)
    {
        var engine = new Engine(progress.Folder, ContentWith(file, Damaged(file, damage)));
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        // Saves of a game under way, so the only errors are the content's.
        SaveEverything();
        progress.Log.Clear();

        engine.LoadScene(GameSetup.FirstScene);
        Step(engine, 1f);
        var menu = new List<UIButtonLoadLevel>();
        engine.Scene.FindAll(menu, includeInactive: true);
        Assert.NotEmpty(menu);
        menu.First(b => b.loadingScreen != null).loadLevel("11");
        Step(engine, 8f);
        bool entered = engine.Scene.name == "11";
        if (entered) Assert.NotNull(engine.Scene.Find("Hero"));
        else
        {
            Assert.Equal(GameSetup.FirstScene, engine.Scene.name);
            // The player is told, rather than left with a button that does nothing.
            var dialog = engine.Scene.Find(LoadingCurtains.UnavailableName)!;
            Assert.Equal(1f, dialog.GetComponent<CanvasGroup>()!.alpha);
            Assert.Contains("could not be loaded", dialog.FindDescendant("Text")!.GetComponent<Text>()!.text);
        }
        Step(engine, 2f);
        engine.LoadScene("titles");
        Step(engine, 2f);

        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains(named, e));
        Assert.Equal(errors.Distinct(), errors);
        // Only a broken level or the tiles it is built from keep the player out of it.
        Assert.True(entered || file is "levels/11.tmx" or "tiles/stage1.tsx", "level 11 was not entered: " + string.Join("; ", errors));
    }
}
