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

    // Each rock's fall waits in a delay of its own, made at the start. A quake set off again
    // before the last one's rocks are all down waits in routines, so every fall keeps its time.
    private Delay[] falls = [];
    private GameObject?[] falling = [];

    protected override void Start()
    {
        rocks = gameObject.FindChild(RocksName);
        int count = rocks?.childCount ?? 0;
        falls = new Delay[count];
        falling = new GameObject?[count];
        for (int i = 0; i < count; i++)
        {
            int at = i;
            falls[i] = new Delay(this, () => Fall(falling[at]!));
        }
    }

    /// <summary>Drops the rocks one by one, <paramref name="del"/> seconds apart.</summary>
    public bool activateItem(float del)
    {
        rocks ??= gameObject.FindChild(RocksName);
        if (rocks == null) return true;
        for (int i = 0; i < rocks.childCount; i++)
        {
            float wait = FirstRockDelay + i * del;
            var rock = rocks.GetChild(i);
            if (i < falls.Length && !falls[i].isRunning)
            {
                falling[i] = rock;
                falls[i].Start(wait);
            }
            else StartRoutine(rockDelay(wait, rock));
        }
        return true;
    }

    private static IEnumerator rockDelay(float wait, GameObject rock)
    {
        yield return new WaitForSeconds(wait);
        Fall(rock);
    }

    private static void Fall(GameObject rock)
    {
        if (!rock.isDestroyed) rock.GetComponent<Common_item>()?.activateAnimation();
    }
}
