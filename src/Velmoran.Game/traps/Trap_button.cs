using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Traps;

/// <summary>
/// A pressure plate: the hero's touch steps on it, and after <see cref="activationDelay"/> it
/// plays the activation animation of its targets (one left out at random if asked), then fires
/// its volley one copy after another, each <see cref="activationDelay"/> after the last, and
/// rearms 4 s later (5 s with the trap-delay skill) when <see cref="reactivation"/> is set.
/// </summary>
public sealed class Trap_button : Behaviour
{
    public const string TouchArea = "Touch_area";
    /// <summary>The volley's speed when <see cref="objectProperties"/> names none.</summary>
    public const float DefaultSpeed = 10f;
    public const float RearmDelay = 4f, RearmDelaySlowed = 5f;

    public bool isActivated;
    [LevelField] public Common_item[] actvationItems = [];
    [LevelField] public Template[] instantiatedObjects = [];
    /// <summary>[0] and [1]: where the volley appears, in world units; [2]: its direction factor
    /// (negative fires to the left); [3], when present: its speed.</summary>
    [LevelField] public float[] objectProperties = [];
    [LevelField] public bool shakeCam;
    [LevelField] public bool reactivation;
    [LevelField] public AudioClip? soundPushing;
    private AudioSource? soundPlayer;
    [LevelField] public float activationDelay = 0.5f;
    [LevelField] public bool excludeRandomItem;

    private readonly Delay volley, rearm;
    // The volley's next shot; -1 before its targets' activation.
    private int nextShot;

    public Trap_button()
    {
        volley = new Delay(this, VolleyBeat);
        rearm = new Delay(this, () =>
        {
            GetComponent<Animator>()?.SetBool("isActivated", false);
            isActivated = false;
        });
    }

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || other.gameObject.name != TouchArea) return;
        soundPlayer?.PlayOneShot(soundPushing, GameTempSettings.UIEffectsLoudness);
        isActivated = true;
        GetComponent<Animator>()?.SetBool("isActivated", true);
        nextShot = -1;
        volley.Start(activationDelay);
    }

    /// <summary>What is wrong with a volley set up like this, or null: the volley needs a place
    /// and a direction, and a speed at most.</summary>
    public static string? VolleyProblem(int templates, int properties) =>
        templates == 0 || properties is 3 or 4 ? null
            : $"objectProperties has {properties} entries, but a volley needs 3 (x, y, direction) or 4 (and speed)";

    /// <summary>The targets' activation, then each shot of the volley, and the rearming after the last.</summary>
    private void VolleyBeat()
    {
        if (nextShot < 0)
        {
            if (shakeCam) CameraShake.Of(scene)?.ShakeOnce(4f, 3f, 0.1f, 2f);
            int excluded = excludeRandomItem && actvationItems.Length > 0 ? scene.Random.Range(0, actvationItems.Length) : -1;
            for (int i = 0; i < actvationItems.Length; i++)
                if (i != excluded) actvationItems[i]?.activateAnimation();
        }
        else Fire(instantiatedObjects[nextShot]);
        if (++nextShot < instantiatedObjects.Length)
        {
            volley.Start(activationDelay);
            return;
        }
        if (reactivation) rearm.Start(GameTempData.skillTrapDelay.status ? RearmDelaySlowed : RearmDelay);
    }

    private void Fire(Template? template)
    {
        // A volley the map set up too short for was reported when the level was built.
        if (template == null || objectProperties.Length < 3) return;
        float factor = objectProperties[2];
        float speed = objectProperties.Length == 4 ? objectProperties[3] : DefaultSpeed;
        var copy = scene.Spawn(template, new Vector3(objectProperties[0], objectProperties[1], 0f), template.rotation);
        copy.localScale = Flipped(copy.localScale, template.rotation, factor);
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.velocity = new Vector2(speed * factor, 0f);
    }

    /// <summary>
    /// Scales the copy's axis that points along its flight by the direction factor, so a dart
    /// fired to the left faces left. That is the vertical axis of a template turned a quarter
    /// (art drawn pointing up), the horizontal one of a template drawn pointing along the x axis.
    /// </summary>
    public static Vector3 Flipped(Vector3 scale, float rotation, float factor)
    {
        float r = MathHelper.ToRadians(rotation);
        bool alongX = MathF.Abs(MathF.Cos(r)) >= MathF.Abs(MathF.Sin(r));
        return alongX ? new Vector3(scale.X * factor, scale.Y, scale.Z) : new Vector3(scale.X, scale.Y * factor, scale.Z);
    }
}
