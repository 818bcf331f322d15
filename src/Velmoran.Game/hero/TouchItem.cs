using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Heroes;

/// <summary>
/// The hero's reach ("Touch_area"): remembers the activatable item the hero stands at, shows the
/// action button's prompt while that item can still be used, and uses it on request.
/// </summary>
public sealed class TouchItem : Behaviour
{
    public GameObject? touchedItem;
    public GameObject? touchUIButton;

    /// <summary>Uses the touched item; true when it was activated.</summary>
    public bool activateItem()
    {
        if (Activatable(touchedItem) is not { } item || !item.activateItem(false)) return false;
        toggleTouchUI(false);
        return true;
    }

    /// <summary>Shows (true) or hides the action prompt.</summary>
    public void toggleTouchUI(bool status)
    {
        if (touchUIButton == null) return;
        var animator = touchUIButton.GetComponent<Animator>();
        if (touchUIButton.activeInHierarchy && animator != null) animator.SetBool("isHiding", !status);
        if (!status) return;
        touchUIButton.SetActive(true);
        animator?.SetBool("isShown", true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        touchedItem = other.gameObject;
        // Asking with true only reports whether the item was used already.
        if (Activatable(touchedItem) is { } item) toggleTouchUI(!item.activateItem(true));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Activatable(touchedItem) != null) toggleTouchUI(false);
        touchedItem = null;
    }

    private static Common_item? Activatable(GameObject? touched) =>
        touched?.GetComponent<Common_item>() is { canBeActivated: true } item ? item : null;
}
