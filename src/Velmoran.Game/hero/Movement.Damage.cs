using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Heroes;

// Blows, the evade skill, death and revive, the curse and the freeze, healing, coins and potions.
public sealed partial class Movement
{
    public const string RewardedVideoPlacement = "rewardedVideo";
    private const int EvadeChancePercent = 16;
    private const float ReviveHealth = 2f;
    private static readonly WaitForSeconds ImmortalAfterRevive = new(1.5f);
    private const float CurseTick = 3f, FreezeTick = 4f;
    private const int StatusTicks = 2;
    private const float CurseTimerBar = 6f;
    private const float FreezeTimerBar = 8f;

    /// <summary>One blow. <paramref name="evadePossible"/> true means it cannot be evaded (falling
    /// rocks, sinking in a swamp); the evade skill can turn aside every other blow. Returns whether
    /// the blow landed: a paused game, the revive's immunity or an evade turns it aside, and what
    /// comes with a blow (an enemy's poison or frost) must not land either.</summary>
    public bool getDamage(float damage, bool evadePossible)
    {
        if (GameTempSettings.gameIsPaused || immortal || hero == null) return false;
        if (GameTempData.skillEvadeChance.status && !evadePossible &&
            scene.Random.Range(0, 100) < EvadeChancePercent)
        {
            if (particlesEvade != null)
            {
                var p = gameObject.position;
                var evade = scene.Spawn(particlesEvade,
                    new Vector3(scene.Random.Range(p.X - 0.4f, p.X + 0.4f), p.Y + 0.7f, p.Z), gameObject.rotation);
                evade.localScale = Vector3.One;
            }
            return false;
        }
        hero.health = MathF.Max(hero.health - damage, 0f);
        CameraShake.Of(scene)?.ShakeOnce(5f, 1f, 0.1f, 0.2f);
        healthBar?.GetComponent<HealthBar>()?.updateHealthbar();
        hurt.Stop();
        if (hero.health <= 0f)
        {
            Die();
            return true;
        }
        bodyAnimator?.Play("torcher_taking_damage");
        hurt.Start(takingDamageAnimDuration);
        return true;
    }

    private void Die()
    {
        isDying = true;
        movementDirection = 0;
        gameObject.layerName = "Dead_objects";
        bodyAnimator?.Play("torcher_empty");
        ShowDeath(bodyAnimator);
        ShowDeath(legsAnimator);
        GameTempSettings.gameIsPaused = true;
        StartRoutine(afterDeathMenuDelay(1f));
    }

    private static void ShowDeath(Animator? animator)
    {
        animator?.SetBool("isRunning", false);
        animator?.SetBool("isJumping", false);
        animator?.SetBool("isDying", true);
    }

