using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 600×400 panel centred on the canvas (y 340 to 740) with a title band of 100 at
    /// its top and a foot of 100 with a fixed Done button, so its band is y 440 to 640: five rows
    /// of 100, each with a button, placed from the band's top down. Rows 1 and 2 fit at first.</summary>
    private static (InterfaceFixture Ui, ScrollView Scroll, Button[] Rows, Button Done, List<string> Clicked) Panel()
    {
        var ui = new InterfaceFixture();
        var clicked = new List<string>();
        var panel = ui.Widget("panel", ui.Panel("screen"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var scroll = panel.AddComponent<ScrollView>();
        scroll.top = scroll.bottom = 100;
        var rows = new Button[5];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = ui.Widget("row" + (i + 1), panel, new Vector2(0.5f, 1f), new Vector2(0, -150 - 100 * i), new Vector2(600, 100), image: false);
            scroll.rows.Add(row);
            string name = row.name;
            rows[i] = ui.Widget("button", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80)).AddComponent<Button>();
            rows[i].onClick += () => clicked.Add(name);
        }
        var done = ui.Widget("done", panel, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(300, 80)).AddComponent<Button>();
        done.onClick += () => clicked.Add("done");
        ui.f.Step();
        return (ui, scroll, rows, done, clicked);
    }

    /// <summary>Which rows' buttons the frame draws (not scrolled away), by row number.</summary>
    private static List<int> Shown(InterfaceFixture ui, Button[] rows)
    {
        ui.Engine.Interface.Layout();
        var items = ui.Engine.Interface.Items;
        var shown = new List<int>();
        for (int i = 0; i < items.Count; i++)
            if (items[i].image != null && !items[i].scrolledAway && Array.IndexOf(rows, items[i].button) is var at and >= 0) shown.Add(at + 1);
        return shown;
    }

    private static void Click(InterfaceFixture ui, float x, float y)
    {
        ui.Pointer(0, x, y, true);
        ui.Pointer(0, x, y, false);
    }

    [Fact]
    public void Only_the_rows_wholly_in_the_band_are_drawn_and_pressed_and_the_rest_is_the_range()
    {
        var (ui, scroll, rows, _, clicked) = Panel();
        Assert.Equal([1, 2], Shown(ui, rows));
        Assert.Equal(300f, scroll.range, 0.01f);

        // Row 3 would sit on the foot's Done and row 4 below the panel: neither is pressed there.
        Click(ui, 960, 290);
        Click(ui, 960, 490);
        Click(ui, 960, 390);
        Assert.Equal(["row2", "done"], clicked);

        scroll.ScrollBy(200);
        Assert.Equal([3, 4], Shown(ui, rows));
        Click(ui, 960, 590);
        Assert.Equal("row3", clicked[^1]);
        scroll.ScrollBy(1000);
        Assert.Equal(300f, scroll.offset, 0.01f);
        Assert.Equal([4, 5], Shown(ui, rows));
    }

    [Fact]
    public void The_keyboard_focus_walks_into_rows_scrolled_away_and_brings_each_into_view()
    {
        var (ui, scroll, rows, done, clicked) = Panel();
        ui.Press(Keys.Down);
        Assert.Same(rows[0], ui.Engine.Interface.focused);
        for (int i = 1; i < rows.Length; i++)
        {
            ui.Press(Keys.Down);
            Assert.Same(rows[i], ui.Engine.Interface.focused);
            Assert.Contains(i + 1, Shown(ui, rows));
        }
        Assert.Equal(scroll.range, scroll.offset, 0.01f);
        ui.Press(Keys.Enter);
        Assert.Equal(["row5"], clicked);
        ui.Press(Keys.Down);
        Assert.Same(done, ui.Engine.Interface.focused);

        ui.Press(Keys.Tab);
        Assert.Same(rows[0], ui.Engine.Interface.focused);
        Assert.Equal(0f, scroll.offset, 0.01f);
        Assert.Equal([1, 2], Shown(ui, rows));
    }

    [Fact]
    public void The_wheel_over_the_panel_scrolls_it_a_notch_at_a_time_and_nowhere_else()
    {
        var (ui, scroll, rows, _, _) = Panel();
        ui.Pointer(0, 960, 590, false);
        ui.Engine.Input.scrollWheel = -1f;
        ui.f.Step();
        Assert.Equal(ScrollView.WheelStep, scroll.offset, 0.01f);
        ui.f.Step();
        Assert.Equal(ScrollView.WheelStep, scroll.offset, 0.01f);
        ui.Engine.Input.scrollWheel = 1f;
        ui.f.Step();
        Assert.Equal(0f, scroll.offset, 0.01f);

        // Beside the panel the wheel turns nothing.
        ui.Pointer(0, 100, 590, false);
        ui.Engine.Input.scrollWheel = -1f;
        ui.f.Step();
        Assert.Equal(0f, scroll.offset, 0.01f);
        Assert.Equal([1, 2], Shown(ui, rows));
    }

    [Fact]
    public void A_drag_started_on_a_row_scrolls_the_rows_and_does_not_press_it()
    {
        var (ui, scroll, rows, _, clicked) = Panel();
        // Row 2 goes up under the finger and is let go over.
        ui.Pointer(1, 960, 490, true);
        ui.Pointer(1, 960, 540, true);
        ui.Pointer(1, 960, 590, true);
        ui.Pointer(1, 960, 590, false);
        Assert.Equal(100f, scroll.offset, 0.5f);
        Assert.Empty(clicked);
        Assert.Equal([2, 3], Shown(ui, rows));

        // A press that stays put still clicks.
        Click(ui, 960, 490);
        Assert.Equal(["row3"], clicked);
    }

    [Fact]
    public void A_row_taller_than_the_band_shows_the_parts_that_lie_in_it_each_button_with_its_caption()
    {
        var ui = new InterfaceFixture();
        var panel = ui.Widget("panel", ui.Panel("screen"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var scroll = panel.AddComponent<ScrollView>();
        scroll.top = scroll.bottom = 100;
        // Band y 440 to 640; the row runs from 640 down to 340, its three buttons 100 apart.
        var row = ui.Widget("row", panel, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(600, 300), image: false);
        scroll.rows.Add(row);
        var buttons = new Button[3];
        var captions = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var go = ui.Widget("part" + i, row, new Vector2(0.5f, 1f), new Vector2(0, -50 - 100 * i), new Vector2(300, 80));
            buttons[i] = go.AddComponent<Button>();
            // A caption a little taller than its frame would lie in the band by itself.
            captions[i] = ui.Widget("caption", go, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 40), image: false).AddComponent<Text>();
            captions[i].text = "part " + i;
        }
        ui.f.Step();
        bool Away(object part)
        {
            ui.Engine.Interface.Layout();
            var items = ui.Engine.Interface.Items;
            for (int i = 0; i < items.Count; i++)
                if ((object?)items[i].text == part || items[i].image != null && (object?)items[i].button == part) return items[i].scrolledAway;
            throw new InvalidOperationException("not laid out");
        }
        Assert.Equal([false, false, true], buttons.Select(b => Away(b)).ToArray());
        Assert.Equal([false, false, true], captions.Select(c => Away(c)).ToArray());

        scroll.ScrollBy(15);
        // The first frame is cut at the band's top: its caption, inside, goes with it.
        Assert.Equal([true, false, true], buttons.Select(b => Away(b)).ToArray());
        Assert.Equal([true, false, true], captions.Select(c => Away(c)).ToArray());

        // The focus on the last part brings that part into view, not the whole row the band cannot hold.
        ui.Press(Keys.Down);
        ui.Press(Keys.Down);
        ui.Press(Keys.Down);
        Assert.Same(buttons[2], ui.Engine.Interface.focused);
        Assert.False(Away(buttons[2]));
        Assert.Equal(90f, scroll.offset, 0.5f);
    }
}
