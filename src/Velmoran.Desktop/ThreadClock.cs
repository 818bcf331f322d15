using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmoran.Desktop;

/// <summary>
/// The processor time the calling thread has used, where the system keeps it per thread (Linux
/// and macOS): the cost of a frame on the game's own thread, untouched by other programs taking
/// the cores or by waits for the display. Elsewhere it falls back to the steady wall clock.
/// </summary>
internal static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly int ThreadClockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    /// <summary>Whether <see cref="Now"/> counts the thread's processor time (else wall time).</summary>
    public static readonly bool PerThread = ThreadClockId >= 0 && Probe();

    /// <summary>The thread's processor time so far, in seconds.</summary>
    public static double Now()
    {
        if (PerThread && ClockGetTime(ThreadClockId, out var t) == 0) return t.seconds + t.nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadClockId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
