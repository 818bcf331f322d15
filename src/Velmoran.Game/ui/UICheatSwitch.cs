using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Shows and hides the hidden cheat panel on Ctrl+Shift+C (either Ctrl, either Shift).</summary>
public sealed class UICheatSwitch : Behaviour
{
    public GameObject? cheatPanel;

    protected override void Update()
    {
        if (cheatPanel == null || !Input.GetKeyDown(Keys.C)) return;
        bool ctrl = Input.GetKey(Keys.LeftControl) || Input.GetKey(Keys.RightControl);
        bool shift = Input.GetKey(Keys.LeftShift) || Input.GetKey(Keys.RightShift);
        if (ctrl && shift) cheatPanel.SetActive(!cheatPanel.activeSelf);
    }
}
