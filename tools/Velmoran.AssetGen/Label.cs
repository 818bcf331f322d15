/*
 * Draws text in one fixed ink on a single line, glyph after glyph, straight into the caller's
 * row-by-row pixel array, whose height follows from its length.
 */
namespace Velmoran.AssetGen;

/// <summary>Writes short labels onto RGBA pictures with the game's own body font glyphs.</summary>
public static class Label
{
    public static void Draw(uint[] pixels, int width, int x, int y, string text)
    {
        uint ink = Png.Rgba(0xd4, 0xdc, 0xec, 255);
        foreach (char ch in text)
        {
            if (!Fonts.BodyGlyphs.TryGetValue(ch, out var g)) g = Fonts.BodyGlyphs['?'];
            for (int j = 0; j < g.Rows.Length; j++)
                for (int i = 0; i < g.Rows[j].Length; i++)
                    if (g.Rows[j][i] == '#')
                    {
                        int px = x + i, py = y + g.Top + j;
                        // Without the width test, a pixel past the right edge would land at the
                        // start of the next row.
                        if (px < width && py * width + px < pixels.Length) pixels[py * width + px] = ink;
                    }
            x += (ch == ' ' ? 3 : g.Width) + 1;
        }
    }
}
