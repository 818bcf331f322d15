/*
 * Checks which object receives a pointer's hooks, in what order, and when a press and release make
 * a click. Tests place pads or buttons on the canvas, move pointers by id through
 * InterfaceFixture, and compare the shared journal or count clicks. Two objects matter for a
 * pointer: the one under it, which gets Enter and Exit, and the one it was pressed on, which keeps
 * the drags until release. Further tests cover what blocks a press, how events climb to a parent,
 * and how sliders turn a position into a value.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class PointerTests
{
    // Pads are 200x100 around their centres: "left" at (200, 100), "right" at (450, 100).

    [Fact]
    public void A_finger_sliding_from_one_pad_onto_another_exits_enters_and_releases_on_both_without_a_click()
    {
        var ui = new InterfaceFixture();
        ui.Pad("left", 200, 100);
        ui.Pad("right", 450, 100);

        ui.Pointer(1, 200, 100, down: true);
        // x = 280 is still inside the left pad, which spans 100 to 300, so this is a drag without
        // an exit.
        ui.Pointer(1, 280, 100, down: true);
        ui.Pointer(1, 450, 100, down: true);
        ui.Pointer(1, 450, 100, down: false);
        ui.Lift(1);

        // After the slide the drag still goes to the left pad, where the press began. On release
        // the pad under the finger hears Up first, then the pressed one, and no click follows
        // because they differ.
        Assert.Equal(["left.Enter", "left.Down", "left.Drag", "left.Exit", "right.Enter", "left.Drag",
            "right.Up", "left.Up", "right.Exit"], ui.journal);
    }

    [Fact]
    public void The_mouse_and_a_finger_press_and_release_two_pads_independently()
    {
        var ui = new InterfaceFixture();
        ui.Pad("left", 200, 100);
        ui.Pad("right", 450, 100);
        int clicks = 0;
        // Both pointers are set before a single step, so the two presses fall in the same frame;
        // calling Pointer would step between them.
        ui.Engine.Input.SetPointer(0, ui.At(200, 100), true);
        ui.Engine.Input.SetPointer(3, ui.At(450, 100), true);
        ui.f.Step();
        Assert.Equal(["left.Enter", "left.Down", "right.Enter", "right.Down"], ui.journal);

        ui.journal.Clear();
        // Lifted while down, the finger releases on the pad it pressed, so a click comes before
        // the exit.
        ui.Lift(3);
        Assert.Equal(["right.Up", "right.Click", "right.Exit"], ui.journal);

        ui.journal.Clear();
        ui.Scene.FindIncludingInactive("left")!.AddComponent<Button>().onClick += () => clicks++;
        ui.Pointer(0, 200, 100, down: false);
        // No Exit here, unlike the lifted finger: the mouse is released but stays over the pad.
        Assert.Equal(["left.Up", "left.Click"], ui.journal);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The ok button spans x 100 to 300 and cancel 350 to 550; 700 is empty. So the rows are a
    /// press and release on ok, a slide off it, and a slide onto it.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, true)]
    [InlineData(200f, 450f, false)]
    [InlineData(700f, 200f, false)]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(float pressX, float releaseX, bool clicked)
    {
        var ui = new InterfaceFixture();
        int clicks = 0;
        ui.Widget("ok", null, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 100)).AddComponent<Button>().onClick += () => clicks++;
        ui.Widget("cancel", null, Vector2.Zero, new Vector2(450, 100), new Vector2(200, 100)).AddComponent<Button>();
        ui.Pointer(0, pressX, 100, down: true);
        ui.Pointer(0, releaseX, 100, down: true);
        ui.Pointer(0, releaseX, 100, down: false);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// Ways to cover the pad, each changing one property of the shade or its panel; the name says
    /// which.
    /// </summary>
    public enum Cover { OpaquePanel, PanelNotBlocking, FadedOutPanel, ImageNotTarget, DeadButton, InactivePanel }

    [Theory]
    [InlineData(Cover.OpaquePanel, false)]
    [InlineData(Cover.PanelNotBlocking, true)]
    [InlineData(Cover.FadedOutPanel, true)]
    [InlineData(Cover.ImageNotTarget, true)]
    [InlineData(Cover.DeadButton, false)]
    [InlineData(Cover.InactivePanel, true)]
    public void What_lies_over_a_pad_decides_whether_the_pad_is_reached(Cover cover, bool reached)
    {
        var ui = new InterfaceFixture();
        ui.Pad("pad", 200, 100);
        var panel = ui.Panel("dialog");
        var group = panel.GetComponent<CanvasGroup>()!;
        // At 4000 units square the shade covers the whole 1920x1080 canvas, and being created
        // after the pad it lies on top.
        var shade = ui.Widget("shade", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        // OpaquePanel has no case because the scene as built, a plain image on a blocking panel,
        // is that very state.
        switch (cover)
        {
            case Cover.PanelNotBlocking: group.blocksRaycasts = false; break;
            case Cover.FadedOutPanel: group.alpha = 0f; break;
            case Cover.ImageNotTarget: shade.GetComponent<Image>()!.raycastTarget = false; break;
            // A button that is not interactable still stops the press. The pad is not among the
            // shade's parents, so the press cannot climb to it.
            case Cover.DeadButton: shade.AddComponent<Button>().interactable = false; break;
            case Cover.InactivePanel: panel.SetActive(false); break;
        }
        ui.Pointer(0, 200, 100, down: true);
        Assert.Equal(reached, ui.journal.Contains("pad.Down"));
    }

    [Fact]
    public void Events_bubble_from_the_image_hit_to_the_nearest_object_that_handles_them()
    {
        var ui = new InterfaceFixture();
        var pad = ui.Pad("pad", 200, 100);
        // The icon spans x 175 to 225, so presses at 200 and 220 hit it and not the pad's own
        // image. It has no hooks of its own, which leaves them to its parent.
        var icon = ui.Widget("icon", pad, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        int clicks = 0;
        var owner = ui.Widget("owner", null, Vector2.Zero, new Vector2(600, 100), new Vector2(200, 100));
        owner.AddComponent<Button>().onClick += () => clicks++;
        ui.Widget("glyph", owner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        ui.Pointer(0, 200, 100, down: true);
        ui.Pointer(0, 220, 100, down: true);
        ui.Pointer(0, 220, 100, down: false);
        // The pointer goes straight from the pad to the glyph, so this step also brings the pad's
        // Exit, the last entry in the journal.
        ui.Pointer(0, 600, 100, down: true);
        ui.Pointer(0, 600, 100, down: false);

        Assert.True(icon.activeInHierarchy);
        Assert.Equal(["pad.Enter", "pad.Down", "pad.Drag", "pad.Up", "pad.Click", "pad.Exit"], ui.journal);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false, "pad.Down")]
    [InlineData(true, "pip")]
    public void A_slider_over_a_pad_takes_the_press_only_while_it_is_interactable(bool interactable, string receiver)
    {
        var ui = new InterfaceFixture();
        var pad = ui.Pad("pad", 200, 100);
        var pip = ui.Widget("pip", pad, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
        var slider = pip.AddComponent<Slider>();
        slider.interactable = interactable;
        ui.Pointer(0, 225, 100, down: true);
        // The slider is 100 wide around x = 200, so it starts at 150 and a press at 225 gives (225
        // - 150) / 100 = 0.75. When not interactable it keeps 0.
        Assert.Equal(interactable ? 0.75f : 0f, slider.value);
        // Being a child of the pad, a slider that declines the press lets it climb to the pad; one
        // that takes it keeps it to itself.
        Assert.Equal(receiver == "pad.Down", ui.journal.Contains("pad.Down"));
    }

    [Fact]
    public void Dragging_reports_the_movement_in_window_pixels_and_canvas_units_and_a_slider_follows_the_pointer()
    {
        var ui = new InterfaceFixture(3840, 2160);
        var pad = ui.Pad("pad", 200, 100);
        ui.Pointer(0, 200, 100, down: true);
        ui.Pointer(0, 260, 120, down: true);
        // Twice the reference size makes a canvas unit 2 window pixels, and y is flipped: a move
        // of (60, 20) units is (120, -40) pixels. The press itself adds nothing.
        Assert.Equal(new Vector2(120, -40), pad.GetComponent<PointerJournal>()!.dragged);
        Assert.Equal(new Vector2(60, 20), pad.GetComponent<PointerJournal>()!.draggedOnCanvas);

        var bar = ui.Widget("bar", null, Vector2.Zero, new Vector2(1000, 500), new Vector2(400, 40));
        var slider = bar.AddComponent<Slider>();
        slider.maxValue = 2;
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;
        ui.Pointer(1, 900, 500, down: true);
        ui.Pointer(1, 1100, 500, down: true);
        ui.Pointer(1, 1500, 500, down: true);
        // The bar spans x 800 to 1200 with a maximum of 2: 900 is a quarter, 0.5, and 1100 is
        // three quarters, 1.5. At 1500 the pointer is beyond the bar but still drags it, and the
        // value stops at 2.
        Assert.Equal([0.5f, 1.5f, 2f], changes);
    }

    [Fact]
    public void Hover_enter_and_exit_follow_the_mouse_without_a_press()
    {
        var ui = new InterfaceFixture();
        ui.Pad("left", 200, 100);
        // With the button up the mouse only hovers, so neither Down nor Drag may appear in the
        // journal.
        ui.Pointer(0, 200, 100, down: false);
        ui.Pointer(0, 800, 800, down: false);
        Assert.Equal(["left.Enter", "left.Exit"], ui.journal);
    }

    [Fact]
    public void A_pad_that_is_deactivated_while_pressed_hears_nothing_more_and_nothing_breaks()
    {
        var ui = new InterfaceFixture();
        var pad = ui.Pad("pad", 200, 100);
        ui.Pointer(0, 200, 100, down: true);
        // From here the pressed pad gets no Drag, Up, Click or Exit, though the pointer moves and
        // is released within its area.
        pad.SetActive(false);
        ui.Pointer(0, 210, 100, down: true);
        ui.Pointer(0, 210, 100, down: false);
        Assert.Equal(["pad.Enter", "pad.Down"], ui.journal);
    }
}
