using System.Globalization;

namespace Velmoran.Game.Progress;

// Reading and writing the settings file.
public static partial class GameTempSettings
{
    /// <summary>Writes the settings. The reset table is never taken from memory: the file always
    /// carries the default one.</summary>
    public static void saveSettings()
    {
        gameSettings = new GameSettings
        {
            UISize = UISize,
            UIMusicLoudness = musicLoudnessBeforeAdvert ?? UIMusicLoudness,
            UIEffectsLoudness = UIEffectsLoudness,
            UILanguage = UILanguage,
        };
        if (UIControlsPosition != null) gameSettings.UIControlsPosition = UIControlsPosition;
        FetchData.SaveSettings(gameSettings);
    }

    /// <summary>Reads the settings. Each value is brought into its range (one that is not a number
    /// becomes the default); a control table with fewer entries than there are controls (an older
    /// or damaged file) is completed with the default positions.</summary>
    public static void loadSettings()
    {
        gameSettings = FetchData.LoadSettings();
        if (gameSettings == null) return;
        var outside = new List<string>();
        UISize = inRange("UISize", gameSettings.UISize, UISizeMin, UISizeMax, 1.0f, outside);
        UIMusicLoudness = inRange("UIMusicLoudness", gameSettings.UIMusicLoudness, 0f, 1f, 0.5f, outside);
        UIEffectsLoudness = inRange("UIEffectsLoudness", gameSettings.UIEffectsLoudness, 0f, 1f, 0.5f, outside);
        if (outside.Count > 0)
            reportOnce("settings save file holds values outside their ranges: " + string.Join(", ", outside));
        if (gameSettings.UIControlsPosition != null) UIControlsPosition = completed(gameSettings.UIControlsPosition);
        if (gameSettings.UIControlsPositionReset != null) UIControlsPositionReset = completed(gameSettings.UIControlsPositionReset);
        UILanguage = gameSettings.UILanguage;
    }

    private static float inRange(string name, float value, float lowest, float highest, float otherwise, List<string> outside)
    {
        var used = float.IsNaN(value) ? otherwise : Math.Clamp(value, lowest, highest);
        if (used != value)
            outside.Add(name + " " + value.ToString(CultureInfo.InvariantCulture) + " is used as " + used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    // Every scene start reads the settings again: a file that stays the same is reported once.
    private static string? reportedSettings;

    private static void reportOnce(string warning)
    {
        if (warning == reportedSettings) return;
        reportedSettings = warning;
        FetchData.storage?.Log.Warning(warning);
    }

    private static List<float[]> completed(List<float[]> positions)
    {
        var defaults = defaultControlsPosition();
        if (positions.Count < defaults.Count)
        {
            FetchData.storage?.Log.Warning("settings save file holds " + positions.Count + " of " + defaults.Count + " control positions; the others are the defaults");
            positions.AddRange(defaults.Skip(positions.Count));
        }
        return positions;
    }
}
