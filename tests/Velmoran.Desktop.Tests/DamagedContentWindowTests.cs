using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.UI;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The real game in its window with content missing from the player's disk: the
/// interface's picture sheet, the button click and the menu's music (that one damaged). The menu
/// shows with the stand-in colour where the sheet's pictures belong, clicks are silent, level 11
/// is entered as ever, and each file is one error in the log. The menu is saved beside the test
/// binaries ("screenshots/damaged_content_menu.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedContentWindowTests
{
    [WindowFact]
    public void Missing_pictures_and_sounds_are_one_error_each_and_the_game_goes_on_with_a_stand_in_for_the_pictures() =>
        WindowProcess.Run(nameof(InWindow.Missing_pictures_and_sounds_are_one_error_each_and_the_game_goes_on_with_a_stand_in_for_the_pictures));
}

public static partial class InWindow
{
    private const string SkinPicture = "ui/skin.png", ClickSound = "sounds/ui_click.wav", MenuMusic = "music/menu.wav",
        TorchPicture = "sprites/torch.png", HeroPicture = "sprites/hero_body.png", CoinSound = "sounds/coin.wav";

    /// <summary>The shipped content folder but for <paramref name="changed"/>: each file there is
    /// left out (null) or replaced by the bytes given.</summary>
    private static string ContentWithout(Dictionary<string, byte[]?> changed)
    {
        var root = Path.Combine(Path.GetTempPath(), "velmoran-damaged-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        void Mirror(string from, string to, string relative)
        {
            Directory.CreateDirectory(to);
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
            {
                var name = relative + Path.GetFileName(entry);
                var copy = Path.Combine(to, Path.GetFileName(entry));
                if (changed.TryGetValue(name, out var bytes))
                {
                    if (bytes != null) File.WriteAllBytes(copy, bytes);
                }
                else if (Directory.Exists(entry))
                {
                    if (changed.Keys.Any(k => k.StartsWith(name + "/", StringComparison.Ordinal))) Mirror(entry, copy, name + "/");
                    else Directory.CreateSymbolicLink(copy, entry);
                }
                else File.CreateSymbolicLink(copy, entry);
            }
        }
        Mirror(Platform.Content.Assets.DefaultRoot(), root, "");
        return root;
    }

    public static void Missing_pictures_and_sounds_are_one_error_each_and_the_game_goes_on_with_a_stand_in_for_the_pictures()
    {
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        var shipped = Platform.Content.Assets.DefaultRoot();
        var hero = File.ReadAllBytes(Path.Combine(shipped, HeroPicture));
        var coin = File.ReadAllBytes(Path.Combine(shipped, CoinSound));
        var engine = WindowRun.NewEngine(ContentWithout(new()
        {
            [SkinPicture] = null, [ClickSound] = null, [MenuMusic] = garbage,
            [TorchPicture] = garbage, [HeroPicture] = hero[..(hero.Length / 2)], [CoinSound] = coin[..(coin.Length / 3)],
        }));
        Game.GameSetup.Configure(engine);
        WindowRun.Frame? menu = null;
        Rectangle button = default;
        int levelFrames = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            var scene = engine.Scene;
            if (scene.name == "11") return ++levelFrames < 60;
            if (frame == 60)
            {
                menu = WindowRun.Capture(game);
                var rect = scene.Find("New_game")!.GetComponent<RectTransform>()!.screenRect;
                button = new Rectangle((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
                // The menu's click, twice: the sound is missing both times, said once.
                var operations = scene.Find("New_game")!.GetComponent<UIButtonLoadLevel>()!;
                operations.playSound();
                operations.playSound();
                // A sound cut short, as a coin picked up plays it.
                engine.Audio.Play(new Platform.Audio.AudioClip(CoinSound), 1f, loop: false);
            }
            if (frame == 90)
            {
                // What the level selection's button for level 11 does.
                var buttons = new List<UIButtonLoadLevel>();
                scene.FindAll(buttons, includeInactive: true);
                buttons.First(b => b.loadingScreen != null).loadLevel("11");
            }
            return frame < 900;
        });

        Assert.NotNull(menu);
        TestPng.Write(ShotPath("damaged_content_menu"), menu.width, menu.height, menu.pixels);
        Assert.True(levelFrames >= 60, "level 11 was not entered and played");

        // The button's frame is drawn in the stand-in colour, not left out.
        int magenta = 0;
        for (int y = button.Top; y < button.Bottom; y++)
            for (int x = button.Left; x < button.Right; x++)
                if (menu[x, y] is { R: > 200, G: < 60, B: > 200 }) magenta++;
        Assert.True(magenta > button.Width * button.Height / 4, $"{magenta} stand-in pixels on a {button.Width}×{button.Height} button");

        // A fresh install also says its save files were not found.
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.EndsWith("save file not found", StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
        foreach (var file in new[] { SkinPicture, ClickSound, MenuMusic, TorchPicture, HeroPicture })
            Assert.True(errors.Count(e => e.Contains(file)) == 1, $"{file} is not one error: {string.Join("; ", errors)}");
        Assert.True(errors.Count <= 6, "errors: " + string.Join("; ", errors));
    }
}
