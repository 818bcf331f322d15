using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A zone that lets the hero carry potions from here on: the potion buttons of the
/// level's display show once it is crossed. It stays, and crossing it again changes nothing more.</summary>
public sealed class Shop_unlock : Behaviour
{
    public const string UnlockedLine = "unlocked";

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.Of(other) == null) return;
        scene.Log.Info(UnlockedLine);
        GameTempData.potionUnlocked = true;
    }
}
