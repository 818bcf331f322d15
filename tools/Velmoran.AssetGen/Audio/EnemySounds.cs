using static Velmoran.AssetGen.Audio.Synth;

namespace Velmoran.AssetGen.Audio;

/// <summary>
/// The bestiary's own sounds, beside the shared enemy strike, cast, hit, death and jump: a
/// skeleton's rattling collapse, a spider's hiss, a troll's ground slam, a ghoul's growl, the
/// chime of a freezing blade and the clang of a mace on fire or flesh.
/// </summary>
public static class EnemySounds
{
    private static readonly float[] Bone = [1, 2.7f, 5.1f], Iron = [1, 2.76f, 5.4f, 8.93f], Ice = [1, 2.32f, 4.25f, 6.63f];

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        // Bones knocking together as they fall, then a dry scatter on the ground.
        yield return ("enemy_bones", Mix(Enumerable.Range(0, 7)
            .Select(i => (Bell(0.09f, 520 + 140 * (i % 3), Bone, 0.6f, 5), 0.45f - i * 0.04f, i * 0.055f + (i % 2) * 0.02f))
            .Append((Noise(0.35f, 3500, 900, 81, 0.01f, 2.5f), 0.35f, 0.2f)).ToArray()));
        // A hiss: bright noise that swells and thins.
        yield return ("enemy_hiss", Mix((Noise(0.4f, 7000, 4000, 82, 0.08f, 1.2f, highPass: 2500), 0.8f, 0), (Tone(0.3f, 180, 120, Wave.Saw, 0.05f, 1.5f, 0.1f, 30), 0.08f, 0.05f)));
        // A club meeting stone: a deep thud, grit, and the cave answering.
        yield return ("enemy_slam", Echo(Drive(Mix((Tone(0.35f, 75, 38, Wave.Sine, 0.001f, 1.6f), 1f, 0), (Noise(0.3f, 1200, 150, 83, 0.001f, 2), 0.8f, 0)), 2.2f), 0.13f, 0.3f, 2));
        // A low, wavering growl.
        yield return ("enemy_growl", Mix((Tone(0.55f, 95, 75, Wave.Saw, 0.06f, 1.1f, 0.12f, 22), 0.35f, 0), (Noise(0.55f, 600, 300, 84, 0.06f, 1.2f), 0.35f, 0)));
        // Frost: a glassy chime over a crackle.
        yield return ("enemy_frost", Mix((Bell(0.45f, 1480, Ice, 0.6f, 2.5f), 0.35f, 0), (Bell(0.4f, 1975, Ice, 0.5f, 2.5f), 0.25f, 0.04f), (Noise(0.25f, 9000, 5000, 85, 0.002f, 2, highPass: 4000), 0.35f, 0)));
        // Iron on iron.
        yield return ("enemy_clang", Drive(Mix((Bell(0.5f, 620, Iron, 0.7f, 3), 0.8f, 0), (Noise(0.06f, 6000, 2000, 86), 0.6f, 0)), 1.4f));
    }

    public static void Build(Output output)
    {
        foreach (var (name, samples) in All()) output.Write($"sounds/{name}.wav", Wav(Finish(samples)));
    }
}
