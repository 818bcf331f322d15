using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A level button of the level selection: pressable once the level is revealed (and its map is
/// in the game), its label bright or faded to match, and its row of torch icons showing how many
/// of the level's torches are lit. It follows the progress every frame, so a reveal or an erase
/// made elsewhere shows at once.
/// </summary>
public sealed class UISelectLevel : Behaviour
{
    private const float LockedLabelAlpha = 0.1f;

    public bool isUnlocked;
    public int level;

    /// <summary>The level's map exists: a revealed level that the game does not have yet stays
    /// shut instead of leading nowhere.</summary>
    public bool isAvailable = true;

    public Button? btn;
    public Color tempColor;
    public Color tempTorchColor;
    public Text? btnText;
    public GameObject? torchesCount;
    public LevelData? levelData;
    public int collectedTorches;

    private TorchIcons? icons;

    protected override void Start()
    {
        btn = GetComponent<Button>();
        torchesCount = gameObject.FindChild("Torches");
        btnText = gameObject.FindChild("Text")?.GetComponent<Text>();
        if (btnText != null) tempColor = btnText.color;
        var first = torchesCount?.FindChild("Image")?.GetComponent<Image>();
        if (first != null) tempTorchColor = first.color;
        icons = new TorchIcons(torchesCount);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (GameTempData.revealedLevels != null) isUnlocked = GameTempData.revealedLevels.Contains(level);
        // A level without a record has no torch lit: after an erase the icons go dark again
        // instead of keeping the last game's torches.
        levelData = TorchIcons.RecordOf(level);
        collectedTorches = levelData?.torchInfo.Count ?? 0;
        icons?.Show(collectedTorches, tempTorchColor);

        bool open = isUnlocked && isAvailable;
        if (btn != null) btn.interactable = open;
        if (btnText != null) btnText.color = new Color(tempColor.R, tempColor.G, tempColor.B, (byte)MathF.Round((open ? 1f : LockedLabelAlpha) * 255f));
        if (torchesCount != null && torchesCount.activeSelf != open) torchesCount.SetActive(open);
    }
}
