using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

/// <summary>A scene for physics tests: one fixed step per <see cref="Step"/>, and builders for
/// bodies and colliders of every kind.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    public PhysicsScene()
    {
        Engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-tests"));
        Engine.Log.WriteToConsole = false;
        Scene = Engine.CreateScene("physics");
    }

    public Engine Engine { get; }
    public Scene Scene { get; }
    public PhysicsWorld World => Scene.Physics;

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Engine.Step(Dt);
    }

    /// <summary>An object at (x, y) with a body of <paramref name="kind"/> ("none" for a plain
    /// static collider, else "static", "kinematic" or "dynamic", the last without gravity).</summary>
    public GameObject Box(string name, string kind, float x, float y, float w = 1, float h = 1, bool trigger = false)
    {
        var go = Scene.CreateObject(name, new Vector3(x, y, 0));
        AddBody(go, kind);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector2(w, h);
        box.isTrigger = trigger;
        return go;
    }

    public static Rigidbody? AddBody(GameObject go, string kind)
    {
        if (kind == "none") return null;
        var rb = go.AddComponent<Rigidbody>();
        rb.bodyType = kind switch
        {
            "static" => BodyType.Static,
            "kinematic" => BodyType.Kinematic,
            _ => BodyType.Dynamic,
        };
        rb.gravityScale = 0;
        return rb;
    }
}

/// <summary>Writes every contact call it gets as "enter other", "exit other" or "hit other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> calls = new();
    public Vector2 lastNormal;

    protected internal override void OnTriggerEnter(Collider other) => calls.Add("enter " + other.gameObject.name);
    protected internal override void OnTriggerExit(Collider other) => calls.Add("exit " + other.gameObject.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        calls.Add("hit " + collision.collider.gameObject.name);
        lastNormal = collision.normal;
    }

    public static ContactLog On(GameObject go) => go.AddComponent<ContactLog>();
}
