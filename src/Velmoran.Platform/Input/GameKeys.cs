using Microsoft.Xna.Framework.Input;

namespace Velmoran.Platform.Input;

/// <summary>The keys each action has before the player rebinds it (<see cref="ActionMap"/>), and
/// the arrows the menus move the focus with.</summary>
public static class GameKeys
{
    public const Keys Left = Keys.Left;
    public const Keys Right = Keys.Right;
    public const Keys Up = Keys.Up;
    public const Keys Down = Keys.Down;
    public const Keys Jump = Keys.Space;
    public const Keys Attack = Keys.LeftControl;
    public const Keys Action = Keys.LeftShift;
    /// <summary>Casts the fire skill on a keyboard or gamepad, where there is no touch button to press.</summary>
    public const Keys Skill = Keys.Q;
    /// <summary>Drinks a health potion, as the potion button does.</summary>
    public const Keys HealthPotion = Keys.D1;
    /// <summary>Drinks a mana potion, as the mana potion button does.</summary>
    public const Keys ManaPotion = Keys.D2;
    /// <summary>Pause in a level, back in the menus.</summary>
    public const Keys Back = Keys.Escape;
    /// <summary>Presses the focused button of a menu (Enter always does too).</summary>
    public const Keys Confirm = Keys.Space;
}
