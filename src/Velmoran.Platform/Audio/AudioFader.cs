namespace Velmoran.Platform.Audio;

/// <summary>
/// Fades voices in and out on unscaled time, so music eases away when the game pauses or a scene
/// ends and eases back when it resumes or the next scene starts. A voice fading out to a stop
/// outlives the scene that started it: the engine owns the fader and steps it every frame,
/// whatever the time scale. A voice's loudness is its source's volume times a gain of 0 to 1
/// that the fader moves; voices it does not hold play at their volume as set.
/// </summary>
public sealed class AudioFader(Func<IAudioOutput> output)
{
    private enum End { None, Pause, Stop }

    private struct Fade
    {
        public int voice;
        public float volume;
        public float gain;
        /// <summary>Gain per second, signed; 0 once the fade has arrived.</summary>
        public float rate;
        public End end;
        /// <summary>Faded out and paused on the output; held at gain 0.</summary>
        public bool paused;
    }

    private readonly List<Fade> fades = new(8);

    /// <summary>Voices fading or held silent (paused after a fade-out).</summary>
    public int Count => fades.Count;

    /// <summary>Brings a voice just started up from silence to <paramref name="volume"/> over
    /// <paramref name="seconds"/>.</summary>
    public void FadeIn(int voice, float volume, float seconds)
    {
        int i = IndexOf(voice);
        var fade = i >= 0 ? fades[i] : new Fade { voice = voice };
        fade.gain = 0f;
        Rise(i, fade, volume, seconds);
    }

    /// <summary>Brings a voice this fader is taking down or holding paused back up to
    /// <paramref name="volume"/> from where it is now (a fade-out then neither pauses nor stops
    /// it). A voice it does not hold already plays and is left alone.</summary>
    public void Resume(int voice, float volume, float seconds)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var fade = fades[i];
        if (fade.paused) output().Resume(voice);
        fade.paused = false;
        Rise(i, fade, volume, seconds);
    }

    private void Rise(int index, Fade fade, float volume, float seconds)
    {
        fade.volume = volume;
        fade.rate = 1f / Math.Max(seconds, 1e-3f);
        fade.end = End.None;
        Put(index, fade);
        output().SetVolume(fade.voice, fade.volume * fade.gain);
    }

    /// <summary>Takes a voice down to silence over <paramref name="seconds"/>, then pauses it
    /// (held silent here until it is resumed) or stops it.</summary>
    public void FadeOut(int voice, float volume, float seconds, bool stop)
    {
        int i = IndexOf(voice);
        var fade = i >= 0 ? fades[i] : new Fade { voice = voice, gain = 1f, volume = volume };
        if (fade.paused)
        {
            // Already paused and silent: a stop ends it at once, a pause changes nothing.
            if (!stop) return;
            fades.RemoveAt(i);
            output().Stop(voice);
            return;
        }
        fade.rate = -1f / Math.Max(seconds, 1e-3f);
        fade.end = stop ? End.Stop : End.Pause;
        Put(i, fade);
    }

    /// <summary>A new volume for a voice: a fading one keeps its gain and heads for the new level.</summary>
    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i < 0)
        {
            output().SetVolume(voice, volume);
            return;
        }
        var fade = fades[i];
        fade.volume = volume;
        fades[i] = fade;
        output().SetVolume(voice, fade.volume * fade.gain);
    }

    /// <summary>Forgets a voice that was stopped outright.</summary>
    public void Forget(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) fades.RemoveAt(i);
    }

    /// <summary>Moves every fade on by <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        if (fades.Count == 0) return;
        var audio = output();
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var fade = fades[i];
            if (fade.rate == 0f) continue;
            fade.gain = Math.Clamp(fade.gain + fade.rate * unscaledDelta, 0f, 1f);
            audio.SetVolume(fade.voice, fade.volume * fade.gain);
            if (fade.rate > 0f && fade.gain >= 1f)
            {
                // Arrived: the voice plays on at its volume, no longer held here.
                fades.RemoveAt(i);
                continue;
            }
            if (fade.rate < 0f && fade.gain <= 0f)
            {
                if (fade.end == End.Stop)
                {
                    fades.RemoveAt(i);
                    audio.Stop(fade.voice);
                    continue;
                }
                audio.Pause(fade.voice);
                fade.rate = 0f;
                fade.paused = true;
            }
            fades[i] = fade;
        }
    }

    private void Put(int index, Fade fade)
    {
        if (index >= 0) fades[index] = fade;
        else fades.Add(fade);
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < fades.Count; i++)
            if (fades[i].voice == voice) return i;
        return -1;
    }
}
