using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// A gamepad plugged into the window's own SDL as a virtual joystick of the game-controller
/// type: SDL maps its buttons in its standard order (A, B, X, Y, Back, Guide, Start, sticks,
/// shoulders, D-pad), announces it like any pad, and MonoGame's <c>GamePad</c> reads it through
/// the same path as a real one. Made and pressed on the game's thread, once the window is up.
/// </summary>
internal sealed unsafe class VirtualPad : IDisposable
{
    /// <summary>SDL's numbers of the controller's buttons.</summary>
    public enum Button { A = 0, B = 1, X = 2, Y = 3, Back = 4, Guide = 5, Start = 6 }

    private const int GameControllerType = 1;
    private const int Axes = 6, Buttons = 15;

    private readonly delegate* unmanaged[Cdecl]<nint, void> close;
    private readonly delegate* unmanaged[Cdecl]<int, int> detach;
    private readonly delegate* unmanaged[Cdecl]<nint, int, byte, int> setVirtualButton;
    private readonly nint joystick;
    private readonly int index;

    public VirtualPad()
    {
        var sdl = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes",
            RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64", "native", "libSDL2-2.0.so.0"));
        var attach = (delegate* unmanaged[Cdecl]<int, int, int, int, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickAttachVirtual");
        var open = (delegate* unmanaged[Cdecl]<int, nint>)NativeLibrary.GetExport(sdl, "SDL_JoystickOpen");
        close = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(sdl, "SDL_JoystickClose");
        detach = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickDetachVirtual");
        setVirtualButton = (delegate* unmanaged[Cdecl]<nint, int, byte, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickSetVirtualButton");
        index = attach(GameControllerType, Axes, Buttons, 0);
        if (index < 0) throw new InvalidOperationException("SDL could not attach a virtual gamepad");
        joystick = open(index);
        if (joystick == 0) throw new InvalidOperationException("SDL could not open the virtual gamepad");
    }

    public void Press(Button button, bool down)
    {
        if (setVirtualButton(joystick, (int)button, down ? (byte)1 : (byte)0) != 0)
            throw new InvalidOperationException("SDL refused the virtual gamepad's button " + button);
    }

    public void Dispose()
    {
        close(joystick);
        detach(index);
    }
}
