namespace Velmoran.Platform.Core;

/// <summary>
/// Anything attached to a scene object: behaviours, physics bodies, colliders, renderers, widgets.
/// A component belongs to exactly one object for its whole life.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Scene scene => gameObject.scene;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Called once when the component joins its object (the object is already in its scene).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the object is destroyed, after behaviours saw OnDestroy.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called whenever the object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the object or an ancestor moves, turns or scales.</summary>
    protected internal virtual void OnTransformChanged() { }

    /// <summary>Called when the object's layer changes.</summary>
    protected internal virtual void OnLayerChanged() { }

    /// <summary>Its copy is put away in its scene's pool, switched off: a component the scene
    /// keeps in a list leaves it.</summary>
    protected internal virtual void OnPooled() { }

    /// <summary>Its copy is handed out again, its state as built: a component the scene keeps in a
    /// list joins it at the end, as a new one would.</summary>
    protected internal virtual void OnReused() { }

    /// <summary>What the component is as its template built it (see <see cref="BuiltState"/>).</summary>
    internal virtual BuiltState CaptureBuilt() => BuiltState.Of(this);

    internal virtual void RestoreBuilt(BuiltState built) => built.Restore();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
