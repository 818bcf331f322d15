using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// Runs a window test in a process of its own: the graphics library allows one window per
/// process, and a window that hangs or crashes must fail its test, not the test run. The child is
/// this test assembly started with <see cref="Verb"/> and the name of a method on
/// <see cref="InWindow"/>; the method asserts as any test does and the child's exit code and
/// output carry the verdict back.
/// </summary>
internal static class WindowProcess
{
    public const string Verb = "--window-test";

    /// <summary>How long a window may stay open before its test fails as hung: several times the
    /// longest scenario's time on a slow machine that runs other test assemblies beside it (a
    /// scenario's own steps are timed by the game's clock, not by this).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    /// <summary>The child's exit code when only a time it measured was over its limit.</summary>
    private const int TimeOver = 3;

    private static readonly Dictionary<string, string> NoEnvironment = new();

    public static void Run(string scenario) => Run(scenario, Limit, NoEnvironment);

    /// <summary>Runs the scenario with a time limit of its own and variables added to the child's
    /// environment (a data folder of its own, for instance).</summary>
    public static void Run(string scenario, TimeSpan limit, IReadOnlyDictionary<string, string> environment)
    {
        int exitCode = Start(scenario, limit, environment, out string output);
        Assert.True(exitCode == 0, $"the window test failed (exit code {exitCode}):\n{output}");
    }

    /// <summary>As <see cref="Run"/>, for a scenario that holds frames to a time (see
    /// <see cref="TimeOverException"/>): a time over its limit is measured once more, in a fresh
    /// process, before the test fails, as another program busy on a shared machine can take the
    /// game's turn once; a slowdown of the game's own is over its limit both times. Any other
    /// failure fails at once.</summary>
    public static void RunTimed(string scenario)
    {
        int exitCode = Start(scenario, Limit, NoEnvironment, out string output);
        if (exitCode == TimeOver)
        {
            Console.WriteLine($"{scenario}: a time was over its limit, measured again:\n{output}");
            exitCode = Start(scenario, Limit, NoEnvironment, out output);
        }
        Assert.True(exitCode == 0, $"the window test failed (exit code {exitCode}):\n{output}");
    }

    private static int Start(string scenario, TimeSpan limit, IReadOnlyDictionary<string, string> environment, out string printed)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // On the game's own runtime settings (its collector's budget among them), not the test
        // assembly's: frame times and memory are measured as the game runs.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmoran.Desktop.runtimeconfig.json"));
        start.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(scenario);
        // A capture file of the child's own: the test process's own sound device, once opened,
        // writes on into the shared one and would mix its silence into the child's.
        var capture = Directory.CreateTempSubdirectory("velmoran-sound-").FullName;
        var conf = Path.Combine(capture, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={Path.Combine(capture, "audio.wav")}\n");
        start.Environment["ALSOFT_CONF"] = conf;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        try
        {
            return Wait(start, limit, out printed);
        }
        finally
        {
            try { Directory.Delete(capture, recursive: true); } catch (IOException) { }
        }
    }

    private static int Wait(ProcessStartInfo start, TimeSpan limit, out string printed)
    {
        var output = new StringBuilder();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the window was still open after {limit.TotalSeconds} s\n{output}");
        }
        child.WaitForExit();
        printed = output.ToString();
        return child.ExitCode;
    }

    /// <summary>The child's side: runs one scenario; 0 when it passed.</summary>
    public static int RunInChild(string scenario)
    {
        var method = typeof(InWindow).GetMethod(scenario, BindingFlags.Public | BindingFlags.Static);
        if (method == null)
        {
            Console.Error.WriteLine("no window scenario " + scenario);
            return 2;
        }
        try
        {
            method.Invoke(null, null);
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return e.InnerException is TimeOverException ? TimeOver : 1;
        }
    }
}

/// <summary>A time a window scenario measured was over its limit (see <see cref="WindowProcess.RunTimed"/>).</summary>
public sealed class TimeOverException(string message) : Exception(message)
{
    /// <summary>Fails the scenario with the measured time when it is not within its limit.</summary>
    public static void Within(double ms, double limitMs, string what)
    {
        if (!(ms < limitMs)) throw new TimeOverException($"{what}: {ms:F1} ms, over the limit of {limitMs:F1} ms");
    }
}

/// <summary>Entry point of the test assembly when it runs as a window test's child process.</summary>
public static class WindowTestProgram
{
    public static int Main(string[] args) =>
        args.Length == 2 && args[0] == WindowProcess.Verb ? WindowProcess.RunInChild(args[1]) : 0;
}
