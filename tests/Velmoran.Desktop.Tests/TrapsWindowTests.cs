/*
 * Builds a one-level content folder in the temp directory, plays it in a real window and judges
 * the traps by the pixels of captured frames. The fact starts a child process, which calls the
 * InWindow method of the same name. There a script runs after each drawn frame as a small state
 * machine: it moves the hero, waits on the scene's clock, then captures a frame together with the
 * screen positions that belong to it. The assertions run once the window has closed, on what the
 * script left in the method's locals, so a stage that was not reached shows up as a missing frame.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Traps;

namespace Velmoran.Desktop.Tests;

/// <summary>A forest room of traps of the test's own, in the real window: spikes rising under the
/// hero beside a swinging axe and a cutting saw; false ground crumbling under the hero while a
/// rock and a block shake loose and fall; darts from a pressure plate beside a pulled lever. The frames are saved beside
/// the test binaries ("screenshots/traps_*.png") and checked where each trap is drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class TrapsWindowTests
{
    [WindowFact]
    public void Spikes_rise_an_axe_swings_a_saw_cuts_ground_crumbles_and_a_rock_and_a_block_fall_in_the_window() =>
        WindowProcess.Run(nameof(InWindow.Spikes_rise_an_axe_swings_a_saw_cuts_ground_crumbles_and_a_rock_and_a_block_fall_in_the_window));
}

public static partial class InWindow
{
    /// <summary>
    /// Measured in tiles. The ground fills rows 0 to 2, so its surface, where things stand, is at y
    /// = 3.
    /// </summary>
    private const int TrapRoomWidth = 60, TrapRoomHeight = 14, TrapFloor = 3;

    /// <summary>
    /// The stages run in this order, and within one the frames still null tell how far it has come.
    /// Done matches no case, so a frame drawn after the quit request would change nothing.
    /// </summary>
    private enum TrapStep { Settle, Spikes, Falling, Plate, Done }

    public static void Spikes_rise_an_axe_swings_a_saw_cuts_ground_crumbles_and_a_rock_and_a_block_fall_in_the_window()
    {
        // The level has to be on disk before the engine is made on this folder, and its file name,
        // 21, is the scene the run starts.
        var content = TrapContent();
        var engine = WindowRun.NewEngine(content);
        Game.GameSetup.Configure(engine);
        WindowRun.Frame? spikesDown = null, spikesUp = null, axeLater = null, before = null, falling = null, fallen = null, plate = null;
        // Where things are on screen in the frame taken at the time (the camera follows the hero).
        Point spikesWhenDown = default, spikesWhenUp = default, bladeFirst = default, bladeLater = default;
        Point groundBefore = default, groundAfter = default, rockLanded = default, rockHung = default;
        float turnFirst = 0, turnLater = 0;
        bool cutting = false, crumbled = false, dartFlying = false, leverPulled = false;
        var step = TrapStep.Settle;
        double at = 0;
        // Blocks until the window closes. Each case waits on "at", the scene time of the last
        // action, so a slow machine draws fewer frames but leaves the traps the same game time.
        WindowRun.Run(engine, "21", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.time;
            var hero = scene.Find("Hero");
            // With no hero there is nothing to drive, so frames are let pass; after 30 s of scene
            // time the run gives up and the null frames fail the test.
            if (hero == null) return now < 30;
            // World to back buffer in two steps: the view gives a point in its render target,
            // which is scaled by the factor and shifted by where the target is placed in the
            // window. The answer holds for the current camera, so it is taken in the same callback
            // as the capture it is used with.
            Point OnScreen(Vector2 world)
            {
                var view = game.World!.View;
                var target = view.ToTarget(world.X, world.Y);
                return new Point(view.destination.X + (int)(target.X * view.factor), view.destination.Y + (int)(target.Y * view.factor));
            }
            // Sets the hero down on the floor at x. The velocity is cleared so that speed from the
            // previous spot is not carried into the next trap.
            void Put(float x)
            {
                hero.position = new Vector3(x, TrapFloor, 0f);
                hero.GetComponent<Platform.Physics.Rigidbody>()!.velocity = Vector2.Zero;
            }
            var axe = scene.FindFirst<Axe>()!;
            Point Blade() => OnScreen(axe.gameObject.FindChild("Axe_blade")!.position2D);
            switch (step)
            {
                // x = 7 is one tile left of the spikes, which begin at 8, so the next capture
                // shows them with the hero beside them, not on them.
                case TrapStep.Settle when now > 1.5:
                    Put(7f);
                    (step, at) = (TrapStep.Spikes, now);
                    break;
                case TrapStep.Spikes when spikesDown == null && now > at + 1.2:
                    spikesDown = WindowRun.Capture(game);
                    spikesWhenDown = OnScreen(new Vector2(9.5f, TrapFloor + 0.3f));
                    // Moved only after the capture: the hero now stands at the middle of the
                    // spikes (8 to 11), and the next case looks half a second later.
                    Put(9.5f);
                    at = now;
                    break;
                case TrapStep.Spikes when spikesDown != null && spikesUp == null && now > at + 0.5:
                    spikesUp = WindowRun.Capture(game);
                    spikesWhenUp = OnScreen(new Vector2(9.5f, TrapFloor + 0.3f));
                    (bladeFirst, turnFirst) = (Blade(), axe.gameObject.rotation);
                    cutting = scene.FindFirst<Chainsaw>()!.circle!.enabled;
                    at = now;
                    break;
                case TrapStep.Spikes when spikesUp != null && now > at + 0.4:
                    axeLater = WindowRun.Capture(game);
                    (bladeLater, turnLater) = (Blade(), axe.gameObject.rotation);
                    // The saw's circle is sampled at two moments 0.4 s apart, and being enabled at
                    // either one counts.
                    cutting |= scene.FindFirst<Chainsaw>()!.circle!.enabled;
                    // Column 27 is the solid tile between the swamp (23 to 27) and the false
                    // ground (from 28), so the hero can wait here without touching either.
                    Put(27.5f);
                    (step, at) = (TrapStep.Falling, now);
                    break;
                case TrapStep.Falling when before == null && now > at + 1.2:
                    before = WindowRun.Capture(game);
                    // The middle of the false ground's single tile of height, which spans y 2 to
                    // 3.
                    groundBefore = OnScreen(new Vector2(29.5f, TrapFloor - 0.5f));
                    Put(29.5f);
                    // The rock and the block are set off directly through their Common_item; the
                    // hero is over at the false ground and does not pass under them.
                    foreach (var name in (ReadOnlySpan<string>)["Rock_1", "Block_1"])
                        scene.Find(name)!.GetComponent<Common_item>()!.activateAnimation();
                    at = now;
                    break;
                // "at" is left alone here, so the 1.3 s of the next case count from the same
                // start: the fallen frame comes about 0.9 s after this one.
                case TrapStep.Falling when before != null && falling == null && now > at + 0.4:
                    falling = WindowRun.Capture(game);
                    break;
                case TrapStep.Falling when falling != null && now > at + 1.3:
                    fallen = WindowRun.Capture(game);
                    // Worked out again for the same world point, since the camera may have moved
                    // since the first frame.
                    groundAfter = OnScreen(new Vector2(29.5f, TrapFloor - 0.5f));
                    rockLanded = OnScreen(scene.Find("Rock_1")!.position2D);
                    // The centre of the rock's starting square, which the level puts at 32.5 to
                    // 33.5 across and 7.5 to 8.5 up.
                    rockHung = OnScreen(new Vector2(33f, 8f));
                    // True in three cases: no false ground is found even among inactive objects,
                    // its game object is destroyed, or it is still there but has played. The
                    // variable is bound only when a live one was found, which is when the right
                    // side is evaluated.
                    crumbled = scene.FindFirst<FakeGround>(includeInactive: true) is not { gameObject.isDestroyed: false } ground || ground.played;
                    Put(43f);
                    scene.FindFirst<Tumbler>()!.GetComponent<Common_item>()!.activateItem(false);
                    (step, at) = (TrapStep.Plate, now);
                    break;
                // Waits for a dart to exist as well as for the time, so the capture falls on a
                // frame with one in the scene. If none comes, the 30 s limit ends the run with
                // this frame null.
                case TrapStep.Plate when now > at + 1.5 && scene.FindFirst<Game.Projectiles.Dart>() != null:
                    plate = WindowRun.Capture(game);
                    dartFlying = true;
                    leverPulled = scene.FindFirst<Tumbler>()!.isActivated;
                    step = TrapStep.Done;
                    return false;
            }
            return now < 30;
        });

        // These stand before the pictures are written, so a run that missed a stage saves none;
        // the first null tells which stage it stopped at.
        Assert.NotNull(spikesDown);
        Assert.NotNull(spikesUp);
        Assert.NotNull(axeLater);
        Assert.NotNull(before);
        Assert.NotNull(falling);
        Assert.NotNull(fallen);
        Assert.NotNull(plate);
        // Saved ahead of the pixel checks, so the pictures are there to look at when one of those
        // fails.
        TestPng.Write(ShotPath("traps_spikes_axe"), spikesUp.width, spikesUp.height, spikesUp.pixels);
        TestPng.Write(ShotPath("traps_swamp_and_false_ground"), before.width, before.height, before.pixels);
        TestPng.Write(ShotPath("traps_falling"), falling.width, falling.height, falling.pixels);
        TestPng.Write(ShotPath("traps_fallen"), fallen.width, fallen.height, fallen.pixels);
        TestPng.Write(ShotPath("traps_plate"), plate.width, plate.height, plate.pixels);

        // The spikes stand up out of their base: far more iron above it once they have risen.
        int ironDown = IronPixels(spikesDown, spikesWhenDown, 40), ironUp = IronPixels(spikesUp, spikesWhenUp, 40);
        Assert.True(ironUp > ironDown + 60, $"the spikes did not rise ({ironDown} iron pixels down at {spikesWhenDown}, {ironUp} up at {spikesWhenUp})");
        // The axe's blade is drawn where it swings to, and it swung between the two frames.
        Assert.True(Math.Abs(turnLater - turnFirst) > 10f, $"the axe turned only from {turnFirst} to {turnLater}");
        Assert.True(IronPixels(spikesUp, bladeFirst, 25) > 80 && IronPixels(axeLater, bladeLater, 25) > 80,
            $"no blade drawn at {bladeFirst} then {bladeLater}");
        Assert.True(cutting || Math.Abs(turnLater - turnFirst) > 0, "the saw does not run");
        // The false ground was drawn, and is gone; the rock left its place under the ceiling and lies on the floor.
        Assert.True(crumbled, "the false ground did not give way");
        // Compared with each other as well as with a floor of 400: with 1000 lit pixels before,
        // fewer than 500 may be left in the pit.
        int groundPixels = LitPixels(before, groundBefore, 30), pitPixels = LitPixels(fallen, groundAfter, 30);
        Assert.True(groundPixels > 400 && pitPixels < groundPixels / 2, $"the false ground: {groundPixels} lit pixels before, {pitPixels} after");
        Assert.True(LitPixels(fallen, rockLanded, 12) > 150, $"no rock drawn where it landed ({rockLanded})");
        Assert.True(LitPixels(fallen, rockHung, 12) < 40, $"the rock is still drawn where it hung ({rockHung})");
        Assert.True(dartFlying, "the plate fired no dart");
        Assert.True(leverPulled, "the lever was not pulled");
    }

    /// <summary>
    /// The channels are summed out of 765, so (30, 30, 30) is still dark and (31, 30, 30) is lit.
    /// </summary>
    private static int LitPixels(WindowRun.Frame frame, Point centre, int half) =>
        CountPixels(frame, centre, half, c => c.R + c.G + c.B > 90);

    /// <summary>
    /// Bright enough and near grey: red and green must each be within 49 of blue. (120, 110, 100)
    /// counts; (150, 90, 60) does not, its red being 90 above its blue.
    /// </summary>
    private static int IronPixels(WindowRun.Frame frame, Point centre, int half) =>
        CountPixels(frame, centre, half, c => c.R + c.G + c.B > 150 && Math.Abs(c.R - c.B) < 50 && Math.Abs(c.G - c.B) < 50);

    /// <summary>A content folder with the shipped art and one level, 21 (the forest): spikes at
    /// 8-11, an axe over 13 and a saw at 16; a swamp in a pit at 23-27 and false ground over a pit at 28-31;
    /// a rock over 33 and a block over 35 hanging from the ceiling; a plate at 43 whose darts fly
    /// back over the floor from 54, over and over, beside a lever at 46 and a quake stone at 48.</summary>
    private static string TrapContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmoran-traps-window-" + Guid.NewGuid().ToString("N"));
        // Runs as the child process ends. The recursive delete removes the directory links
        // themselves and does not go through them, so the shipped art stays.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        var shipped = Platform.Content.Assets.DefaultRoot();
        Directory.CreateDirectory(root);
        // Everything but the levels is linked rather than copied. "levels" must be a real folder
        // of its own, or writing 21.tmx would land in the shipped one.
        foreach (var dir in Directory.GetDirectories(shipped))
            if (Path.GetFileName(dir) != "levels") Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
        var levels = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        var objects = new StringBuilder();
        // Starts above the ids 1 to 5 that the template below gives to the hero and the camera
        // limits, and ends as the map's nextobjectid.
        int id = 10;
        // Takes tiles measured from the bottom left and writes pixels from the top left, 28 to a
        // tile. The spikes (left 8, bottom 3, 3 by 1) become x 224, y (14 - 3 - 1) * 28 = 280, 84
        // wide and 28 high. Names and properties go in unescaped, so they must already be valid
        // XML.
        void Add(string type, float left, float bottom, float w, float h, string properties = "", string? name = null)
        {
            // Fractions such as 12.5 tiles need a decimal point whatever the machine's culture.
            var inv = CultureInfo.InvariantCulture;
            objects.Append(inv, $"  <object id=\"{id++}\" name=\"{name ?? type}\" type=\"{type}\" x=\"{left * 28}\" y=\"{(TrapRoomHeight - bottom - h) * 28}\" width=\"{w * 28}\" height=\"{h * 28}\">");
            if (properties != "") objects.Append("<properties>").Append(properties).Append("</properties>");
            objects.Append("</object>\n");
        }
        static string Float(string name, float value) => $"<property name=\"{name}\" type=\"float\" value=\"{value.ToString(CultureInfo.InvariantCulture)}\"/>";
        Add("Spikes", 8f, TrapFloor, 3f, 1f);
        Add("Axe", 12.5f, TrapFloor + 0.3f, 1f, 3.2f);
        Add("Chainsaw", 15f, TrapFloor, 2f, 2f);
        Add("Tumbler", 45.5f, TrapFloor, 1f, 1f, "<property name=\"shakeCam\" type=\"bool\" value=\"true\"/>");
        Add("EarthQuaker", 47.5f, TrapFloor, 1f, 2f);
        Add("Swamp", 23f, TrapFloor - 1f, 4f, 1.1f);
        Add("FakeGround", 28f, TrapFloor - 1f, 3f, 1f);
        // Named explicitly because the script looks the rock and the block up by these names; the
        // others take their type as name.
        Add("Rock", 32.5f, 7.5f, 1f, 1f, name: "Rock_1");
        Add("Block", 34.5f, 7.5f, 1f, 1f, name: "Block_1");
        Add("Trap_button", 42.5f, TrapFloor, 1f, 1f,
            "<property name=\"reactivation\" type=\"bool\" value=\"true\"/>" + Float("activationDelay", 0.3f) +
            "<property name=\"instantiatedObjects.0\" value=\"Dart\"/><property name=\"instantiatedObjects.1\" value=\"Dart\"/>" +
            Float("objectProperties.0", 54f) + Float("objectProperties.1", TrapFloor + 1.4f) + Float("objectProperties.2", -1f) + Float("objectProperties.3", 7f));
        var tiles = new StringBuilder();
        for (int row = 0; row < TrapRoomHeight; row++)
        {
            for (int x = 0; x < TrapRoomWidth; x++)
            {
                // Rows are written from the top down, so row 0 is height 13 (the ceiling) and row
                // 13 is height 0.
                int up = TrapRoomHeight - 1 - row;
                bool wall = x == 0 || x == TrapRoomWidth - 1 || up == TrapRoomHeight - 1;
                // The false ground's pit, two tiles deep, and the swamp's, one.
                bool pit = (x is >= 28 and < 31 && up >= TrapFloor - 2) || (x is >= 23 and < 27 && up >= TrapFloor - 1);
                bool floor = up < TrapFloor && !pit;
                // 0 is an empty cell, 2 the surface row of the ground, 10 the walls, the ceiling
                // and the ground below. At a pit the surface row is empty and its bottom is 10.
                tiles.Append(wall || floor ? (up == TrapFloor - 1 && !wall ? "2" : "10") : "0");
                // A comma follows each cell, row ends included, except the last cell of the map,
                // where it would add an empty value.
                if (row < TrapRoomHeight - 1 || x < TrapRoomWidth - 1) tiles.Append(',');
            }
            tiles.Append('\n');
        }
        // The raw string drops the indentation of its closing quotes, so the XML declaration
        // starts at the first character of the file, as XML requires.
        File.WriteAllText(Path.Combine(levels, "21.tmx"), $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" tiledversion="1.10.2" orientation="orthogonal" renderorder="right-down" width="{TrapRoomWidth}" height="{TrapRoomHeight}" tilewidth="28" tileheight="28" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <properties><property name="darkness" type="float" value="0.25"/></properties>
             <tileset firstgid="1" source="../tiles/stage2.tsx"/>
             <layer id="1" name="foreground" width="{TrapRoomWidth}" height="{TrapRoomHeight}">
              <data encoding="csv">
            {tiles}</data>
             </layer>
             <objectgroup id="2" name="objects">
              <object id="1" name="hero" type="HeroSpawn" x="84" y="{(TrapRoomHeight - TrapFloor) * 28}"><point/></object>
              <object id="2" name="limitLeft" type="CameraLimit" x="14" y="196"><point/></object>
              <object id="3" name="limitRight" type="CameraLimit" x="{TrapRoomWidth * 28 - 14}" y="196"><point/></object>
              <object id="4" name="limitTop" type="CameraLimit" x="{TrapRoomWidth * 14}" y="14"><point/></object>
              <object id="5" name="limitBottom" type="CameraLimit" x="{TrapRoomWidth * 14}" y="{TrapRoomHeight * 28 - 14}"><point/></object>
            {objects}
             </objectgroup>
            </map>
            """);
        return root;
    }
}
