using Velmoran.Game.UI;
using Velmoran.Platform.Core;

namespace Velmoran.Game.LevelObjects;

/// <summary>The shopkeeper: the hero's action opens the shop dialog. It reports the activation
/// as not taken, so a shopkeeper whose item may be used again can be visited any number of times.</summary>
public sealed class Shop : Behaviour
{
    public GameObject? shopModal;

    public bool activateItem()
    {
        shopModal?.GetComponent<UIDialog>()?.openDialog();
        return false;
    }
}
