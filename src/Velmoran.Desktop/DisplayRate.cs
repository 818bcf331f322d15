using System.Runtime.InteropServices;
using Velmoran.Desktop.Input;

namespace Velmoran.Desktop;

/// <summary>The refresh rate of the display a window is on, as SDL (under MonoGame) reports it.</summary>
internal static unsafe class DisplayRate
{
    /// <summary>SDL2's SDL_DisplayMode.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint format;
        public int w, h;
        public int refreshRate;
        public IntPtr driverData;
    }

    /// <summary>Frames a second of the window's display; 0 where it is not known.</summary>
    public static int Of(IntPtr window)
    {
        foreach (var candidate in SdlEventWatch.LibraryCandidates())
        {
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "SDL_GetWindowDisplayIndex", out var index)
                || !NativeLibrary.TryGetExport(library, "SDL_GetCurrentDisplayMode", out var current)) continue;
            int display = ((delegate* unmanaged[Cdecl]<IntPtr, int>)index)(window);
            if (display < 0) return 0;
            DisplayMode mode;
            return ((delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)current)(display, &mode) == 0 ? mode.refreshRate : 0;
        }
        return 0;
    }
}
