using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Storage;

/// <summary>
/// The folder that holds the save files, and the log their readers and writers report to.
/// A write never leaves a half-written file in place of a good one: the new content goes to a
/// temporary file beside the old one, is flushed to the disk, and only then replaces it. Reading
/// takes only plain files no larger than the reader allows, and reads no byte past that.
/// </summary>
public sealed class SaveFolder
{
    public const string DamagedSuffix = ".damaged";
    private const string TemporarySuffix = ".saving";

    public SaveFolder(string folder, Log log)
    {
        Folder = folder;
        Log = log;
    }

    public string Folder { get; }
    public Log Log { get; }

    private bool tidied;

    /// <summary>The full path of a file of this folder. <paramref name="name"/> is a bare file name,
    /// optionally written with a leading "/".</summary>
    public string PathOf(string name)
    {
        var bare = name.StartsWith('/') ? name[1..] : name;
        if (bare.Length == 0 || bare.IndexOfAny(['/', '\\']) >= 0 || bare is "." or "..")
            throw new ArgumentException("not a plain file name: " + name, nameof(name));
        return Path.Join(Folder, bare);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Replaces the file with what <paramref name="write"/> puts into the stream. Storage
    /// errors reach the caller; the previous file is then still whole.</summary>
    public void Write(string name, Action<Stream> write) => Write(name, write, default);

    /// <summary>Replaces the file with <paramref name="content"/>, as <see cref="Write(string, Action{Stream})"/> does.</summary>
    public void Write(string name, ArraySegment<byte> content) => Write(name, null, content);

    private void Write(string name, Action<Stream>? write, ArraySegment<byte> content)
    {
        var path = PathOf(name);
        var temporary = path + TemporarySuffix;
        Directory.CreateDirectory(Folder);
        TidyOnce();
        try
        {
            // Unbuffered: the content goes to the system in one write, with no buffer of our own.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                if (write != null) write(file);
                else file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Reads the whole file into memory, so the caller parses it with no file held open.
    /// A named pipe, a device, or a file longer than <paramref name="maxLength"/> is refused before
    /// any byte is read, and so is a file that changes length while it is read: all as an
    /// <see cref="IOException"/> saying what was found.</summary>
    public byte[] ReadAll(string name, int maxLength)
    {
        var path = PathOf(name);
        TidyOnce();
        var kind = FileKind.Of(path);
        if (!kind.Regular) throw new IOException("it is " + kind.What + ", not a file");
        if (kind.Size > maxLength) throw new IOException(TooLong(kind.Size, maxLength));
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long size = kind.Known ? kind.Size : file.Length;
        if (size > maxLength) throw new IOException(TooLong(size, maxLength));
        var bytes = new byte[size];
        if (file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length || file.ReadByte() >= 0)
            throw new IOException("it changed while it was read");
        return bytes;
    }

    private static string TooLong(long size, int maxLength) =>
        "it holds " + size + " bytes, more than the " + maxLength + " a save file may";

    /// <summary>Keeps the bytes of a file that could not be read as "<c>name.damaged</c>" beside it
    /// (replacing an older copy), so a later save cannot destroy what may still be recovered by
    /// hand. Written like a save, so a copy that fails leaves no stub behind. An empty file leaves
    /// nothing worth keeping. Returns the copy's path, or null when there is none (a failure is logged).</summary>
    public string? KeepDamagedCopy(string name, byte[] bytes)
    {
        var copy = PathOf(name) + DamagedSuffix;
        if (bytes.Length == 0) return null;
        try
        {
            Write(name + DamagedSuffix, stream => stream.Write(bytes));
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not keep a copy of the damaged file " + PathOf(name) + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Once per run, before the first file is touched: removes the temporary files of
    /// saves that were cut short (a crash or a kill between writing and moving into place), and
    /// empty damaged-file copies that an older version left when its copy failed.</summary>
    private void TidyOnce()
    {
        if (tidied) return;
        tidied = true;
        string[] leftovers;
        try
        {
            if (!Directory.Exists(Folder)) return;
            leftovers = Directory.GetFiles(Folder, "*" + TemporarySuffix)
                .Concat(Directory.GetFiles(Folder, "*" + DamagedSuffix).Where(IsEmptyFile)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not look for leftover files in " + Folder + ": " + e.Message);
            return;
        }
        foreach (var leftover in leftovers)
            if (TryDelete(leftover)) Log.Info("removed the leftover file " + leftover);
    }

    private static bool IsEmptyFile(string path)
    {
        var kind = FileKind.Of(path);
        return kind.Regular && kind.Size == 0;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover is harmless: the next write to the same file truncates it.
            return false;
        }
    }
}
