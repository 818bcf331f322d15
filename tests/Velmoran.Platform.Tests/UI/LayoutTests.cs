/*
 * Checks how the interface turns anchors, sizes and scales into rectangles, and which items it
 * lists for drawing. Most tests build widgets through InterfaceFixture, run Layout directly
 * without stepping the engine, then read the rectangles or the Items list. Two coordinate systems
 * are compared: rect is in canvas units with y running up from the bottom, screenRect in window
 * pixels with y running down from the top. The expected numbers follow from the whole number of
 * window pixels that three canvas units take in the given window.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares to two decimals, because scales such as 2/3 leave small float errors in the window
    /// pixels.
    /// </summary>
    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// The 1280x720 row, traced: 2 pixels for 3 units give a canvas of 1280 * 3 / 2 = 1920 by 1080.
    /// The left control spans 78 - 51 = 27 to 129 units, so its left edge is at 18 pixels and its
    /// top at 720 - 129 * 2/3 = 634. The right one starts at 1920 - 129 = 1791 units, which is 1194
    /// pixels, and 102 units are 68 pixels wide.
    /// </summary>
    [Theory]
    // window; window pixels per interface pixel (3 canvas units) and the canvas it gives; a
    // control anchored bottom-left at (78, 78) and one anchored bottom-right at (-78, 78), both
    // 102 units square, in window pixels (left x, top y, right x, size)
    [InlineData(1920, 1080, 3, 1920f, 1080f, 27f, 951f, 1791f, 102f)]   // the reference: one unit a pixel
    [InlineData(1280, 720, 2, 1920f, 1080f, 18f, 634f, 1194f, 68f)]
    [InlineData(2560, 1440, 4, 1920f, 1080f, 36f, 1268f, 2388f, 136f)]
    [InlineData(3840, 2160, 6, 1920f, 1080f, 54f, 1902f, 3582f, 204f)]
    [InlineData(2400, 1080, 3, 2400f, 1080f, 27f, 951f, 2271f, 102f)]   // wider: the canvas widens
    [InlineData(1280, 1080, 2, 1920f, 1620f, 18f, 994f, 1194f, 68f)]    // narrower: the whole width still shows
    [InlineData(1600, 900, 2, 2400f, 1350f, 18f, 814f, 1514f, 68f)]     // between whole scales: the smaller one
    [InlineData(800, 600, 2, 1200f, 900f, 18f, 514f, 714f, 68f)]        // small windows keep two pixels...
    [InlineData(640, 400, 2, 960f, 600f, 18f, 314f, 554f, 68f)]         // ...down to the minimum layout
    [InlineData(480, 300, 1, 1440f, 900f, 9f, 257f, 437f, 34f)]         // below it, single pixels
    public void One_whole_scale_per_window_lays_out_every_canvas(
        int width, int height, int pixels, float canvasWidth, float canvasHeight, float leftX, float y, float rightX, float size)
    {
        var ui = new InterfaceFixture(width, height);
        var left = ui.Widget("left", null, new Vector2(0, 0), new Vector2(78, 78), new Vector2(102, 102));
        var right = ui.Widget("right", null, new Vector2(1, 0), new Vector2(-78, 78), new Vector2(102, 102));
        ui.Engine.Interface.Layout();

        // scaleFactor counts window pixels per canvas unit, and an interface pixel is 3 units,
        // hence the division.
        Assert.Equal(pixels / 3f, ui.Canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.size.X, 2);
        Assert.Equal(canvasHeight, ui.Canvas.size.Y, 2);
        AssertRect(new UIRect(leftX, y, size, size), left.GetComponent<RectTransform>()!.screenRect);
        AssertRect(new UIRect(rightX, y, size, size), right.GetComponent<RectTransform>()!.screenRect);
        // In canvas units the left control stays at 78 - 51 = 27 whatever the window, since it
        // hangs on the bottom-left corner; only its screenRect changes.
        Assert.Equal(new UIRect(27, 27, 102, 102), left.GetComponent<RectTransform>()!.rect);
    }

    /// <summary>
    /// The design scale is font size / line height * pixel scale, then rounded. For example 36 / 12
    /// * 0.8 = 2.4 gives 2, and 64 / 26 * 0.8 = 1.97 gives 2. A half must go up: rounding to even
    /// would turn 2.5 into 2. Below one the value is kept unrounded, as 6 / 12 = 0.5 shows, since
    /// rounding could bring it to nothing.
    /// </summary>
    [Theory]
    // font size in units, font line height, pixel scale (window pixels per unit) → window pixels per font pixel
    [InlineData(36f, 12, 1f, 3f)]           // designed whole: drawn as designed
    [InlineData(36f, 12, 2f / 3f, 2f)]
    [InlineData(78f, 26, 2f / 3f, 2f)]
    [InlineData(40f, 12, 1f, 3f)]           // 3.33: the nearest whole scale
    [InlineData(36f, 12, 0.8f, 2f)]         // a panel scaled by 1.2 at two pixels an interface pixel
    [InlineData(64f, 26, 0.8f, 2f)]         // 1.97
    [InlineData(30f, 12, 1f, 3f)]           // 2.5 rounds up; the layout steps down if it does not fit
    [InlineData(6f, 12, 1f, 0.5f)]          // below one pixel: as designed
    public void Text_is_drawn_at_the_nearest_whole_scale_to_its_design(float fontSize, int lineHeight, float pixelScale, float scale)
    {
        Assert.Equal(scale, InterfaceScale.TextScale(fontSize, lineHeight, pixelScale), 4);
    }

    [Fact]
    public void A_sliced_frame_holds_what_lies_inside_its_borders_at_whole_pixels_per_sprite_pixel()
    {
        var ui = new InterfaceFixture(1280, 720);
        var atlas = new Platform.Content.Atlas("ui/test", "test.png", 48, 48);
        var frameSprite = new Platform.Content.Sprite(atlas, "panel", new Rectangle(0, 0, 48, 48), Vector2.Zero);
        var panel = ui.Widget("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        var image = panel.GetComponent<Image>()!;
        image.sprite = frameSprite;
        image.border = new SliceBorder(5, 4, 3, 2);
        // Canvas units per sprite pixel of the border; at 2/3 window pixel per unit this makes 6 *
        // 2/3 = 4.
        image.pixelSize = 6;
        var plain = ui.Widget("plain", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        ui.Engine.Interface.Layout();

        var items = ui.Engine.Interface.Items;
        // 600x300 units at 2/3 of a pixel each: 400x200 pixels from (440, 260); a sprite pixel of
        // the border is 4 window pixels.
        Assert.Equal(4f, items[0].slicePixels);
        // The border counts left, top, right, bottom in sprite pixels. At 4 window pixels each
        // they take 20, 16, 12 and 8, so the inside starts at (440 + 20, 260 + 16) and measures
        // 368x176.
        Assert.Equal(new UIRect(460, 276, 400 - 20 - 12, 200 - 16 - 8), items[0].innerRect);
        // An image without a border loses nothing at its edges, so its inner rectangle is the
        // whole one.
        Assert.Equal(items[1].screenRect, items[1].innerRect);
    }

    [Fact]
    public void Stretched_anchors_pivots_and_local_scales_shape_nested_rectangles()
    {
        var ui = new InterfaceFixture(1280, 720);
        // A panel stretched over the canvas with 20-unit margins, holding a 400x200 box scaled by 2.
        var panel = ui.Scene.CreateObject("panel", default, ui.CanvasObject);
        var pr = panel.AddComponent<RectTransform>();
        pr.anchorMin = Vector2.Zero;
        pr.anchorMax = Vector2.One;
        // With stretched anchors sizeDelta is added to the parent's size, so -40 leaves a margin
        // of 20 on each side around the centred pivot.
        pr.sizeDelta = new Vector2(-40, -40);
        var box = ui.Widget("box", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        box.localScale = new Vector3(2, 2, 1);
        // Top-right corner child: pivot at its own top-right, flush with the box's corner.
        var corner = ui.Widget("corner", box, Vector2.One, Vector2.Zero, new Vector2(50, 50));
        // The pivot is the point placed on the anchor. Left at its centre, the child would stick
        // out of the box by half its size.
        corner.GetComponent<RectTransform>()!.pivot = Vector2.One;
        ui.Engine.Interface.Layout();

        Assert.Equal(new UIRect(20, 20, 1880, 1040), pr.rect);
        // The box scales about its centre, (960, 540): 400x200 becomes 800x400, starting at (560,
        // 340).
        Assert.Equal(new UIRect(560, 340, 800, 400), box.GetComponent<RectTransform>()!.rect);
        // The parent's scale reaches the child: 50 units become 100, and they end at the box's
        // top-right corner, (1360, 740).
        Assert.Equal(new UIRect(1260, 640, 100, 100), corner.GetComponent<RectTransform>()!.rect);
        // The same corner in the window: 1260 * 2/3 = 840 across, and 720 - 740 * 2/3 = 226.67
        // down to its top edge.
        AssertRect(new UIRect(840, 226.6667f, 66.6667f, 66.6667f), corner.GetComponent<RectTransform>()!.screenRect);
    }

    [Fact]
    public void Items_are_listed_canvas_by_sort_order_then_in_hierarchy_order_with_panel_alphas_multiplied()
    {
        var ui = new InterfaceFixture();
        var overlay = ui.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        // The overlay's widget is created before the others, so its last place in the list can
        // come only from this order.
        overlay.sortOrder = 5;
        var curtain = ui.Widget("curtain", overlay.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        var dialog = ui.Panel("dialog");
        dialog.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var inner = ui.Panel("inner", dialog);
        inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var back = ui.Widget("back", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        // Image and Text on one object make two items, the image first, which is why "back" is
        // expected twice.
        back.AddComponent<Text>();
        ui.Widget("label", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), image: false).AddComponent<Text>();
        // An inactive object and a disabled image are both left out of the list, unlike an image
        // that is merely faint.
        ui.Widget("hidden", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SetActive(false);
        ui.Widget("off", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.enabled = false;
        ui.Widget("hud", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        ui.Engine.Interface.Layout();

        var items = ui.Engine.Interface.Items;
        Assert.Equal(["back", "back", "label", "hud", "curtain"], items.Select(i => i.gameObject.name));
        Assert.NotNull(items[0].image);
        Assert.NotNull(items[1].text);
        // The label lies in two nested panels of 0.5 each, so 0.5 * 0.5 = 0.25; the hud is outside
        // both and keeps 1.
        Assert.Equal(0.25f, items[2].alpha);
        Assert.Equal(1f, items[3].alpha);
        Assert.Same(overlay, items[4].canvas);
        Assert.Same(curtain, items[4].gameObject);
    }

    [Fact]
    public void The_layout_for_drawing_passes_over_panels_faded_right_out_and_lists_them_again_as_they_fade_in()
    {
        var ui = new InterfaceFixture(1280, 720);
        ui.Widget("hud", null, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        var screen = ui.Panel("screen");
        var screenGroup = screen.GetComponent<CanvasGroup>()!;
        ui.Widget("title", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80)).AddComponent<Text>();
        var faint = ui.Panel("faint");
        // Nearly invisible but above zero, which marks the limit: only an alpha of exactly 0 among
        // those tried here drops a panel.
        faint.GetComponent<CanvasGroup>()!.alpha = 0.001f;
        ui.Widget("ghost", faint, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var system = ui.Engine.Interface;
        string[] Listed() => system.Items.Select(i => i.gameObject.name).ToArray();

        system.Layout();
        // A copy, so the rectangles of the full layout stay at hand for comparison after later
        // layouts.
        var all = system.Items.ToArray();
        screenGroup.alpha = 0f;
        system.LayoutForDrawing();
        // A faint panel still draws; the one faded right out has nothing to draw.
        Assert.Equal(["hud", "ghost"], Listed());
        Assert.Equal(all[0].screenRect, system.Items[0].screenRect);
        // The plain Layout still lists the panel at alpha 0; only the layout for drawing passes
        // over it.
        system.Layout();
        Assert.Equal(["hud", "title", "title", "ghost"], Listed());

        screenGroup.alpha = 0.4f;
        system.LayoutForDrawing();
        Assert.Equal(["hud", "title", "title", "ghost"], Listed());
        // Having been passed over must not leave stale places behind: the title returns with the
        // rectangles of the first full layout.
        Assert.Equal(all.Select(i => i.screenRect), system.Items.Select(i => i.screenRect));
        Assert.Equal(0.4f, system.Items[1].alpha);
    }

    /// <summary>
    /// Each value is divided by the maximum of 10 and held within 0 to 1, so 5 gives 0.5 and 25
    /// gives 1 rather than 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 0.5f, 0.5f)]
    [InlineData(10f, 1f, 1f)]
    [InlineData(25f, 1f, 1f)]
    public void A_slider_shows_its_value_as_the_fill_of_its_fill_image_and_the_place_of_its_handle(float value, float fill, float handleAnchor)
    {
        var ui = new InterfaceFixture();
        var bar = ui.Widget("bar", null, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 40));
        var slider = bar.AddComponent<Slider>();
        slider.maxValue = 10;
        var area = ui.Widget("Fill Area", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40), image: false);
        // The slider knows its parts by these names. The fill may lie deeper, here inside an area
        // object, while the handle is a direct child.
        var fillImage = ui.Widget(Slider.FillName, area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40)).GetComponent<Image>()!;
        var handle = ui.Widget(Slider.HandleName, bar, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 40));
        slider.value = value;
        ui.Engine.Interface.Layout();

        Assert.Equal(fill, fillImage.fillAmount);
        Assert.Equal(handleAnchor, handle.GetComponent<RectTransform>()!.anchorMin.X);
        // The bar is 400 wide around x = 500, so it starts at 300. The handle sits on its anchor,
        // which puts it at 500 for half the range.
        Assert.Equal(300f + 400f * handleAnchor, handle.GetComponent<RectTransform>()!.rect.center.X, 3);
    }
}
