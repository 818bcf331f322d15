using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Content;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Lays out and draws text labels in bitmap fonts: lines break at newlines and, where a line would
/// overflow its rectangle, at the last space; the block is centred vertically and aligned as the
/// label asks. Pixel fonts are drawn at whole multiples of their size so every glyph stays crisp.
/// </summary>
internal sealed class TextRenderer
{
    private readonly Assets assets;
    private readonly Log log;
    private readonly TextureCache textures;
    private readonly Dictionary<string, BitmapFont?> fonts = new();
    private int[] lineStarts = new int[16];
    private int[] lineEnds = new int[16];

    public TextRenderer(Assets assets, Log log, TextureCache textures)
    {
        this.assets = assets;
        this.log = log;
        this.textures = textures;
    }

    public BitmapFont? Font(string name)
    {
        if (fonts.TryGetValue(name, out var font)) return font;
        try
        {
            font = BitmapFont.Load(name, assets.PathOf(name + ".font.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            log.Error($"font {name} could not be read: {e.Message}");
            font = null;
        }
        fonts.Add(name, font);
        return font;
    }

    /// <summary>Window pixels per font pixel for a label of <paramref name="fontSize"/> canvas units.</summary>
    internal static float PixelScale(float fontSize, int lineHeight, float canvasScale)
    {
        float scale = fontSize / lineHeight * canvasScale;
        return scale >= 1f ? MathF.Round(scale) : scale;
    }

    public void Draw(SpriteBatch batch, Text label, RectangleF box, float canvasScale, float alpha)
    {
        var font = Font(label.font);
        if (font == null) return;
        var c = label.color;
        var tint = WorldRenderer.Premultiply(new Color(c.R, c.G, c.B, (byte)(c.A * alpha)), Color.White);
        if (tint.A == 0) return;
        float scale = PixelScale(label.fontSize, font.lineHeight, canvasScale);
        if (scale <= 0f) return;

        string s = label.text;
        int lines = BreakLines(font, s, box.Width / scale);
        float lineHeight = font.lineHeight * scale;
        float y = MathF.Round(box.Y + (box.Height - lines * lineHeight) / 2f);
        var texture = textures.Get(font.imagePath);
        for (int line = 0; line < lines; line++, y += lineHeight)
        {
            int start = lineStarts[line], end = lineEnds[line];
            float width = font.Measure(s, start, end) * scale;
            float x = label.alignment switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2f,
            };
            x = MathF.Round(x);
            for (int i = start; i < end; i++)
            {
                char ch = s[i];
                if (!font.TryGlyph(ch, out var g))
                {
                    x += font.lineHeight / 2 * scale;
                    continue;
                }
                if (g.w > 0 && g.h > 0)
                    batch.Draw(texture, new Rectangle((int)(x + g.xoffset * scale), (int)(y + g.yoffset * scale),
                        (int)MathF.Ceiling(g.w * scale), (int)MathF.Ceiling(g.h * scale)), new Rectangle(g.x, g.y, g.w, g.h), tint);
                x += g.advance * scale;
            }
        }
    }

    /// <summary>Splits the text into lines no wider than <paramref name="maxWidth"/> font pixels
    /// where a space allows; returns the line count (ranges in lineStarts/lineEnds).</summary>
    internal int BreakLines(BitmapFont font, string s, float maxWidth)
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

    internal (int Start, int End) LineRange(int line) => (lineStarts[line], lineEnds[line]);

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
