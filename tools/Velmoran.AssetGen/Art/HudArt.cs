namespace Velmoran.AssetGen.Art;

/// <summary>
/// The pieces of the level's heads-up display and of the level selection that the interface
/// skin lacks (ui/hud): the small and tiny torches of the torch counters, the poison and frost
/// marks of the status timers, thin bars for the timers, and the two difficulty emblems; and the
/// animators of the stage panels and the difficulty options.
/// </summary>
public static class HudArt
{
    public static void Build(Output output)
    {
        var hud = new Sheet("ui/hud");
        hud.Frame("torch_small", SmallTorch(), 4, 0);
        hud.Frame("torch_tiny", TinyTorch(), 2.5f, 0);
        foreach (var (name, draw) in Icons())
        {
            var pm = new Pixmap(16, 16);
            draw(pm);
            pm.Outline(P.Ink);
            hud.Frame("icon_" + name, pm, 8, 8);
        }
        hud.Frame("bar_thin_frame", ThinBar(P.Night, P.Stone2), 32, 2);
        hud.Frame("bar_thin_attack", ThinBar(P.Orange, P.Amber), 32, 2);
        hud.Frame("bar_thin_poison", ThinBar(P.Moss2, P.Leaf), 32, 2);
        hud.Frame("bar_thin_freeze", ThinBar(P.Blue, P.Ice), 32, 2);
        hud.Frame("difficulty_easy", Emblem(Candle), 12, 12);
        hud.Frame("difficulty_normal", Emblem(TorchAndSword), 12, 12);
        hud.Write(output);

        // A stage panel's levels and its unlock offer fade into each other as the stage is
        // revealed; the panel that does not apply starts unseen.
        var current = new Controller.Pose();
        new Controller("ui_stage_panel", null, "hidden_instant").Flags("isOpen", "levelsHidden")
            .Tween("hidden_instant", 0f, "linear", current, new Controller.Pose(Alpha: 0))
            .Tween("shown", 0.3f, "outQuad", current, new Controller.Pose(Alpha: 1, Scale: 1))
            .Tween("hidden", 0.2f, "inQuad", current, new Controller.Pose(Alpha: 0, Scale: 1))
            .When("any", "shown", new { isOpen = true })
            .When("shown", "hidden", new { isOpen = false })
            .Write(output);

        // The chosen difficulty stands out a little; the other one fades back.
        new Controller("ui_difficulty_option", null, "idle").Flags("fadeIn", "fadeOut")
            .Tween("idle", 0f, "linear", current, new Controller.Pose(Alpha: 1, Scale: 1))
            .Tween("chosen", 0.2f, "outBack", current, new Controller.Pose(Alpha: 1, Scale: 1.06f))
            .Tween("passed", 0.2f, "outQuad", current, new Controller.Pose(Alpha: 0.45f, Scale: 1))
            .When("any", "chosen", new { fadeIn = true })
            .When("any", "passed", new { fadeOut = true, fadeIn = false })
            .Write(output);
    }

    /// <summary>A burning wall torch, 8×12: the counters show it bright when lit and faint when not.</summary>
    private static Pixmap SmallTorch()
    {
        var pm = new Pixmap(8, 12);
        pm.Rect(3, 6, 2, 6, P.Brown2);
        pm.VLine(3, 7, 11, P.Brown3);
        pm.Rect(2, 5, 4, 2, P.Stone3);
        pm.Polygon(P.Red, (1, 5), (7, 5), (5, 1), (4, 0));
        pm.Polygon(P.Orange, (2, 5), (6, 5), (4, 1));
        pm[4, 4] = P.Yellow;
        pm[3, 4] = P.Amber;
        pm.Outline(P.Ink);
        return pm;
    }

    /// <summary>The same torch in 5×8, for rows as short as a line of text (the level buttons).</summary>
    private static Pixmap TinyTorch()
    {
        var pm = new Pixmap(5, 8);
        pm.VLine(2, 4, 7, P.Brown2);
        pm[1, 3] = P.Stone3; pm[2, 3] = P.Stone3; pm[3, 3] = P.Stone3;
        pm[1, 2] = P.Red; pm[2, 2] = P.Orange; pm[3, 2] = P.Red;
        pm[2, 1] = P.Orange; pm[1, 1] = P.Red;
        pm[2, 0] = P.Red;
        pm[2, 2] = P.Yellow;
        return pm;
    }

    private static IEnumerable<(string, Action<Pixmap>)> Icons()
    {
        // Poison: a green drop with a bubble.
        yield return ("poison", c =>
        {
            c.Polygon(P.Moss2, (8, 1), (12, 8), (4, 8));
            c.Disc(8, 10, 4.5f, P.Moss2);
            c.Disc(8, 10.5f, 3, P.Moss3);
            c[6, 9] = P.Leaf; c[6, 10] = P.Leaf; c[10, 12] = P.Leaf;
        });
        // Frost: a six-armed snowflake.
        yield return ("frost", c =>
        {
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.PI / 3;
                float dx = MathF.Cos(a) * 6.5f, dy = MathF.Sin(a) * 6.5f;
                c.Stroke(8 - dx, 8 - dy, 8 + dx, 8 + dy, 1.4f, P.Ice);
            }
            c.Disc(8, 8, 1.6f, P.White);
            foreach (var (x, y) in new[] { (8, 3), (8, 13), (4, 5), (12, 11), (12, 5), (4, 11) }) c[x, y] = P.Sky;
        });
    }

    private static Pixmap ThinBar(byte dark, byte light)
    {
        var pm = new Pixmap(64, 4);
        pm.Rect(1, 1, 62, 2, dark);
        pm.HLine(1, 62, 1, light);
        pm.Outline(P.Ink);
        return pm;
    }

    /// <summary>A 24-pixel round brass badge holding a picture.</summary>
    private static Pixmap Emblem(Action<Pixmap> picture)
    {
        var pm = new Pixmap(24, 24);
        pm.Disc(11.5f, 11.5f, 11.5f, P.Ink);
        pm.Disc(11.5f, 11.5f, 10.5f, P.Brown1);
        pm.Disc(11.5f, 12f, 9f, P.Stone0);
        pm.Ring(11.5f, 11.5f, 10.5f, 1f, P.Amber);
        var face = new Pixmap(24, 24);
        picture(face);
        face.Outline(P.Ink);
        pm.Blit(face, 0, 0);
        return pm;
    }

    /// <summary>The easier path: a small candle, a gentle light.</summary>
    private static void Candle(Pixmap c)
    {
        c.Rect(9, 11, 6, 8, P.Frost);
        c.VLine(10, 12, 18, P.White);
        c.Rect(8, 18, 8, 2, P.Brown2);
        c.VLine(12, 9, 10, P.Ink);
        c.Polygon(P.Orange, (10, 9), (14, 9), (12, 4));
        c[12, 7] = P.Yellow; c[12, 8] = P.Yellow;
    }

    /// <summary>The full path: a torch crossed with a sword.</summary>
    private static void TorchAndSword(Pixmap c)
    {
        c.Stroke(6, 18, 17, 6, 2f, P.Frost);
        c.Stroke(7, 14, 10, 17, 1.6f, P.Amber);
        c.Stroke(17, 19, 9, 9, 2f, P.Brown2);
        c.Polygon(P.Red, (6, 9), (11, 6), (6, 3));
        c.Polygon(P.Orange, (7, 8), (10, 6), (7, 4));
        c[8, 6] = P.Yellow;
    }
}
