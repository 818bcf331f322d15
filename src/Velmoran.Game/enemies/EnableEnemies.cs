using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Enemies;

/// <summary>
/// A group of enemies that lie as if dead until the hero wakes them (through the container's
/// item, the hero's action): its direct children are their roots. Once every one of them has
/// died, the level items it lists play their activation, once.
/// </summary>
public sealed class EnableEnemies : Behaviour
{
    [LevelField] public List<GameObject> actvationItems = new();

    /// <summary>How a map names the group's enemies: when the level is placed they become the
    /// container's children, lying dormant.</summary>
    [LevelField] public List<Enemy> dormantEnemies = new();

    /// <summary>Whether the group had enemies at start: an empty container never fires.</summary>
    private bool guarding;
    private bool fired;

    protected override void Start()
    {
        for (int i = 0; i < gameObject.childCount; i++)
            if (gameObject.GetChild(i).GetComponent<Enemy>() != null) guarding = true;
    }

    /// <summary>Wakes the group: each enemy stops playing dead and joins the living's layer.</summary>
    public bool activateItem()
    {
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var child = gameObject.GetChild(i);
            var enemy = child.GetComponent<Enemy>();
            if (enemy != null) enemy.pretendDead = false;
            child.layerName = GameLayers.Npc;
        }
        return true;
    }

    protected override void Update()
    {
        if (!guarding || fired || AnyAlive()) return;
        fired = true;
        for (int i = 0; i < actvationItems.Count; i++) actvationItems[i].GetComponent<Common_item>()?.activateAnimation();
    }

    /// <summary>Whether an enemy of the group still lives; a corpse left lying does not count.</summary>
    private bool AnyAlive()
    {
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var child = gameObject.GetChild(i);
            if (child.isDestroyed) continue;
            if (child.GetComponent<Enemy>() is { isDying: false }) return true;
        }
        return false;
    }
}
