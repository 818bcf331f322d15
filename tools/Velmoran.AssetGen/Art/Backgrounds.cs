/*
 * Paints nine indexed-colour pictures and writes each one out as its own sheet. Each painter
 * starts from a new Pixmap and lays shapes from back to front, so a later call covers an earlier
 * one and reordering calls changes what shows. Far layers begin with a Gradient over the full
 * height, while mid and near layers leave part of the picture unpainted. Outlines come from Ridge
 * through FillBelow and FillAbove. Random choices use fixed seeds, so adding or moving a draw
 * changes whatever is drawn after it from the same generator.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// Parallax layers, three per stage (far, mid, near), 512×288 and seamless left to right so they
/// can scroll and wrap. Stage 1 is cold grey-blue cave, stage 2 a green moonlit forest, stage 3
/// a plum castle under a red moon: each stage is told apart by its hue before any detail.
/// Written as single-frame atlases "backgrounds/stage&lt;n&gt;_&lt;layer&gt;".
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// The seam relies on this width: brick, pillar and battlement spacings (16, 64, 32) divide 512
    /// evenly. Many rows and centres in the painters are plain numbers, so they do not follow a
    /// change to either constant.
    /// </summary>
    public const int W = 512, H = 288;

    public static void Build(Output output)
    {
        Write(output, "stage1_far", CaveFar());
        Write(output, "stage1_mid", CaveMid());
        Write(output, "stage1_near", CaveNear());
        Write(output, "stage2_far", ForestFar());
        Write(output, "stage2_mid", ForestMid());
        Write(output, "stage2_near", ForestNear());
        Write(output, "stage3_far", CastleFar());
        Write(output, "stage3_mid", CastleMid());
        Write(output, "stage3_near", CastleNear());
    }

    private static void Write(Output output, string name, Pixmap art)
    {
        // The name serves as both the sheet's file name and its single frame's name, so renaming a
        // layer changes both.
        var sheet = new Sheet("backgrounds/" + name);
        sheet.Frame(name, art, W / 2f, 0);
        sheet.Write(output);
    }

    /// <summary>
    /// Dither thresholds: each of 0 to 15 occurs once, so a blend can be split into sixteenths. The
    /// 4-pixel tile divides W, which keeps the pattern unbroken across the seam.
    /// </summary>
    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// <summary>Fills rows y0..y1 with a dithered blend through the given colours, top to bottom.</summary>
    private static void Gradient(Pixmap pm, int y0, int y1, params byte[] colours)
    {
        for (int y = y0; y < y1; y++)
        {
            // Runs from 0 at y0 to just short of colours.Length - 1, as y1 itself is not painted.
            // The whole part picks a pair of colours and the fraction says how far the blend has
            // gone between them.
            float t = (y - y0) / (float)(y1 - y0) * (colours.Length - 1);
            int i = Math.Min((int)t, colours.Length - 2);
            float f = t - i;
            // In CaveFar, row 48 gives t = 0.5, so 8 is compared with the thresholds 0, 8, 2, 10:
            // the even columns take Night and the odd ones stay Ink.
            for (int x = 0; x < W; x++) pm[x, y] = f * 16 > Bayer[y & 3, x & 3] ? colours[i + 1] : colours[i];
        }
    }

    /// <summary>A height profile that repeats exactly every <see cref="W"/> pixels.</summary>
    private static Func<int, float> Ridge(int seed, float amplitude, params int[] waves)
    {
        var rng = new Random(seed);
        // ToArray draws the phases once; a lazy query would pull new random numbers on each read
        // and the profile would not hold still.
        var phases = waves.Select(_ => (float)(rng.NextDouble() * MathF.Tau)).ToArray();
        return x =>
        {
            float v = 0;
            // Whole-number wave counts make the sum meet itself at W. Each further wave weighs
            // less (1, 1/2, 1/3), so three waves stay within about 1.83 times the amplitude: 18
            // gives at most 33 rows either way.
            for (int k = 0; k < waves.Length; k++) v += MathF.Sin(MathF.Tau * waves[k] * x / W + phases[k]) / (k + 1);
            return v * amplitude;
        };
    }

    /// <summary>
    /// Rows count downwards, so this fills from the profile to the bottom edge, the profile's own
    /// row included. The rim recolours that top row, and is skipped where the profile leaves the
    /// picture.
    /// </summary>
    private static void FillBelow(Pixmap pm, Func<int, float> top, byte c, byte? rim = null)
    {
        for (int x = 0; x < W; x++)
        {
            int t = (int)top(x);
            for (int y = Math.Max(0, t); y < H; y++) pm[x, y] = c;
            if (rim is byte r && t >= 0 && t < H) pm[x, t] = r;
        }
    }

    /// <summary>
    /// Mirror of FillBelow, but the profile's row is left out: the last filled row, and so the rim,
    /// is b - 1.
    /// </summary>
    private static void FillAbove(Pixmap pm, Func<int, float> bottom, byte c, byte? rim = null)
    {
        for (int x = 0; x < W; x++)
        {
            int b = (int)bottom(x);
            for (int y = 0; y < Math.Min(H, b); y++) pm[x, y] = c;
            if (rim is byte r && b > 0 && b <= H) pm[x, b - 1] = r;
        }
    }

    private static void Stars(Pixmap pm, int seed, int count, int maxY, byte dim, byte bright)
    {
        var rng = new Random(seed);
        // The draws run x, y, then brightness; about one star in four is bright, and maxY itself
        // is never reached.
        for (int k = 0; k < count; k++) pm[rng.Next(W), rng.Next(maxY)] = rng.Next(4) == 0 ? bright : dim;
    }

    private static void Spike(Pixmap pm, float x, float baseY, float w, float len, byte c, byte rim)
    {
        // Stalactite (len > 0 hangs down) or stalagmite (len < 0 rises).
        pm.Polygon(c, (x - w, baseY), (x + w, baseY), (x, baseY + len));
        // The rim follows the left edge from base to tip. Since the tip is baseY + len, the sign
        // of len serves both directions.
        pm.Line((int)(x - w + 1), (int)baseY, (int)x, (int)(baseY + len), rim);
    }

    // ---- stage 1: the caves ----------------------------------------------------------------

    private static Pixmap CaveFar()
    {
        var pm = new Pixmap(W, H);
        Gradient(pm, 0, H, P.Ink, P.Night, P.Stone0, P.Night);
        var back = Ridge(1, 18, 2, 5, 11);
        FillBelow(pm, x => 190 + back(x), P.Stone0);
        // Ridge is rebuilt for each column here, which works only because the fixed seed gives the
        // same phases every time; an unseeded generator would break the roof into noise.
        FillAbove(pm, x => 60 + Ridge(2, 16, 3, 7, 13)(x), P.Ink);
        // Far pillars joining roof and floor.
        foreach (int cx in new[] { 70, 230, 400 })
            for (int y = 40; y < H; y++)
            {
                // Half-width is about 10 at row 40, swells to 16 at row 150 and narrows to under 8
                // at the bottom.
                float w = 10 + 6 * MathF.Cos((y - 150) / 70f);
                for (int x = (int)(cx - w); x < cx + w; x++) pm[(x + W) % W, y] = x < cx - w + 2 ? P.Stone1 : P.Stone0;
            }
        var rng = new Random(3);
        for (int k = 0; k < 24; k++) { int x = rng.Next(W), y = rng.Next(200, 270); pm[x, y] = P.Blue; if (k % 3 == 0) pm[x, y - 1] = P.Sky; }
        return pm;
    }

    private static Pixmap CaveMid()
    {
        var pm = new Pixmap(W, H);
        var roof = Ridge(4, 12, 3, 8, 17);
        FillAbove(pm, x => 34 + roof(x), P.Stone0, P.Stone1);
        var floor = Ridge(5, 14, 2, 6, 15);
        FillBelow(pm, x => 236 + floor(x), P.Stone0, P.Stone1);
        var rng = new Random(6);
        for (int k = 0; k < 22; k++)
        {
            float x = k * W / 22f + rng.Next(8);
            // The base sits 4 rows above the roof line sampled at x, so the spike grows out of the
            // rock instead of hanging from its edge. The floor spikes likewise start 4 rows down.
            Spike(pm, x, 30 + roof((int)x), 4 + rng.Next(6), 18 + rng.Next(46), P.Stone0, P.Stone1);
            if (k % 2 == 0) Spike(pm, x + 10, 240 + floor((int)x), 3 + rng.Next(5), -(12 + rng.Next(30)), P.Stone0, P.Stone1);
        }
        return pm;
    }

    private static Pixmap CaveNear()
    {
        var pm = new Pixmap(W, H);
        var rng = new Random(7);
        // Heavy dark columns framing the view, roots hanging between them.
        foreach (int cx in new[] { 40, 300 })
        {
            for (int y = 0; y < H; y++)
            {
                // Using cx as the phase makes the two columns bulge at different heights; the
                // half-width stays between 14 and 30.
                float w = 22 + 8 * MathF.Sin(y / 23f + cx);
                for (int x = (int)(cx - w); x < cx + w; x++) pm[(x + W) % W, y] = x > cx + w - 3 ? P.Stone0 : P.Night;
            }
        }
        for (int r = 0; r < 30; r++)
        {
            float x = rng.Next(W);
            int len = rng.Next(20, 90);
            // A root drifts at most 0.4 pixels a row, under 36 over its longest run, so adding W
            // once is enough to keep the wrapped column from going negative.
            for (int y = 0; y < len; y++) { pm[((int)x + W) % W, y] = P.Ink; x += (float)(rng.NextDouble() - 0.5) * 0.8f; }
        }
        FillBelow(pm, x => 266 + Ridge(8, 8, 4, 9)(x), P.Ink, P.Night);
        return pm;
    }

    // ---- stage 2: the forest ---------------------------------------------------------------

    private static Pixmap ForestFar()
    {
        var pm = new Pixmap(W, H);
        Gradient(pm, 0, H, P.Navy, P.Moss0, P.Moss1);
        Stars(pm, 9, 90, 140, P.Sky, P.Ice);
        pm.Disc(380, 60, 22, P.Frost);
        // Covers the upper right of the disc before it, so it has to come second. The hills
        // follow, hiding any stars below their ridge.
        pm.Disc(388, 55, 20, P.Navy);   // a crescent moon
        pm.Disc(372, 68, 3, P.Ice);
        FillBelow(pm, x => 170 + Ridge(10, 22, 1, 3, 7)(x), P.Moss0);
        FillBelow(pm, x => 205 + Ridge(11, 14, 2, 5, 9)(x), P.Moss1, P.Moss2);
        return pm;
    }

    private static void Pine(Pixmap pm, float x, float groundY, float h, byte c, byte rim)
    {
        for (int tier = 0; tier < 5; tier++)
        {
            // With h = 84 the tiers start 84, 70, 56, 42 and 28 above the ground and widen from 6
            // to 30 either side. Each is 16.8 tall against a step of 14, so they overlap without
            // gaps.
            float top = groundY - h + tier * h / 6, w = 6 + tier * h / 14;
            pm.Polygon(c, (x - w, top + h / 5), (x + w, top + h / 5), (x, top));
            pm.HLine((int)(x - w * 0.6f), (int)(x - 1), (int)(top + h / 5) - 1, rim);
        }
        // Starts inside the lowest tier and runs about 2 rows past groundY, so ground painted
        // afterwards hides its foot.
        pm.Rect((int)x - 2, (int)(groundY - h / 6), 4, (int)(h / 6) + 2, c);
    }

    private static Pixmap ForestMid()
    {
        var pm = new Pixmap(W, H);
        var ground = Ridge(12, 10, 2, 7);
        var rng = new Random(13);
        for (int k = 0; k < 26; k++)
        {
            float x = k * W / 26f + rng.Next(10);
            float h = 80 + rng.Next(80);
            float g = 250 + ground((int)x);
            Pine(pm, x, g, h, P.Moss1, P.Moss2);
            // A pine near one edge is repeated a full width away, so the part cut off there shows
            // at the other edge. Both copies need the same h and g to join up.
            if (x < 40) Pine(pm, x + W, g, h, P.Moss1, P.Moss2);
            if (x > W - 40) Pine(pm, x - W, g, h, P.Moss1, P.Moss2);
        }
        FillBelow(pm, x => 250 + ground(x), P.Moss1, P.Moss2);
        for (int k = 0; k < 30; k++) { int x = rng.Next(W), y = rng.Next(120, 240); pm[x, y] = k % 2 == 0 ? P.Amber : P.Leaf; }
        return pm;
    }

    private static Pixmap ForestNear()
    {
        var pm = new Pixmap(W, H);
        var rng = new Random(14);
        foreach (int cx in new[] { 60, 250, 430 })
        {
            float w = 16 + rng.Next(10);
            for (int y = 0; y < H; y++)
                for (int x = (int)(cx - w); x < cx + w; x++)
                    pm[(x + W) % W, y] = x < cx - w + 3 ? P.Moss1 : ((x * 7 + y / 40) % 9 == 0 ? P.Moss0 : P.Ink);
        }
        // A canopy of leaf clumps along the top, grass along the bottom.
        for (int k = 0; k < 60; k++)
        {
            float x = rng.Next(W), y = rng.Next(0, 40);
            pm.Disc(x, y, 8 + rng.Next(10), k % 3 == 0 ? P.Moss1 : P.Moss0);
        }
        FillBelow(pm, x => 270 + Ridge(15, 6, 3, 11)(x), P.Ink, P.Moss1);
        for (int x = 0; x < W; x += 3) pm.Line(x, 271, x + rng.Next(-2, 3), 262 - rng.Next(8), P.Moss0);
        return pm;
    }

    // ---- stage 3: the castle ---------------------------------------------------------------

    private static Pixmap CastleFar()
    {
        var pm = new Pixmap(W, H);
        Gradient(pm, 0, H, P.Ink, P.Plum0, P.Plum1, P.Plum0);
        Stars(pm, 16, 70, 120, P.Plum2, P.Frost);
        pm.Disc(120, 70, 28, P.Red);
        pm.Disc(120, 70, 24, P.Rose);
        pm.Disc(112, 62, 5, P.Red);
        // Distant towers with a few lit windows.
        var rng = new Random(17);
        for (int k = 0; k < 9; k++)
        {
            // The last tower starts by column 474 and is at most 35 wide, so no tower's body
            // crosses the right edge.
            int x = k * W / 9 + rng.Next(20), w = 18 + rng.Next(18), top = 120 + rng.Next(60);
            pm.Rect(x, top, w, H - top, P.Night);
            pm.Polygon(P.Night, (x - 3, top), (x + w + 3, top), (x + w / 2f, top - 22 - rng.Next(20)));
            // Windows keep 4 pixels from either wall. The Max matters only if towers become
            // narrower than 9; the ground painted next covers windows that fall too low.
            for (int wi = 0; wi < 3; wi++) { int wx = x + 4 + rng.Next(Math.Max(1, w - 8)), wy = top + 12 + rng.Next(60); pm[wx, wy] = P.Amber; pm[wx, wy + 1] = P.Orange; }
        }
        FillBelow(pm, x => 240 + Ridge(18, 6, 2, 5)(x), P.Ink);
        return pm;
    }

    private static Pixmap CastleMid()
    {
        var pm = new Pixmap(W, H);
        // A colonnade: pillars every 64 px with round arches, a wall behind the arches' tops.
        pm.Rect(0, 0, W, 60, P.Plum0);
        // Brick joints are 16 apart and shift by 8 on every other course.
        for (int y = 0; y < 60; y += 8)
            for (int x = 0; x < W; x++) if (y % 16 == 0 ? x % 16 == 0 : x % 16 == 8) pm.VLine(x, y, y + 7, P.Ink);
        for (int y = 0; y < 60; y += 8) pm.HLine(0, W - 1, y, P.Ink);
        for (int cx = 0; cx < W; cx += 64)
        {
            pm.Rect(cx - 8, 40, 16, H - 40, P.Plum1);
            pm.VLine(cx - 8, 40, H - 1, P.Plum2);
            pm.VLine(cx + 7, 40, H - 1, P.Plum0);
            for (int x = cx + 8; x < cx + 56; x++)
            {
                float dx = (x - (cx + 32)) / 24f;
                // A half circle across the 48-pixel bay: at its middle archTop is 60 and the fill
                // ends at row 79, while beside the pillar it is 84 and ends at row 103. The inner
                // Max keeps rounding from giving a negative root.
                int archTop = 60 + (int)(24 * (1 - MathF.Sqrt(MathF.Max(0, 1 - dx * dx))));
                for (int y = 40; y < archTop + 20; y++) pm[x % W, y] = y == archTop + 19 ? P.Plum2 : P.Plum1;
            }
            // A banner on every other pillar.
            if (cx % 128 == 0)
            {
                pm.Polygon(P.Red, (cx - 6, 90), (cx + 6, 90), (cx + 6, 140), (cx, 132), (cx - 6, 140));
                pm.VLine(cx - 6, 90, 139, P.Ember);
                pm.Disc(cx, 104, 2.5f, P.Amber);
            }
        }
        // Painted last so that the floor covers the pillars' feet.
        pm.Rect(0, 250, W, H - 250, P.Plum0);
        pm.HLine(0, W - 1, 250, P.Plum2);
        return pm;
    }

    private static Pixmap CastleNear()
    {
        var pm = new Pixmap(W, H);
        foreach (int cx in new[] { 100, 360 })
        {
            pm.Rect(cx - 20, 0, 40, H, P.Ink);
            pm.VLine(cx + 19, 0, H - 1, P.Plum0);
            for (int y = 0; y < H; y += 24) pm.HLine(cx - 20, cx + 19, y, P.Night);
        }
        // Chains swinging between the pillars.
        for (int x = 120; x < 340; x += 3)
        {
            // Goes from 0 to 1 between the pillars' facing edges, columns 120 and 340, so the
            // chain hangs from row 30 down to about 80 midway. Moving a pillar means changing
            // these numbers too.
            float t = (x - 120) / 220f;
            int y = (int)(30 + 50 * MathF.Sin(t * MathF.PI));
            pm[x, y] = P.Stone1; pm[x + 1, y + 1] = P.Night;
        }
        pm.Rect(0, 274, W, H - 274, P.Ink);
        for (int x = 0; x < W; x += 32) pm.Rect(x, 268, 16, 6, P.Ink);   // battlements
        return pm;
    }
}
