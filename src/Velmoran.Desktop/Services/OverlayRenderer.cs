/*
 * Paints two full-window overlays, an advert card and a purchase confirmation, from state and a
 * window size handed in by the caller. DrawAdvert and DrawConfirmation each compute a fresh
 * layout, open the sprite batch through Begin, paint back to front and end it, so the batch must
 * not already be open. Card art is placed in picture pixels and passes through DrawPicture, which
 * scales and clips it; skin pieces, fills and text are placed in window pixels. An atlas or
 * animation that is absent is held as null and is skipped or replaced by a plain fill.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Desktop.Rendering;
using Velmoran.Platform.Content;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Services;

/// <summary>
/// Draws the services' screens over the game: the advert card (a moonlit road the hero runs
/// along past burning torches and spinning coins, the slogan on its banner, the countdown and
/// the skip button) and the purchase confirmation (the interface skin's panel and buttons).
/// Texts are made once; a frame of drawing allocates nothing.
/// </summary>
internal sealed class OverlayRenderer
{
    private const int BannerY = 6;
    /// <summary>
    /// Speeds are picture pixels a second; the hills move slower than the road, which gives depth.
    /// FootY is 108 - 13 = 95, the picture row where the hero's feet stand, two pixels below the
    /// road's top edge.
    /// </summary>
    private const float HillsSpeed = 6f, RoadSpeed = 34f, TorchSpacing = 96f, FootY = CardLayout.PictureHeight - 13;
    private static readonly Color Backdrop = new(4, 3, 8);
    private static readonly Color Ink = new(22, 19, 31);
    private static readonly Color Parchment = new(246, 222, 178);
    private static readonly Color Gold = new(255, 206, 120);
    private static readonly Color Focus = new(255, 226, 160);

    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly TextRenderer text;
    private readonly Atlas? card, skin, torch, effects;
    private readonly SpriteAnimation? heroBody, heroLegs, torchFire, coin;
    private readonly Text label = new() { fontSize = 12 };
    /// <summary>
    /// Indexed by whole seconds from 0. The two extra entries hold zero and one second past the
    /// truncated longest advert: a longest of 30.5 gives indexes 0 to 31, so a count rounded up
    /// still has its text.
    /// </summary>
    private readonly string[] rewardIn = new string[(int)ServiceSettings.LongestAdvert + 2];
    private readonly string[] skipIn = new string[(int)ServiceSettings.LongestAdvert + 2];
    private string? confirmingTitle;
    /// <summary>
    /// The product confirmingTitle was built for; null until the first confirmation is drawn.
    /// </summary>
    private Product? titled;

    public OverlayRenderer(SpriteBatch batch, TextureCache textures, TextRenderer text, Assets assets)
    {
        this.batch = batch;
        this.textures = textures;
        this.text = text;
        card = assets.TryAtlas("ui/advert");
        skin = assets.TryAtlas("ui/skin");
        torch = assets.TryAtlas("sprites/torch");
        effects = assets.TryAtlas("sprites/effects");
        // Each lookup may end in null on its own, so a missing hero does not take the torches or
        // coins with it.
        heroBody = assets.TryAtlas("sprites/hero_body")?.Animations.GetValueOrDefault("run");
        heroLegs = assets.TryAtlas("sprites/hero_legs")?.Animations.GetValueOrDefault("run");
        torchFire = torch?.Animations.GetValueOrDefault("burning");
        coin = effects?.Animations.GetValueOrDefault("coin_spin");
        for (int i = 0; i < rewardIn.Length; i++)
        {
            rewardIn[i] = "Reward in " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            skipIn[i] = "Skip in " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Positions and animation frames all derive from advert.elapsed, with no motion state kept
    /// here, so the card stands still whenever that time does.
    /// </summary>
    public void DrawAdvert(AdvertCard advert, int width, int height)
    {
        var layout = CardLayout.For(width, height);
        float t = advert.elapsed;
        int k = layout.scale;
        Begin();
        Plain(new Rectangle(0, 0, width, height), Backdrop * 0.94f);
        // Without the card's atlas the whole scene is left out, but the bar, the countdown and the
        // skip button below are still drawn.
        if (card != null)
        {
            DrawPicture(layout, card["sky"], 0, 0);
            // Two copies side by side make the endless scroll. At 40 seconds the offset is 240 %
            // 192 = 48, so they start at -48 and 144. The art must be exactly the picture's width:
            // narrower leaves a gap, wider is taken for the frame by DrawPicture.
            float hills = t * HillsSpeed % CardLayout.PictureWidth;
            var hillsSprite = card["hills"];
            float hillsY = CardLayout.PictureHeight - 14 - hillsSprite.source.Height;
            DrawPicture(layout, hillsSprite, -hills, hillsY);
            DrawPicture(layout, hillsSprite, CardLayout.PictureWidth - hills, hillsY);
            // Kept unwrapped for DrawRoadside, which numbers torches by total distance; only the
            // road sprites use the wrapped value.
            float road = t * RoadSpeed;
            var roadSprite = card["road"];
            float roadWrap = road % CardLayout.PictureWidth;
            DrawPicture(layout, roadSprite, -roadWrap, FootY - 2);
            DrawPicture(layout, roadSprite, CardLayout.PictureWidth - roadWrap, FootY - 2);
            DrawRoadside(layout, t, road);
            if (heroLegs != null) DrawPivoted(layout, heroLegs.FrameAt(t), 58, FootY);
            if (heroBody != null) DrawPivoted(layout, heroBody.FrameAt(t), 58, FootY);
            var banner = card["banner"];
            float bannerX = (CardLayout.PictureWidth - banner.source.Width) / 2f;
            DrawPicture(layout, banner, bannerX, BannerY);
            // Drawn after the scenery, so the border covers the edges where moving sprites are
            // cut.
            DrawPicture(layout, card["frame"], -CardLayout.Border, -CardLayout.Border);
            Write(layout.picture.x + (bannerX + 12) * k, layout.picture.y + (BannerY + 1) * k, (banner.source.Width - 24) * k, 16 * k,
                "Light every torch", "fonts/body", k, Ink, TextAlign.Center);
        }
        var pic = layout.picture;
        // Half the card's scale rounded up, so it is at least 1: scales 1 and 2 give 1, 3 gives 2.
        int small = (k + 1) / 2;
        // The time still to watch, along the bottom, and what it is.
        float left = advert.length > 0 ? 1f - Math.Clamp(advert.elapsed / advert.length, 0f, 1f) : 0f;
        Plain(Snap(pic.x, pic.yMax - 3 * k, pic.width, 3 * k), Backdrop * 0.8f);
        // Shrinks towards the left as time passes: 10 of 30 seconds leaves two thirds, 128 of 192
        // picture pixels. A length of zero gives an empty bar instead of a division by zero.
        Plain(Snap(pic.x, pic.yMax - 3 * k, pic.width * left, 3 * k), Gold);
        var skip = layout.skip;
        Write(pic.x + 4 * k, pic.y + 3 * k, 40 * k, 8 * k, "Advert", "fonts/body", small, Parchment, TextAlign.Left);
        // Sharing the skip button's top and height keeps both texts on one line. The cap guards
        // only the upper end of the array, so secondsLeft must not be negative.
        Write(pic.x + 4 * k, skip.y, 80 * k, skip.height, rewardIn[Math.Min(advert.secondsLeft, rewardIn.Length - 1)],
            "fonts/body", small, Parchment, TextAlign.Left);
        if (advert.canSkip)
        {
            DrawSkin("button", skip, Color.White);
            Write(skip.x, skip.y, skip.width, skip.height, "Skip", "fonts/body", small, Parchment, TextAlign.Center);
        }
        else
        {
            DrawSkin("button_disabled", skip, Color.White * 0.8f);
            Write(skip.x, skip.y, skip.width, skip.height, skipIn[Math.Min(advert.secondsToSkip, skipIn.Length - 1)],
                "fonts/body", small, Parchment * 0.7f, TextAlign.Center);
        }
        batch.End();
    }

    public void DrawConfirmation(Product product, bool buyFocused, int width, int height)
    {
        var layout = ConfirmLayout.For(width, height);
        int k = layout.scale;
        // The title is joined only when another Product object arrives, which keeps steady frames
        // free of allocation. A title changed within the same object would not show; the price is
        // read afresh each frame.
        if (!ReferenceEquals(titled, product))
        {
            titled = product;
            confirmingTitle = "Buy " + product.title + "?";
        }
        Begin();
        Plain(new Rectangle(0, 0, width, height), Backdrop * 0.7f);
        DrawSkin("panel", layout.panel, Color.White);
        int t = layout.textScale;
        var (title, price, note) = (layout.title, layout.price, layout.note);
        Write(title.x, title.y, title.width, title.height, confirmingTitle!, "fonts/title", t, Gold, TextAlign.Center);
        Write(price.x, price.y, price.width, price.height, product.price.Length > 0 ? product.price : "Free", "fonts/body", t, Parchment,
            TextAlign.Center);
        Write(note.x, note.y, note.width, note.height, ConfirmLayout.Note, "fonts/body", t, Parchment * 0.7f, TextAlign.Center);
        Choice(layout.buy, "Buy", buyFocused, k);
        Choice(layout.cancel, "Cancel", !buyFocused, k);
        batch.End();
    }

    private void Choice(UIRect rect, string caption, bool focused, int k)
    {
        DrawSkin(focused ? "button_pressed" : "button", rect, Color.White);
        if (focused)
        {
            // The focus outline lies outside the button and is at least two window pixels thick.
            // The top and bottom strips include the corners, so the side strips need only the
            // button's own height.
            float w = Math.Max(2, k);
            Plain(Snap(rect.x - w, rect.y - w, rect.width + 2 * w, w), Focus);
            Plain(Snap(rect.x - w, rect.yMax, rect.width + 2 * w, w), Focus);
            Plain(Snap(rect.x - w, rect.y, w, rect.height), Focus);
            Plain(Snap(rect.xMax, rect.y, w, rect.height), Focus);
        }
        Write(rect.x, rect.y, rect.width, rect.height, caption, "fonts/body", Math.Max(1, k / 2), Parchment, TextAlign.Center);
    }

    /// <summary>Torches stand along the road every few strides, a coin spins over each gap.</summary>
    private void DrawRoadside(CardLayout layout, float t, float road)
    {
        // Floor, not a cast, is needed while road is under 40: at 0 it gives -1 and a torch at 54,
        // where a cast would start at 150. At road 340, first is 3 and the torches stand at 98,
        // 194, 290 and 386, those past the right edge being clipped away.
        int first = (int)MathF.Floor((road - 40f) / TorchSpacing);
        for (int i = first; i <= first + 3; i++)
        {
            float x = i * TorchSpacing - road + 150f;
            // The offset by i puts neighbouring torches out of step, and each keeps its own phase
            // as it moves because i belongs to the torch, not to a screen slot.
            if (torchFire != null) DrawPivoted(layout, torchFire.FrameAt(t + i * 0.13f), x, FootY + 1);
            if (coin != null) DrawPivoted(layout, coin.FrameAt(t + i * 0.2f), x + TorchSpacing / 2f, FootY - 26 - 3 * MathF.Sin(t * 4 + i));
        }
    }

    /// <summary>A sprite whose pivot is at (x, y) of the picture (pixels down from its top).</summary>
    private void DrawPivoted(CardLayout layout, Sprite sprite, float x, float y) =>
        DrawPicture(layout, sprite, x - sprite.pivot.X, y - (sprite.source.Height - sprite.pivot.Y));

    /// <summary>A sprite with its top-left at (x, y) of the picture, cut to the picture (the frame excepted).</summary>
    private void DrawPicture(CardLayout layout, Sprite sprite, float x, float y)
    {
        var source = sprite.source;
        int left = (int)MathF.Round(x), top = (int)MathF.Round(y);
        // Width alone marks the frame: a sprite wider than 192 may reach 4 pixels beyond the
        // picture on each side.
        bool frame = source.Width > CardLayout.PictureWidth;
        int minX = frame ? -CardLayout.Border : 0, minY = frame ? -CardLayout.Border : 0;
        int maxX = CardLayout.PictureWidth - minX, maxY = CardLayout.PictureHeight - minY;
        // Measures what sticks out on each side, then trims source and destination alike so the
        // art is not squeezed. A 192-wide sprite at -48 loses 48 on the left and draws 144 from
        // the picture's edge.
        int cutLeft = Math.Max(0, minX - left), cutTop = Math.Max(0, minY - top);
        int cutRight = Math.Max(0, left + source.Width - maxX), cutBottom = Math.Max(0, top + source.Height - maxY);
        int w = source.Width - cutLeft - cutRight, h = source.Height - cutTop - cutBottom;
        if (w <= 0 || h <= 0) return;
        int k = layout.scale;
        // The casts lose nothing, because CardLayout rounds the card's corner and adds whole
        // multiples of the scale.
        var dest = new Rectangle((int)layout.picture.x + (left + cutLeft) * k, (int)layout.picture.y + (top + cutTop) * k, w * k, h * k);
        var picture = textures.Get(sprite.atlas.imagePath);
        batch.Draw(picture.texture, dest, picture.Map(new Rectangle(source.X + cutLeft, source.Y + cutTop, w, h)), Color.White);
    }

    private void DrawSkin(string frame, UIRect rect, Color tint)
    {
        var sprite = skin?.Find(frame);
        // With no skin or no such frame, an opaque dark fill stands in, ignoring the tint, so
        // captions still have a ground behind them.
        if (sprite == null)
        {
            Plain(Snap(rect.x, rect.y, rect.width, rect.height), Ink);
            return;
        }
        var picture = textures.Get(sprite.atlas.imagePath);
        batch.Draw(picture.texture, Snap(rect.x, rect.y, rect.width, rect.height), picture.Map(sprite.source), tint);
    }

    private void Write(float x, float y, float w, float h, string s, string font, int scale, Color colour, TextAlign align)
    {
        // The one label is reused for every text, so each property that differs between callers
        // must be set here, or the previous text's value would carry over.
        label.text = s;
        label.font = font;
        label.alignment = align;
        label.fontSize = text.Font(font)?.lineHeight ?? 12;
        text.Draw(batch, label, new UIRect(x, y, w, h), scale, colour);
    }

    private void Plain(Rectangle rect, Color colour)
    {
        var plain = textures.Plain;
        batch.Draw(plain.texture, rect, plain.bounds, colour);
    }

    /// <summary>
    /// Deferred keeps the order of the calls, which the layering relies on. AlphaBlend expects
    /// premultiplied colours, so multiplying a Color by a fraction fades it correctly, and point
    /// sampling keeps enlarged pixels sharp.
    /// </summary>
    private void Begin() =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);

    /// <summary>
    /// Rounds the edges rather than the size, so rectangles that touch still touch. From 10.4 with
    /// width 5.2 the edges become 10 and 16, and a neighbour starting at 15.6 also begins at 16.
    /// </summary>
    private static Rectangle Snap(float x, float y, float w, float h)
    {
        int left = (int)MathF.Round(x), top = (int)MathF.Round(y);
        return new Rectangle(left, top, (int)MathF.Round(x + w) - left, (int)MathF.Round(y + h) - top);
    }
}
