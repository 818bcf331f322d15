using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>
/// Steady play allocates nothing of the game's own: a room of the shipped traps and enemies at
/// work (saws cutting, axes whooshing, spikes rising under the hero, a pressure plate rearming,
/// skeletons patrolling and turning at the walls) with the hero swinging its sword in either
/// direction, measured as the benchmark does, the physics library's own closure aside.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void Traps_patrols_and_sword_swings_at_work_allocate_nothing_of_ours()
    {
        using var room = new TrapRoom(width: 70);
        for (int i = 0; i < 3; i++)
        {
            room.Add("Chainsaw", 8f + i * 6f, Floor, 2f, 2f);
            room.Add("Axe", 11f + i * 6f, Floor + 0.3f, 1f, 3f);
        }
        room.Add("Spikes", 27f, Floor, 3f, 1f);
        // A plate with nothing to fire: it only clicks, waits and rearms.
        room.Add("Trap_button", 33f, Floor, 1f, 1f, P("reactivation", true), P("activationDelay", 0.2f));
        // Two skeletons walking between the pits of their pen, far from the hero.
        room.Add("Skeleton", 51f, Floor, 1f, 1f, P("patrolingDelay", 1));
        room.Add("Skeleton", 54f, Floor, 1f, 1f, P("patrolingDelay", 1));
        room.Gap(48, 50);
        room.Gap(56, 58);
        room.Build();
        var movement = room.Movement;
        movement.immortal = true;
        var body = room.Hero.GetComponent<Rigidbody>()!;
        var input = room.Engine.Input;
        var scene = room.Scene;

        // Every second the hero stands on the spikes, then on the plate, turned one way and then
        // the other, swinging twice.
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                int second = frame / 60 % 4;
                var at = new Vector3(second < 2 ? 28.5f : 33.5f, Floor, 0f);
                if (frame % 60 == 0)
                {
                    room.Hero.position = at;
                    body.velocity = Vector2.Zero;
                }
                input.SetKey(GameKeys.Left, frame % 60 < 3 && second % 2 == 1);
                input.SetKey(GameKeys.Right, frame % 60 < 3 && second % 2 == 0);
                input.SetKey(GameKeys.Attack, frame % 60 is 10 or 40);
                room.Engine.Step(Frame);
            }
        }

        // Long enough for every trap, enemy and swing to have done each thing once.
        Play(60 * 16);
        var saws = room.All<Chainsaw>();
        var enemies = room.All<Enemy>();
        int turns = 0, swings = 0, cuts = 0, whooshes = room.Plays(TrapKinds.AxeSound), lastDirection = enemies[0].movementDirection;
        bool wasAttacking = false, wasCutting = false;
        long ours = long.MaxValue;
        // The quietest of three runs: with other tests running the runtime now and then charges
        // a thread a few bytes at a random place, while an allocation of ours shows in every run.
        for (int run = 0; run < 3; run++)
        {
            long bytes = 0;
            for (int i = 0; i < 60 * 8; i++)
            {
                long library = scene.Physics.libraryAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Play(1);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.libraryAllocatedBytes - library);
                if (enemies[0].movementDirection != lastDirection) turns++;
                lastDirection = enemies[0].movementDirection;
                if (movement.isAttacking && !wasAttacking) swings++;
                wasAttacking = movement.isAttacking;
                bool cutting = saws[0].circle!.enabled;
                if (cutting && !wasCutting) cuts++;
                wasCutting = cutting;
            }
            ours = Math.Min(ours, bytes);
        }

        Assert.True(ours == 0, $"{ours} bytes of ours over {60 * 8} frames");
        // All of it was at work meanwhile.
        Assert.InRange(turns, 3, 100);
        Assert.InRange(swings, 12, 3 * 8 * 2);
        Assert.InRange(cuts, 6, 9);
        Assert.True(room.Plays(TrapKinds.AxeSound) > whooshes, "the axes whooshed");
    }

    [Fact]
    public void A_skeleton_widening_and_narrowing_its_detect_area_facing_either_way_builds_nothing_the_first_time()
    {
        using var room = new TrapRoom(width: 40);
        room.Add("Skeleton", 26f, Floor, 1f, 1f, P("patrolingDelay", 1));
        room.Gap(22, 24);
        room.Gap(30, 32);
        // Another skeleton, in a pen of its own, widens and narrows first, so what the first
        // time in the process costs (the contacts' lists and the physics library's) is paid.
        room.Add("Skeleton", 36f, Floor, 1f, 1f, P("patrolingDelay", 1));
        room.Gap(33, 35);
        room.Build();
        var enemy = room.All<Enemy>().MinBy(e => e.gameObject.position.X)!;
        var area = enemy.gameObject.FindChild("Detect_area")!.GetComponent<DetectArea>()!;
        var other = room.All<DetectArea>().Single(a => a != area);
        var scene = room.Scene;
        other.increaseDetectArea(true);
        room.Step(30);
        other.increaseDetectArea(false);
        room.Step(90);

        // Far from the hero, in its pen, the skeleton widens its area the first time and narrows
        // it, each facing the way it walks: it turns at its pen's edges.
        long ours = 0;
        int facings = 0, lastDirection = enemy.movementDirection;
        for (int i = 0; i < 60 * 6; i++)
        {
            long library = scene.Physics.libraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (i % 60 == 0) area.increaseDetectArea(true);
            if (i % 60 == 30) area.increaseDetectArea(false);
            room.Step();
            ours += GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.libraryAllocatedBytes - library);
            if (enemy.movementDirection != lastDirection) facings++;
            lastDirection = enemy.movementDirection;
        }
        Assert.InRange(facings, 1, 100);
        Assert.True(ours == 0, $"{ours} bytes of ours");

        // Wide, it reaches a hero behind it that the narrow area does not.
        area.increaseDetectArea(false);
        room.Step();
        room.Put(new Vector2(enemy.gameObject.position.X - 3f * enemy.movementDirection, Floor));
        room.Step(2);
        Assert.False(enemy.DetectTarget);
        area.increaseDetectArea(true);
        room.Step(2);
        Assert.True(enemy.DetectTarget);
    }

    [Fact]
    public void Coins_darts_dust_and_fire_spawned_again_and_again_allocate_nothing_of_ours_once_kept()
    {
        using var room = new TrapRoom(width: 40);
        room.Build();
        var scene = room.Scene;
        var templates = room.Engine.Templates;
        var coin = templates.Get("Coin");
        var dart = templates.Get(ProjectileKinds.DartName);
        var fire = templates.Get(FireTemplate.Name);
        var dust = room.Find<Velmoran.Game.Heroes.GroundCheck>().particlesJump!;
        var hero = room.Hero;
        int coins = room.Movement.hero!.coins;
        room.Put(new Vector2(20f, Floor));

        // Each second: three coins thrown up beside the hero, who collects them as they settle;
        // a dart and a fireball at the far wall; a landing's dust.
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                switch (frame % 60)
                {
                    case 0:
                        for (int c = 0; c < 3; c++)
                            scene.Spawn(coin, new Vector3(20.3f + 0.1f * c, Floor + 0.2f, 0f), 0f).GetComponent<Rigidbody>()!.AddForce(new Vector2(0f, 12000f));
                        break;
                    case 10:
                        scene.Spawn(dart, new Vector3(30f, Floor + 2f, 0f), 0f).GetComponent<Rigidbody>()!.velocity = new Vector2(12f, 0f);
                        break;
                    case 20:
                        scene.Spawn(fire, new Vector3(25f, Floor + 1f, 0f), 0f).GetComponent<Rigidbody>()!.velocity = new Vector2(10f, 0f);
                        break;
                    case 30:
                        scene.Spawn(dust, new Vector3(hero.position.X, Floor, dust.position.Z), dust.rotation);
                        break;
                }
                room.Engine.Step(Frame);
            }
        }

        // Long enough for every kind to have been kept and handed out again.
        Play(60 * 10);
        Assert.True(room.Movement.hero!.coins >= coins + 27, "the hero collected the coins");

        // The purse's counts are kept as protected text, written anew for each coin: that is the
        // purse's, not the coins', and is measured here and left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Movement.addCoins(1);
        long purse = GC.GetAllocatedBytesForCurrentThread() - before;

        long ours = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long bytes = 0;
            int collected = room.Movement.hero!.coins;
            for (int i = 0; i < 60 * 4; i++)
            {
                long library = scene.Physics.libraryAllocatedBytes;
                before = GC.GetAllocatedBytesForCurrentThread();
                Play(1);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.libraryAllocatedBytes - library);
            }
            collected = room.Movement.hero!.coins - collected;
            Assert.InRange(collected, 3 * 4 - 3, 3 * 4 + 3);
            ours = Math.Min(ours, bytes - collected * purse);
        }
        Assert.True(ours == 0, $"{ours} bytes of ours over {60 * 4} frames");
    }
}
