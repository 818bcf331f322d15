using Velmoran.Game.Progress;

namespace Velmoran.Game.UI;

/// <summary>
/// The settings file as saved, for the resets that keep one value at once without saving the
/// other changes still pending on the screen.
/// </summary>
internal static class SavedSettings
{
    /// <summary>The record the file holds (a missing or unreadable file: what memory holds).</summary>
    public static GameSettings Read()
    {
        var file = FetchData.LoadSettings();
        var record = new GameSettings
        {
            UISize = file?.UISize ?? GameTempSettings.UISize,
            UIMusicLoudness = file?.UIMusicLoudness ?? GameTempSettings.UIMusicLoudness,
            UIEffectsLoudness = file?.UIEffectsLoudness ?? GameTempSettings.UIEffectsLoudness,
            UILanguage = file?.UILanguage ?? GameTempSettings.UILanguage,
        };
        var positions = file != null ? file.UIControlsPosition : GameTempSettings.UIControlsPosition;
        if (positions != null) record.UIControlsPosition = positions;
        return record;
    }

    /// <summary>Writes the record; the file's reset table is always the default one.</summary>
    public static void Write(GameSettings record)
    {
        record.UIControlsPositionReset = GameTempSettings.defaultControlsPosition();
        GameTempSettings.gameSettings = record;
        FetchData.SaveSettings(record);
    }
}
