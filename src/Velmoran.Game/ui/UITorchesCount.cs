using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The torches lit in the running level, as a row of torch icons (the object's
/// children), redrawn when the count changes.</summary>
public sealed class UITorchesCount : Behaviour
{
    public LevelData? levelData;
    public int collectedTorches;
    public int tempCount;
    public Color tempTorchColor;

    private TorchIcons? icons;

    protected override void Start()
    {
        var first = gameObject.FindChild("Torch")?.GetComponent<Image>();
        if (first != null) tempTorchColor = first.color;
        tempCount = 0;
        icons = new TorchIcons(gameObject);
    }

    protected override void Update()
    {
        levelData = TorchIcons.RecordOf(GameTempData.currentLevel);
        if (levelData != null) collectedTorches = levelData.torchInfo.Count;
        if (collectedTorches == tempCount) return;
        tempCount = collectedTorches;
        icons?.Show(collectedTorches, tempTorchColor);
    }
}
