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
    private readonly TextLayout layout = new();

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

    /// <summary>Draws a label in its window rectangle; <paramref name="tint"/> is premultiplied.</summary>
    public void Draw(SpriteBatch batch, Text label, UIRect box, float canvasScale, Color tint)
    {
        var font = Font(label.font);
        if (font == null || tint.A == 0) return;
        float scale = PixelScale(label.fontSize, font.lineHeight, canvasScale);
        if (scale <= 0f) return;

        string s = label.text;
        int lines = layout.BreakLines(font, s, box.width / scale);
        float lineHeight = font.lineHeight * scale;
        float y = MathF.Round(box.y + (box.height - lines * lineHeight) / 2f);
        var texture = textures.Get(font.imagePath);
        for (int line = 0; line < lines; line++, y += lineHeight)
        {
            var (start, end) = layout.Line(line);
            float width = font.Measure(s, start, end) * scale;
            float x = label.alignment switch
            {
                TextAlign.Left => box.x,
                TextAlign.Right => box.x + box.width - width,
                _ => box.x + (box.width - width) / 2f,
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
}
