using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// Makes an on-screen control follow the settings: its size, and for a real control in a level
/// its place from the saved layout. The fire-skill button (index 5) shows and takes touches only
/// once the skill is unlocked, on the settings screen's copy too. A control is always drawn
/// wholly inside its canvas, whatever the layout says or the window's shape.
/// </summary>
public sealed class UIControls : Behaviour
{
    public const int SkillIndex = 5;

    public float currentSize = 1f;
    public int controlIndex;
    public bool realButton;

    private RectTransform? rect;
    private CanvasGroup? group;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (controlIndex == SkillIndex) group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        float size = ControlsLayout.Size(GameTempSettings.UISize);
        if (currentSize != size)
        {
            currentSize = size;
            gameObject.localScale = new Vector3(size, size, size);
        }
        var layout = GameTempSettings.UIControlsPosition;
        if (realButton && rect != null && layout != null && controlIndex >= 0 && controlIndex < layout.Count)
            rect.anchoredPosition = ControlsLayout.OnScreen(rect, ControlsLayout.Position(layout[controlIndex]), size);
        if (group != null)
        {
            bool shown = GameTempData.skillUnlocked;
            group.alpha = shown ? 1f : 0f;
            group.blocksRaycasts = shown;
            group.interactable = shown;
        }
    }
}

/// <summary>The control layout's numbers: sizes the settings allow and places on the screen.</summary>
internal static class ControlsLayout
{
    /// <summary>The size in force: the setting, kept within what the size slider offers (a
    /// settings file can hold anything, a control of size 0 cannot be pressed).</summary>
    public static float Size(float setting) =>
        float.IsFinite(setting) ? Math.Clamp(setting, UISlider.MinSize, UISlider.MaxSize) : UISlider.DefaultSize;

    public static Vector2 Position(float[] entry) =>
        entry.Length >= 2 && float.IsFinite(entry[0]) && float.IsFinite(entry[1]) ? new Vector2(entry[0], entry[1]) : Vector2.Zero;

    /// <summary>The anchored position nearest to <paramref name="wanted"/> that keeps the control,
    /// drawn at <paramref name="size"/>, wholly inside its canvas (as of the last layout; before
    /// the first one the position is taken as it is).</summary>
    public static Vector2 OnScreen(RectTransform rect, Vector2 wanted, float size)
    {
        var canvas = rect.canvas;
        if (canvas == null) return wanted;
        var area = canvas.size;
        var anchor = rect.anchorMin * area;
        var half = rect.sizeDelta * size / 2f;
        return new Vector2(Clamp(anchor.X + wanted.X, half.X, area.X - half.X) - anchor.X,
            Clamp(anchor.Y + wanted.Y, half.Y, area.Y - half.Y) - anchor.Y);
    }

    private static float Clamp(float centre, float low, float high) => low > high ? (low + high) / 2f : Math.Clamp(centre, low, high);
}
