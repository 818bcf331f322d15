/*
 * Tests the animator from loading a controller to what appears on screen: JSON parsing and its
 * errors, transitions chosen by flags, sprite frames, tweens and easing curves. MakeHero and
 * MakePanel build a scene with one animated object and step it once, so their tests begin in the
 * default state. A test then sets flags, steps or lets time pass, and reads the state, sprite or
 * pose. Flag changes act on a step, while Play and assigning a controller take effect at once.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.Tests.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A 4-frame sheet: "idle" loops two frames at 10 fps, "attack" plays two once.</summary>
    internal static Atlas HeroAtlas()
    {
        var atlas = new Atlas("sprites/test_hero", "test_hero.png", 64, 16);
        // Frame i starts at x = 16 * i, so the four fill the 64-pixel sheet. Their names tell the
        // tests which frame is showing.
        for (int i = 0; i < 4; i++)
            atlas.AddSprite(new Sprite(atlas, "f" + i, new Rectangle(i * 16, 0, 16, 16), new Vector2(8, 0)));
        atlas.AddAnimation(new SpriteAnimation("idle", [atlas["f0"], atlas["f1"]], 10, true));
        atlas.AddAnimation(new SpriteAnimation("attack", [atlas["f2"], atlas["f3"]], 10, false));
        // Shares f1 and f3 with the other two, so a frame name alone does not prove which state is
        // playing.
        atlas.AddAnimation(new SpriteAnimation("run", [atlas["f1"], atlas["f3"]], 10, true));
        return atlas;
    }

    /// <summary>
    /// Order matters: the first transition that holds wins, so attack beats jump and jump beats
    /// run. "jump" has no animation and thus no length, and "attack" returns to idle on its exit
    /// time alone, without a flag.
    /// </summary>
    private const string HeroJson = """
        {
          "name": "test_hero",
          "atlas": "sprites/test_hero",
          "flags": ["isRunning", "isJumping", "isAttacking"],
          "defaultState": "idle",
          "states": {
            "idle":   { "animation": "idle" },
            "run":    { "animation": "run" },
            "jump":   { },
            "attack": { "animation": "attack" }
          },
          "transitions": [
            { "from": "any", "to": "attack", "when": { "isAttacking": true } },
            { "from": "any", "to": "jump", "when": { "isJumping": true } },
            { "from": "any", "to": "run", "when": { "isRunning": true, "isJumping": false, "isAttacking": false } },
            { "from": "attack", "to": "idle", "when": {}, "exitTime": 1.0 },
            { "from": "run", "to": "idle", "when": { "isRunning": false } },
            { "from": "jump", "to": "idle", "when": { "isJumping": false } }
          ]
        }
        """;

    /// <summary>
    /// "y" is an offset from where the panel rests, not a position. "closed" has duration 0 and so
    /// lands on its end values at once.
    /// </summary>
    private const string PanelJson = """
        {
          "name": "panel",
          "flags": ["isOpen"],
          "defaultState": "closed",
          "states": {
            "closed": { "tween": { "duration": 0, "ease": "linear", "to": { "alpha": 0, "y": -40 } } },
            "open":   { "tween": { "duration": 0.5, "ease": "linear",
                        "from": { "alpha": 0, "scale": 0.5, "x": 0, "y": -40 },
                        "to":   { "alpha": 1, "scale": 1,   "x": 0, "y": 0 } } }
          },
          "transitions": [
            { "from": "closed", "to": "open", "when": { "isOpen": true } },
            { "from": "open", "to": "closed", "when": { "isOpen": false } }
          ]
        }
        """;

    /// <summary>
    /// The lookup gives null for any other name, so the atlas is found only if the file's own name
    /// for it is passed on.
    /// </summary>
    private static AnimatorController Hero() =>
        AnimatorController.Parse(HeroJson, "test_hero", name => name == "sprites/test_hero" ? HeroAtlas() : null);

    private static (SceneFixture, Animator, SpriteRenderer) MakeHero()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Hero_body");
        var sprite = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.controller = Hero();
        // The first step starts the animator, so callers receive it in idle, showing f0.
        f.Step();
        return (f, animator, sprite);
    }

    // ---- loading ---------------------------------------------------------------------------

    [Fact]
    public void A_controller_file_gives_its_flags_states_default_and_transitions_in_file_order()
    {
        var c = Hero();
        Assert.Equal("test_hero", c.name);
        Assert.Equal(["isRunning", "isJumping", "isAttacking"], c.Flags);
        Assert.Equal("idle", c.defaultState);
        Assert.Equal(2, c.States["attack"].animation!.frames.Length);
        // Two frames at 10 per second last 0.2 s; a state without an animation has length 0.
        Assert.Equal(0.2f, c.States["attack"].length, 4);
        Assert.Equal(0f, c.States["jump"].length);
        Assert.Equal(["attack", "jump", "run", "idle", "idle", "idle"], c.Transitions.Select(t => t.to.name));
        // A null source stands for "any" in the file.
        Assert.Null(c.Transitions[0].from);
        Assert.Equal(1.0f, c.Transitions[3].exitTime);
    }

    /// <summary>
    /// Every case holds one fault and the fragment of the message that must name it. The last is
    /// JSON cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{ "flags": [], "states": { "a": {} }, "transitions": [ { "from": "a", "to": "b" } ] }""", "unknown state b")]
    [InlineData("""{ "flags": [], "states": { "a": {} }, "transitions": [ { "from": "c", "to": "a" } ] }""", "unknown state c")]
    [InlineData("""{ "flags": ["isOn"], "states": { "a": {} }, "transitions": [ { "from": "any", "to": "a", "when": { "isOnn": true } } ] }""", "undeclared flag isOnn")]
    [InlineData("""{ "states": { "a": { "tween": { "duration": 1, "ease": "bounce" } } } }""", "unknown ease bounce")]
    [InlineData("""{ "states": { "a": { "tween": { "duration": 1, "to": { "rotation": 1 } } } } }""", "unknown channel rotation")]
    [InlineData("""{ "states": { "a": { "tween": { "duration": -1 } } } }""", "bad duration")]
    [InlineData("""{ "states": { "a": { "animation": "idle" } } }""", "no atlas")]
    [InlineData("""{ "atlas": "sprites/test_hero", "states": { "a": { "animation": "fly" } } }""", "no animation fly")]
    [InlineData("""{ "atlas": "sprites/missing", "states": {} }""", "sprites/missing is not available")]
    [InlineData("""{ "defaultState": "b", "states": { "a": {} } }""", "default state b")]
    [InlineData("""{ "states": { "a": { """, "not valid")]
    public void Faulty_controller_content_is_refused_with_a_message_naming_the_fault(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            AnimatorController.Parse(json, "broken", name => name == "sprites/test_hero" ? HeroAtlas() : null));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void The_engine_reads_a_controller_by_content_name_once_and_a_missing_one_logs_a_single_error()
    {
        // A fresh GUID keeps runs from meeting in the same temporary folder.
        var root = Path.Combine(Path.GetTempPath(), "velmoran-animators-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        try
        {
            // Only the description of the sheet is written, no image: reading a controller has to
            // work without the picture itself.
            File.WriteAllText(Path.Combine(root, "sprites", "test_hero.atlas.json"), """
                { "image": "test_hero.png", "width": 32, "height": 16,
                  "frames": { "f0": { "x": 0, "y": 0, "w": 16, "h": 16 }, "f1": { "x": 16, "y": 0, "w": 16, "h": 16 },
                              "f2": { "x": 0, "y": 0, "w": 16, "h": 16 }, "f3": { "x": 16, "y": 0, "w": 16, "h": 16 } },
                  "animations": { "idle": { "frames": ["f0", "f1"] }, "attack": { "frames": ["f2", "f3"], "loop": false },
                                  "run": { "frames": ["f1", "f3"] } } }
                """);
            File.WriteAllText(Path.Combine(root, "animators", "test_hero.json"), HeroJson);
            var engine = new Engine(Path.Combine(root, "data"), root);
            engine.Log.WriteToConsole = false;

            var first = engine.Animators.Get("animators/test_hero");
            // The same instance comes back, so objects using one controller name share what was
            // loaded.
            Assert.Same(first, engine.Animators.TryGet("animators/test_hero"));
            Assert.Equal("sprites/test_hero", first.atlas!.name);

            Assert.Null(engine.Animators.TryGet("animators/nothing"));
            // Asked for twice on purpose: both calls return null, but only one error may be
            // logged. The count below also shows that the good controller loaded without an error.
            Assert.Null(engine.Animators.TryGet("animators/nothing"));
            Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(root, true);
        }
    }

    // ---- state machine ---------------------------------------------------------------------

    [Fact]
    public void The_default_state_shows_its_first_frame_from_the_start_step_and_loops_its_frames()
    {
        var (f, animator, sprite) = MakeHero();
        Assert.Equal("idle", animator.currentState);
        Assert.Equal("f0", sprite.sprite!.name);
        // One frame lasts 0.1 s at 10 per second, so the second wait wraps round to f0.
        f.StepSeconds(0.1f);
        Assert.Equal("f1", sprite.sprite!.name);
        f.StepSeconds(0.1f);
        Assert.Equal("f0", sprite.sprite!.name);
    }

    /// <summary>
    /// With several flags set, file order decides: running and jumping gives jump, and attack wins
    /// whenever its flag is on.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "idle")]
    [InlineData(true, false, false, "run")]
    [InlineData(true, true, false, "jump")]
    [InlineData(true, false, true, "attack")]
    [InlineData(true, true, true, "attack")]
    public void Flags_choose_the_state_by_the_first_transition_in_file_order_that_holds(bool running, bool jumping, bool attacking, string expected)
    {
        var (f, animator, _) = MakeHero();
        animator.SetBool("isRunning", running);
        animator.SetBool("isJumping", jumping);
        animator.SetBool("isAttacking", attacking);
        f.Step();
        Assert.Equal(expected, animator.currentState);
    }

    [Fact]
    public void An_any_transition_does_not_re_enter_its_own_target_and_clearing_the_flag_returns()
    {
        var (f, animator, sprite) = MakeHero();
        animator.SetBool("isRunning", true);
        f.Step();
        Assert.Equal("run", animator.currentState);
        // The flag stays on, so the "any" transition into run holds on every step. Were it taken
        // again each time, the state time would stay near 0 and f1, the first frame of run, would
        // still be showing.
        f.StepSeconds(0.15f);
        Assert.True(animator.stateTime > 0.1f, "the run state kept playing rather than restarting");
        Assert.Equal("f3", sprite.sprite!.name);
        animator.SetBool("isRunning", false);
        f.Step();
        Assert.Equal("idle", animator.currentState);
    }

    [Fact]
    public void An_exit_time_holds_the_state_until_it_has_played_that_fraction_of_its_length()
    {
        var (f, animator, sprite) = MakeHero();
        animator.SetBool("isAttacking", true);
        f.Step();
        // Cleared at once, so that the "any" transition cannot lead back into attack and only the
        // exit time decides.
        animator.SetBool("isAttacking", false);
        // 0.15 of 0.2 s is three quarters, short of the exit time of 1, and falls in the second
        // frame. Another 0.07 s makes 0.22 s, past the end.
        f.StepSeconds(0.15f);
        Assert.Equal("attack", animator.currentState);
        Assert.Equal("f3", sprite.sprite!.name);
        f.StepSeconds(0.07f);
        Assert.Equal("idle", animator.currentState);
    }

    [Fact]
    public void Play_restarts_a_state_from_its_start_even_when_it_is_the_current_one()
    {
        var (f, animator, sprite) = MakeHero();
        f.StepSeconds(0.15f);
        Assert.Equal("f1", sprite.sprite!.name);
        // Takes effect without a step: time and sprite are already back at the start on the next
        // line.
        animator.Play("idle");
        Assert.Equal(0f, animator.stateTime);
        Assert.Equal("f0", sprite.sprite!.name);
        // No flag is set, yet attack survives the step, since its only way back to idle waits for
        // the exit time.
        animator.Play("attack");
        f.Step();
        Assert.Equal("attack", animator.currentState);
        Assert.Equal("f2", sprite.sprite!.name);
    }

    [Fact]
    public void Unknown_flags_and_states_are_harmless_and_an_unknown_state_is_reported_once()
    {
        var (f, animator, _) = MakeHero();
        // Drops lines from the setup so that only the loop's own are counted.
        f.Engine.Log.Clear();
        for (int i = 0; i < 5; i++)
        {
            animator.SetBool("isFlying", true);
            animator.Play("fly");
            f.Step();
        }
        // An undeclared flag keeps its value but does not count as one of the controller's flags.
        // Setting it five times logs nothing; the single line belongs to the unknown state.
        Assert.True(animator.GetBool("isFlying"));
        Assert.False(animator.HasFlag("isFlying"));
        Assert.Equal("idle", animator.currentState);
        Assert.Single(f.Engine.Log.Lines);
    }

    [Fact]
    public void Flags_keep_their_values_when_the_controller_is_given_after_they_were_set()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("x");
        go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        // Set before there is a controller to declare it; the animator has to remember it until
        // one arrives.
        animator.SetBool("isRunning", true);
        f.Step();
        Assert.Equal("", animator.currentState);
        animator.controller = Hero();
        // Assigning the controller enters the default state immediately; the remembered flag is
        // acted on in the next step.
        Assert.Equal("idle", animator.currentState);
        f.Step();
        Assert.Equal("run", animator.currentState);
    }

    [Fact]
    public void An_interface_image_shows_the_frames_when_the_object_has_no_sprite_renderer()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("button");
        var image = go.AddComponent<Image>();
        go.AddComponent<Animator>().controller = Hero();
        f.Step();
        Assert.Equal("f0", image.sprite!.name);
    }

    // ---- tween states ----------------------------------------------------------------------

    private static (SceneFixture, Animator, RectTransform, CanvasGroup) MakePanel(bool unscaled)
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Panel");
        var rect = go.AddComponent<RectTransform>();
        // Given before the controller, so that (100, 200) is the rest position the tween offsets
        // are added to.
        rect.anchoredPosition = new Vector2(100, 200);
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.unscaledTime = unscaled;
        animator.controller = AnimatorController.Parse(PanelJson, "panel");
        f.Step();
        return (f, animator, rect, group);
    }

    [Fact]
    public void A_tween_state_drives_alpha_scale_and_an_offset_from_the_rest_position()
    {
        var (f, animator, rect, group) = MakePanel(unscaled: false);
        Assert.Equal(0f, group.alpha);
        // Closed adds -40 to the resting y: 200 - 40 = 160.
        Assert.Equal(new Vector2(100, 160), rect.anchoredPosition);
        animator.SetBool("isOpen", true);
        // This step enters "open"; the time that follows counts from there.
        f.Step();
        f.StepSeconds(0.25f);
        // Halfway through 0.5 s: alpha 0.5, scale between 0.5 and 1 at 0.75, and offset -20, so y
        // is 180. The tolerances absorb a frame of difference.
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(0.75f, rect.gameObject.localScale.X, 2);
        Assert.Equal(180f, rect.anchoredPosition.Y, 0);
        // Brings the total to 0.55 s, past the end, where the values must be exact.
        f.StepSeconds(0.3f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, rect.gameObject.localScale);
        Assert.Equal(new Vector2(100, 200), rect.anchoredPosition);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void With_time_scale_zero_only_an_unscaled_animator_plays_its_tween(bool unscaled, float alphaAfter)
    {
        var (f, animator, _, group) = MakePanel(unscaled);
        f.Scene.Time.timeScale = 0f;
        animator.SetBool("isOpen", true);
        f.StepSeconds(1f);
        // The transition happens even with the clock stopped. The scaled animator then stays at
        // the tween's start, alpha 0, while the unscaled one finishes its half second.
        Assert.Equal("open", animator.currentState);
        Assert.Equal(alphaAfter, group.alpha);
    }

    /// <summary>
    /// A null leaves unscaledTime unset, and the RectTransform decides: with one the animator
    /// ignores the pause, without one it obeys it. An explicit choice wins over both.
    /// </summary>
    [Theory]
    [InlineData(true, null, 1f)]
    [InlineData(false, null, 0f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 1f)]
    public void Interface_animators_play_through_a_pause_unless_told_otherwise(bool onInterface, bool? unscaled, float alphaAfter)
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Curtain");
        if (onInterface) go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var animator = go.AddComponent<Animator>();
        if (unscaled is { } choice) animator.unscaledTime = choice;
        animator.controller = AnimatorController.Parse(PanelJson, "panel");
        f.Scene.Time.timeScale = 0f;
        animator.SetBool("isOpen", true);
        f.StepSeconds(1f);
        // There is no CanvasGroup here, so the tween's alpha goes into the image colour, where 255
        // means 1.
        Assert.Equal(alphaAfter, image.color.A / 255f);
    }

    [Fact]
    public void Code_that_moves_or_rescales_a_tweened_panel_moves_its_rest_pose()
    {
        var (f, animator, rect, _) = MakePanel(unscaled: false);
        animator.SetBool("isOpen", true);
        f.StepSeconds(0.1f);
        // Moves the panel while its tween is running. The animator must take the change as a new
        // rest pose, not overwrite it from the old one: x ends at 100 + 50 = 150, y at its resting
        // 200, and the end scale of 1 is doubled to 2.
        rect.anchoredPosition += new Vector2(50, 0);
        rect.gameObject.localScale *= 2f;
        f.StepSeconds(1f);
        Assert.Equal(new Vector2(150, 200), rect.anchoredPosition);
        Assert.Equal(2f, rect.gameObject.localScale.X, 3);
    }

    [Fact]
    public void A_channel_without_a_start_value_starts_where_the_previous_state_left_it()
    {
        var c = new AnimatorController("fade");
        c.AddFlag("isShown");
        // Added first and with no default named, so it is the state the animator starts in.
        c.AddState(AnimatorState.Empty("rest"));
        // Only an end value is set, so the start has to come from the image as it was found.
        c.AddState(AnimatorState.Tween("shown", new StateTween(1f, Ease.Linear).SetTo(TweenChannel.Alpha, 1f)));
        c.AddTransition(AnimatorController.AnyState, "shown", [new("isShown", true)]);
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("prompt");
        var image = go.AddComponent<Image>();
        image.color = new Color(255, 0, 0, 128);
        var animator = go.AddComponent<Animator>();
        animator.controller = c;
        animator.SetBool("isShown", true);
        f.Step();
        f.StepSeconds(0.5f);
        // Halfway from 128 to 255 is 191.5; the range allows a few frames either way. Red must
        // stay as it was, since only alpha is tweened.
        Assert.InRange(image.color.A, 185, 197);
        Assert.Equal(255, image.color.R);
    }

    /// <summary>
    /// InQuad squares t: 0.5 gives 0.25, and OutQuad mirrors it to 0.75. InOutQuad joins two
    /// halves: 2 * 0.25 * 0.25 = 0.125 at a quarter and 1 - 0.125 = 0.875 at three quarters.
    /// OutBack is pinned only at its ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Easing_curves_meet_their_ends_and_shape_the_middle(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 4);

    /// <summary>
    /// A tween with this curve passes its end value for a while, so code that receives it cannot
    /// count on staying between start and end.
    /// </summary>
    [Fact]
    public void Out_back_overshoots_the_end_before_settling() =>
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f);
}
