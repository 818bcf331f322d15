using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// One-shot effects drawn from the effects atlas (dust, sparks, flashes): a copy plays its
/// animation once over the world, unlit, and then goes, kept by its scene for the next one.
/// </summary>
public static class EffectTemplate
{
    public const string Atlas = "sprites/effects";

    /// <summary>The effect that plays <paramref name="animation"/> of the effects atlas; without
    /// the atlas (or that animation) a copy shows nothing and goes at once. The animation is
    /// looked up once here, not on every copy: sparks and dust are spawned on every hit and landing.</summary>
    public static Template Create(Engine engine, string name, string animation)
    {
        var clip = Clip(engine, animation);
        return new(name, root => Build(root, clip)) { reusable = true };
    }

    /// <summary>The same from another atlas (a family of objects keeps its effects with its art).</summary>
    public static Template Create(Engine engine, string name, string animation, string atlas)
    {
        var clip = Clip(engine, animation, atlas);
        return new(name, root => Build(root, clip)) { reusable = true };
    }

    /// <summary>The same, drawn at <paramref name="drawnAt"/> from where its copy is placed (in the
    /// copy's own space, so it mirrors with the copy's horizontal scale). The copy goes when its
    /// animation ends.</summary>
    public static Template Create(Engine engine, string name, string animation, Vector2 drawnAt)
    {
        var clip = Clip(engine, animation);
        return new(name, root =>
        {
            if (clip == null || clip.loop)
            {
                root.scene.Destroy(root);
                return;
            }
            var look = root.scene.CreateObject(name + "_look", default, root);
            look.localPosition = new Vector3(drawnAt, 0f);
            Build(look, clip);
            root.scene.Destroy(root, clip.duration);
        }) { reusable = true };
    }

    /// <summary>A one-shot animation of the effects atlas, or null when there is none.</summary>
    public static SpriteAnimation? Clip(Engine engine, string animation, string atlasName = Atlas)
    {
        var atlas = engine.Assets.TryAtlas(atlasName);
        return atlas != null && atlas.Animations.TryGetValue(animation, out var clip) ? clip : null;
    }

    private static void Build(GameObject root, SpriteAnimation? clip)
    {
        if (clip == null || clip.loop)
        {
            root.scene.Destroy(root);
            return;
        }
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = SortingLayers.Effects;
        sprite.lit = false;
        var player = root.AddComponent<SpriteAnimator>();
        player.animation = clip;
        player.destroyOnEnd = true;
    }
}
