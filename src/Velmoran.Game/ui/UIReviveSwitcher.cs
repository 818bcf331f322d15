using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>An element of the death dialog that shows while the revive offer stands
/// (<see cref="reviveShown"/> false) or once it is gone (true). Once hidden it stays hidden
/// until something else shows it again or the level is loaded anew.</summary>
public sealed class UIReviveSwitcher : Behaviour
{
    public SettingsLevel? levelSettings;
    public bool reviveShown;

    protected override void Update()
    {
        if (levelSettings != null) gameObject.SetActive(levelSettings.onceRevived == reviveShown);
    }
}
