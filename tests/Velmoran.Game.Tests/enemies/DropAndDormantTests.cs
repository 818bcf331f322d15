/*
 * Runs small one-room levels through the EnemyLevel fixture and checks what enemies leave behind,
 * how a crypt holds and frees its dead, and which content mistakes are reported at load. The drop
 * tests pass the Pickups templates to the level and count the clones that appear in the scene,
 * either calling throwItems directly or killing the enemy first. The crypt tests share one layout
 * of two zombies, a crypt and a torch bound to it, joined by object ids. Difficulty and random
 * seed are fixed for each level, so the rolls repeat from run to run.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>What a death drops, the crypt's dormant dead, and the content checks of the kinds.</summary>
[Collection(GlobalRecords.Name)]
public sealed class DropAndDormantTests
{
    /// <summary>
    /// The bottom row fills Y 0 to 1, so things stand at Y 1. An object placed at column 8 of row 3
    /// has its centre at X 8.5.
    /// </summary>
    private static readonly string[] Floor =
    [
        "####################",
        "#..................#",
        "#..................#",
        "#H.................#",
        "####################",
    ];

    /// <summary>A pickup stand-in: a small body that falls.</summary>
    private static Template Pickup(string name) => new(name, root =>
    {
        root.AddComponent<Rigidbody>().mass = 0.5f;
        root.AddComponent<CircleCollider>().radius = 0.2f;
    });

    /// <summary>
    /// The names must match those the enemies' drop lists use, since the templates are looked up by
    /// name.
    /// </summary>
    private static readonly Template[] Pickups = [Pickup("Coin"), Pickup("Heart"), Pickup("Gem"), Pickup("Potion")];

    /// <summary>
    /// A spawned object carries its template's name with "(Clone)" added, so the template itself is
    /// not counted, nor is a clone already destroyed.
    /// </summary>
    private static int Count(EnemyLevel level, string template) =>
        level.Scene.RootObjects.Count(o => o.name == template + "(Clone)" && !o.isDestroyed);

    /// <summary>
    /// Easy takes about 50 points off: 100 becomes about 200 drops in 400, and 40 falls below zero
    /// and gives none, where halving would still give about 80. On difficulty 1 a chance of 25
    /// stays near 100 drops, and the skill makes 50 certain. The bands leave room for chance in the
    /// rolls.
    /// </summary>
    [Theory]
    // a row's chance, the drop-chance skill, difficulty, least and most drops in 400 rolls
    [InlineData(100f, false, 0, 160, 240)]
    [InlineData(50f, true, 1, 400, 400)]
    [InlineData(100f, false, 1, 400, 400)]
    [InlineData(40f, false, 0, 0, 0)]
    [InlineData(25f, false, 1, 70, 130)]
    public void A_row_drops_when_the_roll_is_within_its_chance_raised_by_the_skill_and_lowered_on_easy(
        float chance, bool skill, int difficulty, int least, int most)
    {
        using var level = new EnemyLevel(Floor, [new("Skeleton", "foe", 8, 3)], difficulty, 5, Pickups);
        var foe = level.Enemy("foe");
        GameTempData.skillDropChance.status = skill;
        // Replaces the kind's own list, so the rolls concern this single row.
        foe.dropItems = [new DropItem { item = level.Engine.Templates.Find("Coin"), chance = chance }];

        for (int i = 0; i < 400; i++) foe.throwItems();

        Assert.InRange(Count(level, "Coin"), least, most);
    }

    [Theory]
    // A chance-1000 row waits for the fire skill: till then it ends the roll, after it it always drops.
    [InlineData(false, 1, 0, 0)]
    [InlineData(true, 1, 1, 1)]
    public void A_chance_1000_row_ends_the_roll_until_the_fire_skill_is_available(bool unlocked, int coins, int gems, int hearts)
    {
        using var level = new EnemyLevel(Floor, [new("Skeleton", "foe", 8, 3)], 1, 5, Pickups);
        var foe = level.Enemy("foe");
        GameTempData.skillUnlocked = unlocked;
        var t = level.Engine.Templates;
        // The heart stands after the gem on purpose: with a sure chance of its own, its absence
        // shows that the locked row stops the whole roll instead of just being passed over.
        foe.dropItems = [new DropItem { item = t.Find("Coin"), chance = 100 }, new DropItem { item = t.Find("Gem"), chance = 1000 }, new DropItem { item = t.Find("Heart"), chance = 100 }];

        foe.throwItems();

        Assert.Equal((coins, gems, hearts), (Count(level, "Coin"), Count(level, "Gem"), Count(level, "Heart")));
    }

    [Fact]
    public void A_kill_by_the_sword_throws_the_kinds_drops_up_about_the_enemy_and_they_fall_to_the_floor()
    {
        // One health lets a single blow kill, and zero speed keeps the enemy at X 8.5, the point
        // the drops are measured from.
        using var level = new EnemyLevel(Floor, [new("Skeleton", "foe", 8, 3, ("movementSpeed", "float", "0"), ("health", "float", "1"))], 1, 5, Pickups);
        var foe = level.Enemy("foe");
        Assert.Equal(["Coin", "Coin", "Heart"], foe.dropItems.Select(d => d.item!.name));
        level.PutHero(7.5f, 1f);
        level.Step(4);

        level.Tap(Microsoft.Xna.Framework.Input.Keys.LeftControl);
        // StepUntil also gives up after the second it is allowed, so the death is asserted
        // separately.
        level.StepUntil(() => foe.isDying, 1f);
        Assert.True(foe.isDying);
        // The list is fixed here, so the later checks follow these same objects from the throw to
        // the floor.
        var drops = level.Scene.RootObjects.Where(o => o.name is "Coin(Clone)" or "Heart(Clone)").ToList();
        Assert.NotEmpty(drops);
        Assert.All(drops, d => Assert.InRange(d.position.X, 8.5f - 0.55f, 8.5f + 0.55f));
        level.StepSeconds(0.2f);
        // After 0.2 s a drop may still be rising or already be past its peak, so either upward
        // speed or height is accepted.
        Assert.All(drops, d => Assert.True(d.GetComponent<Rigidbody>()!.velocity.Y > 0f || d.position.Y > 1.6f, "a drop was not thrown up"));
        level.StepSeconds(2.5f);
        // A pickup of radius 0.2 resting on the floor has its centre at about 1.2, inside this
        // band.
        Assert.All(drops, d => Assert.InRange(d.position.Y, 1f, 1.5f));
    }

    [Fact]
    public void A_kill_through_a_bound_item_drops_nothing_and_a_crushing_blow_drops_with_no_sideways_push()
    {
        using var level = new EnemyLevel(Floor, [new("Skeleton", "a", 5, 3, ("movementSpeed", "float", "0")), new("Skeleton", "b", 12, 3, ("movementSpeed", "float", "0"))], 1, 5, Pickups);
        // The last argument is what differs from the blow to b below: with false no coin appears,
        // with true at least one must.
        level.Enemy("a").getDamage(10f, 0f, false);
        level.Enemy("a").getDamage(30f, 0f, false);
        Assert.Equal(0, Count(level, "Coin"));

        var b = level.Enemy("b");
        b.getDamage(100f, 0f, true);
        level.Step(3);
        Assert.True(Count(level, "Coin") >= 1);
        // The second argument was 0, so the blow must leave no sideways speed, here to two
        // decimals.
        Assert.Equal(0f, b.GetComponent<Rigidbody>()!.velocity.X, 2);
    }

    // ---- the crypt ---------------------------------------------------------------------------

    private static EnemyLevel Crypt(params MapObject[] extra) => new(Floor,
    [
        new("Zombie", "z1", 6, 3) { Id = 101 },
        new("Zombie", "z2", 9, 3, ("destroyAfterDeath", "bool", "false")) { Id = 102 },
        new("Crypt", "crypt", 14, 3, ("dormantEnemies.0", "object", "101"), ("dormantEnemies.1", "object", "102"), ("actvationItems.0", "object", "103")) { Width = 2 },
        new("Torch", "lamp", 17, 3, ("torchIndex", "int", "1")) { Id = 103 },
        .. extra,
    ], 1, 5, Pickups);

    [Fact]
    public void Dormant_dead_ignore_the_hero_the_sword_and_the_fire_until_the_crypt_is_used_then_hunt_from_the_living_layer()
    {
        using var level = Crypt();
        var z1 = level.Enemy("z1");
        var crypt = level.Scene.Find("crypt")!;
        // The crypt takes its listed enemies as children at load, though the map places them as
        // separate objects.
        Assert.Same(crypt, z1.gameObject.parent);
        Assert.True(z1.pretendDead);
        Assert.Equal(GameLayers.DeadObjects, z1.gameObject.layerName);
        var at = z1.gameObject.position;

        // The hero stands 0.7 from the zombie's centre at 6.5, close enough to rouse or strike a
        // living one. Two seconds without movement show that it truly ignores him.
        level.PutHero(5.8f, 1f);
        level.StepSeconds(2f);
        Assert.False(z1.isAgressive);
        Assert.Equal(at.X, z1.gameObject.position.X, 2);
        level.Tap(Microsoft.Xna.Framework.Input.Keys.LeftControl);
        level.StepSeconds(0.5f);
        // 4 is the zombie's full health, so the swing did nothing to it.
        Assert.Equal(4f, z1.health);

        Assert.True(crypt.GetComponent<EnableEnemies>()!.activateItem());
        level.StepSeconds(1f);
        Assert.False(z1.pretendDead);
        Assert.Equal(GameLayers.Npc, z1.gameObject.layerName);
        // The hero has not been moved since, so his nearness, ignored before, now sets the zombie
        // hunting.
        Assert.True(z1.isAgressive);
    }

    [Fact]
    public void The_hero_wakes_the_crypt_with_the_action_standing_at_it()
    {
        using var level = Crypt();
        // The crypt begins at column 14 and is two wide, so 14.5 lies within it. One press must
        // wake both of the enemies it lists.
        level.PutHero(14.5f, 1f);
        level.Step(4);
        level.Tap(Microsoft.Xna.Framework.Input.Keys.LeftShift);
        level.Step();
        Assert.False(level.Enemy("z1").pretendDead);
        Assert.False(level.Enemy("z2").pretendDead);
    }

    [Fact]
    public void The_crypts_items_play_their_activation_once_when_its_last_enemy_falls_a_corpse_left_lying_or_not()
    {
        using var level = Crypt();
        var crypt = level.Scene.Find("crypt")!.GetComponent<EnableEnemies>()!;
        var lamp = level.Scene.Find("lamp")!.GetComponent<Common_item>()!;
        var animator = lamp.GetComponent<Velmoran.Platform.Animation.Animator>()!;
        // The dead are woken first, as blows do not reach them while they lie dormant.
        crypt.activateItem();
        level.Enemy("z1").getDamage(100f, 0f, false);
        level.StepSeconds(0.5f);
        // One listed enemy still lives, so the lamp must wait.
        Assert.False(animator.GetBool("isActivated"));

        level.Enemy("z2").getDamage(100f, 0f, false);
        level.Step();
        Assert.True(animator.GetBool("isActivated"));
        // Cleared by hand so that a repeated activation would show as the flag being set again.
        animator.SetBool("isActivated", false);
        level.StepSeconds(4f);
        // The second corpse still lies in the crypt; the activation is not repeated.
        Assert.Single(crypt.gameObject.Children, c => c.GetComponent<Enemy>() != null);
        Assert.False(animator.GetBool("isActivated"));
    }

    [Fact]
    public void A_crypt_listing_no_enemies_is_an_error_at_load_and_never_fires()
    {
        using var level = new EnemyLevel(Floor,
        [
            new("Crypt", "empty", 10, 3, ("actvationItems.0", "object", "103")) { Width = 2 },
            new("Torch", "lamp", 17, 3, ("torchIndex", "int", "1")) { Id = 103 },
        ]);
        // Exactly one error must match, so the mistake is neither missed nor reported twice.
        Assert.Single(level.Errors, e => e.Contains("object") && e.Contains("a crypt lists no enemies"));
        // With nothing listed, "all have fallen" would hold from the first frame; the second of
        // play shows that an empty list does not count as a victory.
        level.StepSeconds(1f);
        Assert.False(level.Scene.Find("lamp")!.GetComponent<Velmoran.Platform.Animation.Animator>()!.GetBool("isActivated"));
    }

    [Theory]
    // A list shorter than the enemy needs is one error of the map object at load.
    [InlineData("Skeleton", "particlesShiftY.0", "float", "1", "particlesShiftY has 1 of its 2 heights")]
    [InlineData("Skeleton", "takingDamageForcePush.0", "float", "100", "takingDamageForcePush has 1 of its 2 forces")]
    [InlineData("Troll", "skillShiftRespawn.0", "float", "1", "skillShiftRespawn has 1 of its 2 offsets")]
    [InlineData("Skeleton", "castSkill", "bool", "true", "castSkill or castSkillAfterHit is set but skills has no template")]
    public void A_list_too_short_for_the_enemy_is_an_error_naming_the_object_at_load(string kind, string property, string type, string value, string what)
    {
        // The ".0" in a property name fills only the first entry of a list, leaving it one short
        // of the two needed.
        using var level = new EnemyLevel(Floor, [new(kind, "odd", 8, 3, (property, type, value))]);
        Assert.Single(level.Errors);
        // The expected text is escaped because it may hold characters with a meaning in patterns.
        // The pattern has no end anchor, so the message may go on after it.
        Assert.Matches($@"^fixture\.tmx: object \d+ ""odd"" \({kind}\): {System.Text.RegularExpressions.Regex.Escape(what)}", level.Errors.Single());
        // The level plays on: the enemy lives its life without an index fault.
        level.Enemy("odd").getDamage(1f, 1f, true);
        level.StepSeconds(1f);
    }
}
