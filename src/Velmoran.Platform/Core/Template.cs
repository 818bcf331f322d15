using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Core;

/// <summary>
/// A template object (prefab): a named recipe that builds an object tree. Spawning builds a fresh
/// copy named "&lt;name&gt;(Clone)". Content keeps templates in fields, so the same template can be
/// spawned into any scene.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    /// <summary>Position, rotation and scale the template itself carries (a copy spawned "with the
    /// template's rotation" or "at the template's depth" uses these).</summary>
    public Vector3 position { get; init; }
    public float rotation { get; init; }
    public Vector3 scale { get; init; } = Vector3.One;

    /// <summary>Builds the tree into <paramref name="root"/> (already named and placed).</summary>
    internal void BuildInto(GameObject root) => build(root);
}
