using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The fire-skill button: a press with a charge left spends it and asks for a cast. Its
/// first children are the charge pips, one slider per charge. The controller has no skill key,
/// so on a keyboard or gamepad the skill key presses and releases this button, by the same rules
/// as a finger. The button, its pips and the key are there only while the skill is unlocked.</summary>
public sealed class Skill : Behaviour
{
    public GameObject? hero;
    public bool isButtonPressed;

    private Image? image;

    // Hides the button and lets touches through while the skill is locked. The button's own object
    // stays active, so this behaviour keeps following the unlock (a deactivated one would not run).
    private CanvasGroup? look;

    // The pips by child index, found once: the button's children do not change while it runs.
    private Slider?[] pips = [];

    /// <summary>After the level's loaders: the unlock a scene is built with may be the last game's,
    /// and only the save files read at start say whether this game has the skill.</summary>
    public override int StartOrder => StartOrders.GameLoader + 1;

    protected override void Start()
    {
        image = GetComponent<Image>();
        look = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        pips = new Slider?[gameObject.childCount];
        for (int i = 0; i < pips.Length; i++) pips[i] = gameObject.GetChild(i).GetComponent<Slider>();
        FollowUnlock();
    }

    public void setButtonOpacity(float opacity) => ButtonLook.SetOpacity(image, opacity);

    protected override void Update()
    {
        if (!FollowUnlock()) return;
        // A paused hero takes no input; the key's release still lets the button go.
        if (Input.GetActionDown(GameAction.Skill) && !GameTempSettings.gameIsPaused) Press();
        else if (Input.GetActionUp(GameAction.Skill)) Release();

        if (hero?.GetComponent<Movement>() is not { } movement) return;
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = pips[i];
            if (pip != null) pip.value = i < movement.skillCharges ? 1f : 0f;
        }
    }

    /// <summary>Shows the button while the skill is unlocked and hides it otherwise, letting go
    /// of a press it may have held; true while it is shown.</summary>
    private bool FollowUnlock()
    {
        bool shown = GameTempData.skillUnlocked;
        if (look != null && look.blocksRaycasts != shown)
        {
            look.alpha = shown ? 1f : 0f;
            look.blocksRaycasts = shown;
            look.interactable = shown;
        }
        if (!shown && isButtonPressed) Release();
        return shown;
    }

    protected override void OnPointerDown(PointerEvent e) => Press();

    protected override void OnPointerUp(PointerEvent e) => Release();

    protected override void OnPointerExit(PointerEvent e)
    {
        if (hero?.GetComponent<Movement>() is { } movement) movement.touchSkill = false;
        setButtonOpacity(ButtonLook.Released);
    }

    protected override void OnPointerEnter(PointerEvent e)
    {
        if (isButtonPressed) setButtonOpacity(ButtonLook.Pressed);
    }

    private void Press()
    {
        if (isButtonPressed) return;
        if (hero?.GetComponent<Movement>() is { canSkill: true, skillCharges: > 0 } movement)
        {
            movement.touchSkill = true;
            movement.changeSkillCharges(-1);
            isButtonPressed = true;
        }
        setButtonOpacity(ButtonLook.Pressed);
    }

    private void Release()
    {
        if (hero?.GetComponent<Movement>() is { } movement)
        {
            movement.touchSkill = false;
            movement.touchOnceOnly = false;
        }
        isButtonPressed = false;
        setButtonOpacity(ButtonLook.Released);
    }
}
