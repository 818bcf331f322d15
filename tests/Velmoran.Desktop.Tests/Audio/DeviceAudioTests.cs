/*
 * Plays generated tones through a real DeviceAudioOutput and judges the result both by the voice
 * state it reports and by the samples OpenAL wrote to the capture file. Each test writes its WAV
 * files under a temporary root, opens an output on that root, and then has to pump it in real
 * time, because the capture only grows as the device mixes. A sample count taken before a change
 * serves as the position from which its effect is measured.
 */
using System.Buffers.Binary;
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Audio;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Tests.Audio;

/// <summary>The real audio device (OpenAL writing its mix to a file): voices, their lifetimes, and
/// that sound really comes out.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeviceAudioTests(HostEnvironment host) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and starts with
    /// an empty log.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmoran-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new() { WriteToConsole = false };

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so neither a folder that was never
        // made nor a file still held open fails the test here.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A 16-bit mono WAV of a sine tone.</summary>
    private string Tone(string name, float seconds, int rate = 22050)
    {
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        // The cast drops the fraction: 0.25 s at 22050 Hz gives 5512 samples, so 11024 data bytes
        // after the 44-byte header.
        int samples = (int)(seconds * rate);
        var wav = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own 8-byte preamble: 44 header bytes less 8 is 36, plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), samples * 2);
        // The peak of 20000 is about 0.61 of 16-bit full scale, well above the 0.2 the tests ask
        // for. At 440 Hz, 0.25 s holds about 110 whole cycles, so a looped clip joins up almost
        // without a step.
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + 2 * i), (short)(20000 * MathF.Sin(i * 2 * MathF.PI * 440 / rate)));
        File.WriteAllBytes(Path.Combine(root, "sounds", name), wav);
        return "sounds/" + name;
    }

    /// <summary>
    /// Sleeping alone would not do: the dispatcher and the output are both updated about every 10
    /// ms until the time is up.
    /// </summary>
    private static void Wait(DeviceAudioOutput output, int milliseconds)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            FrameworkDispatcher.Update();
            output.Update();
            Thread.Sleep(10);
        }
    }

    /// <summary>What OpenAL has written so far: the first channel's samples, as fractions of full
    /// scale, and the sample rate.</summary>
    private (float[] Samples, int Rate) Captured()
    {
        var capture = CapturedSound.Read(host.AudioCapture);
        return (capture.Samples, capture.Rate);
    }

    /// <summary>The loudest sample OpenAL has written so far, as a fraction of full scale.</summary>
    private float CapturedPeak()
    {
        float peak = 0f;
        foreach (var v in Captured().Samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>The loudest sample written from <paramref name="from"/> on, skipping the first
    /// 50 ms (what the mixer had queued before a change).</summary>
    private float PeakSince(int from)
    {
        var (samples, rate) = Captured();
        float peak = 0f;
        for (int i = from + rate / 20; i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }

    [WindowFact]
    public void Muting_silences_every_voice_at_the_device_and_unmuting_brings_them_back()
    {
        using var output = DeviceAudioOutput.Open(new Assets(root, log), log);
        var loop = new AudioClip(Tone("hum.wav", 0.25f));
        output.Play(loop, 1f, loop: true);
        Wait(output, 300);
        Assert.True(PeakSince(0) > 0.2f, "the tone was mixed out to the device");

        output.SetMuted(true);
        // Marks where the muted stretch begins; PeakSince then passes over the next 50 ms, which
        // may still hold the tone.
        int mutedAt = Captured().Samples.Length;
        Wait(output, 400);
        Assert.True(PeakSince(mutedAt) < 0.01f, "a muted device stays silent");

        output.SetMuted(false);
        int unmutedAt = Captured().Samples.Length;
        Wait(output, 400);
        Assert.True(PeakSince(unmutedAt) > 0.2f, "the voices play on once unmuted");
        Assert.Empty(log.Lines);
    }

    [WindowFact]
    public void Voices_play_pause_resume_and_stop_and_the_sound_reaches_the_device()
    {
        using var output = DeviceAudioOutput.Open(new Assets(root, log), log);
        var loop = new AudioClip(Tone("hum.wav", 0.25f));
        int voice = output.Play(loop, 1f, loop: true);
        Assert.True(output.IsPlaying(voice));
        // Compared to two decimals, since the clip is really 5512 / 22050 s long, slightly under
        // 0.25.
        Assert.Equal(0.25f, loop.length, 2);

        // 400 ms outlasts the 0.25 s clip, so only looping can keep the voice playing.
        Wait(output, 400);
        Assert.True(output.IsPlaying(voice), "a looping voice plays on past its clip's end");
        output.Pause(voice);
        Assert.False(output.IsPlaying(voice));
        output.Resume(voice);
        Assert.True(output.IsPlaying(voice));
        output.SetVolume(voice, 0.2f);
        output.Stop(voice);
        Assert.False(output.IsPlaying(voice));
        Assert.Equal(0, output.VoiceCount);

        int shot = output.Play(new AudioClip(Tone("blip.wav", 0.05f)), 1f, loop: false);
        Assert.True(output.IsPlaying(shot));
        // The clip lasts 50 ms, so within 300 ms it must end and its voice be released without a
        // call to Stop.
        Wait(output, 300);
        Assert.False(output.IsPlaying(shot));
        Assert.Equal(0, output.VoiceCount);

        Assert.True(CapturedPeak() > 0.2f, "the tone was mixed out to the device");
        Assert.Empty(log.Lines);
    }

    [WindowFact]
    public void A_missing_or_broken_sound_is_logged_once_and_plays_nothing()
    {
        using var output = DeviceAudioOutput.Open(new Assets(root, log), log);
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        File.WriteAllText(Path.Combine(root, "sounds", "broken.wav"), "not a wave file");
        foreach (var path in new[] { "sounds/missing.wav", "sounds/broken.wav" })
        {
            var clip = new AudioClip(path);
            Assert.Equal(0, output.Play(clip, 1f, false));
            // The second play of the same clip must fail quietly: two paths played twice each
            // leave two log lines, not four.
            Assert.Equal(0, output.Play(clip, 1f, false));
            Assert.False(output.IsPlaying(0));
        }
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [WindowFact]
    public void Music_paused_fades_out_on_the_device_instead_of_cutting()
    {
        using var output = DeviceAudioOutput.Open(new Assets(root, log), log);
        var engine = new Platform.Core.Engine(root, root) { Audio = output };
        engine.Log.WriteToConsole = false;
        var music = engine.CreateScene("music").CreateObject("Music").AddComponent<AudioSource>();
        music.clip = new AudioClip(Tone("music.wav", 0.5f));
        music.loop = true;
        music.fade = 0.4f;
        music.volume = 1f;
        void Run(double seconds)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var last = clock.Elapsed;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(5);
                var now = clock.Elapsed;
                // Steps by the time really elapsed, so that the engine's fade keeps pace with the
                // device, which mixes in real time.
                engine.Step((float)(now - last).TotalSeconds);
                last = now;
                FrameworkDispatcher.Update();
                output.Update();
            }
        }

        music.Play();
        Run(0.8);
        int pausedAt = Captured().Samples.Length;
        music.Pause();
        // Three times the 0.4 s fade, which leaves a silent tail for the last check to read.
        Run(1.2);
        var (samples, rate) = Captured();

        // The level of each 20 ms from the pause on, against the music's level before it.
        int window = rate / 50;
        // Root mean square over one window: 20 ms holds nearly nine cycles of the tone, so the
        // level hardly depends on where the window starts.
        float Level(int from)
        {
            double sum = 0;
            for (int i = from; i < from + window; i++) sum += samples[i] * samples[i];
            return (float)Math.Sqrt(sum / window);
        }
        // Starts 80 ms before the pause and ends 60 ms before it, clear of the fade.
        float full = Level(pausedAt - 4 * window);
        var levels = new List<float>();
        // Takes whole windows only; a shorter remainder at the end is left out, as Level would
        // read past the array.
        for (int at = pausedAt; at + window <= samples.Length; at += window) levels.Add(Level(at) / full);
        string seen = string.Join(" ", levels.Select(l => l.ToString("F2")));
        Assert.True(full > 0.2f, $"the music played ({full:F2})");
        // A sudden cut would leave hardly any window between the two levels. The 0.4 s fade spans
        // 20 windows, and a linear one would put about 14 of them in this range.
        Assert.True(levels.Count(l => l is > 0.15f and < 0.85f) >= 8, $"the music faded over several frames: {seen}");
        Assert.True(levels[^5..].All(l => l < 0.02f), $"and fell silent: {seen}");
        Assert.False(output.IsPlaying(1));
    }
}
