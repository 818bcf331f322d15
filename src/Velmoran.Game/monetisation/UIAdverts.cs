using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Monetisation;

/// <summary>
/// An advert button: the revive on the death dialog or the five coins on the results dialog.
/// At start it probes the connection every <see cref="retryTime"/> seconds until it finds one
/// (then it starts the advertising service); without one its offer is withdrawn for the visit.
/// A press shows the advert with the music silenced and the game held; when it is over the
/// offer is spent, and an advert watched to its end revives the hero or pays the coins.
/// </summary>
public sealed class UIAdverts : Behaviour, IAdvertListener
{
    public const string NotDisplayedMessage = "Some error ocured an advert cannot be displayed";
    public const string FailedMessage = "Ad failed";
    public const string SkippedMessage = "Ad skipped";
    public const string ErrorMessage = "Error occured: ";
    public const string ErrorWarning = "The ad has an error.";
    public const string ModalTextName = "ModalText";
    public const int RewardCoins = 5;

    /// <summary>The advertising service's identifier of the game (a setting).</summary>
    public string gameId = "";

    /// <summary>The message dialog (a dialog with a "ModalText" label somewhere inside).</summary>
    public GameObject? dialogModal;

    public Button? myButton;
    public string myPlacementId = Movement.RewardedVideoPlacement;

    /// <summary>The hero (carries <see cref="Movement"/>).</summary>
    public GameObject? hero;

    public SettingsLevel? levelSettings;

    /// <summary>What the dialog shows once the offer is gone (the ordinary options).</summary>
    public GameObject? levelResult;

    /// <summary>The music loudness the advert on screen silenced.</summary>
    public float tempLoudness;

    public bool revive;
    public bool reward;

    /// <summary>This button's name in <see cref="SettingsLevel.currentAdBtn"/> while its advert plays.</summary>
    public string adBtn = "";

    public bool showModal;
    public float retryTime = 2f;

    private readonly AdvertHold hold = new();
    private readonly Delay connectionCheck;
    private WebRequest? probe;
    // Whether the check is waiting for the probe's answer rather than to send the next one.
    private bool awaitingAnswer;
    private bool connected;

    public UIAdverts()
    {
        connectionCheck = new Delay(this, CheckConnection);
    }

    protected override void Start()
    {
        myButton = GetComponent<Button>();
        BeginConnectionCheck();
    }

    protected override void OnEnable()
    {
        // A probe cut short by hiding the button goes on when it shows again.
        if (myButton != null && !connected && !connectionCheck.isRunning) BeginConnectionCheck();
    }

    protected override void OnDestroy()
    {
        scene.Engine.Adverts.RemoveListener(this);
        probe?.Abort();
        if (hold.holding)
        {
            hold.End(Time);
            if (levelSettings != null) levelSettings.currentAdBtn = "";
        }
    }

    /// <summary>Probes every <see cref="retryTime"/> seconds until the connection answers, then
    /// starts the advertising service. Every failed probe withdraws this button's offer for the visit.</summary>
    private void BeginConnectionCheck()
    {
        awaitingAnswer = false;
        connectionCheck.Start(retryTime);
    }

    /// <summary>Sends the probe once the wait is over, then looks for its answer each frame.</summary>
    private void CheckConnection()
    {
        if (!awaitingAnswer)
        {
            probe = scene.Engine.Web.Get(scene.Engine.ServiceSettings.probeAddress);
            awaitingAnswer = true;
            connectionCheck.Start(0f);
            return;
        }
        if (!probe!.isDone)
        {
            connectionCheck.Start(0f);
            return;
        }
        var outcome = probe.result;
        probe = null;
        awaitingAnswer = false;
        if (outcome != WebResult.ConnectionError)
        {
            connected = true;
            scene.Engine.Adverts.Initialize(gameId);
            return;
        }
        AdvertOffer.End(levelSettings, revive, reward);
        activateResults(true);
        connectionCheck.Start(retryTime);
    }

    /// <summary>Listens to the advertising service and tells whether the placement is ready
    /// (the death and the end sign ask this before they open their dialogs).</summary>
    public bool listenAndCheckReady(string placementId)
    {
        var ads = scene.Engine.Adverts;
        ads.AddListener(this);
        return ads.IsReady(placementId);
    }

    /// <summary>Shows the placement's advert, or says that none can be shown. A press while an
    /// advert is under way (this button's or another's), or once this button's offer is gone for
    /// the visit, changes nothing: each offer pays once.</summary>
    public void ShowRewardedVideo(string placementId)
    {
        if (hold.holding || AdvertOffer.Gone(levelSettings, revive, reward) || (levelSettings != null && levelSettings.currentAdBtn.Length > 0)) return;
        var ads = scene.Engine.Adverts;
        if (!ads.IsReady(placementId))
        {
            ShowMessage(NotDisplayedMessage);
            return;
        }
        myPlacementId = placementId;
        if (levelSettings != null) levelSettings.currentAdBtn = adBtn;
        // Only a listener hears how its advert ends.
        ads.AddListener(this);
        // The music is silent and the game held before the advert can begin.
        tempLoudness = hold.Begin(Time);
        ads.Show(placementId);
    }

    public void activateResults(bool status) => levelResult?.SetActive(status);

    public void OnAdvertReady(string placementId)
    {
        if (placementId == myPlacementId && myButton != null) myButton.interactable = true;
    }

    public void OnAdvertStarted(string placementId) { }

    /// <summary>Only the button that showed the advert acts on its end: another listener's saved
    /// loudness and pause would be stale.</summary>
    public void OnAdvertFinished(string placementId, ShowResult result)
    {
        if (!hold.holding) return;
        hold.End(Time);
        scene.Engine.Adverts.RemoveListener(this);
        AdvertOffer.End(levelSettings, revive, reward);
        if (levelSettings != null) levelSettings.currentAdBtn = "";
        if (revive || reward) activateResults(true);
        showModal = false;
        string message = "";
        switch (result)
        {
            case ShowResult.Failed:
                showModal = true;
                message = FailedMessage;
                break;
            case ShowResult.Skipped:
                showModal = true;
                message = SkippedMessage;
                break;
            case ShowResult.Finished:
                if (revive) hero?.GetComponent<Movement>()?.revive();
                else if (reward)
                {
                    GameTempData.setCoins(RewardCoins);
                    GameTempData.saveCoins();
                }
                break;
        }
        if (showModal) ShowMessage(message);
    }

    /// <summary>Every listener shows and logs the error; the button that showed the advert also
    /// gives the game back as it was before the advert and stops listening.</summary>
    public void OnAdvertError(string message)
    {
        ShowMessage(ErrorMessage + message);
        scene.Log.Warning(ErrorWarning);
        if (!hold.holding) return;
        hold.End(Time);
        scene.Engine.Adverts.RemoveListener(this);
        if (levelSettings != null) levelSettings.currentAdBtn = "";
    }

    private void ShowMessage(string message)
    {
        if (dialogModal == null) return;
        var label = dialogModal.FindDescendant(ModalTextName)?.GetComponent<Text>();
        if (label != null) label.text = message;
        dialogModal.GetComponent<UIDialog>()?.openDialog();
    }
}
