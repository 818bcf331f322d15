using Velmoran.Game.UI;

namespace Velmoran.Game.Monetisation;

/// <summary>The once-per-visit marks of an advert button's offer, shared by both kinds of button.</summary>
internal static class AdvertOffer
{
    /// <summary>The offer is withdrawn or spent for this visit.</summary>
    public static bool Gone(SettingsLevel? level, bool revive, bool reward) =>
        level != null && ((revive && level.onceRevived) || (reward && level.onceRewarded));

    /// <summary>Marks the offer gone for the rest of the visit.</summary>
    public static void End(SettingsLevel? level, bool revive, bool reward)
    {
        if (level == null) return;
        if (revive) level.onceRevived = true;
        if (reward) level.onceRewarded = true;
    }
}
