using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.UI;

/// <summary>
/// One drawable piece of the interface, in drawing order: an image or a text label with its
/// rectangle in window pixels and the alpha of the panel groups above it.
/// </summary>
public readonly struct InterfaceItem
{
    internal InterfaceItem(GameObject gameObject, Canvas canvas, Image? image, Text? text, Button? button,
        UIRect screenRect, float alpha, float pixelScale, bool reachable, bool interactable, bool scrolledAway)
    {
        this.scrolledAway = scrolledAway;
        this.gameObject = gameObject;
        this.canvas = canvas;
        this.image = image;
        this.text = text;
        this.button = button;
        this.screenRect = screenRect;
        this.alpha = alpha;
        this.pixelScale = pixelScale;
        this.reachable = reachable;
        this.interactable = interactable;
    }

    public GameObject gameObject { get; }
    public Canvas canvas { get; }

    /// <summary>Set for an image (draw its sprite, or its colour when it has none, cut to its fill amount).</summary>
    public Image? image { get; }

    /// <summary>Set for a text label (its font size is in canvas units: multiply by <see cref="pixelScale"/>).</summary>
    public Text? text { get; }

    /// <summary>The button on the same object, if any: draw a highlight while it is focused.</summary>
    public Button? button { get; }

    /// <summary>Window pixels, top-left origin.</summary>
    public UIRect screenRect { get; }

    /// <summary>Product of the alphas of the panel groups on this object and above it; multiply
    /// the widget's own colour alpha by it.</summary>
    public float alpha { get; }

    /// <summary>Window pixels per canvas unit here: the canvas scale times the local scales above.</summary>
    public float pixelScale { get; }

    /// <summary>Pointers can reach this object: every panel group above blocks raycasts and none is faded out.</summary>
    internal bool reachable { get; }

    /// <summary>False for a button or slider that does not react (itself or a panel group above
    /// says so): the host draws it dimmed.</summary>
    public bool interactable { get; }

    /// <summary>In a row that a <see cref="ScrollView"/> has scrolled out of its band: not drawn
    /// and not hit by pointers, but the keyboard focus may come to it (and scroll it into view).</summary>
    public bool scrolledAway { get; }

    internal bool isRaycastTarget => image != null && image.raycastTarget && reachable && !scrolledAway;

    /// <summary>Window pixels per sprite pixel of a sliced image's borders.</summary>
    public float slicePixels => image != null ? InterfaceScale.SlicePixels(image.pixelSize, pixelScale) : 1f;

    /// <summary>The rectangle inside a sliced image's borders (what its frame holds), in window
    /// pixels; the whole rectangle for any other item.</summary>
    public UIRect innerRect
    {
        get
        {
            if (image == null || !image.isSliced) return screenRect;
            float px = slicePixels;
            var b = image.border;
            float left = MathF.Round(screenRect.x) + b.left * px, top = MathF.Round(screenRect.y) + b.top * px;
            float right = MathF.Round(screenRect.xMax) - b.right * px, bottom = MathF.Round(screenRect.yMax) - b.bottom * px;
            return new UIRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
        }
    }
}

