/*
 * Checks that animation states call methods on their object by name, at the times given in the
 * controller's JSON. Rock notes each call with the scene time, so one list shows both order and
 * moment.
 */
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Tests.Core;

namespace Velmoran.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>Hears the calls an animation makes.</summary>
    private sealed class Rock : Behaviour
    {
        /// <summary>
        /// Times are written with two decimals in the invariant culture, so the expected strings
        /// hold under any system language.
        /// </summary>
        public readonly List<string> heard = new();
        public void release() => heard.Add(FormattableString.Invariant($"release {scene.Time.time:0.00}"));
        public void dust() => heard.Add(FormattableString.Invariant($"dust {scene.Time.time:0.00}"));
    }

    /// <summary>
    /// The release at 0.15 s is listed before the dust at 0, so calls must follow time, not file
    /// order. "hanging" has no events and, with no default named, is where the animator starts.
    /// </summary>
    private const string Json = """
        {
          "atlas": "sprites/test_hero",
          "flags": ["isActivated"],
          "states": {
            "hanging": { },
            "shaking": { "animation": "attack", "events": [ { "time": 0.15, "call": "release" }, { "time": 0, "call": "dust" } ] },
            "idle":    { "animation": "idle", "events": [ { "time": 0.05, "call": "dust" } ] }
          },
          "transitions": [
            { "from": "hanging", "to": "shaking", "when": { "isActivated": true } },
            { "from": "shaking", "to": "idle", "exitTime": 1 }
          ]
        }
        """;

    [Fact]
    public void A_state_calls_its_object_as_it_is_entered_and_at_its_moments_and_again_on_every_loop()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Rock");
        var rock = go.AddComponent<Rock>();
        var animator = go.AddComponent<Animator>();
        animator.controller = AnimatorController.Parse(Json, "rock", _ => AnimatorTests.HeroAtlas());
        var entered = new List<string>();
        // Subscribed before the first step so that entering "hanging" is heard too.
        animator.StateEntered += (_, state) => entered.Add(state);
        f.Step(6);
        Assert.Empty(rock.heard);

        animator.SetBool("isActivated", true);
        f.StepSeconds(0.6f);

        // Entered in the frame after the flag (0.12 s): dust at once, the release 0.15 s in; the
        // one-shot ends 0.2 s in and the looping idle (0.2 s long) calls 0.05 s into every loop.
        Assert.Equal(["dust 0.12", "release 0.27", "dust 0.37", "dust 0.57"], rock.heard.Take(4));
        // Looping repeats idle's event without entering the state again.
        Assert.Equal(["hanging", "shaking", "idle"], entered);
    }

    [Fact]
    public void An_event_without_a_call_is_refused_with_the_state_named()
    {
        // Empties just the release call; the dust events stay valid, so the error must point at
        // "shaking".
        var broken = Json.Replace("\"call\": \"release\"", "\"call\": \"\"");
        var error = Assert.Throws<InvalidDataException>(() => AnimatorController.Parse(broken, "rock", _ => AnimatorTests.HeroAtlas()));
        Assert.Contains("shaking", error.Message);
    }
}
