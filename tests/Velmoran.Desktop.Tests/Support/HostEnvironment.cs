using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// What a real window needs on a machine without a screen or sound card: a virtual display
/// (Xvfb, started here when DISPLAY is unset and stopped at the end) and OpenAL's wave-file
/// driver, so the game's sound is captured to a file the tests can read.
/// </summary>
public sealed class HostEnvironment : IDisposable
{
    private readonly Process? xvfb;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "velmoran-host-" + Environment.ProcessId);

    public HostEnvironment()
    {
        Directory.CreateDirectory(Folder);
        AudioCapture = Path.Combine(Folder, "audio.wav");
        var conf = Path.Combine(Folder, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={AudioCapture}\n");
        SetNativeEnvironment("ALSOFT_CONF", conf);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var server = FindXvfb();
        if (server == null) return;
        int display = FreeDisplayNumber();
        xvfb = Process.Start(new ProcessStartInfo(server, $":{display} -screen 0 1920x1080x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        xvfb!.ErrorDataReceived += (_, _) => { };
        xvfb.OutputDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{display}";
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(socket) && !xvfb.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException("Xvfb did not start");
        SetNativeEnvironment("DISPLAY", $":{display}");
    }

    /// <summary>The file OpenAL writes the mixed sound to.</summary>
    public string AudioCapture { get; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null
            ? null
            : "no DISPLAY and no Xvfb: install the xvfb package to run the window tests";

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free display number");
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>SDL and OpenAL read the C environment, which .NET's own setter does not change.</summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        NativeSetEnv(name, value, 1);
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<HostEnvironment>
{
    public const string Name = "window";
}

/// <summary>A test that needs a real window; skipped (with the reason) only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (HostEnvironment.Unavailable is { } reason) Skip = reason;
    }
}
