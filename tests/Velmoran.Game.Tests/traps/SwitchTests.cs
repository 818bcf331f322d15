/*
 * Drives pressure plates and levers through real game scenes and checks when they act, what they
 * fire or activate, and how long the view shakes. Each test constructs a TrapRoom, places its
 * objects, then calls Build, since objects are written into the map that Build loads; only then
 * can placed components be looked up. From there it moves the hero onto the plate, or has it pull
 * the lever, steps the engine in fixed frames of 1/60 s, and reads components, darts, active
 * shakes and played sounds. Times are checked from both sides, once just before the expected
 * moment and once just after. Static game data is shared between tests, so the class belongs to
 * the GlobalRecords collection, within which xUnit runs nothing in parallel.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Projectiles;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Rendering;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>Pressure plates and levers in a level of their own: when they act, on what, what they
/// fire and how the view shakes.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SwitchTests
{
    /// <summary>
    /// The plate's centre: Button places its box half a unit to the left, so the one unit wide box
    /// spans 9.5 to 10.5 and the hero put here lands in its middle.
    /// </summary>
    private const float ButtonX = 10f;
    private static readonly Vector2 OnButton = new(ButtonX, Floor);

    /// <summary>A plate at <see cref="ButtonX"/> with these properties.</summary>
    private static int Button(TrapRoom room, params (string, string, string)[] properties) =>
        room.Add("Trap_button", ButtonX - 0.5f, Floor, 1f, 1f, properties);

    /// <summary>A rock hanging high over the room at <paramref name="x"/>, to be a target.</summary>
    private static int Target(TrapRoom room, float x) => room.Add("Rock", x - 0.5f, 12f, 1f, 1f);

    /// <summary>
    /// Reads the animator's flag, which is what a switch sets on a target it only animates; the
    /// torch test reads the components' own isActivated instead.
    /// </summary>
    private static bool Animated(TrapRoom room, int rock) => room.Placed("Rock", rock).GetComponent<Animator>()!.GetBool("isActivated");

    /// <summary>
    /// The search includes inactive objects, so an empty list means that no dart is left in the
    /// scene, not merely that none is visible.
    /// </summary>
    private static List<Dart> Darts(TrapRoom room) => room.All<Dart>();

    /// <summary>The hero steps on the plate and off again, the moment it is pressed.</summary>
    private static void Press(TrapRoom room)
    {
        // Takes the first plate found, so the room should hold just one. The plate must also be
        // unpressed: on a pressed one StepUntil returns without stepping a frame, and the hero
        // would be gone again before touching it.
        var button = room.Find<Trap_button>();
        room.Put(OnButton);
        room.StepUntil(() => button.isActivated, 0.2f);
        room.Put(Aside);
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 5f)]
    public void A_rearming_button_stays_pressed_four_seconds_after_its_last_dart_and_five_with_the_trap_delay_skill(bool skill, float rearm)
    {
        using var room = new TrapRoom();
        // The objectProperties are, in order, x, y, direction and an optional speed; three are
        // given here, so the dart flies at the default speed.
        int id = Button(room, P("reactivation", true), P("activationDelay", 0.5f), P("instantiatedObjects.0", "Dart"),
            P("objectProperties.0", 30f), P("objectProperties.1", 10f), P("objectProperties.2", 1f));
        room.Build();
        // This is static state, not the room's. TrapRoom restores the GameTempData defaults when
        // it is constructed and again when disposed, which keeps the skill from reaching other
        // tests.
        GameTempData.skillTrapDelay.status = skill;
        var button = room.Placed("Trap_button", id).GetComponent<Trap_button>()!;

        room.Put(OnButton);
        room.Step(4);
        Assert.True(button.isActivated);
        Assert.Equal(1, room.Plays(TrapKinds.ButtonSound));
        room.Put(Aside);
        // The dart leaves 1 s after the press (two waits of 0.5 s); the button rearms after that.
        room.StepSeconds(1f + rearm - 0.1f);
        // With a rearm of 4 s this is 4.9 s after the hero stepped aside, just short of the 5 s at
        // which the plate is due; the 0.2 s stepped next carry it past that.
        Assert.True(button.isActivated);
        Assert.True(room.Placed("Trap_button", id).GetComponent<Animator>()!.GetBool("isActivated"));
        room.StepSeconds(0.2f);
        Assert.False(button.isActivated);
        Assert.False(room.Placed("Trap_button", id).GetComponent<Animator>()!.GetBool("isActivated"));

        // A second press that clicks again proves the plate really rearmed, rather than only
        // having its flag cleared.
        room.Put(OnButton);
        room.Step(4);
        Assert.True(button.isActivated);
        Assert.Equal(2, room.Plays(TrapKinds.ButtonSound));
    }

    [Theory]
    [InlineData(1f, null, 10f)]
    [InlineData(-1f, null, -10f)]
    [InlineData(1f, 6f, 6f)]
    [InlineData(-1f, 6f, -6f)]
    public void Two_darts_leave_two_and_three_seconds_after_the_press_at_the_speed_and_way_the_button_names(float factor, float? speed, float expected)
    {
        using var room = new TrapRoom();
        var properties = new List<(string, string, string)>
        {
            P("activationDelay", 1f), P("instantiatedObjects.0", "Dart"), P("instantiatedObjects.1", "Dart"),
            P("objectProperties.0", 24f), P("objectProperties.1", 11f), P("objectProperties.2", factor),
        };
        // The fourth entry is added only when a speed is given; without it the expected speed is
        // 10, signed by the direction factor.
        if (speed is float s) properties.Add(P("objectProperties.3", s));
        Button(room, properties.ToArray());
        room.Build();

        Press(room);
        // Press returns at the moment of pressing, so time counts from there: 117 frames with no
        // dart, one by frame 123, still one at 177, two by 183. That brackets 2 s and 3 s to
        // within three frames.
        room.StepSeconds(1.95f);
        Assert.Empty(Darts(room));
        room.StepSeconds(0.1f);
        var first = Assert.Single(Darts(room));
        var body = first.GetComponent<Velmoran.Platform.Physics.Rigidbody>()!;
        Assert.Equal(new Vector2(expected, 0f), body.velocity);
        // The dart faces the way it flies.
        Assert.Equal(MathF.Sign(factor), MathF.Sign(first.gameObject.localScale.X));
        // Up to six frames after leaving at height 11 the dart is still level with it, so it flies
        // flat instead of falling.
        Assert.InRange(first.gameObject.position.Y, 10.9f, 11.1f);
        room.StepSeconds(0.9f);
        Assert.Single(Darts(room));
        room.StepSeconds(0.1f);
        // Counting two needs the first dart still in flight: at speed 10 it has covered about 10
        // units from x = 24, which leaves it clear of the walls on either side.
        Assert.Equal(2, Darts(room).Count);
    }

    [Fact]
    public void A_button_that_does_not_rearm_fires_once_in_the_level()
    {
        using var room = new TrapRoom();
        var button = Button(room, P("activationDelay", 0.2f), P("instantiatedObjects.0", "Dart"),
            P("objectProperties.0", 24f), P("objectProperties.1", 11f), P("objectProperties.2", 1f));
        room.Build();

        var flying = new List<int>();
        for (int press = 0; press < 3; press++)
        {
            room.Put(OnButton);
            room.Step(4);
            room.Put(Aside);
            // The dart is due two waits of 0.2 s after the press, so it is in the air when counted
            // here.
            room.StepSeconds(0.5f);
            flying.Add(Darts(room).Count);
            // Long enough for a dart to be gone and a button that rearms to have rearmed.
            room.StepSeconds(5f);
        }

        // The zeros show two things: later presses fire nothing, and the first dart has gone by
        // the next count.
        Assert.Equal([1, 0, 0], flying);
        Assert.Equal(1, room.Plays(TrapKinds.ButtonSound));
        Assert.True(room.Placed("Trap_button", button).GetComponent<Trap_button>()!.isActivated);
    }

    [Fact]
    public void A_button_leaving_one_of_three_targets_out_animates_exactly_two_the_left_out_one_chosen_at_random()
    {
        using var room = new TrapRoom(seed: 5);
        int a = Target(room, 20f), b = Target(room, 24f), c = Target(room, 28f);
        Button(room, P("reactivation", true), P("activationDelay", 0.1f), P("excludeRandomItem", true),
            Ref("actvationItems.0", a), Ref("actvationItems.1", b), Ref("actvationItems.2", c));
        room.Build();
        // Each rock gets a clip of its own, so the sounds played tell which targets a press
        // reached. It has to follow Build, because the rocks do not exist before.
        var clips = new[] { a, b, c }.Select((id, i) =>
        {
            var clip = new AudioClip("target" + i);
            room.Placed("Rock", id).GetComponent<Common_item>()!.soundActivation = clip;
            return clip;
        }).ToArray();

        var leftOut = new int[3];
        const int presses = 30;
        for (int press = 0; press < presses; press++)
        {
            // Clearing the record makes the counts below belong to this press alone.
            room.Audio.Played.Clear();
            room.Put(OnButton);
            room.Step(4);
            room.Put(Aside);
            room.StepSeconds(0.3f);
            var played = clips.Select(clip => room.Audio.Played.Count(p => p.Clip == clip)).ToArray();
            Assert.Equal(2, played.Sum());
            Assert.All(played, n => Assert.InRange(n, 0, 1));
            // Two plays in all and at most one for each rock leave exactly one zero, so IndexOf
            // always finds the rock left out.
            leftOut[Array.IndexOf(played, 0)]++;
            // Together with the 0.3 s above this outlasts the 0.1 s delay and the 4 s rearm; a
            // shorter wait would make the next press hit a plate still down.
            room.StepSeconds(4.2f);
        }
        // Thirty presses over three rocks average ten each. The wide range rejects a fixed or
        // badly lopsided choice, and the room's seed makes the draw repeatable.
        Assert.All(leftOut, n => Assert.InRange(n, 4, 18));
    }

    [Fact]
    public void A_button_whose_properties_are_too_short_for_its_volley_is_one_error_of_the_map_and_fires_nothing()
    {
        using var room = new TrapRoom();
        int id = Button(room, P("activationDelay", 0.1f), P("instantiatedObjects.0", "Dart"),
            P("objectProperties.0", 24f), P("objectProperties.1", 11f));
        room.Build();

        // Compares the whole list, so any further error while the level loads fails the test too.
        // The file name comes from TrapRoom's default level, 11.
        Assert.Equal([$"11.tmx: object {id} \"Trap_button_{id}\" (Trap_button): objectProperties has 2 entries, but a volley needs 3 (x, y, direction) or 4 (and speed)"],
            room.MapErrors);
        // The plate is pressed all the same, to show that a rejected volley stays harmless in
        // play; 1 s is well past the two waits of 0.1 s.
        room.Put(OnButton);
        room.Step(4);
        room.StepSeconds(1f);
        Assert.Empty(Darts(room));
    }

    [Fact]
    public void A_button_that_shakes_the_view_does_so_once_when_it_acts()
    {
        using var room = new TrapRoom();
        Button(room, P("activationDelay", 0.5f), P("shakeCam", true));
        room.Build();
        var shaker = room.Find<CameraShake>();

        room.Put(OnButton);
        room.Step(4);
        room.Put(Aside);
        // The shake comes after a single wait of 0.5 s, unlike a dart, which takes two. The checks
        // fall just before and just after that.
        room.StepSeconds(0.4f);
        Assert.Equal(0, shaker.activeShakes);
        room.StepSeconds(0.2f);
        Assert.Equal(1, shaker.activeShakes);
        room.StepSeconds(2.3f);
        Assert.Equal(0, shaker.activeShakes);
    }

    // ---- levers -----------------------------------------------------------------------------

    private const float LeverX = 12f;

    private static int Lever(TrapRoom room, params (string, string, string)[] properties) =>
        room.Add("Tumbler", LeverX - 0.5f, Floor, 1f, 1f, properties);

    /// <summary>The hero walks up to the lever and pulls it with the action key.</summary>
    private static void Pull(TrapRoom room)
    {
        // Four frames at the lever let the hero's contact with it register before the key goes
        // down. The key is held for one frame and then released, so that a following Pull is a new
        // key press; a whole pull takes five frames.
        room.Put(new Vector2(LeverX, Floor));
        room.Step(4);
        room.Engine.Input.SetKey(GameKeys.Action, true);
        room.Step();
        room.Engine.Input.SetKey(GameKeys.Action, false);
    }

    [Fact]
    public void A_lever_pulled_with_the_action_puts_out_its_glint_and_acts_on_its_targets_0_4_s_later()
    {
        using var room = new TrapRoom();
        int a = Target(room, 20f), b = Target(room, 24f);
        int id = Lever(room, Ref("actvationItems.0", a), Ref("actvationItems.1", b));
        room.Build();
        var lever = room.Placed("Tumbler", id);

        Pull(room);
        Assert.True(lever.GetComponent<Tumbler>()!.isActivated);
        Assert.True(lever.GetComponent<Animator>()!.GetBool("isActivated"));
        Assert.False(lever.FindChild("Lever_glint")!.activeSelf);
        Assert.Equal(1, room.Plays(TrapKinds.LeverSound));
        room.StepSeconds(0.36f);
        // Pull has already stepped the frame of the key press; 22 more stay under the 24 frames of
        // 0.4 s, and the next four go beyond them.
        Assert.False(Animated(room, a) || Animated(room, b));
        room.StepSeconds(0.06f);
        Assert.True(Animated(room, a) && Animated(room, b));
    }

    [Fact]
    public void A_lever_that_activates_in_full_lights_its_torch()
    {
        using var room = new TrapRoom();
        int torch = room.Add("Torch", 30f, Floor, 1f, 1f, P("torchIndex", 1));
        // With activateAnimation false the target is activated itself, not just animated, so both
        // its Torch and its Common_item report it.
        Lever(room, P("activateAnimation", false), Ref("actvationItems.0", torch));
        room.Build();

        Pull(room);
        room.StepSeconds(0.5f);

        Assert.True(room.Placed("Torch", torch).GetComponent<Torch>()!.isActivated);
        Assert.True(room.Placed("Torch", torch).GetComponent<Common_item>()!.isActivated);
    }

    [Theory]
    // Acting 0.4 s after the pull: a short shake fades in over 0.1 s and out over 2 s; a long one
    // holds for its duration and fades out over 0.1 s.
    [InlineData(0f, 2.35f, 2.6f)]
    [InlineData(3f, 3.35f, 3.6f)]
    public void A_lever_shakes_the_view_once_or_for_its_duration_and_then_settles(float duration, float stillShaking, float settled)
    {
        using var room = new TrapRoom();
        Lever(room, P("shakeCam", true), P("shakeCamDuration", duration));
        room.Build();
        var shaker = room.Find<CameraShake>();

        Pull(room);
        room.StepSeconds(0.36f);
        Assert.Equal(0, shaker.activeShakes);
        room.StepSeconds(0.06f);
        Assert.Equal(1, shaker.activeShakes);
        // Both limits count from the pull, so the 0.42 s already stepped is taken off. For
        // duration 0 the shake ends near 0.4 + 0.1 + 2 = 2.5 s, between 2.35 and 2.6; for 3 near
        // 0.4 + 3 + 0.1 = 3.5 s, between 3.35 and 3.6.
        room.StepSeconds(stillShaking - 0.42f);
        Assert.Equal(1, shaker.activeShakes);
        room.StepSeconds(settled - stillShaking);
        Assert.Equal(0, shaker.activeShakes);
    }

    [Fact]
    public void A_lever_used_again_within_its_shake_leaves_no_shake_running_once_both_are_over()
    {
        using var room = new TrapRoom();
        int id = Lever(room, P("shakeCam", true), P("shakeCamDuration", 2f), P("multipleActivation", true));
        room.Build();
        var shaker = room.Find<CameraShake>();

        Pull(room);
        room.StepSeconds(1f);
        Pull(room);
        room.StepSeconds(1f);
        // The second pull comes about 1.1 s after the first, so its shake starts while the first,
        // which lasts about 2.1 s, is still running.
        Assert.Equal(2, shaker.activeShakes);
        room.StepSeconds(2f);

        Assert.Equal(0, shaker.activeShakes);
        Assert.Equal(2, room.Plays(TrapKinds.LeverSound));
        Assert.True(room.Placed("Tumbler", id).GetComponent<Tumbler>()!.isActivated);
    }

    [Fact]
    public void A_lever_pulled_over_and_over_shakes_for_every_pull_and_after_the_first_allocates_nothing_of_ours()
    {
        using var room = new TrapRoom();
        Lever(room, P("shakeCam", true), P("shakeCamDuration", 0.5f), P("multipleActivation", true));
        room.Build();
        var shaker = room.Find<CameraShake>();
        var physics = room.Scene.Physics;

        // Five pulls in a third of a second: each still shakes 0.4 s after it was made, for its
        // own half second.
        for (int i = 0; i < 5; i++) Pull(room);
        // The pulls are five frames apart, so the first shake starts only 20 frames before the
        // last. Here the last has begun and the first has run about 23 of its 30 frames, so all
        // five overlap. These pulls also pay the first-use costs before measuring starts.
        room.StepSeconds(0.45f);
        Assert.Equal(5, shaker.activeShakes);
        room.StepSeconds(1f);
        Assert.Equal(0, shaker.activeShakes);

        long ours = 0;
        var shaking = new int[3];
        for (int pull = 0; pull < 3; pull++)
        {
            long library = physics.libraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Pull(room);
            room.StepSeconds(0.5f);
            // The count is stored and asserted after the loop, because whatever an assertion
            // allocated inside the measured span would be charged to the game.
            shaking[pull] = shaker.activeShakes;
            // By now 1.2 s have passed since the pull and its shake ended near 1 s, so each
            // measurement covers a shake from start to finish.
            room.StepSeconds(0.7f);
            ours += GC.GetAllocatedBytesForCurrentThread() - before - (physics.libraryAllocatedBytes - library);
        }
        Assert.Equal([1, 1, 1], shaking);
        Assert.Equal(0, shaker.activeShakes);
        Assert.True(ours == 0, $"{ours} bytes of ours over three pulls");
    }
}
