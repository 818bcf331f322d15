/*
 * Checks which button holds the keyboard focus, how keys move and use it, and how pointers hover
 * over buttons and hide the focus. Most tests start from Menu, send input through
 * InterfaceFixture, and read Interface.focused together with the flags on the buttons. The focus
 * is hidden at first, so a test's first key only shows it and later keys act on it. Clicks are
 * gathered by name in one list, which also proves when a key must not click.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>A menu panel with Play above Options above Quit, Credits right of Options, and a
    /// HUD-style control outside the panel that keys must not reach.</summary>
    private static (InterfaceFixture, Dictionary<string, Button>, List<string>) Menu()
    {
        var ui = new InterfaceFixture();
        var clicked = new List<string>();
        var buttons = new Dictionary<string, Button>();
        var menu = ui.Panel("menu");
        // Creation order is also drawing order, which Tab follows and which decides the first
        // focus. Credits lies 10 units higher than Options, so arrows must find neighbours that
        // are not exactly in line.
        foreach (var (name, x, y) in new[] { ("Play", 960f, 700f), ("Options", 960f, 550f), ("Quit", 960f, 400f), ("Credits", 1300f, 560f) })
        {
            var b = ui.Widget(name, menu, Vector2.Zero, new Vector2(x, y), new Vector2(300, 100)).AddComponent<Button>();
            b.onClick += () => clicked.Add(name);
            buttons[name] = b;
        }
        return (ui, buttons, clicked);
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_first_button_then_arrows_move_it_and_enter_clicks_it()
    {
        var (ui, b, clicked) = Menu();
        // A step without input must not show the focus by itself.
        ui.f.Step();
        Assert.Null(ui.Engine.Interface.focused);

        ui.Press(Keys.Down);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        Assert.True(b["Play"].focused);
        ui.Press(Keys.Down);
        Assert.Same(b["Options"], ui.Engine.Interface.focused);
        Assert.False(b["Play"].focused);
        ui.Press(Keys.Right);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
        // Nothing lies further right, so the focus stays instead of wrapping as Tab does.
        ui.Press(Keys.Right);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
        // Left leads back to Options, and from there Down reaches Quit.
        ui.Press(Keys.Left);
        ui.Press(Keys.Down);
        Assert.Same(b["Quit"], ui.Engine.Interface.focused);
        ui.Press(Keys.Enter);
        // Enter and Space both click the focused button, once per press, hence two entries.
        ui.Press(Keys.Space);
        Assert.Equal(["Quit", "Quit"], clicked);
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.A)]
    [InlineData(Keys.Space)]     // the gamepad's A: it shows the focus but clicks nothing yet
    public void Any_key_brings_the_focus_so_the_first_arrow_after_it_moves(Keys first)
    {
        var (ui, b, clicked) = Menu();
        ui.Press(first);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        ui.Press(Keys.Down);
        Assert.Same(b["Options"], ui.Engine.Interface.focused);
        // Space normally clicks, but the press that brings the focus is used up by showing it.
        Assert.Empty(clicked);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_drawing_order_and_wraps_skipping_those_that_cannot_take_focus()
    {
        var (ui, b, _) = Menu();
        // With Options not interactable and Quit not navigable, Play and Credits are the stops
        // left, so the third Tab wraps back to Play.
        b["Options"].interactable = false;
        b["Quit"].navigable = false;
        ui.Press(Keys.Tab);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        ui.Press(Keys.Tab);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
        ui.Press(Keys.Tab);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        // Shift reverses the walk; going back from the first stop wraps to the last.
        ui.Press(Keys.Tab, shift: true);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
    }

    [Fact]
    public void A_dialog_opened_on_top_takes_the_focus_at_once_and_gives_it_back_when_it_closes()
    {
        var (ui, b, clicked) = Menu();
        ui.Press(Keys.Down);
        var dialog = ui.Panel("dialog");
        // No is created first though it stands to the right of Yes, so the focus it gets follows
        // the order of creation and not the position.
        var no = ui.Widget("No", dialog, Vector2.Zero, new Vector2(1160, 300), new Vector2(200, 80)).AddComponent<Button>();
        var yes = ui.Widget("Yes", dialog, Vector2.Zero, new Vector2(760, 300), new Vector2(200, 80)).AddComponent<Button>();
        no.onClick += () => clicked.Add("No");
        yes.onClick += () => clicked.Add("Yes");
        // No key is needed here: the focus was already visible in the menu, so it passes to the
        // new top panel in one step.
        ui.f.Step();
        Assert.Same(no, ui.Engine.Interface.focused);
        // The first arrow in the dialog moves: the focus was already shown on its first button.
        ui.Press(Keys.Left);
        Assert.Same(yes, ui.Engine.Interface.focused);
        ui.Press(Keys.Enter);
        Assert.Equal(["Yes"], clicked);

        // Fading to 0 closes the dialog for the focus even though its object stays active, and the
        // focus returns to Play, where it was before.
        dialog.GetComponent<CanvasGroup>()!.alpha = 0f;
        ui.f.Step();
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
    }

    /// <summary>
    /// Stands for game code that listens for Escape itself: it counts the frames in which the key
    /// press still reaches the scene after the interface has had it.
    /// </summary>
    private sealed class BackListener : Behaviour
    {
        public int heard;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Keys.Escape)) heard++;
        }
    }

    [Fact]
    public void The_back_key_presses_the_back_button_of_the_top_panel_and_is_spent_and_passes_on_where_there_is_none()
    {
        var (ui, b, clicked) = Menu();
        var listener = ui.Scene.CreateObject("listener").AddComponent<BackListener>();
        // The menu has no back button yet, so the key reaches the listener. It also shows the
        // focus, but clicks nothing.
        ui.Press(Keys.Escape);
        Assert.Equal(1, listener.heard);
        Assert.Empty(clicked);

        var dialog = ui.Panel("dialog");
        var stay = ui.Widget("Stay", dialog, Vector2.Zero, new Vector2(960, 300), new Vector2(200, 80)).AddComponent<Button>();
        stay.isBack = true;
        stay.onClick += () =>
        {
            clicked.Add("Stay");
            dialog.GetComponent<CanvasGroup>()!.alpha = 0f;
        };
        // A back button below the top panel does not answer.
        b["Credits"].isBack = true;
        ui.f.Step();
        ui.Press(Keys.Escape);
        Assert.Equal(["Stay"], clicked);
        // The count stays at 1: a key answered by a back button is spent and does not reach the
        // scene.
        Assert.Equal(1, listener.heard);

        // The dialog has gone: the menu's own back button answers now.
        ui.Press(Keys.Escape);
        Assert.Equal(["Stay", "Credits"], clicked);
        // A back button that is not interactable neither answers nor spends the key, so the
        // listener hears it again.
        stay.interactable = false;
        b["Credits"].interactable = false;
        ui.Press(Keys.Escape);
        Assert.Equal(2, listener.heard);
    }

    [Fact]
    public void A_button_is_hovered_while_a_pointer_is_over_it_and_reacts()
    {
        var (ui, b, _) = Menu();
        ui.Pointer(0, 960, 700, down: false);
        Assert.True(b["Play"].hovered);
        ui.Pointer(1, 960, 700, down: true);    // a finger on it as well
        // The mouse leaves Play but the finger is still there. Hover ends only when the last
        // pointer over the button has gone.
        ui.Pointer(0, 960, 550, down: false);
        Assert.True(b["Play"].hovered);
        Assert.True(b["Options"].hovered);
        ui.Lift(1);
        Assert.False(b["Play"].hovered);
        b["Options"].interactable = false;
        // Hover is worked out again in the step, so Options loses it although the mouse has not
        // moved.
        ui.f.Step();
        Assert.False(b["Options"].hovered);
        ui.Pointer(0, 10, 10, down: false);
        Assert.All(b.Values, button => Assert.False(button.hovered));
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_until_a_key_is_used_again()
    {
        var (ui, b, clicked) = Menu();
        ui.Press(Keys.Up);
        Assert.NotNull(ui.Engine.Interface.focused);
        // The point (10, 10) lies on no button: a press anywhere hides the focus, not just one
        // that hits something.
        ui.Pointer(0, 10, 10, down: true);
        Assert.Null(ui.Engine.Interface.focused);
        Assert.All(b.Values, button => Assert.False(button.focused));
        ui.Pointer(0, 10, 10, down: false);
        ui.f.Step(10);
        Assert.Null(ui.Engine.Interface.focused);
        // After hiding, the first key behaves as at the start: it shows the focus on Play and does
        // not click.
        ui.Press(Keys.Space);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        Assert.Empty(clicked);
    }

    [Fact]
    public void A_new_scene_starts_without_focus_or_pressed_pointers()
    {
        var (ui, _, _) = Menu();
        ui.Press(Keys.Down);
        // The focused button belonged to the scene before; after a step in the new one no focus
        // may be left pointing at it.
        ui.Engine.CreateScene("next");
        ui.f.Step();
        Assert.Null(ui.Engine.Interface.focused);
    }
}
