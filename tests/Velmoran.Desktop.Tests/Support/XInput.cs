using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Presses keys and moves the mouse on the X display the way a player's devices do
/// (through the XTEST extension), so window tests drive the host through its real input path.</summary>
internal sealed class XInput : IDisposable
{
    public const ulong Right = 0xff53, Left = 0xff51, Space = 0x20, Escape = 0xff1b, Return = 0xff0d, AltLeft = 0xffe9, F11 = 0xffc8;

    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    private readonly IntPtr display;

    public XInput()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened");
    }

    public void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>Moves the pointer to a point of the screen (not of the window).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>One notch of the mouse wheel, away from the player (up) or towards them.</summary>
    public void Wheel(bool up)
    {
        uint button = up ? 4u : 5u;
        XTestFakeButtonEvent(display, button, 1, 0);
        XTestFakeButtonEvent(display, button, 0, 0);
        XFlush(display);
    }

    /// <summary>A click with no time between press and release, as <c>xdotool click</c> or a
    /// quick touchpad tap gives: both are over before the game's next frame.</summary>
    public void InstantClick()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>A key pressed and let go at once.</summary>
    public void InstantTap(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);
}
