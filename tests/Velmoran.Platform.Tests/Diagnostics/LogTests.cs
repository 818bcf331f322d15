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
}
