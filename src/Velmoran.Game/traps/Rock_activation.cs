using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// A zone the hero's touch crosses once: it lets its single rocks go, or starts its
/// earthquakes with rocks spaced by <see cref="delay"/> plus a little more for a slow hero
/// (0.525 s at agility 1, 0.4125 s at agility 10 with the default table), then goes.
/// </summary>
public sealed class Rock_activation : Behaviour
{
    /// <summary>The agility value the spacing is measured from, and how much each step of it adds.</summary>
    public const float AgilityReference = 4.8f, AgilityWeight = 0.125f;

    [LevelField] public GameObject[] activationItems = [];
    [LevelField] public bool earthQuaker;
    [LevelField] public bool singleRock;
    [LevelField] public float delay = 0.4f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != Trap_button.TouchArea || activationItems.Length == 0) return;
        float spacing = Spacing(delay);
        foreach (var item in activationItems)
        {
            if (item == null) continue;
            if (singleRock) item.GetComponent<Common_item>()?.activateAnimation();
            if (earthQuaker) item.GetComponent<EarthQuaker>()?.activateItem(spacing);
        }
        // Once: the zone goes at the end of the frame, and hears nothing more before it does.
        enabled = false;
        scene.Destroy(gameObject);
    }

    /// <summary>The spacing between a quake's rocks for the hero's current agility.</summary>
    public static float Spacing(float delay)
    {
        var table = GameTempData.agilityData;
        int row = Math.Clamp(GameTempData.agilityLevel - 1, 0, table.Count - 1);
        return delay + (AgilityReference - table[row].statSecond) * AgilityWeight;
    }
}
