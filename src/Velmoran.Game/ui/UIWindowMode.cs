using Velmoran.Platform.Core;
using Velmoran.Platform.Localisation;

namespace Velmoran.Game.UI;

/// <summary>
/// The display option of the settings screen: its label names the mode the game is shown in
/// (window or fullscreen) and a press switches to the other. The host keeps the choice in the
/// display settings file, as it does for its own F11 and Alt+Enter.
/// </summary>
public sealed class UIWindowMode : Behaviour
{
    public const string WindowPhrase = "settings_window";
    public const string FullScreenPhrase = "settings_fullscreen";

    private LocalizedText? label;
    private bool shown;
    private bool shownFullScreen;

    protected override void Start() => label = gameObject.GetComponentInChildren<LocalizedText>();

    protected override void Update()
    {
        bool fullScreen = scene.Engine.Screen.fullScreen;
        if (shown && fullScreen == shownFullScreen) return;
        shown = true;
        shownFullScreen = fullScreen;
        if (label != null) label.phraseName = fullScreen ? FullScreenPhrase : WindowPhrase;
    }

    public void switchMode() => scene.Engine.Screen.RequestFullScreen(!scene.Engine.Screen.fullScreen);
}
