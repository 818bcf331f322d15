using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// Holds the level while its dialog (a sign's text, the shop) is open: time stands still and the
/// hero takes no input and no blows, so the arrow keys move the dialog's focus instead of the
/// hero, and nothing strikes a hero that is reading. Closing the dialog, by its button or the back
/// key, lets the level run on. A dialog that opens while the level is held already (the hero
/// died, the level ended) leaves that hold alone.
/// </summary>
public sealed class UIHoldLevel : Behaviour
{
    public bool holding;

    private Animator? animator;
    private UIDialog? dialog;
    private bool wasOpen;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        dialog = GetComponent<UIDialog>();
    }

    protected override void Update()
    {
        bool open = animator != null && animator.GetBool("isOpen");
        if (open && Input.GetActionDown(GameAction.Back))
        {
            // The back key (Escape, or the gamepad's Start or Back) closes the dialog; spent here,
            // it does not also open the pause menu.
            Input.Consume(GameAction.Back);
            dialog?.closeDialog();
            open = false;
        }
        if (open && !wasOpen) Hold();
        else if (!open && wasOpen) release();
        wasOpen = open;
    }

    private void Hold()
    {
        if (GameTempSettings.gameIsPaused) return;
        holding = true;
        GameTempSettings.gameIsPaused = true;
        Time.timeScale = 0f;
    }

    /// <summary>Ends this dialog's hold (and only its own).</summary>
    public void release()
    {
        if (!holding) return;
        holding = false;
        GameTempSettings.gameIsPaused = false;
        Time.timeScale = 1f;
    }

    protected override void OnDisable() => release();
}
