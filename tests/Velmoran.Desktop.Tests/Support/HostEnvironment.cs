using System.Runtime.InteropServices;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// What a real window needs on a machine without a screen or sound card: a virtual display
/// (Xvfb, started here when DISPLAY is unset and stopped at the end) and OpenAL's wave-file
/// driver, so the game's sound is captured to a file the tests can read.
/// </summary>
public sealed class HostEnvironment : IDisposable
{
    private readonly VirtualDisplay? xvfb;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "velmoran-host-" + Environment.ProcessId);

    public HostEnvironment()
    {
        Directory.CreateDirectory(Folder);
        AudioCapture = Path.Combine(Folder, "audio.wav");
        var conf = Path.Combine(Folder, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={AudioCapture}\n");
        SetNativeEnvironment("ALSOFT_CONF", conf);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || VirtualDisplay.Find() == null) return;
        xvfb = new VirtualDisplay(1920, 1080);
        SetNativeEnvironment("DISPLAY", xvfb.Name);
    }

    /// <summary>The file OpenAL writes the mixed sound to.</summary>
    public string AudioCapture { get; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || VirtualDisplay.Find() != null
            ? null
            : "no DISPLAY and no Xvfb: install the xvfb package to run the window tests";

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
