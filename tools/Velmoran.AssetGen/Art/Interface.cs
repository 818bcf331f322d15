/*
 * Draws the interface skin and the on-screen controls in code and writes them as two sheets. Build
 * asks the private drawers for Pixmaps, gives them names and pivots on a Sheet, and writes the
 * sheet once it is filled. Icons and ControlIcons yield only names and drawing actions; their
 * callers supply the canvas and the ink outline. Canvas rows count down from the top while pivots
 * count up from the bottom edge, so a pivot height of 0 is the picture's foot. Later drawing calls
 * paint over earlier ones, so their order is part of the picture.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// The interface skin (ui/skin) and the on-screen controls (ui/controls): dark stone panels
/// framed in brass, warm highlights for what can be pressed, and icons that read at 16 pixels.
/// Panels are drawn at a small size with even borders so they can be stretched in whole steps.
/// </summary>
public static class Interface
{
    public static void Build(Output output)
    {
        var skin = new Sheet("ui/skin");
        skin.Frame("panel", Panel(48, 48, P.Stone0, P.Brown2, P.Amber), 24, 24);
        skin.Frame("panel_dark", Panel(48, 48, P.Night, P.Stone2, P.Stone3), 24, 24);
        skin.Frame("panel_parchment", Panel(48, 48, P.Brown3, P.Brown1, P.Skin), 24, 24);
        skin.Frame("button", Button(64, 20, P.Stone2, P.Amber, false), 32, 10);
        skin.Frame("button_pressed", Button(64, 20, P.Stone1, P.Orange, true), 32, 10);
        skin.Frame("button_disabled", Button(64, 20, P.Stone1, P.Stone3, false), 32, 10);
        // Track and fill share one size and one pivot, so the fill covers the track exactly when
        // laid on it. bar_frame and bar_health are paired the same way at 64 by 10; resize one of
        // a pair and the other must follow.
        skin.Frame("slider_track", Bar(64, 8, P.Night, P.Stone2), 32, 4);
        skin.Frame("slider_fill", Bar(64, 8, P.Orange, P.Amber), 32, 4);
        skin.Frame("slider_handle", Handle(), 5, 7);
        skin.Frame("bar_frame", Bar(64, 10, P.Night, P.Stone3), 32, 5);
        skin.Frame("bar_health", Bar(64, 10, P.Red, P.Rose), 32, 5);
        skin.Frame("bar_timer", Bar(64, 6, P.Blue, P.Sky), 32, 3);
        skin.Frame("bar_poison", Bar(64, 6, P.Plum1, P.Plum2), 32, 3);
        // The outline goes on after the drawing action has finished, so it follows the whole
        // silhouette and not the separate shapes the icon is built from.
        foreach (var (name, draw) in Icons()) { var pm = new Pixmap(16, 16); draw(pm); pm.Outline(P.Ink); skin.Frame("icon_" + name, pm, 8, 8); }
        // The halves pivot on the edges where they meet: the top one on its bottom edge (height
        // 0), the bottom one on its top edge (height 48 of 48). Placed at the same point they
        // close without gap or overlap.
        skin.Frame("curtain_top", Curtain(160, 48, top: true), 80, 0);
        skin.Frame("curtain_bottom", Curtain(160, 48, top: false), 80, 48);
        skin.Frame("loading_torch", LoadingTorch(false), 12, 0);
        skin.Frame("loading_torch_lit", LoadingTorch(true), 12, 0);
        skin.Animation("loading_flame", Enumerable.Range(0, 6).Select(LoadingFlame).ToList(), 10, true, 12, 0);
        skin.Frame("vignette", Vignette(), 32, 32);
        skin.Write(output);

        var controls = new Sheet("ui/controls");
        // The drawing action runs twice, for the resting and the pressed button. Both frames are
        // 40 by 40 and pivot on the middle, so swapping them does not move the button.
        foreach (var (name, icon) in ControlIcons())
        {
            controls.Frame(name, Control(icon, pressed: false), 20, 20);
            controls.Frame(name + "_pressed", Control(icon, pressed: true), 20, 20);
        }
        var pipOff = new Pixmap(8, 8); pipOff.Disc(4, 4, 3, P.Night); pipOff.Disc(3.5f, 3.5f, 1.5f, P.Stone1); pipOff.Outline(P.Ink);
        var pipOn = new Pixmap(8, 8); pipOn.Disc(4, 4, 3, P.Orange); pipOn.Disc(3.5f, 3.5f, 1.7f, P.Yellow); pipOn.Outline(P.Ink);
        controls.Frame("pip_empty", pipOff, 4, 4);
        controls.Frame("pip_full", pipOn, 4, 4);
        controls.Animation("prompt", Enumerable.Range(0, 4).Select(Prompt).ToList(), 6, true, 12, 0);
        controls.Write(output);
    }

    /// <summary>The six controls' faces: left, right, jump, attack, skill (fire) and action (a hand).</summary>
    private static IEnumerable<(string, Action<Pixmap>)> ControlIcons()
    {
        yield return ("left", c => Arrow(c, -1));
        yield return ("right", c => Arrow(c, 1));
        yield return ("jump", c => c.Polygon(P.Frost, (20, 10), (29, 20), (23, 20), (23, 28), (17, 28), (17, 20), (11, 20)));
        yield return ("attack", c =>
        {
            c.Stroke(12, 28, 27, 12, 2.6f, P.Frost); c.Stroke(13, 27, 26, 13, 0.8f, P.White);
            c.Stroke(11, 23, 17, 29, 2, P.Amber); c.Stroke(10, 30, 13, 27, 2, P.Brown2);
        });
        yield return ("skill", c =>
        {
            c.Disc(20, 23, 6, P.Red); c.Polygon(P.Red, (14, 22), (26, 22), (22, 9));
            c.Disc(20, 24, 4.2f, P.Orange); c.Polygon(P.Orange, (16, 23), (24, 23), (21, 13));
            c.Disc(20, 25, 2.5f, P.Yellow);
        });
        yield return ("action", c =>
        {
            c.Rect(14, 19, 12, 9, P.Skin);
            // Integer division arches the finger tops: x 14, 17, 20 and 23 start at rows 13, 12,
            // 11 and 13. Even the highest, 9 rows tall from row 11, reaches the palm's first row,
            // 19, so no gap shows.
            foreach (int x in new[] { 14, 17, 20, 23 }) c.Rect(x, 11 + Math.Abs(x - 19) / 2, 3, 9, P.Skin);
            c.Rect(25, 18, 3, 5, P.Skin);
            c.Rim(0, -1, _ => P.White);
        });
    }

    private static Pixmap Control(Action<Pixmap> icon, bool pressed)
    {
        var pm = new Pixmap(40, 40);
        pm.Disc(20, 20, 19, P.Ink);
        pm.Disc(20, 20, 18, pressed ? P.Brown1 : P.Stone1);
        pm.Ring(20, 20, 18, 2, pressed ? P.Orange : P.Stone3);
        pm.Ring(20, 20, 16, 1, pressed ? P.Amber : P.Stone2);
        // Light from above on the rim.
        for (int x = 8; x < 32; x++) if (pm[x, 3] == P.Stone3) pm[x, 3] = P.Stone4;
        // The icon gets a clear canvas of its own so that Outline inks its silhouette and not the
        // round button. When pressed it is laid one row lower, as if pushed in.
        var face = new Pixmap(40, 40);
        icon(face);
        face.Outline(P.Ink);
        pm.Blit(face, 0, pressed ? 1 : 0);
        return pm;
    }

    private static void Arrow(Pixmap c, int dir)
    {
        // dir is 1 for right and -1 for left and mirrors the arrow about column 20: right puts the
        // tip at 29 and the shaft's end at 12, left puts them at 11 and 28.
        float tip = 20 + dir * 9, back = 20 - dir * 8;
        c.Polygon(P.Frost, (tip, 20), (20, 11), (20, 16), (back, 16), (back, 24), (20, 24), (20, 29));
    }

    private static Pixmap Prompt(int i)
    {
        // A speech bubble with the hand, bobbing above the item.
        var pm = new Pixmap(24, 28);
        // Frames 1 and 2 sit one row higher than 0 and 3. The shapes below all subtract bob; one
        // left without it would jitter against the others.
        int bob = i is 1 or 2 ? 1 : 0;
        pm.Disc(12, 10 - bob, 10, P.Frost);
        pm.Polygon(P.Frost, (8, 17 - bob), (16, 17 - bob), (12, 24 - bob));
        pm.Disc(12, 10 - bob, 8.5f, P.White);
        pm.Rect(10, 4 - bob, 4, 8, P.Orange);
        pm.Rect(10, 14 - bob, 4, 3, P.Orange);
        pm.Outline(P.Ink);
        return pm;
    }

    /// <summary>
    /// Nested rectangles build the border from the outside in: one pixel kept for the outline,
    /// three of frame, one of trim, then the fill from pixel 5. The grain starts at pixel 6, so a
    /// wider border must move it too.
    /// </summary>
    private static Pixmap Panel(int w, int h, byte fill, byte frame, byte trim)
    {
        var pm = new Pixmap(w, h);
        pm.Rect(1, 1, w - 2, h - 2, frame);
        pm.Rect(4, 4, w - 8, h - 8, trim);
        pm.Rect(5, 5, w - 10, h - 10, fill);
        for (int y = 6; y < h - 6; y += 3)
            for (int x = 6 + (y % 2) * 2; x < w - 6; x += 5) pm[x, y] = P.Darker(fill);
        // Rivets in the corners.
        foreach (var (x, y) in new[] { (2, 2), (w - 3, 2), (2, h - 3), (w - 3, h - 3) }) pm[x, y] = trim;
        pm.HLine(2, w - 3, 1, P.Lighter(frame));
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Button(int w, int h, byte face, byte edge, bool pressed)
    {
        var pm = new Pixmap(w, h);
        pm.Rect(1, 1, w - 2, h - 2, edge);
        // The face keeps its height and only slides: on a 20-row button it fills rows 2 to 16 when
        // raised and 3 to 17 when pressed. The dark line drawn on row 17 therefore lies under a
        // raised face but on the last row of a pressed one.
        pm.Rect(2, pressed ? 3 : 2, w - 4, h - 5, face);
        pm.HLine(3, w - 4, pressed ? 3 : 2, P.Lighter(face));
        pm.HLine(2, w - 3, h - 3, P.Darker(face));
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Bar(int w, int h, byte dark, byte light)
    {
        var pm = new Pixmap(w, h);
        pm.Rect(1, 1, w - 2, h - 2, dark);
        pm.HLine(1, w - 2, 1, light);
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Handle()
    {
        var pm = new Pixmap(10, 14);
        pm.Rect(1, 1, 8, 12, P.Amber);
        pm.Rect(2, 2, 6, 10, P.Yellow);
        pm.VLine(5, 3, 10, P.Amber);
        pm.Outline(P.Ink);
        return pm;
    }

    private static IEnumerable<(string, Action<Pixmap>)> Icons()
    {
        yield return ("coin", c => { c.Disc(8, 8, 6, P.Amber); c.Disc(8, 8, 4.5f, P.Yellow); c.VLine(8, 5, 11, P.Amber); c[6, 5] = P.White; });
        yield return ("potion_health", c => Flask(c, P.Red, P.Rose));
        yield return ("potion_mana", c => Flask(c, P.Blue, P.Sky));
        yield return ("potion_empty", c => Flask(c, P.Stone1, P.Stone1));
        yield return ("torch", c => { c.Stroke(8, 15, 8, 8, 2, P.Brown2); c.Rect(6, 6, 5, 3, P.Brown0); c.Polygon(P.Orange, (4, 7), (12, 7), (9, 0)); c.Disc(8, 5, 1.5f, P.Yellow); });
        yield return ("torch_unlit", c => { c.Stroke(8, 15, 8, 8, 2, P.Brown1); c.Rect(6, 6, 5, 3, P.Brown0); });
        yield return ("heart", c => Heart(c, P.Red, P.Rose));
        yield return ("heart_empty", c => Heart(c, P.Stone1, P.Stone2));
        yield return ("gem", c => { c.Polygon(P.Sky, (8, 2), (14, 7), (8, 14), (2, 7)); c.Polygon(P.Ice, (8, 2), (11, 7), (8, 9), (5, 7)); c[6, 5] = P.White; });
        yield return ("lock", c => { c.Ring(8, 6, 4.5f, 1.6f, P.Stone3); c.Rect(3, 7, 10, 8, P.Amber); c.Rect(7, 9, 2, 4, P.Brown0); });
        yield return ("star", c => c.Polygon(P.Yellow, StarPts()));
        yield return ("close", c => { c.Stroke(4, 4, 12, 12, 2.4f, P.Rose); c.Stroke(12, 4, 4, 12, 2.4f, P.Rose); });
        yield return ("check", c => { c.Stroke(3, 8, 7, 12, 2.4f, P.Leaf); c.Stroke(7, 12, 13, 4, 2.4f, P.Leaf); });
        yield return ("arrow_left", c => c.Polygon(P.Frost, (3, 8), (10, 2), (10, 14)));
        yield return ("arrow_right", c => c.Polygon(P.Frost, (13, 8), (6, 2), (6, 14)));
        yield return ("sword", c => { c.Stroke(3, 13, 12, 4, 2, P.Frost); c.Stroke(3, 9, 7, 13, 1.6f, P.Amber); });
        yield return ("boot", c => { c.Rect(5, 3, 5, 9, P.Brown2); c.Rect(5, 10, 9, 4, P.Brown1); });
        yield return ("skull", c => { c.Disc(8, 7, 5, P.Frost); c.Rect(5, 10, 7, 4, P.Frost); c[6, 7] = P.Ink; c[10, 7] = P.Ink; c[8, 10] = P.Ink; });
        yield return ("music", c => { c.Disc(5, 12, 2.3f, P.Frost); c.Disc(12, 11, 2.3f, P.Frost); c.VLine(7, 3, 12, P.Frost); c.VLine(14, 2, 11, P.Frost); c.Stroke(7, 3, 14, 2, 1.6f, P.Frost); });
        yield return ("effects", c => { c.Polygon(P.Frost, (2, 6), (6, 6), (10, 2), (10, 14), (6, 10), (2, 10)); c.Ring(9, 8, 6, 1, P.Stone4); });
        // The blue ellipse wipes the crossing lines from the globe's middle, so it comes after
        // them; the small ring comes after the ellipse, which would otherwise cut it.
        yield return ("language", c => { c.Disc(8, 8, 6, P.Blue); c.Ring(8, 8, 6, 1, P.Sky); c.VLine(8, 2, 14, P.Sky); c.HLine(2, 14, 8, P.Sky); c.Ellipse(8, 8, 2.5f, 6, P.Blue); c.Ring(8, 8, 3, 1, P.Sky); });
        yield return ("pause", c => { c.Rect(4, 3, 3, 10, P.Frost); c.Rect(9, 3, 3, 10, P.Frost); });
        yield return ("settings", c => { c.Disc(8, 8, 5.5f, P.Stone3); for (int k = 0; k < 8; k++) { float a = k * MathF.PI / 4; c.Disc(8 + MathF.Cos(a) * 5.5f, 8 + MathF.Sin(a) * 5.5f, 1.5f, P.Stone3); } c.Disc(8, 8, 2, P.Night); });
    }

    private static (float, float)[] StarPts()
    {
        var pts = new (float, float)[10];
        for (int k = 0; k < 10; k++)
        {
            // Ten points 36 degrees apart alternate between radius 7 and radius 3. Taking off a
            // quarter turn puts point 0 straight up, since rows grow downwards: (8, 1.5). Point 1
            // is then an inner one near (9.8, 6.1).
            float a = k * MathF.PI / 5 - MathF.PI / 2, r = k % 2 == 0 ? 7 : 3;
            pts[k] = (8 + MathF.Cos(a) * r, 8.5f + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static void Flask(Pixmap c, byte liquid, byte light)
    {
        c.Rect(6, 1, 4, 2, P.Brown2);
        c.Rect(6, 3, 4, 3, P.Frost);
        c.Disc(8, 10, 5, P.Frost);
        c.Disc(8, 10.5f, 4, liquid);
        // This pale band covers the liquid on rows 8 and 9, so it must follow the liquid's disc
        // and precede the glints, one of which, at (6, 9), sits on it.
        c.Rect(4, 8, 8, 2, P.Frost);
        c[6, 9] = light; c[6, 10] = light; c[5, 11] = P.White;
    }

    private static void Heart(Pixmap c, byte main, byte light)
    {
        c.Disc(5.5f, 6, 3.5f, main); c.Disc(10.5f, 6, 3.5f, main);
        c.Polygon(main, (2, 7), (14, 7), (8, 14));
        c[4, 4] = light; c[5, 4] = light; c[4, 5] = light;
    }

    private static Pixmap Curtain(int w, int h, bool top)
    {
        // Heavy plum velvet in vertical folds with a brass-fringed hem where the halves meet.
        var pm = new Pixmap(w, h);
        for (int x = 0; x < w; x++)
        {
            // A fold is 16 pixels wide, so the 160-pixel curtain holds ten whole ones. The sine
            // picks the shade across it: x = 4 gives 1 and the brightest plum, x = 12 gives -1 and
            // ink.
            float fold = MathF.Sin(x * MathF.Tau / 16f);
            byte c = fold > 0.55f ? P.Plum2 : fold > -0.1f ? P.Plum1 : fold > -0.7f ? P.Plum0 : P.Ink;
            for (int y = 0; y < h; y++) pm[x, y] = c;
        }
        int hem = top ? h - 6 : 0;
        pm.Rect(0, hem, w, 6, P.Brown1);
        pm.HLine(0, w - 1, hem + 1, P.Amber);
        pm.HLine(0, w - 1, hem + 4, P.Amber);
        // The amber lines mirror by themselves, but the studs need an offset for each half: row 44
        // on the top one and row 3 on the bottom one are both the fourth row from the seam.
        for (int x = 2; x < w; x += 4) pm[x, top ? hem + 2 : hem + 3] = P.Yellow;
        return pm;
    }

    private static Pixmap LoadingTorch(bool lit)
    {
        var pm = new Pixmap(24, 40);
        pm.Stroke(12, 39, 12, 14, 4, P.Brown1);
        pm.VLine(11, 15, 38, P.Brown2);
        pm.Rect(8, 9, 9, 7, P.Brown0);
        pm.HLine(8, 16, 11, lit ? P.Orange : P.Brown2);
        pm.Rect(8, 15, 9, 2, P.Stone3);
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap LoadingFlame(int i)
    {
        var pm = new Pixmap(24, 28);
        // Gives -0.8, 0 and 0.8 in turn, so frames 3 to 5 repeat 0 to 2. The tip leans by twice
        // the sway and the amber layer by half, while the base corners stay on row 27, so the
        // flame bends from its foot.
        float sway = (i % 3 - 1) * 0.8f;
        pm.Polygon(P.Red, (4, 27), (20, 27), (14 + sway, 8), (12 + sway * 2, 0));
        pm.Polygon(P.Orange, (6, 27), (18, 27), (12 + sway, 6));
        pm.Polygon(P.Amber, (8, 27), (16, 27), (12 + sway * 0.5f, 12));
        pm.Disc(12, 24, 3, P.Yellow);
        return pm;
    }

    private static Pixmap Vignette()
    {
        // A dark frame that the loading screen lays over the curtains' edges.
        var pm = new Pixmap(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = MathF.Max(MathF.Abs(x - 31.5f), MathF.Abs(y - 31.5f));
                // The outer 3 pixels are solid (pixel 2 is 29.5 from the middle) and the next 3
                // are a checkerboard that softens the edge without half-transparent colours. From
                // pixel 6, at 25.5, inwards the picture stays clear.
                if (d > 29) pm[x, y] = P.Ink;
                else if (d > 26 && (x + y) % 2 == 0) pm[x, y] = P.Ink;
            }
        return pm;
    }
}
