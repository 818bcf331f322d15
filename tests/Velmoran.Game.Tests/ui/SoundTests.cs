/*
 * Checks when a button click and the background music sound, and how loud, by swapping the
 * engine's audio output for a journal and running small scenes step by step. The journal hands out
 * a voice number for a started clip and keeps what was asked of it; the tests change
 * GameTempSettings, step the fixture and read the journal back. Loudness is looked up by voice
 * number, so the order in which clips start decides which number a test reads. GameTempSettings is
 * static and shared between tests, and xUnit does not run tests of one collection in parallel.
 */
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;

namespace Velmoran.Game.Tests.UI;

/// <summary>The click sound of buttons and the music player's loudness and pauses.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SoundTests : IDisposable
{
    /// <summary>Records what the game asks of the audio device.</summary>
    private sealed class AudioJournal : IAudioOutput
    {
        /// <summary>
        /// Voices count from 1, so the first clip started is volumes[1] and the second volumes[2].
        /// </summary>
        private int next = 1;
        /// <summary>
        /// Holds the loudness at the moment of starting; later changes go to volumes alone.
        /// </summary>
        public readonly List<(string Clip, float Volume)> played = new();
        public readonly Dictionary<int, float> volumes = new();
        public readonly HashSet<int> paused = new();
        public readonly List<string> calls = new();

        public int Play(AudioClip clip, float volume, bool loop)
        {
            played.Add((clip.path, volume));
            volumes[next] = volume;
            return next++;
        }

        /// <summary>
        /// Leaves the voice's entry in volumes, so a test can still read how loud it was when it
        /// was stopped.
        /// </summary>
        public void Stop(int voice) => calls.Add("stop");
        public void Pause(int voice) { paused.Add(voice); calls.Add("pause"); }
        public void Resume(int voice) { paused.Remove(voice); calls.Add("resume"); }
        public void SetVolume(int voice, float volume) => volumes[voice] = volume;
        /// <summary>
        /// A voice never ends by itself here, so a "stop" in the journal comes from the game's own
        /// call.
        /// </summary>
        public bool IsPlaying(int voice) => true;
    }

    private readonly FlowFixture fixture = new();
    private readonly AudioJournal audio = new();

    public SoundTests()
    {
        // Must precede the scenes, or their sounds would reach the engine's own output. xUnit
        // builds a new instance per test case, so voice numbers start again at 1.
        fixture.Engine.Audio = audio;
    }

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]   // no click sound set
    [InlineData(true, false, 0)]   // no sound player on the button
    public void A_click_plays_once_at_the_effects_loudness(bool hasClip, bool hasPlayer, int expected)
    {
        var scene = fixture.Start("menu");
        var go = scene.CreateObject("Button");
        if (hasPlayer) go.AddComponent<AudioSource>();
        var button = go.AddComponent<UIButtonLoadLevel>();
        if (hasClip) button.soundClick = new AudioClip("sounds/ui_click.wav");
        GameTempSettings.UIEffectsLoudness = 0.3f;
        fixture.Step();

        button.playSound();

        Assert.Equal(expected, audio.played.Count);
        // Passes on an empty list, so in the two silent cases the count above does the checking.
        Assert.All(audio.played, p => Assert.Equal(0.3f, p.Volume));
    }

    [Fact]
    public void The_music_fades_in_follows_the_loudness_and_fades_to_a_hold_only_while_a_level_is_paused_and_not_finished()
    {
        var scene = fixture.Start("11");
        var player = scene.CreateObject("Music");
        player.AddComponent<AudioSource>().clip = new AudioClip("music/stage1.wav");
        player.AddComponent<UILoadSettings>();
        GameTempSettings.UIMusicLoudness = 0.2f;
        fixture.Step();
        Assert.Equal([("music/stage1.wav", 0f)], audio.played);   // it starts silent and fades in
        fixture.StepSeconds(UILoadSettings.MusicFade / 2);
        // Halfway to 0.2 is 0.1; the range leaves room for the fade starting or ending a frame
        // off.
        Assert.InRange(audio.volumes[1], 0.07f, 0.13f);
        // The extra 0.05 s carries the fade past its end, where the loudness must equal the
        // setting exactly.
        fixture.StepSeconds(UILoadSettings.MusicFade / 2 + 0.05f);
        Assert.Equal(0.2f, audio.volumes[1]);

        GameTempSettings.UIMusicLoudness = 0.7f;
        // With the fade-in over, a new setting is taken up within one step, not faded to.
        fixture.Step();
        Assert.Equal(0.7f, audio.volumes[1]);

        // The pause stops the level's clock; the music fades on real time, then holds.
        GameTempSettings.gameIsPaused = true;
        scene.Time.timeScale = 0f;
        fixture.StepSeconds(UILoadSettings.MusicFade / 2);
        // Half of 0.7 is 0.35. The voice is still sounding, so no pause has been asked for yet;
        // that comes once the fade reaches silence.
        Assert.InRange(audio.volumes[1], 0.25f, 0.45f);
        Assert.Empty(audio.calls);
        fixture.StepSeconds(UILoadSettings.MusicFade / 2 + 0.05f);
        Assert.Equal(["pause"], audio.calls);
        Assert.Equal(0f, audio.volumes[1]);

        // The game is still flagged as paused here; the finished flag outweighs it, and the held
        // voice resumes on the next step.
        GameTempSettings.gameIsFinished = true;   // the results of a finished level keep their music
        fixture.Step();
        Assert.Equal(["pause", "resume"], audio.calls);
        fixture.StepSeconds(UILoadSettings.MusicFade + 0.05f);
        Assert.Equal(0.7f, audio.volumes[1]);

        // A pause let go of before the fade is over brings the music back from where it got to.
        GameTempSettings.gameIsFinished = false;
        // Paused and no longer finished, the music fades out again: a quarter of the way down from
        // 0.7 is about 0.52.
        fixture.StepSeconds(UILoadSettings.MusicFade / 4);
        GameTempSettings.gameIsPaused = false;
        fixture.Step();
        Assert.InRange(audio.volumes[1], 0.35f, 0.65f);
        fixture.StepSeconds(UILoadSettings.MusicFade);
        Assert.Equal(0.7f, audio.volumes[1]);
        // The second fade never reached silence, so the voice was neither held nor resumed again.
        Assert.Equal(["pause", "resume"], audio.calls);
    }

    [Fact]
    public void The_music_plays_on_while_the_curtains_close_and_fades_across_into_the_next_scene()
    {
        var clips = new Dictionary<string, string> { ["11"] = "music/stage1.wav", ["12"] = "music/stage2.wav" };
        void Build(Platform.Core.Scene scene)
        {
            var player = scene.CreateObject("Music");
            player.AddComponent<AudioSource>().clip = new AudioClip(clips[scene.name]);
            player.AddComponent<UILoadSettings>();
            var screen = scene.CreateObject("Loading_screen");
            screen.AddComponent<LoadingScreen>();
            scene.CreateObject("Button").AddComponent<UIButtonLoadLevel>().loadingScreen = screen;
        }
        // Scene "12" has to be known by name before the button asks for it; both scenes share one
        // builder and differ in their clip.
        fixture.Register("12", Build);
        var level = fixture.Start("11", Build);
        GameTempSettings.UIMusicLoudness = 0.6f;
        fixture.StepSeconds(1f);

        level.Find("Button")!.GetComponent<UIButtonLoadLevel>()!.loadLevel("12");
        fixture.StepSeconds(2f);
        // Closing the curtains also pauses the game, yet the music keeps its full 0.6, unlike in
        // an ordinary pause.
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Same(level, fixture.Scene);
        Assert.Empty(audio.calls);
        Assert.Equal(0.6f, audio.volumes[1]);

        // This loading screen has no torch to fill: the test lets the switch-over happen.
        var loading = level.FindFirst<LoadingScreen>()!;
        while (loading.operation == null) fixture.Step();
        loading.operation.allowSceneActivation = true;
        while (fixture.Scene == level) fixture.Step();
        // The old voice outlives the scene that started it: the switch itself stops nothing.
        Assert.Empty(audio.calls);
        fixture.Step();
        Assert.Equal("music/stage2.wav", audio.played[^1].Clip);
        fixture.StepSeconds(UILoadSettings.MusicFade / 2);
        // Midway both voices are near 0.3, half of 0.6, one falling and one rising.
        Assert.InRange(audio.volumes[1], 0.15f, 0.45f);   // the old tune on its way out
        Assert.InRange(audio.volumes[2], 0.15f, 0.45f);   // the new one on its way in
        fixture.StepSeconds(UILoadSettings.MusicFade / 2 + 0.05f);
        Assert.Equal(0f, audio.volumes[1]);
        // The old voice is stopped for good rather than held, and the fader below has nothing left
        // to work on.
        Assert.Equal(["stop"], audio.calls);
        Assert.Equal(0.6f, audio.volumes[2]);
        Assert.Equal(0, fixture.Engine.Fader.Count);
    }

    [Fact]
    public void The_settings_loader_reads_the_settings_file_and_marks_them_loaded()
    {
        GameTempSettings.UIMusicLoudness = 0.9f;
        GameTempSettings.saveSettings();
        // Overwrites the value in memory after saving, so 0.9 can only come back from the file.
        GameTempSettings.UIMusicLoudness = 0.1f;
        var scene = fixture.Start("menu");
        var loader = scene.CreateObject("Music").AddComponent<UILoadSettings>();

        fixture.Step();

        Assert.Equal(0.9f, GameTempSettings.UIMusicLoudness);
        Assert.True(GameTempSettings.settingsLoaded);
        Assert.True(loader.settingsLoaded);
    }
}
