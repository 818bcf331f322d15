namespace Velmoran.AssetGen.Art;

/// <summary>
/// Decorative scenery (sprites/scenery): three drifting clouds in the night blues (the forest's
/// moonlit sky; the caves' and castle's mists use them too), a spinning rune wheel for the castle,
/// a pinwheel of leaves for the forest and a ring of cave crystals. Soft-edged shapes keep the
/// dark outline only where they meet nothing.
/// </summary>
public static class Scenery
{
    public static void Build(Output output)
    {
        var sheet = new Sheet("sprites/scenery");
        for (int i = 0; i < 3; i++)
        {
            var cloud = Cloud(i);
            sheet.Frame("cloud_" + (i + 1), cloud, cloud.Width / 2f, 0);
        }
        sheet.Frame("spinner_rune", RuneWheel(), 14, 14);
        sheet.Frame("spinner_leaves", Pinwheel(), 14, 14);
        sheet.Frame("spinner_crystals", CrystalRing(), 14, 14);
        sheet.Write(output);
    }

    /// <summary>A flat-bottomed cloud of overlapping puffs, lit from above by the moon.</summary>
    private static Pixmap Cloud(int seed)
    {
        var rng = new Random(31 + seed * 7);
        int w = 72 + seed * 16, h = 26 + seed * 4;
        var pm = new Pixmap(w, h);
        int puffs = 5 + seed;
        for (int k = 0; k < puffs; k++)
        {
            float x = 10 + (w - 20) * k / (float)(puffs - 1) + rng.Next(-3, 4);
            float r = 6 + (float)rng.NextDouble() * (h / 2.6f) * (1 - MathF.Abs(k - puffs / 2f) / puffs);
            pm.Disc(x, h - 4 - r * 0.8f, r, P.Navy);
        }
        pm.Rect(6, h - 8, w - 12, 5, P.Navy);
        // Moonlight on the upper rims, a cooler shade underneath.
        pm.Rim(0, -1, c => c == P.Navy ? P.Blue : c);
        pm.Rim(0, -1, c => c == P.Blue ? P.Sky : c);
        for (int x = 0; x < w; x++)
            for (int y = h - 3; y < h; y++)
                if (pm[x, y] == P.Navy) pm[x, y] = P.Night;
        return pm;
    }

    private static Pixmap RuneWheel()
    {
        var pm = new Pixmap(28, 28);
        pm.Ring(14, 14, 12, 2, P.Plum1);
        pm.Ring(14, 14, 8, 1, P.Plum2);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6;
            pm.Stroke(14 + MathF.Cos(a) * 4, 14 + MathF.Sin(a) * 4, 14 + MathF.Cos(a) * 11, 14 + MathF.Sin(a) * 11, 1.2f, P.Plum2);
            pm.Disc(14 + MathF.Cos(a) * 12, 14 + MathF.Sin(a) * 12, 1.6f, P.Rose);
        }
        pm.Disc(14, 14, 2.5f, P.Rose);
        pm[14, 14] = P.White;
        pm.Outline();
        return pm;
    }

    private static Pixmap Pinwheel()
    {
        var pm = new Pixmap(28, 28);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.Tau / 4;
            float bx = 14 + MathF.Cos(a) * 11, by = 14 + MathF.Sin(a) * 11;
            float sx = 14 + MathF.Cos(a + 0.9f) * 7, sy = 14 + MathF.Sin(a + 0.9f) * 7;
            pm.Polygon(P.Moss2, (14, 14), (bx, by), (sx, sy));
            pm.Stroke(14, 14, bx, by, 1f, P.Leaf);
        }
        pm.Disc(14, 14, 2.2f, P.Brown2);
        pm.Outline();
        return pm;
    }

    private static Pixmap CrystalRing()
    {
        var pm = new Pixmap(28, 28);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            float cx = 14 + MathF.Cos(a) * 8, cy = 14 + MathF.Sin(a) * 8;
            pm.Polygon(P.Blue, (cx, cy - 4), (cx + 2.5f, cy), (cx, cy + 4), (cx - 2.5f, cy));
            pm[(int)cx, (int)cy - 2] = P.Ice;
        }
        pm.Disc(14, 14, 2, P.Sky);
        pm.Outline();
        return pm;
    }
}
