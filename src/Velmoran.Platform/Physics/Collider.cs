using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Velmoran.Platform.Physics;

/// <summary>
/// Base of the box, circle and polygon colliders. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static. Its shape
/// follows its object's offset, rotation and scale relative to that body (a negative x scale
/// mirrors it).
/// </summary>
public abstract class Collider : Core.Component
{
    private bool enabledField = true;
    private bool isTriggerField;
    private Vector2 offsetField;
    private float frictionField = 0.4f;
    private float bouncinessField;

    /// <summary>A disabled collider touches nothing; disabling it ends its contacts, and enabling
    /// it over an overlapping object reports a new begin contact.</summary>
    public bool enabled
    {
        get => enabledField;
        set { if (enabledField != value) { enabledField = value; scene.Physics.ColliderToggled(this); } }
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
        set { if (offsetField != value) { offsetField = value; ShapeChanged(); } }
    }

    /// <summary>Surface friction, 0 (ice) upward; two touching surfaces use the geometric mean
    /// of their values.</summary>
    public float friction
    {
        get => frictionField;
        set { if (frictionField != value) { frictionField = value; ShapeChanged(); } }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => bouncinessField;
        set { if (bouncinessField != value) { bouncinessField = value; ShapeChanged(); } }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The shape's outline in world space (closed polygon; a circle gives 16 points).</summary>
    public abstract void GetWorldOutline(List<Vector2> into);

    /// <summary>Called when size, offset, enabled or trigger state change.</summary>
    protected void ShapeChanged() => scene.Physics.ColliderChanged(this);

    /// <summary>Appends the shape's convex pieces, as outlines in the collider object's local
    /// space, to <paramref name="into"/>; a circle gives none (see <see cref="TryGetCircle"/>).</summary>
    internal abstract void GetLocalOutlines(List<Vector2[]> into);

    /// <summary>What a box's or circle's fixtures are made from, so fixtures built for one shape
    /// can be kept and found again when the collider takes that shape back (a detect area that
    /// widens and narrows); false for shapes not worth the comparison.</summary>
    internal virtual bool TryShapeKey(out ShapeKey key)
    {
        key = default;
        return false;
    }

    private protected ShapeKey KeyOf(Vector2 extent) => new(extent, offsetField, isTriggerField, frictionField, bouncinessField);

    /// <summary>Another offset the collider will take in play, swapped in while the fixtures of
    /// its other shape are built (see <see cref="BoxCollider.KeepShapeReady"/>).</summary>
    private Vector2 readyOffset;
    /// <summary>The other shape's fixtures are to be built with the collider's next build.</summary>
    internal bool readyShapePending;

    private protected void SetReadyOffset(Vector2 offset)
    {
        readyOffset = offset;
        readyShapePending = true;
        scene.Physics.ColliderToggled(this);
    }

    /// <summary>Trades the shape the collider has for the other one it is kept ready for; a
    /// second call trades them back.</summary>
    internal virtual void SwapReadyShape() => (offsetField, readyOffset) = (readyOffset, offsetField);

    /// <summary>The circle in the object's local space, for circle colliders.</summary>
    internal virtual bool TryGetCircle(out Vector2 centre, out float r)
    {
        centre = default;
        r = 0;
        return false;
    }

    // ---- the world's bookkeeping ------------------------------------------------------------
    internal int physicsId;
    internal readonly List<Fixture> fixtures = new();
    internal Rigidbody? boundBody;
    internal Body? staticBody;
    internal Body? AetherBody => boundBody?.body ?? staticBody;
    internal Affine2 builtPose;
    /// <summary>The shape the fixtures on the body were built for, when it has a key.</summary>
    internal ShapeKey? builtKey;
    internal bool builtTrigger;
    internal bool built;
    /// <summary>Switched off, its fixtures kept off its static body (see PhysicsWorld).</summary>
    internal bool parked;
    /// <summary>Made at least once: fixtures have been built for it, on or off.</summary>
    internal bool prepared;
    internal bool detached;
    internal bool queued;
    internal bool shapeDirty = true;
    internal bool requery;
    internal int requeryStep = -1;
    internal int liveIndex = -1;
    /// <summary>Fixtures built before for other poses (or before the collider was switched off),
    /// off the body; created when first needed.</summary>
    internal KeptFixtures[]? kept;
    internal int nextKept;

    /// <summary>Its settings as built; its shapes are found again among those it keeps.</summary>
    internal override Core.BuiltState CaptureBuilt() => Core.BuiltState.Copy(this);

    internal override void RestoreBuilt(Core.BuiltState built)
    {
        var was = (Collider)built.Built;
        enabled = was.enabledField;
        isTrigger = was.isTriggerField;
        offset = was.offsetField;
        friction = was.frictionField;
        bounciness = was.bouncinessField;
        RestoreShape(was);
    }

    private protected abstract void RestoreShape(Collider built);

    /// <summary>A new identity, as a new collider gets: its contacts are told apart and ordered as a new one's.</summary>
    protected internal override void OnReused() => scene.Physics.ColliderAdded(this);

    protected internal override void OnAttached() => scene.Physics.ColliderAdded(this);
    protected internal override void OnDetached() => scene.Physics.ColliderRemoved(this);
    protected internal override void OnActiveChanged(bool active) => scene.Physics.ColliderToggled(this);
    protected internal override void OnLayerChanged() => scene.Physics.ColliderLayerChanged(this);
    protected internal override void OnTransformChanged() => scene.Physics.ColliderMoved(this);
}

/// <summary>A collider's fixtures for one pose relative to its body (and one shape, when the
/// collider's shape has a key), kept off the body.</summary>
internal sealed class KeptFixtures(int capacity)
{
    public readonly List<Fixture> fixtures = new(capacity);
    public Body? body;
    public Affine2 pose;
    public ShapeKey? key;
}

/// <summary>A box's size or a circle's radius, with the offset and the surface the fixtures carry.</summary>
internal readonly record struct ShapeKey(Vector2 extent, Vector2 offset, bool trigger, float friction, float bounciness);

public sealed class BoxCollider : Collider
{
    private Vector2 sizeField = Vector2.One;

