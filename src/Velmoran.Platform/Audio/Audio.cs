namespace Velmoran.Platform.Audio;

/// <summary>A sound by its content path ("sounds/jump.wav"); the host loads the samples.</summary>
public sealed class AudioClip(string path)
{
    public string path { get; } = path;
    /// <summary>Length in seconds, once the host has read it (0 before).</summary>
    public float length { get; set; }
    public override string ToString() => path;
}

/// <summary>
/// Where sound goes. The desktop host plays it through the audio device; without one (or in
/// tests) <see cref="SilentAudioOutput"/> keeps a record of what would have played.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

/// <summary>Plays nothing; remembers the last clips started, for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private const int Remembered = 256;

    private int next = 1;
    private readonly HashSet<int> looping = new();
    // Made at its full length, so playing a sound never grows it.
    public List<(AudioClip Clip, float Volume)> Played { get; } = new(Remembered);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (Played.Count == Remembered) Played.RemoveAt(0);
        Played.Add((clip, volume));
        int v = next++;
        if (loop) looping.Add(v);
        return v;
    }

    public void Stop(int voice) => looping.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => looping.Contains(voice);
}

/// <summary>
/// An audio source on a scene object: one main voice (play, stop, pause, resume, volume, loop)
/// plus fire-and-forget one-shots. With <see cref="fade"/> set (a music player) the main voice
/// eases in when it starts or resumes and eases out when it pauses or stops, also when its scene
/// ends: the engine's <see cref="AudioFader"/> finishes that fade after the source is gone.
/// </summary>
public sealed class AudioSource : Core.Component
{
    private int voice;
    private float volumeField = 1f;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    /// <summary>Seconds of real time the main voice takes to fade in or out; 0 starts and cuts it
    /// at once.</summary>
    public float fade { get; set; }

    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = Math.Clamp(value, 0f, 1f);
            if (voice == 0) return;
            if (fade > 0f) Fader.SetVolume(voice, volumeField);
            else Output.SetVolume(voice, volumeField);
        }
    }

    private IAudioOutput Output => scene.Engine.Audio;
    private AudioFader Fader => scene.Engine.Fader;

    /// <summary>The main voice is sounding; one fading out to a pause counts as paused already.</summary>
    public bool isPlaying => voice != 0 && !pausing && Output.IsPlaying(voice);

    private bool pausing;

    public void Play()
    {
        Stop();
        if (clip == null) return;
        pausing = false;
        voice = Output.Play(clip, fade > 0f ? 0f : volumeField, loop);
        if (voice != 0 && fade > 0f) Fader.FadeIn(voice, volumeField, fade);
    }

    /// <summary>Plays a clip once at a volume, alongside whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float oneShotVolume = 1f)
    {
        if (oneShot != null) Output.Play(oneShot, Math.Clamp(oneShotVolume, 0f, 1f), false);
    }

    public void Stop()
    {
        if (voice == 0) return;
        if (fade > 0f) Fader.FadeOut(voice, volumeField, fade, stop: true);
        else
        {
            Fader.Forget(voice);
            Output.Stop(voice);
        }
        voice = 0;
        pausing = false;
    }

    public void Pause()
    {
        if (voice == 0) return;
        if (fade > 0f)
        {
            pausing = true;
            Fader.FadeOut(voice, volumeField, fade, stop: false);
        }
        else Output.Pause(voice);
    }

    public void UnPause()
    {
        if (voice == 0) return;
        pausing = false;
        if (fade > 0f) Fader.Resume(voice, volumeField, fade);
        else Output.Resume(voice);
    }

    protected internal override void OnDetached() => Stop();

    protected internal override void OnPooled() => Stop();

    /// <summary>Its settings as built; the voice it played then is not its any more.</summary>
    internal override Core.BuiltState CaptureBuilt() => Core.BuiltState.Copy(this);

    internal override void RestoreBuilt(Core.BuiltState built)
    {
        var was = (AudioSource)built.Built;
        clip = was.clip;
        loop = was.loop;
        fade = was.fade;
        volumeField = was.volumeField;
        voice = 0;
        pausing = false;
    }
}
