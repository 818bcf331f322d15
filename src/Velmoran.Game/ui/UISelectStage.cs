using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A stage panel of the level selection: its level buttons while the stage is revealed, and
/// otherwise the offer to reveal it for a number of torches lit across all levels, with the
/// torches lit so far. Revealing the stage also reveals its first level.
/// </summary>
public sealed class UISelectStage : Behaviour
{
    public bool isUnlocked;
    public int stage;
    public int torchesUnlock;
    public GameObject? levels;
    public GameObject? unlock;
    public Text? currentTorches;
    public int firstLevelUnlock;

    private Animator? levelsAnimator;
    private Animator? unlockAnimator;
    private Button? unlockButton;
    private int shownTorches = int.MinValue;

    protected override void Start()
    {
        levels = gameObject.FindChild("Levels");
        unlock = gameObject.FindChild("Unlock");
        var need = unlock?.FindPath("Need/Value")?.GetComponent<Text>();
        if (need != null) need.text = torchesUnlock.ToString(CultureInfo.InvariantCulture);
        currentTorches = unlock?.FindPath("Current/Value")?.GetComponent<Text>();
        unlockButton = unlock?.FindChild("Button")?.GetComponent<Button>();
        levelsAnimator = levels?.GetComponent<Animator>();
        unlockAnimator = unlock?.GetComponent<Animator>();
        foreach (var animator in new[] { levelsAnimator, unlockAnimator })
        {
            animator?.SetBool("isOpen", true);
            animator?.SetBool("levelsHidden", true);
        }
    }

    protected override void Update()
    {
        if (GameTempData.revealedStages != null) isUnlocked = GameTempData.revealedStages.Contains(stage);
        if (!isUnlocked)
        {
            int torches = GameTempData.torches;
            if (currentTorches != null && torches != shownTorches)
            {
                shownTorches = torches;
                currentTorches.text = torches.ToString(CultureInfo.InvariantCulture);
            }
            // The offer can be taken only with enough torches; short of them it shows dimmed.
            if (unlockButton != null) unlockButton.interactable = torches >= torchesUnlock;
        }
        levelsAnimator?.SetBool("isOpen", isUnlocked);
        unlockAnimator?.SetBool("isOpen", !isUnlocked);
    }

    /// <summary>Reveals the stage and its first level and saves, once enough torches are lit.</summary>
    public void unlockStage()
    {
        if (GameTempData.torches < torchesUnlock) return;
        if (GameTempData.revealedStages.Contains(stage))
        {
            scene.Log.Info("already revealed stage " + stage.ToString(CultureInfo.InvariantCulture));
            return;
        }
        isUnlocked = true;
        GameTempData.revealedStages.Add(stage);
        GetComponent<UIUnlockLevel>()?.unlockLevel(firstLevelUnlock);
        GameTempData.saveGame();
    }
}
