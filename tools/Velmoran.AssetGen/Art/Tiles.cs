/*
 * Draws one 48-tile terrain sheet per material and writes it as a PNG beside a Tiled tileset that
 * describes each tile. Build walks Layout in order, has Draw paint each name into its own Pixmap,
 * and places it by index; Tsx walks the same table, so picture, tile id, kind and collision shape
 * agree. Draw composes a tile from layers such as Blocks, Side, Top and Corner, where later layers
 * overwrite earlier ones and the call order therefore matters. Randomness is seeded from the
 * layout index and the material name's length, which makes the output repeatable. Traps also calls
 * Draw to copy a real ground tile.
 */
using System.Text;

namespace Velmoran.AssetGen.Art;

/// <summary>
/// Terrain tilesets: 28×28 tiles (one world unit) in an 8-column sheet, plus a Tiled ".tsx" that
/// gives each tile a "kind" (solid, platform, slope_up, slope_down, back, decor) and collision
/// shapes for the ones that are not full squares. The same layout serves every stage; a material
/// gives each stage its look: cold cave stone, earth under moss, castle brick.
/// </summary>
public static class Tiles
{
    /// <summary>
    /// Many helpers below use literal coordinates that assume 28 pixels, and Traps does the same on
    /// its own canvases, so changing Size alone would leave the pictures misaligned.
    /// </summary>
    public const int Size = 28, Columns = 8;

    /// <summary>
    /// Block needs three entries: shade, body and lit edge. Top needs two, with Top[1] painting the
    /// first row and Top[0] the row under it. Back needs two, with Back[1] as the wall and Back[0]
    /// as its shade. Name is the output file name, and its length feeds the random seed in Draw.
    /// Accent and AccentLight are read only by the crystals and mushrooms.
    /// </summary>
    public sealed record Material(
        string Name, byte[] Block, byte Mortar, byte Lip, byte LipLight, byte[] Top, byte[] Back, byte BackMortar,
        bool Bricks, byte Accent, byte AccentLight);

    public static readonly Material Cave = new("stage1",
        Block: [P.Stone0, P.Stone1, P.Stone2], Mortar: P.Night, Lip: P.Stone3, LipLight: P.Stone4,
        Top: [P.Moss1, P.Moss2], Back: [P.Night, P.Stone0], BackMortar: P.Ink, Bricks: false, Accent: P.Sky, AccentLight: P.Ice);

    /// <summary>
    /// Lip is a moss shade here rather than stone, so the green of the top edge runs down through
    /// row 3 instead of stopping at the moss strip.
    /// </summary>
    public static readonly Material Forest = new("stage2",
        Block: [P.Brown0, P.Brown1, P.Brown2], Mortar: P.Ink, Lip: P.Moss3, LipLight: P.Leaf,
        Top: [P.Moss2, P.Moss3], Back: [P.Moss0, P.Moss1], BackMortar: P.Ink, Bricks: false, Accent: P.Amber, AccentLight: P.Yellow);

    /// <summary>
    /// The one material with Bricks set, which halves the course height in Blocks from 14 to 7. Its
    /// Top entries are stone shades, so the tuft and moss decor, which borrow them, come out in
    /// stone colours too.
    /// </summary>
    public static readonly Material Castle = new("stage3",
        Block: [P.Plum0, P.Plum1, P.Stone2], Mortar: P.Ink, Lip: P.Stone3, LipLight: P.Stone4,
        Top: [P.Stone2, P.Stone3], Back: [P.Plum0, P.Night], BackMortar: P.Ink, Bricks: true, Accent: P.Rose, AccentLight: P.Amber);

    /// <summary>
    /// The member names are written as they stand into the tileset's "kind" property, so renaming
    /// one changes the exported data as well as the code.
    /// </summary>
    private enum Kind { solid, platform, slope_up, slope_down, back, decor }

