using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// A falling block, let go by its activation animation (which calls <see cref="fall"/>): it
/// breaks on an enemy (crushing it) or on the hero (hurting), bounces once off the ground with
/// dust and then settles where it lies, static, as an item the hero's sword can break.
/// </summary>
public sealed class Block : Behaviour
{
    public const string DestructibleName = "Destructible_body";
    public const float DustDrop = 0.35f;
    /// <summary>What an enemy under it takes: enough to crush any, with its drops.</summary>
    public const float CrushDamage = 100f;
    /// <summary>How slow a block that has touched the ground must be, and for how long, to count
    /// as lying still.</summary>
    public const float RestSpeed = 0.05f, RestTime = 0.1f;

    public bool canHit = true;
    public bool hitGround;
    public Template? particlesJump;
    [LevelField] public int damage = 1;

    private float restingFor;

    /// <summary>Lets the block go: its body falls from now on. Called by its activation animation.</summary>
    public void fall()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && canHit) body.bodyType = BodyType.Dynamic;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canHit) return;
        var other = collision.gameObject;
        if (other.CompareTag("enemy"))
        {
            other.GetComponent<Enemy>()?.getDamage(CrushDamage, 0f, true);
            Break();
        }
        else if (other.CompareTag("hero"))
        {
            other.GetComponent<Movement>()?.getDamage(damage, false);
            Break();
        }
        else if (other.CompareTag("ground"))
        {
            if (!hitGround)
            {
                var at = gameObject.position;
                if (particlesJump != null) scene.Spawn(particlesJump, new Vector3(at.X, at.Y - DustDrop, at.Z), particlesJump.rotation);
                hitGround = true;
            }
            else Settle();
        }
    }

    /// <summary>A block that came down and stopped without bouncing settles too: it need not
    /// touch the ground a second time.</summary>
    protected override void FixedUpdate()
    {
        if (!canHit || !hitGround) return;
        var body = GetComponent<Rigidbody>();
        if (body == null || body.bodyType != BodyType.Dynamic) return;
        restingFor = body.velocity.LengthSquared() < RestSpeed * RestSpeed ? restingFor + Time.deltaTime : 0f;
        if (restingFor >= RestTime) Settle();
    }

    /// <summary>Breaks the block for real: its item is brought out first, so the routine that
    /// removes the broken block runs.</summary>
    private void Break()
    {
        canHit = false;
        var body = gameObject.FindChild(DestructibleName);
        if (body == null) return;
        body.SetActive(true);
        body.GetComponent<Common_item>()?.getDamage(1f, 1f, true);
    }

    private void Settle()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.bodyType = BodyType.Static;
        gameObject.FindChild(DestructibleName)?.SetActive(true);
        canHit = false;
    }
}
