using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A draggable copy of an on-screen control on the controls editor. A drag moves it with the
/// pointer, in interface units, and never past the edge of the screen; the new place becomes
/// the layout only when saved. Cancel puts it back at the saved place, reset at the default one
/// (saved at once). A real control given as <see cref="button"/> follows the copy.
/// </summary>
public sealed class ChangeUIPosition : Behaviour
{
    /// <summary>How far one press of a nudge button moves the copy, in interface units.</summary>
    public const float NudgeStep = 10f;

    public GameObject? button;
    public int controlIndex;
    public float[] anchoredPosition = new float[3];

    private RectTransform? rectTransform;
    private Routine? placeHandle;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        StopRoutine(placeHandle);
        placeHandle = StartRoutine(placeDelay());
    }

    /// <summary>Takes the saved place once every start step of the scene has run; unscaled, so
    /// the editor also starts inside a paused level.</summary>
    private IEnumerator placeDelay()
    {
        yield return new WaitForSecondsRealtime(0.05f);
        var controls = GetComponent<UIControls>();
        if (controls != null) controlIndex = controls.controlIndex;
        var entry = Entry(GameTempSettings.UIControlsPosition);
        if (entry != null) Place(ControlsLayout.Position(entry));
    }

    protected override void OnDrag(PointerEvent e) => moveBy(e.canvasDelta);

    /// <summary>Moves the copy by <paramref name="delta"/> interface units (a drag, or a nudge
    /// button on the keyboard or gamepad); an unsaved change.</summary>
    public void moveBy(Vector2 delta)
    {
        if (rectTransform == null) return;
        Place(rectTransform.anchoredPosition + delta);
        GameTempSettings.changesExist = true;
    }

    public void savePosition()
    {
        var layout = GameTempSettings.UIControlsPosition;
        if (rectTransform == null || layout == null || Entry(layout) == null) return;
        Place(rectTransform.anchoredPosition);
        SetButton(rectTransform.anchoredPosition);
        layout[controlIndex] = [anchoredPosition[0], anchoredPosition[1], 0f];
        GameTempSettings.changesExist = false;
    }

    public void resetPosition()
    {
        var reset = Entry(GameTempSettings.UIControlsPositionReset);
        var layout = GameTempSettings.UIControlsPosition;
        if (reset == null || rectTransform == null) return;
        Place(ControlsLayout.Position(reset));
        if (layout != null && Entry(layout) != null) layout[controlIndex] = reset;
        SetButton(rectTransform.anchoredPosition);
    }

    public void cancelPosition()
    {
        var entry = Entry(GameTempSettings.UIControlsPosition);
        if (entry == null || rectTransform == null) return;
        Place(ControlsLayout.Position(entry));
        SetButton(rectTransform.anchoredPosition);
        GameTempSettings.changesExist = false;
    }

    /// <summary>Puts the copy at the place nearest <paramref name="wanted"/> that keeps it on
    /// screen, and records it.</summary>
    private void Place(Vector2 wanted)
    {
        if (rectTransform == null) return;
        var size = GetComponent<UIControls>()?.currentSize ?? 1f;
        var at = ControlsLayout.OnScreen(rectTransform, wanted, size);
        rectTransform.anchoredPosition = at;
        anchoredPosition[0] = at.X;
        anchoredPosition[1] = at.Y;
        anchoredPosition[2] = 0f;
    }

    private void SetButton(Vector2 at)
    {
        var rect = button?.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = at;
    }

    private float[]? Entry(List<float[]>? layout) =>
        layout != null && controlIndex >= 0 && controlIndex < layout.Count ? layout[controlIndex] : null;
}
