using static Velmoran.AssetGen.Audio.Synth;

namespace Velmoran.AssetGen.Audio;

/// <summary>
/// The themes: a menu theme and one per stage, each a 16-bar loop in a minor key built from a
/// chord progression (pad, bass, arpeggio), a melody that states a phrase, repeats it, answers it
/// and returns, and soft drums. Every note is written into the loop modulo its length, so tails
/// that run past the end sound at the start and the loop has no seam; the echo wraps the same way.
/// </summary>
public static class Music
{
    /// <summary>A chord: semitones above the key's root, and whether it is minor.</summary>
    public readonly record struct Chord(int Root, bool Minor);

    public sealed record Theme(
        string Name, float Bpm, int Key, Chord[] Progression, int Seed,
        Wave Lead, float LeadVibrato, bool Drums, float Echo, float ArpLevel, bool DrivingBass);

    public static readonly Theme[] Themes =
    [
        // Menu: A minor, slow, Am F C G, a gentle lead over pad and arpeggio.
        new("menu", 88, 57, [new(0, true), new(8, false), new(3, false), new(10, false)], 3, Wave.Triangle, 0.006f, false, 0.35f, 0.5f, false),
        // Stage 1, the caves: D minor, Dm C Bb A, a steady march with a cave's echo.
        new("stage1", 108, 50, [new(0, true), new(10, false), new(8, false), new(7, false)], 11, Wave.Pulse25, 0.004f, true, 0.4f, 0.35f, false),
        // Stage 2, the forest: E minor, Em D C D, a breathy lead and a lighter beat.
        new("stage2", 100, 52, [new(0, true), new(10, false), new(8, false), new(10, false)], 23, Wave.Sine, 0.01f, true, 0.25f, 0.55f, false),
        // Stage 3, the castle: C minor, Cm Ab Fm G, driving octave bass.
        new("stage3", 120, 48, [new(0, true), new(8, false), new(5, true), new(7, false)], 37, Wave.Square, 0.005f, true, 0.3f, 0.3f, true),
    ];

    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    public static void Build(Output output)
    {
        foreach (var theme in Themes) output.Write($"music/{theme.Name}.wav", Wav(Render(theme)));
    }

    public static float[] Render(Theme t)
    {
        const int bars = 16, beatsPerBar = 4;
        float beat = 60f / t.Bpm;
        int length = Samples(bars * beatsPerBar * beat);
        var loop = new float[length];

        void Put(float[] note, float gain, float at)
        {
            int o = Samples(at);
            for (int i = 0; i < note.Length; i++) loop[(o + i) % length] += note[i] * gain;
        }

        var melody = Melody(t);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = t.Progression[bar % t.Progression.Length];
            float barStart = bar * beatsPerBar * beat;
            int root = t.Key + chord.Root;
            int third = root + (chord.Minor ? 3 : 4), fifth = root + 7;

            // Pad: the chord held through the bar, detuned saws under a low-pass.
            foreach (int n in new[] { root, third, fifth })
            {
                var a = Tone(beatsPerBar * beat + 0.3f, Effects.Note(n) * 1.003f, Effects.Note(n) * 1.003f, Wave.Saw, 0.35f, 0.6f);
                var b = Tone(beatsPerBar * beat + 0.3f, Effects.Note(n) * 0.997f, Effects.Note(n) * 0.997f, Wave.Saw, 0.35f, 0.6f);
                Put(LowPass(LowPass(Mix((a, 1, 0), (b, 1, 0)), 700), 900), 0.05f, barStart);
            }

            // Bass: roots on the beats (eighths, with the octave, when driving).
            int steps = t.DrivingBass ? 8 : 4;
            for (int s = 0; s < steps; s++)
            {
                float step = beatsPerBar * beat / steps;
                int n = root - 12 + (t.DrivingBass && s % 2 == 1 ? 12 : 0);
                if (!t.DrivingBass && s == 3) n = fifth - 12;
                var note = Mix((Tone(step * 0.95f, Effects.Note(n), Effects.Note(n), Wave.Triangle, 0.005f, 1.2f), 1, 0),
                               (Tone(step * 0.6f, Effects.Note(n), Effects.Note(n), Wave.Square, 0.005f, 2.5f), 0.25f, 0));
                Put(LowPass(note, 600), 0.32f, barStart + s * step);
            }

            // Arpeggio: sixteenths up and down the chord, an octave above.
            int[] arp = [root + 12, third + 12, fifth + 12, root + 24, fifth + 12, third + 12, root + 12, fifth];
            for (int s = 0; s < 16; s++)
            {
                int n = arp[s % arp.Length];
                Put(LowPass(Tone(beat / 4 * 1.6f, Effects.Note(n), Effects.Note(n), Wave.Pulse25, 0.003f, 3), 2500), 0.045f * t.ArpLevel * (s % 4 == 0 ? 1.3f : 1), barStart + s * beat / 4);
            }

            // Drums: kick on one and three, a soft snare on two and four, hats on the eighths.
            if (t.Drums)
            {
                for (int b = 0; b < beatsPerBar; b++)
                {
                    float at = barStart + b * beat;
                    if (b % 2 == 0) Put(Tone(0.22f, 110, 42, Wave.Sine, 0.002f, 2.2f), 0.5f, at);
                    else Put(Mix((Noise(0.16f, 5000, 1800, bar * 8 + b, 0.001f, 3, highPass: 700), 1, 0), (Tone(0.08f, 200, 150, Wave.Triangle, 0.001f, 2), 0.5f, 0)), 0.16f, at);
                    Put(Noise(0.04f, 9000, 7000, 1000 + bar * 8 + b, 0.001f, 4, highPass: 5000), 0.06f, at);
                    Put(Noise(0.03f, 9000, 7000, 2000 + bar * 8 + b, 0.001f, 4, highPass: 5000), 0.035f, at + beat / 2);
                }
                if (bar % 4 == 3) Put(Tone(0.22f, 110, 42, Wave.Sine, 0.002f, 2.2f), 0.35f, barStart + 3.5f * beat);
            }
            else if (bar % 2 == 0) Put(Tone(0.4f, 80, 40, Wave.Sine, 0.01f, 2), 0.25f, barStart);
        }

