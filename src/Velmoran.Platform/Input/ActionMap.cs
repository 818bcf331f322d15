using Microsoft.Xna.Framework.Input;

namespace Velmoran.Platform.Input;

/// <summary>What the player can do with a key or a button; the bindings file names them this way.</summary>
public enum GameAction
{
    MoveLeft, MoveRight, Jump, Attack, Skill, Action, HealthPotion, ManaPotion, Back, Confirm,
}

/// <summary>The device the player used last, which hints name the keys of.</summary>
public enum InputDevice { Keyboard, GamePad }

/// <summary>
/// One keyboard key and one gamepad button per action. The host fills it from the player's
/// bindings; the game asks the input for actions, never for the keys behind them. Escape and the
/// gamepad's Back button always mean Back, Enter always confirms and the left stick always runs,
/// so no binding can lock the player out of the pause menu.
/// </summary>
public sealed class ActionMap
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private readonly Keys[] keys = new Keys[Actions.Length];
    private readonly Buttons[] buttons = new Buttons[Actions.Length];

    public ActionMap() => ResetAll();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? changed;

    public static Keys DefaultKey(GameAction action) => action switch
    {
        GameAction.MoveLeft => GameKeys.Left,
        GameAction.MoveRight => GameKeys.Right,
        GameAction.Jump => GameKeys.Jump,
        GameAction.Attack => GameKeys.Attack,
        GameAction.Skill => GameKeys.Skill,
        GameAction.Action => GameKeys.Action,
        GameAction.HealthPotion => GameKeys.HealthPotion,
        GameAction.ManaPotion => GameKeys.ManaPotion,
        GameAction.Back => GameKeys.Back,
        _ => GameKeys.Confirm,
    };

    public static Buttons DefaultButton(GameAction action) => action switch
    {
        GameAction.MoveLeft => Buttons.DPadLeft,
        GameAction.MoveRight => Buttons.DPadRight,
        GameAction.Jump => Buttons.A,
        GameAction.Attack => Buttons.X,
        GameAction.Skill => Buttons.Y,
        GameAction.Action => Buttons.B,
        GameAction.HealthPotion => Buttons.LeftShoulder,
        GameAction.ManaPotion => Buttons.RightShoulder,
        GameAction.Back => Buttons.Start,
        _ => Buttons.A,
    };

    /// <summary>Keys that keep their fixed meaning and cannot be bound: Escape (back), Enter
    /// (confirm), Tab (menu focus) and F11 (fullscreen).</summary>
    public static bool IsReservedKey(Keys key) => key is Keys.Escape or Keys.Enter or Keys.Tab or Keys.F11 or Keys.None;

    /// <summary>Buttons that keep their fixed meaning: the Back button and the left stick.</summary>
    public static bool IsReservedButton(Buttons button) => button is Buttons.Back or Buttons.LeftThumbstickLeft
        or Buttons.LeftThumbstickRight or Buttons.LeftThumbstickUp or Buttons.LeftThumbstickDown or 0;

    /// <summary>Whether two actions are live at the same time and so cannot share a key: the menu's
    /// confirm only meets Back, the level's actions all meet one another.</summary>
    public static bool Compete(GameAction a, GameAction b) =>
        a != b && (a == GameAction.Back || b == GameAction.Back || (a != GameAction.Confirm && b != GameAction.Confirm));

    public Keys KeyOf(GameAction action) => keys[(int)action];

    public Buttons ButtonOf(GameAction action) => buttons[(int)action];

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; an action it competes
    /// with that held the key takes the action's old key instead. Returns that action, if any.
    /// A reserved key binds nothing.</summary>
    public GameAction? BindKey(GameAction action, Keys key)
    {
        if (IsReservedKey(key)) return null;
        var old = keys[(int)action];
        var holder = Holder(keys, action, key);
        // Escape stays with Back: a swap never hands a reserved key to another action.
        if (holder != null && (IsReservedKey(old) || !CanSwap(keys, action, key, old))) return null;
        Swap(keys, action, key, old);
        keys[(int)action] = key;
        changed?.Invoke();
        return holder;
    }

    /// <summary>The gamepad's side of <see cref="BindKey"/>.</summary>
    public GameAction? BindButton(GameAction action, Buttons button)
    {
        if (IsReservedButton(button)) return null;
        var old = buttons[(int)action];
        var holder = Holder(buttons, action, button);
        if (holder != null && !CanSwap(buttons, action, button, old)) return null;
        Swap(buttons, action, button, old);
        buttons[(int)action] = button;
        changed?.Invoke();
        return holder;
    }

    /// <summary>The first action competing with <paramref name="action"/> that holds <paramref name="value"/>
    /// (Back can meet two: the level's jump and the menu's confirm).</summary>
    private static GameAction? Holder<T>(T[] bound, GameAction action, T value) where T : struct, Enum
    {
        foreach (var other in Actions)
            if (Compete(action, other) && EqualityComparer<T>.Default.Equals(bound[(int)other], value)) return other;
        return null;
    }

    /// <summary>Whether every holder of <paramref name="value"/> can take <paramref name="old"/>
    /// without meeting an action it competes with there (the menu's confirm shares the jump's
    /// button, so Back cannot swap into both).</summary>
    private static bool CanSwap<T>(T[] bound, GameAction action, T value, T old) where T : struct, Enum
    {
        var equal = EqualityComparer<T>.Default;
        foreach (var holder in Actions)
        {
            if (!Compete(action, holder) || !equal.Equals(bound[(int)holder], value)) continue;
            foreach (var third in Actions)
                if (third != action && Compete(holder, third) && equal.Equals(bound[(int)third], old)) return false;
        }
        return true;
    }

    private static void Swap<T>(T[] bound, GameAction action, T value, T old) where T : struct, Enum
    {
        foreach (var other in Actions)
            if (Compete(action, other) && EqualityComparer<T>.Default.Equals(bound[(int)other], value)) bound[(int)other] = old;
    }

    /// <summary>Takes every binding of <paramref name="other"/>.</summary>
    public void CopyFrom(ActionMap other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
        changed?.Invoke();
    }

    public void ResetAll()
    {
        foreach (var action in Actions)
        {
            keys[(int)action] = DefaultKey(action);
            buttons[(int)action] = DefaultButton(action);
        }
        changed?.Invoke();
    }

    public bool SameAs(ActionMap other) => keys.AsSpan().SequenceEqual(other.keys) && buttons.AsSpan().SequenceEqual(other.buttons);
}
