using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Velmoran.Platform.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Velmoran.Platform.Physics;

/// <summary>
/// Contacts between colliders. The engine reports touching pairs of shapes when at least one
/// body is dynamic; pairs with no dynamic body (kinematic or static triggers, full kinematic
/// contacts) are found here with a broad-phase query and a shape test. Both feed one record per
/// pair of colliders, so a collider made of several shapes, a rebuilt shape or a body that
/// changes kind reports one begin and one end. Records are pooled: steady contact costs nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private sealed class PairRecord
    {
        public Collider a = null!, b = null!;
        public long key;
        public bool trigger;
        public int engineCount;      // touching shape pairs the engine reports
        public bool ownTouching;     // found by our own overlap test
        public int ownStep;
        public int ownIndex = -1;
        public bool reported, dirty, ended;
        public Vector2 point, normal, relativeVelocity;

        public void Reset(Collider first, Collider second, long pairKey)
        {
            a = first;
            b = second;
            key = pairKey;
            trigger = first.isTrigger || second.isTrigger;
            engineCount = 0;
            ownTouching = false;
            ownStep = -1;
            ownIndex = -1;
            reported = dirty = ended = false;
            point = normal = relativeVelocity = Vector2.Zero;
        }
    }

    private struct ContactEvent
    {
        public Collider a, b;
        public bool begin, trigger;
        public Vector2 point, normal, relativeVelocity;
    }

    // The busiest levels keep under 150 pairs in contact at once and report under 70 contacts in
    // a step (their first, when everything lands). Records and lists for that many are made with
    // the world, so a pair touching for the first time mid-play finds its record made already.
    private const int ReservedPairs = 192, ReservedEvents = 128;

    private readonly Dictionary<long, PairRecord> pairs = new(ReservedPairs);
    private readonly List<PairRecord> dirtyPairs = new(ReservedPairs);
    private readonly List<PairRecord> ownPairs = new(ReservedPairs);
    private readonly Stack<PairRecord> pairPool = NewPairPool();
    private readonly List<PairRecord> pairScratch = new(ReservedPairs);
    private List<ContactEvent> pendingEvents = new(ReservedEvents);
    private List<ContactEvent> deliveringEvents = new(ReservedEvents);

    private static Stack<PairRecord> NewPairPool()
    {
        var pool = new Stack<PairRecord>(ReservedPairs);
        for (int i = 0; i < ReservedPairs; i++) pool.Push(new PairRecord());
        return pool;
    }
    private readonly Collision collision = new();
    private readonly QueryReportFixtureDelegate queryCallback;
    private Collider queryCollider = null!;
    private Fixture queryFixture = null!;
    private Transform queryTransform;

    private static GameObject OwnerObject(Collider c) => c.boundBody?.gameObject ?? c.gameObject;

    private static bool IsAncestorOrSelf(GameObject ancestor, GameObject go)
    {
        for (var o = go; o != null; o = o.parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>Objects of one tree (a body and the bodies below it) do not report contacts.</summary>
    private static bool SameTree(Collider x, Collider y)
    {
        var ox = OwnerObject(x);
        var oy = OwnerObject(y);
        return IsAncestorOrSelf(ox, oy) || IsAncestorOrSelf(oy, ox);
    }

    private PairRecord? PairFor(Collider x, Collider y, bool create)
    {
        if (x.physicsId > y.physicsId) (x, y) = (y, x);
        long key = ((long)x.physicsId << 32) | (uint)y.physicsId;
        if (pairs.TryGetValue(key, out var found)) return found;
        if (!create || SameTree(x, y)) return null;
        var rec = pairPool.Count > 0 ? pairPool.Pop() : new PairRecord();
        rec.Reset(x, y, key);
        pairs.Add(key, rec);
        return rec;
    }

    private void MarkDirty(PairRecord rec)
    {
        if (rec.dirty) return;
        rec.dirty = true;
        dirtyPairs.Add(rec);
    }

    private void RemoveOwn(PairRecord rec)
    {
        int at = rec.ownIndex;
        if (at < 0) return;
        var last = ownPairs[^1];
        ownPairs[at] = last;
        last.ownIndex = at;
        ownPairs.RemoveAt(ownPairs.Count - 1);
        rec.ownIndex = -1;
    }

    private void RemovePair(PairRecord rec)
    {
        pairs.Remove(rec.key);
        RemoveOwn(rec);
        rec.ended = true;
        MarkDirty(rec); // returned to the pool once the dirty list is done with it
    }

    // ---- the engine's contacts --------------------------------------------------------------

    private bool OnBeginContact(Contact contact)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool enabled = BeginContact(contact);
        callbackBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return enabled;
    }

    private bool BeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider x || contact.FixtureB.Tag is not Collider y || x == y) return true;
        var rec = PairFor(x, y, create: true);
        if (rec == null) return true;
        if (rec.engineCount++ == 0 && !rec.reported)
        {
            bool swapped = rec.a != x;
            contact.GetWorldManifold(out var n, out var points);
            rec.normal = swapped ? -n : n;
            rec.point = contact.Manifold.PointCount > 0 ? points[0] : OverlapCentre(contact.FixtureA, contact.FixtureB);
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            rec.relativeVelocity = swapped ? va - vb : vb - va;
        }
        MarkDirty(rec);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider x || contact.FixtureB.Tag is not Collider y || x == y) return;
        var rec = PairFor(x, y, create: false);
        if (rec == null || rec.engineCount == 0) return;
        rec.engineCount--;
        MarkDirty(rec);
    }

    /// <summary>Most a body may move in one step without the engine's tunnelling guard.</summary>
    private const float SlowStep = 0.1f;

    private static bool Slow(Body body) => body.LinearVelocity.LengthSquared() * (Clock.FixedStep * Clock.FixedStep) < SlowStep * SlowStep;

    /// <summary>Trigger contacts never push. Slow pairs that do not touch yet are left out of the
    /// time-of-impact pass (which allocates for every pair it looks at); fast ones keep it.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { isTrigger: true } || contact.FixtureB.Tag is Collider { isTrigger: true })
            contact.Enabled = false;
        else if (contact.Manifold.PointCount == 0 && Slow(contact.FixtureA.Body) && Slow(contact.FixtureB.Body))
            contact.Enabled = false;
    }

    /// <summary>Resting contacts of slow bodies are solved already; they skip the time-of-impact pass.</summary>
    private void OnPostSolve(Contact contact, ContactVelocityConstraint impulse)
    {
        if (Slow(contact.FixtureA.Body) && Slow(contact.FixtureB.Body)) contact.Enabled = false;
    }

    private static Vector2 OverlapCentre(Fixture fa, Fixture fb)
    {
        fa.Body.GetTransform(out var ta);
        fb.Body.GetTransform(out var tb);
        fa.Shape.ComputeAABB(out var a, ref ta, 0);
        fb.Shape.ComputeAABB(out var b, ref tb, 0);
        var lo = Vector2.Max(a.LowerBound, b.LowerBound);
        var hi = Vector2.Min(a.UpperBound, b.UpperBound);
        return (lo + hi) / 2;
    }

    /// <summary>Ends every contact of a collider now (it was disabled, deactivated, destroyed or
    /// changed between trigger and solid); the ends are reported after the next step.</summary>
    private void ForceEndPairs(Collider c)
    {
        pairScratch.Clear();
        foreach (var rec in pairs.Values)
            if (rec.a == c || rec.b == c) pairScratch.Add(rec);
        for (int i = 0; i < pairScratch.Count; i++)
        {
            var rec = pairScratch[i];
            if (rec.reported) Emit(rec, begin: false);
            RemovePair(rec);
        }
        pairScratch.Clear();
    }

    /// <summary>Forgets our own overlap records of a collider whose body became dynamic (the
    /// engine tracks it from now on; an unbroken touch reports nothing).</summary>
    private void DropOwnPairs(Collider c)
    {
        for (int i = ownPairs.Count - 1; i >= 0; i--)
        {
            var rec = ownPairs[i];
            if (rec.a != c && rec.b != c) continue;
            rec.ownTouching = false;
            RemoveOwn(rec);
            MarkDirty(rec);
        }
    }

    // ---- our own overlaps -------------------------------------------------------------------

    private static bool IsNotDynamic(Collider c) => c.AetherBody is { } body && body.BodyType != AetherBodyType.Dynamic;

    private static bool FullKinematic(Collider c) =>
        c.boundBody is { useFullKinematicContacts: true } rb && rb.body is { BodyType: AetherBodyType.Kinematic };

    /// <summary>Tests colliders of kinematic bodies every step and static ones after they changed,
    /// against other colliders without a dynamic body.</summary>
    private void TrackOwnOverlaps()
    {
        for (int i = 0; i < liveColliders.Count; i++)
        {
            var c = liveColliders[i];
            var body = c.AetherBody!;
            if (body.BodyType != AetherBodyType.Dynamic && body.Enabled
                && (c.requery || body.BodyType == AetherBodyType.Kinematic))
            {
                Requery(c);
                c.requeryStep = stepIndex;
            }
            c.requery = false;
        }
        for (int i = ownPairs.Count - 1; i >= 0; i--)
        {
            var rec = ownPairs[i];
            if (rec.ownStep == stepIndex) continue;
            if (rec.a.requeryStep != stepIndex && rec.b.requeryStep != stepIndex) continue;
            rec.ownTouching = false;
            RemoveOwn(rec);
            MarkDirty(rec);
        }
    }

    private void Requery(Collider c)
    {
        queryCollider = c;
        c.AetherBody!.GetTransform(out queryTransform);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            queryFixture = c.fixtures[i];
            // From the body's pose now: the engine refreshes a fixture's stored box only for bodies
            // it solved in an island, so a kinematic body flying alone would be looked for where
            // it was made.
            queryFixture.Shape.ComputeAABB(out var box, ref queryTransform, 0);
            world.QueryAABB(queryCallback, ref box);
        }
    }

    private bool OnQueryFixture(Fixture other)
    {
        if (other.Tag is not Collider y) return true;
        var x = queryCollider;
        var otherBody = other.Body;
        if (y == x || otherBody == queryFixture.Body || otherBody.BodyType == AetherBodyType.Dynamic || !otherBody.Enabled) return true;
        if (!x.isTrigger && !y.isTrigger && !FullKinematic(x) && !FullKinematic(y)) return true;
        if (!Scene.Layers.Collide(x.gameObject.layer, y.gameObject.layer)) return true;
        var rec = PairFor(x, y, create: false);
        if (rec != null && rec.ownStep == stepIndex) return true;
        otherBody.GetTransform(out var otherTransform);
        if (!Overlap(queryFixture.Shape, ref queryTransform, other.Shape, ref otherTransform)) return true;
        rec ??= PairFor(x, y, create: true);
        if (rec == null) return true;
        if (!rec.ownTouching)
        {
            rec.ownTouching = true;
            if (!rec.reported)
            {
                rec.point = OverlapCentre(queryFixture, other);
                rec.normal = Vector2.Zero;
                var va = rec.a.AetherBody!.LinearVelocity;
                var vb = rec.b.AetherBody!.LinearVelocity;
                rec.relativeVelocity = vb - va;
            }
            MarkDirty(rec);
        }
        rec.ownStep = stepIndex;
        if (rec.ownIndex < 0)
        {
            rec.ownIndex = ownPairs.Count;
            ownPairs.Add(rec);
        }
        return true;
    }

    /// <summary>Shape overlap through the contact routines, which allocate nothing.</summary>
    private static bool Overlap(Shape a, ref Transform xfA, Shape b, ref Transform xfB)
    {
        var m = default(Manifold);
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb): AetherCollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB); break;
            case (PolygonShape pa, CircleShape cb): AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB); break;
            case (CircleShape ca, PolygonShape pb): AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA); break;
            case (CircleShape ca, CircleShape cb): AetherCollision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB); break;
            default: return AetherCollision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
        }
        return m.PointCount > 0;
    }

    // ---- reporting --------------------------------------------------------------------------

    private void EvaluatePairs()
    {
        for (int i = 0; i < dirtyPairs.Count; i++)
        {
            var rec = dirtyPairs[i];
            rec.dirty = false;
            if (rec.ended)
            {
                pairPool.Push(rec);
                continue;
            }
            bool touching = rec.engineCount > 0 || rec.ownTouching;
            if (touching)
            {
                if (!rec.reported)
                {
                    rec.reported = true;
                    Emit(rec, begin: true);
                }
                continue;
            }
            if (rec.reported) Emit(rec, begin: false);
            pairs.Remove(rec.key);
            RemoveOwn(rec);
            pairPool.Push(rec);
        }
        dirtyPairs.Clear();
    }

    private void Emit(PairRecord rec, bool begin) => pendingEvents.Add(new ContactEvent
    {
        a = rec.a,
        b = rec.b,
        begin = begin,
        trigger = rec.trigger,
        point = rec.point,
        normal = rec.normal,
        relativeVelocity = rec.relativeVelocity,
    });

    /// <summary>Calls the behaviours. Contacts that callbacks cause are reported after the next step.</summary>
    private void Dispatch()
    {
        (pendingEvents, deliveringEvents) = (deliveringEvents, pendingEvents);
        for (int i = 0; i < deliveringEvents.Count; i++)
        {
            var e = deliveringEvents[i];
            if (!e.trigger && !e.begin) continue;
            Deliver(e.a, e.b, e, -e.normal, e.relativeVelocity);
            Deliver(e.b, e.a, e, e.normal, -e.relativeVelocity);
        }
        deliveringEvents.Clear();
    }

    private void Deliver(Collider self, Collider other, in ContactEvent e, Vector2 normal, Vector2 relativeVelocity)
    {
        var own = self.gameObject;
        Notify(own, self, other, e, normal, relativeVelocity);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != own) Notify(rb.gameObject, self, other, e, normal, relativeVelocity);
    }

    private void Notify(GameObject go, Collider self, Collider other, in ContactEvent e, Vector2 normal, Vector2 relativeVelocity)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            if (e.trigger)
            {
                if (e.begin) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
                continue;
            }
            collision.collider = other;
            collision.otherCollider = self;
            collision.point = e.point;
            collision.normal = normal;
            collision.relativeVelocity = relativeVelocity;
            b.OnCollisionEnter(collision);
        }
    }
}
