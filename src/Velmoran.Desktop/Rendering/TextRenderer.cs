/*
 * Turns a label into one sprite-batch draw per glyph that has pixels. Draw gets the font through
 * Font, lays the label out with the shared layout, then walks each line's characters, taking glyph
 * rectangles from the font's picture in the texture cache. The caller must have begun the batch,
 * since nothing here begins or ends it.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Content;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Draws text labels in bitmap fonts as <see cref="TextLayout"/> lays them out: at whole window
/// pixels per font pixel (the interface's scale rule), so every glyph stays crisp.
/// </summary>
internal sealed class TextRenderer
{
    private readonly Assets assets;
    private readonly Log log;
    private readonly TextureCache textures;
    /// <summary>
    /// A null value records a font that failed to load, so later labels neither read the file nor
    /// log the error again.
    /// </summary>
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

    /// <summary>Draws a label in its window rectangle; <paramref name="tint"/> is premultiplied.</summary>
    public void Draw(SpriteBatch batch, Text label, UIRect box, float pixelScale, Color tint)
    {
        var font = Font(label.font);
        // Leaving here also skips the layout and the texture fetch, so a fully transparent label
        // never causes its font picture to be decoded.
        if (font == null || tint.A == 0) return;
        // Must come before the reads of layout below, which take this label's results from the
        // shared object.
        int lines = layout.Lay(font, label, box, pixelScale);
        float scale = layout.scale;
        string s = label.text;
        var picture = textures.Get(font.imagePath);
        float y = layout.top;
        for (int line = 0; line < lines; line++, y += layout.lineHeight)
        {
            var (start, end) = layout.Line(line);
            float x = layout.Placed(line).Left;
            for (int i = start; i < end; i++)
            {
                char ch = s[i];
                if (!font.TryGlyph(ch, out var g))
                {
                    x += font.lineHeight / 2 * scale;
                    continue;
                }
                // An empty glyph only advances x. The corner is cut to a whole pixel while x keeps
                // its fraction, so with no offset 10.6 draws at 10 and the loss does not add up
                // along the line.
                if (g.w > 0 && g.h > 0)
                    batch.Draw(picture.texture, new Rectangle((int)(x + g.xoffset * scale), (int)(y + g.yoffset * scale),
                        (int)MathF.Ceiling(g.w * scale), (int)MathF.Ceiling(g.h * scale)), picture.Map(new Rectangle(g.x, g.y, g.w, g.h)), tint);
                x += g.advance * scale;
            }
        }
    }
}
