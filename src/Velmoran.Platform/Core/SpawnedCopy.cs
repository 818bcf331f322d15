using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Core;

/// <summary>
/// A copy of a reusable template as its build left it: its objects in the order they were made,
/// its components in the order they were added, and the state of each. When the copy is
/// destroyed whole and as built, its scene keeps it, and the next spawn of the template takes it
/// back to that state instead of building anew.
/// </summary>
internal sealed class SpawnedCopy
{
    private struct ObjectState
    {
        public string name, tag;
        public int layer, childCount, componentCount;
        public bool activeSelf;
        public Vector3 localPosition, localScale;
        public float localRotation;
        public GameObject? parent;
    }

    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private ObjectState[] states = [];
    private BuiltState[] built = [];
    private bool[] enabledAsBuilt = [];

    public SpawnedCopy(Template template, GameObject root)
    {
        this.template = template;
        this.root = root;
    }

    public Template template { get; }
    public GameObject root { get; }

    /// <summary>The layer the root had from its parent as it was made: copies are handed out
    /// only under parents on that layer, where a new copy would be built the same.</summary>
    public int parentLayer { get; private set; }

    /// <summary>How many behaviours the copy has.</summary>
    public int behaviourCount { get; private set; }

    /// <summary>The delayed destroy its build gave the copy, given again each time it is handed out.</summary>
    public float lifetime { get; set; }

    /// <summary>The physics step after which it was put away; it is handed out once its world has
    /// stepped since, so its bodies and shapes were switched off and its contacts ended first.</summary>
    public int pooledOnStep { get; set; }

    public void ObjectMade(GameObject go)
    {
        for (var o = go; o != null; o = o.parentField)
        {
            if (o != root) continue;
            go.partOf = this;
            objects.Add(go);
            return;
        }
    }

    public void ComponentAdded(Component component) => components.Add(component);

    /// <summary>Takes the state the build left. False when the build itself changed the root's
    /// place, turn or size, which a copy handed out again would not repeat.</summary>
    public bool Capture(Vector3 placedAt, float turnedTo, Vector3 scaledTo, int layerFromParent)
    {
        if (root.localPositionField != placedAt || root.localRotationField != turnedTo || root.localScaleField != scaledTo) return false;
        parentLayer = layerFromParent;
        states = new ObjectState[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            states[i] = new ObjectState
            {
                name = o.name, tag = o.tag, layer = o.layerField, activeSelf = o.activeSelfField,
                localPosition = o.localPositionField, localRotation = o.localRotationField, localScale = o.localScaleField,
                childCount = o.children.Count, componentCount = o.components.Count, parent = o.parentField,
            };
        }
        built = new BuiltState[components.Count];
        enabledAsBuilt = new bool[components.Count];
        for (int i = 0; i < components.Count; i++)
        {
            built[i] = components[i].CaptureBuilt();
            enabledAsBuilt[i] = components[i] is not Behaviour b || b.enabled;
            if (components[i] is Behaviour) behaviourCount++;
        }
        return true;
    }

    /// <summary>Every object and component of the copy is still there, in place, and nothing has
    /// been added to it.</summary>
    public bool IsIntact()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            ref readonly var s = ref states[i];
            if (o.isDestroyed || o.children.Count != s.childCount || o.components.Count != s.componentCount) return false;
            if (o != root && o.parentField != s.parent) return false;
            for (int c = 0; c < o.children.Count; c++)
                if (o.children[c].partOf != this) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="go"/> is one of the copy's objects.</summary>
    public bool Contains(GameObject go) => go.partOf == this;

    /// <summary>Brings the copy back as its build left it, placed under <paramref name="parent"/>
    /// as a new copy is placed, and switches it on: components that the scene keeps in lists
    /// join them, and behaviours are enabled and start as new ones do.</summary>
    public void HandOut(Vector3 position, float rotation, GameObject? parent)
    {
        var scene = root.scene;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            ref readonly var s = ref states[i];
            o.isDestroyed = false;
            o.destroyPending = false;
            o.name = s.name;
            o.tag = s.tag;
            o.activeSelfField = s.activeSelf;
            o.localPositionField = s.localPosition;
            o.localRotationField = s.localRotation;
            o.localScaleField = s.localScale;
            o.layer = s.layer;
        }
        root.parentField = parent;
        if (parent != null) parent.children.Add(root);
        else scene.AddRoot(root);
        root.localScale = template.scale;
        root.position = position;
        root.rotation = rotation;

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.RestoreBuilt(built[i]);
            if (c is Behaviour b) b.Reset(enabledAsBuilt[i]);
            c.OnReused();
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            o.activeInHierarchyField = o.activeSelfField && (o.parentField == null || o.parentField.activeInHierarchyField);
        }
        // In the order they were added, as a new copy's parts make themselves known.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.gameObject.activeInHierarchyField) continue;
            c.OnActiveChanged(true);
            if (c is Behaviour b) scene.BehaviourStateChanged(b);
        }
        if (lifetime > 0f) scene.Destroy(root, lifetime);
    }
}
