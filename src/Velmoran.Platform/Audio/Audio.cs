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
    private int next = 1;
    private readonly HashSet<int> looping = new();
    public List<(AudioClip Clip, float Volume)> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (Played.Count == 256) Played.RemoveAt(0);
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
/// plus fire-and-forget one-shots.
/// </summary>
public sealed class AudioSource : Core.Component
{
    private int voice;
    private float volumeField = 1f;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Output.SetVolume(voice, volumeField);
        }
    }

    private IAudioOutput Output => scene.Engine.Audio;

    public bool isPlaying => voice != 0 && Output.IsPlaying(voice);

    public void Play()
    {
        Stop();
        if (clip != null) voice = Output.Play(clip, volumeField, loop);
    }

    /// <summary>Plays a clip once at a volume, alongside whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float oneShotVolume = 1f)
    {
        if (oneShot != null) Output.Play(oneShot, Math.Clamp(oneShotVolume, 0f, 1f), false);
    }

    public void Stop()
    {
        if (voice != 0) Output.Stop(voice);
        voice = 0;
    }

    public void Pause() { if (voice != 0) Output.Pause(voice); }
    public void UnPause() { if (voice != 0) Output.Resume(voice); }

    protected internal override void OnDetached() => Stop();
}
