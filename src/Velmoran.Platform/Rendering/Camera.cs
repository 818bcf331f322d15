using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Rendering;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view height in units;
/// <see cref="aspect"/> is width over height of the view. With pixel-perfect drawing the host sets
/// both from the window and <see cref="referencePixelsPerUnit"/> (screen pixels per world unit).
/// </summary>
public sealed class Camera : Core.Component
{
    public float orthographicSize { get; set; } = 5f;
    public float aspect { get; set; } = 16f / 9f;

    /// <summary>Screen pixels per world unit the view aims for; the host draws the world at the
    /// largest whole multiple of the art resolution that does not exceed it.</summary>
    public int referencePixelsPerUnit { get; set; } = 84;

    /// <summary>Colour behind everything.</summary>
    public Color background { get; set; } = Color.Black;

    /// <summary>Light level of unlit places: 1 is full daylight, 0 pitch dark.</summary>
    public float ambientLight { get; set; } = 1f;

    /// <summary>Offset the shake facility adds to the drawn view (not to the object's position).</summary>
    public Vector2 shakeOffset { get; set; }

    /// <summary>Width of the screen in pixels (the window's, set by the host).</summary>
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;

    protected internal override void OnAttached() => scene.Tracked<Camera>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<Camera>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<Camera>().Remove(this);
    protected internal override void OnReused() => scene.Tracked<Camera>().Add(this);
}
