using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A row of torch icons (the children of one object, in order) that shows how many torches of
/// a level are lit: the first ones in the lit colour with full alpha, the others as authored.
/// The authored colours are kept, so an icon that is no longer lit (progress erased) goes back
/// to its unlit look.
/// </summary>
internal sealed class TorchIcons
{
    private readonly Image?[] icons;
    private readonly Color[] authored;

    public TorchIcons(GameObject? row)
    {
        int n = row?.childCount ?? 0;
        icons = new Image?[n];
        authored = new Color[n];
        for (int i = 0; i < n; i++)
        {
            icons[i] = row!.GetChild(i).GetComponent<Image>();
            authored[i] = icons[i]?.color ?? Color.White;
        }
    }

    /// <summary>Lights the first <paramref name="lit"/> icons in <paramref name="litColour"/>
    /// with alpha 1 and returns the rest to their authored look.</summary>
    public void Show(int lit, Color litColour)
    {
        var on = new Color(litColour.R, litColour.G, litColour.B, (byte)255);
        for (int i = 0; i < icons.Length; i++)
            if (icons[i] is { } icon) icon.color = i < lit ? on : authored[i];
    }

    /// <summary>The record of the torches lit in <paramref name="level"/>, if it has one.</summary>
    public static LevelData? RecordOf(int level)
    {
        var records = GameTempData.levelData;
        for (int i = 0; i < records.Count; i++)
            if (records[i].level == level) return records[i];
        return null;
    }
}
