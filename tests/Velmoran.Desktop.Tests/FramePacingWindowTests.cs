using System.Diagnostics;
using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The window idling in the menu on a virtual screen, where waiting for the display's
/// retrace does not hold: it draws at the display's rate and leaves the processor be.</summary>
[Collection(WindowCollection.Name)]
public sealed class FramePacingWindowTests
{
    [WindowFact]
    public void The_menu_idles_at_the_displays_frame_rate_where_vsync_does_not_hold() =>
        WindowProcess.Run(nameof(InWindow.The_menu_idles_at_the_displays_frame_rate_where_vsync_does_not_hold));
}

public static partial class InWindow
{
    public static void The_menu_idles_at_the_displays_frame_rate_where_vsync_does_not_hold()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        const double Measured = 2.0;
        var wall = new Stopwatch();
        TimeSpan cpuAtStart = default, cpu = default;
        int frames = -1;
        (int Rate, bool Capping) pacing = default;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            if (engine.Scene.Time.unscaledTime < 1.5) return true;
            if (frames < 0)
            {
                frames = 0;
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                wall.Start();
                return true;
            }
            frames++;
            if (wall.Elapsed.TotalSeconds < Measured) return true;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
            pacing = game.Pacing;
            return false;
        });

        double seconds = wall.Elapsed.TotalSeconds, rate = frames / seconds, load = cpu.TotalSeconds / seconds;
        string seen = $"{frames} frames in {seconds:F2} s ({rate:F0} a second) at a display rate of {pacing.Rate} Hz, " +
                      $"{load:P0} of a core, pacing {(pacing.Capping ? "on" : "off")}";
        Console.WriteLine(seen);
        Assert.InRange(pacing.Rate, 20, 400);
        // Unpaced, this virtual screen takes every frame the software renderer can draw (120 and
        // more a second here, and four cores); paced, the display's rate, give or take a frame.
        Assert.True(rate <= pacing.Rate * 1.1 + 1, seen);
        Assert.True(rate >= 20, seen);
    }
}