        // Melody: eighth-note slots; a note holds until the next onset.
        float slot = beat / 2;
        for (int i = 0; i < melody.Count; i++)
        {
            var (at, n, len) = melody[i];
            var note = Mix((Tone(len * slot, Effects.Note(n), Effects.Note(n), t.Lead, 0.012f, 0.9f, t.LeadVibrato, 5.5f), 1, 0),
                           (Tone(len * slot, Effects.Note(n + 12), Effects.Note(n + 12), Wave.Sine, 0.012f, 1.5f), 0.15f, 0));
            Put(LowPass(note, t.Lead == Wave.Square ? 2200 : 3500), 0.16f, at * slot);
        }

        // A room: echoes that wrap round the loop, so the end feeds the start.
        int d = Samples(beat * 0.75f);
        var wet = new float[length];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < length; i++) wet[i] = loop[(i - d + length) % length] * t.Echo + wet[(i - d + length) % length] * t.Echo * 0.5f;
        for (int i = 0; i < length; i++) loop[i] += wet[i] * 0.6f;

        float peak = loop.Max(MathF.Abs);
        for (int i = 0; i < length; i++) loop[i] = MathF.Tanh(loop[i] / peak * 1.1f) * 0.85f;
        return loop;
    }

    /// <summary>
    /// A 16-bar tune as (slot, note, slots held): phrase A over bars 1-4, A again with a new ending,
    /// an answering phrase B, and A once more, closing on the key's root so the loop comes home.
    /// </summary>
    private static List<(int Slot, int Note, int Length)> Melody(Theme t)
    {
        string[] rhythms = ["10101110", "10001010", "11101000", "10100110", "10011010", "11001100"];
        var scale = Enumerable.Range(-1, 3).SelectMany(o => Minor.Select(s => t.Key + 12 + o * 12 + s)).Where(n => n >= t.Key + 7 && n <= t.Key + 26).ToArray();

        List<(int, int, int)> Phrase(int startBar, int seedOffset, bool resolve)
        {
            var r = new Random(t.Seed * 31 + seedOffset);
            var notes = new List<(int, int, int)>();
            int current = Array.IndexOf(scale, scale.OrderBy(n => Math.Abs(n - (t.Key + 12))).First());
            for (int b = 0; b < 4; b++)
            {
                var chord = t.Progression[(startBar + b) % t.Progression.Length];
                int root = t.Key + chord.Root;
                var tones = new[] { root, root + (chord.Minor ? 3 : 4), root + 7 }.Select(n => ((n - t.Key) % 12 + 12) % 12).ToHashSet();
                string rhythm = b == 3 ? "10000000" : rhythms[r.Next(rhythms.Length)];
                var onsets = Enumerable.Range(0, 8).Where(s => rhythm[s] == '1').ToList();
                for (int k = 0; k < onsets.Count; k++)
                {
                    int s = onsets[k], len = (k + 1 < onsets.Count ? onsets[k + 1] : 8) - s;
                    bool strong = s % 4 == 0;
                    if (strong || r.Next(3) == 0)
                    {
                        // Step to the nearest chord tone.
                        int best = current, bestDist = 99;
                        for (int j = 0; j < scale.Length; j++)
                        {
                            int pc = ((scale[j] - t.Key) % 12 + 12) % 12;
                            int dist = Math.Abs(j - current) + (j == current ? 1 : 0) + r.Next(2);
                            if (tones.Contains(pc) && dist < bestDist) { best = j; bestDist = dist; }
                        }
                        current = best;
                    }
                    else current = Math.Clamp(current + (r.Next(2) == 0 ? -1 : 1) * (r.Next(4) == 0 ? 2 : 1), 0, scale.Length - 1);
                    if (resolve && b == 3) current = Array.IndexOf(scale, scale.OrderBy(n => Math.Abs(n - (t.Key + 12))).First());
                    notes.Add(((startBar + b) * 8 + s, scale[current], len));
                }
            }
            return notes;
        }

        var melody = new List<(int, int, int)>();
        var a = Phrase(0, 1, false);
        melody.AddRange(a);
        melody.AddRange(a.Where(n => n.Item1 < 3 * 8).Select(n => (n.Item1 + 32, n.Item2, n.Item3)));
        melody.AddRange(Phrase(4, 2, false).Where(n => n.Item1 >= 7 * 8));
        melody.AddRange(Phrase(8, 3, false));
        melody.AddRange(a.Where(n => n.Item1 < 3 * 8).Select(n => (n.Item1 + 96, n.Item2, n.Item3)));
        melody.AddRange(Phrase(12, 4, true).Where(n => n.Item1 >= 15 * 8));
        return melody;
    }
}
