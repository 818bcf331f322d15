using System.Diagnostics;
using Velmoran.Platform.Core;

namespace Velmoran.Benchmark;

/// <summary>Steps an engine frame by frame after a warm-up and prints the update time per frame
/// (median and 99th percentile) and the bytes allocated per frame; optionally the same for the
/// frames a condition picks out, and for the others.</summary>
internal static class FrameCost
{
    private const float Frame = 1f / 60f;

    private readonly record struct Sample(double Ms, long Bytes, bool Picked);

    public static void Measure(string name, Engine engine, int warmUp, int frames,
        Action<int>? perFrame = null, Func<bool>? pick = null, string picked = "")
    {
        var samples = new Sample[frames];
        for (int f = 0; f < warmUp + frames; f++)
        {
            perFrame?.Invoke(f);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (f >= warmUp) samples[f - warmUp] = new Sample(ms, allocated, pick?.Invoke() ?? false);
        }
        Console.WriteLine($"{name}: {frames} frames after {warmUp} warm-up frames");
        Print("", samples);
        if (pick == null) return;
        Print(picked + ": ", Array.FindAll(samples, s => s.Picked));
        Print("the others: ", Array.FindAll(samples, s => !s.Picked));
    }

    private static void Print(string label, Sample[] samples)
    {
        if (samples.Length == 0)
        {
            Console.WriteLine($"  {label}no frames");
            return;
        }
        var times = Array.ConvertAll(samples, s => s.Ms);
        Array.Sort(times);
        double bytes = 0;
        foreach (var s in samples) bytes += s.Bytes;
        string count = label.Length > 0 ? $" ({samples.Length} frames)" : "";
        Console.WriteLine($"  {label}update median {times[times.Length / 2]:F3} ms, p99 {times[(int)(times.Length * 0.99)]:F3} ms, " +
            $"{bytes / samples.Length:F1} bytes/frame{count}");
    }
}
