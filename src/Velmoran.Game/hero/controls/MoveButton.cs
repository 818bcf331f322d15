using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>
/// An on-screen button that runs the hero one way while held. Both move buttons share the
/// pressed mark, so a finger sliding from one onto the other switches direction without lifting.
/// </summary>
public abstract class MoveButton : Behaviour
{
    public GameObject? hero;

    private Image? image;

    protected override void Start() => image = GetComponent<Image>();

    public void setButtonOpacity(float opacity) => ButtonLook.SetOpacity(image, opacity);

    public void startRunning() => SetRunning(true);

    public void stopRunning() => SetRunning(false);

    /// <summary>Sets or clears this button's touch flag on the hero.</summary>
    protected abstract void SetTouch(Movement movement, bool held);

    private void SetRunning(bool running)
    {
        if (hero?.GetComponent<Movement>() is { } movement) SetTouch(movement, running);
        GetComponent<Animator>()?.SetBool("isActive", running);
        setButtonOpacity(running ? ButtonLook.Pressed : ButtonLook.Released);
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
}
