using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>The way on from the results: the next level once it is revealed, else another try at
/// this one. The last level of a stage does not reveal the next stage's first level (the stage
/// is bought with torches in the level selection), so its results offer that level only to a
/// player who has bought the stage already.</summary>
public sealed class UINextLevelSwitcher : Behaviour
{
    public int nextLevel;
    public GameObject? next;
    public GameObject? restart;

    protected override void OnEnable() => Switch();

    protected override void Update() => Switch();

    private void Switch()
    {
        bool revealed = GameTempData.revealedLevels.Contains(nextLevel);
        next?.SetActive(revealed);
        restart?.SetActive(!revealed);
    }
}
