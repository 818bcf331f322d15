/*
 * Spawns pickups from the real templates and lets a floating hero touch them, then reads what was
 * gained. Drop hangs a pickup out of reach, a wait lets it settle, and Touch moves the hero onto
 * it; that order matters because a pickup cannot be taken while it is still appearing. Gains are
 * spread over the hero's record, the movement component and the static GameTempData, and Read and
 * Set hide that difference from the tests. The shared collection keeps other tests of those static
 * records from running at the same time.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Heroes;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The pickups of the real templates dropped beside a real hero (floating, no ground):
/// what the hero's touch gives, and when a pickup can be touched at all.</summary>
[Collection(GlobalRecords.Name)]
public sealed class PickupTests : IDisposable
{
    private readonly HeroFixture f = new();

    public PickupTests()
    {
        ItemKinds.Configure(f.Engine);
        // Storage is static, so it is pointed at a fresh temporary folder for each test and
        // cleared again in Dispose.
        FetchData.storage = new Platform.Storage.SaveFolder(Directory.CreateTempSubdirectory("velmoran-pickups-").FullName, f.Engine.Log);
    }

    public void Dispose()
    {
        FetchData.storage = null;
        f.Dispose();
    }

    /// <summary>A copy of the pickup template, hanging at <paramref name="x"/>, where the hero
    /// (at the origin) does not reach it.</summary>
    private GameObject Drop(string template, float x = 3f)
    {
        var pickup = f.Scene.Spawn(f.Engine.Templates.Get(template), new Vector3(x, 0.2f, 0f), 0f);
        // Without gravity the pickup stays at its height of 0.2, as there is no ground to catch
        // it.
        pickup.GetComponent<Rigidbody>()!.gravityScale = 0f;
        return pickup;
    }

    /// <summary>
    /// Moves the hero under the pickup at once, without walking; the three frames give the physics
    /// time to report the contact.
    /// </summary>
    private void Touch(GameObject pickup)
    {
        f.Hero.position = new Vector3(pickup.position.X, 0f, 0f);
        f.Step(3);
    }

    public enum Gift { Coins, Charges, Health, Potions, ManaPotions }

    private int Read(Gift gift) => gift switch
    {
        Gift.Coins => f.Record.coins,
        Gift.Charges => f.Movement.skillCharges,
        Gift.Health => (int)f.Record.health,
        Gift.Potions => GameTempData.getPotions(),
        _ => GameTempData.getManaPotions(),
    };

    /// <summary>
    /// Sets only charges and health. The other gifts are left as they are, so their test rows must
    /// start from 0.
    /// </summary>
    private void Set(Gift gift, int value)
    {
        switch (gift)
        {
            case Gift.Charges: f.Movement.skillCharges = value; break;
            case Gift.Health: f.Record.health = value; break;
        }
    }

    /// <summary>
    /// The rows from 3 to 3 are a hero already full: the pickup is still used up, with burst and
    /// sound, but the count does not rise.
    /// </summary>
    [Theory]
    // template, what it gives, the hero's count before, after, the sound of collecting
    [InlineData("Coin", Gift.Coins, 0, 1, "sounds/coin.wav")]
    [InlineData("Gem", Gift.Charges, 1, 2, "sounds/hero_gem.wav")]
    [InlineData("Gem", Gift.Charges, 3, 3, "sounds/hero_gem.wav")]
    [InlineData("Heart", Gift.Health, 1, 2, "sounds/hero_heal.wav")]
    [InlineData("Heart", Gift.Health, 3, 3, "sounds/hero_heal.wav")]
    [InlineData("Potion", Gift.Potions, 0, 1, "sounds/potion_pickup.wav")]
    [InlineData("ManaPotion", Gift.ManaPotions, 0, 1, "sounds/potion_pickup.wav")]
    public void The_hero_s_touch_takes_a_settled_pickup_once_with_its_burst_and_sound(string template, Gift gift, int before, int after, string sound)
    {
        Set(gift, before);
        var pickup = Drop(template);
        // Half a second is enough for the pickup to become touchable.
        f.StepSeconds(0.5f);

        Touch(pickup);
        Assert.Equal(after, Read(gift));
        Assert.True(pickup.isDestroyed);
        Assert.NotNull(f.Scene.Find(template + "_take(Clone)"));
        Assert.True(f.Played(sound), "no " + sound);
        // A coin is counted twice over, in the hero's record and in the coins gained in this
        // level.
        if (gift == Gift.Coins) Assert.Equal(1, GameTempData.getGainedCoins());
        // The burst goes by itself.
        f.StepSeconds(1f);
        Assert.Null(f.Scene.Find(template + "_take(Clone)"));
        // Read again after a second of contact time, to show that the gift was given once only.
        Assert.Equal(after, Read(gift));
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Potion")]
    public void A_pickup_cannot_be_taken_while_it_appears_and_then_settles_on_the_pickups_layer(string template)
    {
        // Dropped right on the hero, so that only the pickup's own state keeps it from being
        // taken.
        var pickup = Drop(template, x: 0f);
        // Five frames are about 0.08 seconds, still within the appearing phase. The 0.4 seconds
        // further on carry it past that, and the waiting hero takes it without moving.
        f.Step(5);
        Assert.Equal("Dead_objects", pickup.layerName);
        Assert.False(pickup.isDestroyed);
        Assert.Equal(5, pickup.GetComponent<SpriteRenderer>()!.sortingOrder);

        f.StepSeconds(0.4f);
        Assert.True(pickup.isDestroyed);
        // Each row checks both counts, so a coin must not give a potion nor a potion a coin.
        Assert.Equal(template == "Coin" ? 1 : 0, f.Record.coins);
        Assert.Equal(template == "Potion" ? 1 : 0, GameTempData.getPotions());
    }

    [Fact]
    public void A_potion_settled_sits_behind_what_it_fell_from()
    {
        var pickup = Drop("Potion");
        f.StepSeconds(0.5f);
        Assert.Equal("Foreground_dynamic", pickup.layerName);
        // The order drops from 5 while appearing to 1 once settled.
        Assert.Equal(1, pickup.GetComponent<SpriteRenderer>()!.sortingOrder);
    }

    [Theory]
    [InlineData("Enemy_body")]
    [InlineData("Fire(Clone)")]
    [InlineData("Hero_body")]
    public void Anything_but_the_hero_itself_touching_a_pickup_leaves_it(string toucher)
    {
        var coin = Drop("Coin");
        f.StepSeconds(0.5f);
        // Placed exactly on the coin with a body and collider of its own, so contact is certain
        // and only who touches can decide. Even "Hero_body" is not accepted.
        var other = f.Scene.CreateObject(toucher, new Vector3(3f, 0.2f, 0f));
        other.AddComponent<Rigidbody>().gravityScale = 0f;
        other.AddComponent<CircleCollider>().radius = 0.3f;
        f.Step(3);
        Assert.False(coin.isDestroyed);
        Assert.Equal(0, f.Record.coins);
    }

    [Fact]
    public void A_placed_coin_gives_the_coins_its_level_sets()
    {
        var root = f.Scene.CreateObject("Coin", new Vector3(3f, 0.2f, 0f));
        f.Engine.Kinds.Find("Coin")!.build(root, null!);
        root.GetComponent<Rigidbody>()!.gravityScale = 0f;
        // Set after the build and before the touch, so it replaces whatever amount the kind gave
        // the coin.
        root.GetComponent<Coin>()!.coins = 5;
        f.StepSeconds(0.5f);
        Touch(root);
        Assert.Equal(5, f.Record.coins);
        Assert.Equal(5, GameTempData.getGainedCoins());
    }
}
