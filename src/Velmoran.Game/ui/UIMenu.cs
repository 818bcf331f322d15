using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// A menu panel that slides forward and back. Its pose lives in its animator; after any menu
/// operation exactly one of the six pose flags is set.
/// </summary>
public sealed class UIMenu : Behaviour
{
    private static readonly string[] Flags =
        ["isShowing", "isHiding", "isReverseShowing", "isReverseHiding", "isNextMenu", "isPrevMenu"];

    /// <summary>Starts in the pose of a menu already left behind.</summary>
    public bool isPrevMenu;

    /// <summary>Starts in the pose of a menu still ahead (only when <see cref="isPrevMenu"/> is not set).</summary>
    public bool isNextMenu;

    /// <summary>The number pushed on the entered-menus stack when this menu is entered.</summary>
    public int menuId;

    protected override void Start()
    {
        if (isPrevMenu) SetOnly("isPrevMenu");
        else if (isNextMenu) SetOnly("isNextMenu");
    }

    public void disableAllAnimations()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        for (int i = 0; i < Flags.Length; i++) animator.SetBool(Flags[i], false);
    }

    public void showMenu()
    {
        gameObject.SetActive(true);
        SetOnly("isShowing");
    }

    public void hideMenu() => SetOnly("isHiding");

    /// <summary>Comes back into view; the panel is expected to be active already.</summary>
    public void reverseShowMenu() => SetOnly("isReverseShowing");

    public void reverseHideMenu() => SetOnly("isReverseHiding");

    private void SetOnly(string flag)
    {
        disableAllAnimations();
        GetComponent<Animator>()?.SetBool(flag, true);
    }
}
