using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Enemies;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>
/// Every kind of the bestiary in one level, each in a walled room of its own, met by the hero
/// played from the keyboard: the enemy's first blow costs the hero what the kind deals (with its
/// poison or frost), then the hero kills it with the sword or the fire, and walks over its drops.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class BestiaryScenarioTests
{
    /// <summary>Each kind, how the hero kills it, and what its first landed blow does.</summary>
    public static readonly TheoryData<string, bool, float, bool, bool> Kinds = new()
    {
        // kind, killed by fire, health lost to its first blow, poisoned, frozen
        { "Skeleton", false, 1f, false, false },
        { "Spider", true, 1f, true, false },
        { "Troll", false, 2f, false, false },
        { "Goblin", true, 1f, false, false },
        { "Bandit", false, 1f, false, false },
        { "Ghoul", true, 1f, false, false },
        { "Zombie", false, 1f, false, false },
        { "Fire_mage", true, 1f, false, true },
        { "Frost_knight", true, 1f, false, true },
        { "Shield_knight", false, 2f, false, false },
    };

    private static readonly string[] Names = ["Skeleton", "Spider", "Troll", "Goblin", "Bandit", "Ghoul", "Zombie", "Fire_mage", "Frost_knight", "Shield_knight"];
    private const int Room = 10;

    /// <summary>Ten rooms side by side, walled four tiles high; each kind in the middle of its
    /// own, three health so a few blows do.</summary>
    private static EnemyLevel Bestiary()
    {
        var top = "#" + new string('.', Names.Length * Room - 1) + "#";
        var walled = string.Concat(Enumerable.Range(0, Names.Length).Select(i => (i == 0 ? "#" : "#") + new string('.', Room - 1))) + "#";
        string[] rows = ["#" + new string('#', Names.Length * Room - 1) + "#", top, top, walled, walled, walled, walled.Remove(1, 1).Insert(1, "H"), new string('#', Names.Length * Room + 1)];
        var objects = new List<MapObject>();
        for (int i = 0; i < Names.Length; i++)
        {
            int x = i * Room + Room / 2;
            objects.Add(new MapObject(Names[i], Names[i], x, 6, ("health", "float", "3"), ("movementSpeed", "float", "0")) { Id = 200 + i });
        }
        int crypt = Array.IndexOf(Names, "Zombie") * Room + 2;
        objects.Add(new MapObject("Crypt", "crypt", crypt, 6, ("dormantEnemies.0", "object", "206")) { Width = 2 });
        return new EnemyLevel(rows, objects, difficulty: 1, seed: 2);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_hero_takes_each_kinds_blow_then_kills_it_and_picks_up_its_coins(string kind, bool byFire, float lost, bool poisoned, bool frozen)
    {
        using var level = Bestiary();
        GameTempData.skillUnlocked = true;
        var enemy = level.Enemy(kind);
        var movement = level.Movement;
        movement.unlimitedCharges = true;
        float x = enemy.gameObject.position.X;

        if (kind == "Zombie")
        {
            // The dead lie till the hero wakes the crypt at the room's left.
            level.PutHero(level.Scene.Find("crypt")!.position.X, 1f);
            level.Step(4);
            level.Tap(Keys.LeftShift);
            Assert.False(enemy.pretendDead);
        }

        // Face to face; the mage is met from afar, where it casts.
        float gap = kind == "Fire_mage" ? 3f : 0.9f;
        enemy.flipEnemy(-1);
        enemy.movementDirection = -1;
        level.PutHero(x - gap, 1f);
        movement.hero!.health = 10f;
        float landedAt = level.StepUntil(() => movement.hero!.health < 10f, 6f);
        Assert.True(landedAt < 6f, $"the {kind} never struck the hero");
        level.StepSeconds(0.1f);
        Assert.Equal(10f - lost, movement.hero!.health);
        Assert.Equal((poisoned, frozen), (movement.isCursed, movement.isFrozen));

        movement.immortal = true;
        int coins = movement.hero!.coins;
        level.Hero.localScale = new Vector3(1, 1, 1);
        if (kind == "Fire_mage") level.PutHero(x - 0.9f, 1f);
        for (int i = 0; i < 20 && !enemy.isDying; i++)
        {
            // Blows push it back: the hero steps up to it again.
            level.PutHero(enemy.gameObject.position.X - 0.9f, 1f);
            level.Tap(byFire ? GameKeys.Skill : Keys.LeftControl);
            level.StepSeconds(byFire ? 0.6f : 1.4f);
        }
        Assert.True(enemy.isDying, $"the {kind} lives on at {enemy.health}");

        // Its coins fall about it; the hero walks through them.
        level.StepSeconds(1f);
        level.PutHero(x - 1.2f, 1f);
        level.Hold(Keys.Right, true);
        level.StepSeconds(0.7f);
        level.Hold(Keys.Right, false);
        level.StepSeconds(0.3f);
        Assert.True(movement.hero!.coins > coins, $"no coin of the {kind} was picked up");
    }
}
