using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.UI;

/// <summary>
/// The root of an interface: its children's rectangles are laid out in canvas units, scaled to
/// the window by the interface's one scale rule (<see cref="InterfaceScale"/>). Canvases draw
/// over the world, by sort order.
/// </summary>
public sealed class Canvas : Core.Component
{
    /// <summary>The layout the canvas is designed for, in canvas units: shown whole wherever the
    /// window allows at least two window pixels per interface pixel.</summary>
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);

    /// <summary>The smallest canvas the layout still fits on (small windows get a tighter
    /// canvas rather than single-pixel text): centred and anchored content must fit in it.</summary>
    public Vector2 minimumResolution { get; set; } = new(960, 600);

    public int sortOrder { get; set; }

    /// <summary>Window pixels per canvas unit: the whole window pixels per interface pixel over
    /// the canvas units per interface pixel.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas in its own units: the window over the scale factor.</summary>
    public Vector2 size { get; internal set; }

    /// <summary>Window height in pixels at the last layout (canvas y runs up, window y down).</summary>
    internal float screenHeight;

    /// <summary>Maps a rectangle in canvas units (bottom-left origin) to window pixels (top-left origin).</summary>
    public UIRect ToScreen(UIRect r) =>
        new(r.x * scaleFactor, screenHeight - (r.y + r.height) * scaleFactor, r.width * scaleFactor, r.height * scaleFactor);

    /// <summary>Maps a window pixel to canvas units.</summary>
    public Vector2 ToCanvas(Vector2 windowPixel) =>
        new(windowPixel.X / scaleFactor, (screenHeight - windowPixel.Y) / scaleFactor);

    protected internal override void OnAttached() => scene.Tracked<Canvas>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<Canvas>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<Canvas>().Remove(this);
    protected internal override void OnReused() => scene.Tracked<Canvas>().Add(this);
}

/// <summary>
/// An anchored rectangle: anchors are fractions of the parent rectangle, the pivot a fraction of
/// this one; <see cref="anchoredPosition"/> moves the pivot from the anchor point and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span, in canvas units.
/// </summary>
public sealed class RectTransform : Core.Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas units (bottom-left origin, y up) at the last layout,
    /// with the local scales of this object and its ancestors applied.</summary>
    public UIRect rect { get; internal set; }

    /// <summary>The rectangle in window pixels (top-left origin, y down) at the last layout:
    /// what the host draws and pointers are tested against.</summary>
    public UIRect screenRect { get; internal set; }

    /// <summary>The canvas this rectangle was last laid out in.</summary>
    public Canvas? canvas { get; internal set; }
}

/// <summary>An axis-aligned rectangle: a corner and a size.</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(UIRect o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>The widths of a frame's four borders, in sprite pixels.</summary>
public readonly record struct SliceBorder(int left, int top, int right, int bottom)
{
    public static SliceBorder All(int width) => new(width, width, width, width);
    public bool isEmpty => left <= 0 && top <= 0 && right <= 0 && bottom <= 0;
}

/// <summary>An image widget: a sprite (or a plain colour) with a fill amount. A sprite with a
/// <see cref="border"/> is a frame: its corners keep their pixel size and its edges and middle
/// stretch, so a panel of any size keeps crisp borders.</summary>
public sealed class Image : Core.Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public float fillAmount { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Whether pointers stop at this image.</summary>
    public bool raycastTarget { get; set; } = true;
    public bool enabled { get; set; } = true;

    /// <summary>The sprite's borders that keep their size (empty: the sprite stretches whole).
    /// A sliced image is drawn whole; its fill amount does not cut it.</summary>
    public SliceBorder border { get; set; }

    /// <summary>Canvas units per sprite pixel for the borders of a sliced image.</summary>
    public float pixelSize { get; set; } = InterfaceScale.UnitsPerPixel;

    public bool isSliced => sprite != null && !border.isEmpty;
}

/// <summary>A clickable widget; a non-interactable one still stops pointers reaching what lies
/// beneath it, but does not react, and draws dimmed. Buttons take the keyboard focus unless <see cref="navigable"/> is cleared.</summary>
public sealed class Button : Core.Component
{
    public bool interactable { get; set; } = true;

