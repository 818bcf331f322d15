using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The hero's fire skill: a small flame that flies straight at the velocity the cast gives it.
/// Its copies are named "Fire(Clone)", which is how enemies tell the hero's fire. What it hits
/// is the projectile's business; a flame that hits nothing burns out.
/// </summary>
public static class FireTemplate
{
    public const string Name = "Fire";
    public const float Lifetime = 3f;

    public static Template Create(Engine engine)
    {
        var clip = EffectTemplate.Clip(engine, "fire");
        return new(Name, root => Build(root, clip));
    }

    private static void Build(GameObject root, SpriteAnimation? clip)
    {
        var body = root.AddComponent<Rigidbody>();
        body.bodyType = BodyType.Kinematic;
        body.gravityScale = 0f;
        var flame = root.AddComponent<CircleCollider>();
        flame.isTrigger = true;
        flame.radius = 0.2f;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = SortingLayers.Effects;
        sprite.lit = false;
        sprite.color = new Color(255, 170, 60);
        if (clip != null)
        {
            var player = root.AddComponent<SpriteAnimator>();
            player.animation = clip;
        }
        root.scene.Destroy(root, Lifetime);
    }
}
