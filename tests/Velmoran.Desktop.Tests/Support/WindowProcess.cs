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
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void Run(string scenario) => Run(scenario, Limit, new Dictionary<string, string>());

    /// <summary>Runs the scenario with a time limit of its own and variables added to the child's
    /// environment (a data folder of its own, for instance).</summary>
    public static void Run(string scenario, TimeSpan limit, IReadOnlyDictionary<string, string> environment)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(scenario);
        foreach (var (name, value) in environment) start.Environment[name] = value;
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
        Assert.True(child.ExitCode == 0, $"the window test failed (exit code {child.ExitCode}):\n{output}");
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
            return 1;
        }
    }
}

/// <summary>Entry point of the test assembly when it runs as a window test's child process.</summary>
public static class WindowTestProgram
{
    public static int Main(string[] args) =>
        args.Length == 2 && args[0] == WindowProcess.Verb ? WindowProcess.RunInChild(args[1]) : 0;
}
