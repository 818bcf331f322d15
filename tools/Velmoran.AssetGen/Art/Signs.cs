namespace Velmoran.AssetGen.Art;

/// <summary>
/// The level's talking and ending objects (sprites/signs): the weathered information sign, the
/// end sign (a tall post with an arrow out and a banner that waves), the hooded trader of the
/// shop with a lantern and a pack of potions, and the forest tree that sways as the hero brushes
/// past. Pivots at the foot, in the middle, so each stands on its map object's bottom edge.
/// Animator "tree" swings on the flag "swing".
/// </summary>
public static class Signs
{
    public const string Atlas = "sprites/signs";

    public static void Build(Output output)
    {
        var sheet = new Sheet(Atlas);
        var sign = InfoSign();
        sheet.Frame("sign", sign, sign.Width / 2f, 0);
        sheet.Animation("sign_end", Enumerable.Range(0, 4).Select(EndSign).ToList(), 6, true, EndW / 2f, 0);
        sheet.Animation("shopkeeper_idle", Enumerable.Range(0, 4).Select(Shopkeeper).ToList(), 4, true, KeeperW / 2f, 0);
        sheet.Animation("tree_idle", Enumerable.Range(0, 4).Select(i => Tree(MathF.Sin(i / 4f * MathF.Tau) * 0.6f)).ToList(), 3, true, TreeW / 2f, 0);
        sheet.Animation("tree_swing", Enumerable.Range(0, 8).Select(i => Tree(MathF.Sin(i / 8f * MathF.Tau) * 4f)).ToList(), 10, true, TreeW / 2f, 0);
        sheet.Write(output);

        new Controller("tree", Atlas, "tree_idle").Flags("swing")
            .State("tree_idle", "tree_idle").State("tree_swing", "tree_swing")
            .When("tree_idle", "tree_swing", new { swing = true })
            .When("tree_swing", "tree_idle", new { swing = false })
            .Write(output);
    }

    /// <summary>A board of three planks on a post, with lines of carved writing and a small
    /// burnt torch mark, nailed at the corners.</summary>
    private static Pixmap InfoSign()
    {
        var pm = new Pixmap(32, 42);
        pm.Rect(14, 16, 4, 25, P.Brown1);
        pm.VLine(14, 16, 40, P.Brown2);
        pm.Rect(12, 39, 8, 2, P.Stone2);                  // the stone it is wedged in
        pm.Rect(2, 3, 28, 17, P.Brown2);
        for (int y = 8; y < 20; y += 6) pm.HLine(2, 29, y, P.Brown1);
        pm.HLine(2, 29, 3, P.Brown3);
        for (int y = 5; y < 18; y += 4)
            for (int x = 6; x < 20; x += 3) if ((x * 7 + y) % 5 != 0) pm.HLine(x, x + 1, y, P.Brown0);
        // The torch mark: a little flame scorched into the wood.
        pm.VLine(24, 11, 16, P.Brown0);
        pm.Polygon(P.Ember, (22, 11), (26.5f, 11), (24.5f, 6));
        pm[24, 9] = P.Orange;
        foreach (var (x, y) in new[] { (3, 4), (28, 4), (3, 18), (28, 18) }) pm[x, y] = P.Stone4;
        pm.Outline();
        return pm;
    }

    private const int EndW = 46, EndH = 66;

    /// <summary>The way out: a tall post on a stone foot, an arrow board pointing right, and at
    /// the top a red banner with the torch in gold, waving in frame <paramref name="i"/>.</summary>
    private static Pixmap EndSign(int i)
    {
        var pm = new Pixmap(EndW, EndH);
        pm.Rect(14, 58, 14, 8, P.Stone2);
        pm.HLine(14, 27, 58, P.Stone3);
        pm.Rect(19, 6, 4, 53, P.Brown1);
        pm.VLine(19, 6, 58, P.Brown2);
        // Arrow board.
        pm.Polygon(P.Brown2, (6, 30), (36, 30), (44, 36.5f), (36, 43), (6, 43));
        pm.HLine(6, 37, 30, P.Brown3);
        pm.HLine(6, 37, 36, P.Brown1);
        pm.Polygon(P.Amber, (12, 35), (30, 35), (30, 32), (37, 36.5f), (30, 41), (30, 38), (12, 38));
        // The banner hangs from a crossbar and ripples.
        pm.Rect(15, 5, 22, 2, P.Brown0);
        for (int x = 0; x < 18; x++)
        {
            float wave = MathF.Sin((x + i * 4.5f) / 18f * MathF.Tau) * 1.4f;
            int top = 7 + (int)MathF.Round(wave * 0.4f);
            int bottom = 24 + (int)MathF.Round(wave) - (x > 13 ? (x - 13) : 0);
            pm.VLine(18 + x, top, bottom, (x + i) % 6 < 3 ? P.Red : P.Ember);
        }
        pm.Polygon(P.Yellow, (26, 18), (30, 18), (28, 11));
        pm.Rect(27, 18, 2, 4, P.Amber);
        pm.Outline();
        return pm;
    }

    private const int KeeperW = 44, KeeperH = 48;

