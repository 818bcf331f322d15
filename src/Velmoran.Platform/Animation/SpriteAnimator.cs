using Velmoran.Platform.Content;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Animation;

/// <summary>
/// Plays one atlas animation on its object's sprite renderer (or interface image), without a
/// state machine: looping decorations, and one-shot effects that can remove themselves at the end.
/// </summary>
public sealed class SpriteAnimator : Core.Behaviour
{
    private SpriteRenderer? spriteTarget;
    private Image? imageTarget;
    private long startedOnFrame = -1;

    /// <summary>The animation played from the start step on.</summary>
    public SpriteAnimation? animation { get; set; }

    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }

    /// <summary>When a one-shot animation ends, destroy the object (spent effects).</summary>
    public bool destroyOnEnd { get; set; }

    /// <summary>Seconds into the animation.</summary>
    public float time { get; private set; }

    /// <summary>False once a one-shot animation has shown its last frame.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Plays <paramref name="clip"/> from its first frame.</summary>
    public void Play(SpriteAnimation clip)
    {
        animation = clip;
        time = 0f;
        isPlaying = true;
        if (!started) return;
        startedOnFrame = Time.frameCount;
        Show();
    }

    protected internal override void Start()
    {
        spriteTarget = GetComponent<SpriteRenderer>();
        imageTarget = GetComponent<Image>();
        if (animation == null) return;
        isPlaying = true;
        startedOnFrame = Time.frameCount;
        Show();
    }

    protected internal override void LateUpdate()
    {
        var clip = animation;
        if (clip == null || !isPlaying) return;
        if (startedOnFrame != Time.frameCount)
            time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Show();
        if (clip.loop || time < clip.duration) return;
        isPlaying = false;
        if (destroyOnEnd) scene.Destroy(gameObject);
    }

    private void Show()
    {
        var frame = animation!.FrameAt(time);
        if (spriteTarget != null) spriteTarget.sprite = frame;
        else if (imageTarget != null) imageTarget.sprite = frame;
    }
}
