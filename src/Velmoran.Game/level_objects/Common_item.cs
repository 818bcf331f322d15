using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// The one way into a level item: the sword, projectiles, blocks and graves damage it
/// (<see cref="getDamage"/>), the hero's action, levers and triggers activate it
/// (<see cref="activateItem"/>), and breaking or opening it rolls its drop table. A destructible
/// item sits on the object "Destructible_body" under a parent whose animator shows the hits and
/// which goes when the item breaks; an activatable one sits beside its own kind's behaviour.
/// </summary>
public sealed class Common_item : Behaviour
{
    /// <summary>How near the hero must stand to a torch it lights to be healed by the torch skill.</summary>
    public const float TorchRegenReach = 7f;
    private const float OneHitDamage = 100f;
    private const float PieceLife = 2f, RemainsLife = 2f;
    private const int PieceKickMin = 2000, PieceKickMax = 3000;
    private const float PieceKickUp = 7000f;
    private const float DropSpread = 0.3f;
    private const int DropKickMin = 11000, DropKickMax = 14000;
    private const float ChestRollDelayDefault = 0.5f;
    private const string HeroTag = "hero";

    public bool isDestroyed;
    public bool isDestructible;
    public bool canBeActivated;
    [LevelField] public bool multipleActivation;
    public bool isActivated;
    [LevelField] public float health = 3f;
    public float getDamageAnimationDelay = 0.2f;
    public float afterActivationAnimationDelay = ChestRollDelayDefault;
    public Template? destroyObjectParticles;
    public Template? destroyedObject;
    [LevelField] public List<DropItem> itemsInside = new();
    public AudioClip? soundGetDamage;
    public AudioClip? soundActivation;
    /// <summary>The hero; found by its tag at start when content leaves it unset.</summary>
    public GameObject? hero;
    [LevelField] public GameObject? enemyDestroy;
    public bool breakPieces;
    public int hitIndex = 1;

    // The numbered pieces' names, made once: a blow that knocks one off builds no text.
    private static readonly string[] PieceNames = Enumerable.Range(0, 16)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private AudioSource? soundPlayer;
    private readonly Delay afterActivation;
    // A blow's look ends in a delay made once; a blow landed while the last one's look still
    // runs ends its own in a routine, so each keeps its time.
    private readonly Delay endOfHitLook;

    public Common_item()
    {
        afterActivation = new Delay(this, dropItems);
        endOfHitLook = new Delay(this, EndHitLook);
    }

