using Microsoft.Xna.Framework;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, scale factor, canvas width; a control anchored bottom-left at (78, 78) and one
    // anchored bottom-right at (-78, 78), both 100 units square, in window pixels (x, y, size)
    [InlineData(1920, 1080, 1.0f, 1920f, 28f, 952f, 1792f, 100f)]
    [InlineData(960, 540, 0.5f, 1920f, 14f, 476f, 896f, 50f)]
    [InlineData(2400, 1080, 1.0f, 2400f, 28f, 952f, 2272f, 100f)]
    [InlineData(1280, 1080, 1.0f, 1280f, 28f, 952f, 1152f, 100f)]
    public void Anchored_controls_keep_their_corner_distance_as_the_canvas_matches_the_window_height(
        int width, int height, float factor, float canvasWidth, float leftX, float y, float rightX, float size)
    {
        var ui = new InterfaceFixture(width, height);
        var left = ui.Widget("left", null, new Vector2(0, 0), new Vector2(78, 78), new Vector2(100, 100));
        var right = ui.Widget("right", null, new Vector2(1, 0), new Vector2(-78, 78), new Vector2(100, 100));
        ui.Engine.Interface.Layout();

        Assert.Equal(factor, ui.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, 1080), ui.Canvas.size);
        Assert.Equal(new UIRect(leftX, y, size, size), left.GetComponent<RectTransform>()!.screenRect);
        Assert.Equal(new UIRect(rightX, y, size, size), right.GetComponent<RectTransform>()!.screenRect);
        Assert.Equal(new UIRect(28, 28, 100, 100), left.GetComponent<RectTransform>()!.rect);
    }

    [Fact]
    public void Stretched_anchors_pivots_and_local_scales_shape_nested_rectangles()
    {
        var ui = new InterfaceFixture(960, 540);
        // A panel stretched over the canvas with 20-unit margins, holding a 400x200 box scaled by 2.
        var panel = ui.Scene.CreateObject("panel", default, ui.CanvasObject);
        var pr = panel.AddComponent<RectTransform>();
        pr.anchorMin = Vector2.Zero;
        pr.anchorMax = Vector2.One;
        pr.sizeDelta = new Vector2(-40, -40);
        var box = ui.Widget("box", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        box.localScale = new Vector3(2, 2, 1);
        // Top-right corner child: pivot at its own top-right, flush with the box's corner.
        var corner = ui.Widget("corner", box, Vector2.One, Vector2.Zero, new Vector2(50, 50));
        corner.GetComponent<RectTransform>()!.pivot = Vector2.One;
        ui.Engine.Interface.Layout();

        Assert.Equal(new UIRect(20, 20, 1880, 1040), pr.rect);
        Assert.Equal(new UIRect(560, 340, 800, 400), box.GetComponent<RectTransform>()!.rect);
        Assert.Equal(new UIRect(1260, 640, 100, 100), corner.GetComponent<RectTransform>()!.rect);
        Assert.Equal(new UIRect(630, 170, 50, 50), corner.GetComponent<RectTransform>()!.screenRect);
    }

    [Fact]
    public void Items_are_listed_canvas_by_sort_order_then_in_hierarchy_order_with_panel_alphas_multiplied()
    {
        var ui = new InterfaceFixture();
        var overlay = ui.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.sortOrder = 5;
        var curtain = ui.Widget("curtain", overlay.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        var dialog = ui.Panel("dialog");
        dialog.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var inner = ui.Panel("inner", dialog);
        inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var back = ui.Widget("back", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        back.AddComponent<Text>();
        ui.Widget("label", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), image: false).AddComponent<Text>();
        ui.Widget("hidden", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SetActive(false);
        ui.Widget("off", inner, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.enabled = false;
        ui.Widget("hud", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        ui.Engine.Interface.Layout();

        var items = ui.Engine.Interface.Items;
        Assert.Equal(["back", "back", "label", "hud", "curtain"], items.Select(i => i.gameObject.name));
        Assert.NotNull(items[0].image);
        Assert.NotNull(items[1].text);
        Assert.Equal(0.25f, items[2].alpha);
        Assert.Equal(1f, items[3].alpha);
        Assert.Same(overlay, items[4].canvas);
        Assert.Same(curtain, items[4].gameObject);
    }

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
        var fillImage = ui.Widget(Slider.FillName, area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40)).GetComponent<Image>()!;
        var handle = ui.Widget(Slider.HandleName, bar, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 40));
        slider.value = value;
        ui.Engine.Interface.Layout();

        Assert.Equal(fill, fillImage.fillAmount);
        Assert.Equal(handleAnchor, handle.GetComponent<RectTransform>()!.anchorMin.X);
        Assert.Equal(300f + 400f * handleAnchor, handle.GetComponent<RectTransform>()!.rect.center.X, 3);
    }
}
