using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// A tab header: pressing it opens its body with animation and closes the other tabs of the
/// screen. The tab marked active opens at start without animation.
/// </summary>
public sealed class UITabsMenu : Behaviour
{
    /// <summary>This tab's content panel (carries <see cref="UITabsBody"/>).</summary>
    public GameObject? tabBody;

    public bool isActive;

    /// <summary>The other headers of the same screen.</summary>
    public List<GameObject> otherTabs = new();

    protected override void Start()
    {
        if (isActive) instantActivate();
    }

    public void instantActivate()
    {
        SetFlag("instantShow", true);
        SetFlag("isShown", true);
        Body?.instantShowTab();
        for (int i = 0; i < otherTabs.Count; i++) otherTabs[i]?.GetComponent<UITabsMenu>()?.instantDeactivate();
    }

    public void activateTab()
    {
        var body = Body;
        body?.showTab();
        body?.disableInstantBools();
        SetFlag("isShown", true);
        SetFlag("instantHide", false);
        for (int i = 0; i < otherTabs.Count; i++) otherTabs[i]?.GetComponent<UITabsMenu>()?.deactivateTab();
    }

    public void deactivateTab()
    {
        SetFlag("isShown", false);
        SetFlag("instantShow", false);
        var body = Body;
        body?.hideTab();
        body?.disableInstantBools();
    }

    public void instantDeactivate()
    {
        SetFlag("instantHide", true);
        SetFlag("isShown", false);
        Body?.instantHideTab();
    }

    private UITabsBody? Body => tabBody?.GetComponent<UITabsBody>();

    private void SetFlag(string flag, bool value) => GetComponent<Animator>()?.SetBool(flag, value);
}