    /// <summary>Offers the revive advert once per visit, then opens the death dialog.</summary>
    public IEnumerator afterDeathMenuDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (settingsLevel != null && !settingsLevel.onceRevived)
        {
            // The revive button's advert behaviour registers with the advertising service and
            // answers whether a rewarded video is ready; with no such behaviour none is.
            bool ready = buttonRevive.TryCall("listenAndCheckReady", out bool answer, RewardedVideoPlacement) && answer;
            settingsLevel.onceRevived = !ready;
            buttonRevive.SendMessage("activateResults", !ready);
        }
        dieHeroMenu?.GetComponent<UIDialog>()?.openDialog();
    }

    /// <summary>Brings the hero back with 2 health after a watched advert; blows are ignored for 1.5 s.</summary>
    public void revive()
    {
        isDying = false;
        restoreHealth((int)ReviveHealth);
        movementDirection = 0;
        immortal = true;
        StartRoutine(immortality());
        gameObject.layerName = "Hero";
        SetFlag("isDying", false);
        GameTempSettings.gameIsPaused = false;
        dieHeroMenu?.GetComponent<UIDialog>()?.closeDialog();
    }

    public IEnumerator immortality()
    {
        yield return ImmortalAfterRevive;
        immortal = false;
    }

    /// <summary>Poisons the hero: 1 damage 3 s and 6 s later. Poisoning again starts the count over.</summary>
    public void poisonHero(int direction)
    {
        _ = direction;
        curse.Stop();
        poisonSlider?.GetComponent<UICurse>()?.startTimer(CurseTimerBar);
        curseTimer = 0;
        isCursed = true;
        curse.Start(CurseTick);
    }

    /// <summary>A tick of the poison; each tick begins the wait to the next afresh.</summary>
    private void CurseTickOver()
    {
        if (curseTimer >= StatusTicks) return;
        curseTimer++;
        if (particleCurse != null)
        {
            var p = gameObject.position;
            scene.Spawn(particleCurse, new Vector3(p.X, p.Y + 0.9f, 1.6f), particleCurse.rotation);
        }
        getDamage(1f, false);
        curse.Stop();
        curse.Start(CurseTick);
        if (curseTimer >= StatusTicks)
        {
            curse.Stop();
            isCursed = false;
        }
    }

    /// <summary>Freezes the hero for 8 s (slower running, longer recovery) unless it has learned
    /// not to freeze. Freezing again starts the 8 s over.</summary>
    public void freezeHero()
    {
        frost.Stop();
        if (GameTempData.skillNoFreeze.status) return;
        freezeSlider?.GetComponent<UICurse>()?.startTimer(FreezeTimerBar);
        freezeTimer = 0;
        isFrozen = true;
        SetFlag("isCursed", true);
        frost.Start(FreezeTick);
    }

    /// <summary>A tick of the freeze; each tick begins the wait to the next afresh.</summary>
    private void FrostTickOver()
    {
        if (freezeTimer >= StatusTicks) return;
        freezeTimer++;
        frost.Stop();
        frost.Start(FreezeTick);
        if (freezeTimer >= StatusTicks)
        {
            frost.Stop();
            isFrozen = false;
            SetFlag("isCursed", false);
        }
    }

    /// <summary>Heals, never above the maximum.</summary>
    public void restoreHealth(int health)
    {
        if (hero == null) return;
        hero.health += health;
        soundsController?.PlayOneShot(soundHeal, GameTempSettings.UIEffectsLoudness);
        if (hero.health > hero.maxHealth) hero.health = hero.maxHealth;
        healthBar?.GetComponent<HealthBar>()?.updateHealthbar();
    }

    /// <summary>A picked-up coin: counts for this hero and for the level's gained coins.</summary>
    public void addCoins(int coins)
    {
        if (hero == null) return;
        hero.coins += coins;
        GameTempData.setGainedCoins(coins);
        coinsCounter?.GetComponent<CoinsCounter>()?.updateCoins();
    }

    public int getCoins() => hero?.coins ?? 0;

    public void addPotion(int potion)
    {
        if (hero != null) hero.potions = GameTempData.getPotions() + potion;
        GameTempData.setPotions(potion);
        GameTempData.savePotions();
    }

    public void addManaPotion(int potion)
    {
        if (hero != null) hero.manaPotions = GameTempData.getManaPotions() + potion;
        GameTempData.setManaPotions(potion);
        GameTempData.savePotions();
    }

    /// <summary>Drinks health potions, one health each; nothing happens without enough of them.</summary>
    public void usePotion(int potion)
    {
        if (GameTempData.getPotions() < potion) return;
        if (hero != null) hero.potions = GameTempData.getPotions() - potion;
        GameTempData.setPotions(-potion);
        SpawnAtHero(potionTakeParticles);
        restoreHealth(potion);
        GameTempData.savePotions();
    }

    /// <summary>Drinks mana potions: the skill charges refill whatever the number drunk.</summary>
    public void useManaPotion(int potion)
    {
        if (GameTempData.getManaPotions() < potion) return;
        if (hero != null) hero.manaPotions = GameTempData.getManaPotions() - potion;
        GameTempData.setManaPotions(-potion);
        SpawnAtHero(potionManaTakeParticles);
        changeSkillCharges(MaxSkillCharges);
        GameTempData.savePotions();
    }

    private void SpawnAtHero(Template? template)
    {
        if (template == null) return;
        var p = gameObject.position;
        scene.Spawn(template, new Vector3(p.X, p.Y, template.position.Z), template.rotation);
    }
}
