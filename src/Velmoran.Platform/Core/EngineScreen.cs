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

    /// <summary>The window's size outside fullscreen (the size it goes back to from fullscreen),
    /// as the host last reported it once it had settled.</summary>
    public int windowWidth { get; private set; } = 1280;
    public int windowHeight { get; private set; } = 720;

    /// <summary>Raised once a new window size has held for <see cref="SettleReports"/> reports in
    /// a row, so dragging a window's edge gives one change at the end, not one per frame.</summary>
    public event Action? windowSizeChanged;

    /// <summary>About half a second of frames.</summary>
    public const int SettleReports = 30;

    private (int Width, int Height)? requestedWindowSize;
    private (int Width, int Height) reportedWindowSize;
    private int steadyReports;

    /// <summary>Asks the host to open its window at this size; it does so before the window
    /// shows, fitting it to the display. A host without windows ignores it.</summary>
    public void RequestWindowSize(int newWidth, int newHeight)
    {
        requestedWindowSize = (newWidth, newHeight);
        (windowWidth, windowHeight) = (newWidth, newHeight);
        reportedWindowSize = (newWidth, newHeight);
    }

    /// <summary>The host's side: the window size asked for, once.</summary>
    public bool TakeWindowSizeRequest(out int newWidth, out int newHeight)
    {
        (newWidth, newHeight) = requestedWindowSize ?? (windowWidth, windowHeight);
        bool asked = requestedWindowSize.HasValue;
        requestedWindowSize = null;
        return asked;
    }

    /// <summary>The host's side, every frame: the window's size outside fullscreen.</summary>
    public void SetWindowSize(int newWidth, int newHeight)
    {
        var size = (Math.Max(1, newWidth), Math.Max(1, newHeight));
        if (size != reportedWindowSize)
        {
            reportedWindowSize = size;
            steadyReports = 0;
        }
        if (size == (windowWidth, windowHeight) || ++steadyReports < SettleReports) return;
        (windowWidth, windowHeight) = size;
        windowSizeChanged?.Invoke();
    }

    /// <summary>The host's side: the mode last asked for, once.</summary>
    public bool TakeFullScreenRequest(out bool value)
    {
        value = requestedFullScreen ?? fullScreen;
        bool asked = requestedFullScreen.HasValue;
        requestedFullScreen = null;
        return asked;
    }
}