    // The layout: name and kind of each tile, row by row.
    private static readonly (string Name, Kind Kind)[] Layout =
    [
        ("top_left", Kind.solid), ("top", Kind.solid), ("top_b", Kind.solid), ("top_right", Kind.solid),
        ("platform_left", Kind.platform), ("platform", Kind.platform), ("platform_right", Kind.platform), ("platform_single", Kind.platform),
        ("left", Kind.solid), ("fill", Kind.solid), ("fill_b", Kind.solid), ("right", Kind.solid),
        ("slope_up", Kind.slope_up), ("slope_down", Kind.slope_down), ("slope_up_fill", Kind.solid), ("slope_down_fill", Kind.solid),
        ("bottom_left", Kind.solid), ("bottom", Kind.solid), ("bottom_right", Kind.solid), ("fill_c", Kind.solid),
        ("column_top", Kind.solid), ("column", Kind.solid), ("column_bottom", Kind.solid), ("single", Kind.solid),
        ("back", Kind.back), ("back_b", Kind.back), ("back_arch_left", Kind.back), ("back_arch_right", Kind.back),
        ("back_window", Kind.back), ("back_top", Kind.back), ("back_pillar", Kind.back), ("back_dark", Kind.back),
        ("stalactite", Kind.decor), ("stalagmite", Kind.decor), ("roots", Kind.decor), ("chain", Kind.decor),
        ("bones", Kind.decor), ("tuft", Kind.decor), ("cobweb", Kind.decor), ("crystals", Kind.decor),
        ("mushrooms", Kind.decor), ("rubble", Kind.decor), ("banner", Kind.decor), ("grate", Kind.decor),
        ("vines", Kind.decor), ("skull", Kind.decor), ("candles", Kind.decor), ("moss", Kind.decor),
    ];

    /// <summary>
    /// Position in Layout is the tile id, the place in the sheet and the random seed all at once.
    /// Inserting a tile in the middle renumbers the ones behind it and changes their speckles;
    /// adding at the end leaves existing tiles alone.
    /// </summary>
    public static void Build(Output output, Material m)
    {
        // Rounds up so that a part-filled last row still gets space: 48 tiles give (48 + 7) / 8 =
        // 6 rows, and a 49th would give 7.
        int rows = (Layout.Length + Columns - 1) / Columns;
        var sheet = new Pixmap(Columns * Size, rows * Size);
        // The remainder picks the column and the quotient the row. Index 13, slope_down, lands in
        // column 5 of row 1, at pixel (140, 28).
        for (int i = 0; i < Layout.Length; i++)
            sheet.Blit(Draw(m, Layout[i].Name, i), i % Columns * Size, i / Columns * Size);
        output.Write($"tiles/{m.Name}.png", Png.Encode(sheet.Width, sheet.Height, sheet.ToRgba()));
        output.WriteText($"tiles/{m.Name}.tsx", Tsx(m.Name, sheet.Width, sheet.Height));
    }

    /// <summary>
    /// Tiled numbers tiles left to right and then down, which is the order Build uses, so the loop
    /// index can serve directly as the id. The image source is a bare file name because Build
    /// writes both files into the same folder.
    /// </summary>
    private static string Tsx(string name, int w, int h)
    {
        var sb = new StringBuilder();
        sb.AppendLine("""<?xml version="1.0" encoding="UTF-8"?>""");
        sb.AppendLine($"""<tileset version="1.10" tiledversion="1.10.2" name="{name}" tilewidth="{Size}" tileheight="{Size}" tilecount="{Layout.Length}" columns="{Columns}">""");
        sb.AppendLine($""" <image source="{name}.png" width="{w}" height="{h}"/>""");
        for (int i = 0; i < Layout.Length; i++)
        {
            var (tile, kind) = Layout[i];
            sb.AppendLine($""" <tile id="{i}" type="{tile}">""");
            sb.AppendLine($"""  <properties><property name="kind" value="{kind}"/></properties>""");
            // Only the kinds that do not fill their square get a shape. The platform's is 8 high
            // to match the slab that Platform paints in rows 0 to 7, leaving its brackets out. The
            // slope triangles follow the diagonal that Slope draws, so the two have to change
            // together.
            string? shape = kind switch
            {
                Kind.platform => $"""<object id="1" x="0" y="0" width="{Size}" height="8"/>""",
                Kind.slope_up => $"""<object id="1" x="0" y="0"><polygon points="0,{Size} {Size},0 {Size},{Size}"/></object>""",
                Kind.slope_down => $"""<object id="1" x="0" y="0"><polygon points="0,0 {Size},{Size} 0,{Size}"/></object>""",
                _ => null,
            };
            if (shape != null) sb.AppendLine($"""  <objectgroup draworder="index">{shape}</objectgroup>""");
            sb.AppendLine(" </tile>");
        }
        sb.AppendLine("</tileset>");
        return sb.ToString();
    }

