/*
 * Checks how keys and buttons are bound to game actions and how the input state answers through
 * those bindings. The tests rebind through the map that belongs to the InputState, feed it raw
 * keys or buttons, then ask about actions. Competing actions may not share a key, so binding a
 * taken one swaps the two, while actions that don't compete may share. Each frame must open with
 * BeginFrame before keys are set, since a press counts as new only against the frame before.
 */
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Input;

namespace Velmoran.Platform.Tests.Input;

public sealed class ActionMapTests
{
    private readonly InputState input = new();
    private ActionMap Map => input.Bindings;

    /// <summary>
    /// Sets all 256 key codes, so any key not listed is released. Calling it with no keys gives a
    /// frame with everything up.
    /// </summary>
    private void Frame(params Keys[] held)
    {
        input.BeginFrame();
        for (int k = 0; k < 256; k++) input.SetKey((Keys)k, held.Contains((Keys)k));
    }

    [Fact]
    public void A_key_already_bound_to_a_competing_action_swaps_with_it_and_the_keys_follow()
    {
        // The return value names the action that had to give up its key, which receives the jump's
        // former key in exchange.
        Assert.Equal(GameAction.Attack, Map.BindKey(GameAction.Jump, Keys.LeftControl));
        Assert.Equal(Keys.LeftControl, Map.KeyOf(GameAction.Jump));
        Assert.Equal(Keys.Space, Map.KeyOf(GameAction.Attack));
        Frame(Keys.LeftControl);
        Assert.True(input.GetActionDown(GameAction.Jump));
        Assert.False(input.GetAction(GameAction.Attack));
        Frame(Keys.Space);
        Assert.True(input.GetActionDown(GameAction.Attack));
        Assert.False(input.GetAction(GameAction.Jump));
        // Space also confirms in menus: the menu's confirm never meets the level's actions.
        Assert.True(input.GetAction(GameAction.Confirm));
    }

    [Fact]
    public void A_button_swaps_the_same_way_and_the_menu_confirm_keeps_sharing_with_jump()
    {
        Assert.Equal(GameAction.Attack, Map.BindButton(GameAction.Jump, Buttons.X));
        Assert.Equal(Buttons.A, Map.ButtonOf(GameAction.Attack));
        Assert.Equal(Buttons.A, Map.ButtonOf(GameAction.Confirm));
        // Null means that no swap took place: the jump holds X by now, but confirm doesn't compete
        // with it, so both keep the button.
        Assert.Null(Map.BindButton(GameAction.Confirm, Buttons.X));
        Assert.Equal(Buttons.X, Map.ButtonOf(GameAction.Jump));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Tab)]
    [InlineData(Keys.F11)]
    [InlineData(Keys.None)]
    public void Reserved_keys_bind_nothing(Keys key)
    {
        // The call is refused without an exception, and the jump keeps the key it had.
        Map.BindKey(GameAction.Jump, key);
        Assert.Equal(Keys.Space, Map.KeyOf(GameAction.Jump));
    }

    [Fact]
    public void Escape_always_reaches_back_and_is_never_swapped_onto_another_action()
    {
        // Back taking the jump's key would hand Escape to the jump: refused.
        Assert.Null(Map.BindKey(GameAction.Back, Keys.Space));
        Assert.Equal(Keys.Escape, Map.KeyOf(GameAction.Back));
        Assert.Equal(Keys.Space, Map.KeyOf(GameAction.Jump));
        // P is added for Back and Escape goes on working beside it, as the two presses below show.
        Map.BindKey(GameAction.Back, Keys.P);
        Frame(Keys.Escape);
        Assert.True(input.GetActionDown(GameAction.Back));
        // An empty frame releases Escape; without it Back would still be held and P would not
        // count as a new press.
        Frame();
        Frame(Keys.P);
        Assert.True(input.GetActionDown(GameAction.Back));
    }

    [Fact]
    public void Every_action_keeps_a_key_and_a_button_through_any_run_of_rebinding()
    {
        // A fixed seed repeats the same run each time, so a failure can be reproduced.
        var random = new Random(3);
        // The pool is small and mixes default keys with the reserved Escape, so clashes, swaps and
        // refusals come up often in 400 rounds.
        var keys = new[] { Keys.A, Keys.S, Keys.Space, Keys.LeftControl, Keys.Q, Keys.D1, Keys.Escape, Keys.Left, Keys.Right };
        var buttons = new[] { Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Start, Buttons.Back, Buttons.DPadLeft };
        for (int i = 0; i < 400; i++)
        {
            var action = ActionMap.Actions[random.Next(ActionMap.Actions.Length)];
            Map.BindKey(action, keys[random.Next(keys.Length)]);
            Map.BindButton(action, buttons[random.Next(buttons.Length)]);
            foreach (var a in ActionMap.Actions)
            {
                Assert.NotEqual(Keys.None, Map.KeyOf(a));
                Assert.NotEqual((Buttons)0, Map.ButtonOf(a));
                foreach (var b in ActionMap.Actions)
                    if (ActionMap.Compete(a, b))
                    {
                        Assert.NotEqual(Map.KeyOf(a), Map.KeyOf(b));
                        Assert.NotEqual(Map.ButtonOf(a), Map.ButtonOf(b));
                    }
            }
        }
        Map.ResetAll();
        foreach (var a in ActionMap.Actions)
        {
            Assert.Equal(ActionMap.DefaultKey(a), Map.KeyOf(a));
            Assert.Equal(ActionMap.DefaultButton(a), Map.ButtonOf(a));
        }
    }

    [Fact]
    public void Consuming_an_action_spends_its_key_and_its_button_for_the_frame()
    {
        input.BeginFrame();
        input.SetKey(Keys.Space, true);
        input.SetButtons(Buttons.A);
        Assert.True(input.GetActionDown(GameAction.Jump));
        // Confirm and jump share Space and A, so consuming one spends the press for both. Only the
        // fresh press is spent: the jump still reads as held.
        input.Consume(GameAction.Confirm);
        Assert.False(input.GetActionDown(GameAction.Jump));
        Assert.True(input.GetAction(GameAction.Jump));
    }
}
