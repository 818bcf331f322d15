using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Physics;

/// <summary>
/// Base of the box, circle and polygon colliders. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Core.Component
{
    private bool enabledField = true;
    private bool isTriggerField;
    private Vector2 offsetField;

    /// <summary>A disabled collider touches nothing; enabling it over an overlapping object
    /// reports a new begin contact.</summary>
    public bool enabled
    {
        get => enabledField;
        set { if (enabledField != value) { enabledField = value; ShapeChanged(); } }
    }

    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set { if (isTriggerField != value) { isTriggerField = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape relative to its object, in the object's local units.</summary>
    public Vector2 offset
    {
        get => offsetField;
        set { offsetField = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The shape's outline in world space (closed polygon; a circle gives 16 points).</summary>
    public abstract void GetWorldOutline(List<Vector2> into);

    /// <summary>Called when size, offset, enabled or trigger state change.</summary>
    protected void ShapeChanged() => scene.Physics.ColliderChanged(this);

    protected internal override void OnAttached() => scene.Physics.ColliderAdded(this);
    protected internal override void OnDetached() => scene.Physics.ColliderRemoved(this);
    protected internal override void OnActiveChanged(bool active) => scene.Physics.ColliderChanged(this);
    protected internal override void OnLayerChanged() => scene.Physics.ColliderChanged(this);
    protected internal override void OnTransformChanged() => scene.Physics.ColliderMoved(this);
}

public sealed class BoxCollider : Collider
{
    private Vector2 sizeField = Vector2.One;

    public Vector2 size
    {
        get => sizeField;
        set { sizeField = value; ShapeChanged(); }
    }

    public override void GetWorldOutline(List<Vector2> into)
    {
        var h = sizeField / 2;
        Span<Vector2> c = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        foreach (var p in c)
        {
            var w = gameObject.TransformPoint(new Vector3(p + offset, 0));
            into.Add(new Vector2(w.X, w.Y));
        }
    }
}

public sealed class CircleCollider : Collider
{
    private float radiusField = 0.5f;

    public float radius
    {
        get => radiusField;
        set { radiusField = value; ShapeChanged(); }
    }

    public override void GetWorldOutline(List<Vector2> into)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            var w = gameObject.TransformPoint(new Vector3(offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radiusField, 0));
            into.Add(new Vector2(w.X, w.Y));
        }
    }
}

/// <summary>One or more closed outlines (paths) in local units; concave outlines are allowed.</summary>
public sealed class PolygonCollider : Collider
{
    private readonly List<Vector2[]> paths = new();

    public int pathCount => paths.Count;
    public IReadOnlyList<Vector2[]> Paths => paths;

    public void SetPath(int index, Vector2[] points)
    {
        while (paths.Count <= index) paths.Add([]);
        paths[index] = points;
        ShapeChanged();
    }

    public void SetPaths(IEnumerable<Vector2[]> outlines)
    {
        paths.Clear();
        paths.AddRange(outlines);
        ShapeChanged();
    }

    public override void GetWorldOutline(List<Vector2> into)
    {
        if (paths.Count == 0) return;
        foreach (var p in paths[0])
        {
            var w = gameObject.TransformPoint(new Vector3(p + offset, 0));
            into.Add(new Vector2(w.X, w.Y));
        }
    }
}
