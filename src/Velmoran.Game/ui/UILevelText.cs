using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The level's title on its own label, made once from the current level's digits:
/// level 23 reads " 2-3". A label that already has text is left alone.</summary>
public sealed class UILevelText : Behaviour
{
    public Text? text;

    protected override void Start() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text == null || text.text.Length > 0 || GameTempData.currentLevel <= 0) return;
        var digits = GameTempData.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var title = " ";
        for (int i = 0; i < digits.Length; i++)
        {
            title += (digits[i] - '0').ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (i == 0) title += "-";
        }
        text.text = title;
    }
}
