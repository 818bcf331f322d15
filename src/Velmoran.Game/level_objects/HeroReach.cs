using Velmoran.Game.Heroes;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>What the level's zones and signs ask of a collider that touches them: whether it is
/// the hero's reach ("Touch_area") or its body ("Hero_body"), each a direct child of the hero
/// object, which carries <see cref="Movement"/>. The hero's feet, weapon and hull, enemies and
/// pickups are none of these.</summary>
internal static class HeroReach
{
    public const string TouchArea = "Touch_area";
    public const string HeroBody = "Hero_body";

    /// <summary>The hero whose reach <paramref name="other"/> is, or null for any other collider.</summary>
    public static Movement? Of(Collider other) => HeroOf(other, TouchArea);

    /// <summary>Whether <paramref name="other"/> is the hero's body.</summary>
    public static bool IsBody(Collider other) => HeroOf(other, HeroBody) != null;

    private static Movement? HeroOf(Collider other, string part)
    {
        var go = other.gameObject;
        return go.name == part ? go.parent?.GetComponent<Movement>() : null;
    }
}
