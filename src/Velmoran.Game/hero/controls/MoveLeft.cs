using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The on-screen button that runs the hero left. A finger sliding from the other
/// move button onto this one switches direction without lifting.</summary>
public sealed class MoveLeft : Behaviour
{
    public GameObject? hero;

    private Image? image;

    protected override void Start() => image = GetComponent<Image>();

    public void setButtonOpacity(float opacity) => ButtonLook.SetOpacity(image, opacity);

    public void startRunning()
    {
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchMoveLeft = true;
        GetComponent<Animator>()?.SetBool("isActive", true);
        setButtonOpacity(ButtonLook.Pressed);
    }

    public void stopRunning()
    {
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchMoveLeft = false;
        GetComponent<Animator>()?.SetBool("isActive", false);
        setButtonOpacity(ButtonLook.Released);
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        GameTempSettings.moveTouchPressed = true;
        startRunning();
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        GameTempSettings.moveTouchPressed = false;
        stopRunning();
    }

    // Leaving keeps the shared pressed mark, so entering the other move button takes over.
    protected override void OnPointerExit(PointerEvent e) => stopRunning();

    protected override void OnPointerEnter(PointerEvent e)
    {
        if (GameTempSettings.moveTouchPressed) startRunning();
    }

    // The pressed mark outlives scenes; a button that is gone is no longer held, so a press carried
    // through a scene change cannot leave the next level's buttons running the hero on a hover.
    protected override void OnDestroy() => GameTempSettings.moveTouchPressed = false;
}
