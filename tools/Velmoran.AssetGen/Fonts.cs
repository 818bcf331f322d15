/*
 * Turns glyphs typed as text into two bitmap fonts, each a PNG sheet with a JSON file of positions
 * and metrics. BuildGlyphs runs once, when the static fields are initialised, and fills BodyGlyphs
 * from the table, the look-alike letters and the accented combinations. Build then calls WriteFont
 * twice on that one set, at scale 1 in plain white and at scale 2 with colour, shadow and outline.
 * Glyph sizes and metrics are kept in unscaled pixels, and only WriteFont multiplies them, so a
 * change to a letter reaches both fonts.
 */
using System.Text.Json.Nodes;

namespace Velmoran.AssetGen;

/// <summary>
/// The two bitmap fonts. "body" is a hand-drawn 5×7 pixel face on a 12-pixel line (two rows of
/// room above the capitals for accents, two below the baseline for descenders), white so labels
/// can tint it. "title" is the same design doubled, filled with the torch-fire ramp and outlined.
/// Together they cover English, German, French, Spanish and Russian.
/// </summary>
public static class Fonts
{
    /// <summary>
    /// Unscaled values. A capital starts at row 2 and has seven rows, 2 to 8, so the baseline is
    /// row 9, the first one below it. A descender such as g starts at row 4 and reaches row 10,
    /// inside the twelve-row line.
    /// </summary>
    public const int LineHeight = 12, Baseline = 9;

    /// <summary>
    /// Top is the row of the line on which the first string is drawn. It moves up when a mark is
    /// added, while a cedilla only adds rows at the bottom.
    /// </summary>
    public sealed record Glyph(int Top, string[] Rows)
    {
        /// <summary>
        /// The longest row decides the width. The space has no rows, and Max would throw on it,
        /// hence the zero.
        /// </summary>
        public int Width => Rows.Length == 0 ? 0 : Rows.Max(r => r.Length);
    }

