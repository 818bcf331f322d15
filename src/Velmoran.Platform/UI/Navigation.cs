using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Input;

namespace Velmoran.Platform.UI;

/// <summary>
/// Keyboard focus, so every menu works without a pointer. The focus lives among the buttons of
/// the topmost panel: the panel (nearest object with a panel group, else the canvas) of the
/// last-drawn button on screen that can take it (navigable, reacting, reachable by pointers);
/// a group whose focus-panel mark is cleared belongs to the panel around it.
///
/// - As soon as a key (or a gamepad button, which the host maps onto keys) is used, the focus
///   shows on the top panel's first button, and stays shown until a pointer is pressed. So a
///   dialog opened with a key opens with its first button focused, and the first arrow moves.
/// - Arrows move it to the nearest button in that direction, Tab and Shift+Tab through the
///   buttons in drawing order. A key that only brings the focus into view moves nothing.
/// - Enter or Space clicks it, and that press is spent for the rest of the frame.
/// - The back key presses the top panel's back button (<see cref="Button.isBack"/>) when it has
///   one, and is then spent too: the behaviours that listen for it do not see it.
/// - When the focused button's panel is no longer on top (a dialog opened over it, or it
///   closed), the focus moves to the new top panel's first button.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly List<Button> candidates = new();
    private Button? focus;
    private bool keysInUse;

    private void Navigate(InputState input)
    {
        if (input.anyKeyDown) keysInUse = true;
        if (!keysInUse) return;

        CollectCandidates();
        if (input.GetActionDown(GameAction.Back) && BackButton() is { } backButton)
        {
            input.Consume(GameAction.Back);
            backButton.Click();
        }
        if (candidates.Count == 0 || !candidates.Contains(focus!))
        {
            // Whatever key brought the focus into view has done its work.
            SetFocus(candidates.Count > 0 ? candidates[0] : null);
            return;
        }

        bool up = Pressed(input, Keys.Up, Buttons.DPadUp, Buttons.LeftThumbstickUp);
        bool down = Pressed(input, Keys.Down, Buttons.DPadDown, Buttons.LeftThumbstickDown);
        bool left = Pressed(input, Keys.Left, Buttons.DPadLeft, Buttons.LeftThumbstickLeft);
        bool right = Pressed(input, Keys.Right, Buttons.DPadRight, Buttons.LeftThumbstickRight);
        bool tab = input.GetKeyDown(Keys.Tab);
        if (tab)
        {
            bool shift = input.GetKey(Keys.LeftShift) || input.GetKey(Keys.RightShift);
            int at = candidates.IndexOf(focus!);
            SetFocus(candidates[(at + (shift ? candidates.Count - 1 : 1)) % candidates.Count]);
        }
        else if (up || down || left || right)
        {
            // Window pixels: y grows downwards.
            var direction = up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : new Vector2(1, 0);
            var next = Nearest(focus!, direction);
            if (next != null) SetFocus(next);
        }
        else if (input.GetActionDown(GameAction.Confirm))
        {
            input.Consume(GameAction.Confirm);
            focus!.Click();
        }
    }

    /// <summary>The arrows, the D-pad and the left stick move the focus whatever the bindings say.</summary>
    private static bool Pressed(InputState input, Keys key, Buttons pad, Buttons stick) =>
        input.GetKeyDown(key) || input.GetButtonDown(pad) || input.GetButtonDown(stick);

    /// <summary>The top panel's back button, if it has one.</summary>
    private Button? BackButton()
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].isBack) return candidates[i];
        return null;
    }

    /// <summary>A pointer was pressed: the focus hides until a key is used again.</summary>
    private void PointerTakesOver()
    {
        keysInUse = false;
        SetFocus(null);
    }

    /// <summary>The buttons of the topmost panel that can take the focus, in drawing order. The
    /// top panel is the one with a button on screen; all its buttons count, so a panel sliding
    /// in still has its own first button first.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        var screen = new UIRect(0, 0, engine.Screen.width, engine.Screen.height);
        Core.GameObject? topPanel = null;
        for (int i = items.Count - 1; i >= 0 && topPanel == null; i--)
            if (CanFocus(items[i]) && items[i].screenRect.Overlaps(screen)) topPanel = PanelOf(items[i]);
        if (topPanel == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!CanFocus(item) || PanelOf(item) != topPanel) continue;
            if (candidates.Count > 0 && candidates[^1] == item.button) continue;
            candidates.Add(item.button!);
        }
    }

    private static bool CanFocus(in InterfaceItem item) =>
        item.button is { navigable: true, reacts: true } && item.reachable;

    private static Core.GameObject PanelOf(in InterfaceItem item)
    {
        for (var o = item.gameObject; o != null; o = o.parent)
            if (o.GetComponent<CanvasGroup>() is { focusPanel: true }) return o;
        return item.canvas.gameObject;
    }

    /// <summary>The candidate whose centre lies most nearly straight ahead in the direction.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = CentreOf(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (b == from) continue;
            var d = CentreOf(b) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 0.5f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(Button b) => b.GetComponent<RectTransform>()?.screenRect.center ?? Vector2.Zero;

    private void SetFocus(Button? next)
    {
        if (next == focus) return;
        if (focus != null) focus.focused = false;
        focus = next;
        if (focus != null) focus.focused = true;
        // A focus moved into a row scrolled away brings it into view.
        for (var o = focus?.gameObject; o?.parent != null; o = o.parent)
            if (o.parent.GetComponent<ScrollView>() is { } scroll && scroll.rows.Contains(o)) scroll.reveal = focus!.gameObject;
    }
}