    /// <summary>
    /// Gives the same picture for the same material, name and seed. Build passes the layout index
    /// as seed; a caller that wants an exact copy of a sheet tile must pass that tile's index.
    /// </summary>
    internal static Pixmap Draw(Material m, string name, int seed)
    {
        var t = new Pixmap(Size, Size);
        // The three stage names are equally long, so a tile starts from the same random sequence
        // in each stage. The multiplier spreads neighbouring indices apart, which keeps fill,
        // fill_b and fill_c from looking alike.
        var rng = new Random(seed * 7919 + m.Name.Length);
        switch (name)
        {
            case "fill": case "fill_b": case "fill_c": Blocks(t, m, rng, 0, 0); break;
            case "top": case "top_b": Blocks(t, m, rng, 0, 0); Top(t, m, rng, 0, Size); break;
            // Side paints the full height, then Top covers its first five rows, and Corner last
            // cuts the outer pixel back out. With Corner before Top the moss would fill the notch
            // again.
            case "top_left": Blocks(t, m, rng, 0, 0); Side(t, m, left: true); Top(t, m, rng, 0, Size); Corner(t, m, left: true); break;
            case "top_right": Blocks(t, m, rng, 0, 0); Side(t, m, left: false); Top(t, m, rng, 0, Size); Corner(t, m, left: false); break;
            case "left": Blocks(t, m, rng, 0, 0); Side(t, m, left: true); break;
            case "right": Blocks(t, m, rng, 0, 0); Side(t, m, left: false); break;
            case "bottom": Blocks(t, m, rng, 0, 0); Bottom(t, m); break;
            case "bottom_left": Blocks(t, m, rng, 0, 0); Bottom(t, m); Side(t, m, left: true); break;
            case "bottom_right": Blocks(t, m, rng, 0, 0); Bottom(t, m); Side(t, m, left: false); break;
            // A free-standing block has all four edges exposed, so it takes both sides, the
            // bottom, the top and both corners. The corners again come after Top.
            case "single": Blocks(t, m, rng, 0, 0); Side(t, m, true); Side(t, m, false); Bottom(t, m); Top(t, m, rng, 0, Size); Corner(t, m, true); Corner(t, m, false); break;
            // Limits the moss to x = 4 to 23, since the end is exclusive. That is the inside of
            // the column, whose mortar edges at 3 and 24 stay visible.
            case "column_top": Column(t, m, rng); Top(t, m, rng, 4, 24); break;
            case "column": Column(t, m, rng); break;
            case "column_bottom": Column(t, m, rng); for (int x = 3; x < 25; x++) { t[x, 26] = m.Lip; t[x, 27] = m.Mortar; } break;
            case "platform": case "platform_left": case "platform_right": case "platform_single": Platform(t, m, rng, name); break;
            case "slope_up": case "slope_down": Slope(t, m, rng, name == "slope_up"); break;
            case "slope_up_fill": case "slope_down_fill": Blocks(t, m, rng, 0, 0); break;
            case "back": case "back_b": case "back_dark": BackWall(t, m, rng, name == "back_dark"); break;
            case "back_top": BackWall(t, m, rng, false); for (int x = 0; x < Size; x++) { t[x, 0] = m.BackMortar; t[x, 1] = m.Back[1]; t[x, 2] = m.BackMortar; } break;
            case "back_pillar": BackWall(t, m, rng, false); t.Rect(8, 0, 12, Size, m.Block[0]); t.VLine(8, 0, 27, m.BackMortar); t.VLine(19, 0, 27, m.BackMortar); t.VLine(10, 0, 27, m.Block[1]); break;
            case "back_arch_left": case "back_arch_right": Arch(t, m, rng, name.EndsWith("left")); break;
            case "back_window": Window(t, m, rng); break;
            // The remaining names go to Decor, which paints on an empty tile with no wall behind
            // it. A name that Decor does not handle either comes back as a blank tile without an
            // error.
            default: Decor(t, m, rng, name); break;
        }
        return t;
    }