/// <summary>
/// The engine's interface system: lays out every canvas, lists what to draw in order, routes
/// pointers to widgets and moves the keyboard focus. The scene steps it once per frame before
/// the behaviours' updates; the host calls <see cref="Layout"/> again before it draws, so what
/// it draws includes this frame's changes.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly Engine engine;
    private readonly List<InterfaceItem> items = new();
    private readonly List<Canvas> canvasOrder = new();
    private Scene? lastScene;
    private bool skipFaded;

    internal InterfaceSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Everything to draw after the last <see cref="Layout"/>, back to front: canvases by
    /// sort order (then creation order), within a canvas in hierarchy order (later siblings on
    /// top, an object's image before its label). Iterate by index: nothing is allocated.</summary>
    public IReadOnlyList<InterfaceItem> Items => items;

    /// <summary>The button that has the keyboard focus, if any.</summary>
    public Button? focused => focus;

    /// <summary>Steps the frame's interface input for <paramref name="scene"/>.</summary>
    internal void Step(Scene scene)
    {
        if (scene != lastScene)
        {
            ForgetPointers();
            SetFocus(null);
            lastScene = scene;
        }
        LayoutScene(scene);
        RoutePointers(scene.Input);
        // A key pressed to rebind an action is the rebinding's alone.
        if (!scene.Input.Capture()) Navigate(scene.Input);
    }

    /// <summary>Lays out the running scene's canvases and rebuilds <see cref="Items"/>.</summary>
    public void Layout()
    {
        if (engine.HasScene) LayoutScene(engine.Scene);
    }

    /// <summary>As <see cref="Layout"/>, for drawing: panels faded right out (the screens a level
    /// keeps hidden) are passed over, as nothing in them is drawn, so <see cref="Items"/> then
    /// lists only what may show. Their rectangles stay as the frame's step laid them out.</summary>
    public void LayoutForDrawing()
    {
        if (!engine.HasScene) return;
        skipFaded = true;
        try
        {
            LayoutScene(engine.Scene);
        }
        finally
        {
            skipFaded = false;
        }
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>Where a node sits: the canvas position of its pivot, the scale applied to its
    /// contents, and its own rectangle around the pivot before that scale.</summary>
    private struct Frame
    {
        public Vector2 origin, scale, min, max;
    }

    private void LayoutScene(Scene scene)
    {
        items.Clear();
        CollectCanvases(scene);
        float width = engine.Screen.width, height = engine.Screen.height;
        for (int i = 0; i < canvasOrder.Count; i++)
        {
            var canvas = canvasOrder[i];
            int pixels = InterfaceScale.PixelsPerInterfacePixel(new Vector2(width, height), canvas.referenceResolution, canvas.minimumResolution);
            float factor = pixels / InterfaceScale.UnitsPerPixel;
            canvas.scaleFactor = factor;
            canvas.screenHeight = height;
            canvas.size = new Vector2(width / factor, height / factor);
            var root = new Frame { origin = Vector2.Zero, scale = Vector2.One, min = Vector2.Zero, max = canvas.size };
            LayoutNode(canvas, canvas.gameObject, root, 1f, true, true, null, false);
        }
    }

    private void CollectCanvases(Scene scene)
    {
        canvasOrder.Clear();
        var all = scene.Tracked<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.gameObject.activeInHierarchy || HasCanvasAbove(c.gameObject)) continue;
            // Stable insertion by sort order: equal orders keep creation order.
            int at = canvasOrder.Count;
            while (at > 0 && canvasOrder[at - 1].sortOrder > c.sortOrder) at--;
            canvasOrder.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(GameObject go)
    {
        for (var p = go.parent; p != null; p = p.parent)
            if (p.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>Lays out a node and its children. <paramref name="cull"/>: the band of the scroll
    /// view this node scrolls in, outside which it is scrolled away, a button with all it holds
    /// (<paramref name="away"/>: its button is), so a caption goes with its frame.</summary>
    private void LayoutNode(Canvas canvas, GameObject go, Frame frame, float alpha, bool blocks, bool groupsInteractable,
        (float low, float high)? cull, bool away)
    {
        var a = frame.origin + frame.min * frame.scale;
        var b = frame.origin + frame.max * frame.scale;
        var canvasRect = new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        bool outside = cull is { } shown && (canvasRect.y < shown.low - 0.5f || canvasRect.yMax > shown.high + 0.5f);
        var screen = canvas.ToScreen(canvasRect);
        var rect = go.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.rect = canvasRect;
            rect.screenRect = screen;
            rect.canvas = canvas;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= group.alpha;
            blocks &= group.blocksRaycasts;
            groupsInteractable &= group.interactable;
            if (alpha <= 0f && skipFaded) return;
        }
        // A panel faded right out takes no pointers even if it still covers the screen.
        bool reachable = blocks && alpha > 0.001f;

        var button = go.GetComponent<Button>();
        var slider = go.GetComponent<Slider>();
        bool interactable = true;
        if (button != null)
        {
            button.reacts = button.interactable && groupsInteractable;
            interactable = button.reacts;
        }
        if (slider != null)
        {
            slider.reacts = slider.interactable && groupsInteractable;
            interactable &= slider.reacts;
            ShowSliderValue(slider);
        }

        float pixelScale = canvas.scaleFactor * MathF.Abs(frame.scale.Y);
        var image = go.GetComponent<Image>();
        var text = go.GetComponent<Text>();
        // What is drawn goes when it leaves the band, a button with its caption; the parts of a
        // bare rectangle (a row) or of a plain picture (a card's ground) show by themselves.
        bool gone = outside && (image != null || text != null);
        bool partsAway = away || gone && button != null;
        away |= gone;
        if (image != null && image.enabled)
            items.Add(new InterfaceItem(go, canvas, image, null, button, screen, alpha, pixelScale, reachable, interactable, away));
        if (text != null && text.enabled)
            items.Add(new InterfaceItem(go, canvas, null, text, button, screen, alpha, pixelScale, reachable, interactable, away));

        var scroll = go.GetComponent<ScrollView>();
        var band = scroll != null ? Scroll(scroll, frame, canvasRect) : default;
        for (int i = 0; i < go.childCount; i++)
        {
            var child = go.GetChild(i);
            if (!child.activeSelf || child.isDestroyed) continue;
            var childFrame = ChildFrame(frame, child);
            var childCull = cull;
            if (scroll != null && scroll.rows.Contains(child))
            {
                childFrame.origin.Y += scroll.offset;
                childCull = band;
            }
            LayoutNode(canvas, child, childFrame, alpha, blocks, groupsInteractable, childCull, partsAway);
        }
    }

    /// <summary>Measures the rows of a scroll view against its band (returned, in canvas units),
    /// brings a row the focus moved into into view, and keeps the offset in range.</summary>
    private static (float low, float high) Scroll(ScrollView scroll, Frame frame, UIRect rect)
    {
        float scale = MathF.Abs(frame.scale.Y);
        var band = (low: rect.y + scroll.bottom * scale, high: rect.yMax - scroll.top * scale);
        float lowest = float.MaxValue;
        for (int i = 0; i < scroll.rows.Count; i++)
        {
            var row = scroll.rows[i];
            if (!row.activeSelf || row.isDestroyed || row.parent != scroll.gameObject) continue;
            lowest = MathF.Min(lowest, Span(ChildFrame(frame, row)).low);
        }
        scroll.range = lowest == float.MaxValue ? 0f : MathF.Max(0f, band.low - lowest);
        if (scroll.reveal is { } focused && RowOf(scroll, focused) is { } focusedRow)
        {
            // The whole row where the band holds it, else the part that has the focus; as the last layout placed it.
            var shown = focusedRow.GetComponent<RectTransform>()!.rect;
            if (shown.height > band.high - band.low) shown = focused.GetComponent<RectTransform>()?.rect ?? shown;
            if (shown.yMax > band.high) scroll.offset -= shown.yMax - band.high;
            else if (shown.y < band.low) scroll.offset += band.low - shown.y;
        }
        scroll.reveal = null;
        scroll.offset = Math.Clamp(scroll.offset, 0f, scroll.range);
        return band;
    }

    private static GameObject? RowOf(ScrollView scroll, GameObject part)
    {
        for (var o = part; o != null; o = o.parent)
            if (o.parent == scroll.gameObject) return scroll.rows.Contains(o) ? o : null;
        return null;
    }

    /// <summary>The bottom and top of a frame's rectangle, in canvas units.</summary>
    private static (float low, float high) Span(in Frame f)
    {
        float a = f.origin.Y + f.min.Y * f.scale.Y, b = f.origin.Y + f.max.Y * f.scale.Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    private static Frame ChildFrame(Frame parent, GameObject child)
    {
        var ls = child.localScale;
        var scale = parent.scale * new Vector2(ls.X, ls.Y);
        var rt = child.GetComponent<RectTransform>();
        if (rt == null)
        {
            // A plain object inside an interface shares its parent's rectangle, moved by its local position.
            var lp = child.localPosition;
            return new Frame { origin = parent.origin + new Vector2(lp.X, lp.Y) * parent.scale, scale = scale, min = parent.min, max = parent.max };
        }
        var parentSize = parent.max - parent.min;
        var anchorMin = parent.min + rt.anchorMin * parentSize;
        var anchorMax = parent.min + rt.anchorMax * parentSize;
        var size = anchorMax - anchorMin + rt.sizeDelta;
        var pivotInParent = anchorMin + (anchorMax - anchorMin) * rt.pivot + rt.anchoredPosition;
        return new Frame
        {
            origin = parent.origin + pivotInParent * parent.scale,
            scale = scale,
            min = -rt.pivot * size,
            max = (Vector2.One - rt.pivot) * size,
        };
    }

    private static void ShowSliderValue(Slider slider)
    {
        if (!slider.partsFound || (slider.fill != null && slider.fill.gameObject.isDestroyed))
        {
            slider.fill = slider.gameObject.FindDescendant(Slider.FillName)?.GetComponent<Image>();
            slider.handle = slider.gameObject.FindDescendant(Slider.HandleName)?.GetComponent<RectTransform>();
            slider.partsFound = true;
        }
        float v = slider.normalizedValue;
        if (slider.fill != null) slider.fill.fillAmount = v;
        if (slider.handle != null)
        {
            slider.handle.anchorMin = new Vector2(v, slider.handle.anchorMin.Y);
            slider.handle.anchorMax = new Vector2(v, slider.handle.anchorMax.Y);
        }
    }
}
