using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Resizes and moves the game's window the way a window manager does, through the SDL
/// library the host already runs on, so the host sees the same events a player's drag gives.</summary>
internal static unsafe class NativeWindow
{
    private static delegate* unmanaged<IntPtr, int, int, void> setWindowSize, setWindowPosition;

    public static void Resize(IntPtr window, int width, int height)
    {
        Load();
        setWindowSize(window, width, height);
    }

    /// <summary>Puts the window's top left corner at a point of the screen.</summary>
    public static void Move(IntPtr window, int x, int y)
    {
        Load();
        setWindowPosition(window, x, y);
    }

    private static void Load()
    {
        if (setWindowSize != null) return;
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes",
            RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64", "native", "libSDL2-2.0.so.0"));
        setWindowSize = (delegate* unmanaged<IntPtr, int, int, void>)NativeLibrary.GetExport(library, "SDL_SetWindowSize");
        setWindowPosition = (delegate* unmanaged<IntPtr, int, int, void>)NativeLibrary.GetExport(library, "SDL_SetWindowPosition");
    }
}
