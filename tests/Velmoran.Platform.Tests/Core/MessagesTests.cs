/*
 * Checks calls and reads by member name on an object's behaviours. SendMessage goes to the
 * behaviours that have the method and tells whether one took it, while TryCall and TryRead bring a
 * value back through an out parameter. Bar and Other share redraw but differ in the rest, which
 * shows who was reached.
 */
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

public sealed class MessagesTests
{
    private sealed class Bar : Behaviour
    {
        public readonly List<string> heard = new();
        public bool isOpen = true;
        public int Count => heard.Count;
        public void redraw() => heard.Add("redraw");
        /// <summary>
        /// Formatted with the invariant culture, so 1.5 is logged as "timer 1.5" on a machine that
        /// writes decimals with a comma too.
        /// </summary>
        public void startTimer(float seconds) => heard.Add(FormattableString.Invariant($"timer {seconds}"));
        public bool activateItem(bool onlyAsk) => !onlyAsk;
    }

    private sealed class Other : Behaviour
    {
        public int redraws;
        public void redraw() => redraws++;
    }

    [Fact]
    public void A_message_reaches_every_behaviour_that_answers_it_and_nothing_else()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("HUD");
        var bar = go.AddComponent<Bar>();
        var other = go.AddComponent<Other>();

        Assert.True(go.SendMessage("redraw"));
        Assert.True(go.SendMessage("startTimer", 1.5f));
        Assert.False(go.SendMessage("startTimer", "soon"));
        Assert.False(go.SendMessage("missing"));
        // SendMessage can be called on a null object and answers false instead of throwing.
        Assert.False(((GameObject?)null).SendMessage("redraw"));

        Assert.Equal(["redraw", "timer 1.5"], bar.heard);
        Assert.Equal(1, other.redraws);
    }

    [Fact]
    public void Answers_and_values_come_from_the_first_behaviour_that_has_them()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Chest");
        // Added first but without activateItem, isOpen or Count, so the lookups below have to pass
        // over it to reach Bar.
        go.AddComponent<Other>();
        var bar = go.AddComponent<Bar>();
        bar.redraw();

        // The return value says that the call was answered, and used holds the answer itself:
        // onlyAsk is false, so activateItem gives true.
        Assert.True(go.TryCall("activateItem", out bool used, false));
        Assert.True(used);
        Assert.True(go.TryRead("isOpen", out bool open) && open);
        Assert.True(go.TryRead("Count", out int count) && count == 1);
        // The member exists but is a bool, and it is not converted to the int asked for.
        Assert.False(go.TryRead("isOpen", out int _));
        Assert.False(go.TryRead("nothing", out bool _));

        f.Scene.DestroyImmediate(go);
        Assert.False(go.TryCall("activateItem", out bool _, false));
    }

    [Fact]
    public void A_number_of_another_type_is_converted_and_arguments_that_cannot_fit_are_warned_about_once()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("HUD");
        var bar = go.AddComponent<Bar>();

        Assert.True(go.SendMessage("startTimer", 2));
        Assert.False(go.SendMessage("startTimer", "soon"));
        // Another text but the same argument type as the call before, so it adds no second
        // warning; the list below has one line for startTimer.
        Assert.False(go.SendMessage("startTimer", "later"));
        Assert.False(go.SendMessage("redraw", 1, 2));

        Assert.Equal(["timer 2"], bar.heard);
        var warnings = f.Engine.Log.Lines.Where(l => l.Level == Velmoran.Platform.Diagnostics.LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(["Bar.startTimer cannot take (String): the message to HUD is dropped",
                      "Bar.redraw cannot take (Int32, Int32): the message to HUD is dropped"], warnings);
    }
}
