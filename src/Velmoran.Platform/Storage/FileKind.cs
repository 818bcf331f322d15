using System.Runtime.InteropServices;

namespace Velmoran.Platform.Storage;

/// <summary>
/// What a path names, found without opening it: opening a named pipe for reading waits for a
/// writer that never comes, and a device such as /dev/zero never ends. Links are followed, so
/// <see cref="Size"/> is that of what the link leads to.
/// </summary>
internal readonly record struct FileKind(bool Regular, long Size, string What)
{
    /// <summary>The path could not be examined (it is missing, or out of reach); opening it
    /// reports why.</summary>
    public static readonly FileKind Unknown = new(true, -1, "unknown");

    public bool Known => Size >= 0;

    public static FileKind Of(string path) => OperatingSystem.IsWindows() ? OfWindowsPath(path) : OfUnixPath(path);

    private static FileKind OfWindowsPath(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists) return Unknown;
        return (info.Attributes & FileAttributes.Device) != 0 ? new(false, 0, "a device") : new(true, info.Length, "a file");
    }

    // The runtime's own native layer answers stat() with one layout and one set of type bits on
    // every Unix it runs on (System.IO is built on it): the record begins with 32-bit flags, the
    // mode, owner and group, then the 64-bit size. The rest is room for the fields after them.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Status
    {
        [FieldOffset(4)] public int Mode;
        [FieldOffset(16)] public long Size;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    private const int TypeMask = 0xF000;

    private static FileKind OfUnixPath(string path)
    {
        if (Stat(path, out var status) != 0) return Unknown;
        return (status.Mode & TypeMask) switch
        {
            0x8000 => new(true, status.Size, "a file"),
            0x1000 => new(false, 0, "a named pipe"),
            0x2000 => new(false, 0, "a character device"),
            0x6000 => new(false, 0, "a block device"),
            0x4000 => new(false, 0, "a folder"),
            0xC000 => new(false, 0, "a socket"),
            _ => new(false, 0, "not a plain file"),
        };
    }
}
