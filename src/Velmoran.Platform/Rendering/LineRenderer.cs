using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Rendering;

/// <summary>A polyline through points in its object's local space (ropes, chains, outlines).</summary>
public sealed class LineRenderer : Core.Component
{
    private Vector2[] points = [];

    [Content.LevelField] public Color color { get; set; } = Color.White;
    [Content.LevelField] public float width { get; set; } = 1f / 28f;
    public bool loop { get; set; }
    /// <summary>Lit lines are darkened and lit like sprites; unlit ones glow in their own colour.</summary>
    public bool lit { get; set; } = true;
    public int sortingLayer { get; set; } = SortingLayers.Default;
    public int sortingOrder { get; set; }
    public bool enabled { get; set; } = true;

    public int positionCount => points.Length;
    public Vector2 GetPosition(int i) => points[i];

    public void SetPositions(Vector2[] newPoints) => points = newPoints;

    public void SetPosition(int i, Vector2 p) => points[i] = p;

    protected internal override void OnAttached() => scene.Tracked<LineRenderer>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<LineRenderer>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<LineRenderer>().Remove(this);
    protected internal override void OnReused() => scene.Tracked<LineRenderer>().Add(this);
}
