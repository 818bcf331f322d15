using Microsoft.Xna.Framework.Input;

namespace Velmoran.Platform.Input;

/// <summary>Keys and gamepad buttons as a player reads them on the device: the number keys
/// without their "D", "Left Ctrl" rather than "LeftControl", the shoulder buttons as LB and RB.
/// Texts that must be translated (Space, Shift...) are looked up as the phrases "key_&lt;Keys name&gt;"
/// and "pad_&lt;Buttons name&gt;" first, by <see cref="Localisation.LocalisationService"/>.</summary>
public static class KeyNames
{
    public static string Of(Keys key)
    {
        var name = key.ToString();
        if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) return name[1..];
        if (name.StartsWith("NumPad", StringComparison.Ordinal)) return "Num " + name[6..];
        if (name.StartsWith("Oem", StringComparison.Ordinal)) return name[3..];
        if (name.StartsWith("Left", StringComparison.Ordinal) && name.Length > 4) return "Left " + Short(name[4..]);
        if (name.StartsWith("Right", StringComparison.Ordinal) && name.Length > 5) return "Right " + Short(name[5..]);
        return name;
    }

    public static string Of(Buttons button) => button switch
    {
        Buttons.LeftShoulder => "LB",
        Buttons.RightShoulder => "RB",
        Buttons.LeftTrigger => "LT",
        Buttons.RightTrigger => "RT",
        Buttons.LeftStick => "L3",
        Buttons.RightStick => "R3",
        Buttons.DPadLeft => "D-pad left",
        Buttons.DPadRight => "D-pad right",
        Buttons.DPadUp => "D-pad up",
        Buttons.DPadDown => "D-pad down",
        _ => button.ToString(),
    };

    private static string Short(string rest) => rest == "Control" ? "Ctrl" : rest;
}
