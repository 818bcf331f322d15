using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Animation;

/// <summary>
/// Tweens driven from code: move, fade or scale an object (an interface panel above all) to a
/// value over a time. <see cref="Move"/>, <see cref="Fade"/> and <see cref="Scale"/> put one
/// <see cref="Tween"/> on the object and reuse it; each channel runs on its own, and starting a
/// channel again starts it from where it is. Runs on unscaled time by default, so dialogs
/// move while the game is paused.
/// </summary>
public sealed class Tween : Behaviour
{
    private const int Position = 0, Alpha = 1, ScaleChannel = 2, ChannelCount = 3;

    private struct Run
    {
        public bool active;
        public Vector2 from, to;
        public float duration, elapsed;
        public Ease ease;
        public long startedOnFrame;
    }

    private readonly Run[] runs = new Run[ChannelCount];
    private PanelPose pose;

    public bool unscaledTime { get; set; } = true;

    /// <summary>True while any channel is still on its way.</summary>
    public bool isPlaying => runs[Position].active || runs[Alpha].active || runs[ScaleChannel].active;

    /// <summary>Raised once when the last running channel arrives.</summary>
    public event Action? completed;

    /// <summary>Moves the object's anchored position (or local position) to <paramref name="to"/>.</summary>
    public static Tween Move(GameObject target, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        var tween = On(target);
        tween.Begin(Position, tween.pose.position, to, duration, ease);
        return tween;
    }

    /// <summary>Fades the object's panel group (or image, sprite, label) to <paramref name="alpha"/>.</summary>
    public static Tween Fade(GameObject target, float alpha, float duration, Ease ease = Ease.Linear)
    {
        var tween = On(target);
        tween.Begin(Alpha, new Vector2(tween.pose.alpha, 0), new Vector2(alpha, 0), duration, ease);
        return tween;
    }

    /// <summary>Scales the object uniformly to <paramref name="scale"/>.</summary>
    public static Tween Scale(GameObject target, float scale, float duration, Ease ease = Ease.OutQuad)
    {
        var tween = On(target);
        tween.Begin(ScaleChannel, new Vector2(target.localScale.X, 0), new Vector2(scale, 0), duration, ease);
        return tween;
    }

    /// <summary>Stops every channel where it is.</summary>
    public void Stop()
    {
        for (int i = 0; i < ChannelCount; i++) runs[i].active = false;
    }

    private static Tween On(GameObject target)
    {
        var tween = target.GetComponent<Tween>() ?? target.AddComponent<Tween>();
        if (!tween.pose.isBound) tween.pose.Bind(target);
        return tween;
    }

    private void Begin(int channel, Vector2 from, Vector2 to, float duration, Ease ease)
    {
        runs[channel] = new Run
        {
            active = true, from = from, to = to, duration = Math.Max(0f, duration), ease = ease,
            startedOnFrame = Time.frameCount,
        };
        if (duration <= 0f) Advance(channel, 0f);
    }

    protected internal override void LateUpdate()
    {
        if (!isPlaying) return;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        for (int i = 0; i < ChannelCount; i++)
            if (runs[i].active) Advance(i, runs[i].startedOnFrame == Time.frameCount ? 0f : dt);
        if (!isPlaying) completed?.Invoke();
    }

    private void Advance(int channel, float dt)
    {
        ref var run = ref runs[channel];
        run.elapsed += dt;
        float p = run.duration > 0f ? Easing.Apply(run.ease, run.elapsed / run.duration) : 1f;
        var value = run.from + (run.to - run.from) * p;
        switch (channel)
        {
            case Position: pose.position = value; break;
            case Alpha: pose.alpha = Math.Clamp(value.X, 0f, 1f); break;
            default: pose.scale = new Vector3(value.X, value.X, value.X); break;
        }
        if (run.elapsed >= run.duration) run.active = false;
    }
}
