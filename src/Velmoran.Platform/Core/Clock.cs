namespace Velmoran.Platform.Core;

/// <summary>A scene's time: frame time, scaled time, the fixed step and the time scale.</summary>
public sealed class Clock
{
    /// <summary>Length of one fixed (physics) step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most fixed steps run in one frame; a long stall is dropped rather than replayed.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float timeScaleField = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double time { get; internal set; }

    /// <summary>Unscaled seconds since the scene started.</summary>
    public double unscaledTime { get; internal set; }

    public float fixedDeltaTime => FixedStep;

    /// <summary>Frames stepped so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Multiplies the frame time; 0 stops fixed steps and scaled waits.</summary>
    public float timeScale
    {
        get => timeScaleField;
        set => timeScaleField = value < 0 ? 0 : value;
    }

    internal double fixedAccumulator;
}
