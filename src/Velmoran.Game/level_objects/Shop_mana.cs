using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.LevelObjects;

/// <summary>The shop's fire potion offer: shown and pressable only once the skills are unlocked,
/// before that invisible and out of the way of pointers and the keyboard's focus.</summary>
public sealed class Shop_mana : Behaviour
{
    private CanvasGroup? group;

    protected override void Start() => group = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (group == null) return;
        bool offered = GameTempData.skillUnlocked;
        group.alpha = offered ? 1f : 0f;
        group.blocksRaycasts = offered;
        group.interactable = offered;
    }
}
