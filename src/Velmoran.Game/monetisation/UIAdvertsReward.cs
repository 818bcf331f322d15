using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Monetisation;

/// <summary>
/// The simpler advert button: it starts the advertising service at once (no connection probe),
/// shows its placement without asking whether it is ready (its button only becomes pressable
/// once the service says it is), writes its news to the log instead of a message dialog, and
/// knows no other advert buttons.
/// </summary>
public sealed class UIAdvertsReward : Behaviour, IAdvertListener
{
    public const string FailedWarning = "The ad did not finish due to an error.";
    public const string ErrorWarning = "The ad has an error.";
    public const string CoinsAdded = "added coins";

    public string gameId = "";
    public Button? myButton;
    public string myPlacementId = Movement.RewardedVideoPlacement;
    public GameObject? hero;
    public SettingsLevel? levelSettings;
    public GameObject? levelResult;
    public float tempLoudness;
    public bool revive;
    public bool reward;

    private readonly AdvertHold hold = new();

    protected override void Start()
    {
        myButton = GetComponent<Button>();
        var ads = scene.Engine.Adverts;
        ads.AddListener(this);
        ads.Initialize(gameId);
    }

    protected override void OnDestroy()
    {
        // A button of a scene that has ended must not hear the next scene's adverts.
        scene.Engine.Adverts.RemoveListener(this);
        hold.End(Time);
    }

    /// <summary>Listens and tells whether the placement is ready, as the death and the end sign ask.</summary>
    public bool listenAndCheckReady(string placementId)
    {
        var ads = scene.Engine.Adverts;
        ads.AddListener(this);
        return ads.IsReady(placementId);
    }

    /// <summary>Shows <see cref="myPlacementId"/>; a press while it is on screen, or once the
    /// offer is gone for the visit, changes nothing.</summary>
    public void ShowRewardedVideo()
    {
        if (hold.holding || AdvertOffer.Gone(levelSettings, revive, reward)) return;
        var ads = scene.Engine.Adverts;
        ads.AddListener(this);
        tempLoudness = hold.Begin(Time);
        ads.Show(myPlacementId);
    }

    public void activateResults(bool status) => levelResult?.SetActive(status);

    public void OnAdvertReady(string placementId)
    {
        if (placementId == myPlacementId && myButton != null) myButton.interactable = true;
    }

    public void OnAdvertStarted(string placementId) { }

    /// <summary>Acts only when this button showed the advert. Watched to its end it revives, or
    /// pays the coins of the other advert button and saves them.</summary>
    public void OnAdvertFinished(string placementId, ShowResult result)
    {
        if (!hold.holding) return;
        hold.End(Time);
        scene.Engine.Adverts.RemoveListener(this);
        AdvertOffer.End(levelSettings, revive, reward);
        if (revive || reward) activateResults(true);
        switch (result)
        {
            case ShowResult.Failed:
                scene.Log.Warning(FailedWarning);
                break;
            case ShowResult.Finished when revive:
                hero?.GetComponent<Movement>()?.revive();
                break;
            case ShowResult.Finished when reward:
                GameTempData.setCoins(UIAdverts.RewardCoins);
                GameTempData.saveCoins();
                scene.Log.Info(CoinsAdded);
                break;
        }
    }

    /// <summary>Logs the error; the button that showed the advert gives the game back as it was.</summary>
    public void OnAdvertError(string message)
    {
        scene.Log.Warning(ErrorWarning);
        if (!hold.holding) return;
        hold.End(Time);
        scene.Engine.Adverts.RemoveListener(this);
    }
}
