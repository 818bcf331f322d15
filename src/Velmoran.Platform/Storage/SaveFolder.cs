using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Storage;

/// <summary>
/// The folder that holds the save files, and the log their readers and writers report to.
/// A write never leaves a half-written file in place of a good one: the new content goes to a
/// temporary file beside the old one, is flushed to the disk, and only then replaces it.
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
    public void Write(string name, Action<Stream> write)
    {
        var path = PathOf(name);
        var temporary = path + TemporarySuffix;
        Directory.CreateDirectory(Folder);
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(file);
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

    /// <summary>Reads the whole file into memory, so the caller parses it with no file held open.</summary>
    public byte[] ReadAll(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Copies a file that could not be read to "<c>name.damaged</c>" beside it (replacing an
    /// older copy), so a later save cannot destroy what may still be recovered by hand.
    /// Returns the copy's path, or null when the copy could not be made (that is logged).</summary>
    public string? KeepDamagedCopy(string name)
    {
        var path = PathOf(name);
        var copy = path + DamagedSuffix;
        try
        {
            File.Copy(path, copy, overwrite: true);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not keep a copy of the damaged file " + path + ": " + e.Message);
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover is harmless: the next write to the same file truncates it.
        }
    }
}
