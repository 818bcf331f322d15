namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The window the game is shown in, as the host last reported it.</summary>
    public Screen Screen { get; } = new();

    /// <summary>How strongly every camera shake moves the view: 0 (off) to 1 (full, the default).</summary>
    public float shakeScale { get; set; } = 1f;
}

/// <summary>The size of the game's window in pixels. The host updates it before every frame, so
/// layout and cameras always see the real view.</summary>
public sealed class Screen
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public bool fullScreen { get; private set; }

    /// <summary>Whether the window has the keyboard's focus (a host without windows always has it).</summary>
    public bool hasFocus { get; private set; } = true;

    /// <summary>The player's choice that the game falls silent while its window is in the background;
    /// the host applies it.</summary>
    public bool muteWhenUnfocused { get; set; }

    /// <summary>The host's side: the window gained or lost the focus.</summary>
    public void SetFocus(bool focused) => hasFocus = focused;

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
