using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Core;

/// <summary>
/// Base of every game behaviour. The scene calls the virtual hooks in the documented frame order
/// (see <see cref="Scene.Step"/>). Per-frame and fixed-step hooks are opt-in: only behaviours whose
/// type overrides them are ticked, so a scene full of passive objects costs nothing per frame.
///
/// The game's behaviours derive from this class and from nothing else. Code that sibling
/// behaviours share (the two move buttons, a family of projectiles, the shop's offers) lives in
/// an internal helper that each of them holds as a field, not in a common base class.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;
    internal bool started;
    internal bool startQueued;
    /// <summary>Whether OnEnable was the last of OnEnable/OnDisable it heard.</summary>
    internal bool live;
    internal bool destroyed;
    internal readonly List<Routine> routines = new();
    internal readonly List<Delay> delays = new();
    internal readonly Hooks hooks;

    protected Behaviour()
    {
        hooks = Hooks.For(GetType());
    }

    /// <summary>A disabled behaviour gets no start, frame, fixed-step or contact calls.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            gameObject.scene.BehaviourStateChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledField && !destroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// Lower values start first within one frame's batch of new behaviours. Content uses it where
    /// one behaviour's start must see another's (the hero controller before the game loader).
    /// </summary>
    public virtual int StartOrder => 0;

    public Clock Time => gameObject.scene.Time;
    public InputState Input => gameObject.scene.Input;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerEnter(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }
    protected internal virtual void OnPointerClick(PointerEvent e) { }

    /// <summary>Starts a timed routine owned by this behaviour. Like a call, it runs at once up to
    /// its first wait; later it resumes after the per-frame updates of the frame its wait ends.
    /// On an inactive object or a destroyed behaviour it does not run, and the handle has ended.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (HasEnded)
        {
            // Nothing would ever stop it: hand back a routine that has already ended.
            gameObject.scene.Log.Warning("routine not started: " + name + " is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        routines.Add(routine);
        if (routine.Step(gameObject.scene.Time)) gameObject.scene.Routines.Add(routine);
        return routine;
    }

    /// <summary>Stops one routine; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops its routines and its delays.</summary>
    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
        for (int i = 0; i < delays.Count; i++) delays[i].Stop();
    }

    /// <summary>Back to a new behaviour's bookkeeping, for a copy handed out again: not started,
    /// enabled as it was built, its OnEnable and Start still to come.</summary>
    internal void Reset(bool enabledAsBuilt)
    {
        destroyed = false;
        started = false;
        startQueued = false;
        live = false;
        enabledField = enabledAsBuilt;
    }

    /// <summary>Destroyed, or on an inactive object: nothing it starts would ever be stopped.</summary>
    internal bool HasEnded => destroyed || !gameObject.activeInHierarchy;

    internal void ForgetRoutine(Routine r) => routines.Remove(r);

    /// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
    internal sealed class Hooks
    {
        private static readonly ConcurrentDictionary<Type, Hooks> cache = new();
        private static readonly Type[] PointerParameters = [typeof(PointerEvent)];
        public bool Update, LateUpdate, FixedUpdate;
        public PointerHooks Pointer;

        public static Hooks For(Type t) => cache.GetOrAdd(t, type => new Hooks
        {
            Update = Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes),
            LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes),
            FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes),
            Pointer = PointerOverrides(type),
        });

        private static PointerHooks PointerOverrides(Type type)
        {
            var hooks = PointerHooks.None;
            if (Overrides(type, nameof(OnPointerDown), PointerParameters)) hooks |= PointerHooks.Down;
            if (Overrides(type, nameof(OnPointerUp), PointerParameters)) hooks |= PointerHooks.Up;
            if (Overrides(type, nameof(OnPointerEnter), PointerParameters)) hooks |= PointerHooks.Enter;
            if (Overrides(type, nameof(OnPointerExit), PointerParameters)) hooks |= PointerHooks.Exit;
            if (Overrides(type, nameof(OnDrag), PointerParameters)) hooks |= PointerHooks.Drag;
            if (Overrides(type, nameof(OnPointerClick), PointerParameters)) hooks |= PointerHooks.Click;
            return hooks;
        }

        private static bool Overrides(Type type, string method, Type[] parameters)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}

/// <summary>The pointer hooks a behaviour type overrides; the interface sends it only those.</summary>
[Flags]
internal enum PointerHooks { None = 0, Down = 1, Up = 2, Enter = 4, Exit = 8, Drag = 16, Click = 32 }