    // Each line: character, top row within the line, then the glyph rows ('#' ink, '.' clear).
    private const string Table = """
        A 2 .###. #...# #...# ##### #...# #...# #...#
        B 2 ####. #...# #...# ####. #...# #...# ####.
        C 2 .###. #...# #.... #.... #.... #...# .###.
        D 2 ####. #...# #...# #...# #...# #...# ####.
        E 2 ##### #.... #.... ####. #.... #.... #####
        F 2 ##### #.... #.... ####. #.... #.... #....
        G 2 .###. #...# #.... #.### #...# #...# .####
        H 2 #...# #...# #...# ##### #...# #...# #...#
        I 2 ### .#. .#. .#. .#. .#. ###
        J 2 ..### ...#. ...#. ...#. #..#. #..#. .##..
        K 2 #...# #..#. #.#.. ##... #.#.. #..#. #...#
        L 2 #.... #.... #.... #.... #.... #.... #####
        M 2 #...# ##.## #.#.# #.#.# #...# #...# #...#
        N 2 #...# ##..# #.#.# #..## #...# #...# #...#
        O 2 .###. #...# #...# #...# #...# #...# .###.
        P 2 ####. #...# #...# ####. #.... #.... #....
        Q 2 .###. #...# #...# #...# #.#.# #..#. .##.#
        R 2 ####. #...# #...# ####. #.#.. #..#. #...#
        S 2 .###. #...# #.... .###. ....# #...# .###.
        T 2 ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..
        U 2 #...# #...# #...# #...# #...# #...# .###.
        V 2 #...# #...# #...# #...# #...# .#.#. ..#..
        W 2 #...# #...# #...# #.#.# #.#.# ##.## #...#
        X 2 #...# #...# .#.#. ..#.. .#.#. #...# #...#
        Y 2 #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..
        Z 2 ##### ....# ...#. ..#.. .#... #.... #####
        a 4 .###. ....# .#### #...# .####
        b 2 #.... #.... ####. #...# #...# #...# ####.
        c 4 .###. #.... #.... #...# .###.
        d 2 ....# ....# .#### #...# #...# #...# .####
        e 4 .###. #...# ##### #.... .###.
        f 2 ..## .#.. ###. .#.. .#.. .#.. .#..
        g 4 .#### #...# #...# #...# .#### ....# .###.
        h 2 #.... #.... ####. #...# #...# #...# #...#
        i 2 # . # # # # #
        ı 4 .#. .#. .#. .#. .#.
        j 2 ..# ... ..# ..# ..# ..# ..# #.# .#.
        k 2 #... #... #..# #.#. ##.. #.#. #..#
        l 2 #. #. #. #. #. #. .#
        m 4 ##.#. #.#.# #.#.# #.#.# #.#.#
        n 4 ####. #...# #...# #...# #...#
        o 4 .###. #...# #...# #...# .###.
        p 4 ####. #...# #...# #...# ####. #.... #....
        q 4 .#### #...# #...# #...# .#### ....# ....#
        r 4 #.##. ##..# #.... #.... #....
        s 4 .#### #.... .###. ....# ####.
        t 2 .#.. .#.. ###. .#.. .#.. .#.. ..##
        u 4 #...# #...# #...# #..## .##.#
        v 4 #...# #...# #...# .#.#. ..#..
        w 4 #...# #...# #.#.# #.#.# .#.#.
        x 4 #...# .#.#. ..#.. .#.#. #...#
        y 4 #...# #...# #...# #...# .#### ....# .###.
        z 4 ##### ...#. ..#.. .#... #####
        0 2 .###. #...# #..## #.#.# ##..# #...# .###.
        1 2 .#. ##. .#. .#. .#. .#. ###
        2 2 .###. #...# ....# ...#. ..#.. .#... #####
        3 2 ##### ...#. ..#.. ...#. ....# #...# .###.
        4 2 ...#. ..##. .#.#. #..#. ##### ...#. ...#.
        5 2 ##### #.... ####. ....# ....# #...# .###.
        6 2 ..##. .#... #.... ####. #...# #...# .###.
        7 2 ##### ....# ...#. ..#.. .#... .#... .#...
        8 2 .###. #...# #...# .###. #...# #...# .###.
        9 2 .###. #...# #...# .#### ....# ...#. .##..
        . 8 #
        , 8 .# .# #.
        : 5 # . . #
        ; 5 .# .. .. .# #.
        ! 2 # # # # # . #
        ? 2 .###. #...# ....# ...#. ..#.. ..... ..#..
        ¡ 4 # . # # # # #
        ¿ 4 ..#.. ..... ..#.. .#... #.... #...# .###.
        ' 2 # #
        " 2 #.# #.#
        - 6 ####
        – 6 #####
        — 6 #######
        + 5 .#. ### .#.
        = 5 #### .... ####
        / 2 ....# ...#. ...#. ..#.. .#... .#... #....
        ( 2 .# #. #. #. #. #. .#
        ) 2 #. .# .# .# .# .# #.
        [ 2 ## #. #. #. #. #. ##
        ] 2 ## .# .# .# .# .# ##
        % 2 ##..# ##..# ...#. ..#.. .#... #..## #..##
        & 2 .##.. #..#. #.#.. .#... #.#.# #..#. .##.#
        * 3 #.# .#. #.#
        # 3 .#.#. ##### .#.#. ##### .#.#.
        < 3 ..# .#. #.. .#. ..#
        > 3 #.. .#. ..# .#. #..
        _ 9 #####
        « 4 ..#.# .#.#. #.#.. .#.#. ..#.#
        » 4 #.#.. .#.#. ..#.# .#.#. #.#..
        … 8 #.#.#
        × 4 #.# .#. #.#
        ß 2 .##.. #..#. #..#. #.#.. #..#. #...# #.##.
        æ 4 ##.#. ..#.# .#### #.#.. .#.##
        Æ 2 .#### #.#.. #.#.. ##### #.#.. #.#.. #.###
        œ 4 .#.#. #.#.# #.### #.#.. .#.##
        Œ 2 .#### #.#.. #.#.. #.### #.#.. #.#.. .####
        Б 2 ##### #.... #.... ####. #...# #...# ####.
        Г 2 ##### #.... #.... #.... #.... #.... #....
        Д 2 .###. .#.#. .#.#. .#.#. .#.#. .#.#. ##### #...#
        Ж 2 #.#.# #.#.# .###. ..#.. .###. #.#.# #.#.#
        З 2 .###. #...# ....# ..##. ....# #...# .###.
        И 2 #...# #...# #..## #.#.# ##..# #...# #...#
        Л 2 ..### .#..# .#..# .#..# .#..# .#..# #...#
        П 2 ##### #...# #...# #...# #...# #...# #...#
        У 2 #...# #...# #...# .#### ....# #...# .###.
        Ф 2 ..#.. .###. #.#.# #.#.# #.#.# .###. ..#..
        Ц 2 #..#. #..#. #..#. #..#. #..#. #..#. ##### ....#
        Ч 2 #...# #...# #...# .#### ....# ....# ....#
        Ш 2 #.#.# #.#.# #.#.# #.#.# #.#.# #.#.# #####
        Щ 2 #.#.#. #.#.#. #.#.#. #.#.#. #.#.#. #.#.#. ###### .....#
        Ъ 2 ##... .#... .#... .###. .#..# .#..# .###.
        Ы 2 #...# #...# #...# ##..# #.#.# #.#.# ##..#
        Ь 2 #.... #.... #.... ####. #...# #...# ####.
        Э 2 .###. #...# ....# .#### ....# #...# .###.
        Ю 2 #..#. #.#.# #.#.# ###.# #.#.# #.#.# #..#.
        Я 2 .#### #...# #...# .#### ..#.# .#..# #...#
        б 2 ..### .#... ####. #...# #...# #...# .###.
        в 4 ####. #...# ####. #...# ####.
        г 4 ##### #.... #.... #.... #....
        д 4 .###. .#.#. .#.#. .#.#. ##### #...#
        ж 4 #.#.# .###. ..#.. .###. #.#.#
        з 4 .###. #...# ..##. #...# .###.
        и 4 #...# #..## #.#.# ##..# #...#
        к 4 #..# #.#. ##.. #.#. #..#
        л 4 ..### .#..# .#..# .#..# #...#
        м 4 #...# ##.## #.#.# #...# #...#
        н 4 #...# #...# ##### #...# #...#
        п 4 ##### #...# #...# #...# #...#
        т 4 ##### ..#.. ..#.. ..#.. ..#..
        ф 2 ..#.. ..#.. .###. #.#.# #.#.# #.#.# .###. ..#.. ..#..
        ц 4 #..#. #..#. #..#. #..#. ##### ....#
        ч 4 #...# #...# .#### ....# ....#
        ш 4 #.#.# #.#.# #.#.# #.#.# #####
        щ 4 #.#.#. #.#.#. #.#.#. #.#.#. ###### .....#
        ъ 4 ##... .#... .###. .#..# .###.
        ы 4 #...# #...# ##..# #.#.# ##..#
        ь 4 #.... #.... ####. #...# ####.
        э 4 .###. #...# ..### #...# .###.
        ю 4 #..#. #.#.# ###.# #.#.# #..#.
        я 4 .#### #...# .#### .#..# #...#
        """;

