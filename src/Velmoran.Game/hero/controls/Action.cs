/*
 * Turns pointer events into Movement.touchTouch, which Movement reads in its Update; release, or
 * leaving while pressed, clears it and re-arms the action.
 */
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The action button: uses the item the hero stands at, once per press.</summary>
public sealed class Action : Behaviour
{
    public GameObject? hero;
    public bool isButtonPressed;

    protected override void OnPointerDown(PointerEvent e)
    {
        if (isButtonPressed) return;
        isButtonPressed = true;
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchTouch = true;
    }

    protected override void OnPointerUp(PointerEvent e) => Release();

    protected override void OnPointerExit(PointerEvent e)
    {
        // A pointer that merely passes over without pressing must not clear the hero's flags.
        if (isButtonPressed) Release();
    }

    private void Release()
    {
        if (hero?.GetComponent<Movement>() is { } movement)
        {
            movement.touchTouch = false;
            movement.resetTouchOnce();
        }
        // Reset even without a hero, or OnPointerDown would ignore later presses.
        isButtonPressed = false;
    }
}
