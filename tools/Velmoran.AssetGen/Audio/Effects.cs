/*
 * Turns a table of named recipes into WAV files under "sounds/". Build enumerates All, which
 * synthesises each effect from Synth's generators, then passes its samples through Finish and Wav
 * before writing them. Most recipes are lists of layers given to Mix, each a tuple of samples,
 * level and start time in seconds. The private helpers build the sounds a single generator call
 * can't give, and some return a bare buffer while others return a ready layer tuple. Noise comes
 * from fixed integer seeds, so a seed is part of how an effect sounds.
 */
using static Velmoran.AssetGen.Audio.Synth;

namespace Velmoran.AssetGen.Audio;

/// <summary>
/// The sound effects. Each is short and built to be told apart from the others by its shape:
/// chirps for movement, noise sweeps for blades and fire, struck bodies for wood, stone and
/// metal, small bell chords for rewards and the interface.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Partial ratios given to Bell, as multiples of the struck frequency: Wood at 320 Hz puts its
    /// second partial at about 506 Hz. Chime stays nearly harmonic, so it suits notes, while the
    /// uneven spacing of the others sounds like a struck object.
    /// </summary>
    private static readonly float[] Wood = [1, 1.58f, 2.4f], Metal = [1, 2.76f, 5.4f, 8.93f], Glass = [1, 2.32f, 4.25f, 6.63f], Chime = [1, 2, 3, 4.2f];

    /// <summary>
    /// A lazy iterator: an effect is computed only when the enumeration reaches it, and enumerating
    /// again computes it all again. Names must stay unique because Build makes each one a file
    /// name.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        // Hero.
        yield return ("hero_jump", Mix((Tone(0.14f, 260, 720, Wave.Pulse25, 0.004f, 1.2f), 0.35f, 0), (Noise(0.08f, 2500, 800, 1), 0.25f, 0)));
        yield return ("hero_land", Mix((Noise(0.14f, 900, 200, 2, 0.001f, 2.5f), 0.9f, 0), (Tone(0.1f, 110, 55, Wave.Sine), 0.7f, 0)));
        // Two footfalls 0.26 s apart, with different seeds so they are not identical. The silent
        // layer adds nothing but length: it carries the mix on to 0.52 s, two whole strides, where
        // the second step alone would end at 0.33 s.
        yield return ("hero_run", Mix(Step(3, 0), Step(4, 0.26f), (Silence(0.52f), 0, 0)));
        yield return ("hero_swing_1", Whoosh(11, 1400, 3600, 0.2f));
        yield return ("hero_swing_2", Whoosh(12, 1100, 3000, 0.22f));
        yield return ("hero_swing_3", Whoosh(13, 1700, 4200, 0.18f));
        yield return ("hero_hit_enemy", Drive(Mix((Tone(0.2f, 150, 45, Wave.Sine, 0.001f, 2), 1f, 0), (Noise(0.12f, 5000, 600, 14, 0.001f, 3), 0.8f, 0), (Tone(0.05f, 900, 300, Wave.Square), 0.2f, 0)), 2.5f));
        yield return ("hero_hit_item", Mix((Bell(0.16f, 320, Wood, 0.6f, 4), 0.9f, 0), (Noise(0.05f, 3000, 1200, 15), 0.5f, 0)));
        yield return ("hero_heal", Echo(Arpeggio([72, 76, 79, 84], 0.07f, 0.35f, Chime, 0.35f), 0.11f, 0.3f, 2));
        yield return ("hero_gem", Echo(Mix((Bell(0.35f, Note(88), Glass, 0.5f), 0.6f, 0), (Bell(0.4f, Note(95), Glass, 0.4f), 0.5f, 0.06f), (Noise(0.3f, 9000, 6000, 16, 0.01f, 1.5f, highPass: 5000), 0.15f, 0)), 0.09f, 0.3f, 2));
        yield return ("hero_hurt", Drive(Mix((Tone(0.24f, 210, 95, Wave.Square, 0.003f, 1.2f, 0.05f, 30), 0.5f, 0), (Noise(0.1f, 2000, 400, 17), 0.5f, 0)), 1.8f));
        // Three falling notes, each starting 0.25 s after the last and so overlapping its 0.3 s
        // tail; the final one is longer and slides furthest, from note 50 to 45.
        yield return ("hero_die", Echo(Mix((Tone(0.3f, Note(57), Note(56), Wave.Triangle, 0.01f, 1), 0.6f, 0), (Tone(0.3f, Note(53), Note(52), Wave.Triangle, 0.01f, 1), 0.6f, 0.25f),
            (Tone(0.6f, Note(50), Note(45), Wave.Triangle, 0.01f, 1.2f), 0.7f, 0.5f)), 0.15f, 0.25f, 2));
        // Five rising gulps, one every 0.07 s: the first sweeps 300 to 700 Hz, the last (i = 4)
        // 660 to 1180 Hz, starting at 0.28 s.
        yield return ("potion_drink", Mix(Enumerable.Range(0, 5).Select(i => (Tone(0.07f, 300 + 90 * i, 700 + 120 * i, Wave.Sine, 0.005f, 2), 0.5f, i * 0.07f)).ToArray()));

        // Fire.
        yield return ("fire_cast", Mix((Noise(0.35f, 600, 5000, 21, 0.05f, 1.2f), 0.8f, 0), (Tone(0.3f, 180, 520, Wave.Saw, 0.03f, 1.5f), 0.15f, 0), Crackle(22, 0.3f, 0.05f)));
        yield return ("fire_splash", Drive(Mix((Noise(0.5f, 4000, 150, 23, 0.001f, 1.6f), 1f, 0), (Tone(0.35f, 120, 35, Wave.Sine, 0.001f, 1.5f), 0.8f, 0), Crackle(24, 0.4f, 0.1f)), 2f));
        yield return ("torch_ignite", Mix((Noise(0.55f, 300, 3500, 25, 0.08f, 1.4f), 0.8f, 0), (Tone(0.25f, 90, 60, Wave.Sine, 0.04f, 1), 0.5f, 0), Crackle(26, 0.6f, 0.15f)));

        // Items and pickups.
        yield return ("coin", Mix((Tone(0.07f, Note(83), Note(83), Wave.Square, 0.002f, 1), 0.3f, 0), (Tone(0.2f, Note(88), Note(88), Wave.Square, 0.002f, 2), 0.3f, 0.06f)));
        // The creak lasts 0.35 s and the first bell enters at 0.3 s, so the reward chord begins
        // just before the lid falls quiet.
        yield return ("chest_open", Mix((Tone(0.35f, 140, 210, Wave.Saw, 0.02f, 0.5f, 0.08f, 18), 0.15f, 0), (Noise(0.3f, 700, 500, 31, 0.03f, 1), 0.3f, 0),
            (Bell(0.5f, Note(79), Chime, 0.35f), 0.4f, 0.3f), (Bell(0.6f, Note(84), Chime, 0.35f), 0.4f, 0.4f)));
        yield return ("crate_break", Drive(Mix((Noise(0.3f, 4000, 500, 32, 0.001f, 2), 0.8f, 0), (Bell(0.15f, 240, Wood, 0.6f, 4), 0.7f, 0), (Bell(0.12f, 330, Wood, 0.6f, 4), 0.5f, 0.07f), (Bell(0.1f, 410, Wood, 0.6f, 4), 0.4f, 0.13f)), 1.5f));
        yield return ("jar_break", Mix((Bell(0.25f, 1300, Glass, 0.7f, 4), 0.5f, 0), (Bell(0.2f, 1750, Glass, 0.6f, 4), 0.4f, 0.03f), (Noise(0.2f, 8000, 2500, 33, 0.001f, 3, highPass: 1500), 0.7f, 0)));
        yield return ("barrel_break", Drive(Mix((Noise(0.35f, 2500, 300, 34, 0.001f, 1.8f), 0.8f, 0), (Bell(0.2f, 170, Wood, 0.6f, 3), 0.8f, 0), (Bell(0.16f, 230, Wood, 0.6f, 4), 0.6f, 0.09f), (Bell(0.3f, 420, Metal, 0.3f, 3), 0.25f, 0.05f)), 1.5f));
        yield return ("stone_break", Drive(Mix((Noise(0.45f, 1800, 160, 35, 0.001f, 1.6f), 0.9f, 0), (Tone(0.2f, 95, 50, Wave.Sine, 0.001f, 1.8f), 0.7f, 0), (Noise(0.12f, 5000, 1500, 36, 0.001f, 3), 0.4f, 0.06f)), 1.7f));
        yield return ("potion_pickup", Mix((Bell(0.18f, Note(84), Glass, 0.5f, 3), 0.45f, 0), (Bell(0.22f, Note(91), Glass, 0.45f, 3), 0.35f, 0.05f), (Tone(0.1f, 500, 900, Wave.Sine, 0.004f, 2), 0.2f, 0.02f)));

        // Interface.
        yield return ("ui_click", Mix((Tone(0.04f, 1800, 1200, Wave.Square, 0.001f, 3), 0.25f, 0), (Noise(0.02f, 6000, 3000, 41), 0.3f, 0)));
        yield return ("ui_unlock", Echo(Mix((Arpeggio([67, 71, 74, 79], 0.08f, 0.3f, Chime, 0.4f), 1f, 0), (Noise(0.5f, 10000, 7000, 42, 0.2f, 1.5f, highPass: 6000), 0.12f, 0.2f)), 0.12f, 0.3f, 2));
        yield return ("ui_sign", Mix((Rustle(43, 0.3f), 0.6f, 0), (Bell(0.5f, Note(64), Chime, 0.3f, 2), 0.25f, 0.12f)));
        // The bells alternate between notes 86 and 91 as i % 2 flips, at 0, 0.06, 0.12 and 0.18 s.
        yield return ("ui_shop_buy", Mix(Enumerable.Range(0, 4).Select(i => (Bell(0.2f, Note(86 + (i % 2) * 5), Metal, 0.4f, 3), 0.35f, i * 0.06f)).Append((Noise(0.25f, 9000, 5000, 44, 0.002f, 2, highPass: 4000), 0.15f, 0f)).ToArray()));
        yield return ("ui_denied", Mix((Tone(0.12f, 160, 150, Wave.Square, 0.002f, 0.8f), 0.25f, 0), (Tone(0.16f, 120, 110, Wave.Square, 0.002f, 1), 0.25f, 0.12f)));

        // Enemies.
        yield return ("enemy_attack", Mix((Tone(0.22f, 140, 90, Wave.Saw, 0.01f, 1.2f, 0.08f, 25), 0.35f, 0), (Whoosh(51, 700, 1800, 0.2f), 1f, 0.05f)));
        yield return ("enemy_hit", Drive(Mix((Tone(0.16f, 110, 50, Wave.Sine, 0.001f, 2), 1f, 0), (Noise(0.1f, 1500, 300, 52, 0.001f, 2), 0.7f, 0)), 2f));
        yield return ("enemy_die", Mix((Tone(0.45f, 220, 50, Wave.Saw, 0.01f, 1.3f, 0.06f, 14), 0.3f, 0), (Noise(0.45f, 2500, 200, 53, 0.1f, 1.4f), 0.6f, 0.15f)));
        yield return ("enemy_jump", Tone(0.2f, 140, 380, Wave.Triangle, 0.005f, 1.5f));
        yield return ("enemy_cast", Echo(Tone(0.45f, 200, 800, Wave.Saw, 0.1f, 0.8f, 0.04f, 9), 0.1f, 0.35f, 2));

        // Traps.
        yield return ("trap_button", Mix((Bell(0.12f, 180, Wood, 0.4f, 4), 1f, 0), (Noise(0.04f, 3000, 1500, 61), 0.4f, 0)));
        // The ratchet's buffer runs from 0.08 to 0.26 s, which bridges the first clank and the
        // second at 0.25 s.
        yield return ("trap_lever", Mix((Bell(0.14f, 150, Metal, 0.3f, 4), 0.8f, 0), Ratchet(62, 0.08f), (Bell(0.2f, 120, Metal, 0.3f, 4), 0.8f, 0.25f)));
        yield return ("trap_spikes", Mix((Noise(0.25f, 9000, 4000, 63, 0.001f, 2, highPass: 2500), 0.6f, 0), (Bell(0.3f, 1900, Metal, 0.5f, 3), 0.3f, 0)));
        yield return ("trap_dart", Mix((Tone(0.12f, 2400, 1200, Wave.Sine, 0.002f, 1.5f), 0.3f, 0), (Noise(0.1f, 5000, 2000, 64, 0.001f, 2, highPass: 1500), 0.5f, 0)));
        // The last argument is a lead-in inside the buffer itself, so this effect has 0.15 s of
        // silence and then the 0.5 s swing.
        yield return ("trap_axe", Whoosh(65, 400, 1100, 0.5f, 0.15f));
        yield return ("trap_saw", Mix((Tone(0.6f, 95, 95, Wave.Saw, 0.03f, 0.3f, 0.02f, 40), 0.35f, 0), (Noise(0.6f, 6000, 6000, 66, 0.03f, 0.3f, highPass: 2000), 0.3f, 0)));
        yield return ("rock_fall", Drive(Mix((Noise(0.6f, 500, 90, 67, 0.001f, 1.4f), 1f, 0), (Bell(0.2f, 90, Wood, 0.5f, 3), 0.8f, 0), (Noise(0.15f, 4000, 800, 68), 0.5f, 0.02f)), 1.8f));
        yield return ("quake", Rumble(69, 1.6f));
        yield return ("fake_ground", Mix((Noise(0.5f, 1500, 200, 70, 0.02f, 1.2f), 0.8f, 0), Crackle(71, 0.45f, 0), (Tone(0.3f, 80, 45, Wave.Sine, 0.01f, 1.5f), 0.5f, 0.05f)));
        yield return ("acid_drop", Mix((Tone(0.12f, 500, 1400, Wave.Sine, 0.002f, 2), 0.4f, 0), (Noise(0.12f, 3000, 900, 72, 0.005f, 2), 0.3f, 0.05f)));
    }

    public static void Build(Output output)
    {
        foreach (var (name, samples) in All()) output.Write($"sounds/{name}.wav", Wav(Finish(samples)));
    }

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static (float[], float, float) Step(int seed, float at) =>
        (Mix((Noise(0.07f, 1800, 400, seed, 0.001f, 3), 0.9f, 0), (Tone(0.05f, 130, 70, Wave.Sine, 0.001f, 2), 0.5f, 0)), 0.8f, at);

    /// <summary>
    /// The result is seconds + at long, with the first at seconds left at zero.
    /// </summary>
    private static float[] Whoosh(int seed, float lowCut, float highCut, float seconds, float at = 0)
    {
        // Band of noise swept up then down: the air parted by a blade.
        var rng = new Random(seed);
        var b = new float[Samples(seconds + at)];
        float s1 = 0, s2 = 0;
        for (int i = Samples(at); i < b.Length; i++)
        {
            // Time counts from the end of the lead-in, so u runs from 0 to 1 over the swing
            // whatever the delay.
            float t = (i - Samples(at)) / (float)Rate, u = t / seconds;
            // The factor 1.3 puts the peak early: highCut is reached at u = 0.38 and lowCut again
            // at u = 0.77, where Min holds it. For hero_swing_1 that is 3600 Hz at about 0.08 s
            // and 1400 Hz from about 0.15 s.
            float cutoff = lowCut + (highCut - lowCut) * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.3f));
            // One-pole low-pass coefficient for this cutoff. The exponential keeps it between 0
            // and 1, so the filter can't run away at high cutoffs.
            float a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
            float n = (float)(rng.NextDouble() * 2 - 1);
            s1 += a * (n - s1);
            // s2 follows s1 at half the rate, so s1 - s2 below drops the lowest frequencies and
            // leaves a band. Both must carry over from sample to sample.
            s2 += a * 0.5f * (s1 - s2);
            // The squared sine is zero at both ends of the swing, so it starts and stops without a
            // click.
            b[i] = (s1 - s2) * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u) * 3;
        }
        return b;
    }

    /// <summary>
    /// Scatters short noise pops at random places and returns them as a layer at level 0.5.
    /// </summary>
    private static (float[], float, float) Crackle(int seed, float seconds, float at)
    {
        var rng = new Random(seed);
        var b = new float[Samples(seconds)];
        // Forty pops per second of sound: 0.3 s gives 12.
        for (int k = 0; k < (int)(seconds * 40); k++)
        {
            // The margin of 60 keeps the whole 40-sample pop inside the buffer. A buffer shorter
            // than 60 samples would make Next throw.
            int at0 = rng.Next(b.Length - 60);
            // Later pops are quieter: one halfway through reaches at most half level, so the
            // crackle dies away.
            float amp = (float)rng.NextDouble() * (1 - at0 / (float)b.Length);
            // Pops are added, not assigned, because they may overlap. The order of random draws
            // matters too: changing it changes the sound for every seed.
            for (int i = 0; i < 40; i++) b[at0 + i] += amp * (float)(rng.NextDouble() * 2 - 1) * (1 - i / 40f);
        }
        return (b, 0.5f, at);
    }

    /// <summary>
    /// Six clicks 28 ms apart, the last starting at 0.14 s of the 0.18 s buffer, low-passed
    /// together at the end to dull them.
    /// </summary>
    private static (float[], float, float) Ratchet(int seed, float at)
    {
        var rng = new Random(seed);
        var b = new float[Samples(0.18f)];
        for (int k = 0; k < 6; k++)
        {
            int o = Samples(k * 0.028f);
            for (int i = 0; i < 120 && o + i < b.Length; i++) b[o + i] += (float)(rng.NextDouble() * 2 - 1) * (1 - i / 120f);
        }
        return (LowPass(b, 3000), 0.6f, at);
    }

    private static float[] Rustle(int seed, float seconds)
    {
        var n = Noise(seconds, 5000, 3000, seed, 0.01f, 1, highPass: 1500);
        // Swells the noise between silence and full level 23 times a second, about seven times in
        // the 0.3 s of ui_sign, so it flutters instead of hissing evenly.
        for (int i = 0; i < n.Length; i++) n[i] *= 0.5f + 0.5f * MathF.Sin(i / (float)Rate * MathF.Tau * 23);
        return n;
    }

    private static float[] Rumble(int seed, float seconds)
    {
        var low = Noise(seconds, 120, 80, seed, 0.25f, 1.2f);
        var b = new float[low.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The noise was already shaped by Noise, so Envelope is applied only to the 42 Hz hum,
            // with the same 0.25 and 1.2; change both pairs together. The 3.3 Hz wobble moves the
            // noise level between 0.5 and 1.5 times.
            b[i] = low[i] * (1 + 0.5f * MathF.Sin(MathF.Tau * 3.3f * t)) + 0.3f * MathF.Sin(MathF.Tau * 42 * t) * Envelope(t, seconds, 0.25f, 1.2f);
        }
        return Drive(b, 1.5f);
    }

    /// <summary>
    /// Note i starts at i * gap and rings for length, so notes overlap when length exceeds gap. The
    /// four of hero_heal end at 3 * 0.07 + 0.35 = 0.56 s, before the echo.
    /// </summary>
    private static float[] Arpeggio(int[] notes, float gap, float length, float[] partials, float brightness) =>
        Mix(notes.Select((n, i) => (Bell(length, Note(n), partials, brightness), 0.5f, i * gap)).ToArray());
}
