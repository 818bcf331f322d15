using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Reveals a level: on a stage panel for the stage's first level, on the end sign for
/// the level that follows.</summary>
public sealed class UIUnlockLevel : Behaviour
{
    /// <summary>Adds <paramref name="level"/> to the revealed levels and saves; a level already
    /// revealed changes nothing and writes nothing.</summary>
    public void unlockLevel(int level)
    {
        if (GameTempData.revealedLevels.Contains(level)) return;
        GameTempData.revealedLevels.Add(level);
        GameTempData.saveGame();
    }
}
