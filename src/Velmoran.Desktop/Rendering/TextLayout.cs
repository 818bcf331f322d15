using Velmoran.Platform.Content;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Breaks a label's text into lines: at every newline, and where a line would grow wider than
/// its rectangle, at the last space before that point (the space itself is dropped). A single
/// word wider than the rectangle stays whole. The ranges are kept in reused arrays.
/// </summary>
internal sealed class TextLayout
{
    private int[] lineStarts = new int[16];
    private int[] lineEnds = new int[16];

    /// <summary>Lays out <paramref name="s"/> within <paramref name="maxWidth"/> font pixels and
    /// returns the number of lines; <see cref="Line"/> gives each one's character range.</summary>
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
        }
        lineStarts[count] = start;
        lineEnds[count] = end;
        count++;
    }
}
