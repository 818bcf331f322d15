/*
 * Opens the game's screens with simulated mouse and keyboard input and checks where they lie,
 * their colours and the state they change. The two language facts share Screens, which first
 * builds a list of timed actions and then lets the window loop play them one at a time. The
 * pause-menu fact uses a smaller numbered switch instead. Both aim their clicks through Press,
 * which turns a scene path into a point on the display. Assertions run after the loop, on values
 * the actions stored in captured locals.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The stats, skills and settings screens and the controls editor in the real window,
/// opened with the display's mouse from the menu, in English and in Russian. The frames are
/// saved beside the test binaries ("screenshots/screen_&lt;name&gt;_&lt;language&gt;.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensWindowTests
{
    [WindowFact]
    public void The_screens_open_from_the_menu_in_English() =>
        WindowProcess.Run(nameof(InWindow.The_screens_open_from_the_menu_in_English));

    [WindowFact]
    public void The_screens_open_from_the_menu_in_Russian() =>
        WindowProcess.Run(nameof(InWindow.The_screens_open_from_the_menu_in_Russian));

    [WindowFact]
    public void The_settings_open_from_the_pause_menu_of_level_11() =>
        WindowProcess.Run(nameof(InWindow.The_settings_open_from_the_pause_menu_of_level_11));
}

public static partial class InWindow
{
    /// <summary>
    /// The first argument is the language name the game is given; the second goes into the picture
    /// file names.
    /// </summary>
    public static void The_screens_open_from_the_menu_in_English() => Screens("English", "en");

    public static void The_screens_open_from_the_menu_in_Russian() => Screens("Русский", "ru");

    /// <summary>A game with coins, a raised stat and two learned skills; the screens are
    /// opened one after another by clicking their buttons, and each is captured once its
    /// slide has ended.</summary>
    private static void Screens(string language, string code)
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        // This state is set before the window loop starts, so the first scene already sees it.
        // Skills 0 and 5 are the two learned cards counted at the end.
        GameTempData.setCoins(135);
        GameTempData.agilityLevel = 3;
        GameTempData.skillData[0].status = true;
        GameTempData.skillData[5].status = true;
        GameTempSettings.UILanguage = language;
        engine.Localisation.currentLanguage = language;

        using var devices = new XInput();
        var shots = new Dictionary<string, WindowRun.Frame>();
        // Panel rectangles taken together with the pictures, under the same names, because the
        // panels move or close before the checks run.
        var panels = new Dictionary<string, UIRect>();
        // (seconds after the previous step, what to do)
        var script = new List<(double Wait, Action<VelmoranGame> Do)>();
        // Queues a press and, at least 0.1 seconds later, a release. Nothing happens until the
        // loop plays the script, and the path is looked up only then.
        void Click(string path)
        {
            script.Add((0.1, game => Press(game, devices, engine, path, down: true)));
            script.Add((0.1, _ => devices.Button(down: false)));
        }
        // Queues a capture 0.9 seconds after the previous action, which leaves the screen time to
        // finish sliding in.
        void Shot(string name, string panel)
        {
            script.Add((0.9, game =>
            {
                shots[name] = WindowRun.Capture(game);
                panels[name] = engine.Scene.FindIncludingInactive(panel)!.GetComponent<RectTransform>()!.screenRect;
            }));
        }
        Shot("menu", "Main_menu");
        Click("Main_menu/Stats");
        Shot("stats", "Stats_screen");
        Click("Stats_screen/Back");
        // An empty action that only adds waiting time, so that the next press reads the menu
        // button's position after the screen has had time to slide back.
        script.Add((0.6, _ => { }));
        Click("Main_menu/Skills");
        Shot("skills", "Skills_screen");
        int learnedCards = 0, otherCards = 0;
        // Must run before Back is clicked: CardsOf takes the card positions from the live scene
        // and the colours from the stored picture, so the cards must still be where they were when
        // captured.
        script.Add((0, _ =>
        {
            learnedCards = CardsOf(shots["skills"], engine, Game.UI.UISkill.LearnedCard);
            otherCards = CardsOf(shots["skills"], engine, Game.UI.UISkill.UnlearnedCard);
        }));
        Click("Skills_screen/Back");
        script.Add((0.6, _ => { }));
        Click("Main_menu/Settings");
        Shot("settings", "Settings_screen");
        Click("Settings_screen/No_changes/Controls");
        script.Add((0.6, _ => { }));
        // The jump control dragged up and to the left with the mouse held down.
        Vector2 jumpFrom = default;
        Point grab = default;
        // Remembers where the copy and the mouse start, then presses. The rectangle's centre is
        // the same point Press moves to, so the drag steps below continue from it without a jump.
        script.Add((0.1, game =>
        {
            var copy = engine.Scene.FindIncludingInactive("Controls_editor")!.FindChild("Jump_copy")!.GetComponent<RectTransform>()!;
            jumpFrom = copy.anchoredPosition;
            var bounds = game.Window.ClientBounds;
            grab = new Point(bounds.X + (int)copy.screenRect.center.X, bounds.Y + (int)copy.screenRect.center.Y);
            Press(game, devices, engine, "Controls_editor/Jump_copy", down: true);
        }));
        // Eight moves, ending 200 pixels left of and 120 above the start. The copy of i is needed
        // because the lambdas run after the loop has ended, when i is already 9.
        for (int i = 1; i <= 8; i++)
        {
            int step = i;
            script.Add((0.03, _ => devices.MoveTo(grab.X - 25 * step, grab.Y - 15 * step)));
        }
        script.Add((0.1, _ => devices.Button(down: false)));
        Shot("controls", "Controls_editor");
        Vector2 jumpTo = default;
        // Read before Cancel is clicked, while the dragged position still stands.
        script.Add((0.1, _ => jumpTo = engine.Scene.FindIncludingInactive("Controls_editor")!.FindChild("Jump_copy")!.GetComponent<RectTransform>()!.anchoredPosition));
        Click("Controls_editor/Changes/Cancel");
        Click("Controls_editor/No_changes/Back");
        script.Add((0.5, _ => { }));
        Click("Settings_screen/Display/Mode");
        bool fullScreen = false;
        // Switching the mode gets 1.5 seconds before the result is read. As the last action, it
        // also ends the run.
        script.Add((1.5, _ => fullScreen = engine.Screen.fullScreen));

        int next = 0;
        double at = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            double now = engine.Scene.Time.unscaledTime;
            // At most one action runs per frame, even with a wait of 0. Waits count from when the
            // previous action really ran, so a slow frame delays the rest of the script without
            // squeezing it together.
            if (next < script.Count && now >= at + script[next].Wait)
            {
                script[next].Do(game);
                at = now;
                next++;
            }
            return next < script.Count && now < 40;
        });

        // Fails first if the 40-second limit cut the script short, before the lookups below could
        // stumble over missing pictures.
        Assert.Equal(script.Count, next);
        // The drag moved the copy by the mouse's way in interface units (the editor's canvas is
        // 720 units high), and the display option went fullscreen and wrote it down.
        var scale = 720f / shots["controls"].height;
        // With a window 1080 pixels high the scale is 2/3, so 200 pixels to the left become about
        // -133 units, give or take 30. The vertical sign flips: the mouse's y grows downwards,
        // anchoredPosition's grows upwards, so 120 pixels up become +80.
        Assert.InRange(jumpTo.X - jumpFrom.X, -200 * scale - 30, -200 * scale + 30);
        Assert.InRange(jumpTo.Y - jumpFrom.Y, 120 * scale - 30, 120 * scale + 30);
        Assert.True(fullScreen, "the display option switched to fullscreen");
        Assert.True(engine.SaveFolder.Exists(Game.Progress.DisplaySettings.displayFile));
        // Loads the settings again from the save folder, which shows that the choice was written
        // and not just held in memory.
        Assert.True(Game.Progress.DisplaySettings.load(engine.SaveFolder).fullScreen);
        foreach (var (name, shot) in shots)
        {
            TestPng.Write(ShotPath($"screen_{name}_{code}"), shot.width, shot.height, shot.pixels);
            // The screen is wholly in the window and its title glows in the title font's fire.
            var panel = panels[name];
            Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= shot.width && panel.yMax <= shot.height,
                $"the {name} screen lies inside the window ({panel})");
            // Looks for the title in the top 90 pixel rows of the panel.
            int fire = 0;
            for (int y = (int)panel.y; y < (int)(panel.y + 90); y++)
                for (int x = (int)panel.x; x < (int)panel.xMax; x++)
                    if (shot[x, y] is { R: > 200, G: > 60 and < 190, B: < 90 }) fire++;
            Assert.True(fire > 200, $"the {name} screen's title is drawn ({fire} fire pixels)");
        }
        // Two cards show the learned colours, six the others.
        Assert.Equal((2, 6), (learnedCards, otherCards));
    }

    /// <summary>Escape pauses level 11, a click on the pause menu's cog opens the settings over
    /// the paused game, and a click on + raises the effects loudness there.</summary>
    public static void The_settings_open_from_the_pause_menu_of_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        WindowRun.Frame? shot = null;
        UIRect panel = default;
        int step = 0;
        // Here the scene time at which the next step is due, not the time of the last one as in
        // Screens.
        double at = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            double now = engine.Scene.Time.unscaledTime;
            if (now < at) return true;
            // The increment moves on to the next step while the switch still uses the old number.
            // After cases 0 to 6, the eighth due call reaches default, captures and ends the run.
            switch (step++)
            {
                // Gives the level a second to run before Escape is pressed.
                case 0: at = now + 1.0; break;
                case 1: devices.Key(XInput.Escape, down: true); at = now + 0.1; break;
                case 2: devices.Key(XInput.Escape, down: false); at = now + 0.6; break;
                case 3: Press(game, devices, engine, "Pause_menu/Frame/Settings", down: true); at = now + 0.1; break;
                case 4: devices.Button(down: false); at = now + 0.6; break;
                case 5: Press(game, devices, engine, "Settings_dialog/Settings_screen/Effects/More", down: true); at = now + 0.1; break;
                case 6: devices.Button(down: false); at = now + 0.5; break;
                default:
                    shot = WindowRun.Capture(game);
                    panel = engine.Scene.FindIncludingInactive("Settings_dialog")!.FindChild("Settings_screen")!.GetComponent<RectTransform>()!.screenRect;
                    return false;
            }
            return now < 30;
        });

        Assert.NotNull(shot);
        TestPng.Write(ShotPath("screen_settings_level11"), shot.width, shot.height, shot.pixels);
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, engine.Scene.Time.timeScale);
        // One click on + must leave the loudness at 0.6; comparing three decimals ignores float
        // rounding.
        Assert.Equal(0.6f, GameTempSettings.UIEffectsLoudness, 3);
        Assert.True(GameTempSettings.changesExist);
        int fire = 0;
        for (int y = (int)panel.y; y < (int)(panel.y + 90); y++)
            for (int x = (int)panel.x; x < (int)panel.xMax; x++)
                if (shot[x, y] is { R: > 200, G: > 60 and < 190, B: < 90 }) fire++;
        Assert.True(fire > 200, $"the settings' title is drawn over the paused level ({fire} fire pixels)");
    }

    /// <summary>
    /// Moves the mouse to the centre of the object at path, then sets the button's state. The path
    /// needs a slash: the part before the first one names the object to find, inactive ones
    /// included, and the rest is followed below it. A path that leads nowhere throws with its text,
    /// which names the broken script step.
    /// </summary>
    private static void Press(VelmoranGame game, XInput devices, Engine engine, string path, bool down)
    {
        var parts = path.Split('/', 2);
        var target = engine.Scene.FindIncludingInactive(parts[0])!.FindPath(parts[1])
                     ?? throw new InvalidOperationException("no button " + path);
        var rect = target.GetComponent<RectTransform>()!.screenRect;
        var bounds = game.Window.ClientBounds;
        devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
        devices.Button(down);
    }

    /// <summary>How many skill cards show <paramref name="colour"/> just inside their top-left corner.</summary>
    private static int CardsOf(WindowRun.Frame shot, Engine engine, Color colour)
    {
        int n = 0;
        // Looks at the eight cards, Skill_0 to Skill_7.
        for (int i = 0; i < 8; i++)
        {
            var rect = engine.Scene.FindIncludingInactive("Skills_screen")!.FindChild("Skill_" + i)!.GetComponent<RectTransform>()!.screenRect;
            // Three pixels in from the corner lands on the card's own colour, past its outermost
            // edge.
            var c = shot[(int)rect.x + 3, (int)rect.y + 3];
            // Each channel may be off by up to 3, so 100 accepts 97 to 103; alpha is not compared.
            if (Math.Abs(c.R - colour.R) < 4 && Math.Abs(c.G - colour.G) < 4 && Math.Abs(c.B - colour.B) < 4) n++;
        }
        return n;
    }
}
