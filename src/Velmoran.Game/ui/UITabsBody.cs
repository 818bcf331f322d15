/*
 * Shows or hides a tab panel only by setting Animator bools, so without an Animator every call
 * does nothing. The animated and instant calls both write the isShown/isHidden pair, and the
 * instant ones add a second pair that stays set until disableInstantBools clears it.
 */
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>A tab's content panel, shown and hidden by its header. A body not marked active
/// hides itself at start.</summary>
public sealed class UITabsBody : Behaviour
{
    /// <summary>
    /// Starting state only: showing or hiding the tab does not update it.
    /// </summary>
    public bool isActive;

    protected override void Start()
    {
        if (!isActive) hideTab();
    }

    public void showTab() => Set(shown: true);

    public void hideTab() => Set(shown: false);

    public void instantShowTab() => SetInstant(shown: true);

    public void instantHideTab() => SetInstant(shown: false);

    public void disableInstantBools()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool("instantShow", false);
        animator.SetBool("instantHide", false);
    }

    private void Set(bool shown)
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool("isShown", shown);
        animator.SetBool("isHidden", !shown);
    }

    private void SetInstant(bool shown)
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        Set(shown);
        // One of the two is always raised here, so UITabsMenu clears both after an animated
        // change.
        animator.SetBool("instantShow", shown);
        animator.SetBool("instantHide", !shown);
    }
}
