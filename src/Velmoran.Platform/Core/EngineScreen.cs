namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The window the game is shown in, as the host last reported it.</summary>
    public Screen Screen { get; } = new();
}

/// <summary>The size of the game's window in pixels. The host updates it before every frame, so
/// layout and cameras always see the real view.</summary>
public sealed class Screen
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public bool fullScreen { get; private set; }

    private bool? requestedFullScreen;

    /// <summary>Raised when the host reports a change between window and fullscreen, whoever
    /// asked for it (the player's keys or the game).</summary>
    public event Action<bool>? fullScreenChanged;

    public void Set(int newWidth, int newHeight, bool isFullScreen)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        bool changed = isFullScreen != fullScreen;
        fullScreen = isFullScreen;
        if (changed) fullScreenChanged?.Invoke(isFullScreen);
    }

    /// <summary>Asks the host to show the game fullscreen or in a window; it does so before its
    /// next frame. A host without windows ignores it.</summary>
    public void RequestFullScreen(bool value) => requestedFullScreen = value;

    /// <summary>The host's side: the mode last asked for, once.</summary>
    public bool TakeFullScreenRequest(out bool value)
    {
        value = requestedFullScreen ?? fullScreen;
        bool asked = requestedFullScreen.HasValue;
        requestedFullScreen = null;
        return asked;
    }
}
