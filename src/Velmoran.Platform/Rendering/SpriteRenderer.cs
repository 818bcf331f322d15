using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Rendering;

/// <summary>Draws one atlas frame at its object's transform, sorted by layer then order. With no
/// sprite but a <see cref="drawSize"/> it draws a plain rectangle of its colour, centred on the
/// object (blocks, glows and placeholders that need no art).</summary>
public sealed class SpriteRenderer : Core.Component
{
    public Sprite? sprite { get; set; }

    /// <summary>Vertex colour (tint and alpha).</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>A second tint the material applies (flashes, fades of a whole enemy).</summary>
    public Color materialColor { get; set; } = Color.White;

    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>Drawn size in units for tiled or stretched sprites; null draws the frame's own size.</summary>
    public Vector2? drawSize { get; set; }

    /// <summary>Sorting layer (see <see cref="SortingLayers"/>), then order within it.</summary>
    public int sortingLayer { get; set; } = SortingLayers.Default;
    public int sortingOrder { get; set; }

    /// <summary>Lit sprites are darkened by the scene's ambient light and brightened by lights;
    /// unlit ones (flames, sparks, interface in the world) keep their own colour.</summary>
    public bool lit { get; set; } = true;

    public bool enabled { get; set; } = true;

    protected internal override void OnAttached() => scene.Tracked<SpriteRenderer>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<SpriteRenderer>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<SpriteRenderer>().Remove(this);
    // Last in the list, as a new one: drawn after what was spawned before it.
    protected internal override void OnReused() => scene.Tracked<SpriteRenderer>().Add(this);
}

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    public const int Background = -300;
    public const int Parallax = -200;
    public const int BackDecoration = -100;
    public const int Default = 0;
    public const int Foreground = 100;
    public const int Effects = 200;
    public const int FrontDecoration = 300;
}
