using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Draws the interface over the world at window resolution, in the order the engine's interface
/// system lays it out: images (sprite or plain colour, cut to their fill; sliced frames with
/// their borders kept at whole pixels) and text labels, widgets that do not react dimmed. A button
/// under a pointer lights up; the focused button lights up more and wears a bright ring one frame
/// pixel thick outside its border, so it stands out beside the orange border every button has.
/// One batch for everything.
/// </summary>
internal sealed class InterfaceRenderer
{
    /// <summary>How a widget that does not react is shown: greyed and half transparent.</summary>
    private static readonly Vector4 Dimmed = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Light added over a hovered and a focused button (premultiplied, no alpha: it adds).</summary>
    private static readonly Color HoverLight = new(72, 60, 36, 0), FocusLight = new(120, 100, 60, 0);
    private static readonly Color FocusRing = new(255, 242, 196);

    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly TextRenderer text;

    public InterfaceRenderer(SpriteBatch batch, TextureCache textures, TextRenderer text)
    {
        this.batch = batch;
        this.textures = textures;
        this.text = text;
    }

    public void Draw(InterfaceSystem system)
    {
        system.LayoutForDrawing();
        var items = system.Items;
        if (items.Count == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.scrolledAway) continue;
            var tint = item.interactable ? Vector4.One : Dimmed;
            tint.W *= Math.Clamp(item.alpha, 0f, 1f);
            if (tint.W <= 0f) continue;
            if (item.image != null)
            {
                DrawImage(item, Tinted(item.image.color, tint));
                if (item.button != null && item.interactable) Highlight(item, item.button, tint.W);
            }
            else if (item.text != null && item.text.text.Length > 0)
                text.Draw(batch, item.text, item.screenRect, item.pixelScale, Tinted(item.text.color, tint));
        }
        batch.End();
    }

    private void Highlight(in InterfaceItem item, Button button, float alpha)
    {
        if (!button.focused && !button.hovered) return;
        DrawImage(item, (button.focused ? FocusLight : HoverLight) * alpha);
        if (!button.focused) return;
        float t = item.slicePixels;
        var r = item.screenRect;
        var ring = FocusRing * alpha;
        var plain = textures.Plain;
        batch.Draw(plain.texture, Snap(r.x - t, r.y - t, r.width + 2 * t, t), plain.bounds, ring);
        batch.Draw(plain.texture, Snap(r.x - t, r.yMax, r.width + 2 * t, t), plain.bounds, ring);
        batch.Draw(plain.texture, Snap(r.x - t, r.y, t, r.height), plain.bounds, ring);
        batch.Draw(plain.texture, Snap(r.xMax, r.y, t, r.height), plain.bounds, ring);
    }

    internal static Color Tinted(Color color, Vector4 tint) => WorldRenderer.Premultiply(color, new Color(tint));

    private void DrawImage(in InterfaceItem item, Color color)
    {
        var image = item.image!;
        var rect = item.screenRect;
        float fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (color == Color.Transparent || fill <= 0f || rect.width <= 0f || rect.height <= 0f) return;

        var sprite = image.sprite;
        var picture = sprite == null ? textures.Plain : textures.Get(sprite.atlas.imagePath);
        if (sprite != null && image.isSliced)
        {
            DrawSliced(picture.texture, picture.Map(sprite.source), image.border, Snap(rect.x, rect.y, rect.width, rect.height), item.innerRect, color);
            return;
        }
        var source = sprite?.source ?? new Rectangle(0, 0, 1, 1);
        float x = rect.x, y = rect.y, w = rect.width, h = rect.height;
        if (fill < 1f)
        {
            if (image.fillMethod == FillMethod.Horizontal)
            {
                w *= fill;
                if (sprite != null) source.Width = Math.Max(1, (int)MathF.Round(source.Width * fill));
            }
            else
            {
                // Vertical (and radial, shown as a rising level) fills up from the bottom edge.
                y += h * (1f - fill);
                h *= fill;
                if (sprite != null)
                {
                    int keep = Math.Max(1, (int)MathF.Round(source.Height * fill));
                    source.Y += source.Height - keep;
                    source.Height = keep;
                }
            }
        }
        batch.Draw(picture.texture, Snap(x, y, w, h), picture.Map(source), color);
    }

    /// <summary>Nine pieces: corners at their pixel size, edges stretched along, the middle both ways.</summary>
    private void DrawSliced(Texture2D texture, Rectangle source, SliceBorder border, Rectangle outer, UIRect inner, Color color)
    {
        int x0 = outer.Left, x1 = (int)inner.x, x2 = (int)inner.xMax, x3 = outer.Right;
        int y0 = outer.Top, y1 = (int)inner.y, y2 = (int)inner.yMax, y3 = outer.Bottom;
        int s0 = source.Left, s1 = source.Left + border.left, s2 = source.Right - border.right, s3 = source.Right;
        int t0 = source.Top, t1 = source.Top + border.top, t2 = source.Bottom - border.bottom, t3 = source.Bottom;
        Piece(x0, x1, y0, y1, s0, s1, t0, t1);
        Piece(x1, x2, y0, y1, s1, s2, t0, t1);
        Piece(x2, x3, y0, y1, s2, s3, t0, t1);
        Piece(x0, x1, y1, y2, s0, s1, t1, t2);
        Piece(x1, x2, y1, y2, s1, s2, t1, t2);
        Piece(x2, x3, y1, y2, s2, s3, t1, t2);
        Piece(x0, x1, y2, y3, s0, s1, t2, t3);
        Piece(x1, x2, y2, y3, s1, s2, t2, t3);
        Piece(x2, x3, y2, y3, s2, s3, t2, t3);

        void Piece(int left, int right, int top, int bottom, int sLeft, int sRight, int sTop, int sBottom)
        {
            if (right <= left || bottom <= top || sRight <= sLeft || sBottom <= sTop) return;
            batch.Draw(texture, new Rectangle(left, top, right - left, bottom - top),
                new Rectangle(sLeft, sTop, sRight - sLeft, sBottom - sTop), color);
        }
    }

    /// <summary>Whole window pixels, edges rounded (not sizes), so neighbours never gap or overlap.</summary>
    private static Rectangle Snap(float x, float y, float w, float h)
    {
        int left = (int)MathF.Round(x), top = (int)MathF.Round(y);
        return new Rectangle(left, top, (int)MathF.Round(x + w) - left, (int)MathF.Round(y + h) - top);
    }
}