    /// <summary>Irregular stone blocks (or regular bricks) laid on the tile grid so fills tile seamlessly.</summary>
    private static void Blocks(Pixmap t, Material m, Random rng, int ox, int oy)
    {
        t.Fill(m.Block[1]);
        // Both heights divide 28 into an even number of courses, four or two. The alternating
        // shift therefore carries on correctly when one tile is stacked on another.
        int rowH = m.Bricks ? 7 : 14;
        for (int by = 0; by < Size; by += rowH)
        {
            // Staggers every second course. Bricks have joints at x = 0 and 14 in even courses;
            // with a shift of 7, the odd ones have them at x = 7 and 21, half a brick along.
            int shift = (by / rowH) % 2 == 0 ? 0 : (m.Bricks ? 7 : 10);
            int[] cuts = m.Bricks ? [0, 14] : [0, 18];
            for (int y = by; y < by + rowH; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Wrapping at the tile width lets a block that leaves on the right continue on
                    // the left of the next tile, so there is no seam.
                    int lx = (x + shift) % Size;
                    bool edgeY = y == by + rowH - 1;
                    bool edgeX = cuts.Any(c => lx == c);
                    if (edgeY || edgeX) { t[x, y] = m.Mortar; continue; }
                    // Light from above: the top row and left column of a block catch it, the bottom is in shade.
                    bool topRow = y == by, leftCol = cuts.Any(c => lx == c + 1);
                    bool bottomRow = y == by + rowH - 2;
                    // Light wins where edges meet: the lowest pixel of a block's left column stays
                    // lit although its row is otherwise in shade.
                    byte c = topRow || leftCol ? m.Block[2] : bottomRow ? m.Block[0] : m.Block[1];
                    t[x, y] = c;
                }
        }
        // Speckles and cracks: a few darker and lighter pixels, never on mortar.
        for (int k = 0; k < 18; k++)
        {
            int x = rng.Next(Size), y = rng.Next(Size);
            // Testing for the body colour protects the lit and shaded block edges as well as the
            // mortar. About one speckle in three is light, the rest dark.
            if (t[x, y] == m.Block[1]) t[x, y] = rng.Next(3) == 0 ? m.Block[2] : m.Block[0];
        }
        if (rng.Next(2) == 0)
        {
            // The start range leaves room for the walk below. Five pixels drift by at most four
            // columns and rows, so the crack stays within x = 0 to 25 and y = 3 to 23.
            int x = rng.Next(4, 22), y = rng.Next(3, 20);
            for (int i = 0; i < 5; i++) { if (t[x, y] != m.Mortar) t[x, y] = m.Block[0]; x += rng.Next(-1, 2); y++; }
        }
    }

    /// <summary>
    /// Replaces rows 0 to 4 from x0 up to but not including x1, so it has to run after the layer it
    /// covers. Row 5 is only touched in about one column in four, where moss hangs over the mortar
    /// line.
    /// </summary>
    private static void Top(Pixmap t, Material m, Random rng, int x0, int x1)
    {
        // A lip of lighter stone, overgrown with a ragged strip of moss (or grass, or a stone cap).
        for (int x = x0; x < x1; x++)
        {
            t[x, 0] = m.Top[1];
            t[x, 1] = m.Top[0];
            t[x, 2] = rng.Next(3) == 0 ? m.Top[0] : m.LipLight;
            t[x, 3] = m.Lip;
            t[x, 4] = m.Mortar;
            if (rng.Next(4) == 0) t[x, 5] = m.Top[0];
        }
        for (int k = 0; k < 5; k++) t[rng.Next(x0, x1), 0] = m.LipLight;
    }

