using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Rendering;

/// <summary>
/// Shakes the view of the camera on its object: blows, explosions and quakes add shakes, and their
/// summed offset goes to <see cref="Camera.shakeOffset"/> every frame, so the camera's own
/// position (and whatever follows or clamps it) never sees the shake. Shakes run on unscaled time
/// so a shake begun as the game pauses still settles.
/// </summary>
public sealed class CameraShake : Behaviour
{
    // Finished shakes are handed out again, so shaking the view makes nothing new once as many
    // have run at once as a scene ever needs.
    private const int Room = 8;
    private readonly List<Shake> shakes = new(Room);
    private readonly Stack<Shake> finished = new(Room);
    private Camera? target;

    /// <summary>View offset in units per point of magnitude at full strength.</summary>
    public Vector2 positionInfluence { get; set; } = new(0.05f, 0.05f);

    /// <summary>Shakes still running (fading in, sustained or fading out).</summary>
    public int activeShakes => shakes.Count;

    /// <summary>The shake facility of the scene's first camera that has one, or null.</summary>
    public static CameraShake? Of(Scene scene) => scene.FindFirst<CameraShake>();

    /// <summary>A one-off shake: fades in over <paramref name="fadeInTime"/>, then straight out
    /// over <paramref name="fadeOutTime"/>. <paramref name="roughness"/> is how fast it jitters.</summary>
    public Shake ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        var shake = StartShake(magnitude, roughness, fadeInTime);
        shake.StartFadeOut(fadeOutTime);
        return shake;
    }

    /// <summary>A sustained shake: fades in and holds until <see cref="Shake.StartFadeOut"/>. The
    /// shake is handed out again once it has finished: hold it only until it has faded out.</summary>
    public Shake StartShake(float magnitude, float roughness, float fadeInTime)
    {
        var shake = finished.Count > 0 ? finished.Pop() : new Shake();
        shake.Begin(magnitude, roughness, fadeInTime, scene.Random);
        shakes.Add(shake);
        return shake;
    }

    protected internal override void Start()
    {
        target = GetComponent<Camera>();
        // Made with the scene: the first shakes of a level find theirs ready.
        while (finished.Count < Room) finished.Push(new Shake());
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        var offset = Vector2.Zero;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            offset += s.Advance(dt);
            if (!s.isFinished) continue;
            shakes.RemoveAt(i);
            finished.Push(s);
        }
        // The player's shake option scales every shake alike, the ones already running included.
        if (target != null) target.shakeOffset = offset * positionInfluence * scene.Engine.shakeScale;
    }

    protected internal override void OnDisable()
    {
        foreach (var s in shakes) finished.Push(s);
        shakes.Clear();
        if (target != null) target.shakeOffset = Vector2.Zero;
    }

    /// <summary>One running shake.</summary>
    public sealed class Shake
    {
        private float magnitude;
        private float roughness;
        private Vector4 phases;
        private float fadeInTime;
        private float fadeOutTime;
        private bool fadingOut;
        private float tick;

        internal Shake() { }

        internal void Begin(float magnitude, float roughness, float fadeInTime, RandomSource random)
        {
            this.magnitude = magnitude;
            this.roughness = roughness;
            this.fadeInTime = fadeInTime;
            phases = new Vector4(random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau),
                random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau));
            strength = fadeInTime > 0f ? 0f : 1f;
            fadeOutTime = 0f;
            fadingOut = false;
            isFinished = false;
            tick = 0f;
        }

        /// <summary>0 to 1: how far the shake has faded in (and not yet out).</summary>
        public float strength { get; private set; }

        public bool isFinished { get; private set; }

        /// <summary>Begins fading out over <paramref name="time"/> seconds (at once for 0).</summary>
        public void StartFadeOut(float time)
        {
            fadingOut = true;
            fadeOutTime = time;
        }

        internal Vector2 Advance(float dt)
        {
            if (fadingOut && (fadeInTime <= 0f || strength >= 1f))
            {
                strength = fadeOutTime > 0f ? strength - dt / fadeOutTime : 0f;
                if (strength <= 0f)
                {
                    strength = 0f;
                    isFinished = true;
                    return Vector2.Zero;
                }
            }
            else if (strength < 1f)
            {
                strength = fadeInTime > 0f ? MathF.Min(1f, strength + dt / fadeInTime) : 1f;
                if (strength >= 1f) fadeInTime = 0f;
            }
            tick += dt * roughness * 8f;
            // Two detuned waves per axis give an irregular, smooth wobble in [-1, 1].
            float x = 0.6f * MathF.Sin(tick + phases.X) + 0.4f * MathF.Sin(tick * 2.37f + phases.Y);
            float y = 0.6f * MathF.Sin(tick * 1.13f + phases.Z) + 0.4f * MathF.Sin(tick * 2.91f + phases.W);
            return new Vector2(x, y) * (magnitude * strength);
        }
    }
}
