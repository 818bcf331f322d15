using Velmoran.Game.Heroes;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// A sign of the level. An information sign shows its text, in the player's language, when the
/// hero reads it with the action. The end sign finishes the level as the hero walks into it: the
/// level holds, the coins found are banked, the torches recounted, the next level revealed (and
/// the skills after the stage's last level), the progress saved, and the results shown with the
/// reward advert when one is ready.
/// </summary>
public sealed class Sign : Behaviour
{
    public const string ModalTextName = "ModalText";

    /// <summary>The level after which skills can be learned and the shop sells fire potions.</summary>
    public const int SkillsLevel = 18;

    public bool isActivated;

    /// <summary>The dialog to open: the message dialog of an information sign (its "ModalText"
    /// shows the text), the results of the end sign.</summary>
    public GameObject? modalDialog;

    /// <summary>Phrase name of an information sign's text.</summary>
    [LevelField] public string textPhrase = "";

    public bool infoSign;
    public bool endSign;
    public bool endStage;
    public bool unlockNextLevel;

    /// <summary>The object carrying the level's <see cref="SettingsLevel"/>; the scene's own when unset.</summary>
    public GameObject? levelSettings;

    public SettingsLevel? settings;
    public AudioClip? soundOpenSign;

    /// <summary>The results dialog's reward button, with its advert handler.</summary>
    public GameObject? buttonReward;

    private AudioSource? soundPlayer;

    protected override void Start()
    {
        settings = FindSettings();
        soundPlayer = GetComponent<AudioSource>();
    }

    /// <summary>The level's record: on <see cref="levelSettings"/>, else the scene's own, so an end
    /// sign placed without the reference still knows which level it ends.</summary>
    private SettingsLevel? FindSettings() =>
        levelSettings?.GetComponent<SettingsLevel>() ?? scene.FindFirst<SettingsLevel>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!endSign || HeroReach.Of(other) == null) return;
        GetComponent<Common_item>()?.activateItem(false);
        // The sign is used up: the hero's action prompt, which may have popped up for it, goes.
        other.GetComponent<TouchItem>()?.toggleTouchUI(false);
    }

    /// <summary>Reads the sign (or ends the level) and opens its dialog; always true.</summary>
    public bool activateItem()
    {
        if (endSign) finishLevel();
        else
        {
            soundPlayer?.PlayOneShot(soundOpenSign, GameTempSettings.UIEffectsLoudness);
            var text = modalDialog?.FindDescendant(ModalTextName);
            if (text != null) (text.GetComponent<LocalizedText>() ?? text.AddComponent<LocalizedText>()).phraseName = textPhrase;
        }
        modalDialog?.GetComponent<UIDialog>()?.openDialog();
        return true;
    }

    /// <summary>
    /// The level's end, once per visit: a second end sign, or this one again, finds the level
    /// finished and neither banks nor saves again. The coins found are banked and cleared, so
    /// nothing can bank them twice.
    /// </summary>
    private void finishLevel()
    {
        if (GameTempSettings.gameIsFinished) return;
        settings ??= FindSettings();

        var reward = buttonReward?.GetComponent<UIAdverts>();
        bool ready = reward != null && reward.listenAndCheckReady(Movement.RewardedVideoPlacement);
        if (settings != null) settings.onceRewarded = !ready;
        // Without an advert the results show at once; with one they wait for the player's choice.
        reward?.activateResults(!ready);

        GameTempSettings.gameIsPaused = true;
        GameTempSettings.gameIsFinished = true;

        int gained = GameTempData.getGainedCoins();
        GameTempData.setCoins(gained);
        GameTempData.setGainedCoins(-gained);

        int torches = 0;
        foreach (var level in GameTempData.levelData) torches += level.torchInfo.Count;
        GameTempData.torches = torches;

        if (settings is { loadNextLevel: true })
            GetComponent<UIUnlockLevel>()?.unlockLevel(settings.nextLevel);
        if ((settings?.currentLevel ?? GameTempData.currentLevel) == SkillsLevel) GameTempData.skillUnlocked = true;

        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();
    }
}
