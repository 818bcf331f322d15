/*
 * Drives AudioSource fades against a recording audio output and checks the volumes and states that
 * voices pass through. The constructor puts the device into the engine, Music starts a looping
 * source, and each test steps the fixture and reads the device by voice number. Voices are
 * numbered in order of Play, so the first Music call of a test is voice 1 and the second voice 2.
 * Time is counted in real seconds, so a timeScale of 0 does not hold a fade back.
 */
using Velmoran.Platform.Audio;
using Velmoran.Platform.Tests.Core;

namespace Velmoran.Platform.Tests.Audio;

/// <summary>Music voices that ease in and out on real time, across pauses and scene ends.</summary>
public sealed class FadeTests
{
    /// <summary>What the device was told, per voice.</summary>
    private sealed class Device : IAudioOutput
    {
        /// <summary>
        /// The numbers start at 1 and are not reused, so a stopped voice keeps its last state and
        /// volume for the assertions.
        /// </summary>
        private int next = 1;
        public readonly Dictionary<int, float> volume = new();
        public readonly Dictionary<int, string> state = new();

        public int Play(AudioClip clip, float v, bool loop)
        {
            volume[next] = v;
            state[next] = "playing";
            return next++;
        }

        public void Stop(int voice) => state[voice] = "stopped";
        public void Pause(int voice) => state[voice] = "paused";
        /// <summary>
        /// Only a paused voice comes back: resuming a stopped one leaves it stopped. A number that
        /// Play never gave out throws here, whereas IsPlaying just answers false.
        /// </summary>
        public void Resume(int voice) { if (state[voice] == "paused") state[voice] = "playing"; }
        public void SetVolume(int voice, float v) => volume[voice] = v;
        public bool IsPlaying(int voice) => state.GetValueOrDefault(voice) == "playing";
    }

    private const float Fade = 0.4f;
    private readonly SceneFixture fixture = new();
    private readonly Device device = new();

    public FadeTests()
    {
        fixture.Engine.Audio = device;
    }

    /// <summary>
    /// Play also fades in when fade is above 0, so a test that needs full volume must first step
    /// past Fade.
    /// </summary>
    private AudioSource Music(float fade, float volume = 0.8f)
    {
        var source = fixture.Scene.CreateObject("Music").AddComponent<AudioSource>();
        source.clip = new AudioClip("music/menu.wav");
        source.loop = true;
        source.fade = fade;
        source.volume = volume;
        source.Play();
        return source;
    }

    [Theory]
    [InlineData(Fade, 0.4f, "playing")]  // halfway out, still sounding
    [InlineData(0f, 0.8f, "paused")]     // no fade: cut at once
    public void A_pause_fades_on_real_time_even_with_the_clock_stopped(float fade, float halfway, string stateHalfway)
    {
        var music = Music(fade);
        // The extra 0.05 s keeps the check from depending on a frame landing exactly on the end of
        // the fade.
        fixture.StepSeconds(Fade + 0.05f);
        Assert.Equal(0.8f, device.volume[1]);
        fixture.Scene.Time.timeScale = 0f;

        music.Pause();
        // The source counts as not playing from the call on, though its voice may sound until the
        // fade is out.
        Assert.False(music.isPlaying);
        fixture.StepSeconds(Fade / 2);
        // Half of the 0.4 s fade takes 0.8 down to 0.4; with no fade the voice is paused at once
        // and its volume stays at 0.8.
        Assert.Equal(halfway, device.volume[1], 2);
        Assert.Equal(stateHalfway, device.state[1]);
        fixture.StepSeconds(Fade / 2 + 0.05f);
        Assert.Equal("paused", device.state[1]);

        music.UnPause();
        Assert.True(music.isPlaying);
        Assert.Equal("playing", device.state[1]);
        fixture.StepSeconds(Fade / 2);
        Assert.Equal(halfway, device.volume[1], 2);
        fixture.StepSeconds(Fade / 2 + 0.05f);
        Assert.Equal(0.8f, device.volume[1]);
        // A fade that has arrived is dropped from the fader, so none may be left over.
        Assert.Equal(0, fixture.Engine.Fader.Count);
    }

    [Fact]
    public void A_resume_before_the_fade_is_over_turns_it_back_without_a_pause_and_a_resume_of_playing_music_changes_nothing()
    {
        var music = Music(Fade);
        fixture.StepSeconds(Fade + 0.05f);
        music.UnPause();
        fixture.Step();
        Assert.Equal(0.8f, device.volume[1]);

        music.Pause();
        // A quarter of the way out the volume is near 0.8 * 0.75 = 0.6, which the range below
        // allows for with a margin for frame steps.
        fixture.StepSeconds(Fade / 4);
        music.UnPause();
        float turned = device.volume[1];
        Assert.InRange(turned, 0.5f, 0.7f);
        fixture.Step();
        Assert.True(device.volume[1] > turned, "the music comes back up from where it got to");
        fixture.StepSeconds(Fade);
        Assert.Equal(0.8f, device.volume[1]);
        Assert.Equal("playing", device.state[1]);
    }

    [Fact]
    public void The_loudness_changed_during_a_fade_is_where_the_fade_arrives()
    {
        var music = Music(Fade, volume: 0.2f);
        fixture.StepSeconds(Fade / 2);
        music.volume = 1f;
        // No step lies between the change and this check: the new loudness reaches the device at
        // once, scaled by the half-done fade, 1 * 0.5.
        Assert.Equal(0.5f, device.volume[1], 1);
        fixture.StepSeconds(Fade / 2 + 0.05f);
        Assert.Equal(1f, device.volume[1]);
    }

    [Fact]
    public void Music_whose_scene_ends_fades_out_after_the_scene_is_gone_and_music_paused_then_stops_at_once()
    {
        Music(Fade);
        fixture.StepSeconds(Fade + 0.05f);
        var paused = Music(Fade);
        fixture.StepSeconds(Fade + 0.05f);
        paused.Pause();
        fixture.StepSeconds(Fade + 0.05f);
        Assert.Equal("paused", device.state[2]);

        // Creating the next scene ends the current one. The paused voice has nothing to fade and
        // stops, while the sounding one is carried on by the engine's fader.
        fixture.Engine.CreateScene("next");
        Assert.Equal("stopped", device.state[2]);
        Assert.Equal("playing", device.state[1]);
        fixture.StepSeconds(Fade / 2);
        Assert.Equal(0.4f, device.volume[1], 2);
        fixture.StepSeconds(Fade / 2 + 0.05f);
        Assert.Equal("stopped", device.state[1]);
        Assert.Equal(0, fixture.Engine.Fader.Count);
    }

    [Fact]
    public void Fading_allocates_nothing_per_frame()
    {
        var music = Music(Fade);
        fixture.StepSeconds(Fade + 0.05f);
        // The smallest of three runs is kept, so one-off allocations, such as those of a first
        // call, do not count; something allocated on every frame would show in all three.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            music.Pause();
            fixture.StepSeconds(Fade + 0.05f);
            music.UnPause();
            fixture.StepSeconds(Fade + 0.05f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