    // Letters that share a shape with another.
    private static readonly (char Letter, char Same)[] Alike =
    [
        ('А', 'A'), ('В', 'B'), ('Е', 'E'), ('К', 'K'), ('М', 'M'), ('Н', 'H'), ('О', 'O'), ('Р', 'P'), ('С', 'C'), ('Т', 'T'), ('Х', 'X'),
        ('а', 'a'), ('е', 'e'), ('о', 'o'), ('р', 'p'), ('с', 'c'), ('у', 'y'), ('х', 'x'),
    ];

    private static readonly Dictionary<string, string[]> Marks = new()
    {
        ["acute"] = ["...#.", "..#.."], ["grave"] = [".#...", "..#.."], ["circ"] = ["..#..", ".#.#."],
        ["diaer"] = [".#.#."], ["tilde"] = [".##.#", "#..#."], ["breve"] = ["#...#", ".###."],
        ["acute3"] = ["..#", ".#."], ["grave3"] = ["#..", ".#."], ["circ3"] = [".#.", "#.#"], ["diaer3"] = ["#.#"],
    };

    // Accented letters: letter, base, mark. A cedilla hangs below the base instead.
    private const string Accented = """
        À A grave  Â A circ  Ä A diaer  Á A acute  Ç C cedil  É E acute  È E grave  Ê E circ  Ë E diaer
        Î I circ3  Ï I diaer3  Í I acute3  Ô O circ  Ö O diaer  Ó O acute  Ù U grave  Û U circ  Ü U diaer  Ú U acute
        Ñ N tilde  Ÿ Y diaer  Ё Е diaer  Й И breve
        à a grave  â a circ  ä a diaer  á a acute  ç c cedil  é e acute  è e grave  ê e circ  ë e diaer
        î ı circ3  ï ı diaer3  í ı acute3  ô o circ  ö o diaer  ó o acute  ù u grave  û u circ  ü u diaer  ú u acute
        ñ n tilde  ÿ y diaer  ё е diaer  й и breve
        """;

    /// <summary>
    /// Static fields are initialised in the order they are written, and BuildGlyphs reads Alike and
    /// Marks, so this field must stay below both. Moved above them, it would find them null and the
    /// type would fail to initialise.
    /// </summary>
    public static readonly Dictionary<char, Glyph> BodyGlyphs = BuildGlyphs();

