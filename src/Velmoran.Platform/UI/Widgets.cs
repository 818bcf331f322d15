using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.UI;

/// <summary>
/// The root of an interface: its children's rectangles are laid out in a reference resolution
/// scaled to the window (match by height). Canvases draw over the world, by sort order.
/// </summary>
public sealed class Canvas : Core.Component
{
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    public int sortOrder { get; set; }

    protected internal override void OnAttached() => scene.Tracked<Canvas>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<Canvas>().Remove(this);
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
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>An image widget: a sprite (or a plain colour) with a fill amount.</summary>
public sealed class Image : Core.Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public float fillAmount { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Whether pointers stop at this image.</summary>
    public bool raycastTarget { get; set; } = true;
    public bool enabled { get; set; } = true;
}

/// <summary>A clickable widget; a non-interactable one ignores pointers and draws dimmed.</summary>
public sealed class Button : Core.Component
{
    public bool interactable { get; set; } = true;
    public event Action? onClick;
    public void Click() { if (interactable) onClick?.Invoke(); }
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown as a fill.</summary>
public sealed class Slider : Core.Component
{
    private float valueField;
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

/// <summary>Fades a whole panel and decides whether pointers reach it.</summary>
public sealed class CanvasGroup : Core.Component
{
    public float alpha { get; set; } = 1f;
    public bool blocksRaycasts { get; set; } = true;
    public bool interactable { get; set; } = true;
}
