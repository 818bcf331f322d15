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

    public void Set(int newWidth, int newHeight, bool isFullScreen)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        fullScreen = isFullScreen;
    }
}
