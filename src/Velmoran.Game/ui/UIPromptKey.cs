using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The key written under the action button: it shows as much as the prompt does, so it
/// appears with the prompt over an item at hand and fades out with it. The button itself stays
/// pressable while hidden, so its fade is the image's, not a panel group's.</summary>
public sealed class UIPromptKey : Behaviour
{
    public Image? prompt;
    private Text? text;

    protected override void Start() => text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (text == null || prompt == null) return;
        text.color = text.color with { A = prompt.color.A };
    }
}
