using System.Diagnostics.CodeAnalysis;

namespace Velmoran.Game.Progress;

/// <summary>
/// The player's settings and the run-time flags that menus, levels and the hero share, for the
/// whole run of the process. Read and written directly by field name.
/// </summary>
public static partial class GameTempSettings
{
    public static List<int> activeMenu;
    public static bool moveTouchPressed;
    public static bool oneStepBackDone;
    public static bool gameIsPaused;
    public static bool gameEnd;
    public static bool gameIsFinished;
    public static bool showLoadingScreen;
    public static bool changesExist;
    public static float UISize;
    public static float UIMusicLoudness;
    public static float UIEffectsLoudness;
    public static string UILanguage;
    public static bool settingsLoaded;
    public static List<float[]>? UIControlsPosition;
    public static List<float[]>? UIControlsPositionReset;
    public static GameSettings? gameSettings;

    /// <summary>The range of the on-screen controls' scale: below it they are too small to hit,
    /// above it they cover the level.</summary>
    public const float UISizeMin = 0.5f;
    public const float UISizeMax = 2f;

    /// <summary>The music loudness an advert on screen has silenced, so that a settings save
    /// meanwhile keeps the player's loudness; null when no advert holds the music.</summary>
    public static float? musicLoudnessBeforeAdvert;

    static GameTempSettings() => restoreDefaults();

    /// <summary>Puts every field back to its state on a fresh install (tests start from here).</summary>
    [MemberNotNull(nameof(activeMenu), nameof(UILanguage))]
    public static void restoreDefaults()
    {
        activeMenu = new List<int>();
        moveTouchPressed = false;
        oneStepBackDone = false;
        gameIsPaused = false;
        gameEnd = false;
        gameIsFinished = false;
        showLoadingScreen = false;
        changesExist = false;
        UISize = 1.0f;
        UIMusicLoudness = 0.5f;
        UIEffectsLoudness = 0.5f;
        UILanguage = "English";
        settingsLoaded = false;
        UIControlsPosition = defaultControlsPosition();
        UIControlsPositionReset = defaultControlsPosition();
        gameSettings = null;
        reportedSettings = null;
        musicLoudnessBeforeAdvert = null;
    }

    /// <summary>A new copy of the default position of each on-screen control, by control index:
    /// x and y of its anchored position and a third value that is always 0. Index 5 is the
    /// fire-skill button.</summary>
    public static List<float[]> defaultControlsPosition() => new()
    {
        new[] { 78f, 78f, 0f },
        new[] { 208f, 78f, 0f },
        new[] { -208f, 78f, 0f },
        new[] { -78f, 78f, 0f },
        new[] { -78f, 208f, 0f },
        new[] { -198f, 218f, 0f },
    };
}
