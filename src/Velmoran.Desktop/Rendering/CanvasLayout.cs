using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>A laid-out rectangle in canvas units (y up, origin bottom left) and the mapping of
/// those units onto window pixels (a uniform scale and an offset, which local scales compose).</summary>
internal readonly struct LayoutBox(Vector2 min, Vector2 size, float scale, Vector2 offset)
{
    public readonly Vector2 min = min;
    public readonly Vector2 size = size;
    /// <summary>Window pixels per canvas unit here.</summary>
    public readonly float scale = scale;
    public readonly Vector2 offset = offset;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * scale + offset;

    /// <summary>The rectangle in window pixels (y down).</summary>
    public RectangleF ToScreen(int windowHeight)
    {
        var low = ToWindow(min);
        return new RectangleF(low.X, windowHeight - low.Y - size.Y * scale, size.X * scale, size.Y * scale);
    }
}

internal struct RectangleF(float x, float y, float width, float height)
{
    public float X = x, Y = y, Width = width, Height = height;
}

/// <summary>
/// Anchored layout: a canvas covers the window at its reference height (width follows the
/// window's shape); each rectangle spans its anchors in the parent, grows by its size delta and
/// sits with its pivot at the anchor point plus its anchored position; a local scale shrinks or
/// grows it (and its children) about that pivot.
/// </summary>
internal static class CanvasLayout
{
    public static LayoutBox Root(Canvas canvas, int windowWidth, int windowHeight)
    {
        float referenceHeight = canvas.referenceResolution.Y > 0 ? canvas.referenceResolution.Y : 1080f;
        float scale = windowHeight / referenceHeight;
        return new LayoutBox(Vector2.Zero, new Vector2(windowWidth / scale, referenceHeight), scale, Vector2.Zero);
    }

    public static LayoutBox Child(GameObject node, in LayoutBox parent)
    {
        var rect = node.GetComponent<RectTransform>();
        if (rect == null || node.GetComponent<Canvas>() != null) return parent;
        var anchorLow = parent.min + parent.size * rect.anchorMin;
        var anchorHigh = parent.min + parent.size * rect.anchorMax;
        var size = anchorHigh - anchorLow + rect.sizeDelta;
        var pivotAt = anchorLow + (anchorHigh - anchorLow) * rect.pivot + rect.anchoredPosition;
        var min = pivotAt - size * rect.pivot;
        float k = node.localScale.X;
        if (k == 1f) return new LayoutBox(min, size, parent.scale, parent.offset);
        // Scaling about the pivot: p' = pivot + (p - pivot)·k, folded into the window mapping.
        return new LayoutBox(min, size, parent.scale * k, parent.offset + pivotAt * (1f - k) * parent.scale);
    }
}
