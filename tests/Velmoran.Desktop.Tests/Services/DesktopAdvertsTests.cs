/*
 * Plays adverts on a windowless engine and checks what listeners hear, frame by frame. Started
 * hands back a fixture with the service already initialised and a HeardAdverts listener that
 * records notifications as text. A test then steps the fixture, calls Show and steps again,
 * because the answers to Show come on a later step and not inside the call. The JSON passed to the
 * fixture sets the delays and the outcome, and the caller disposes the fixture.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Services;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Tests.Services;

public sealed class DesktopAdvertsTests
{
    /// <summary>
    /// Ready after 1 second, skippable after 2, over after 6; the step lengths in the tests are
    /// chosen to fall just before or just after these times.
    /// </summary>
    private const string Quick = """{ "readyDelay": 1, "advertLength": 6, "skipAfter": 2 }""";
    private const string Placement = "rewardedVideo";

    /// <summary>
    /// The listener is added before Initialize so that it can't miss the first ready notification.
    /// The caller takes over the fixture and has to dispose it.
    /// </summary>
    private static (ServicesFixture, HeardAdverts) Started(string file = Quick)
    {
        var f = new ServicesFixture(file);
        var heard = new HeardAdverts(f.Engine);
        f.Engine.Adverts.AddListener(heard);
        f.Engine.Adverts.Initialize("test");
        return (f, heard);
    }

    [Fact]
    public void An_advert_is_ready_after_the_delay_and_a_late_listener_hears_so_at_once()
    {
        var (f, heard) = Started();
        using var _ = f;
        // 0.9 s is 54 frames, short of the 60 that the delay takes; the 12 frames below bring the
        // total to 66.
        f.StepSeconds(0.9f);
        Assert.False(f.Engine.Adverts.IsReady(Placement));
        Assert.Empty(heard.heard);
        f.StepSeconds(0.2f);
        Assert.True(f.Engine.Adverts.IsReady(Placement));
        Assert.False(f.Engine.Adverts.IsReady("interstitial"));
        Assert.Equal(["ready rewardedVideo"], heard.Kinds);

        var late = new HeardAdverts(f.Engine);
        f.Engine.Adverts.AddListener(late);
        Assert.Equal(["ready rewardedVideo"], late.Kinds);
        // More frames must not repeat the ready notification to either listener.
        f.Step(3);
        Assert.Single(heard.heard);
        Assert.Single(late.heard);
    }

    [Fact]
    public void A_shown_advert_answers_on_later_frames_hides_the_input_and_can_be_skipped_only_after_its_wait()
    {
        var (f, heard) = Started();
        using var _ = f;
        f.StepSeconds(1.1f);
        heard.heard.Clear();
        long shownOn = f.Engine.Scene.Time.frameCount;
        f.Engine.Adverts.Show(Placement);
        // Emptiness here proves that Show answers later: the recorder stamps frameCount + 1, so an
        // answer given inside Show would carry the same number as one given on the next step.
        Assert.Empty(heard.heard);
        Assert.False(f.Engine.Adverts.IsReady(Placement));
        f.Step();
        Assert.Equal([$"started rewardedVideo @{shownOn + 1}"], heard.heard);

        // The card takes the keys and the mouse: the game sees none of them.
        f.keys.Add(Keys.Right);
        f.mouse = new Vector2(300, 300);
        f.mouseDown = true;
        f.Step();
        Assert.False(f.Engine.Input.GetKey(Keys.Right));
        Assert.DoesNotContain(f.Engine.Input.Pointers, p => p.isDown || p.position == new Vector2(300, 300));
        f.keys.Clear();
        f.mouseDown = false;

        // Too early to skip.
        f.Tap(Keys.Enter);
        // Only six frames, about 0.1 s, have run since Show by the end of this click, far less
        // than the 2 s wait.
        f.Click(CardLayout.For(ServicesFixture.Width, ServicesFixture.Height).skip);
        Assert.NotNull(f.Services.Adverts.playing);
        f.StepSeconds(2f);
        Assert.True(f.Services.Adverts.playing!.canSkip);
        f.Click(CardLayout.For(ServicesFixture.Width, ServicesFixture.Height).skip);
        Assert.Null(f.Services.Adverts.playing);
        Assert.Equal(["started rewardedVideo", "finished Skipped"], heard.Kinds);

        // The next advert loads again before it is ready.
        Assert.False(f.Engine.Adverts.IsReady(Placement));
        f.StepSeconds(1.1f);
        Assert.True(f.Engine.Adverts.IsReady(Placement));
    }

    [Theory]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Space)]
    [InlineData(Keys.Escape)]
    public void A_key_skips_once_the_advert_can_be_skipped_and_a_key_held_from_before_does_not(Keys key)
    {
        // With both delays at zero, only the difference between a held key and a fresh press
        // decides whether the advert is skipped.
        var (f, heard) = Started("""{ "readyDelay": 0, "advertLength": 6, "skipAfter": 0 }""");
        using var _ = f;
        f.Step();
        // The key goes down before Show and is let go while the card is up, so neither holding nor
        // releasing it may count as a skip.
        f.keys.Add(key);
        f.Step();
        f.Engine.Adverts.Show(Placement);
        f.Step(2);
        f.keys.Remove(key);
        f.Step(2);
        Assert.NotNull(f.Services.Adverts.playing);
        f.Tap(key);
        f.Step();
        Assert.Contains("finished Skipped", heard.Kinds);
    }

    [Fact]
    public void Watched_to_its_end_the_advert_finishes_by_itself_on_real_time()
    {
        var (f, heard) = Started();
        using var _ = f;
        f.StepSeconds(1.1f);
        // Stopping scene time shows that the countdown runs on the frame time given to the
        // services.
        f.Engine.Scene.Time.timeScale = 0f;
        f.Engine.Adverts.Show(Placement);
        f.StepSeconds(5.9f);
        Assert.NotNull(f.Services.Adverts.playing);
        // About 0.1 s remains and 1 is reported, so the seconds are rounded up.
        Assert.Equal(1, f.Services.Adverts.playing!.secondsLeft);
        f.StepSeconds(0.2f);
        Assert.Null(f.Services.Adverts.playing);
        Assert.Equal("finished Finished", heard.Kinds.Last());
    }

    [Theory]
    [InlineData("never", "error no advert is ready for rewardedVideo")]
    [InlineData("fail", "finished Failed")]
    [InlineData("error", "error " + DesktopAdverts.CouldNotPlay)]
    public void The_services_file_makes_the_advert_never_ready_fail_or_answer_with_an_error(string mode, string answer)
    {
        var (f, heard) = Started($$"""{ "advert": "{{mode}}", "readyDelay": 0 }""");
        using var _ = f;
        f.Step(2);
        // An advert set to fail or to answer with an error still reports itself ready; the trouble
        // shows only after Show.
        Assert.Equal(mode != "never", f.Engine.Adverts.IsReady(Placement));
        heard.heard.Clear();
        f.Engine.Adverts.Show(Placement);
        Assert.Empty(heard.heard);
        f.Step();
        // Taking the first notification also rules out a "started" before the failure.
        Assert.Equal(answer, heard.Kinds.First());
        Assert.Null(f.Services.Adverts.playing);
    }

    [Fact]
    public void Switching_the_behaviour_while_running_takes_effect_at_once()
    {
        var (f, heard) = Started("""{ "advert": "never", "readyDelay": 0 }""");
        using var _ = f;
        f.Step(2);
        Assert.Empty(heard.heard);
        f.Engine.ServiceSettings.advert = AdvertBehaviour.Ready;
        f.Step(2);
        Assert.Equal(["ready rewardedVideo"], heard.Kinds);
        f.Engine.Adverts.Show(Placement);
        // The second Show comes before any step, and both answers arrive on the next one, in the
        // order of the calls.
        f.Engine.Adverts.Show(Placement);
        f.Step();
        Assert.Equal(["ready rewardedVideo", "started rewardedVideo", "error " + DesktopAdverts.AlreadyShowing], heard.Kinds);
    }

    [Fact]
    public void Before_it_is_started_nothing_is_ready()
    {
        using var f = new ServicesFixture("""{ "readyDelay": 0 }""");
        // With no delay to wait for, the missing Initialize is all that keeps the advert from
        // being ready.
        f.StepSeconds(1f);
        Assert.False(f.Engine.Adverts.IsReady(Placement));
        Assert.False(f.Engine.Adverts.isInitialized);
    }
}
