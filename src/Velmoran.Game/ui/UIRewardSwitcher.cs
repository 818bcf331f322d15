using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>An element of the results dialog that shows while the reward offer stands
/// (<see cref="rewardShown"/> false) or once it is gone (true). Once hidden it stays hidden
/// until something else shows it again or the level is loaded anew.</summary>
public sealed class UIRewardSwitcher : Behaviour
{
    public SettingsLevel? levelSettings;
    public bool rewardShown;

    protected override void Update()
    {
        if (levelSettings != null) gameObject.SetActive(levelSettings.onceRewarded == rewardShown);
    }
}
