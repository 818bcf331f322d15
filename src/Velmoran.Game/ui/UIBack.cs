using Velmoran.Platform.Input;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Listens for the back key (Escape) and opens its dialog, even over another dialog.
/// It does not stop time: pausing the level is the camera's.</summary>
public sealed class UIBack : Behaviour
{
    /// <summary>The dialog the back key opens.</summary>
    public GameObject? pauseMenu;

    protected override void Update()
    {
        if (Input.GetActionDown(GameAction.Back)) pauseGame();
    }

    public void pauseGame()
    {
        if (pauseMenu == null) return;
        pauseMenu.SetActive(true);
        pauseMenu.GetComponent<UIDialog>()?.openDialog();
    }
}
