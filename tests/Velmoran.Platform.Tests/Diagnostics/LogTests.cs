using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public async Task Lines_can_be_read_while_another_thread_writes()
    {
        var log = new Log { WriteToConsole = false };
        const int written = 20000;
        var writer = Task.Run(() =>
        {
            for (int i = 0; i < written; i++) log.Warning("line " + i);
        });
        int reads = 0;
        while (!writer.IsCompleted)
        {
            // Walking the lines must never see the list change under it.
            Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
            reads++;
        }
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
            Assert.Equal(["earlier run", "second run"], File.ReadAllLines(path).Select(l => l.Split(": ")[^1]));

            File.WriteAllBytes(path, new byte[Log.MaxFileBytes + 1]);
            log.OpenFile(path);
            log.Info("third run");
            log.CloseFile();
            Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);
            Assert.Single(File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
