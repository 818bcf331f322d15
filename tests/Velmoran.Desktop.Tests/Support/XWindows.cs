using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Reads what the X display knows of a program's windows: the window a process opened
/// and the icon it gave the window manager (_NET_WM_ICON).</summary>
internal sealed unsafe class XWindows : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const nint AnyPropertyType = 0;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    private readonly IntPtr display;
    private readonly nuint pidAtom, iconAtom;

    public XWindows()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened");
        pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        iconAtom = XInternAtom(display, "_NET_WM_ICON", 0);
    }

    /// <summary>The first window whose _NET_WM_PID is <paramref name="pid"/>, or 0.</summary>
    public nuint WindowOf(int pid) => Find(XDefaultRootWindow(display), pid);

    private nuint Find(nuint window, int pid)
    {
        var owner = Cardinals(window, pidAtom);
        if (owner is [var p, ..] && (int)p == pid) return window;
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(children[i], pid);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    /// <summary>The window's icon as the window manager reads it: width, height and ARGB pixels
    /// row by row; null while it has none.</summary>
    public (int Width, int Height, uint[] Argb)? IconOf(nuint window)
    {
        var values = Cardinals(window, iconAtom);
        if (values is not { Length: > 2 }) return null;
        int width = (int)values[0], height = (int)values[1];
        if (values.Length < 2 + width * height) return null;
        var argb = new uint[width * height];
        for (int i = 0; i < argb.Length; i++) argb[i] = (uint)values[2 + i];
        return (width, height, argb);
    }

    /// <summary>A property of 32-bit items (Xlib hands each over in a C long).</summary>
    private ulong[]? Cardinals(nuint window, nuint property)
    {
        if (XGetWindowProperty(display, window, property, 0, 1 << 20, 0, (nuint)AnyPropertyType,
                out _, out int format, out nuint items, out _, out byte* data) != 0 || data == null) return null;
        try
        {
            if (format != 32) return null;
            var values = new ulong[(int)items];
            for (int i = 0; i < values.Length; i++) values[i] = (ulong)((nint*)data)[i];
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    public void Dispose() => XCloseDisplay(display);
}