    /// <summary>Whether arrow keys and Tab can focus this button. On-screen game controls clear
    /// it so the keys that steer the hero do not also move a focus among them.</summary>
    public bool navigable { get; set; } = true;

    /// <summary>True while the keyboard focus is on this button (the host draws a highlight).</summary>
    public bool focused { get; internal set; }

    /// <summary>True while a pointer is over this button and it reacts (the host lights it up).</summary>
    public bool hovered { get; internal set; }

    /// <summary>The back key presses this button while its panel is the one on top: the back,
    /// no or resume button of a dialog.</summary>
    public bool isBack { get; set; }

    /// <summary>Interactable, and no panel group above forbids it (as of the last layout).</summary>
    internal bool reacts = true;

    public event Action? onClick;
    public void Click() { if (interactable) onClick?.Invoke(); }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>. Its look is its children:
/// any images (a background), a descendant named "Fill" whose image's fill amount follows the
/// value, and optionally a descendant named "Handle" whose anchors slide along with the value.
/// Pressing or dragging along an interactable slider sets the value from the pointer's position.
/// </summary>
public sealed class Slider : Core.Component
{
    public const string FillName = "Fill";
    public const string HandleName = "Handle";

    private float valueField;
    internal Image? fill;
    internal RectTransform? handle;
    internal bool partsFound;
    internal bool reacts = true;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public event Action<float>? onValueChanged;

    public float value
    {
        get => valueField;
        set
        {
            float v = Math.Clamp(value, minValue, maxValue);
            if (v == valueField) return;
            valueField = v;
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value from 0 to 1 along the slider.</summary>
    public float normalizedValue => maxValue == minValue ? 0 : (valueField - minValue) / (maxValue - minValue);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in a bitmap font.</summary>
public sealed class Text : Core.Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;
    /// <summary>Font name in content ("fonts/body", "fonts/title").</summary>
    public string font { get; set; } = "fonts/body";
    /// <summary>Glyph height in canvas units.</summary>
    public float fontSize { get; set; } = 36;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public bool enabled { get; set; } = true;
}

/// <summary>
/// A panel taller than the window allows: the children listed in <see cref="rows"/> scroll up and
/// down in the band between <see cref="top"/> and <see cref="bottom"/>, its other children (a title,
/// the buttons at its foot) stay put. A picture or text of a row shows only while it lies wholly
/// in the band, so nothing is drawn cut (a button's caption goes with its frame, a card's parts
/// show by themselves); one scrolled away is neither drawn nor pressed, but the
/// keyboard focus can move to its buttons, and the focus scrolls them into view (with their whole
/// row, where the band holds it). The mouse wheel over the panel and a drag across it scroll it too.
/// </summary>
public sealed class ScrollView : Core.Component
{
    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public const float WheelStep = 60f;

    /// <summary>The children that scroll, placed as they stand with nothing scrolled.</summary>
    public List<Core.GameObject> rows { get; } = new();

    /// <summary>The room at the panel's top and foot (its own units) kept for what stays put.</summary>
    public float top { get; set; }
    public float bottom { get; set; }

    /// <summary>How far the rows are scrolled up, in canvas units, kept within <see cref="range"/> by each layout.</summary>
    public float offset { get; set; }

    /// <summary>How far the rows can scroll: how much of them the band cannot hold (0 when it holds them all).</summary>
    public float range { get; internal set; }

    /// <summary>What to bring into view at the next layout: the focus moved into a row.</summary>
    internal Core.GameObject? reveal;

    /// <summary>Scrolls by <paramref name="amount"/> canvas units (down the rows for more than 0).</summary>
    public void ScrollBy(float amount) => offset = Math.Clamp(offset + amount, 0f, range);
}

/// <summary>Fades a whole panel and decides whether pointers reach it.</summary>
public sealed class CanvasGroup : Core.Component
{
    public float alpha { get; set; } = 1f;
    public bool blocksRaycasts { get; set; } = true;
    public bool interactable { get; set; } = true;

    /// <summary>Whether the group is a panel of its own for the keyboard focus. A group that only
    /// fades a part of a larger panel in and out (buttons shown while something holds) clears
    /// it, so its buttons take the focus together with the panel's others.</summary>
    public bool focusPanel { get; set; } = true;
}
