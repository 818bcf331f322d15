using Velmoran.Platform.Core;

namespace Velmoran.Game.Content;

/// <summary>
/// The hero's fire skill: a fireball that hurts enemies, flying at the velocity the cast gives
/// it. Its copies are named "Fire(Clone)", which is how enemies tell the hero's fire.
/// </summary>
public static class FireTemplate
{
    public const string Name = "Fire";

    public static Template Create(Engine engine)
    {
        var clip = EffectTemplate.Clip(engine, "fire");
        return new(Name, root => ProjectileKinds.BuildFireball(root, clip, hurtsHero: false)) { reusable = true };
    }
}