    /// <summary>The trader: a plum hooded cloak, eyes glinting in the hood, a pack of red and blue
    /// flasks on the back, a lantern held out that sways and flickers in frame <paramref name="i"/>.</summary>
    private static Pixmap Shopkeeper(int i)
    {
        var pm = new Pixmap(KeeperW, KeeperH);
        int breathe = i is 1 or 2 ? 1 : 0;
        // The pack with its flasks, behind the trader.
        pm.Rect(4, 14 + breathe, 14, 22, P.Brown1);
        pm.HLine(4, 17, 14 + breathe, P.Brown2);
        pm.Rect(6, 8 + breathe, 4, 7, P.Red); pm[7, 9 + breathe] = P.Rose;
        pm.Rect(11, 10 + breathe, 4, 5, P.Blue); pm[12, 11 + breathe] = P.Sky;
        pm.Rect(6, 7 + breathe, 4, 1, P.Brown0); pm.Rect(11, 9 + breathe, 4, 1, P.Brown0);
        // The cloak, wide at the hem.
        pm.Polygon(P.Plum1, (12, 47), (34, 47), (29, 16 + breathe), (17, 16 + breathe));
        pm.Polygon(P.Plum0, (22, 47), (27, 47), (25, 24 + breathe));
        // Hood and the face in its shadow.
        pm.Disc(23, 12 + breathe, 7.5f, P.Plum1);
        pm.Polygon(P.Plum2, (16, 11 + breathe), (23, 3 + breathe), (23, 6 + breathe));
        pm.Disc(24, 13 + breathe, 4.5f, P.Night);
        pm[22, 13 + breathe] = P.Amber; pm[26, 13 + breathe] = P.Amber;
        // The arm holding out the lantern.
        pm.Stroke(28, 22 + breathe, 35, 26, 3, P.Plum2);
        float sway = i switch { 0 => 0, 1 => 0.8f, 2 => 0, _ => -0.8f };
        float lx = 36 + sway;
        pm.Stroke(35, 26, lx, 29, 1, P.Stone3);
        pm.Rect((int)lx - 3, 29, 6, 8, P.Stone1);
        pm.Rect((int)lx - 2, 30, 4, 6, i % 2 == 0 ? P.Yellow : P.Amber);
        pm[(int)lx, 32] = P.White;
        pm.HLine((int)lx - 3, (int)lx + 2, 29, P.Brown2);
        pm.Outline();
        // The lantern lights the cloak's edge beside it.
        for (int y = 24; y < 40; y++)
            for (int x = 28; x < 34; x++) if (pm[x, y] == P.Plum1) pm[x, y] = P.Plum2;
        return pm;
    }

    private const int TreeW = 84, TreeH = 112;

    /// <summary>A forest tree: a trunk that bends with <paramref name="lean"/> pixels at the top,
    /// roots in the ground, and a crown of moss greens lit from above.</summary>
    private static Pixmap Tree(float lean)
    {
        var pm = new Pixmap(TreeW, TreeH);
        float cx = TreeW / 2f;
        // Height 0 is the ground; the trunk leans more the higher it goes.
        float X(float height) => cx + lean * MathF.Pow(height / TreeH, 1.6f);
        for (int h = 0; h < 66; h++)
        {
            float w = 10f - h * 0.06f;
            float x = X(h);
            pm.HLine((int)(x - w / 2), (int)(x + w / 2), TreeH - 1 - h, P.Brown1);
            pm[(int)(x - w / 2), TreeH - 1 - h] = P.Brown0;
            pm[(int)(x + w / 2) - 1, TreeH - 1 - h] = P.Brown2;
        }
        pm.Stroke(cx - 3, TreeH - 3, cx - 10, TreeH - 1, 2.5f, P.Brown1);
        pm.Stroke(cx + 3, TreeH - 3, cx + 11, TreeH - 1, 2.5f, P.Brown1);
        pm.Stroke(X(50), TreeH - 51, X(58) - 16, TreeH - 64, 2.5f, P.Brown1);
        pm.Stroke(X(56), TreeH - 57, X(66) + 15, TreeH - 70, 2.5f, P.Brown1);
        var rng = new Random(17);
        (float Dx, float H, float R)[] clumps =
        [
            (0, 88, 20), (-20, 76, 15), (20, 78, 16), (-29, 62, 11), (29, 64, 12), (-10, 62, 14), (10, 98, 12), (-9, 50, 9), (12, 52, 10),
        ];
        foreach (var (dx, h, r) in clumps) pm.Disc(X(h) + dx, TreeH - h, r, P.Moss1);
        foreach (var (dx, h, r) in clumps) pm.Disc(X(h) + dx + 1, TreeH - h - 2, r - 3, P.Moss2);
        foreach (var (dx, h, r) in clumps) pm.Disc(X(h) + dx + 2, TreeH - h - 5, r * 0.45f, P.Moss3);
        for (int k = 0; k < 60; k++)
        {
            int y = rng.Next(TreeH - 40);
            int x = rng.Next(TreeW) + (int)MathF.Round(X(TreeH - y) - cx);
            if (pm[x, y] == P.Moss3) pm[x, y] = P.Leaf;
            else if (pm[x, y] == P.Moss2) pm[x, y] = P.Moss1;
        }
        pm.Outline();
        return pm;
    }
}
