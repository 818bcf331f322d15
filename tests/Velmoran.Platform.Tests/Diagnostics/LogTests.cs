/*
 * Checks the log's two outputs: the list of recent lines kept in memory and the optional file. One
 * test reads the list while another thread writes; the others open a file, log to it and look at
 * the result on disk or in memory. Whatever happens to the file, lines must keep reaching the
 * list. Each file test works in a temporary folder of its own and deletes it in a finally block.
 */
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public async Task Lines_can_be_read_while_another_thread_writes()
    {
        var log = new Log { WriteToConsole = false };
        const int written = 20000;
        // Halfway the writer waits for a walk of the lines to have begun, so the two overlap
        // however the machine schedules the threads.
        using var walked = new ManualResetEventSlim();
        var writer = Task.Run(() =>
        {
            for (int i = 0; i < written; i++)
            {
                log.Warning("line " + i);
                if (i == written / 2) walked.Wait(TimeSpan.FromSeconds(30));
            }
        });
        int reads = 0;
        while (!writer.IsCompleted)
        {
            // Walking the lines must never see the list change under it.
            Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
            reads++;
            walked.Set();
        }
        // Rethrows any exception from the writing thread, which would otherwise go unnoticed.
        await writer;
        Assert.Equal(Log.MaxKeptLines, log.Lines.Count);
        Assert.Equal("line " + (written - 1), log.Lines[^1].Text);
        Assert.True(reads > 0);
    }

    [Fact]
    public void The_log_file_keeps_the_last_run_and_starts_afresh_once_it_has_grown_too_large()
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "velmoran.log");
            File.WriteAllText(path, "earlier run\n");
            var log = new Log { WriteToConsole = false };
            log.OpenFile(path);
            log.Info("second run");
            log.CloseFile();
            // Opening appends to the earlier content. Splitting at ": " and taking the last part
            // drops whatever the log puts before the text.
            Assert.Equal(["earlier run", "second run"], File.ReadAllLines(path).Select(l => l.Split(": ")[^1]));

            // One byte over the limit is the smallest size that must trigger a fresh file.
            File.WriteAllBytes(path, new byte[Log.MaxFileBytes + 1]);
            log.OpenFile(path);
            log.Info("third run");
            log.CloseFile();
            // The exact length shows that the old file was set aside whole, with the new line
            // going only to the fresh one.
            Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);
            Assert.Single(File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A disk that refuses every byte (Linux's full device), a folder that cannot even be
    /// made because a file stands in its place, and a read-only folder (which binds only a user
    /// without the administrator's rights).</summary>
    public static TheoryData<string> UnwritablePlaces()
    {
        var places = new TheoryData<string> { "file-in-the-way/velmoran.log" };
        if (File.Exists("/dev/full")) places.Add("/dev/full");
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess) places.Add("read-only/velmoran.log");
        return places;
    }

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_log_that_cannot_be_written_is_dropped_once_and_the_lines_go_on(string place)
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-log-").FullName;
        try
        {
            // A plain file takes the name that the first place needs as a folder, so that folder
            // can't be made.
            File.WriteAllText(Path.Combine(folder, "file-in-the-way"), "");
            if (!OperatingSystem.IsWindows())
                Directory.CreateDirectory(Path.Combine(folder, "read-only"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var log = new Log { WriteToConsole = false };
            // A place starting with a slash is a device path and is used as it stands; the others
            // lie in the temporary folder.
            log.OpenFile(place.StartsWith('/') ? place : Path.Combine(folder, place));

            for (int i = 0; i < 40; i++) log.Error("save failed " + i);

            Assert.Equal(40, log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.Equal("save failed 39", log.Lines[^1].Text);
            // Forty failed lines must give one warning about the file, not forty, and neither
            // opening nor closing may throw.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("log file"));
            log.CloseFile();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