    public Vector2 size
    {
        get => sizeField;
        set { if (sizeField != value) { sizeField = value; ShapeChanged(); } }
    }

    internal override bool TryShapeKey(out ShapeKey key)
    {
        key = KeyOf(sizeField);
        return true;
    }

    private Vector2 readySize;

    /// <summary>Builds, beside the box's fixtures, those of another size and offset it will take
    /// in play (a detect area that widens as it notices the hero), facing either way, so taking
    /// that shape, and taking this one back, builds nothing.</summary>
    public void KeepShapeReady(Vector2 size, Vector2 offset)
    {
        readySize = size;
        SetReadyOffset(offset);
    }

    internal override void SwapReadyShape()
    {
        base.SwapReadyShape();
        (sizeField, readySize) = (readySize, sizeField);
    }

    private protected override void RestoreShape(Collider built) => size = ((BoxCollider)built).sizeField;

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

    internal override void GetLocalOutlines(List<Vector2[]> into)
    {
        var h = sizeField / 2;
        var o = offset;
        into.Add([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)]);
    }
}

public sealed class CircleCollider : Collider
{
    private float radiusField = 0.5f;

    public float radius
    {
        get => radiusField;
        set { if (radiusField != value) { radiusField = value; ShapeChanged(); } }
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

    internal override void GetLocalOutlines(List<Vector2[]> into) { }

    private protected override void RestoreShape(Collider built) => radius = ((CircleCollider)built).radiusField;

    internal override bool TryGetCircle(out Vector2 centre, out float r)
    {
        centre = offset;
        r = radiusField;
        return true;
    }

    internal override bool TryShapeKey(out ShapeKey key)
    {
        key = KeyOf(new Vector2(radiusField, 0f));
        return true;
    }
}

/// <summary>One or more closed outlines (paths) in local units; concave outlines are allowed
/// (they are split into convex pieces). Each path is a shape of its own.</summary>
public sealed class PolygonCollider : Collider
{
    private readonly List<Vector2[]> paths = new();

    private Vector2[][] builtPaths = [];

    public int pathCount => paths.Count;

    internal override Core.BuiltState CaptureBuilt()
    {
        builtPaths = paths.ToArray();
        return base.CaptureBuilt();
    }

    private protected override void RestoreShape(Collider built)
    {
        bool same = paths.Count == builtPaths.Length;
        for (int i = 0; same && i < paths.Count; i++) same = paths[i] == builtPaths[i];
        if (same) return;
        paths.Clear();
        paths.AddRange(builtPaths);
        ShapeChanged();
    }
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

    /// <summary>The first path's outline in world space.</summary>
    public override void GetWorldOutline(List<Vector2> into) => GetWorldOutline(0, into);

    /// <summary>One path's outline in world space.</summary>
    public void GetWorldOutline(int path, List<Vector2> into)
    {
        if (path < 0 || path >= paths.Count) return;
        foreach (var p in paths[path])
        {
            var w = gameObject.TransformPoint(new Vector3(p + offset, 0));
            into.Add(new Vector2(w.X, w.Y));
        }
    }

    internal override void GetLocalOutlines(List<Vector2[]> into)
    {
        foreach (var path in paths)
        {
            if (path.Length < 3) continue;
            var moved = new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++) moved[i] = path[i] + offset;
            into.Add(moved);
        }
    }
}
