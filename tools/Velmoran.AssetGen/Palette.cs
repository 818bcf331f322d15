namespace Velmoran.AssetGen;

/// <summary>
/// The game's one palette: 32 colours. Cold stone and night blues for the dark, warm browns and
/// a fire ramp for torchlight, moss greens for the forest, plums for the castle, and a few accents.
/// Index 0 is transparent; art is drawn in indices so it can only ever use these colours.
/// </summary>
public static class P
{
    public const byte Clear = 0;
    public const byte Ink = 1, Night = 2, Stone0 = 3, Stone1 = 4, Stone2 = 5, Stone3 = 6, Stone4 = 7, Frost = 8;
    public const byte Brown0 = 9, Brown1 = 10, Brown2 = 11, Brown3 = 12, Skin = 13;
    public const byte Ember = 14, Red = 15, Orange = 16, Amber = 17, Yellow = 18, White = 19;
    public const byte Moss0 = 20, Moss1 = 21, Moss2 = 22, Moss3 = 23, Leaf = 24;
    public const byte Navy = 25, Blue = 26, Sky = 27, Ice = 28;
    public const byte Plum0 = 29, Plum1 = 30, Plum2 = 31, Rose = 32;

    public static readonly uint[] Rgb =
    [
        0x00000000,
        0x0a0912, 0x16131f, 0x231f2f, 0x332e42, 0x4a4560, 0x6b6883, 0x9a9bb2, 0xd4dcec,
        0x2e1a16, 0x523024, 0x7f4c30, 0xb07848, 0xe8b48a,
        0x6e1a14, 0xb8321c, 0xec6a26, 0xffaa3c, 0xffe07a, 0xfff6e0,
        0x12241d, 0x1d3b2a, 0x2e5c38, 0x4f8a45, 0x93c45a,
        0x16284a, 0x2b5793, 0x4b9ad6, 0xa6e4f2,
        0x2a1636, 0x4b2a5e, 0x7e4c8e, 0xd84a5e,
    ];

    public static int Count => Rgb.Length - 1;

    /// <summary>The packed RGBA value of an index (index 0 is fully transparent).</summary>
    public static uint Rgba(byte index) => index == 0 ? 0u : Rgb[index] << 8 | 0xFF;

    /// <summary>Ramps from dark to light; shading steps along them.</summary>
    public static readonly byte[] StoneRamp = [Ink, Night, Stone0, Stone1, Stone2, Stone3, Stone4, Frost];
    public static readonly byte[] FireRamp = [Ember, Red, Orange, Amber, Yellow, White];
    public static readonly byte[] MossRamp = [Ink, Moss0, Moss1, Moss2, Moss3, Leaf];
    public static readonly byte[] BrownRamp = [Ink, Brown0, Brown1, Brown2, Brown3, Skin];
    public static readonly byte[] PlumRamp = [Ink, Plum0, Plum1, Plum2, Rose];
    public static readonly byte[] BlueRamp = [Ink, Navy, Blue, Sky, Ice, White];

    /// <summary>One step darker along the colour's own ramp (ink stays ink).</summary>
    public static byte Darker(byte c) => Step(c, -1);
    public static byte Lighter(byte c) => Step(c, +1);

    private static byte Step(byte c, int by)
    {
        foreach (var ramp in new[] { StoneRamp, FireRamp, MossRamp, BrownRamp, PlumRamp, BlueRamp })
        {
            int i = Array.IndexOf(ramp, c);
            if (i > 0 || (i == 0 && by > 0)) return ramp[Math.Clamp(i + by, 0, ramp.Length - 1)];
        }
        return c;
    }
}
