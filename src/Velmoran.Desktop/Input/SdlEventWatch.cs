using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Input;

/// <summary>
/// Sees the window system's mouse and finger events as SDL (under MonoGame) pumps them, on
/// the main thread, and hands them to an <see cref="InputLatch"/>. MonoGame itself only keeps the
/// state at the poll, which loses a click that is over before the next frame, and it reports no
/// fingers at all. Keys need none of this: the window's own key events reach the latch.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    // Event types and field offsets of SDL2's SDL_Event union (SDL_events.h).
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const int MouseWhichOffset = 12, MouseButtonOffset = 16, MouseXOffset = 20, MouseYOffset = 24;
    private const int FingerIdOffset = 16, FingerXOffset = 24, FingerYOffset = 28;
    /// <summary>The mouse id SDL gives the clicks it makes up from touches: the fingers carry those.</summary>
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void> removeWatch;
    private GCHandle latch;

    private SdlEventWatch(InputLatch latch, IntPtr addWatch, IntPtr removeWatch)
    {
        this.latch = GCHandle.Alloc(latch);
        this.removeWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)removeWatch;
        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)addWatch;
        add(&OnEvent, GCHandle.ToIntPtr(this.latch));
    }

    /// <summary>Starts watching SDL's events for <paramref name="latch"/>; null (with one warning in
    /// the log) where SDL or its event watch cannot be found, and the polled state alone is used.</summary>
    public static SdlEventWatch? TryStart(InputLatch latch, Log log) => TryStart(latch, log, LibraryCandidates());

    internal static SdlEventWatch? TryStart(InputLatch latch, Log log, IEnumerable<string> libraries)
    {
        foreach (var candidate in libraries)
        {
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
                && NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var remove))
                return new SdlEventWatch(latch, add, remove);
        }
        log.Warning("Input: SDL's event watch was not found; clicks shorter than a frame may be missed");
        return null;
    }

    /// <summary>MonoGame's own copy of SDL first: by its bare name the loader hands back the
    /// library already loaded; then where the MonoGame package puts it beside the program.</summary>
    internal static IEnumerable<string> LibraryCandidates()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        yield return name;
        yield return Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsMacOS() ? os : $"{os}-{arch}", "native", name);
        yield return Path.Combine(AppContext.BaseDirectory, name);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* e)
    {
        var latch = (InputLatch)GCHandle.FromIntPtr(userData).Target!;
        switch (*(uint*)e)
        {
            case MouseMotion when *(uint*)(e + MouseWhichOffset) != TouchMouseId:
                latch.MouseMove(*(int*)(e + MouseXOffset), *(int*)(e + MouseYOffset));
                break;
            case MouseButtonDown when e[MouseButtonOffset] == LeftButton && *(uint*)(e + MouseWhichOffset) != TouchMouseId:
                latch.MouseDown(*(int*)(e + MouseXOffset), *(int*)(e + MouseYOffset));
                break;
            case FingerDown:
                latch.FingerDown(*(long*)(e + FingerIdOffset), FingerAt(e));
                break;
            case FingerMotion:
                latch.FingerMove(*(long*)(e + FingerIdOffset), FingerAt(e));
                break;
            case FingerUp:
                latch.FingerUp(*(long*)(e + FingerIdOffset), FingerAt(e));
                break;
        }
        return 1;
    }

    private static Vector2 FingerAt(byte* e) => new(*(float*)(e + FingerXOffset), *(float*)(e + FingerYOffset));

    public void Dispose()
    {
        if (!latch.IsAllocated) return;
        removeWatch(&OnEvent, GCHandle.ToIntPtr(latch));
        latch.Free();
    }
}
