using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Velmoran.Platform.Physics;

/// <summary>
/// Line casts, ray casts and point queries. Casts see triggers as well as solid colliders
/// (<see cref="queriesHitTriggers"/>): the enemies' sight ray looks for the hero's trigger areas
/// as much as for its hull. A cast that starts inside a collider hits it at distance 0
/// (<see cref="queriesStartInColliders"/>), so a probe from inside a wall still finds the wall.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far a ray with no length limit reaches, in units.</summary>
    public const float MaxCastDistance = 10000f;

    private const string IgnoreRaycastLayer = "Ignore Raycast";

    private readonly BroadPhaseRayCastCallback rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private uint castMask;
    private float castLength;
    private List<RaycastHit>? castHits;
    private List<Collider>? castColliders;
    private RaycastHit castBest;
    private bool castFound;
    private Vector2 castPoint;
    private Vector2 castDirection;
    private bool firstOnly;

    /// <summary>Whether casts and point queries report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether a cast reports the colliders that contain its start point.</summary>
    public bool queriesStartInColliders { get; set; } = true;

    /// <summary>Every layer except one named "Ignore Raycast" (if the content defines it): the
    /// layers that rays normally see.</summary>
    public uint DefaultRaycastLayers
    {
        get
        {
            for (int i = 0; i < Core.Layers.MaxLayers; i++)
                if (Scene.Layers.NameOf(i) == IgnoreRaycastLayer) return ~(1u << i);
            return uint.MaxValue;
        }
    }

    /// <summary>The first hit on the segment from <paramref name="from"/> to <paramref name="to"/>
    /// against colliders on the layers of <paramref name="layerMask"/>.</summary>
    public bool Linecast(Vector2 from, Vector2 to, uint layerMask, out RaycastHit hit)
    {
        Sync();
        castMask = layerMask;
        castFound = false;
        castBest = default;
        var delta = to - from;
        castLength = delta.Length();
        castDirection = castLength > 0 ? delta / castLength : Vector2.Zero;
        if (queriesStartInColliders) QueryPoint(from, firstOnly: true);
        if (!castFound && castLength > 0)
        {
            castBest.distance = float.MaxValue;
            RayCast(from, to);
        }
        hit = castFound ? castBest : default;
        return castFound;
    }

    /// <summary>Every hit along a ray, nearest first, one per collider, written into
    /// <paramref name="hits"/> (cleared first); returns the count. An infinite
    /// <paramref name="distance"/> reaches <see cref="MaxCastDistance"/>.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, uint layerMask, List<RaycastHit> hits)
    {
        hits.Clear();
        if (!(distance >= 0) || direction == Vector2.Zero) return 0;
        Sync();
        castMask = layerMask;
        castHits = hits;
        castDirection = Vector2.Normalize(direction);
        castLength = MathF.Min(distance, MaxCastDistance);
        try
        {
            if (queriesStartInColliders) QueryPoint(origin, firstOnly: false);
            if (castLength > 0) RayCast(origin, origin + castDirection * castLength);
        }
        finally
        {
            castHits = null;
        }
        SortByDistance(hits);
        return hits.Count;
    }

    /// <summary>Colliders overlapping a point, for pointer picking and tests.</summary>
    public int OverlapPoint(Vector2 point, uint layerMask, List<Collider> into)
    {
        into.Clear();
        Sync();
        castMask = layerMask;
        castColliders = into;
        try
        {
            QueryPoint(point, firstOnly: false);
        }
        finally
        {
            castColliders = null;
        }
        return into.Count;
    }

    private bool Accepts(Collider c) =>
        (castMask & (1u << c.gameObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);

    private void QueryPoint(Vector2 point, bool firstOnly)
    {
        this.firstOnly = firstOnly;
        castPoint = point;
        var box = new AABB(point - new Vector2(1e-4f), point + new Vector2(1e-4f));
        world.QueryAABB(pointCallback, ref box);
    }

    private bool OnPointFixture(Fixture f)
    {
        if (((uint)f.CollisionCategories & castMask) == 0 || f.Tag is not Collider c || !Accepts(c) || !f.TestPoint(ref castPoint)) return true;
        if (castColliders != null)
        {
            if (!castColliders.Contains(c)) castColliders.Add(c);
            return true;
        }
        var hit = new RaycastHit { collider = c, point = castPoint, normal = -castDirection, distance = 0 };
        if (castHits != null)
        {
            AddHit(castHits, hit);
            return true;
        }
        castBest = hit;
        castFound = true;
        return !firstOnly;
    }

    /// <summary>The engine's ray cast over its broad phase, with the cast's layers tested before
    /// each shape's exact test: where many colliders crowd the ray (enemies' areas round the
    /// hero) the ones on other layers cost nothing.</summary>
    private void RayCast(Vector2 from, Vector2 to)
    {
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
        world.ContactManager.BroadPhase.RayCast(rayCallback, ref input);
    }

    private float OnRayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        // A fixture's category is its collider's layer: most of a crowd is turned away here.
        if (((uint)f.CollisionCategories & castMask) == 0 || f.Tag is not Collider c || !Accepts(c)) return input.MaxFraction;
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        float fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        float answer = OnRayFixture(c, point, output.Normal, fraction);
        // As the engine's own cast: -1 ignores the shape, 0 ends the cast, else the ray is clipped.
        return answer < 0f ? input.MaxFraction : answer;
    }

    private float OnRayFixture(Collider c, Vector2 point, Vector2 normal, float fraction)
    {
        var hit = new RaycastHit { collider = c, point = point, normal = normal, distance = fraction * castLength };
        if (castHits != null)
        {
            AddHit(castHits, hit);
            return 1f; // every hit, whatever the order the engine finds them in
        }
        if (hit.distance < castBest.distance)
        {
            castBest = hit;
            castFound = true;
        }
        return fraction;
    }

    /// <summary>Keeps the nearest hit of each collider (a concave shape has several pieces).</summary>
    private static void AddHit(List<RaycastHit> hits, in RaycastHit hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider != hit.collider) continue;
            if (hit.distance < hits[i].distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}
