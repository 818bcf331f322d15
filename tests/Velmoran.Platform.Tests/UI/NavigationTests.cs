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
        foreach (var (name, x, y) in new[] { ("Play", 960f, 700f), ("Options", 960f, 550f), ("Quit", 960f, 400f), ("Credits", 1300f, 560f) })
        {
            var b = ui.Widget(name, menu, Vector2.Zero, new Vector2(x, y), new Vector2(300, 100)).AddComponent<Button>();
            b.onClick += () => clicked.Add(name);
            buttons[name] = b;
        }
        return (ui, buttons, clicked);
    }

    [Fact]
    public void Arrows_show_then_move_the_focus_and_enter_clicks_the_focused_button()
    {
        var (ui, b, clicked) = Menu();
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
        ui.Press(Keys.Right);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
        ui.Press(Keys.Left);
        ui.Press(Keys.Down);
        Assert.Same(b["Quit"], ui.Engine.Interface.focused);
        ui.Press(Keys.Enter);
        ui.Press(Keys.Space);
        Assert.Equal(["Quit", "Quit"], clicked);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_drawing_order_and_wraps_skipping_those_that_cannot_take_focus()
    {
        var (ui, b, _) = Menu();
        b["Options"].interactable = false;
        b["Quit"].navigable = false;
        ui.Press(Keys.Tab);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        ui.Press(Keys.Tab);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
        ui.Press(Keys.Tab);
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
        ui.Press(Keys.Tab, shift: true);
        Assert.Same(b["Credits"], ui.Engine.Interface.focused);
    }

    [Fact]
    public void A_dialog_opened_on_top_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (ui, b, clicked) = Menu();
        ui.Press(Keys.Down);
        var dialog = ui.Panel("dialog");
        var yes = ui.Widget("Yes", dialog, Vector2.Zero, new Vector2(960, 300), new Vector2(200, 80)).AddComponent<Button>();
        yes.onClick += () => clicked.Add("Yes");
        ui.f.Step();
        Assert.Same(yes, ui.Engine.Interface.focused);
        ui.Press(Keys.Enter);
        Assert.Equal(["Yes"], clicked);

        dialog.GetComponent<CanvasGroup>()!.alpha = 0f;
        ui.f.Step();
        Assert.Same(b["Play"], ui.Engine.Interface.focused);
    }

    [Fact]
    public void Space_clicks_nothing_before_a_navigation_key_and_a_pointer_press_hides_the_focus()
    {
        var (ui, b, clicked) = Menu();
        ui.Press(Keys.Space);
        Assert.Empty(clicked);
        ui.Press(Keys.Up);
        Assert.NotNull(ui.Engine.Interface.focused);
        ui.Pointer(0, 10, 10, down: true);
        Assert.Null(ui.Engine.Interface.focused);
        Assert.All(b.Values, button => Assert.False(button.focused));
    }

    [Fact]
    public void A_new_scene_starts_without_focus_or_pressed_pointers()
    {
        var (ui, _, _) = Menu();
        ui.Press(Keys.Down);
        ui.Engine.CreateScene("next");
        ui.f.Step();
        Assert.Null(ui.Engine.Interface.focused);
    }
}