    /// <summary>
    /// The outer column becomes mortar and the one inside it is lit on the left but shaded on the
    /// right, in keeping with light from the upper left.
    /// </summary>
    private static void Side(Pixmap t, Material m, bool left)
    {
        int x = left ? 0 : Size - 1, inner = left ? 1 : Size - 2;
        for (int y = 0; y < Size; y++) { t[x, y] = m.Mortar; t[inner, y] = left ? m.Block[2] : m.Block[0]; }
    }

    /// <summary>
    /// Clears one pixel to round the silhouette, then darkens the two below it so that the outline
    /// closes around the notch.
    /// </summary>
    private static void Corner(Pixmap t, Material m, bool left)
    {
        int x = left ? 0 : Size - 1;
        t[x, 0] = P.Clear; t[x, 1] = m.Mortar; t[x, 2] = m.Mortar;
    }

    /// <summary>
    /// A mortar line with a shaded row above it. The drips work by breaking that line in three
    /// places with the shade colour.
    /// </summary>
    private static void Bottom(Pixmap t, Material m)
    {
        for (int x = 0; x < Size; x++) { t[x, Size - 1] = m.Mortar; t[x, Size - 2] = m.Block[0]; }
        // Drips hanging off the ceiling.
        foreach (int x in new[] { 5, 17, 23 }) t[x, Size - 1] = m.Block[0];
    }

    /// <summary>
    /// Paints a full tile of blocks aside and copies only a strip 22 pixels wide, x = 3 to 24. The
    /// masonry keeps the same courses as the solid tiles, and the space on either side stays
    /// untouched.
    /// </summary>
    private static void Column(Pixmap t, Material m, Random rng)
    {
        var inner = new Pixmap(Size, Size);
        Blocks(inner, m, rng, 0, 0);
        for (int y = 0; y < Size; y++)
            for (int x = 3; x < 25; x++) t[x, y] = x is 3 or 24 ? m.Mortar : x == 4 ? m.Block[2] : x == 23 ? m.Block[0] : inner[x, y];
    }

    /// <summary>
    /// The end pieces are inset by two pixels and closed with a mortar line, while open ends run to
    /// the tile border so that neighbours join up. platform_single counts as both left and right
    /// end.
    /// </summary>
    private static void Platform(Pixmap t, Material m, Random rng, string name)
    {
        // A slab of lighter stone held up by dark brackets; walkable from below.
        bool left = name is "platform_left" or "platform_single", right = name is "platform_right" or "platform_single";
        // Both limits are inclusive: a middle piece covers 0 to 27, a single one 2 to 25.
        int x0 = left ? 2 : 0, x1 = right ? Size - 3 : Size - 1;
        for (int x = x0; x <= x1; x++)
        {
            t[x, 0] = m.Mortar; t[x, 1] = m.LipLight; t[x, 2] = m.Lip; t[x, 3] = m.Lip;
            t[x, 4] = m.Block[2]; t[x, 5] = m.Block[1]; t[x, 6] = m.Block[0]; t[x, 7] = m.Mortar;
            // Cuts a joint into the slab every nine pixels, at x = 6, 15 and 24. Rows 0 and 1 are
            // skipped, so the lit walking edge stays unbroken.
            if ((x + 3) % 9 == 0) for (int y = 2; y < 7; y++) t[x, y] = m.Mortar;
        }
        if (left) t.VLine(x0, 0, 7, m.Mortar);
        if (right) t.VLine(x1, 0, 7, m.Mortar);
        // One bracket under a middle piece at x = 13, one near the closed end of an end piece (8
        // or 19), and both of these under a single piece.
        foreach (int bx in left || right ? (left && right ? new[] { 8, 19 } : left ? new[] { 8 } : new[] { 19 }) : new[] { 13 })
        {
            t.Polygon(m.Block[0], (bx - 2, 8), (bx + 3, 8), (bx + 1, 14), (bx, 14));
            t[bx, 8] = m.Block[1];
        }
        // Starts one past x0 and stops before x1, so moss never lands on the mortar that closes an
        // end.
        for (int k = 0; k < 4; k++) t[rng.Next(x0 + 1, x1), 0] = m.Top[1];
    }

