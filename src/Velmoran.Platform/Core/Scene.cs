using Microsoft.Xna.Framework;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Core;

/// <summary>
/// A running scene: its objects, behaviours, clock, routines and physics world.
///
/// Frame order, one <see cref="Step"/>:
///   1. the clock advances (scaled by the time scale);
///   2. start steps of behaviours that became active since the last frame, lowest
///      <see cref="Behaviour.StartOrder"/> first, then in the order they were added;
///   3. fixed steps at 50 Hz from an accumulator of scaled time: FixedUpdate of every behaviour,
///      then the physics step, then its trigger and collision callbacks (and start steps of
///      behaviours spawned meanwhile); none run while the time scale is 0;
///   4. the interface: canvases are laid out, pointers routed to widgets (their pointer hooks
///      and button clicks run here) and the keyboard focus moved; then Update of every behaviour;
///   5. timed routines whose waits are over, in the order they were started;
///   6. LateUpdate of every behaviour (the camera follows here);
///   7. destruction: delayed destroys that came due, then every object destroyed this frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> updating = new();
    private readonly List<Behaviour> lateUpdating = new();
    private readonly List<Behaviour> fixedUpdating = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject Target, double At)> delayedDestroys = new();
    private readonly Dictionary<Type, object> tracked = new();
    private readonly Dictionary<Template, List<SpawnedCopy>> pools = new();
    private bool listsDirty;

    /// <summary>The copy of a reusable template being built, whose objects and components are noted.</summary>
    internal SpawnedCopy? building;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        this.name = name;
        Routines = new RoutineRunner();
        Physics = new PhysicsWorld(this);
    }

    public string name { get; }
    public Engine Engine { get; }
    public Clock Time { get; } = new();
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input => Engine.Input;
    public Log Log => Engine.Log;
    public Layers Layers => Engine.Layers;
    public RandomSource Random => Engine.Random;
    public bool isUnloaded { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Creates an empty object at the root.</summary>
    public GameObject CreateObject(string objectName, Vector3 position = default, GameObject? parent = null)
    {
        var go = new GameObject(this, objectName, parent);
        go.position = position;
        return go;
    }

    /// <summary>Spawns a copy of a template named "&lt;template&gt;(Clone)" at a world position and
    /// rotation, optionally under a parent. Its behaviours start before their first update.
    ///
    /// A copy of a reusable template destroyed earlier, whole and as built, is handed out again
    /// when there is one, as a new copy would be: placed the same, every part as its build left
    /// it (each object's name, tag, layer, active flag and place; each component's fields, a
    /// body at rest), at the end of the scene's lists (drawn after what was spawned before it),
    /// its behaviours enabled and started again with the build's delayed destroy set again, and
    /// the template's per-copy preparation run.</summary>
    public GameObject Spawn(Template template, Vector3 position, float rotation, GameObject? parent = null)
    {
        if (template.reusable && TakeKept(template, parent) is { } kept)
        {
            kept.HandOut(position, rotation, parent);
            template.Prepare(kept.root);
            return kept.root;
        }
        var go = Build(template, position, rotation, parent);
        template.Prepare(go);
        return go;
    }

    /// <summary>A new copy, as its template's build makes it; one of a reusable template is noted
    /// as built, to be kept when it goes.</summary>
    private GameObject Build(Template template, Vector3 position, float rotation, GameObject? parent)
    {
        var go = new GameObject(this, template.name + "(Clone)", parent);
        go.localScale = template.scale;
        go.position = position;
        go.rotation = rotation;
        if (!template.reusable)
        {
            template.BuildInto(go);
            return go;
        }
        var outer = building;
        var copy = building = new SpawnedCopy(template, go);
        copy.ObjectMade(go);
        try
        {
            template.BuildInto(go);
        }
        finally
        {
            building = outer;
        }
        // A copy its own build destroyed is left to go; one whose build moved it is not kept.
        if (!go.destroyPending && copy.Capture(go.localPositionField, go.localRotationField, go.localScaleField, parent?.layerField ?? 0))
            go.copy = copy;
        return go;
    }

    /// <summary>Builds copies of a reusable template at the scene's root until <paramref name="count"/>
    /// of them are kept, each put away at once as built (its behaviours not started): the spawns
    /// to come hand them out instead of building. A scene being built makes them with it, so
    /// the first of each thing to appear in play is no new object either.</summary>
    public void KeepReady(Template template, int count)
    {
        if (!template.reusable) return;
        int kept = pools.TryGetValue(template, out var pool) ? pool.Count : 0;
        for (; kept < count; kept++)
        {
            var go = Build(template, template.position, template.rotation, null);
            if (go.copy == null)
            {
                // Its build cannot be kept (no art: it destroys itself): none of its copies can.
                DestroyImmediate(go);
                return;
            }
            Keep(go.copy);
        }
    }

    /// <summary>How many objects may be destroyed at once, or wait out a delayed destroy, beside
    /// the kept copies, before the scene's lists of them grow in play.</summary>
    private const int DestroysAhead = 64;

    /// <summary>Gives the scene's lists of behaviours, roots and destroys room, when its build is
    /// done, for every behaviour it built and every copy it keeps ready all out at once, so
    /// nothing that starts or goes in play grows one.</summary>
    internal void ReserveRoom()
    {
        int keptCopies = 0, keptBehaviours = 0;
        foreach (var pool in pools.Values)
            for (int i = 0; i < pool.Count; i++)
            {
                keptCopies++;
                keptBehaviours += pool[i].behaviourCount;
            }
        int behaviours = pendingStart.Count + updating.Count + keptBehaviours;
        pendingStart.EnsureCapacity(behaviours);
        updating.EnsureCapacity(behaviours);
        lateUpdating.EnsureCapacity(behaviours);
        fixedUpdating.EnsureCapacity(behaviours);
        roots.EnsureCapacity(roots.Count + keptCopies);
        delayedDestroys.EnsureCapacity(delayedDestroys.Count + keptCopies + DestroysAhead);
        destroyQueue.EnsureCapacity(keptCopies + DestroysAhead);
    }

    /// <summary>Adds the root of every copy the scene keeps ready to hand out to <paramref name="into"/>:
    /// what it may show in play beside its own objects, for a host that reads a scene's pictures
    /// ahead. The copies are put away (destroyed to the scene) and stay kept.</summary>
    public void GetKeptCopies(List<GameObject> into)
    {
        foreach (var pool in pools.Values)
            for (int i = 0; i < pool.Count; i++) into.Add(pool[i].root);
    }

    /// <summary>How many copies of the template are kept, ready to be handed out.</summary>
    public int KeptCount(Template template) => pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>A kept copy of the template, put away as built, to look at (what its parts name),
    /// or null; it stays kept.</summary>
    public GameObject? KeptCopy(Template template) =>
        pools.TryGetValue(template, out var pool) && pool.Count > 0 ? pool[^1].root : null;

    /// <summary>A kept copy of the template ready to be handed out under this parent, taken out of the pool.</summary>
    private SpawnedCopy? TakeKept(Template template, GameObject? parent)
    {
        if (!pools.TryGetValue(template, out var pool)) return null;
        int layer = parent?.layerField ?? 0;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var copy = pool[i];
            if (copy.pooledOnStep >= Physics.stepCount || copy.parentLayer != layer) continue;
            pool.RemoveAt(i);
            return copy;
        }
        return null;
    }

    /// <summary>Puts a destroyed copy away for its template's next spawn.</summary>
    private void Keep(SpawnedCopy copy)
    {
        var root = copy.root;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (copy.Contains(delayedDestroys[i].Target)) delayedDestroys.RemoveAt(i);
        root.PoolTree();
        root.DetachFromParent();
        root.parentField = null;
        copy.pooledOnStep = Physics.stepCount;
        if (!pools.TryGetValue(copy.template, out var pool)) pools.Add(copy.template, pool = new List<SpawnedCopy>());
        pool.Add(copy);
    }

    /// <summary>Spawns a copy at the template's own position and rotation.</summary>
    public GameObject Spawn(Template template, GameObject? parent = null) =>
        Spawn(template, template.position, template.rotation, parent);

    /// <summary>The first active object with this name, searching the hierarchy depth first.</summary>
    public GameObject? Find(string objectName) => FindActive(objectName, byTag: false);

    /// <summary>The first active object with this tag, searching the hierarchy depth first.</summary>
    public GameObject? FindWithTag(string t) => FindActive(t, byTag: true);

    private GameObject? FindActive(string key, bool byTag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveIn(roots[i], key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActiveIn(GameObject go, string key, bool byTag)
    {
        if (!go.activeInHierarchy) return null;
        if ((byTag ? go.tag : go.name) == key) return go;
        for (int i = 0; i < go.childCount; i++)
        {
            var found = FindActiveIn(go.GetChild(i), key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].isDestroyed) continue;
            if (roots[i].name == objectName) return roots[i];
            var found = roots[i].FindDescendant(objectName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene (active objects only unless asked).</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].isDestroyed) continue;
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of this frame, or after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target == null || target.isDestroyed || target.destroyPending) return;
        if (delay > 0f)
        {
            if (building != null && target == building.root) building.lifetime = delay;
            delayedDestroys.Add((target, Time.time + delay));
            return;
        }
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>Destroys at once, for builders and tests; behaviours prefer <see cref="Destroy"/>.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.isDestroyed) return;
        target.DestroyTree();
        target.DetachFromParent();
    }

    // ---- tracked components ----------------------------------------------------------------

    /// <summary>A scene-wide list of components of one kind, kept by the components themselves
    /// (renderers, lights, widgets) so the host and systems can walk them without searching.</summary>
    public TrackedList<T> Tracked<T>() where T : Component
    {
        if (!tracked.TryGetValue(typeof(T), out var list))
        {
            list = new TrackedList<T>();
            tracked.Add(typeof(T), list);
        }
        return (TrackedList<T>)list;
    }

    // ---- behaviours ------------------------------------------------------------------------

    internal void BehaviourAdded(Behaviour b) => BehaviourStateChanged(b);

    /// <summary>Calls OnEnable or OnDisable when a behaviour's active-and-enabled state really
    /// flips, so each OnDisable answers one OnEnable however its object and flag change.</summary>
    internal void BehaviourStateChanged(Behaviour b)
    {
        if (b.destroyed) return;
        bool live = b.isActiveAndEnabled;
        if (live != b.live)
        {
            b.live = live;
            if (live)
            {
                b.OnEnable();
                QueueStart(b);
            }
            else b.OnDisable();
        }
        // Like a disabled component, a deactivated object's routines end (also any its OnDisable began).
        if (!live) b.StopAllRoutines();
    }

    private void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        int order = b.StartOrder;
        int at = pendingStart.Count;
        while (at > 0 && pendingStart[at - 1].StartOrder > order) at--;
        pendingStart.Insert(at, b);
    }

    internal void BehaviourDestroyed(Behaviour b)
    {
        if (b.destroyed) return;
        if (b.started) b.OnDestroy();
        b.destroyed = true;
        // After OnDestroy, so a routine it began does not outlive the object either.
        b.StopAllRoutines();
        if (b.startQueued) pendingStart.Remove(b);
        b.startQueued = false;
        listsDirty = true;
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var b = pendingStart[0];
            pendingStart.RemoveAt(0);
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            if (b.hooks.Update) updating.Add(b);
            if (b.hooks.LateUpdate) lateUpdating.Add(b);
            if (b.hooks.FixedUpdate) fixedUpdating.Add(b);
            b.Start();
        }
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Steps one frame of <paramref name="frameTime"/> unscaled seconds (see the class
    /// summary for the order).</summary>
    public void Step(float frameTime)
    {
        if (isUnloaded) return;
        var clock = Time;
        clock.frameCount++;
        clock.unscaledDeltaTime = frameTime;
        clock.unscaledTime += frameTime;
        float scaled = frameTime * clock.timeScale;
        clock.deltaTime = scaled;
        clock.time += scaled;

        RunStarts();

        clock.fixedAccumulator += scaled;
        int steps = 0;
        while (clock.fixedAccumulator >= Clock.FixedStep - 1e-6)
        {
            clock.fixedAccumulator -= Clock.FixedStep;
            clock.deltaTime = Clock.FixedStep;
            for (int i = 0; i < fixedUpdating.Count; i++)
                if (fixedUpdating[i].isActiveAndEnabled) fixedUpdating[i].FixedUpdate();
            Physics.Step(Clock.FixedStep);
            clock.deltaTime = scaled;
            RunStarts();
            if (++steps == Clock.MaxFixedStepsPerFrame)
            {
                clock.fixedAccumulator = 0;
                break;
            }
        }

        Engine.Interface.Step(this);

        for (int i = 0; i < updating.Count; i++)
            if (updating[i].isActiveAndEnabled) updating[i].Update();

        Routines.StepAll(clock);

        for (int i = 0; i < lateUpdating.Count; i++)
            if (lateUpdating[i].isActiveAndEnabled) lateUpdating[i].LateUpdate();

        FlushDestroys();
    }

    private void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (target.isDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.time < at) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
        // Destroying can queue more (OnDestroy spawning or destroying others): drain fully.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var target = destroyQueue[i];
            if (target.isDestroyed) continue;
            if (target.copy != null && target.copy.IsIntact())
            {
                Keep(target.copy);
                continue;
            }
            target.DestroyTree();
            target.DetachFromParent();
        }
        destroyQueue.Clear();
        if (listsDirty)
        {
            updating.RemoveAll(static b => b.destroyed);
            lateUpdating.RemoveAll(static b => b.destroyed);
            fixedUpdating.RemoveAll(static b => b.destroyed);
            listsDirty = false;
        }
    }

    /// <summary>Destroys everything (OnDestroy runs) and stops all routines.</summary>
    internal void Unload()
    {
        if (isUnloaded) return;
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyTree();
        roots.Clear();
        pools.Clear();
        Routines.StopAll();
        pendingStart.Clear();
        updating.Clear();
        lateUpdating.Clear();
        fixedUpdating.Clear();
        isUnloaded = true;
    }
}

/// <summary>A list kept by components of one kind; iterate by index, it never allocates.</summary>
public sealed class TrackedList<T> where T : Component
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);
    public void Remove(T item) => items.Remove(item);
}
