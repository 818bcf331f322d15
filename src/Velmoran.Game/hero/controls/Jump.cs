/*
 * Turns pointer events on the button into the hero's touchJump flag and the button's opacity, with
 * isButtonPressed remembering the press between events.
 */
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The jump button: a press asks for one jump (the controller clears the request).</summary>
public sealed class Jump : Behaviour
{
    public bool isButtonPressed;
    public GameObject? hero;

    private Image? image;

    protected override void Start() => image = GetComponent<Image>();

    public void setButtonOpacity(float opacity) => ButtonLook.SetOpacity(image, opacity);

    protected override void OnPointerDown(PointerEvent e)
    {
        isButtonPressed = true;
        setButtonOpacity(ButtonLook.Pressed);
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchJump = true;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        isButtonPressed = false;
        // Letting go also withdraws a request the controller has not taken yet.
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchJump = false;
        setButtonOpacity(ButtonLook.Released);
    }

    /// <summary>
    /// Sliding off changes only the look; touchJump and isButtonPressed are left as they are.
    /// </summary>
    protected override void OnPointerExit(PointerEvent e) => setButtonOpacity(ButtonLook.Released);

    protected override void OnPointerEnter(PointerEvent e)
    {
        // Sliding back on during the same press restores the look without asking for a second
        // jump.
        if (isButtonPressed) setButtonOpacity(ButtonLook.Pressed);
    }
}
