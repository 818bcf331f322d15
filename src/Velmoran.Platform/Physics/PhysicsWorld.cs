using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Velmoran.Platform.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Velmoran.Platform.Physics;

/// <summary>
/// A scene's 2D physics world on Aether.Physics2D: bodies, colliders, contacts and casts.
///
/// Changes that code makes to bodies, colliders and their objects are only noted when they happen
/// and applied together before the next step or cast, so a callback may spawn, move, disable or
/// destroy anything (the engine's world cannot change while it steps). After each step the
/// objects of moving bodies take the bodies' places, then contacts are reported to behaviours on
/// the collider's object and on the object that carries its body.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MinExtent = 1e-4f;

    private readonly World world;
    private readonly Body islandHub;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> liveColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Collider> subtreeScratch = new();
    private readonly List<Vector2[]> outlineScratch = new();
    private readonly List<Fixture> fixtureScratch = new();
    private int nextColliderId = 1;
    private int layersVersion = -1;
    private bool writingBack;
    private int stepIndex;

    /// <summary>Steps run to their end, contacts reported.</summary>
    internal int stepCount { get; private set; }

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World(Vector2.Zero);
        islandHub = world.CreateBody(Vector2.Zero, 0, AetherBodyType.Kinematic);
        islandHub.SleepingAllowed = false;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        world.ContactManager.PostSolve = OnPostSolve;
        queryCallback = OnQueryFixture;
        rayCallback = OnRayProxy;
        pointCallback = OnPointFixture;
    }

    public Scene Scene { get; }

    /// <summary>Bytes the physics library itself has allocated while stepping this world (its
    /// position solver makes a closure each time it runs over an island), without what the
    /// contact callbacks allocated meanwhile: the share of a frame's garbage that is not ours.</summary>
    public long libraryAllocatedBytes { get; private set; }

    private long callbackBytes;

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 gravity { get; set; } = new(0, -9.81f);

    // ---- notes from components --------------------------------------------------------------

    internal void BodyAdded(Rigidbody body) => Queue(body);

    internal void BodyRemoved(Rigidbody body)
    {
        body.detached = true;
        Queue(body);
    }

    internal void BodyChanged(Rigidbody body) => Queue(body);

    internal void BodyReused(Rigidbody body)
    {
        body.reused = true;
        Queue(body);
    }

    internal void BodyMoved(Rigidbody body)
    {
        if (writingBack) return;
        body.moved = true;
        Queue(body);
    }

    internal void ColliderAdded(Collider c)
    {
        c.physicsId = nextColliderId++;
        Queue(c);
    }

    internal void ColliderRemoved(Collider c)
    {
        c.detached = true;
        Queue(c);
    }

    internal void ColliderChanged(Collider c)
    {
        c.shapeDirty = true;
        Queue(c);
    }

    /// <summary>Switched on or off, by itself or with its object: its shape is as it was.</summary>
    internal void ColliderToggled(Collider c) => Queue(c);

    internal void ColliderLayerChanged(Collider c) => Queue(c);

    internal void ColliderMoved(Collider c)
    {
        if (!writingBack) Queue(c);
    }

    private void Queue(Rigidbody body)
    {
        if (body.queued) return;
        body.queued = true;
        dirtyBodies.Add(body);
    }

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    internal Vector2 GetVelocity(Rigidbody body) => body.body?.LinearVelocity ?? body.storedVelocity;

    internal void SetVelocity(Rigidbody body, Vector2 v)
    {
        body.storedVelocity = v;
        if (body.body != null) body.body.LinearVelocity = v;
    }

    // ---- the step ---------------------------------------------------------------------------

    /// <summary>Advances the simulation one fixed step and reports the contacts it found.</summary>
    internal void Step(float dt)
    {
        Sync();
        stepIndex++;
        ApplyForces();
        long before = GC.GetAllocatedBytesForCurrentThread();
        callbackBytes = 0;
        world.Step(dt);
        libraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before - callbackBytes;
        WriteBack();
        TrackOwnOverlaps();
        EvaluatePairs();
        Dispatch();
        stepCount++;
    }

    private void ApplyForces()
    {
        bool anyMoving = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            anyMoving |= body.Enabled && body.BodyType != AetherBodyType.Static;
            if (body.Enabled && body.BodyType == AetherBodyType.Dynamic)
            {
                // At the centre of mass, as gravity pulls: a body hanging from a hinge at its
                // origin (an axe on its chain) swings instead of turning on about that point.
                var force = rb.pendingForce + gravity * (rb.gravityScale * body.Mass);
                var centre = body.WorldCenter;
                body.ApplyForce(ref force, ref centre);
            }
            rb.pendingForce = Vector2.Zero;
        }
        // On its own the hub would be an island to solve: it takes part only while bodies move.
        islandHub.Enabled = anyMoving;
    }

    /// <summary>Moves the objects of moving bodies to where the step left them.</summary>
    private void WriteBack()
    {
        writingBack = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var body = rb.body!;
                if (!body.Enabled || body.BodyType == AetherBodyType.Static) continue;
                var p = body.Position;
                float a = body.Rotation;
                if (p == rb.syncedPosition && a == rb.syncedAngle) continue;
                var go = rb.gameObject;
                go.position = new Vector3(p.X, p.Y, go.position.Z);
                if (a != rb.syncedAngle) go.rotation = MathHelper.ToDegrees(a);
                rb.syncedPosition = p;
                rb.syncedAngle = a;
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    // ---- applying noted changes -------------------------------------------------------------

    /// <summary>Brings the engine's bodies and fixtures up to date with the components.</summary>
    internal void Sync() => SyncPart(int.MaxValue);

    /// <summary>Brings up to <paramref name="most"/> bodies and colliders up to date, bodies
    /// first, and the joints once none waits; true when all are. A scene being built makes its
    /// bodies a part at a time.</summary>
    internal bool SyncPart(int most)
    {
        if (Scene.Layers.version != layersVersion)
        {
            layersVersion = Scene.Layers.version;
            for (int i = 0; i < liveColliders.Count; i++) Queue(liveColliders[i]);
        }
        int done = 0;
        while (done < dirtyBodies.Count && done < most) SyncBody(dirtyBodies[done++]);
        dirtyBodies.RemoveRange(0, done);
        if (dirtyBodies.Count > 0) return false;
        int bodies = done;
        done = 0;
        while (done < dirtyColliders.Count && bodies + done < most) SyncCollider(dirtyColliders[done++]);
        dirtyColliders.RemoveRange(0, done);
        if (dirtyColliders.Count > 0) return false;
        SyncJoints();
        return true;
    }

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    private void SyncBody(Rigidbody rb)
    {
        rb.queued = false;
        if (rb.detached)
        {
            DropBody(rb);
            return;
        }
        bool created = rb.body == null;
        if (rb.reused && !created && !rb.body!.Enabled) Readd(rb);
        rb.reused = false;
        var body = rb.body ?? CreateBody(rb);
        var type = ToAether(rb.bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            for (int i = 0; i < rb.colliders.Count; i++)
            {
                var c = rb.colliders[i];
                if (type == AetherBodyType.Dynamic) DropOwnPairs(c);
                c.requery = true;
            }
        }
        body.Enabled = rb.gameObject.activeInHierarchy;
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = rb.drag;
        if (rb.moved && !created) PlaceBody(rb);
        rb.moved = false;
        ApplyMass(rb);
        if (created)
        {
            // Colliders below may so far have belonged to an ancestor's body or been static.
            rb.gameObject.GetComponentsInChildren(subtreeScratch, includeInactive: true);
            for (int i = 0; i < subtreeScratch.Count; i++) Queue(subtreeScratch[i]);
            subtreeScratch.Clear();
        }
    }

    private Body CreateBody(Rigidbody rb)
    {
        var go = rb.gameObject;
        var position = go.position2D;
        float angle = MathHelper.ToRadians(go.rotation);
        var body = world.CreateBody(position, angle, ToAether(rb.bodyType));
        body.SleepingAllowed = false; // a sleeping body would miss triggers enabled over it
        body.IgnoreGravity = true;    // gravity is applied per body, scaled
        body.Tag = rb;
        body.LinearVelocity = rb.storedVelocity;
        body.AngularVelocity = rb.storedAngularVelocity;
        rb.hubLink = LinkToHub(body);
        rb.body = body;
        rb.syncedPosition = position;
        rb.syncedAngle = angle;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        // A hinge waiting for this body can be made now.
        for (int i = 0; i < hinges.Count; i++)
            if (hinges[i].joint == null) JointChanged(hinges[i]);
        return body;
    }

    /// <summary>
    /// The engine solves each island of touching bodies on its own, and its position solver
    /// allocates a small closure for every island on every step. A disabled joint constrains
    /// nothing but still joins islands, so linking every body to one fixture-less kinematic hub
    /// makes all of them a single island: one such allocation per step, however many bodies move.
    /// Islands that do not touch share no constraint, so solving them together gives the same
    /// motion. The link goes when the body is removed.
    /// </summary>
    private AngleJoint LinkToHub(Body body)
    {
        var link = new AngleJoint(islandHub, body) { Enabled = false };
        world.Add(link);
        return link;
    }

    /// <summary>
    /// A body kept with its copy goes back into the world, switched off still, as a new body goes
    /// in: last among the bodies and the first of the hub's links. The engine solves touching
    /// bodies in that order, so a copy handed out again tumbles and lands exactly as a new one.
    /// </summary>
    private void Readd(Rigidbody rb)
    {
        var body = rb.body!;
        for (int i = 0; i < hinges.Count; i++)
            if (hinges[i].joint is { } joint && (joint.BodyA == body || joint.BodyB == body)) return;
        world.Remove(body);
        world.Add(body);
        world.Add(rb.hubLink!);
    }

    private void DropBody(Rigidbody rb)
    {
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            TearDown(c, endContacts: true);
            Queue(c);
        }
        if (rb.body == null) return;
        ForgetJointsOf(rb.body);
        world.Remove(rb.body);
        rb.body = null;
        int at = rb.listIndex;
        var last = bodies[^1];
        bodies[at] = last;
        last.listIndex = at;
        bodies.RemoveAt(bodies.Count - 1);
        rb.listIndex = -1;
    }

    private static void PlaceBody(Rigidbody rb)
    {
        var body = rb.body!;
        var go = rb.gameObject;
        var position = go.position2D;
        float angle = MathHelper.ToRadians(go.rotation);
        if (position != body.Position || angle != body.Rotation) body.SetTransformIgnoreContacts(ref position, angle);
        rb.syncedPosition = position;
        rb.syncedAngle = angle;
    }

    /// <summary>The engine recomputes mass from the shapes whenever they change; the body's own
    /// mass wins, and the turning inertia is scaled to match.</summary>
    private static void ApplyMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null || body.BodyType != AetherBodyType.Dynamic) return;
        float computed = body.Mass;
        float inertia = body.Inertia;
        float mass = rb.mass > 0 ? rb.mass : 1f;
        body.Mass = mass;
        if (!body.FixedRotation && computed > 0 && inertia > 0) body.Inertia = inertia * mass / computed;
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var o = c.gameObject; o != null; o = o.parent)
        {
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null && !rb.detached) return rb;
        }
        return null;
    }

    private void SyncCollider(Collider c)
    {
        c.queued = false;
        if (c.detached || !c.enabled || !c.gameObject.activeInHierarchy)
        {
            // One off before it was ever made is made now and put away as one switched off later
            // is: its first switching on (a saw's first cut, a sword's first swing) builds nothing.
            if (!c.detached && !c.prepared) BuildOn(c);
            TearDown(c, endContacts: true, keep: !c.detached);
            return;
        }
        BuildOn(c);
    }

    /// <summary>Binds the collider to its body (or a static one of its own) and brings its
    /// fixtures up to date with its shape and pose.</summary>
    private void BuildOn(Collider c)
    {
        c.prepared = true;
        var owner = OwnerOf(c);
        if (owner != null && owner.body == null) SyncBody(owner);
        if (c.parked) Unpark(c, owner);
        if (owner != c.boundBody || (owner == null && c.staticBody == null))
        {
            TearDown(c, endContacts: false);
            Bind(c, owner);
        }
        if (c.built && c.builtTrigger != c.isTrigger)
        {
            // A trigger that turns solid (or back) is a different contact: end the old ones.
            ForceEndPairs(c);
            c.shapeDirty = true;
        }

        GameObject frame = owner?.gameObject ?? c.gameObject;
        var framePosition = frame.position2D;
        float frameAngle = MathHelper.ToRadians(frame.rotation);
        if (owner == null)
        {
            var body = c.staticBody!;
            if (framePosition != body.Position || frameAngle != body.Rotation)
                body.SetTransformIgnoreContacts(ref framePosition, frameAngle);
        }
        var pose = Affine2.InverseRigid(framePosition, frameAngle) * Affine2.WorldOf(c.gameObject);
        if (!c.built || c.shapeDirty || !(pose.NearlyEquals(c.builtPose) || SameShapeUnder(c, pose))) Build(c, pose);
        else
        {
            c.builtPose = pose;
            RefreshFilter(c);
        }
        if (owner == null || owner.bodyType != BodyType.Dynamic) c.requery = true;
    }

    private const float SamePoint = 1e-4f;

    /// <summary>
    /// True when the collider's built shapes, moved from where they were built to
    /// <paramref name="pose"/>, cover exactly the same points: a hero that turns mirrors its
    /// colliders, and one centred on the body comes out as it was, so it keeps its fixtures
    /// (and their contacts) instead of being rebuilt on every turn. Polygons must map onto their
    /// own corners, circles onto their own centres at the same size; anything else is rebuilt.
    /// </summary>
    private static bool SameShapeUnder(Collider c, in Affine2 pose) => SameShapeUnder(c.fixtures, c.builtPose, pose);

    private static bool SameShapeUnder(List<Fixture> fixtures, in Affine2 builtPose, in Affine2 pose)
    {
        if (fixtures.Count == 0 || !builtPose.TryInvert(out var fromBuilt)) return false;
        var move = pose * fromBuilt;
        for (int i = 0; i < fixtures.Count; i++)
        {
            switch (fixtures[i].Shape)
            {
                case PolygonShape polygon:
                    var corners = polygon.Vertices;
                    for (int k = 0; k < corners.Count; k++)
                        if (!HasCorner(corners, move.Apply(corners[k]))) return false;
                    break;
                case CircleShape circle:
                    if (Vector2.DistanceSquared(move.Apply(circle.Position), circle.Position) > SamePoint * SamePoint
                        || MathF.Abs(pose.MaxScale - builtPose.MaxScale) > SamePoint) return false;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private static bool HasCorner(Vertices corners, Vector2 point)
    {
        for (int k = 0; k < corners.Count; k++)
            if (Vector2.DistanceSquared(corners[k], point) <= SamePoint * SamePoint) return true;
        return false;
    }

    private void Bind(Collider c, Rigidbody? owner)
    {
        if (owner != null)
        {
            c.boundBody = owner;
            owner.colliders.Add(c);
            return;
        }
        var go = c.gameObject;
        var body = world.CreateBody(go.position2D, MathHelper.ToRadians(go.rotation), AetherBodyType.Static);
        body.Tag = c;
        c.staticBody = body;
    }

    private void TearDown(Collider c, bool endContacts, bool keep = false)
    {
        if (endContacts) ForceEndPairs(c);
        if (keep && !c.shapeDirty && c.staticBody != null && (c.built || c.parked))
        {
            Park(c);
            return;
        }
        // A parked collider torn down for good goes with its body, as a live one does; its
        // fixtures are off the body already.
        bool wasParked = c.parked;
        c.parked = false;
        var body = c.AetherBody;
        if (body != null && !wasParked)
            for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        // Switched off, the fixtures stay with the collider for when it comes back (those of a
        // keyed shape even when the shape changed, for when it takes that shape back); a collider
        // that is gone, or whose unkeyed shape or body changed, will never use them again.
        if (keep && (!c.shapeDirty || c.builtKey != null))
        {
            if (body != null && c.boundBody != null && c.built) Keep(c, body, c.fixtures, c.builtPose, c.builtKey);
        }
        else if (endContacts) ForgetKept(c);
        c.fixtures.Clear();
        if (c.built) RemoveLive(c);
        if (c.boundBody != null)
        {
            c.boundBody.colliders.Remove(c);
            ApplyMass(c.boundBody);
            c.boundBody = null;
        }
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
    }

    private void RemoveLive(Collider c)
    {
        int at = c.liveIndex;
        var last = liveColliders[^1];
        liveColliders[at] = last;
        last.liveIndex = at;
        liveColliders.RemoveAt(liveColliders.Count - 1);
        c.liveIndex = -1;
        c.built = false;
    }

    private void AddLive(Collider c)
    {
        c.built = true;
        c.liveIndex = liveColliders.Count;
        liveColliders.Add(c);
    }

    // ---- colliders of no body, switched off -------------------------------------------------
    // A collider on no rigidbody has a static body of its own. Switched off (a saw's circle
    // between cuts, a row of spikes sunk), the body stays where it is, bare, its fixtures kept
    // with the collider, and they go back on it when the collider comes back: rebuilding them
    // would allocate. Added back (not the body disabled and enabled), they meet what overlaps
    // them in the next step, as new ones would.

    private void Park(Collider c)
    {
        if (c.parked) return;
        var body = c.staticBody!;
        for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        c.parked = true;
        RemoveLive(c);
    }

    /// <summary>Brings a parked collider back onto its static body; one that now belongs to a
    /// rigidbody is left to be torn down and bound as a new one is.</summary>
    private void Unpark(Collider c, Rigidbody? owner)
    {
        if (owner != null) return;
        c.parked = false;
        var body = c.staticBody!;
        for (int i = 0; i < c.fixtures.Count; i++) body.Add(c.fixtures[i]);
        AddLive(c);
    }

    private void Build(Collider c, in Affine2 pose)
    {
        var body = c.AetherBody!;
        for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        fixtureScratch.Clear();
        fixtureScratch.AddRange(c.fixtures);
        c.fixtures.Clear();
        bool sameShape = !c.shapeDirty;
        ShapeKey? key = c.TryShapeKey(out var shapeKey) ? shapeKey : null;
        // Fixtures of an unkeyed shape that changed are of no use any more.
        if (!sameShape && key == null) ForgetKept(c);
        int kept = sameShape || key != null ? KeptFor(c, body, pose, key) : -1;
        if (kept >= 0) Restore(c, body, c.kept![kept]);
        else
        {
            BuildFixtures(c, body, pose);
            if (c.boundBody != null) BuildTurned(c, body, pose, key);
        }
        if (c.readyShapePending && c.boundBody != null) BuildReady(c, body, pose, key);
        // The fixtures of the pose (or keyed shape) before, for a hero that turns back, a sword
        // swung again or a detect area that narrows again.
        if ((sameShape || c.builtKey != null) && fixtureScratch.Count > 0 && c.boundBody != null)
            Keep(c, body, fixtureScratch, c.builtPose, c.builtKey);
        fixtureScratch.Clear();
        c.builtPose = pose;
        c.builtKey = key;
        c.builtTrigger = c.isTrigger;
        c.shapeDirty = false;
        if (!c.built) AddLive(c);
        if (c.boundBody != null) ApplyMass(c.boundBody);
    }

    /// <summary>Builds and keeps, beside a body's collider just built, its fixtures for the body
    /// turned the other way (mirrored about its upright axis, as a hero or an enemy turns), unless
    /// that gives the same shapes or they are kept already: the first turn then builds nothing.</summary>
    private void BuildTurned(Collider c, Body body, in Affine2 pose, ShapeKey? key)
    {
        var turned = Affine2.FromTrs(0f, 0f, 0f, -1f, 1f) * pose;
        if (SameShapeUnder(c.fixtures, pose, turned) || KeptFor(c, body, turned, key) >= 0) return;
        turnedScratch.Clear();
        turnedScratch.AddRange(c.fixtures);
        c.fixtures.Clear();
        BuildFixtures(c, body, turned);
        for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        Keep(c, body, c.fixtures, turned, key);
        c.fixtures.Clear();
        c.fixtures.AddRange(turnedScratch);
        turnedScratch.Clear();
    }

    /// <summary>Builds and keeps, beside a body's collider just built, the fixtures of the other
    /// shape it is kept ready for, facing either way, unless that is the shape it has.</summary>
    private void BuildReady(Collider c, Body body, in Affine2 pose, ShapeKey? key)
    {
        c.readyShapePending = false;
        c.SwapReadyShape();
        ShapeKey? readyKey = c.TryShapeKey(out var shapeKey) ? shapeKey : null;
        if (readyKey != null && readyKey != key && KeptFor(c, body, pose, readyKey) < 0)
        {
            readyScratch.Clear();
            readyScratch.AddRange(c.fixtures);
            c.fixtures.Clear();
            BuildFixtures(c, body, pose);
            BuildTurned(c, body, pose, readyKey);
            for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
            Keep(c, body, c.fixtures, pose, readyKey);
            c.fixtures.Clear();
            c.fixtures.AddRange(readyScratch);
            readyScratch.Clear();
        }
        c.SwapReadyShape();
    }

    private void BuildFixtures(Collider c, Body body, in Affine2 pose)
    {
        // Triggers add no mass, so a body's centre stays where its solid shapes put it.
        float density = c.isTrigger ? 0f : 1f;
        if (c.TryGetCircle(out var centre, out float radius))
        {
            float r = radius * pose.MaxScale;
            if (r > MinExtent) AddFixture(c, body, new CircleShape(r, density) { Position = pose.Apply(centre) });
        }
        else
        {
            outlineScratch.Clear();
            c.GetLocalOutlines(outlineScratch);
            AddOutlines(c, body, outlineScratch, pose, density);
            outlineScratch.Clear();
        }
    }

    // ---- fixtures kept for another pose -----------------------------------------------------
    // Building a collider's fixtures allocates (outlines, shapes, fixtures, broad-phase proxies).
    // A collider switched off and on again (the sword's hit box on every swing) or turned back
    // and forth (an off-centre box on a hero that turns) meets the same few poses over and over,
    // so the last four sets of fixtures it had stay with it, off the body. A box or a circle
    // keeps them through changes of its shape too, each set for the shape it was built for (a
    // detect area that widens as it notices the hero and narrows again); another collider's go
    // when its shape changes.

    // Two poses (facing either way) of two shapes (a detect area wide and narrow).
    private const int KeptSets = 4;
    private readonly List<Fixture> turnedScratch = new();
    private readonly List<Fixture> readyScratch = new();

    private static void Keep(Collider c, Body body, List<Fixture> fixtures, in Affine2 pose, ShapeKey? key)
    {
        if (fixtures.Count == 0) return;
        // Each set with room for as many fixtures, so the set first used late (a collider
        // switched off with three sets kept already, as an enemy's detect area when it dies)
        // grows nothing then.
        int room = fixtures.Count;
        c.kept ??= [new KeptFixtures(room), new KeptFixtures(room), new KeptFixtures(room), new KeptFixtures(room)];
        int slot = -1;
        for (int i = 0; i < KeptSets && slot < 0; i++)
            if (c.kept[i].fixtures.Count == 0) slot = i;
        if (slot < 0)
        {
            slot = c.nextKept;
            c.nextKept = (c.nextKept + 1) % KeptSets;
        }
        var set = c.kept[slot];
        set.fixtures.Clear();
        set.fixtures.AddRange(fixtures);
        set.body = body;
        set.pose = pose;
        set.key = key;
    }

    private static void ForgetKept(Collider c)
    {
        if (c.kept == null) return;
        foreach (var set in c.kept)
        {
            set.fixtures.Clear();
            set.body = null;
        }
    }

    /// <summary>The kept set that has the shapes of <paramref name="pose"/> (and of the keyed
    /// shape) on this body, or -1.</summary>
    private static int KeptFor(Collider c, Body body, in Affine2 pose, ShapeKey? key)
    {
        if (c.kept == null) return -1;
        for (int i = 0; i < c.kept.Length; i++)
        {
            var set = c.kept[i];
            if (set.fixtures.Count > 0 && set.body == body && set.key == key
                && (pose.NearlyEquals(set.pose) || SameShapeUnder(set.fixtures, set.pose, pose))) return i;
        }
        return -1;
    }

    private void Restore(Collider c, Body body, KeptFixtures set)
    {
        for (int i = 0; i < set.fixtures.Count; i++)
        {
            body.Add(set.fixtures[i]);
            c.fixtures.Add(set.fixtures[i]);
        }
        set.fixtures.Clear();
        set.body = null;
        RefreshFilter(c);
    }

    /// <summary>Outlines nested inside another outline are holes in it (an outline inside a
    /// hole is solid again), so one collider can carry terrain with caves in it.</summary>
    private void AddOutlines(Collider c, Body body, List<Vector2[]> outlines, in Affine2 pose, float density)
    {
        var shapes = new List<Vertices>(outlines.Count);
        foreach (var outline in outlines)
        {
            var vertices = new Vertices(outline.Length);
            for (int i = 0; i < outline.Length; i++) vertices.Add(pose.Apply(outline[i]));
            if (MathF.Abs(vertices.GetSignedArea()) < MinExtent * MinExtent) continue;
            vertices.ForceCounterClockWise();
            shapes.Add(vertices);
        }
        var depth = new int[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
            for (int j = 0; j < shapes.Count; j++)
                if (i != j && Outlines.Inside(shapes[i], shapes[j])) depth[i]++;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (depth[i] % 2 != 0) continue;
            List<Vertices>? holes = null;
            for (int j = 0; j < shapes.Count; j++)
                if (depth[j] == depth[i] + 1 && Outlines.Inside(shapes[j], shapes[i])) (holes ??= new()).Add(shapes[j]);
            if (holes == null) AddSolid(c, body, shapes[i], density);
            else AddWithHoles(c, body, shapes[i], holes, density);
        }
    }

    private void AddWithHoles(Collider c, Body body, Vertices outer, List<Vertices> holes, float density)
    {
        List<Vertices> triangles;
        try
        {
            var withHoles = new Vertices(outer) { Holes = holes };
            triangles = Triangulate.ConvexPartition(withHoles, TriangulationAlgorithm.Delauny);
        }
        catch (Exception)
        {
            // Outlines that touch can defeat the triangulation: keep their edges, which still
            // stop bodies and rays from either side.
            AddLoop(c, body, outer);
            foreach (var hole in holes) AddLoop(c, body, hole);
            return;
        }
        foreach (var triangle in triangles) AddPiece(c, body, triangle, density);
    }

    private void AddLoop(Collider c, Body body, Vertices outline) =>
        AddFixture(c, body, new ChainShape(new Vertices(outline), createLoop: true));

    private void AddSolid(Collider c, Body body, Vertices vertices, float density)
    {
        if (vertices.Count <= AetherSettings.MaxPolygonVertices && vertices.IsConvex())
        {
            AddFixture(c, body, new PolygonShape(vertices, density));
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit);
        }
        catch (Exception)
        {
            // A self-touching outline can defeat the convex split; ear clipping still gives triangles.
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip);
        }
        foreach (var piece in pieces)
        {
            if (piece.Count <= AetherSettings.MaxPolygonVertices) AddPiece(c, body, piece, density);
            else
                foreach (var triangle in Triangulate.ConvexPartition(piece, TriangulationAlgorithm.Earclip))
                    AddPiece(c, body, triangle, density);
        }
    }

    private void AddPiece(Collider c, Body body, Vertices piece, float density)
    {
        if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinExtent * MinExtent) return;
        AddFixture(c, body, new PolygonShape(piece, density));
    }

    private void AddFixture(Collider c, Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = c;
        // Triggers are ordinary shapes whose contacts never push (see OnPreSolve): the engine's
        // own sensor test allocates on every step.
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        int layer = c.gameObject.layer;
        f.CollisionCategories = (Category)(int)(1u << layer);
        f.CollidesWith = (Category)(int)Scene.Layers.CollisionMask(layer);
        c.fixtures.Add(f);
    }

    private void RefreshFilter(Collider c)
    {
        int layer = c.gameObject.layer;
        var category = (Category)(int)(1u << layer);
        var mask = (Category)(int)Scene.Layers.CollisionMask(layer);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
    }
}
