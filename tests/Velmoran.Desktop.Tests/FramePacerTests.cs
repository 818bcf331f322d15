namespace Velmoran.Desktop.Tests;

/// <summary>The window's pacing, run on a made-up clock: frames that take <c>work</c> seconds to
/// make, shown at once or held to a display's retrace.</summary>
public sealed class FramePacerTests
{
    /// <summary>Runs frames for <paramref name="seconds"/> and gives the times they were shown.</summary>
    private static List<double> Run(FramePacer pacer, double seconds, Func<int, double> work, bool vsync)
    {
        var shown = new List<double>();
        double now = 0;
        for (int frame = 0; now < seconds; frame++)
        {
            now += work(frame);
            if (vsync) now = Math.Ceiling(now / pacer.Period - 1e-9) * pacer.Period;
            shown.Add(now);
            now += Math.Max(0, pacer.AfterFrame(now));
        }
        return shown;
    }

    private static double Rate(List<double> shown, double from) =>
        shown.Count(t => t >= from) / (shown[^1] - from);

    [Theory]
    [InlineData(60, 0.002, false, true)]    // a virtual screen: 500 frames a second unpaced
    [InlineData(144, 0.001, false, true)]
    [InlineData(60, 0.0145, false, true)]   // just faster than the display: still no retrace
    [InlineData(60, 0.002, true, false)]    // vsync holds: never waits
    [InlineData(60, 0.030, false, false)]   // a slow machine: nothing to hold back
    public void Frames_that_outrun_the_display_are_held_to_its_rate_and_no_others(int hz, double work, bool vsync, bool paces)
    {
        var pacer = new FramePacer(hz);
        var shown = Run(pacer, 3, _ => work, vsync);

        Assert.Equal(paces, pacer.Capping);
        double expected = Math.Min(hz, 1 / work);
        Assert.Equal(expected, Rate(shown, 1), expected * 0.02);
    }

    [Fact]
    public void A_frame_that_runs_long_is_not_made_up_for_with_a_burst()
    {
        var pacer = new FramePacer(60);
        var shown = Run(pacer, 3, f => f == 120 ? 0.2 : 0.002, vsync: false);

        // Late, the next frame starts at once; the ones after it keep to the display's rate.
        Assert.True(pacer.Capping);
        Assert.True(shown[120] - shown[119] >= 0.2);
        for (int i = 122; i < shown.Count; i++)
            Assert.True(shown[i] - shown[i - 1] > pacer.Period * 0.99, $"frame {i} came {shown[i] - shown[i - 1]:F4} s after the last");
    }

    [Fact]
    public void An_unknown_display_rate_is_taken_as_60_and_a_reset_judges_afresh()
    {
        var pacer = new FramePacer(0);
        Assert.Equal(60, pacer.Rate);
        Run(pacer, 1, _ => 0.002, vsync: false);
        Assert.True(pacer.Capping);

        pacer.Reset();
        Assert.False(pacer.Capping);
        Run(pacer, 1, _ => 0.002, vsync: true);
        Assert.False(pacer.Capping);
    }
}
