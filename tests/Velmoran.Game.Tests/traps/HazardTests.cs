/*
 * Plays axes, saws, swamps and crumbling ground frame by frame against a hero and checks when they
 * hurt, sound and stop. Apart from the pure angle check, a test adds map objects to a TrapRoom,
 * calls Build, fetches what was built, then moves the hero with Put and advances time with the
 * Step methods. Objects have to be added before Build and looked up after it. Skill switches live
 * in the static GameTempData, so the shared xUnit collection matters: tests in one collection do
 * not run in parallel.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>The traps that need no switch: axes, saws, swamps and false ground.</summary>
[Collection(GlobalRecords.Name)]
public sealed class HazardTests
{
    // ---- axes -------------------------------------------------------------------------------

    [Theory]
    [InlineData(float.NaN, 5f, true)]
    [InlineData(float.NaN, 20f, false)]
    [InlineData(20f, 10f, true)]
    [InlineData(30f, 350f, true)]    // a fast swing from 30 to -10 degrees, over the whole window
    [InlineData(340f, 20f, true)]    // -20 to 20: never read inside, but swept through
    [InlineData(20f, 340f, true)]
    [InlineData(350f, 340f, false)]  // below the bottom: the window is 0 to 15, not -15 to 0
    [InlineData(16f, 30f, false)]
    [InlineData(100f, 200f, false)]
    [InlineData(14.9f, 15.1f, true)]
    [InlineData(375f, 380f, true)]   // 15 to 20 degrees, turned once round
    public void The_whoosh_window_is_0_to_15_degrees_of_the_turn_modulo_360_and_a_frame_that_sweeps_across_it_counts(float from, float to, bool inside) =>
        Assert.Equal(inside, Axe.SweptWindow(Axe.Normalised(from), Axe.Normalised(to)));

    /// <summary>An axe whose turn the test sets by hand each frame (no body), and how often it whooshes.</summary>
    private static int Whooshes(float[] turns, int frames)
    {
        // The turns are cycled, one per frame, and written before the step so that the axe sees
        // the new angle in that same frame. Counting by clip instance leaves out whatever else the
        // room plays.
        using var room = new TrapRoom();
        room.Build();
        var go = room.Scene.CreateObject("Axe");
        go.AddComponent<AudioSource>();
        var clip = new AudioClip("whoosh");
        go.AddComponent<Axe>().soundSwing = clip;
        for (int i = 0; i < frames; i++)
        {
            go.rotation = turns[i % turns.Length];
            room.Step();
        }
        return room.Audio.Played.Count(p => p.Clip == clip);
    }

    /// <summary>
    /// In the spinning row the step from 340 to 150 is the telling one: read as -20 to 150, the
    /// shorter way round, it runs through 0 to 15 although neither end lies inside. The last row
    /// wraps from 80 back to 40 and still stays clear of the window, so it expects silence.
    /// </summary>
    [Theory]
    [InlineData(new[] { -20f, 20f }, 5)]                   // read either side of the window only, swept through every frame
    [InlineData(new[] { 0f, 170f, 340f, 150f, 320f }, 5)] // spinning through the bottom many times a second
    [InlineData(new[] { 40f, 60f, 80f }, 0)]
    public void The_axe_whooshes_at_most_once_in_0_4_s_and_never_misses_a_swing_that_skips_the_window(float[] turns, int expected) =>
        Assert.Equal(expected, Whooshes(turns, 120));

    /// <summary>
    /// The bottom is signed angle 0, so each pass shows as a change of sign, and two passes in a
    /// row are half a full swing apart. The expected ranges are therefore half periods.
    /// </summary>
    [Theory]
    [InlineData(false, 1.6f, 1.95f)]
    [InlineData(true, 2.9f, 3.3f)]
    public void With_the_trap_delay_skill_the_axe_is_light_and_swings_about_half_as_fast(bool skill, float least, float most)
    {
        using var room = new TrapRoom();
        int id = room.Add("Axe", 19.5f, 10f, 1f, 3f);
        room.Build();
        GameTempData.skillTrapDelay.status = skill;
        var axe = room.Placed("Axe", id);

        // From one pass of the bottom to the next.
        var passes = new List<float>();
        // The signed form is needed here because a plain turn of 350 degrees would look positive,
        // although it lies on the other side of the bottom from 10.
        float last = Axe.Signed(axe.rotation);
        // Twelve seconds leave room for three passes even at the slow limit: 3 x 3.3 s is 9.9 s.
        for (float t = 0f; t < 12f && passes.Count < 3; t += Frame)
        {
            room.Step();
            float now = Axe.Signed(axe.rotation);
            if (MathF.Sign(now) != MathF.Sign(last)) passes.Add(t);
            last = now;
            Assert.InRange(now, -66f, 66f);
        }

        // Checked before the list is indexed, so too few passes fail here with a count. The
        // interval then runs from the second pass to the third, which keeps the start of the swing
        // out of the measurement.
        Assert.Equal(3, passes.Count);
        Assert.InRange(passes[2] - passes[1], least, most);
        Assert.Equal(skill ? 1f : 20f, axe.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void Every_pass_of_the_axe_through_a_hero_standing_in_its_way_hurts()
    {
        using var room = new TrapRoom();
        // Hung so its blade sweeps the floor at its bottom.
        room.Add("Axe", 19.5f, Floor + 0.1f, 1f, 3f);
        room.Build();
        // The hero has 3 health in the other tests, which three blows would use up; 20 keeps the
        // hero alive through every pass counted below.
        room.Movement.hero!.maxHealth = room.Movement.hero.health = 20f;
        room.Put(new Vector2(20f, Floor));

        room.StepSeconds(9f);

        // About four passes in nine seconds; each one a blow.
        Assert.InRange(room.Health, 20f - 5f, 20f - 3f);
        Assert.True(room.Plays(TrapKinds.AxeSound) >= 3);
    }

    // ---- saws -------------------------------------------------------------------------------

    [Fact]
    public void A_saw_is_harmless_for_a_second_then_cuts_for_two_cutting_a_hero_in_its_reach_once_each_time()
    {
        // The hero is put on the saw while its circle is off, so the first blow can only come from
        // the circle being switched on. StepUntil returns the seconds it stepped, which is how the
        // phases are timed.
        using var room = new TrapRoom();
        int id = room.Add("Chainsaw", 19f, Floor, 2f, 2f);
        room.Build();
        var saw = room.Placed("Chainsaw", id);
        var circle = saw.GetComponent<CircleCollider>()!;

        // The start of a cutting phase.
        room.StepUntil(() => !circle.enabled, 3.1f);
        room.Put(new Vector2(20f, Floor));
        room.StepUntil(() => circle.enabled, 1.1f);
        room.Step(3);
        Assert.Equal(2f, room.Health);
        Assert.True(saw.GetComponent<Animator>()!.GetBool("isCutting"));
        Assert.Equal(1, room.Plays(TrapKinds.SawSound));
        // The lower bound of 1.9 s allows for the three frames of this cutting phase already
        // stepped above. Health is still 2 afterwards: staying in reach for the whole phase costs
        // a single blow.
        float cutting = room.StepUntil(() => !circle.enabled, 2.2f);
        Assert.InRange(cutting, 1.9f, 2.05f);
        Assert.Equal(2f, room.Health);
        float safe = room.StepUntil(() => circle.enabled, 1.2f);
        Assert.InRange(safe, 0.95f, 1.05f);
        room.Step(3);
        Assert.Equal(1f, room.Health);
    }

    // ---- swamps -----------------------------------------------------------------------------

    private static readonly Vector2 InSwamp = new(21f, Floor);

    /// <summary>
    /// The swamp reaches from x 18 to 24, with InSwamp at its middle. Health is raised to 10 so
    /// that several drains can be counted without killing the hero. The caller owns the returned
    /// room and has to dispose of it.
    /// </summary>
    private static TrapRoom Swamp(params (string, string, string)[] properties)
    {
        var room = new TrapRoom();
        room.Add("Swamp", 18f, Floor, 6f, 1.2f, properties);
        room.Build();
        room.Movement.hero!.maxHealth = room.Movement.hero.health = 10f;
        return room;
    }

    /// <summary>
    /// A stay of 2.2 s takes in the drains at 0.7, 1.4 and 2.1 s, hence 3, while 0.5 s ends before
    /// the first. The 3 s stepped after leaving would hold four more drains if the timer kept
    /// running.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2.2f, 3)]
    public void A_swamp_drains_the_hero_every_0_7_s_from_0_7_s_after_coming_in_until_leaving(float stay, int drains)
    {
        using var room = Swamp();

        room.Put(InSwamp);
        room.Step(3);
        Assert.True(room.Movement.swimming);
        room.StepSeconds(stay);
        room.Put(Aside);
        room.Step(3);
        Assert.False(room.Movement.swimming);
        room.StepSeconds(3f);

        Assert.Equal(10f - drains, room.Health);
    }

    /// <summary>
    /// The sinking blow takes 100, so a hero with 150 is left with 50 and can go on to be drained.
    /// In the next 1.5 s drains fall at about 0.7 and 1.4 s, giving 48, the middle of the accepted
    /// range.
    /// </summary>
    [Fact]
    public void A_swamp_that_kills_sinks_the_hero_whatever_the_evade_skill_and_drains_a_hero_who_survives()
    {
        using var room = Swamp(P("killInstantly", true));
        GameTempData.skillEvadeChance.status = true;
        room.Movement.hero!.maxHealth = room.Movement.hero.health = 150f;

        room.Put(InSwamp);
        room.Step(3);
        Assert.Equal(50f, room.Health);
        room.StepSeconds(1.5f);

        Assert.InRange(room.Health, 47f, 49f);
    }

    /// <summary>
    /// With both areas covering the hero, 1.5 s must still cost only two drains, 10 to 8; a timer
    /// for each area would take it to 6. The later checks show that leaving both at once ends the
    /// swimming and the draining together.
    /// </summary>
    [Fact]
    public void A_swamp_of_two_areas_entered_through_both_drains_once_and_stops_when_the_hero_is_out_of_both()
    {
        using var room = Swamp();
        var swamp = room.Find<Swamp>();
        // A second area of the same swamp, overlapping the first.
        var more = swamp.gameObject.AddComponent<BoxCollider>();
        more.isTrigger = true;
        more.size = new Vector2(6f, 1.2f);
        more.offset = new Vector2(0.5f, 0f);

        room.Put(InSwamp);
        room.StepSeconds(1.5f);
        Assert.Equal(8f, room.Health);
        room.Put(Aside);
        room.StepSeconds(3f);

        Assert.Equal(8f, room.Health);
        Assert.False(room.Movement.swimming);
    }

    /// <summary>
    /// The swamps cover x 18 to 22 and 21 to 25. The hero goes from 19 (first only) to 21.5 (both),
    /// 24 (second only) and 27 (neither), so leaving the first must not end the swimming while the
    /// second still holds the hero.
    /// </summary>
    [Fact]
    public void A_hero_in_two_swamps_swims_until_leaving_the_last()
    {
        using var room = new TrapRoom();
        room.Add("Swamp", 18f, Floor, 4f, 1.2f);
        room.Add("Swamp", 21f, Floor, 4f, 1.2f);
        room.Build();

        room.Put(new Vector2(19f, Floor));
        room.Step(3);
        room.Put(new Vector2(21.5f, Floor));
        room.Step(3);
        room.Put(new Vector2(24f, Floor));
        room.Step(3);
        Assert.True(room.Movement.swimming);
        room.Put(new Vector2(27f, Floor));
        room.Step(3);

        Assert.False(room.Movement.swimming);
    }

    // ---- false ground -----------------------------------------------------------------------

    [Fact]
    public void False_ground_the_hero_lands_on_twice_crumbles_once_half_a_second_after_the_first_landing()
    {
        // The false tile fills the gap from x 20 to 23 with its top level with the floor. Counted
        // from the first landing, the second comes at about 0.2 s, the destroying animation is
        // checked at 0.4 s, the remains at 0.7 s, the fall at 1.2 s, the ground's own removal at
        // 2.3 s and the clearing of remains and dust at 4.8 s.
        using var room = new TrapRoom();
        room.Gap(20, 23);
        int id = room.Add("FakeGround", 20f, Floor - 1f, 3f, 1f);
        room.Build();
        var ground = room.Placed("FakeGround", id);
        var remains = new HashSet<GameObject>();

        room.Put(new Vector2(21.5f, Floor + 0.5f));
        room.StepUntil(() => ground.GetComponent<FakeGround>()!.played, 1f);
        room.StepSeconds(0.2f);
        Assert.InRange(room.Hero.position.Y, Floor - 0.05f, Floor + 0.1f);
        room.Put(new Vector2(21.5f, Floor + 0.5f));
        room.StepSeconds(0.2f);
        Assert.True(ground.FindChild("FakeGround_tile")!.GetComponent<Animator>()!.GetBool("isDestroying"));
        room.StepSeconds(0.3f);
        // Collected now, shortly after the crumbling, and asserted on further down, so the check
        // does not depend on how long the remains last.
        foreach (var o in room.Scene.RootObjects) if (o.name == "FakeGround_remains(Clone)") remains.Add(o);
        room.StepSeconds(0.5f);

        Assert.True(room.Hero.position.Y < Floor - 1.5f, $"the hero fell through to {room.Hero.position.Y}");
        Assert.Single(remains);
        Assert.Equal(1, room.Plays(TrapKinds.FakeGroundSound));
        Assert.Equal(0, ground.childCount);
        room.StepSeconds(1.1f);
        Assert.True(ground.isDestroyed);
        room.StepSeconds(2.5f);
        Assert.DoesNotContain(room.Scene.RootObjects, o => o.name is "FakeGround_remains(Clone)" or "Rock_dust(Clone)");
    }
}
