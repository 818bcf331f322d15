namespace Velmoran.Desktop;

/// <summary>
/// Holds the window to the display's frame rate where waiting for the vertical retrace does not
/// hold (a virtual screen, a driver with vsync off): there, nothing would stop the loop drawing
/// hundreds of frames a second and keeping several cores busy while the menu idles. It watches
/// how fast frames are shown; only when they come far faster than the display can show them does
/// it start to wait out the rest of each frame. Where vsync holds it never waits.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames measured before judging whether vsync holds.</summary>
    public const int Sample = 30;

    /// <summary>Frames that come in under this share of the display's period on average cannot
    /// have waited for its retrace (held to it, they average the period itself).</summary>
    public const double TooFast = 0.9;

    /// <summary>The rate assumed where the display does not say.</summary>
    public const int DefaultRate = 60;

    private double sampleStart = double.NaN;
    private int sampled;
    private double deadline;

    public FramePacer(int displayRate)
    {
        Rate = displayRate > 0 ? displayRate : DefaultRate;
    }

    /// <summary>Frames a second of the display this pacer holds to.</summary>
    public int Rate { get; }

    public double Period => 1.0 / Rate;

    /// <summary>Whether frames have been found to come faster than the display, so the pacer waits.</summary>
    public bool Capping { get; private set; }

    /// <summary>Called once a frame has been shown, at <paramref name="now"/> seconds of a steady
    /// clock; gives the seconds to wait before the next frame begins (0 for none).</summary>
    public double AfterFrame(double now)
    {
        if (Capping) return Wait(now);
        if (double.IsNaN(sampleStart))
        {
            sampleStart = now;
            sampled = 0;
            return 0;
        }
        if (++sampled < Sample) return 0;
        double mean = (now - sampleStart) / sampled;
        sampleStart = now;
        sampled = 0;
        if (mean >= Period * TooFast) return 0;
        Capping = true;
        deadline = now;
        return Wait(now);
    }

    /// <summary>Judges afresh, as after the window moved to another mode or display.</summary>
    public void Reset()
    {
        Capping = false;
        sampleStart = double.NaN;
    }

    private double Wait(double now)
    {
        deadline += Period;
        // A frame that ran long is not made up for with a burst of unpaced ones.
        if (deadline < now) deadline = now;
        return deadline - now;
    }
}
