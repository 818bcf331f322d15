namespace Velmoran.AssetGen.Art;

/// <summary>
/// What flies and drips (sprites/projectiles): the acid drop and its splash in sickly greens, the
/// dart with its bone-white fletching and the scratch it leaves, and the acid dropper, a dripping
/// stone nub whose drop swells and falls ("AcidDrop_idle" plays one drip).
/// </summary>
public static class Projectiles
{
    public static void Build(Output output)
    {
        var sheet = new Sheet("sprites/projectiles");

        var drop = new Pixmap(8, 10);
        drop.Polygon(P.Moss2, (4, 0), (6.5f, 5), (4, 9), (1.5f, 5));
        drop.Disc(4, 6, 2.6f, P.Moss2);
        drop.Disc(3.2f, 5.2f, 1f, P.Leaf);
        drop.Outline();
        sheet.Frame("acid_drop", drop, 4, 5);

        sheet.Animation("acid_splash", Frames(5, 20, 12, (pm, i) =>
        {
            var rng = new Random(5 + i);
            pm.Ellipse(10, 10, 2 + i * 1.6f, 1.5f, i < 3 ? P.Moss2 : P.Moss1);
            for (int k = 0; k < 6; k++)
            {
                float x = 10 + (k - 2.5f) * (1.2f + i * 0.8f), y = 9 - i * 1.4f + MathF.Abs(k - 2.5f) * 0.6f + (float)rng.NextDouble();
                if (y > 0 && i < 4) pm.Disc(x, y, 1.1f - i * 0.15f, k % 2 == 0 ? P.Leaf : P.Moss3);
            }
            pm.Outline();
        }), 14, false, 10, 0);

        var dart = new Pixmap(16, 5);
        dart.HLine(3, 13, 2, P.Stone4);
        dart.Polygon(P.Frost, (13, 0.5f), (15.5f, 2), (13, 3.5f));
        dart.Polygon(P.White, (0, 0), (4, 2), (0, 4));
        dart[2, 2] = P.Rose;
        dart.Outline();
        sheet.Frame("dart", dart, 8, 2.5f);

        sheet.Animation("dart_hit", Frames(4, 14, 14, (pm, i) =>
        {
            float r = 2 + i * 1.7f;
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6 + 0.3f;
                pm.Stroke(7 + MathF.Cos(a) * (r - 2), 7 + MathF.Sin(a) * (r - 2), 7 + MathF.Cos(a) * r, 7 + MathF.Sin(a) * r, 1f, i < 2 ? P.White : P.Frost);
            }
        }), 16, false, 7, 7);

        // The dropper: a stone nub under the ceiling; the drop swells for five frames, then falls.
        var drip = new List<Pixmap>();
        for (int i = 0; i < 7; i++)
        {
            var pm = new Pixmap(16, 18);
            pm.Polygon(P.Stone2, (1, 0), (15, 0), (10, 7), (8, 10), (6, 7));
            pm.HLine(2, 13, 0, P.Stone3);
            pm.Disc(8, 8, 1.3f, P.Moss1);
            if (i < 5) pm.Disc(8, 10 + i * 0.8f, 0.8f + i * 0.45f, P.Moss2);
            if (i == 4) pm[7, 11] = P.Leaf;
            pm.Outline();
            drip.Add(pm);
        }
        sheet.Animation("acid_dropper_drip", drip, 12, false, 8, 18);
        sheet.Write(output);

        new Controller("acid_dropper", "sprites/projectiles", "AcidDrop_idle")
            .State("AcidDrop_idle", "acid_dropper_drip")
            .Write(output);
    }

    private static List<Pixmap> Frames(int count, int w, int h, Action<Pixmap, int> draw)
    {
        var list = new List<Pixmap>();
        for (int i = 0; i < count; i++)
        {
            var pm = new Pixmap(w, h);
            draw(pm, i);
            list.Add(pm);
        }
        return list;
    }
}
