using System.Collections;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Traps;

/// <summary>
/// An earthquake: the rocks under its child "Rocks" come down one after another, the first
/// 1 s after it starts and each next one <c>del</c> later, in child order.
/// </summary>
public sealed class EarthQuaker : Behaviour
{
    public const string RocksName = "Rocks";
    public const float FirstRockDelay = 1f;
    /// <summary>The spacing when the hero starts the quake by hand.</summary>
    public const float ActionSpacing = 0.7f;

    public GameObject? rocks;

    /// <summary>The quake's rocks as the map lists them, in the order they come down; they are
    /// moved under "Rocks" when the level is built.</summary>
    [LevelField] public Rock[] quakeRocks = [];

    protected override void Start() => rocks = gameObject.FindChild(RocksName);

    /// <summary>Drops the rocks one by one, <paramref name="del"/> seconds apart.</summary>
    public bool activateItem(float del)
    {
        rocks ??= gameObject.FindChild(RocksName);
        if (rocks == null) return true;
        for (int i = 0; i < rocks.childCount; i++)
            StartRoutine(rockDelay(FirstRockDelay + i * del, rocks.GetChild(i)));
        return true;
    }

    private static IEnumerator rockDelay(float wait, GameObject rock)
    {
        yield return new WaitForSeconds(wait);
        if (!rock.isDestroyed) rock.GetComponent<Common_item>()?.activateAnimation();
    }
}
