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
            UIMusicLoudness = UIMusicLoudness,
            UIEffectsLoudness = UIEffectsLoudness,
            UILanguage = UILanguage,
        };
        if (UIControlsPosition != null) gameSettings.UIControlsPosition = UIControlsPosition;
        FetchData.SaveSettings(gameSettings);
    }

    /// <summary>Reads the settings. A control table with fewer entries than there are controls
    /// (an older or damaged file) is completed with the default positions.</summary>
    public static void loadSettings()
    {
        gameSettings = FetchData.LoadSettings();
        if (gameSettings == null) return;
        UISize = gameSettings.UISize;
        UIMusicLoudness = gameSettings.UIMusicLoudness;
        UIEffectsLoudness = gameSettings.UIEffectsLoudness;
        if (gameSettings.UIControlsPosition != null) UIControlsPosition = completed(gameSettings.UIControlsPosition);
        if (gameSettings.UIControlsPositionReset != null) UIControlsPositionReset = completed(gameSettings.UIControlsPositionReset);
        UILanguage = gameSettings.UILanguage;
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
