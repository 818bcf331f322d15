/*
 * Checks that a press and release falling between two polls still reaches the game as one frame
 * down and one frame up. Rig plays one key, mouse or finger: Press and Release feed the latch and
 * set the state to be polled, then Frame passes both through InputMapper into InputState and
 * reports the outcome as a letter. Events must be fed before the Frame call meant to see them, and
 * one mapper, latch and input state serve a whole run, since a change is judged against the frame
 * before. Other tests call the latch directly to check finger places, or start the event watch
 * with libraries that do not exist.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Input;
using Velmoran.Platform.Input;

namespace Velmoran.Desktop.Tests.Input;

/// <summary>
/// Device events fed between frames the way the window system delivers them, and what the game
/// sees on each frame. A press that is over before the next poll must still be seen, once.
/// </summary>
public sealed class InputLatchTests
{
    public enum Device { Key, Mouse, Finger }

    private static readonly Vector2 WindowSize = new(1024, 512);
    /// <summary>
    /// As a fraction of the window this is exactly (0.25, 0.25), so a finger pressed here comes
    /// back as pixel (256, 128) with no rounding and can be compared by equality.
    /// </summary>
    private static readonly Vector2 PressAt = new(256, 128);

    /// <summary>A device that reports its events to the latch and its state at the poll, as the host's do.</summary>
    private sealed class Rig(Device device)
    {
        private readonly InputMapper mapper = new();
        private readonly InputState input = new();
        public readonly InputLatch latch = new();
        /// <summary>
        /// down is what the next poll reports, wasDown what the game saw on the last Frame. They
        /// part on a quick press: down is already false when the frame reads 'D' and sets wasDown.
        /// </summary>
        private bool down, wasDown;
        private Vector2 mouseAt = PressAt;
        /// <summary>
        /// Raised before each finger press, so two presses in one gap carry different ids and
        /// Release lifts the latest one.
        /// </summary>
        private long finger;

        public void Press()
        {
            down = true;
            switch (device)
            {
                case Device.Key: latch.KeyDown(GameKeys.Jump); break;
                case Device.Mouse: latch.MouseDown((int)mouseAt.X, (int)mouseAt.Y); break;
                case Device.Finger: latch.FingerDown(++finger, PressAt / WindowSize); break;
            }
        }

        public void Release()
        {
            down = false;
            // A key or mouse release reaches the game through the poll, which reads the cleared
            // flag. Frame polls no finger state, so a finger's lift has to be sent as an event.
            if (device == Device.Finger) latch.FingerUp(finger, PressAt / WindowSize);
        }

        public void MoveMouse(Vector2 to)
        {
            mouseAt = to;
            latch.MouseMove((int)to.X, (int)to.Y);
        }

        /// <summary>Polls and maps one frame; D: went down, H: held, U: went up, -: up.</summary>
        public char Frame()
        {
            input.BeginFrame();
            // The polled state holds only what is down right now. After "v^" it shows nothing
            // pressed, so a 'D' on that frame can come only from the latch.
            var keyboard = device == Device.Key && down ? new KeyboardState(GameKeys.Jump) : default;
            var mouse = new MouseState((int)mouseAt.X, (int)mouseAt.Y, 0, device == Device.Mouse && down ? ButtonState.Pressed : ButtonState.Released,
                ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
            mapper.Apply(new DeviceFrame { keyboard = keyboard, mouse = mouse, mouseInWindow = true, windowSize = WindowSize }, latch, input);
            bool isDown = device == Device.Key ? input.GetKey(GameKeys.Jump) : PointerDown();
            // GetKeyDown has to hold on the first down frame alone, so it is compared with the
            // change worked out from this frame and the last.
            if (device == Device.Key) Assert.Equal(isDown && !wasDown, input.GetKeyDown(GameKeys.Jump));
            char seen = (isDown, wasDown) switch { (true, false) => 'D', (true, true) => 'H', (false, true) => 'U', _ => '-' };
            wasDown = isDown;
            return seen;
        }

        public Pointer? PointerOf(int id)
        {
            foreach (var p in input.Pointers) if (p.id == id) return p;
            return null;
        }

        /// <summary>The mouse is pointer 0; a finger may take any higher id.</summary>
        private bool PointerDown()
        {
            // The mouse stays in the window during finger runs too, so pointer 0 is present there
            // and must not count; in mouse runs only pointer 0 does.
            foreach (var p in input.Pointers)
                if ((p.id == 0) == (device == Device.Mouse) && p.isDown) return true;
            return false;
        }
    }

    /// <summary>Each frame's events, separated by '|': 'v' press, '^' release; then the frames seen.</summary>
    [Theory]
    [InlineData(Device.Key, "v^|", "DU")]
    [InlineData(Device.Mouse, "v^|", "DU")]
    [InlineData(Device.Finger, "v^|", "DU")]
    [InlineData(Device.Key, "v|||^|", "DHHU-")]
    [InlineData(Device.Mouse, "v|||^|", "DHHU-")]
    [InlineData(Device.Finger, "v|||^|", "DHHU-")]
    [InlineData(Device.Key, "v^v^||", "DU-")]
    [InlineData(Device.Mouse, "v^v^||", "DU-")]
    [InlineData(Device.Finger, "v^v^||", "DU-")]
    [InlineData(Device.Key, "v^||v^|", "DUDU-")]
    [InlineData(Device.Mouse, "v^||v^|", "DUDU-")]
    [InlineData(Device.Finger, "v^||v^|", "DUDU-")]
    public void A_press_over_before_the_poll_is_seen_down_then_up_and_a_held_one_as_polled(Device device, string events, string seen)
    {
        var rig = new Rig(device);
        var frames = new char[seen.Length];
        var perFrame = events.Split('|');
        for (int f = 0; f < seen.Length; f++)
        {
            // Frames past the last '|' get no events: "v^||v^|" splits into four parts, yet
            // "DUDU-" asks for five frames, and the fifth checks that the pointer or key stays up.
            foreach (char e in f < perFrame.Length ? perFrame[f] : "")
                if (e == 'v') rig.Press(); else rig.Release();
            frames[f] = rig.Frame();
        }
        Assert.Equal(seen, new string(frames));
    }

    [Fact]
    public void A_quick_click_is_down_where_it_pressed_and_up_where_the_mouse_went()
    {
        var rig = new Rig(Device.Mouse);
        rig.Press();
        rig.Release();
        rig.MoveMouse(new Vector2(600, 300));
        rig.Frame();
        // The down frame keeps the press point although the mouse has since moved to (600, 300).
        // Reporting the later place would make the click land on whatever lies there.
        Assert.Equal(new Pointer { id = 0, position = PressAt, isDown = true }, rig.PointerOf(0));
        rig.Frame();
        Assert.Equal(new Pointer { id = 0, position = new Vector2(600, 300), isDown = false }, rig.PointerOf(0));
    }

    [Fact]
    public void A_held_mouse_drags_by_its_motion_events_though_the_polled_position_stands_still()
    {
        // Under X11 MonoGame's polled mouse keeps the press point while the button is held; a
        // finger sliding from one move button onto the other must still arrive there.
        var mapper = new InputMapper();
        var input = new InputState();
        var latch = new InputLatch();
        var frozen = new MouseState((int)PressAt.X, (int)PressAt.Y, 0, ButtonState.Pressed,
            ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
        // The same frozen state is polled on both frames, so a changed position can only have come
        // from MouseMove.
        void Frame() => mapper.Apply(new DeviceFrame { mouse = frozen, mouseInWindow = true, windowSize = WindowSize }, latch, input);

        latch.MouseDown((int)PressAt.X, (int)PressAt.Y);
        Frame();
        latch.MouseMove(700, 400);
        Frame();
        Assert.Equal(new Pointer { id = 0, position = new Vector2(700, 400), isDown = true }, input.Pointers[0]);
    }

    [Theory]
    [InlineData(Device.Key)]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Finger)]
    public void A_press_that_came_before_the_focus_was_lost_is_forgotten(Device device)
    {
        var rig = new Rig(device);
        rig.Press();
        rig.Release();
        // Without this call the same events would read "DU", as the first rows of the theory above
        // show.
        rig.latch.Clear();
        Assert.Equal("--", new string([rig.Frame(), rig.Frame()]));
    }

    [Fact]
    public void Fingers_beyond_the_tracked_number_are_ignored_and_the_tracked_ones_keep_their_places()
    {
        var latch = new InputLatch();
        // The bound is inclusive, so one finger more than MaxFingers goes down; the last one, id
        // 100 + MaxFingers, finds no place.
        for (int f = 0; f <= InputMapper.MaxFingers; f++) latch.FingerDown(100 + f, new Vector2(f / 16f, 0.5f));
        var first = latch.TakeTouches(WindowSize).ToArray();
        Assert.Equal(InputMapper.MaxFingers, first.Length);
        Assert.All(first, t => Assert.Equal(Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Pressed, t.State));

        // The one over the limit lifts unseen; a tracked finger lifts and frees its place for a new one.
        latch.FingerUp(100 + InputMapper.MaxFingers, Vector2.Zero);
        // Finger 103 was the fourth to go down and so sits at index 3. Its lift at (0.5, 0.25) is
        // expected there as pixel (512, 128).
        latch.FingerUp(103, new Vector2(0.5f, 0.25f));
        var second = latch.TakeTouches(WindowSize).ToArray();
        Assert.Equal(new Vector2(512, 128), second[3].Position);
        Assert.Equal(Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Released, second[3].State);
        latch.FingerDown(200, new Vector2(0.25f, 0.25f));
        // The release was handed out by the previous TakeTouches, so the place is free again and
        // finger 200 fills index 3. Its Id must differ from the old one, or the new touch would
        // pass for the same finger.
        var third = latch.TakeTouches(WindowSize).ToArray();
        Assert.Equal(InputMapper.MaxFingers, third.Length);
        Assert.NotEqual(first[3].Id, third[3].Id);
        Assert.Equal(new Vector2(256, 128), third[3].Position);
    }

    [Fact]
    public void Without_SDL_the_host_keeps_to_polling_and_says_so_once()
    {
        var log = new Platform.Diagnostics.Log { WriteToConsole = false };
        // Neither name can be loaded, so TryStart has to return null instead of throwing, and
        // leave exactly one line in the log.
        Assert.Null(SdlEventWatch.TryStart(new InputLatch(), log, ["libvelmoran-no-such-sdl.so", "velmoran-no-such-sdl.dll"]));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(Platform.Diagnostics.LogLevel.Warning, warning.Level);
    }
}
