using Microsoft.Xna.Framework.Audio;
using NVorbis;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Audio;

/// <summary>
/// Plays the game's sound through the audio device: one decoded buffer per clip path (WAV as it
/// is, OGG decoded to 16-bit PCM), one instance per voice. Finished one-shots are released each
/// frame. If the device goes away, sound stops with one warning and the game plays on.
/// </summary>
internal sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceWarning = "no audio device: the game runs without sound";

    private readonly Assets assets;
    private readonly Log log;
    private readonly Dictionary<string, SoundEffect?> effects = new();
    private readonly Dictionary<int, SoundEffectInstance> voices = new();
    private int nextVoice = 1;
    private bool deviceLost;

    private DeviceAudioOutput(Assets assets, Log log)
    {
        this.assets = assets;
        this.log = log;
    }

    /// <summary>Opens the device (touching it once so a missing one fails here, not mid-game).</summary>
    public static DeviceAudioOutput Open(Assets assets, Log log)
    {
        using (var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono))
            probe.CreateInstance().Dispose();
        return new DeviceAudioOutput(assets, log);
    }

    /// <summary>The device if there is one, else silence and exactly one warning.</summary>
    public static IAudioOutput OpenOrSilent(Assets assets, Log log, Func<Assets, Log, IAudioOutput>? open = null)
    {
        try
        {
            return (open ?? Open)(assets, log);
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            log.Warning(NoDeviceWarning);
            return new SilentAudioOutput();
        }
    }

    /// <summary>Failures that mean "no usable audio device" (OpenAL missing, no device, init failed).</summary>
    internal static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException
          or TypeInitializationException or InvalidOperationException;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (deviceLost) return 0;
        var effect = Effect(clip);
        if (effect == null) return 0;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            int voice = nextVoice++;
            voices.Add(voice, instance);
            return voice;
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, as a mixer would.
            return 0;
        }
        catch (NoAudioHardwareException)
        {
            LoseDevice();
            return 0;
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing) instance.Pause();
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Paused) instance.Resume();
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var instance)) instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing;

    /// <summary>Reads a clip's samples ahead of its first play (the next scene's music, while the
    /// curtains are closed), so starting it later costs no file read.</summary>
    public void Preload(AudioClip clip)
    {
        if (!deviceLost) Effect(clip);
    }

    /// <summary>Releases voices that have played out. Called once per frame.</summary>
    /// <summary>Silences every voice at once, music included, or gives them their volumes back.</summary>
    public void SetMuted(bool muted)
    {
        float master = muted ? 0f : 1f;
        if (SoundEffect.MasterVolume != master) SoundEffect.MasterVolume = master;
    }

    public void Update()
    {
        foreach (var (voice, instance) in voices)
        {
            if (instance.State != SoundState.Stopped) continue;
            voices.Remove(voice);
            instance.Dispose();
        }
    }

    /// <summary>The number of voices held (playing or paused).</summary>
    internal int VoiceCount => voices.Count;

    private SoundEffect? Effect(AudioClip clip)
    {
        if (effects.TryGetValue(clip.path, out var effect)) return effect;
        effect = Load(clip.path);
        effects.Add(clip.path, effect);
        if (effect != null) clip.length = (float)effect.Duration.TotalSeconds;
        return effect;
    }

    private SoundEffect? Load(string path)
    {
        try
        {
            var full = assets.PathOf(path);
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return DecodeVorbis(full);
            using var stream = File.OpenRead(full);
            return SoundEffect.FromStream(stream);
        }
        catch (NoAudioHardwareException)
        {
            LoseDevice();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                     or NotSupportedException or InvalidDataException or InvalidOperationException)
        {
            log.Error($"sound {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a whole Ogg Vorbis file to 16-bit PCM (music loops from memory, seamlessly).</summary>
    internal static SoundEffect DecodeVorbis(string path)
    {
        using var reader = new VorbisReader(path);
        if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{reader.Channels} channels are not supported");
        var pcm = DecodeToPcm16(reader);
        return new SoundEffect(pcm, reader.SampleRate, reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    internal static byte[] DecodeToPcm16(VorbisReader reader)
    {
        var output = new MemoryStream();
        var floats = new float[4096 * reader.Channels];
        var bytes = new byte[floats.Length * 2];
        int read;
        while ((read = reader.ReadSamples(floats, 0, floats.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                short sample = (short)Math.Clamp((int)MathF.Round(floats[i] * 32767f), short.MinValue, short.MaxValue);
                bytes[2 * i] = (byte)sample;
                bytes[2 * i + 1] = (byte)(sample >> 8);
            }
            output.Write(bytes, 0, read * 2);
        }
        return output.ToArray();
    }

    private void LoseDevice()
    {
        if (deviceLost) return;
        deviceLost = true;
        log.Warning(NoDeviceWarning);
    }

    public void Dispose()
    {
        foreach (var instance in voices.Values) instance.Dispose();
        voices.Clear();
        foreach (var effect in effects.Values) effect?.Dispose();
        effects.Clear();
    }
}
