using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Benchmark;

/// <summary>
/// The runs in the real window, each a process of its own: the game (this program with
/// <see cref="WindowChild.Verb"/>, on the game's own runtime configuration, the settings the
/// game itself runs with, not this program's: see the project file) and the bare window, the
/// smallest MonoGame program, measured side by side on the same display. With no display, a
/// virtual one (Xvfb) is started for them and stopped at the end.
/// </summary>
internal sealed class WindowRuns : IDisposable
{
    private readonly Process? xvfb;
    private readonly string gameConfig = Path.Combine(AppContext.BaseDirectory, "Velmoran.Desktop.runtimeconfig.json");
    private readonly string? display;

    public WindowRuns()
    {
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return;
        for (int n = 240; n < 400 && xvfb == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !xvfb!.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (xvfb!.HasExited) xvfb = null;
            else display = $":{n}";
        }
        if (xvfb == null) throw new InvalidOperationException("no DISPLAY and no virtual display could be started (is Xvfb installed?)");
    }

    /// <summary>What one window process reported.</summary>
    public sealed class Run
    {
        public double firstFrameMs;
        public readonly Dictionary<string, double> figures = new();
        public double this[string name] => figures.TryGetValue(name, out double v) ? v : double.NaN;
    }

    /// <summary>The game's window: from the start of its process to the menu's first frame, and
    /// with "play" the rest of <see cref="WindowChild"/>'s run.</summary>
    public Run Game(params string[] args) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Velmoran.Benchmark.dll"), gameConfig, [WindowChild.Verb, .. args]);

    /// <summary>As <see cref="Game"/>, with Mesa's drivers told to discard the rendering: what is
    /// left of the drawing on the game's thread is its own code and the GL front end, the driver's
    /// rasterising gone (drivers other than Mesa's draw as usual).</summary>
    public Run GameDiscardingRendering(params string[] args) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Velmoran.Benchmark.dll"), gameConfig, [WindowChild.Verb, .. args], discardRendering: true);

    /// <summary>The bare window, drawing <paramref name="frames"/> frames (with the rendering
    /// discarded as <see cref="GameDiscardingRendering"/> does, if asked).</summary>
    public Run Bare(int frames, bool discardRendering = false) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Velmoran.BareWindow.dll"), null, [frames.ToString(CultureInfo.InvariantCulture)], discardRendering);

    private Run Start(string program, string? runtimeConfig, string[] args, bool discardRendering = false)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.FileName = "dotnet";
        start.ArgumentList.Add("exec");
        if (runtimeConfig != null)
        {
            start.ArgumentList.Add("--runtimeconfig");
            start.ArgumentList.Add(runtimeConfig);
        }
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        HeadlessCode.ForWindow(start);
        if (discardRendering) start.Environment["GALLIUM_NOOP"] = "1";
        var run = new Run();
        var errors = new System.Text.StringBuilder();
        long started = Stopwatch.GetTimestamp();
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line == WindowChild.FirstFrame && run.firstFrameMs == 0) run.firstFrameMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == WindowChild.Figure)
                run.figures[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
            else if (line.StartsWith("peak working set ", StringComparison.Ordinal))
                run.figures["peak-working-set"] = double.Parse(line["peak working set ".Length..], CultureInfo.InvariantCulture);
        }
        if (!child.WaitForExit(TimeSpan.FromMinutes(5))) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        if (child.ExitCode != 0 || run.firstFrameMs == 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed (exit code {child.ExitCode}):\n{errors}");
        return run;
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
    }
}
