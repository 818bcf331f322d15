/*
 * Turns a press into Movement.touchAttack, which Movement clears when it begins a swing, and dims
 * the button while it is held.
 */
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The attack button: one press asks for one swing; held, the hero swings again each time
/// the recovery allows it.</summary>
public sealed class Attack : Behaviour
{
    /// <summary>
    /// Presses left: 1 when free, 0 from press to release. It is 0 until Start runs, so earlier
    /// presses are ignored.
    /// </summary>
    public int attackNumbers;
    public bool isButtonPressed;
    public GameObject? hero;

    private Image? image;

    protected override void Start()
    {
        attackNumbers = 1;
        image = GetComponent<Image>();
    }

    public void setButtonOpacity(float opacity) => ButtonLook.SetOpacity(image, opacity);

    protected override void OnPointerDown(PointerEvent e)
    {
        if (attackNumbers <= 0) return;
        isButtonPressed = true;
        attackNumbers = 0;
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchAttack = true;
        setButtonOpacity(ButtonLook.Pressed);
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        isButtonPressed = false;
        attackNumbers = 1;
        // Withdraws a request still waiting: a press made while canAttack is false stays pending
        // only until release.
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchAttack = false;
        setButtonOpacity(ButtonLook.Released);
    }

    /// <summary>
    /// Only the look changes; isButtonPressed stays set so that re-entering can restore the pressed
    /// look.
    /// </summary>
    protected override void OnPointerExit(PointerEvent e) => setButtonOpacity(ButtonLook.Released);

    protected override void OnPointerEnter(PointerEvent e)
    {
        if (isButtonPressed) setButtonOpacity(ButtonLook.Pressed);
    }
}
