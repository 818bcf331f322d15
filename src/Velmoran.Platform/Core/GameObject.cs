using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, a place in the hierarchy and a 2D transform with
/// depth (z), rotation in degrees about the view axis and a scale whose x sign is the facing.
/// </summary>
public sealed class GameObject
{
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    internal bool activeSelfField = true;
    internal bool activeInHierarchyField;
    internal int layerField;
    internal GameObject? parentField;
    internal Vector3 localPositionField;
    internal float localRotationField;
    internal Vector3 localScaleField = Vector3.One;

    public Scene scene { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public bool isDestroyed { get; internal set; }
    internal bool destroyPending;
    /// <summary>The copy of a reusable template this object was built as part of, if any.</summary>
    internal SpawnedCopy? partOf;
    /// <summary>On the root of such a copy, kept as built: the scene keeps it when it is destroyed.</summary>
    internal SpawnedCopy? copy;

    /// <summary>Bumped whenever this object's or an ancestor's transform changes; lets physics and
    /// renderers skip work for objects that did not move.</summary>
    public int transformVersion { get; private set; }

    /// <summary>Creates an object at the root of <paramref name="scene"/> (or under <paramref name="parent"/>).</summary>
    public GameObject(Scene scene, string name, GameObject? parent = null)
    {
        this.scene = scene;
        this.name = name;
        parentField = parent;
        if (parent != null)
        {
            if (parent.scene != scene) throw new ArgumentException("parent is in another scene");
            parent.children.Add(this);
            layerField = parent.layerField;
        }
        else scene.AddRoot(this);
        activeInHierarchyField = parent == null || parent.activeInHierarchyField;
        scene.building?.ObjectMade(this);
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public GameObject? parent => parentField;
    public int childCount => children.Count;
    public GameObject GetChild(int index) => children[index];
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>The direct child with this name (active or not), or null.</summary>
    public GameObject? FindChild(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName && !children[i].isDestroyed) return children[i];
        return null;
    }

    /// <summary>Follows a slash-separated path of child names ("Panel/ModalText").</summary>
    public GameObject? FindPath(string path)
    {
        GameObject? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first object with this name in the subtree below this one, depth first.</summary>
    public GameObject? FindDescendant(string descendantName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.isDestroyed) continue;
            if (c.name == descendantName) return c;
            var deeper = c.FindDescendant(descendantName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(GameObject? newParent, bool keepWorld = true)
    {
        if (newParent == parentField) return;
        if (newParent != null && newParent.scene != scene) throw new ArgumentException("parent is in another scene");
        for (var p = newParent; p != null; p = p.parentField)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        if (parentField != null) parentField.children.Remove(this);
        else scene.RemoveRoot(this);
        parentField = newParent;
        if (newParent != null) newParent.children.Add(this);
        else scene.AddRoot(this);
        if (keepWorld)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleField = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            localRotationField = worldRot - (newParent?.rotation ?? 0f);
            localPositionField = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        TransformChanged();
        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int siblingIndex => parentField?.children.IndexOf(this) ?? scene.RootIndex(this);

    // ---- activation, tag, layer ------------------------------------------------------------

    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField && !isDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelfField && (parentField == null || parentField.activeInHierarchyField);
        if (now == activeInHierarchyField) return;
        activeInHierarchyField = now;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OnActiveChanged(now);
            if (components[i] is Behaviour b) scene.BehaviourStateChanged(b);
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The layer number; names map through the scene's <see cref="Layers"/>.</summary>
    public int layer
    {
        get => layerField;
        set
        {
            if (layerField == value) return;
            layerField = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public string layerName
    {
        get => scene.Layers.NameOf(layerField);
        set => layer = scene.Layers.IndexOf(value);
    }

    // ---- components ------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (isDestroyed) throw new InvalidOperationException("object is destroyed");
        component.Attach(this);
        components.Add(component);
        if (partOf != null && scene.building == partOf) partOf.ComponentAdded(component);
        component.OnAttached();
        if (component is Behaviour b) scene.BehaviourAdded(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    /// <summary>This object's component of type T, else the first one found depth first below it;
    /// unless asked, only on active objects (this one included).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parentField)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- transform -------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; TransformChanged(); }
    }

    /// <summary>Degrees, counter-clockwise about the view axis.</summary>
    public float localRotation
    {
        get => localRotationField;
        set { localRotationField = value; TransformChanged(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; TransformChanged(); }
    }

    /// <summary>World position (x, y, depth).</summary>
    public Vector3 position
    {
        get => parentField == null ? localPositionField : parentField.TransformPoint(localPositionField);
        set
        {
            localPositionField = parentField == null ? value : parentField.InverseTransformPoint(value);
            TransformChanged();
        }
    }

    public Vector2 position2D => new(position.X, position.Y);

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        get => parentField == null ? localRotationField : parentField.rotation + localRotationField;
        set { localRotationField = parentField == null ? value : value - parentField.rotation; TransformChanged(); }
    }

    /// <summary>World scale as the product of the local scales up the hierarchy.</summary>
    public Vector3 lossyScale => parentField == null ? localScaleField : parentField.lossyScale * localScaleField;

    /// <summary>Maps a point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector3(local.X * localScaleField.X, local.Y * localScaleField.Y, local.Z);
        var r = MathHelper.ToRadians(localRotationField);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var inParent = new Vector3(
            localPositionField.X + scaled.X * c - scaled.Y * s,
            localPositionField.Y + scaled.X * s + scaled.Y * c,
            localPositionField.Z + scaled.Z);
        return parentField == null ? inParent : parentField.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = parentField == null ? world : parentField.InverseTransformPoint(world);
        var d = inParent - localPositionField;
        var r = MathHelper.ToRadians(-localRotationField);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var unrotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        return new Vector3(Div(unrotated.X, localScaleField.X), Div(unrotated.Y, localScaleField.Y), unrotated.Z);
    }

    /// <summary>The object's right direction in world space, from its rotation alone: a negative
    /// x scale (the facing) does not turn it, so callers multiply by the facing themselves.</summary>
    public Vector2 right
    {
        get
        {
            var r = MathHelper.ToRadians(rotation);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The object's up direction in world space.</summary>
    public Vector2 up
    {
        get
        {
            var r = MathHelper.ToRadians(rotation);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    internal void TransformChanged()
    {
        transformVersion++;
        for (int i = 0; i < components.Count; i++) components[i].OnTransformChanged();
        for (int i = 0; i < children.Count; i++) children[i].TransformChanged();
    }

    // ---- destruction -----------------------------------------------------------------------

    internal void DestroyTree()
    {
        if (isDestroyed) return;
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyTree();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) scene.BehaviourDestroyed(b);
        for (int i = 0; i < components.Count; i++) components[i].OnDetached();
        isDestroyed = true;
        activeInHierarchyField = false;
    }

    internal void DetachFromParent()
    {
        if (parentField != null) parentField.children.Remove(this);
        else scene.RemoveRoot(this);
    }

    /// <summary>Puts the tree away as <see cref="DestroyTree"/> ends it, its parts kept: behaviours
    /// see their end (OnDestroy), every part is switched off and leaves the scene's lists.</summary>
    internal void PoolTree()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].PoolTree();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) scene.BehaviourDestroyed(b);
        bool wasActive = activeInHierarchyField;
        isDestroyed = true;
        activeInHierarchyField = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (wasActive) components[i].OnActiveChanged(false);
            components[i].OnPooled();
        }
    }

    public override string ToString() => name;
}
