using System.Collections;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// Every dialog of the game (pause, death, results, shop, messages): its animator shows it open,
/// closed or hidden from the flags "isOpen" and "isHidden". Its buttons also end a pause.
/// </summary>
public sealed class UIDialog : Behaviour
{
    private Routine? delayAfterBackStepHandle;

    public void openDialog() => GetComponent<Animator>()?.SetBool("isOpen", true);

    /// <summary>Closes the dialog; one that is not open goes to its hidden pose instead.</summary>
    public void closeDialog()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        if (!animator.GetBool("isOpen")) animator.SetBool("isHidden", true);
        animator.SetBool("isOpen", false);
    }

    public void hideDialog()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool("isHidden", true);
        animator.SetBool("isOpen", false);
    }

    public void unhideDialog() => GetComponent<Animator>()?.SetBool("isOpen", true);

    /// <summary>Ends a pause: time runs again, and the next scene to start opens its curtains.
    /// Outside a pause it does nothing.</summary>
    public void unPauseGame()
    {
        if (!GameTempSettings.gameIsPaused) return;
        GameTempSettings.gameIsPaused = false;
        gameObject.scene.Time.timeScale = 1f;
        GameTempSettings.showLoadingScreen = true;
    }

    /// <summary>Lets the back key act again <paramref name="delay"/> seconds from now.</summary>
    public void delayAfterBackStep(float delay)
    {
        StopRoutine(delayAfterBackStepHandle);
        delayAfterBackStepHandle = StartRoutine(BackStepDelay(delay));
    }

    internal static IEnumerator BackStepDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        GameTempSettings.oneStepBackDone = false;
    }
}
