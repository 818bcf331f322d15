/*
 * Runs the engine and its host in a real window, sends pointer and key events through XInput, and
 * checks captured pixels, camera values and engine flags. The facts in the first class only pass a
 * method name on; the checks are in the methods of the same names in InWindow. Each of those gives
 * WindowRun.Run a callback that acts by frame number or scene time and returns false to end the
 * run. Most assertions come afterwards, on locals the callback filled. Sampled positions depend on
 * the scene's layout and the window size, so they must change together.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The real host in a real window: what it draws, what it tells the game, how it ends.
/// Each test runs in a process of its own (see <see cref="WindowProcess"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// The fact and its body share one name, and nameof makes the compiler catch a rename of the
    /// body that is not followed here.
    /// </summary>
    [WindowFact]
    public void The_host_draws_a_lit_scene_with_its_interface_takes_mouse_clicks_tells_the_camera_its_view_and_closes_when_asked() =>
        WindowProcess.Run(nameof(InWindow.The_host_draws_a_lit_scene_with_its_interface_takes_mouse_clicks_tells_the_camera_its_view_and_closes_when_asked));

    [WindowFact]
    public void Alt_Enter_and_F11_switch_fullscreen_and_resizing_gives_the_game_the_new_view_at_a_whole_scale() =>
        WindowProcess.Run(nameof(InWindow.Alt_Enter_and_F11_switch_fullscreen_and_resizing_gives_the_game_the_new_view_at_a_whole_scale));

    [WindowFact]
    public void The_game_opens_on_its_menu_and_a_level_takes_the_keyboard() =>
        WindowProcess.Run(nameof(InWindow.The_game_opens_on_its_menu_and_a_level_takes_the_keyboard));
}

/// <summary>The bodies of the window tests, run inside their child processes.</summary>
public static partial class InWindow
{
    // At 1280×720 and 84 pixels per unit the world is drawn 3× from a 426×240 target, one pixel
    // of letterbox at the left; the camera sits at the origin.
    private static Point Screen(float x, float y) =>
        new(1 + 3 * ((int)MathF.Round(x * 28) + 213) + 1, 3 * (120 - (int)MathF.Round(y * 28)) + 1);

    /// <summary>
    /// Places everything around one light of radius 6 at the origin, so that distance alone decides
    /// what is lit. The expected colours in the first test follow from these positions.
    /// </summary>
    private static void BuildLitScene(Scene scene)
    {
        var atlas = scene.Engine.Assets.Atlas("sprites/test");
        var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        camera.ambientLight = 0.2f;
        camera.background = new Color(10, 10, 30);

        // About 5.1 units from the light, so within its reach: only the unlit flag lets the test
        // expect the atlas colour unchanged.
        Sprite(scene, "Red_unlit", new Vector2(-5, 1), atlas["red"]).lit = false;
        // About 6.8 units from the origin, beyond the radius of 6, so the ambient 0.2 is all that
        // reaches it.
        Sprite(scene, "Blue_in_the_dark", new Vector2(6.5f, 2), atlas["blue"]);
        var block = Sprite(scene, "White_block", new Vector2(0, 0), null);
        block.drawSize = new Vector2(1, 1);

        var light = scene.CreateObject("Light", new Vector3(0, 0, 0)).AddComponent<PointLight>();
        light.color = Color.White;
        light.radius = 6;

        var ground = scene.CreateObject("Ground", new Vector3(-10, -4, 0));
        var tiles = ground.AddComponent(new TileLayer(20, 2));
        // Only row 1 is filled. The test finds it at height -3.5, within the first unit above the
        // object's own -4.
        for (int x = 0; x < 20; x++) tiles[x, 1] = atlas["grass"];

        var line = scene.CreateObject("Rope").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-3, 3), new Vector2(3, 3)]);
        // Three art pixels thick at 28 per unit, so a sample on the line's centre has line colour
        // on both sides of it.
        line.width = 3f / 28f;
        line.color = Color.Yellow;
        line.lit = false;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var badge = scene.CreateObject("Badge", default, canvas);
        var badgeRect = badge.AddComponent<RectTransform>();
        // Anchors and pivot together in the top right corner make the offset a margin. At scale
        // 2/3 the 200×100 badge ends 13.3 pixels from the right edge and spans about x 1133 to
        // 1267 and y 13 to 80, with its centre near (1200, 47).
        badgeRect.anchorMin = badgeRect.anchorMax = badgeRect.pivot = new Vector2(1, 1);
        badgeRect.anchoredPosition = new Vector2(-20, -20);
        badgeRect.sizeDelta = new Vector2(200, 100);
        badge.AddComponent<Image>().color = Color.Cyan;
        badge.AddComponent<Button>();
        var label = scene.CreateObject("Label", default, canvas);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = labelRect.anchorMax = labelRect.pivot = Vector2.Zero;
        labelRect.anchoredPosition = new Vector2(20, 20);
        labelRect.sizeDelta = new Vector2(400, 100);
        var text = label.AddComponent<Text>();
        text.font = "fonts/test";
        text.text = "AAA";
        text.fontSize = 48;
    }

    private static SpriteRenderer Sprite(Scene scene, string name, Vector2 at, Platform.Content.Sprite? sprite)
    {
        var renderer = scene.CreateObject(name, new Vector3(at, 0)).AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        return renderer;
    }

    /// <summary>
    /// Compares each colour channel by itself and leaves alpha out, so a colour scaled together
    /// with its alpha can still serve as the expected value.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                    && Math.Abs(expected.B - actual.B) <= tolerance, $"{what}: expected about {expected}, drew {actual}");

    public static void The_host_draws_a_lit_scene_with_its_interface_takes_mouse_clicks_tells_the_camera_its_view_and_closes_when_asked()
    {
        using var content = new TestContent();
        var engine = WindowRun.NewEngine(content.root);
        engine.RegisterScene("lit", BuildLitScene);
        WindowRun.Frame? shot = null;
        // Starts below zero so that the final comparison with 0 also fails if no frame was ever
        // measured.
        long worstAllocation = -1;
        int clicks = 0;
        using var mouse = new XInput();
        WindowRun.Run(engine, "lit", (game, frame) =>
        {
            var bounds = game.Window.ClientBounds;
            switch (frame)
            {
                // The handler is attached from inside the run, when the scene has been built and
                // the badge can be found.
                case 1: engine.Scene.Find("Badge")!.GetComponent<Button>()!.onClick += () => clicks++; break;
                // The pointer is placed in display coordinates, hence the window's own position is
                // added to the badge's centre.
                case 5: mouse.MoveTo(bounds.X + 1200, bounds.Y + 47); break;
                // Press and release are five frames apart, so the button is held over several
                // frames and must still count as one click.
                case 10: mouse.Button(down: true); break;
                case 15: mouse.Button(down: false); break;
                // Off the badge before the picture, so no hover tint is in it.
                case 20: mouse.MoveTo(bounds.X + 640, bounds.Y + 600); break;
            }
            // The first ten frames are left out, so one-time allocations at start-up do not count
            // against the drawing.
            if (frame > 10) worstAllocation = Math.Max(worstAllocation, game.LastDrawAllocations);
            if (frame == 40) shot = WindowRun.Capture(game);
            return frame < 40;
        });

        Assert.True(engine.QuitRequested);
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.width, shot.height));
        Assert.Equal(1, clicks);
        var camera = engine.Scene.Tracked<Camera>()[0];
        // Half the view height in world units: 240 art pixels are 120 either side of the centre,
        // and 120 / 28 is about 4.286.
        Assert.Equal(120f / 28f, camera.orthographicSize, 4);
        // The aspect is that of the 426×240 target, 1.775, and not the window's 1.7778; four
        // decimals are enough to tell them apart.
        Assert.Equal(426f / 240f, camera.aspect, 4);
        Assert.Equal((1280, 720), (engine.Screen.width, engine.Screen.height));

        Color At(float x, float y) { var p = Screen(x, y); return shot[p.X, p.Y]; }
        AssertNear(TestContent.Red, At(-5, 1), 6, "an unlit sprite keeps its own colour");
        AssertNear(new Color(TestContent.Blue.ToVector3() * 0.2f), At(6.5f, 2), 6, "a lit sprite out of the light is darkened to the ambient level");
        AssertNear(Color.White, At(0, 0), 20, "a plain block under the light is lit to full");
        AssertNear(Color.Yellow, At(0, 3), 6, "an unlit line");
        // This tile is 3.5 units from the light and the next one about 7.8, outside the radius, so
        // the second shows ambient light only.
        var nearTile = At(0, -3.5f);
        var farTile = At(7, -3.5f);
        Assert.True(nearTile.G > nearTile.R + 40 && farTile.G > farTile.R + 10, $"tiles are green: {nearTile}, {farTile}");
        Assert.True(nearTile.G > 2 * farTile.G, $"tiles near the light are brighter: {nearTile} against {farTile}");
        // Column 0 is the letterbox, which stays black instead of taking the camera's background.
        Assert.Equal(Color.Black, shot[0, 360]);

        // Interface at window scale (720 / 1080): the badge hugs the top right corner.
        AssertNear(Color.Cyan, shot[1200, 47], 0, "the interface image");
        // The image ends near x 1267, so this pixel shows the world behind it: the background
        // dimmed by the ambient 0.2 to about (2, 2, 6).
        AssertNear(new Color(10, 10, 30) * 0.2f, shot[1270, 47], 8, "beyond the image's right edge");
        // "AAA" at 4 screen pixels per font pixel: three 20×28 blocks centred in the label.
        int white = 0;
        // The scanned area surrounds the label, which covers about x 13 to 280 and y 640 to 707 in
        // the window.
        for (int y = 630; y < 715; y++)
            for (int x = 10; x < 290; x++)
                if (shot[x, y] == Color.White) white++;
        // Three full blocks make 1680 pixels, so counts from 1512 to 1848 pass.
        Assert.InRange(white, 3 * 20 * 28 * 0.9, 3 * 20 * 28 * 1.1);

        Assert.Equal(0, worstAllocation);
    }

    public static void Alt_Enter_and_F11_switch_fullscreen_and_resizing_gives_the_game_the_new_view_at_a_whole_scale()
    {
        using var content = new TestContent();
        var engine = WindowRun.NewEngine(content.root);
        var sky = new Color(200, 100, 50);
        // An otherwise empty scene: a pixel inside the view must be exactly this colour, and one
        // outside it is black letterbox.
        engine.RegisterScene("plain", scene =>
            scene.CreateObject("Camera").AddComponent<Camera>().background = sky);
        var seen = new List<(int Width, int Height, bool FullScreen, float Size, Color Centre, Color Corner)>();
        bool gameSawEnter = false;
        using var keys = new XInput();
        WindowRun.Run(engine, "plain", (game, frame) =>
        {
            // Accumulated over the frames, because Enter showing up in a single one would already
            // be a leak.
            gameSawEnter |= engine.Input.GetKey(Microsoft.Xna.Framework.Input.Keys.Enter);
            switch (frame)
            {
                case 2:
                    var bounds = game.Window.ClientBounds;
                    keys.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    break;
                // Alt goes down before Enter and comes up after it, so Enter is never held alone,
                // when the game could rightly see it.
                case 4: keys.Key(XInput.AltLeft, true); keys.Key(XInput.Return, true); break;
                case 8: keys.Key(XInput.Return, false); keys.Key(XInput.AltLeft, false); break;
                case 20: keys.Key(XInput.F11, true); break;
                case 24: keys.Key(XInput.F11, false); break;
                case 40: NativeWindow.Resize(game.Window.Handle, 1000, 500); break;
                // Each picture is taken 10 to 16 frames after the change it checks, which gives
                // the window time to settle. The list order is therefore fullscreen, window again,
                // resized.
                case 16 or 36 or 50:
                    var shot = WindowRun.Capture(game);
                    var camera = engine.Scene.Tracked<Camera>()[0];
                    seen.Add((engine.Screen.width, engine.Screen.height, engine.Screen.fullScreen, camera.orthographicSize,
                        shot[shot.width / 2, shot.height / 2], shot[0, 0]));
                    break;
            }
            return frame < 50;
        });

        // Fullscreen takes the whole 1920×1080 display: still 3× (84 pixels per unit), so the
        // camera sees 360 art pixels of height; back in the window, 240; at 1000×500, 166 with a
        // pixel row of letterbox at the top.
        Assert.Equal(3, seen.Count);
        Assert.Equal((1920, 1080, true, 180f / 28f, sky), (seen[0].Width, seen[0].Height, seen[0].FullScreen, seen[0].Size, seen[0].Centre));
        Assert.Equal((1280, 720, false, 120f / 28f, sky), (seen[1].Width, seen[1].Height, seen[1].FullScreen, seen[1].Size, seen[1].Centre));
        // 500 / 3 gives 166 whole art pixels, half of which is 83. They fill 498 rows, and the two
        // left over are split between top and bottom.
        Assert.Equal((1000, 500, false, 83f / 28f, sky), (seen[2].Width, seen[2].Height, seen[2].FullScreen, seen[2].Size, seen[2].Centre));
        Assert.Equal(Color.Black, seen[2].Corner);
        Assert.False(gameSawEnter, "the Enter of Alt+Enter is the window's, not the game's");
        Assert.True(engine.QuitRequested);
    }

    public static void The_game_opens_on_its_menu_and_a_level_takes_the_keyboard()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var keys = new XInput();
        WindowRun.Frame? menu = null, level = null;
        int heldDirection = 0;
        long worstLevelAllocation = 0;
        double pressedAt = -1;
        // Works as a sequence over many frames: wait for the menu and capture it, load the level,
        // wait for the hero, hold Right for a second, then capture and stop. The locals outside
        // the callback remember which step has been reached.
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            // Read anew every frame, because the level replaces the menu scene during the run.
            var scene = engine.Scene;
            if (menu == null)
            {
                // Once the curtains have opened.
                if (scene.Time.unscaledTime < 2.0) return true;
                menu = WindowRun.Capture(game);
                engine.LoadScene("11");
                return true;
            }
            var hero = scene.Find("Hero");
            if (hero == null || scene.Time.time < 1f) return true;
            // Measured from 1.5 seconds of scene time, which leaves out the level's start but
            // includes frames with the key held.
            if (scene.Time.time > 1.5) worstLevelAllocation = Math.Max(worstLevelAllocation, game.LastDrawAllocations);
            if (pressedAt < 0)
            {
                // Keys go to the window under the pointer.
                var bounds = game.Window.ClientBounds;
                keys.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                keys.Key(XInput.Right, down: true);
                pressedAt = scene.Time.time;
                return true;
            }
            if (scene.Time.time < pressedAt + 1f) return true;
            keys.Key(XInput.Right, down: false);
            // Read in the same callback as the release, before another game frame can react to it,
            // so it still shows the held key.
            heldDirection = hero.GetComponent<Game.Heroes.Movement>()!.movementDirection;
            level = WindowRun.Capture(game);
            return false;
        });

        Assert.NotNull(menu);
        Assert.NotNull(level);
        // The menu's title glows orange in the top quarter of the window.
        int title = 0;
        for (int y = 0; y < menu.height / 4; y++)
            for (int x = 0; x < menu.width; x++)
            {
                var c = menu[x, y];
                // Counts strong red with middling green and little blue; (255, 140, 0) would pass,
                // while white fails on both green and blue.
                if (c.R > 200 && c.G is > 60 and < 190 && c.B < 90) title++;
            }
        Assert.True(title > 500, $"the title is drawn ({title} orange pixels)");
        // A key pressed on the display reaches the hero's controller through the window.
        Assert.Equal(1, heldDirection);
        Assert.True(DistinctColours(level) > 50, "the level is drawn, not a blank frame");
        Assert.Equal(0, worstLevelAllocation);
    }

    private static int DistinctColours(WindowRun.Frame frame)
    {
        var seen = new HashSet<uint>();
        // Every seventh pixel is enough for a rough count. In a window 1280 wide the sampled
        // columns shift from row to row, since 1280 is not a multiple of 7.
        for (int i = 0; i < frame.pixels.Length; i += 7) seen.Add(frame.pixels[i].PackedValue);
        return seen.Count;
    }
}
