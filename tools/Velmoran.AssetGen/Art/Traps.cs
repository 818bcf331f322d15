/*
 * Draws the trap and switch pictures into one sheet and writes the animator controllers that play
 * them. Build adds the traps shared by all stages once, then the stage-specific ones for stages 1
 * to 3, writes the sheet and finally calls Controllers. Helpers such as Plate, LeverAt and
 * SpikesAt turn a pose number into one picture, and their callers string poses into named
 * animations. Those names tie the halves together: Controllers refers to clips by the same
 * strings, so a rename must be made in both places. Random shapes use fixed seeds, so repeated
 * runs draw the same pictures.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// Traps and switches (sprites/traps) and their animators: the pressure plate, the lever and
/// its glint, spikes, the quake stone, the axe, the saw; per stage (cave stone, mossy forest
/// rock and timber, castle plum stone) the hanging rock and its debris, the falling block and
/// its pieces, swamp water and false ground that is drawn from the stage's own ground tile.
/// Iron is the cold greys with frost highlights; warnings (the glint, runes) are the only
/// bright colours, so a trap reads in the dark before the hero reaches it.
/// </summary>
public static class Traps
{
    /// <summary>
    /// Used both for the sheet and by the controllers, which look up their clips in it, so the two
    /// cannot drift apart.
    /// </summary>
    public const string Atlas = "sprites/traps";

    /// <summary>Per stage: stone from dark to light, and its accent.</summary>
    private static readonly (byte[] Stone, byte Accent)[] Materials =
    [
        ([P.Stone0, P.Stone1, P.Stone2, P.Stone3, P.Stone4], P.Sky),
        ([P.Brown0, P.Brown1, P.Brown2, P.Brown3, P.Skin], P.Moss3),
        ([P.Plum0, P.Plum1, P.Plum2, P.Stone3, P.Stone4], P.Rose),
    ];

    /// <summary>
    /// Parallel to Materials and Waters: the three tables are read with s - 1 and must list the
    /// stages in the same order.
    /// </summary>
    private static readonly Tiles.Material[] Grounds = [Tiles.Cave, Tiles.Forest, Tiles.Castle];

    /// <summary>
    /// Mid fills the water body, Light draws the surface line, and Scum colours the floating specks
    /// and the bubble.
    /// </summary>
    private static readonly (byte Deep, byte Mid, byte Light, byte Scum)[] Waters =
    [
        (P.Navy, P.Stone1, P.Blue, P.Stone3),
        (P.Moss0, P.Moss1, P.Moss2, P.Leaf),
        (P.Plum0, P.Plum1, P.Plum2, P.Rose),
    ];

    public static void Build(Output output)
    {
        var sheet = new Sheet(Atlas);
        Button(sheet);
        Lever(sheet);
        Spikes(sheet);
        QuakeStone(sheet);
        Axe(sheet);
        Saw(sheet);
        Dust(sheet);
        // Stages count from 1 because the number goes into the animation names, as in
        // rock_1_hanging; the tables subtract one. A fourth stage needs an entry in each table, a
        // higher limit here and the same limit in Controllers.
        for (int s = 1; s <= 3; s++)
        {
            Rock(sheet, s);
            Block(sheet, s);
            Shards(sheet, s);
            Swamp(sheet, s);
            FakeGround(sheet, s);
        }
        sheet.Write(output);
        Controllers(output);
    }

    // ---- switches ---------------------------------------------------------------------------

    /// <summary>A pressure plate set in a stone sill; pressed, it sinks flush.</summary>
    private static Pixmap Plate(int sunk)
    {
        var pm = new Pixmap(28, 9);
        pm.Rect(1, 6, 26, 3, P.Stone1);
        pm.HLine(1, 26, 6, P.Stone2);
        // The plate's foot stays at row 6 while its top moves down, so it gets thinner as it
        // sinks. With sunk = 0 it covers rows 2 to 6; with sunk = 4 one row is left, level with
        // the sill. That is also the limit, since the rune then reaches row 8, the last of the
        // picture.
        int top = 2 + sunk;
        pm.Rect(4, top, 20, 7 - top, P.Stone3);
        pm.HLine(4, 23, top, P.Stone4);
        pm.HLine(5, 22, 6, P.Stone2);
        // A worn rune on the plate warns the wary.
        pm[13, top + 2] = P.Amber;
        // The rune is placed relative to top, so it travels down with the plate.
        pm[14, top + 2] = P.Amber;
        pm[12, top + 1] = P.Orange;
        pm[15, top + 1] = P.Orange;
        pm.Outline();
        return pm;
    }

    private static void Button(Sheet sheet)
    {
        sheet.Animation("button_up", [Plate(0)], 1, false, 14, 0);
        // Holds only the poses in between. The rest poses 0 and 4 are clips of their own, and the
        // release plays the same three backwards.
        sheet.Animation("button_press", [Plate(1), Plate(2), Plate(3)], 20, false, 14, 0);
        sheet.Animation("button_down", [Plate(4)], 1, false, 14, 0);
        sheet.Animation("button_release", [Plate(3), Plate(2), Plate(1)], 14, false, 14, 0);
    }

    /// <summary>An iron lever in a bolted stone block; <paramref name="angle"/> in degrees from upright
    /// (negative leans left).</summary>
    private static Pixmap LeverAt(float angle)
    {
        var pm = new Pixmap(28, 28);
        float a = angle * MathF.PI / 180f, cx = 14, cy = 21;
        // Sine goes with x and cosine with y because the angle starts at upright, and cosine is
        // subtracted because rows count downwards. At 40 degrees the knob's centre is at about
        // (23.6, 9.5); with its radius of 2.6 it still fits the 28-pixel canvas.
        float ex = cx + MathF.Sin(a) * 15, ey = cy - MathF.Cos(a) * 15;
        pm.Stroke(cx, cy, ex, ey, 2.2f, P.Brown2);
        pm.Stroke(cx + 0.6f, cy, ex + 0.6f, ey, 0.8f, P.Brown3);
        pm.Disc(ex, ey, 2.6f, P.Red);
        pm.Disc(ex - 0.6f, ey - 0.6f, 1.1f, P.Orange);
        // The block is painted after the arm and hides its lower end, so the lever seems to come
        // out of the stone at each angle.
        pm.Rect(6, 20, 16, 8, P.Stone1);
        pm.HLine(6, 21, 20, P.Stone3);
        pm.Rect(6, 26, 16, 2, P.Stone0);
        pm[8, 23] = P.Stone4;
        pm[19, 23] = P.Stone4;
        pm.Disc(14, 21, 2f, P.Stone2);
        pm[14, 21] = P.Stone4;
        pm.Outline();
        return pm;
    }

    private static void Lever(Sheet sheet)
    {
        sheet.Animation("lever_off", [LeverAt(-40)], 1, false, 14, 0);
        // Goes on from the resting -40 degrees and stops at 35, just short of the 40 that lever_on
        // shows. There is no clip for the way back.
        sheet.Animation("lever_pull", [LeverAt(-20), LeverAt(0), LeverAt(20), LeverAt(35)], 16, false, 14, 0);
        sheet.Animation("lever_on", [LeverAt(40)], 1, false, 14, 0);
        // A slow twinkle over an unused lever.
        sheet.Animation("lever_glint", Frames(6, 9, 9, (pm, i) =>
        {
            // The arm length of the star runs 1, 2, 3, 2, 1, 0 over the six frames. The last one
            // is a single amber pixel, handled by the early return below, and the longest reaches
            // columns 1 to 7 of the 9-pixel canvas.
            int r = i < 3 ? i + 1 : 5 - i;
            if (r <= 0) { pm[4, 4] = P.Amber; return; }
            pm.HLine(4 - r, 4 + r, 4, P.Amber);
            pm.VLine(4, 4 - r, 4 + r, P.Amber);
            pm[4, 4] = P.White;
            if (r > 1) { pm[3, 3] = P.Yellow; pm[5, 5] = P.Yellow; pm[3, 5] = P.Yellow; pm[5, 3] = P.Yellow; }
        }), 8, true, 4.5f, 4.5f);
    }

    // ---- spikes -----------------------------------------------------------------------------

    /// <summary>Four iron spikes out of a slotted base, <paramref name="height"/> pixels above it.</summary>
    private static Pixmap SpikesAt(int height)
    {
        var pm = new Pixmap(28, 28);
        int baseTop = 25;
        for (int k = 0; k < 4; k++)
        {
            float x = 3.5f + k * 7;
            if (height > 0)
            {
                // Rows count downwards, so a taller spike has a smaller tip row: height 16 puts it
                // at row 9. With height 0 the shapes are skipped and only the slotted base
                // remains.
                float tip = baseTop - height;
                pm.Polygon(P.Stone3, (x - 2.6f, baseTop + 0.5f), (x, tip), (x + 2.6f, baseTop + 0.5f));
                pm.Stroke(x - 0.4f, baseTop, x - 0.2f, tip + 2, 0.7f, P.Stone4);
                pm[(int)x, (int)tip] = P.Frost;
            }
        }
        // The base comes after the spikes and covers their feet. The dark slots at x = 3, 10, 17
        // and 24 are the columns the four spikes stand in.
        pm.Rect(0, baseTop, 28, 3, P.Stone1);
        pm.HLine(0, 27, baseTop, P.Stone2);
        for (int k = 0; k < 4; k++) pm[3 + k * 7, baseTop + 1] = P.Night;
        pm.Outline();
        return pm;
    }

    private static void Spikes(Sheet sheet)
    {
        sheet.Animation("spikes_down", [SpikesAt(2)], 1, false, 14, 0);
        // The last pose overshoots to 16 before spikes_up settles at 15, which gives the thrust a
        // small recoil. When down, the spikes still show by two pixels.
        sheet.Animation("spikes_rise", [SpikesAt(5), SpikesAt(9), SpikesAt(13), SpikesAt(16)], 40, false, 14, 0);
        sheet.Animation("spikes_up", [SpikesAt(15)], 1, false, 14, 0);
        sheet.Animation("spikes_sink", [SpikesAt(10), SpikesAt(6), SpikesAt(3)], 25, false, 14, 0);
    }

    // ---- quakes -----------------------------------------------------------------------------

    private static void QuakeStone(Sheet sheet)
    {
        // A cracked standing stone whose rune throbs: using it wakes the mountain.
        sheet.Animation("quake_stone", Frames(4, 22, 40, (pm, i) =>
        {
            pm.Polygon(P.Stone1, (3, 39), (2, 12), (7, 2), (15, 1), (20, 9), (19, 39));
            pm.Polygon(P.Stone2, (5, 37), (4, 13), (8, 4), (13, 3), (11, 37));
            pm.Line(14, 6, 11, 16, P.Night);
            pm.Line(11, 16, 15, 25, P.Night);
            pm.Line(15, 25, 12, 34, P.Night);
            // Rises from dark to bright and comes back through blue, so that the step from the
            // last frame to the first is again a small one.
            byte glow = i switch { 0 => P.Navy, 1 => P.Blue, 2 => P.Sky, _ => P.Blue };
            pm.Line(8, 14, 8, 22, glow);
            pm.Line(8, 18, 12, 15, glow);
            pm.Line(8, 18, 12, 21, glow);
            if (i == 2) pm[8, 18] = P.Ice;
            // Covers the foot of the stone, which runs down to row 39, so the slab has to be
            // painted after it.
            pm.Rect(0, 37, 22, 3, P.Stone0);
            pm.Outline();
        }), 5, true, 11, 0);
    }

    private static void Rock(Sheet sheet, int s)
    {
        var (stone, accent) = Materials[s - 1];
        // A fixed seed per stage gives each stage its own boulder, and the same one on every run.
        var rng = new Random(40 + s);
        var outline = new (float, float)[9];
        for (int k = 0; k < outline.Length; k++)
        {
            // Nine corners 40 degrees apart at a radius of 11.5 to 13.3, enough variation to look
            // rough. The outline is computed once outside Boulder, so the frames share a
            // silhouette and a shake shows as movement, not as a change of shape.
            float a = k * MathF.Tau / outline.Length + 0.2f, r = 11.5f + (float)rng.NextDouble() * 1.8f;
            outline[k] = (14 + MathF.Cos(a) * r, 14 + MathF.Sin(a) * r * 0.92f);
        }
        // dx and dy move the whole drawing, so the light, cracks and accent stay fixed to the
        // stone while it shakes.
        Pixmap Boulder(int dx, int dy, bool pebbles)
        {
            var pm = new Pixmap(28, 28);
            var pts = outline.Select(p => (p.Item1 + dx, p.Item2 + dy)).ToArray();
            pm.Polygon(stone[1], pts);
            // Light from the upper left, shade below and right.
            pm.Disc(11 + dx, 10 + dy, 7, stone[2]);
            pm.Disc(10 + dx, 9 + dy, 3.5f, stone[3]);
            pm.Polygon(stone[0], (16 + dx, 25 + dy), (25 + dx, 15 + dy), (26 + dx, 22 + dy));
            // The light discs and the shade polygon can spill over the uneven edge. The mask holds
            // the bare silhouette, and whatever lies outside it is cleared again. This has to come
            // before Outline, which would otherwise trace the spill.
            var mask = new Pixmap(28, 28);
            mask.Polygon(P.Ink, pts);
            for (int y = 0; y < 28; y++)
                for (int x = 0; x < 28; x++)
                    if (mask[x, y] == P.Clear) pm[x, y] = P.Clear;
            pm.Line(9 + dx, 17 + dy, 14 + dx, 20 + dy, stone[0]);
            pm.Line(14 + dx, 20 + dy, 16 + dx, 24 + dy, stone[0]);
            pm[17 + dx, 8 + dy] = accent;
            pm[18 + dx, 9 + dy] = accent;
            if (s == 2) pm.HLine(8 + dx, 17 + dx, 3 + dy, P.Moss3);
            pm.Outline();
            // Added after the outline so the loose grains stay single pixels. They ignore dx and
            // dy, because they have already left the rock.
            if (pebbles) { pm[5, 1] = stone[2]; pm[22, 0] = stone[2]; }
            return pm;
        }
        sheet.Animation($"rock_{s}_hanging", [Boulder(0, 0, false)], 1, false, 14, 14);
        // The offsets end at 0, so the rock is back in its hanging place when the falling clip,
        // which shows the same picture, takes over. Pebbles appear in every second frame.
        sheet.Animation($"rock_{s}_shake", [Boulder(1, 0, true), Boulder(-1, 0, false), Boulder(1, 0, true), Boulder(0, 0, false)], 20, false, 14, 14);
        sheet.Animation($"rock_{s}_falling", [Boulder(0, 0, false)], 1, false, 14, 14);
    }

    private static void Shards(Sheet sheet, int s)
    {
        var (stone, _) = Materials[s - 1];
        for (int i = 0; i < 3; i++)
        {
            var pm = new Pixmap(8, 8);
            // The index picks both shape and tone: shards 0 and 2 are triangles in stone[1], shard
            // 1 is a four-sided piece in the lighter stone[2].
            pm.Polygon(stone[1 + i % 2], i switch
            {
                0 => [(1, 6), (4, 1), (7, 5)],
                1 => [(1, 2), (6, 1), (7, 6), (2, 7)],
                _ => [(2, 1), (7, 3), (4, 7)],
            });
            pm[3, 3] = stone[3];
            pm.Outline();
            sheet.Frame($"shard_{s}_{i}", pm, 4, 4);
        }
    }

    private static void Dust(Sheet sheet)
    {
        // Grit thrown up where a rock lands: puffs that roll outwards and thin away.
        sheet.Animation("rock_dust", Frames(6, 52, 22, (pm, i) =>
        {
            // Created anew in each frame on purpose: the same seed gives each grain the same
            // column and offset every time, so the grains fly upwards. One generator shared
            // between frames would scatter them afresh each time.
            var rng = new Random(7);
            foreach (int side in new[] { -1, 1 })
                for (int k = 0; k < 4; k++)
                {
                    // Four puffs on each side of the centre at x = 26. A later frame moves them
                    // outwards by 3.2 and up by 0.9, and a higher k sits further out and higher.
                    float x = 26 + side * (3 + i * 3.2f + k * 4), y = 18 - k * 1.6f - i * 0.9f;
                    // Dividing by 7 rather than by the frame count leaves some size in the last
                    // frame: the inner puff shrinks from 4.2 to about 1.6 and never to nothing.
                    float r = (3.6f - k * 0.6f) * (1 - i / 7f) + 0.6f;
                    pm.Disc(x, y, r, i < 2 ? P.Stone4 : i < 4 ? P.Stone3 : P.Stone2);
                }
            // Grit shows in the first four frames only and climbs three rows per frame, from rows
            // 11 to 14 down to rows 2 to 5.
            if (i < 4)
                for (int k = 0; k < 6; k++)
                    pm[rng.Next(8, 44), Math.Max(0, 14 - i * 3 - rng.Next(4))] = P.Stone2;
        }), 14, false, 26, 3);
    }

    // ---- blocks -----------------------------------------------------------------------------

    private static Pixmap BlockArt(int s, int dx)
    {
        var (stone, accent) = Materials[s - 1];
        var pm = new Pixmap(28, 28);
        // The body is 26 pixels wide with one pixel spare on each side. That leaves room for a dx
        // of -1 to 1; a larger shift would push it off the canvas.
        int x0 = 1 + dx, x1 = 26 + dx;
        pm.Rect(x0, 1, x1 - x0 + 1, 26, stone[1]);
        switch (s)
        {
            case 1:
                // A chiselled slab of cave stone.
                pm.HLine(x0, x1, 1, stone[3]);
                pm.VLine(x0, 1, 26, stone[2]);
                // A lighter square with a darker one inset by two pixels leaves a raised frame two
                // pixels wide. Coordinates start from x0, so the carving moves with the block.
                pm.Rect(x0 + 3, 4, 20, 20, stone[2]);
                pm.Rect(x0 + 5, 6, 16, 16, stone[1]);
                pm.HLine(x0, x1, 26, stone[0]);
                pm[x0 + 8, 10] = accent;
                break;
            case 2:
                // Timber banded with iron.
                for (int x = x0; x <= x1; x += 5) pm.VLine(x, 1, 26, stone[0]);
                // The bands go on after the plank seams, so the iron runs across the timber
                // unbroken. The seams are five pixels apart and the last falls exactly on x1,
                // closing the right edge.
                pm.Rect(x0, 4, x1 - x0 + 1, 3, P.Stone2);
                pm.Rect(x0, 20, x1 - x0 + 1, 3, P.Stone2);
                pm.HLine(x0, x1, 4, P.Stone3);
                pm.HLine(x0, x1, 20, P.Stone3);
                pm[x0 + 3, 5] = P.Stone4;
                pm[x1 - 3, 21] = P.Stone4;
                pm.HLine(x0, x1, 1, accent);
                break;
            default:
                // Castle bricks round a rune.
                for (int y = 1; y < 27; y += 6) pm.HLine(x0, x1, y, stone[0]);
                // Courses are six rows high, with joints nine pixels apart that start at 6 in even
                // courses and at 2 in odd ones. The fifth course begins at row 25 and has only two
                // rows, which is why the joint's end is capped at 26.
                for (int row = 0; row < 5; row++)
                    for (int x = x0 + (row % 2 == 0 ? 6 : 2); x < x1; x += 9) pm.VLine(x, 1 + row * 6, Math.Min(26, 6 + row * 6), stone[0]);
                pm.Disc(14 + dx, 14, 4, stone[2]);
                pm.Line(12 + dx, 12, 16 + dx, 16, accent);
                pm.Line(16 + dx, 12, 12 + dx, 16, accent);
                break;
        }
        pm.Outline();
        return pm;
    }

    private static void Block(Sheet sheet, int s)
    {
        sheet.Animation($"block_{s}_hanging", [BlockArt(s, 0)], 1, false, 14, 14);
        sheet.Animation($"block_{s}_shake", [BlockArt(s, 1), BlockArt(s, -1), BlockArt(s, 1), BlockArt(s, 0)], 20, false, 14, 14);
        sheet.Animation($"block_{s}_falling", [BlockArt(s, 0)], 1, false, 14, 14);
        var whole = BlockArt(s, 0);
        for (int i = 0; i < 4; i++)
        {
            var part = new Pixmap(12, 12);
            // Quarters start at 1 or 15 in each direction, so piece 3 begins at (15, 15) and ends
            // at 26. Two rows and columns between the quarters are left out, as is the outer
            // border.
            int ox = i % 2 * 14 + 1, oy = i / 2 * 14 + 1;
            // Ink is turned back into clear so that no remains of the whole block's outline end up
            // in a piece, which gets an outline of its own below.
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++)
                    part[x, y] = whole[ox + x, oy + y] == P.Ink ? P.Clear : whole[ox + x, oy + y];
            // A broken corner, not a tidy square.
            part.Polygon(P.Clear, i % 2 == 0 ? [(8, -1), (13, -1), (13, 5)] : [(-1, 7), (-1, 13), (4, 13)]);
            // Runs after the corner has been cut, so the broken edge is outlined too. Left pieces
            // lose their upper right corner, right pieces their lower left.
            part.Outline();
            sheet.Frame($"block_{s}_part{i}", part, 6, 6);
        }
    }

    // ---- blades -----------------------------------------------------------------------------

    private static void Axe(Sheet sheet)
    {
        var mount = new Pixmap(10, 10);
        mount.Ring(5, 5, 4.5f, 2, P.Stone3);
        mount[5, 5] = P.Stone1;
        mount.Outline();
        sheet.Frame("axe_mount", mount, 5, 5);

        var link = new Pixmap(5, 8);
        link.Rect(1, 0, 3, 8, P.Stone3);
        // Punches a hole through the solid bar to make it a link. It has to be done before Outline
        // so that the hole counts as an edge.
        link.Rect(2, 2, 1, 4, P.Clear);
        link[1, 0] = P.Stone4;
        link.Outline();
        sheet.Frame("axe_link", link, 2.5f, 4);

        // A broad double-bitted blade on a short haft, edges bright.
        var blade = new Pixmap(38, 24);
        blade.Rect(17, 0, 4, 24, P.Brown2);
        blade.VLine(18, 0, 23, P.Brown3);
        // Multiplying each x offset by side mirrors one set of points, so the two halves start at
        // x = 16 and x = 22 and stay symmetrical.
        foreach (int side in new[] { -1, 1 })
        {
            float cx = 19 + side * 3;
            blade.Polygon(P.Stone3, (cx, 5), (cx + side * 15, 1), (cx + side * 17.5f, 12), (cx + side * 15, 23), (cx, 19));
            blade.Polygon(P.Stone2, (cx, 12), (cx + side * 12, 12), (cx + side * 14, 20), (cx, 18));
            blade.Stroke(cx + side * 15.3f, 2, cx + side * 17.2f, 12, 1f, P.Frost);
            blade.Stroke(cx + side * 17.2f, 12, cx + side * 15.3f, 22, 1f, P.Frost);
        }
        // An iron collar over the middle, covering the places where the haft and both halves meet.
        blade.Rect(16, 10, 6, 4, P.Stone1);
        blade.Outline();
        sheet.Frame("axe_blade", blade, 19, 12);
    }

    /// <summary>
    /// turn is in radians. Sparks are optional, so the idle and the cutting frames can share the
    /// same drawing.
    /// </summary>
    private static Pixmap SawAt(float turn, bool cutting)
    {
        var pm = new Pixmap(28, 28);
        const int teeth = 12;
        for (int k = 0; k < teeth; k++)
        {
            // The twelve teeth are 30 degrees apart and each takes up 55 percent of that. The tip
            // lies at the same angle as the first base corner, so the teeth lean to one side like
            // a real saw's.
            float a = turn + k * MathF.Tau / teeth, b = a + MathF.Tau / teeth * 0.55f;
            pm.Polygon(P.Stone4, (14 + MathF.Cos(a) * 10, 14 + MathF.Sin(a) * 10), (14 + MathF.Cos(a) * 13.6f, 14 + MathF.Sin(a) * 13.6f),
                (14 + MathF.Cos(b) * 10, 14 + MathF.Sin(b) * 10));
        }
        // Slightly larger than the radius of 10 on which the teeth stand, so it covers their roots
        // and leaves no gaps.
        pm.Disc(14, 14, 10.5f, P.Stone3);
        pm.Ring(14, 14, 8, 1, P.Stone2);
        for (int k = 0; k < 3; k++)
        {
            float a = turn * 1.5f + k * MathF.Tau / 3;
            pm.Disc(14 + MathF.Cos(a) * 5, 14 + MathF.Sin(a) * 5, 1.4f, P.Stone1);
        }
        pm.Disc(14, 14, 2.5f, P.Stone1);
        pm[14, 14] = P.Stone4;
        pm.Outline();
        if (cutting)
        {
            // Hot sparks off the teeth while it bites.
            float a = turn * 2;
            // Set after Outline so the sparks have no dark rim. A radius of at most 13 round the
            // centre at 14 keeps them within columns and rows 1 to 27.
            pm[(int)(14 + MathF.Cos(a) * 13), (int)(14 + MathF.Sin(a) * 13)] = P.Yellow;
            pm[(int)(14 + MathF.Cos(a + 2) * 13), (int)(14 + MathF.Sin(a + 2) * 13)] = P.Amber;
            pm[(int)(14 + MathF.Cos(a + 4) * 12), (int)(14 + MathF.Sin(a + 4) * 12)] = P.Orange;
        }
        return pm;
    }

    private static void Saw(Sheet sheet)
    {
        // A quarter of the distance between two teeth, 7.5 degrees. After four frames the saw has
        // turned by one whole tooth, so the toothed rim matches frame 0 again. The 12 has to
        // follow the teeth constant in SawAt.
        const float step = MathF.Tau / 12 / 4;
        sheet.Animation("saw", [SawAt(0, false), SawAt(step, false), SawAt(step * 2, false), SawAt(step * 3, false)], 6, true, 14, 14);
        // Plays the four frames of the clip above under another name instead of storing the
        // pictures twice, so "saw" has to be added first.
        sheet.AnimationOf("saw_idle", ["saw_0", "saw_1", "saw_2", "saw_3"], 6, true);
        sheet.Animation("saw_cutting", [SawAt(0, true), SawAt(step, true), SawAt(step * 2, true), SawAt(step * 3, true)], 30, true, 14, 14);
    }

    // ---- swamps and false ground ------------------------------------------------------------

    private static void Swamp(Sheet sheet, int s)
    {
        var (deep, mid, light, scum) = Waters[s - 1];
        // A surface that tiles sideways: waves whose phase wraps in 28 pixels, and a bubble.
        sheet.Animation($"swamp_{s}_surface", Frames(4, 28, 10, (pm, i) =>
        {
            pm.Rect(0, 4, 28, 6, deep);
            for (int x = 0; x < 28; x++)
            {
                // Both waves repeat within 28 pixels, the second one twice, so the left and right
                // edges meet. Each frame shifts the phase by 7 of 28, so the fourth leads back to
                // the first. Together they reach about 2.1, which keeps the surface between rows 1
                // and 5.
                float wave = MathF.Sin((x + i * 7) * MathF.Tau / 28) * 1.5f + MathF.Sin((x * 2 - i * 7) * MathF.Tau / 28) * 0.6f;
                int top = 3 + (int)MathF.Round(wave);
                pm.VLine(x, top + 1, 9, mid);
                pm[x, top] = light;
                if ((x + i * 5) % 9 == 0) pm[x, top + 2] = scum;
            }
            // The bubble appears at x = 6, 11 and 16 in the first three frames, a little higher
            // and larger each time, and is gone in the fourth.
            int bx = 6 + i * 5 % 18;
            if (i < 3) pm.Ring(bx, 3 - i * 0.5f, 1.6f + i * 0.2f, 1, scum);
        }), 6, true, 14, 5);
    }

    private static void FakeGround(Sheet sheet, int s)
    {
        var ground = Grounds[s - 1];
        // The seed 1 is the index of "top" in the layout of Tiles, so this is pixel for pixel the
        // ground tile of the stage's sheet. If that tile moves in the layout, this number has to
        // follow, or the false ground will stand out.
        var tile = Tiles.Draw(ground, "top", 1);
        // Only a careful eye sees the hairline cracks.
        Pixmap Cracked(int cracks, int drop)
        {
            var pm = new Pixmap(28, 28);
            // Only the tile moves down by drop; the cracks keep their place. There is no Outline
            // here, because a dark rim would give the false tile away among its neighbours.
            pm.Blit(tile, 0, drop);
            var crack = ground.Mortar;
            // The stages build on each other: a higher number keeps the earlier cracks and adds
            // branches that start from their ends, such as (9, 13) and (8, 19). The idle clip
            // already shows the first one.
            if (cracks >= 1) { pm.Line(7, 6, 9, 13, crack); pm.Line(9, 13, 8, 19, crack); }
            if (cracks >= 2) { pm.Line(20, 5, 18, 12, crack); pm.Line(18, 12, 21, 22, crack); pm.Line(9, 13, 14, 15, crack); }
            if (cracks >= 3) { pm.Line(14, 15, 18, 12, crack); pm.Line(3, 22, 8, 19, crack); pm.Line(21, 22, 26, 26, crack); }
            if (drop > 0) { pm[4, 27] = ground.Block[0]; pm[15, 27] = ground.Block[1]; pm[23, 26] = ground.Block[0]; }
            return pm;
        }
        sheet.Animation($"fake_{s}_idle", [Cracked(1, 0)], 1, false, 14, 14);
        // The drop alternates between 0 and 1, so the tile judders while the third set of cracks
        // opens in the second half.
        sheet.Animation($"fake_{s}_crumble", [Cracked(2, 0), Cracked(2, 1), Cracked(3, 0), Cracked(3, 1)], 16, true, 14, 14);
        for (int i = 0; i < 4; i++)
        {
            var part = new Pixmap(12, 12);
            // The same quarters as the falling block's, but taken from the uncracked tile and with
            // a slightly larger corner broken off.
            int ox = i % 2 * 14 + 1, oy = i / 2 * 14 + 1;
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++) part[x, y] = tile[ox + x, oy + y];
            part.Polygon(P.Clear, i % 2 == 0 ? [(9, -1), (13, -1), (13, 6)] : [(-1, 8), (-1, 13), (5, 13)]);
            part.Outline();
            sheet.Frame($"fake_{s}_part{i}", part, 6, 6);
        }
    }

    // ---- animators --------------------------------------------------------------------------

    private static void Controllers(Output output)
    {
        // One flag drives the whole cycle. A change of the flag is also obeyed in mid-movement: a
        // plate still being released can be pressed again, and one being pressed can be let go.
        // Only the steps from a moving clip to its rest state carry an exitTime.
        new Controller("trap_button", Atlas, "button_up").Flags("isActivated")
            .State("button_up", "button_up").State("button_press", "button_press")
            .State("button_down", "button_down").State("button_release", "button_release")
            .When("button_up,button_release", "button_press", new { isActivated = true })
            .When("button_press", "button_down", new { isActivated = true }, exitTime: 1f)
            .When("button_down,button_press", "button_release", new { isActivated = false })
            .When("button_release", "button_up", new { isActivated = false }, exitTime: 1f)
            .Write(output);

        // A one-way switch: no transition leaves lever_on, and none reacts to isActivated going
        // back to false.
        new Controller("trap_lever", Atlas, "lever_off").Flags("isActivated")
            .State("lever_off", "lever_off").State("lever_pull", "lever_pull").State("lever_on", "lever_on")
            .When("lever_off", "lever_pull", new { isActivated = true })
            .When("lever_pull", "lever_on", new { isActivated = true }, exitTime: 1f)
            .Write(output);

        // Two flags let rising and sinking be asked for separately, and isDeactivating wins, since
        // the way up requires it to be false. From spikes_sink there are two ways down: with both
        // flags cleared no exitTime is set, while with isDeactivating still set the step has one.
        // Once rising, the spikes go on to spikes_up even if isActivating is cleared.
        new Controller("trap_spikes", Atlas, "spikes_down").Flags("isActivating", "isDeactivating")
            .State("spikes_down", "spikes_down").State("spikes_rise", "spikes_rise")
            .State("spikes_up", "spikes_up").State("spikes_sink", "spikes_sink")
            .When("spikes_down,spikes_sink", "spikes_rise", new { isActivating = true, isDeactivating = false })
            .When("spikes_rise", "spikes_up", new { isDeactivating = false }, exitTime: 1f)
            .When("spikes_rise,spikes_up", "spikes_sink", new { isDeactivating = true })
            .When("spikes_sink", "spikes_down", new { isActivating = false, isDeactivating = false })
            .When("spikes_sink", "spikes_down", new { isDeactivating = true }, exitTime: 1f)
            .Write(output);

        // Neither transition has an exitTime, so the change between idling and cutting does not
        // depend on how far a clip has run.
        new Controller("trap_saw", Atlas, "saw_idle").Flags("isCutting")
            .State("saw_idle", "saw_idle").State("saw_cutting", "saw_cutting")
            .When("saw_idle", "saw_cutting", new { isCutting = true })
            .When("saw_cutting", "saw_idle", new { isCutting = false })
            .Write(output);

        // State names leave out the stage number and only the clips carry it: state rock_hanging
        // plays rock_1_hanging in stage 1. Code that looks at states therefore works the same for
        // each stage.
        for (int s = 1; s <= 3; s++)
        {
            // A rock or block shakes loose, then its body falls: the falling state lets it go.
            foreach (var thing in new[] { "rock", "block" })
                new Controller($"trap_{thing}_{s}", Atlas, $"{thing}_hanging").Flags("isActivated")
                    .State($"{thing}_hanging", $"{thing}_{s}_hanging")
                    .State($"{thing}_shaking", $"{thing}_{s}_shake")
                    .State($"{thing}_falling", $"{thing}_{s}_falling")
                    .Event($"{thing}_falling", 0f, "fall")
                    .When($"{thing}_hanging", $"{thing}_shaking", new { isActivated = true })
                    .When($"{thing}_shaking", $"{thing}_falling", new { isActivated = true }, exitTime: 1f)
                    .Write(output);

            // Crumbling is final, as there is no transition back to fake_idle.
            new Controller($"trap_fake_ground_{s}", Atlas, "fake_idle").Flags("isDestroying")
                .State("fake_idle", $"fake_{s}_idle").State("fake_crumbling", $"fake_{s}_crumble")
                .When("fake_idle", "fake_crumbling", new { isDestroying = true })
                .Write(output);
        }
    }

    /// <summary>
    /// Gives each frame a blank canvas of its own and passes its index, so a drawing is a function
    /// of the frame number and nothing is left over from the frame before. Frames come back in
    /// playing order.
    /// </summary>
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
