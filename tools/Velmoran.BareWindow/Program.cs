using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick of the benchmark: the least a MonoGame window costs on this machine, a window of
// the game's size that only clears its screen. It prints "first frame" once its first frame is
// drawn, runs the frames asked for (argument 1, default 1), then prints its peak working set and
// the median processor time of its drawing (the clear) on its thread, as the game's is measured.
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
using (var game = new BareWindow(frames))
{
    game.Run();
    Console.WriteLine($"figure bare-draw-median {game.DrawMedianMs().ToString("R", CultureInfo.InvariantCulture)}");
}
Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64}");

internal sealed class BareWindow : Game
{
    private readonly int frames;
    private readonly List<double> drawMs = new();
    private int drawn;

    public BareWindow(int frames)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        double start = ThreadSeconds();
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        drawMs.Add((ThreadSeconds() - start) * 1000);
        if (++drawn == 1) Console.WriteLine("first frame");
        if (drawn >= frames) Exit();
    }

    /// <summary>The median drawing time, the first frames (the driver's set-up) left out.</summary>
    public double DrawMedianMs()
    {
        var steady = drawMs.Skip(Math.Min(10, drawMs.Count / 2)).Order().ToList();
        return steady.Count == 0 ? double.NaN : steady[steady.Count / 2];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The thread's processor time on Linux (CLOCK_THREAD_CPUTIME_ID), else wall time.</summary>
    private static double ThreadSeconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(3, out var t) == 0
            ? t.seconds + t.nanoseconds * 1e-9
            : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
