using System.Diagnostics;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>An X server of its own (Xvfb) with a screen of the size asked for, on a display
/// number no other server holds; stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    public VirtualDisplay(int width, int height)
    {
        var xvfb = Find() ?? throw new InvalidOperationException("no Xvfb");
        Number = FreeNumber();
        server = Process.Start(new ProcessStartInfo(xvfb, $":{Number} -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{Number}";
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException("Xvfb did not start");
    }

    public int Number { get; }

    /// <summary>The value of DISPLAY that names it.</summary>
    public string Name => ":" + Number;

    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreeNumber()
    {
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free display number");
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}

/// <summary>A window test that needs a screen larger than a player's usual one, on an Xvfb of its
/// own; skipped (with the reason) only where there is no Xvfb.</summary>
public sealed class LargeDisplayFactAttribute : FactAttribute
{
    public LargeDisplayFactAttribute()
    {
        if (VirtualDisplay.Find() == null) Skip = "no Xvfb to make a 4K screen: install the xvfb package to run this window test";
    }
}
