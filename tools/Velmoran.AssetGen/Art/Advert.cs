namespace Velmoran.AssetGen.Art;

/// <summary>
/// The advert card the desktop's simulated advertising service plays ("ui/advert"): a moonlit
/// night over the castle in three layers that scroll at their own speeds (the hills and the road
/// wrap left to right), a brass frame around the picture and a parchment banner for the slogan.
/// The hero, the torches and the coins on the card are the game's own sprites, drawn over it.
/// </summary>
public static class Advert
{
    /// <summary>The picture inside the frame, in pixels.</summary>
    public const int W = 192, H = 108;
    public const int HillsH = 40, RoadH = 16, Border = 4;

    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    public static void Build(Output output)
    {
        var sheet = new Sheet("ui/advert");
        sheet.Frame("sky", Sky(), 0, 0);
        sheet.Frame("hills", Hills(), 0, 0);
        sheet.Frame("road", Road(), 0, 0);
        sheet.Frame("frame", Frame(), 0, 0);
        sheet.Frame("banner", Banner(), 0, 0);
        sheet.Write(output);
    }

    private static Pixmap Sky()
    {
        var pm = new Pixmap(W, H);
        byte[] bands = [P.Night, P.Navy, P.Plum0, P.Plum1];
        for (int y = 0; y < H; y++)
        {
            float t = y / (float)(H - 1) * (bands.Length - 1);
            int i = Math.Min((int)t, bands.Length - 2);
            float f = t - i;
            for (int x = 0; x < W; x++) pm[x, y] = f * 16 > Bayer[y & 3, x & 3] ? bands[i + 1] : bands[i];
        }
        var rng = new Random(9);
        for (int k = 0; k < 40; k++)
        {
            int x = rng.Next(W), y = rng.Next(H / 2);
            pm[x, y] = k % 5 == 0 ? P.White : P.Frost;
        }
        // The moon, with a bite of shadow.
        pm.Disc(150, 22, 11, P.Frost);
        pm.Disc(146, 19, 9.5f, P.White);
        pm.Disc(156, 26, 3, P.Frost);
        // Castle Velmoran on its crag, lit windows; its foot is behind the hills.
        const int d = 18;
        pm.Polygon(P.Ink, (70, 74 + d), (78, 50 + d), (96, 44 + d), (118, 52 + d), (128, 74 + d));
        pm.Rect(84, 30 + d, 10, 22, P.Ink);
        pm.Rect(100, 22 + d, 12, 30, P.Ink);
        pm.Rect(114, 36 + d, 8, 16, P.Ink);
        pm.Polygon(P.Ink, (83, 30 + d), (95, 30 + d), (89, 21 + d));
        pm.Polygon(P.Ink, (99, 22 + d), (113, 22 + d), (106, 10 + d));
        pm.Polygon(P.Ink, (113, 36 + d), (123, 36 + d), (118, 28 + d));
        foreach (var (x, y) in new[] { (88, 36 + d), (104, 28 + d), (108, 40 + d), (117, 42 + d), (90, 44 + d) })
        {
            pm[x, y] = P.Amber;
            pm[x, y + 1] = P.Orange;
        }
        return pm;
    }

    /// <summary>Dark wooded hills whose outline repeats every <see cref="W"/> pixels.</summary>
    private static Pixmap Hills()
    {
        var pm = new Pixmap(W, HillsH);
        for (int x = 0; x < W; x++)
        {
            float a = MathF.Tau * x / W;
            int top = (int)(14 + 6 * MathF.Sin(a * 2 + 0.7f) + 3 * MathF.Sin(a * 5 + 2.1f) + 1.5f * MathF.Sin(a * 11));
            for (int y = top; y < HillsH; y++)
                pm[x, y] = y == top ? P.Moss1 : (x * 7 + y * 3) % 11 == 0 ? P.Moss1 : P.Moss0;
            // Pines along the ridge.
            if (x % 9 == 3)
                for (int h = 0; h < 7; h++)
                    for (int w = -h / 2; w <= h / 2; w++) pm[x + w, top - 7 + h] = P.Moss0;
        }
        return pm;
    }

    /// <summary>The road the hero runs along: cobbles over earth, repeating every <see cref="W"/> pixels.</summary>
    private static Pixmap Road()
    {
        var pm = new Pixmap(W, RoadH);
        pm.Rect(0, 0, W, RoadH, P.Brown0);
        pm.HLine(0, W - 1, 0, P.Stone3);
        for (int x = 0; x < W; x += 8)
        {
            pm.Rect(x + 1, 1, 6, 3, P.Stone2);
            pm.HLine(x + 1, x + 5, 1, P.Stone3);
            pm.Rect(x + 5, 5, 6, 3, P.Stone1);
        }
        for (int y = 9; y < RoadH; y++)
            for (int x = 0; x < W; x++)
                if ((x * 13 + y * 7) % 17 == 0) pm[x, y] = P.Brown1;
        return pm;
    }

    /// <summary>A brass frame around the picture; its middle is clear.</summary>
    private static Pixmap Frame()
    {
        int fw = W + 2 * Border, fh = H + 2 * Border;
        var pm = new Pixmap(fw, fh);
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                int d = Math.Min(Math.Min(x, y), Math.Min(fw - 1 - x, fh - 1 - y));
                if (d >= Border) continue;
                pm[x, y] = d switch { 0 => P.Ink, 1 => P.Amber, 2 => P.Brown2, _ => P.Brown1 };
            }
        foreach (var (x, y) in new[] { (2, 2), (fw - 3, 2), (2, fh - 3), (fw - 3, fh - 3) }) pm[x, y] = P.Yellow;
        return pm;
    }

    /// <summary>A parchment ribbon with forked ends.</summary>
    private static Pixmap Banner()
    {
        const int bw = 132, bh = 22;
        var pm = new Pixmap(bw, bh);
        pm.Polygon(P.Brown2, (0, 4), (14, 4), (14, bh - 2), (0, bh - 2), (6, bh / 2 + 1));
        pm.Polygon(P.Brown2, (bw, 4), (bw - 14, 4), (bw - 14, bh - 2), (bw, bh - 2), (bw - 6, bh / 2 + 1));
        pm.Rect(10, 1, bw - 20, bh - 4, P.Brown3);
        pm.Rect(12, 3, bw - 24, bh - 8, P.Skin);
        pm.HLine(12, bw - 13, 3, P.White);
        pm.HLine(12, bw - 13, bh - 6, P.Brown3);
        pm.Outline(P.Ink);
        return pm;
    }
}
