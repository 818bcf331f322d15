namespace Velmoran.Platform.Animation;

/// <summary>The easing curves tweens use; content names them in lowerCamelCase ("outBack").</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

public static class Easing
{
    /// <summary>How far outBack overshoots (the usual 10% bounce past the end).</summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress 0..1 to eased progress (outBack passes 1 before settling on it).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
                float u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            default: return t;
        }
    }

    public static bool TryParse(string name, out Ease ease)
    {
        switch (name)
        {
            case "linear": ease = Ease.Linear; return true;
            case "inQuad": ease = Ease.InQuad; return true;
            case "outQuad": ease = Ease.OutQuad; return true;
            case "inOutQuad": ease = Ease.InOutQuad; return true;
            case "outBack": ease = Ease.OutBack; return true;
            default: ease = Ease.Linear; return false;
        }
    }
}
