/*
 * Holds interface size, loudness, language and control positions, which FetchData saves and loads
 * as one record.
 */
namespace Velmoran.Game.Progress;

/// <summary>The record the settings file holds.</summary>
public sealed class GameSettings
{
    public float UISize = 1.0f;
    public float UIMusicLoudness = 0.5f;
    public float UIEffectsLoudness = 0.5f;
    public string UILanguage = "English";
    /// <summary>
    /// Both position lists are requested anew for each record constructed.
    /// </summary>
    public List<float[]>? UIControlsPosition = GameTempSettings.defaultControlsPosition();
    public List<float[]>? UIControlsPositionReset = GameTempSettings.defaultControlsPosition();
}
