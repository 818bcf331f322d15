using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Traps;

/// <summary>
/// A rock that hangs until its activation animation lets it go (the animation calls
/// <see cref="fall"/>): it crushes an enemy, hurts the hero (a blow no evasion avoids), and
/// where it lands throws up dust and flying debris and rests, harmless, for the rest of the
/// level. One with a <see cref="textPhrase"/> opens the level's message dialog with that text
/// when it hits the hero (or the dialog in <see cref="modalDialog"/>), a second later.
/// </summary>
public sealed class Rock : Behaviour
{
    public const float DustDrop = 0.35f;
    /// <summary>What an enemy under it takes: enough to crush any, with its drops.</summary>
    public const float CrushDamage = 100f;
    public const float DialogDelay = 1f;
    private static readonly WaitForSeconds Dialog = new(DialogDelay);

    public bool canHit = true;
    public bool hitGround;
    public Template? rockQuakeParticles;
    public Template? particlesJump;
    [LevelField] public int damage = 2;
    [LevelField] public bool destroyAnyway;
    [LevelField] public bool dontDropParticles;
    [LevelField] public GameObject? ui;
    [LevelField] public GameObject? modalDialog;
    [LevelField] public string textPhrase = "";
    [LevelField] public bool endTitles;

    /// <summary>Lets the rock go: its body falls from now on. Called by its activation animation.</summary>
    public void fall()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && !hitGround) body.bodyType = BodyType.Dynamic;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canHit) return;
        var other = collision.gameObject;
        var at = gameObject.position;
        if (other.CompareTag("enemy"))
        {
            other.GetComponent<Enemy>()?.getDamage(CrushDamage, 0f, true);
            Burst(at);
            scene.Destroy(gameObject);
        }
        else if (other.CompareTag("hero"))
        {
            other.GetComponent<Movement>()?.getDamage(damage, true);
            Burst(at);
            if (modalDialog != null)
            {
                var sprite = GetComponent<SpriteRenderer>();
                if (sprite != null) sprite.color = new Color(0, 0, 0, 0);
                // It has hit: during the wait it neither hits nor lies in anyone's way again.
                canHit = false;
                Still(colliding: false);
                StartRoutine(gameDelay());
            }
            else scene.Destroy(gameObject);
        }
        else if (other.CompareTag("ground"))
        {
            if (!hitGround)
            {
                var scale = gameObject.localScale;
                if (particlesJump != null)
                {
                    var dust = scene.Spawn(particlesJump, new Vector3(at.X, at.Y - DustDrop * scale.X, at.Z), particlesJump.rotation);
                    var s = dust.localScale;
                    dust.localScale = new Vector3(s.X * scale.X, s.Y * scale.Y, 1f);
                }
                if (!dontDropParticles && rockQuakeParticles != null)
                    scene.Spawn(rockQuakeParticles, new Vector3(at.X, at.Y - DustDrop, at.Z), rockQuakeParticles.rotation);
                Still(colliding: true);
                hitGround = true;
            }
            canHit = false;
        }
        if (destroyAnyway) scene.Destroy(gameObject);
    }

    /// <summary>Dust and, unless told otherwise, debris where the rock struck.</summary>
    private void Burst(Vector3 at)
    {
        var point = new Vector3(at.X, at.Y - DustDrop, at.Z);
        if (particlesJump != null) scene.Spawn(particlesJump, point, particlesJump.rotation);
        if (!dontDropParticles && rockQuakeParticles != null) scene.Spawn(rockQuakeParticles, point, rockQuakeParticles.rotation);
    }

    /// <summary>Stops the rock where it is: a kinematic body that still meets what touches it, or
    /// one whose colliders are off.</summary>
    private void Still(bool colliding)
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.bodyType = BodyType.Kinematic;
            body.useFullKinematicContacts = true;
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
        if (colliding) return;
        var colliders = new List<Collider>();
        gameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.enabled = false;
    }

    private IEnumerator gameDelay()
    {
        yield return Dialog;
        ui?.GetComponent<UIDialog>()?.openDialog();
        modalDialog?.GetComponent<UIDialog>()?.openDialog();
        var text = modalDialog?.FindDescendant(Sign.ModalTextName);
        if (text != null) (text.GetComponent<LocalizedText>() ?? text.AddComponent<LocalizedText>()).phraseName = textPhrase;
        scene.Destroy(gameObject);
    }
}