    /// <summary>
    /// The three stages depend on each other in order: look-alikes copy glyphs from the table, and
    /// accented letters build on either. Ё, for example, needs the Cyrillic Е, which exists only
    /// once Alike has been applied.
    /// </summary>
    private static Dictionary<char, Glyph> BuildGlyphs()
    {
        var glyphs = new Dictionary<char, Glyph> { [' '] = new Glyph(0, []) };
        // Trimming also removes a carriage return at the end of a line, which would otherwise
        // become part of the last glyph row.
        foreach (var line in Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The first token gives the character, the second the top row, and the rest are the
            // rows from top to bottom. The line for the comma gives Top 8 and three rows two
            // columns wide. A character listed twice would keep its last entry.
            glyphs[parts[0][0]] = new Glyph(int.Parse(parts[1]), parts[2..]);
        }
        // Both letters share one Glyph object, so changing the Latin shape in the table changes
        // the Cyrillic one too.
        foreach (var (letter, same) in Alike) glyphs[letter] = glyphs[same];
        // The text is read as one run of tokens in groups of three, so line breaks and double
        // spaces don't matter, but one missing token would shift every entry after it.
        var tokens = Accented.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i += 3)
        {
            var b = glyphs[tokens[i + 1][0]];
            // A base must already be in the dictionary and a mark must be a key of Marks, or the
            // lookup throws. The cedilla is tested first because it has no entry there.
            glyphs[tokens[i][0]] = tokens[i + 2] == "cedil" ? WithCedilla(b) : WithMark(b, Marks[tokens[i + 2]]);
        }
        // The dotless ı serves only as the base of î, ï and í, so that their marks don't meet a
        // dot. It can go only after the loop, and it never reaches the fonts.
        glyphs.Remove('ı');
        return glyphs;
    }

    /// <summary>
    /// Stacks the mark on the base and moves Top up by two, so the base keeps its place on the
    /// line. À has two mark rows and seven of A, with Top going from 2 to 0. A base therefore needs
    /// a Top of at least 2 to stay inside the line.
    /// </summary>
    private static Glyph WithMark(Glyph b, string[] mark)
    {
        int w = Math.Max(b.Width, mark[0].Length);
        // Centres the narrower of the two in the wider, with an odd spare column going to the
        // left: a mark of 3 over a base of 4 gets offset 1. The listed pairs have equal widths, so
        // both offsets are zero for them.
        int markOffset = (w - mark[0].Length + 1) / 2, baseOffset = (w - b.Width + 1) / 2;
        var rows = mark.Select(r => Pad(new string('.', markOffset) + r, w)).ToList();
        // A one-row mark gets an empty row below it. This sets the dots or tilde apart from the
        // letter and makes every mark two rows high, as the fixed shift of Top expects.
        if (mark.Length == 1) rows.Add(new string('.', w));
        rows.AddRange(b.Rows.Select(r => Pad(new string('.', baseOffset) + r, w)));
        return new Glyph(b.Top - 2, rows.ToArray());
    }

    /// <summary>
    /// Adds two rows under the letter and leaves Top alone. For C, five wide, mid is 2 and the rows
    /// are "..#.." and ".##..", which fall on rows 9 and 10, the two below the baseline. The base
    /// must be at least two columns wide, or mid - 1 is negative.
    /// </summary>
    private static Glyph WithCedilla(Glyph b)
    {
        int w = b.Width, mid = w / 2;
        var rows = b.Rows.ToList();
        rows.Add(Pad(new string('.', mid) + "#", w));
        rows.Add(Pad(new string('.', mid - 1) + "##", w));
        return new Glyph(b.Top, rows.ToArray());
    }

    /// <summary>
    /// Fills with clear cells on the right, or cuts the string, so the result is exactly w long.
    /// </summary>
    private static string Pad(string s, int w) => s.Length >= w ? s[..w] : s + new string('.', w - s.Length);

    public static void Build(Output output)
    {
        WriteFont(output, "fonts/body", 1, false);
        WriteFont(output, "fonts/title", 2, true);
    }

    /// <summary>Draws every glyph at a scale (the title is outlined and fire-filled) and writes the font.</summary>
    private static void WriteFont(Output output, string name, int scale, bool fancy)
    {
        // One pixel on each side leaves room for the title's outline, and the art gets one more
        // row for the shadow. A title A is 5 * 2 + 2 = 12 wide and 7 * 2 + 3 = 17 high, while in
        // the body font it stays 5 by 7.
        int pad = fancy ? 1 : 0;
        var images = new List<(char Ch, Pixmap Art, Glyph G)>();
        // Sorting by character code fixes the order of the glyphs on the sheet and in the JSON,
        // whatever order the dictionary yields.
        foreach (var (ch, g) in BodyGlyphs.OrderBy(kv => kv.Key))
        {
            var art = new Pixmap(g.Width * scale + 2 * pad, g.Rows.Length * scale + 2 * pad + (fancy ? 1 : 0));
            for (int j = 0; j < g.Rows.Length; j++)
                for (int i = 0; i < g.Rows[j].Length; i++)
                    if (g.Rows[j][i] == '#')
                    {
                        // Fire ramp by height on the line: bright at the top of a capital, deep at the base.
                        int line = g.Top + j;
                        // The bands use unscaled rows of the line, not of the glyph, so
                        // neighbouring letters change colour at the same height. A capital gets
                        // two rows each of yellow, amber and orange and one of red, while a
                        // lowercase a, starting at row 4, begins in amber.
                        byte c = !fancy ? P.White : line <= 3 ? P.Yellow : line <= 5 ? P.Amber : line <= 7 ? P.Orange : P.Red;
                        art.Rect(pad + i * scale, pad + j * scale, scale, scale, c);
                    }
            if (fancy)
            {
                // A drop shadow one pixel down, then the outline round both.
                var shadow = art.Clone();
                // Only clear pixels are filled, so the shadow never covers the letter itself. The
                // loop stops before row 0, which has no row above it to read.
                for (int y = art.Height - 1; y > 0; y--)
                    for (int x = 0; x < art.Width; x++)
                        if (art[x, y] == P.Clear && shadow[x, y - 1] != P.Clear) art[x, y] = P.Ember;
                art.Outline(P.Ink);
            }
            images.Add((ch, art, g));
        }

        int sheetW = 256, x0 = 1, y0 = 1, rowH = 0;
        // Matched to images by index, so both lists must stay in the same order.
        var positions = new List<(int X, int Y)>();
        foreach (var (_, art, _) in images)
        {
            // Glyphs are set in rows with one clear pixel around each. In a row of letters five
            // wide, x0 moves by 6; at 247 a letter still fits, since 247 + 5 + 1 = 253, but at 253
            // it would need 259 and starts a new row.
            if (x0 + art.Width + 1 > sheetW) { x0 = 1; y0 += rowH + 1; rowH = 0; }
            positions.Add((x0, y0));
            x0 += art.Width + 1;
            rowH = Math.Max(rowH, art.Height);
        }
        // The height is known only after the last glyph is placed, which is why positions are
        // worked out before anything is drawn.
        var sheet = new Pixmap(sheetW, y0 + rowH + 1);
        var glyphsJson = new JsonObject();
        for (int k = 0; k < images.Count; k++)
        {
            var (ch, art, g) = images[k];
            var (x, y) = positions[k];
            sheet.Blit(art, x, y);
            // The negative xoffset puts the ink, not the outline, at the pen position. In the
            // title, yoffset is one lower so that À, with Top 0, starts at 0 - 1 + 1 = 0 and not
            // above the line. The advance leaves one unscaled column between letters: 6 for a body
            // A and 12 for a title A. The space has no width of its own, so it gets two columns
            // more, 3 in the body and 6 in the title.
            glyphsJson[ch.ToString()] = new JsonObject
            {
                ["x"] = x, ["y"] = y, ["w"] = art.Width, ["h"] = art.Height,
                ["xoffset"] = -pad, ["yoffset"] = g.Top * scale - pad + (fancy ? 1 : 0),
                ["advance"] = (g.Width + 1) * scale + (ch == ' ' ? scale * 2 : 0),
            };
        }
        output.Write(name + ".png", Png.Encode(sheet.Width, sheet.Height, sheet.ToRgba()));
        // The image is named without its folder, so the PNG and the JSON belong side by side. The
        // title's extra pixels match its shifted yoffset: the ink of a title A fills rows 5 to 18,
        // and the baseline is 9 * 2 + 1 = 19.
        output.WriteJson(name + ".font.json", new JsonObject
        {
            ["image"] = Path.GetFileName(name) + ".png",
            ["lineHeight"] = LineHeight * scale + (fancy ? 2 : 0),
            ["baseline"] = Baseline * scale + (fancy ? 1 : 0),
            ["glyphs"] = glyphsJson,
        });
    }
}
