using Velmoran.Platform.Content;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Lays out a label's text in its window rectangle, as it is drawn: at the interface's text
/// scale (<see cref="InterfaceScale.TextScale"/>), one whole step smaller at a time (down to 1)
/// while the text does not fit the rectangle (a scale under 1 raised to 1 where the text fits at 1), broken into lines at every newline and, where a
/// line would grow wider than the rectangle, at the last space before that point (the space
/// itself is dropped; a single word wider than the rectangle stays whole), the block centred
/// vertically and each line aligned as the label asks, on whole window pixels. The ranges are
/// kept in reused arrays.
/// </summary>
internal sealed class TextLayout
{
    private int[] lineStarts = new int[16];
    private int[] lineEnds = new int[16];
    private float[] lineLefts = new float[16];
    private float[] lineWidths = new float[16];

    /// <summary>Window pixels per font pixel of the last <see cref="Lay"/>.</summary>
    public float scale { get; private set; }

    /// <summary>The top of the first line of the last <see cref="Lay"/>, in window pixels.</summary>
    public float top { get; private set; }

    /// <summary>Window pixels from one line to the next in the last <see cref="Lay"/>.</summary>
    public float lineHeight { get; private set; }

    /// <summary>Lays out the label in <paramref name="box"/> (window pixels) where one canvas unit
    /// is <paramref name="pixelScale"/> window pixels; returns the number of lines (0 when the
    /// label cannot be drawn at all).</summary>
    public int Lay(BitmapFont font, Text label, UIRect box, float pixelScale)
    {
        scale = InterfaceScale.TextScale(label.fontSize, font.lineHeight, pixelScale);
        if (scale <= 0f) return 0;
        string s = label.text;
        // Under one window pixel per font pixel the glyphs lose strokes: one font pixel a window
        // pixel, slightly above the designed size, wherever the rectangle holds it.
        int lines = scale < 1f ? BreakLines(font, s, box.width) : 0;
        if (scale < 1f && Fits(font, s, lines, box, 1f)) scale = 1f;
        else lines = BreakLines(font, s, box.width / scale);
        while (scale > 1f && !Fits(font, s, lines, box, scale))
        {
            scale -= 1f;
            lines = BreakLines(font, s, box.width / scale);
        }
        lineHeight = font.lineHeight * scale;
        top = MathF.Round(box.y + (box.height - lines * lineHeight) / 2f);
        for (int line = 0; line < lines; line++)
        {
            float width = font.Measure(s, lineStarts[line], lineEnds[line]) * scale;
            float x = label.alignment switch
            {
                TextAlign.Left => box.x,
                TextAlign.Right => box.x + box.width - width,
                _ => box.x + (box.width - width) / 2f,
            };
            lineLefts[line] = MathF.Round(x);
            lineWidths[line] = width;
        }
        return lines;
    }

    private bool Fits(BitmapFont font, string s, int lines, UIRect box, float at)
    {
        const float slack = 0.5f;
        if (lines * font.lineHeight * at > box.height + slack) return false;
        for (int line = 0; line < lines; line++)
            if (font.Measure(s, lineStarts[line], lineEnds[line]) * at > box.width + slack) return false;
        return true;
    }

    /// <summary>The left edge and width in window pixels of a line of the last <see cref="Lay"/>.</summary>
    public (float Left, float Width) Placed(int line) => (lineLefts[line], lineWidths[line]);

    /// <summary>Breaks <paramref name="s"/> into lines within <paramref name="maxWidth"/> font
    /// pixels and returns the number of lines; <see cref="Line"/> gives each one's character range.</summary>
    public int BreakLines(BitmapFont font, string s, float maxWidth)
    {
        int count = 0, start = 0, lastSpace = -1, width = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                AddLine(ref count, start, i);
                start = i + 1;
                lastSpace = -1;
                width = 0;
                continue;
            }
            if (s[i] == ' ') lastSpace = i;
            width += font.Advance(s[i]);
            if (width > maxWidth && lastSpace > start)
            {
                AddLine(ref count, start, lastSpace);
                start = lastSpace + 1;
                lastSpace = -1;
                width = font.Measure(s, start, i + 1);
            }
        }
        return count;
    }

    /// <summary>Start (inclusive) and end (exclusive) of a line of the last layout.</summary>
    public (int Start, int End) Line(int line) => (lineStarts[line], lineEnds[line]);

    private void AddLine(ref int count, int start, int end)
    {
        if (count == lineStarts.Length)
        {
            Array.Resize(ref lineStarts, count * 2);
            Array.Resize(ref lineEnds, count * 2);
            Array.Resize(ref lineLefts, count * 2);
            Array.Resize(ref lineWidths, count * 2);
        }
        lineStarts[count] = start;
        lineEnds[count] = end;
        count++;
    }
}
