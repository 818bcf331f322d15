using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// A swinging axe on a hinge: every touch of its blade hurts the hero, and it whooshes as it
/// swings through the bottom (at most once in 0.4 s).
///
/// The swing is driven, so that the blade's mass shows. The axe swings as a pendulum with a
/// counterweight above its pivot, held to its full swing: each fixed step the blade turns at the
/// speed its height in the swing gives it. The counterweight balances part of the blade's pull:
/// a heavy blade outweighs it and swings at nearly a free pendulum's pace, while a blade of mass
/// 1, as the trap-delay skill holds it, is nearly balanced and swings about half as fast.
/// </summary>
public sealed class Axe : Behaviour
{
    /// <summary>The whoosh plays as the blade passes 0 to 15 degrees from hanging straight down.</summary>
    public const float SoundWindow = 15f;
    public const float SoundLockout = 0.4f;
    /// <summary>Below this turning speed (degrees a second) the blade is at a turning point.</summary>
    private const float Turning = 1f;

    [LevelField] public int damage = 1;
    [LevelField] public AudioClip? soundSwing;
    private AudioSource? soundPlayer;
    public bool audioPlayed;

    /// <summary>The mass of the blade without the skill.</summary>
    [LevelField] public float weight = 20f;
    /// <summary>How far the blade swings to each side of hanging down, in degrees.</summary>
    [LevelField] public float swingAngle = 60f;
    /// <summary>How much of a blade of mass 1 the counterweight balances.</summary>
    public float counterweight = 0.6f;
    /// <summary>How far the blade's weight hangs below the pivot.</summary>
    public float reach = 1f;
    /// <summary>The hinge's limits stand this far outside the swing, as a stop.</summary>
    private const float LimitMargin = 5f;

    private Rigidbody? body;
    private HingeJoint? hinge;
    private float lastAngle = float.NaN;
    private readonly Delay lockout;

    public Axe()
    {
        lockout = new Delay(this, () => audioPlayed = false);
    }

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
        hinge = GetComponent<HingeJoint>();
        if (body != null) body.mass = weight;
        if (hinge == null) return;
        // The joint's angles count from the pose the axe starts in.
        float start = Signed(gameObject.rotation);
        hinge.lowerAngle = -swingAngle - LimitMargin - start;
        hinge.upperAngle = swingAngle + LimitMargin - start;
        hinge.useLimits = true;
    }

    protected override void Update()
    {
        if (GameTempData.skillTrapDelay.status && body != null) body.mass = 1f;
        float angle = Normalised(gameObject.rotation);
        if (!audioPlayed && SweptWindow(lastAngle, angle))
        {
            audioPlayed = true;
            soundPlayer?.PlayOneShot(soundSwing, GameTempSettings.UIEffectsLoudness);
            lockout.Start(SoundLockout);
        }
        // Kept through the lock-out too: what counts afterwards is the sweep of one frame.
        lastAngle = angle;
    }

    /// <summary>Turns the blade at the speed of a counterweighted pendulum let go at the edge of
    /// its swing, the way it is going; at the edge it turns back.</summary>
    protected override void FixedUpdate()
    {
        if (body == null || reach <= 0f) return;
        float angle = MathHelper.ToRadians(Signed(gameObject.rotation)), edge = MathHelper.ToRadians(swingAngle);
        float turning = body.angularVelocity;
        float way = turning > Turning ? 1f : turning < -Turning ? -1f : angle > 0f ? -1f : 1f;
        if (angle >= edge) way = -1f;
        else if (angle <= -edge) way = 1f;
        float speed = MathHelper.ToDegrees(SwingSpeed(angle, edge, body.mass));
        body.angularVelocity = way * speed;
        // The weight moves round the pivot with the turn.
        float w = MathHelper.ToRadians(way * speed);
        var weight = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * reach;
        body.velocity = new Vector2(-w * weight.Y, w * weight.X);
    }

    /// <summary>How fast (radians a second) a blade of <paramref name="mass"/> turns at
    /// <paramref name="angle"/> in a swing reaching <paramref name="edge"/> (both radians).</summary>
    public float SwingSpeed(float angle, float edge, float mass)
    {
        float g = MathF.Abs(scene.Physics.gravity.Y) * (body?.gravityScale ?? 1f);
        // The blade's pull less the counterweight's (never quite nothing), over both their inertia.
        float pull = MathF.Max(mass - counterweight, 0.05f) * reach * g;
        float inertia = (mass + counterweight / 2f) * reach * reach;
        float height = MathF.Max(0f, MathF.Cos(angle) - MathF.Cos(edge));
        // At the very edge the blade is let go from rest: a first nudge so it starts back.
        return MathF.Max(MathF.Sqrt(2f * pull * height / inertia), height > 0f ? 0f : 0.02f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        other.gameObject.parent?.GetComponent<Movement>()?.getDamage(damage, false);
    }

    /// <summary>An angle in degrees as the engine reports a turn: 0 up to 360.</summary>
    public static float Normalised(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>An angle in degrees from -180 to 180.</summary>
    public static float Signed(float degrees)
    {
        float a = Normalised(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>
    /// Whether the blade was in the window (0 to 15 degrees) at some moment between the frame
    /// before (<paramref name="from"/>, NaN for none) and now: it turned from one reading to the
    /// other the short way round, and a fast swing can cross the whole window in one frame.
    /// </summary>
    public static bool SweptWindow(float from, float to)
    {
        if (float.IsNaN(from)) return to <= SoundWindow;
        float turn = Normalised(to - from + 180f) - 180f;
        float lo = MathF.Min(from, from + turn), hi = MathF.Max(from, from + turn);
        for (float k = -360f; k <= 360f; k += 360f)
            if (lo <= SoundWindow + k && hi >= k) return true;
        return false;
    }
}
