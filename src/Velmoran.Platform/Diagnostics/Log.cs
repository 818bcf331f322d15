namespace Velmoran.Platform.Diagnostics;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The engine's log: plain one-line texts at three levels, written to the console and, once a
/// data folder is known, to a log file there. Tests read <see cref="Lines"/> to check what was said.
/// A log file that cannot be written (a full disk, a folder taken away) is dropped with one
/// warning; the console and the kept lines go on, so logging never takes the game down.
/// </summary>
public sealed class Log
{
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private StreamWriter? file;
    private readonly object gate = new();

    /// <summary>Whether lines also go to standard output / error. Tests turn it off to keep runs quiet.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>A copy of the most recent lines, oldest first (bounded so a long session cannot grow
    /// without end). A copy, because audio and input threads write while the game reads.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public const int MaxKeptLines = 2000;

    /// <summary>A log file that has grown past this at start-up is kept as "&lt;name&gt;.old" and
    /// begun afresh, so months of play never fill the player's disk.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Also appends every line to <paramref name="path"/>; the folder is created when missing.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
                // Unbuffered, so each line reaches the file at once (a crash loses none) and a
                // failing disk shows at the line that failed, with nothing left to flush.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Write(LogLevel.Warning, "log file unavailable: " + e.Message);
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Information, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            Keep(level, text);
            if (file == null) return;
            try
            {
                file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {text}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropFile();
                Keep(LogLevel.Warning, "log file dropped, it cannot be written: " + e.Message);
            }
        }
    }

    private void Keep(LogLevel level, string text)
    {
        if (lines.Count == MaxKeptLines) lines.RemoveAt(0);
        lines.Add((level, text));
        if (!WriteToConsole) return;
        if (level == LogLevel.Information) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }

    private void DropFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing a file on a failing disk may fail again; the handle is released either way.
        }
        file = null;
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (gate) return lines.Exists(l => l.Level == level && l.Text == text);
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }

    public void CloseFile()
    {
        lock (gate) DropFile();
    }
}
