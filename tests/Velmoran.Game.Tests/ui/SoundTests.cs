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
        private int next = 1;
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

        public void Stop(int voice) => calls.Add("stop");
        public void Pause(int voice) { paused.Add(voice); calls.Add("pause"); }
        public void Resume(int voice) { paused.Remove(voice); calls.Add("resume"); }
        public void SetVolume(int voice, float volume) => volumes[voice] = volume;
        public bool IsPlaying(int voice) => true;
    }

    private readonly FlowFixture fixture = new();
    private readonly AudioJournal audio = new();

    public SoundTests()
    {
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
        Assert.All(audio.played, p => Assert.Equal(0.3f, p.Volume));
    }

    [Fact]
    public void The_music_follows_the_loudness_and_holds_only_while_a_level_is_paused_and_not_finished()
    {
        var scene = fixture.Start("11");
        var player = scene.CreateObject("Music");
        player.AddComponent<AudioSource>().clip = new AudioClip("music/stage1.wav");
        player.AddComponent<UILoadSettings>();
        GameTempSettings.UIMusicLoudness = 0.2f;
        fixture.Step();
        Assert.Equal([("music/stage1.wav", 0.2f)], audio.played);

        GameTempSettings.UIMusicLoudness = 0.7f;
        fixture.Step();
        Assert.Equal(0.7f, audio.volumes[1]);

        GameTempSettings.gameIsPaused = true;
        fixture.Step(3);
        Assert.Contains(1, audio.paused);

        GameTempSettings.gameIsFinished = true;   // the results of a finished level keep their music
        fixture.Step(3);
        Assert.DoesNotContain(1, audio.paused);

        GameTempSettings.gameIsFinished = false;
        fixture.Step();
        GameTempSettings.gameIsPaused = false;
        fixture.Step(3);
        Assert.Equal(["pause", "resume", "pause", "resume"], audio.calls);
    }

    [Fact]
    public void The_music_plays_on_while_the_curtains_close_until_the_switch_over()
    {
        fixture.Register("12");
        var scene = fixture.Start("11");
        var player = scene.CreateObject("Music");
        player.AddComponent<AudioSource>().clip = new AudioClip("music/stage1.wav");
        player.AddComponent<UILoadSettings>();
        var screen = scene.CreateObject("Loading_screen");
        screen.AddComponent<LoadingScreen>();
        var button = scene.CreateObject("Button").AddComponent<UIButtonLoadLevel>();
        button.loadingScreen = screen;
        fixture.Step();

        button.loadLevel("12");
        fixture.StepSeconds(2f);

        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Same(scene, fixture.Scene);
        Assert.DoesNotContain("pause", audio.calls);
    }

    [Fact]
    public void The_settings_loader_reads_the_settings_file_and_marks_them_loaded()
    {
        GameTempSettings.UIMusicLoudness = 0.9f;
        GameTempSettings.saveSettings();
        GameTempSettings.UIMusicLoudness = 0.1f;
        var scene = fixture.Start("menu");
        var loader = scene.CreateObject("Music").AddComponent<UILoadSettings>();

        fixture.Step();

        Assert.Equal(0.9f, GameTempSettings.UIMusicLoudness);
        Assert.True(GameTempSettings.settingsLoaded);
        Assert.True(loader.settingsLoaded);
    }
}
