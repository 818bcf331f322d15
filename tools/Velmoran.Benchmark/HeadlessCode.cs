using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Velmoran.Benchmark;

/// <summary>
/// A Release build compiles the game and its packages ahead of time (see Directory.Build.targets)
/// for the window's start-up, and the window runs are measured so, as the game ships. The headless
/// runs measure steady play with every method compiled fully optimised from its first call (this
/// program turns the tiered compiler off), as they always have: code compiled ahead, made to start
/// quickly, would otherwise be kept for good, slower. So this program runs itself again with the
/// runtime told to set those images aside; the runtime's own stay in use, as before.
/// </summary>
internal static class HeadlessCode
{
    private const string ExcludeList = "DOTNET_ReadyToRunExcludeList";

    /// <summary>The exit code of this program run again with its compiled-ahead images set
    /// aside, or null when there are none (or this is that run, or a window's).</summary>
    public static int? RunAgainWithoutAheadCode(string[] args)
    {
        if (Environment.GetEnvironmentVariable(ExcludeList) != null) return null;
        var ahead = Directory.GetFiles(AppContext.BaseDirectory, "*.dll").Where(CompiledAhead)
            .Select(Path.GetFileNameWithoutExtension).ToArray();
        if (ahead.Length == 0) return null;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.FileName = "dotnet";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmoran.Benchmark.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ExcludeList] = string.Join(';', ahead);
        using var again = Process.Start(start)!;
        again.WaitForExit();
        return again.ExitCode;
    }

    /// <summary>The windows run the game as built: the set-aside list is not passed on to them.</summary>
    public static void ForWindow(ProcessStartInfo start) => start.Environment.Remove(ExcludeList);

    private static bool CompiledAhead(string path)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(path));
            // A ReadyToRun image keeps its native code's header where IL-only assemblies have none.
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