    private static void Slope(Pixmap t, Material m, Random rng, bool up)
    {
        var fill = new Pixmap(Size, Size);
        Blocks(fill, m, rng, 0, 0);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int sx = up ? x : Size - 1 - x;
                // For slope_up the surface climbs one pixel per column, from row 27 at x = 0 to
                // row 0 at x = 27. Mirroring x through sx gives slope_down from the same formula.
                int edge = Size - 1 - sx;  // first solid row in this column
                if (y < edge) continue;
                int d = y - edge;
                // The layers of Top, laid by depth below the diagonal instead of by row. In
                // slope_up at x = 10 the edge is 17, so rows 17 to 21 hold moss, lip and mortar,
                // and the blocks begin at row 22.
                t[x, y] = d == 0 ? m.Top[1] : d == 1 ? m.Top[0] : d == 2 ? m.LipLight : d == 3 ? m.Lip : d == 4 ? m.Mortar : fill[x, y];
            }
    }

    /// <summary>
    /// Two courses of 14 rows, each a single block as wide as the tile. In the dark variant both
    /// tones are Back[0], so only the mortar still shows the blocks.
    /// </summary>
    private static void BackWall(Pixmap t, Material m, Random rng, bool dark)
    {
        // Big dim blocks behind the play space, two steps darker than the terrain.
        t.Fill(dark ? m.Back[0] : m.Back[1]);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The upper course has its joint at x = 0 and the lower at x = 14. The modulo
                // below makes the pattern repeat across tiles.
                int shift = (y / 14) % 2 == 0 ? 0 : 14;
                if (y % 14 == 13 || (x + shift) % Size == 0) t[x, y] = m.BackMortar;
                else if (dark || (y % 14 == 12)) t[x, y] = m.Back[0];
            }
        for (int k = 0; k < 10; k++)
        {
            int x = rng.Next(Size), y = rng.Next(Size);
            if (t[x, y] != m.BackMortar) t[x, y] = m.Back[0];
        }
    }

    /// <summary>
    /// Each half measures from the edge where the two tiles meet, so the left and right tiles must
    /// stand side by side to form one arch.
    /// </summary>
    private static void Arch(Pixmap t, Material m, Random rng, bool left)
    {
        BackWall(t, m, rng, false);
        // Half of a dark archway spanning two tiles.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Adding 0.5 measures from pixel centres, which keeps both halves symmetrical
                // about the shared edge.
                float cx = left ? Size : 0, dx = x + 0.5f - cx, dy = y + 0.5f - 16;
                // Straight walls below row 16, a circle of radius 20 above it, compared in squares
                // (400, and 529 for the rim at 23). The circle would peak at row -4, so the crown
                // is cut off by the tile's upper border: at row 0 the opening is still about 12
                // pixels wide on each side.
                bool inside = y >= 16 ? MathF.Abs(dx) < 20 : dx * dx + dy * dy < 400;
                bool rim = y >= 16 ? MathF.Abs(dx) is >= 20 and < 23 : dx * dx + dy * dy is >= 400 and < 529;
                if (inside) t[x, y] = P.Ink;
                else if (rim) t[x, y] = m.Block[0];
            }
    }

    /// <summary>
    /// Built from the outside in: frame, dark opening, light, then bars. Each layer is smaller than
    /// the last and leaves a border of it, so the order cannot be changed.
    /// </summary>
    private static void Window(Pixmap t, Material m, Random rng)
    {
        BackWall(t, m, rng, false);
        t.Rect(9, 5, 10, 16, m.Block[0]);
        t.Ellipse(14, 8, 5, 4, m.Block[0]);
        t.Rect(10, 6, 8, 14, P.Ink);
        t.Ellipse(14, 8.5f, 4, 3, P.Ink);
        // A cold sliver of light through the bars.
        t.Rect(11, 8, 6, 11, P.Navy);
        for (int x = 11; x < 17; x += 2) t.VLine(x, 6, 19, m.Block[1]);
        t.HLine(10, 17, 20, m.Lip);
    }

    /// <summary>
    /// The tile arrives empty, and shapes are painted back to front. Where Outline is used it comes
    /// last, so that it goes round the finished shape and not round single parts.
    /// </summary>
    private static void Decor(Pixmap t, Material m, Random rng, string name)
    {
        switch (name)
        {
            case "stalactite":
                // Each entry is centre, half width and length. The stalagmite below uses the same
                // scheme turned over, with its base on row 28, just past the tile, so that it
                // meets the floor without a gap.
                foreach (var (x, w, len) in new[] { (7, 4, 16), (16, 3, 10), (22, 2, 6) })
                {
                    t.Polygon(m.Block[1], (x - w, 0), (x + w, 0), (x, len));
                    t.Line(x - w + 1, 0, x, len - 1, m.Block[2]);
                }
                t.Outline(m.Mortar);
                break;
            case "stalagmite":
                foreach (var (x, w, len) in new[] { (9, 4, 14), (18, 3, 9), (3, 2, 5) })
                {
                    t.Polygon(m.Block[1], (x - w, Size), (x + w, Size), (x, Size - len));
                    t.Line(x - w + 1, Size - 1, x, Size - len + 1, m.Block[2]);
                }
                t.Outline(m.Mortar);
                break;
            case "roots":
                for (int r = 0; r < 5; r++)
                {
                    float x = 3 + r * 5.5f;
                    int len = rng.Next(10, 26);
                    // The drift of up to half a pixel per row adds up in a float and is only cut
                    // to a whole column for drawing. Rounding x itself would lose these small
                    // steps.
                    for (int y = 0; y < len; y++) { t[(int)x, y] = y < 3 ? P.Brown0 : P.Brown1; x += (float)(rng.NextDouble() - 0.5); }
                }
                break;
            case "chain":
                // Links sit four rows apart but are about five high, so they overlap, and two
                // shades tell them apart. Four divides 28, so stacked chain tiles keep the
                // spacing.
                for (int y = 0; y < Size; y += 4)
                {
                    t.Ring(14, y + 2, 2.5f, 1, y % 8 == 0 ? P.Stone3 : P.Stone2);
                }
                t[13, 1] = P.Stone4;
                break;
            case "bones":
                t.Stroke(5, 24, 16, 21, 2, P.Stone4);
                t.Disc(5, 24, 1.5f, P.Frost); t.Disc(16, 21, 1.5f, P.Frost);
                t.Stroke(12, 26, 22, 25, 2, P.Stone3);
                t.Disc(22, 25, 1.3f, P.Stone4);
                t.Outline(P.Ink);
                break;
            case "skull":
                t.Ellipse(14, 20, 5, 4.5f, P.Stone4);
                t.Rect(11, 23, 7, 3, P.Stone4);
                t[12, 19] = P.Ink; t[13, 19] = P.Ink; t[15, 19] = P.Ink; t[16, 19] = P.Ink; t[14, 22] = P.Ink;
                t[12, 25] = P.Stone2; t[14, 25] = P.Stone2; t[16, 25] = P.Stone2;
                t.Outline(P.Ink);
                break;
            case "tuft":
                for (int k = 0; k < 9; k++)
                {
                    // Blades start two pixels apart with a jitter of one, from x = 3 to at most
                    // 20, and stand on the bottom row. The random height runs from 3 to 8.
                    int x = 3 + k * 2 + rng.Next(2), h = rng.Next(3, 9);
                    t.Line(x, Size - 1, x + rng.Next(-2, 3), Size - h, k % 2 == 0 ? m.Top[0] : m.Top[1]);
                }
                break;
            case "cobweb":
                for (int k = 0; k < 4; k++) t.Line(0, 0, 20 - k * 6, k * 6, P.Stone3);
                // Points every 8 degrees. At radius 6 they are less than a pixel apart and form a
                // line; at radius 16 the step is over two pixels, so the outer thread looks
                // broken.
                foreach (int r in new[] { 6, 11, 16 })
                    for (int a = 0; a <= 90; a += 8)
                        t[(int)(r * MathF.Cos(a * MathF.PI / 180)), (int)(r * MathF.Sin(a * MathF.PI / 180))] = P.Stone3;
                break;
            case "crystals":
                // The third number moves the tip sideways while the base stays put, which fans the
                // three crystals apart.
                foreach (var (x, h, lean) in new[] { (10, 14, -3), (15, 18, 1), (20, 10, 4) })
                {
                    t.Polygon(m.Accent, (x - 2, Size), (x + 2, Size), (x + 1 + lean, Size - h), (x - 1 + lean, Size - h + 1));
                    t.Line(x, Size - 1, x + lean, Size - h + 2, m.AccentLight);
                }
                t.Outline(P.Ink);
                break;
            case "mushrooms":
                foreach (var (x, h, r) in new[] { (8, 7, 3.5f), (16, 10, 4.5f), (22, 5, 2.5f) })
                {
                    t.VLine(x, Size - h, Size - 1, P.Frost);
                    t.Ellipse(x + 0.5f, Size - h, r, r * 0.6f, m.Accent);
                    t[x - 1, Size - h - 1] = m.AccentLight;
                }
                t.Outline(P.Ink);
                break;
            case "rubble":
                foreach (var (x, y, r) in new[] { (7, 24, 3.5f), (14, 25, 2.5f), (19, 23, 4f), (24, 26, 2f) })
                {
                    t.Disc(x, y, r, m.Block[1]);
                    t[(int)x - 1, (int)(y - r) + 1] = m.Block[2];
                }
                t.Outline(m.Mortar);
                break;
            case "banner":
                t.HLine(4, 23, 1, P.Brown1);
                t.Polygon(P.Red, (6, 2), (22, 2), (22, 24), (14, 19), (6, 24));
                t.Polygon(P.Ember, (6, 2), (9, 2), (9, 22), (6, 24));
                t.Disc(14, 10, 3, P.Amber); t.Disc(14, 10, 1.5f, P.Red);
                t.Outline(P.Ink);
                break;
            case "grate":
                t.Rect(4, 4, 20, 20, P.Ink);
                for (int x = 4; x <= 24; x += 4) t.VLine(x, 4, 24, P.Stone2);
                for (int y = 4; y <= 24; y += 4) t.HLine(4, 24, y, P.Stone2);
                t.Outline(P.Ink);
                break;
            case "vines":
                for (int v = 0; v < 3; v++)
                {
                    float x = 5 + v * 9;
                    for (int y = 0; y < 18 + v * 3; y++)
                    {
                        // The sway accumulates row by row, and adding v to the phase keeps the
                        // three vines from bending in step.
                        x += MathF.Sin(y * 0.5f + v) * 0.4f;
                        t[(int)x, y] = P.Moss2;
                        // Leaves come every fourth row starting at y = 2, so the y - 1 of the
                        // upper leaf pixel cannot fall above the tile.
                        if (y % 4 == 2) { t[(int)x + 1, y] = P.Moss3; t[(int)x + 2, y - 1] = P.Leaf; }
                    }
                }
                break;
            case "candles":
                foreach (var (x, h) in new[] { (8, 8), (14, 12), (20, 6) })
                {
                    t.Rect(x - 1, Size - h, 3, h, P.Frost);
                    t[x + 1, Size - h] = P.Stone4;
                    t[x, Size - h - 1] = P.Ink;
                    t[x, Size - h - 2] = P.Orange; t[x, Size - h - 3] = P.Yellow;
                }
                break;
            case "moss":
                for (int k = 0; k < 40; k++)
                {
                    // The depth limit depends on the column, giving the patch a ragged lower edge:
                    // x = 9 allows rows 0 to 9, x = 10 only rows 0 to 5.
                    int x = rng.Next(2, 26), y = rng.Next(0, 6 + x % 5);
                    t[x, y] = k % 3 == 0 ? m.Top[1] : m.Top[0];
                }
                break;
        }
    }
}
