using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Core;

/// <summary>
/// A template object (prefab): a named recipe that builds an object tree. Spawning builds a fresh
/// copy named "&lt;name&gt;(Clone)". Content keeps templates in fields, so the same template can be
/// spawned into any scene.
///
/// Copies of a <see cref="reusable"/> template that are destroyed whole are kept by their scene
/// and handed out again by the next spawn, put back as their build left them (see
/// <see cref="Scene.Spawn(Template, Vector3, float, GameObject?)"/>): things spawned again and
/// again (coins, sparks, darts) then cost nothing to make after the first few.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;
    private readonly Action<GameObject>? prepare;

    /// <param name="prepare">What differs from copy to copy and so runs on every copy, new or
    /// handed out again, after its build (a random spin, a sound that starts as it appears).</param>
    public Template(string name, Action<GameObject> build, Action<GameObject>? prepare = null)
    {
        this.name = name;
        this.build = build;
        this.prepare = prepare;
    }

    /// <summary>Its scene keeps destroyed copies and hands them out again.</summary>
    public bool reusable { get; init; }

    public string name { get; }

    /// <summary>Position, rotation and scale the template itself carries (a copy spawned "with the
    /// template's rotation" or "at the template's depth" uses these).</summary>
    public Vector3 position { get; init; }
    public float rotation { get; init; }
    public Vector3 scale { get; init; } = Vector3.One;

    /// <summary>Builds the tree into <paramref name="root"/> (already named and placed).</summary>
    internal void BuildInto(GameObject root) => build(root);

    internal void Prepare(GameObject root) => prepare?.Invoke(root);
}
