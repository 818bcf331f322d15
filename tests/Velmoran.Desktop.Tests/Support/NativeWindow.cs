using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Resizes the game's window the way a window manager does, through the SDL library the
/// host already runs on, so the host sees the same size-change event a player's drag gives.</summary>
internal static unsafe class NativeWindow
{
    private static delegate* unmanaged<IntPtr, int, int, void> setWindowSize;

    public static void Resize(IntPtr window, int width, int height)
    {
        if (setWindowSize == null)
        {
            var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
            setWindowSize = (delegate* unmanaged<IntPtr, int, int, void>)NativeLibrary.GetExport(library, "SDL_SetWindowSize");
        }
        setWindowSize(window, width, height);
    }
}