    public bool Destroyed => isDestroyed;
    public bool Destructible => isDestructible;

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
        hero ??= scene.FindWithTag(HeroTag);
    }

    /// <summary>
    /// One blow: <paramref name="dmg"/> off the health (all of it with <paramref name="instantCrush"/>,
    /// one piece for an item that breaks piece by piece), the hit shown, and at 0 the item breaks.
    /// A broken item takes no more blows: a second blow in the frame it broke (the sword and a
    /// fireball, or contacts of two fixed steps) would spill its remains and drops again.
    /// </summary>
    public void getDamage(float dmg, float heroDirection, bool instantCrush)
    {
        // Nor does an item not yet out (a falling block's, put away until it settles): its
        // routines could not run, and a blow would leave it broken but standing.
        if (isDestroyed || !gameObject.activeInHierarchy) return;
        float amount = instantCrush ? health
            : breakPieces ? 1f
            : GameTempData.skillDestroyItemHit.status ? OneHitDamage
            : dmg;
        health -= amount;
        Parent?.GetComponent<Animator>()?.SetBool("isGettingDamage", true);
        if (health <= 0f)
        {
            isDestroyed = true;
            if (destroyObjectParticles != null)
                scene.Spawn(destroyObjectParticles, gameObject.position, destroyObjectParticles.rotation);
            // The bound enemy (one hiding in or behind the item) is hurt when its cover breaks.
            enemyDestroy?.GetComponent<Enemy>()?.getDamage(10f, 0f, false);
        }
        else
        {
            enemyDestroy?.FindChild("Detect_area")?.GetComponent<DetectArea>()?.increaseDetectArea(true);
            soundPlayer?.PlayOneShot(soundGetDamage, GameTempSettings.UIEffectsLoudness);
        }
        if (breakPieces) KnockOffPiece(heroDirection);
        if (isDestroyed) Break();
        else if (!endOfHitLook.isRunning) endOfHitLook.Start(getDamageAnimationDelay);
        else StartRoutine(afterGetDamageDelay(getDamageAnimationDelay));
    }

    /// <summary>The object the item's look and animator live on: the parent of "Destructible_body",
    /// else the item's own object.</summary>
    private GameObject? Parent => gameObject.parent ?? gameObject;

    /// <summary>Sends the next numbered piece flying and fading. A blow past the last piece only
    /// takes health. The piece leaves the item so it still flies when the item goes.</summary>
    private void KnockOffPiece(float heroDirection)
    {
        var piece = gameObject.FindChild(hitIndex < PieceNames.Length ? PieceNames[hitIndex]
            : hitIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        hitIndex++;
        if (piece == null) return;
        piece.SetParent(null);
        var body = piece.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.bodyType = BodyType.Dynamic;
            body.AddForce(new Vector2(scene.Random.Range(PieceKickMin, PieceKickMax) * heroDirection, PieceKickUp));
        }
        piece.FindChild("inner")?.GetComponent<DestroyedPieces>()?.startFade();
        piece.GetComponent<DestroyedPieces>()?.startFade();
        scene.Destroy(piece, PieceLife);
    }

    /// <summary>The item's remains and drops come out and the item goes.</summary>
    private void Break()
    {
        if (destroyedObject != null)
        {
            var remains = scene.Spawn(destroyedObject, gameObject.position, destroyObjectParticles?.rotation ?? 0f);
            var sound = remains.GetComponent<AudioSource>();
            if (sound != null) sound.volume = GameTempSettings.UIEffectsLoudness;
            scene.Destroy(remains, RemainsLife);
        }
        dropItems();
        scene.Destroy(Parent);
    }

    private IEnumerator afterGetDamageDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        EndHitLook();
    }

    private void EndHitLook() => Parent?.GetComponent<Animator>()?.SetBool("isGettingDamage", false);

    /// <summary>
    /// With <paramref name="checkActivation"/> only reports whether the item was used. Otherwise
    /// hands the activation to the item's own kind and reports whether it took effect and latched
    /// (never for an item used any number of times).
    /// </summary>
    public bool activateItem(bool checkActivation)
    {
        if (checkActivation) return isActivated;
        if (!canBeActivated || isActivated) return false;
        bool result;
        // The first kind-specific behaviour on the object takes the activation, in this order:
        // Torch, Chest, Sign, Tumbler, Shop, EarthQuaker, EnableEnemies. A kind joins by adding
        // its case at its place in that order; an object with none of them only animates.
        if (GetComponent<Torch>() is { } torch)
        {
            result = torch.activateItem();
            // Only a torch this action set alight heals: pressing at a burning one does nothing.
            if (result) HealByTorch();
        }
        else if (GetComponent<Chest>() is { } chest)
        {
            result = chest.activateItem();
            // A chest used any number of times stays open but rolls its drops again.
            afterActivation.Start(afterActivationAnimationDelay);
        }
        else if (GetComponent<Sign>() is { } sign) result = sign.activateItem();
        else if (GetComponent<Tumbler>() is { } lever) result = lever.activateItem();
        else if (GetComponent<Shop>() is { } shop) result = shop.activateItem();
        else if (GetComponent<EarthQuaker>() is { } quake)
        {
            quake.activateItem(EarthQuaker.ActionSpacing);
            result = true;
        }
        else if (GetComponent<EnableEnemies>() is { } dormant) result = dormant.activateItem();
        else
        {
            activateAnimation();
            result = true;
        }
        if (multipleActivation) return false;
        isActivated = true;
        return result;
    }

    private void HealByTorch()
    {
        if (!GameTempData.skillTorchRegen.status || hero == null) return;
        if (Vector2.Distance(gameObject.position2D, hero.position2D) > TorchRegenReach) return;
        hero.GetComponent<Movement>()?.restoreHealth(1);
    }

    /// <summary>Plays the item's activation animation and sound (levers, buttons, triggers, and
    /// items that do nothing else).</summary>
    public void activateAnimation()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool("isActivated", true);
        if (soundPlayer is { isPlaying: true }) soundPlayer.Stop();
        if (soundActivation != null) soundPlayer?.PlayOneShot(soundActivation, GameTempSettings.UIEffectsLoudness);
    }

    /// <summary>Rolls every row of the drop table on its own: each that succeeds throws its pickup
    /// up out of the item.</summary>
    public void dropItems()
    {
        var at = gameObject.position;
        foreach (var row in itemsInside)
        {
            float roll = scene.Random.value * 100f;
            float threshold = row.chance;
            if (GameTempData.skillDropChance.status) threshold += 50f;
            if (GameTempData.gameDifficulty == 0) threshold -= 50f;
            if (roll > threshold || row.item == null) continue;
            var copy = scene.Spawn(row.item, new Vector3(at.X + scene.Random.Range(-DropSpread, DropSpread), at.Y, at.Z), row.item.rotation);
            var scale = copy.localScale;
            copy.localScale = new Vector3(scale.X * row.direction, scale.Y, scale.Z);
            copy.GetComponent<Rigidbody>()?.AddForce(gameObject.up * scene.Random.Range(DropKickMin, DropKickMax));
        }
    }
}
