/*
 * Checks how fireballs, acid drops and darts end and what they do to whatever they touch. xUnit
 * makes a new instance for each test case, so the constructor gives each its own engine, scene and
 * hero at the origin. A typical test adds a wall, crate or goblins, sends a projectile off through
 * Launch, and steps the engine in fixed frames until it is destroyed or a frame limit runs out.
 * The limit keeps a miss from looping for ever, and the asserts after the loop then report it.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Projectiles;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Projectiles;

/// <summary>
/// Projectiles from the game's own templates flown by real physics at a hero from the real
/// template, at terrain and at a crate, headless.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class ProjectileTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ProgressFixture progress = new();
    private readonly Engine engine;
    private readonly Scene scene;
    /// <summary>
    /// Set once in the constructor. Tests read health through its hero and the frozen and cursed
    /// states from the component itself.
    /// </summary>
    private readonly Movement movement;

    public ProjectileTests()
    {
        engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        scene = engine.CreateScene("test");
        var heroObject = HeroTemplate.Place(scene, new Vector3(0f, 0f, 0f));
        // There is no floor under the origin, so gravity would pull the hero out of the
        // projectiles' path.
        heroObject.GetComponent<Rigidbody>()!.gravityScale = 0f;
        movement = heroObject.GetComponent<Movement>()!;
        var stats = scene.CreateObject("Settings").AddComponent<UIUpdateHeroStatsText>();
        stats.heroStats = movement;
        // updateStats comes after this frame, so it works on a hero and a text that have already
        // been stepped once.
        Step();
        stats.updateStats();
    }

    public void Dispose() => progress.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>
    /// Spawns an unrotated copy of the template and overwrites its velocity before any frame runs.
    /// With Vector2.Zero the copy moves only as gravity pulls it.
    /// </summary>
    private GameObject Launch(string template, float x, float y, Vector2 velocity)
    {
        var copy = scene.Spawn(engine.Templates.Get(template), new Vector3(x, y, 0f), 0f);
        copy.GetComponent<Rigidbody>()!.velocity = velocity;
        return copy;
    }

    /// <summary>
    /// x and y are the centre of the box: the floor at y -0.5 with height 1 has its top at 0. The
    /// default tag makes it something that stops a dart; with another tag the dart flies through.
    /// </summary>
    private GameObject Ground(float x, float y, float w, float h, string tag = "ground")
    {
        var go = scene.CreateObject("Ground", new Vector3(x, y, 0f));
        go.tag = tag;
        go.layerName = GameLayers.Foreground;
        go.AddComponent<BoxCollider>().size = new Vector2(w, h);
        return go;
    }

    /// <summary>A crate standing at x: a solid body tagged ground whose "Destructible_body" child
    /// carries the item.</summary>
    private Common_item Crate(float x, float y)
    {
        var crate = Ground(x, y, 1f, 1f);
        crate.name = "Crate";
        // The collider is on the parent and the item on this child, so a hit on the body has to
        // find its way here for the health to drop.
        var body = scene.CreateObject("Destructible_body", crate.position, crate);
        var item = body.AddComponent<Common_item>();
        item.isDestructible = true;
        item.health = 3f;
        return item;
    }

    private List<T> All<T>() where T : class
    {
        var found = new List<T>();
        scene.FindAll(found);
        return found;
    }

    [Theory]
    [InlineData(1f, 0.2f, -1f)]
    [InlineData(-1f, -0.2f, 1f)]
    public void An_enemy_fireball_hurts_then_freezes_the_hero_and_splashes_just_ahead_facing_back(float direction, float splashOffset, float splashScale)
    {
        // The ball starts three units from the hero and needs about 45 frames at 4 units a second,
        // half of the limit. Multiplying by direction mirrors the whole case.
        var fireball = Launch(ProjectileKinds.EnemyFireball, -3f * direction, 0.5f, new Vector2(4f * direction, 0f));
        float health = movement.hero!.Health;
        Vector3 last = fireball.position;
        for (int i = 0; i < 90 && !fireball.isDestroyed; i++)
        {
            // Taken before the step, so it ends as the position before the impact frame. One frame
            // moves the ball 4 / 60 = 0.067 units, which the tolerance of 0.1 below absorbs.
            last = fireball.position;
            Step();
        }

        Assert.True(fireball.isDestroyed);
        Assert.Equal(health - 1f, movement.hero!.Health);
        Assert.True(movement.isFrozen);
        var splash = All<Fireball_splash>().Single().gameObject;
        Assert.InRange(splash.position.X - last.X, splashOffset - 0.1f, splashOffset + 0.1f);
        Assert.Equal(-1f, splash.position.Z);
        Assert.Equal(splashScale, splash.localScale.X);
    }

    [Fact]
    public void The_heros_fire_passes_the_hero_and_a_dormant_enemy_and_hurts_a_living_one()
    {
        // The result keeps the order of the arguments. Fire going left from -2 meets the sleeper
        // at -5 before the living goblin at -8, so it must pass the first to hurt the second.
        var goblins = Goblins(-5f, -8f);
        var (sleeper, awake) = (goblins[0], goblins[1]);
        sleeper.pretendDead = true;
        Step();
        float sleeperHealth = sleeper.health, awakeHealth = awake.health;
        var fire = Launch(FireTemplate.Name, -2f, 0.5f, new Vector2(-7f, 0f));
        float health = movement.hero!.Health;
        for (int i = 0; i < 90 && !fire.isDestroyed; i++) Step();

        Assert.Equal(health, movement.hero!.Health);
        Assert.Equal(sleeperHealth, sleeper.health);
        Assert.True(awake.health < awakeHealth, "the living goblin is hurt");
        Assert.Single(All<Fireball_splash>());
    }

    /// <summary>Goblins of the real kind standing at these x, on a floor of their own.</summary>
    private List<Enemy> Goblins(params float[] xs)
    {
        // The floor spans x -12 to 0, so the goblins have to be placed within that range.
        Ground(-6f, -0.5f, 12f, 1f);
        // Turns world x into map pixels, 28 to the unit. Adding 20, half the map's width, keeps
        // negative x on the map, and 14 less gives the left edge: -5 becomes 15 * 28 - 14 = 406,
        // with its centre at 420 or 15 units. The y of 252 is the top of the map's last row.
        var objects = string.Join("\n", xs.Select((x, i) =>
            $"<object id=\"{i + 1}\" type=\"Goblin\" x=\"{(x + 20f) * 28f - 14f}\" y=\"{(10f - 1f) * 28f}\" width=\"28\" height=\"28\"/>"));
        var path = Path.Combine(progress.Folder, "goblins.tmx");
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" orientation="orthogonal" width="40" height="10" tilewidth="28" tileheight="28">
             <objectgroup id="1" name="o">{objects}</objectgroup>
            </map>
            """);
        var map = TiledReader.Load(path);
        var placed = MapPlacer.Place(scene, map, new TiledSprites(map));
        // Takes the added 20 units off again, so the goblin placed at 15 stands at -5.
        foreach (var (_, root) in placed.all) root.position -= new Vector3(20f, 0f, 0f);
        return placed.all.Select(p => p.Root.GetComponent<Enemy>()!).ToList();
    }

    [Fact]
    public void A_fireball_ends_against_anything_solid_and_the_object_hit_takes_its_damage()
    {
        // The crate's near face is at x 3.5, which the fire reaches in about 22 of the 60 frames.
        var crate = Crate(4f, 0.5f);
        var fire = Launch(FireTemplate.Name, 1f, 0.5f, new Vector2(7f, 0f));
        for (int i = 0; i < 60 && !fire.isDestroyed; i++) Step();
        Assert.True(fire.isDestroyed);
        Assert.Equal(2f, crate.health);
        Assert.Single(All<Fireball_splash>());
    }

    [Fact]
    public void An_acid_drop_hurts_the_hero_it_lands_on_and_eats_one_from_a_crate_however_strong()
    {
        var drop = Launch(ProjectileKinds.AcidBullet, 0f, 2.5f, Vector2.Zero);
        drop.GetComponent<AcidDrop_bullet>()!.damage = 2;
        float health = movement.hero!.Health;
        for (int i = 0; i < 90 && !drop.isDestroyed; i++) Step();
        Assert.True(drop.isDestroyed);
        Assert.Equal(health - 2f, movement.hero!.Health);

        var crate = Crate(5f, 0.5f);
        var second = Launch(ProjectileKinds.AcidBullet, 5f, 3f, Vector2.Zero);
        // A damage of 3 would use up the crate's whole health of 3. The expected 2 means that a
        // crate loses one whatever the drop's damage, while the hero above loses all of it.
        second.GetComponent<AcidDrop_bullet>()!.damage = 3;
        for (int i = 0; i < 120 && !second.isDestroyed; i++) Step();
        Assert.True(second.isDestroyed);
        Assert.Equal(2f, crate.health);
    }

    [Fact]
    public void Acid_and_darts_fall_or_fly_through_solid_things_that_are_not_ground()
    {
        // This wall spans x 5.5 to 6.5. In 30 frames the dart flies five units, from 4 to about 9,
        // so it is well past the far side when checked.
        Ground(6f, 0.5f, 1f, 3f, tag: "Untagged");
        var dart = Launch(ProjectileKinds.DartName, 4f, 0.5f, new Vector2(10f, 0f));
        Step(30);
        Assert.False(dart.isDestroyed);
        Assert.True(dart.position.X > 7f, "the dart went through");

        // The second wall has the default ground tag and its near face at 11.5, ahead of the dart.
        // Ending here must leave no dart mark in the scene.
        Ground(12f, 0.5f, 1f, 3f);
        for (int i = 0; i < 60 && !dart.isDestroyed; i++) Step();
        Assert.True(dart.isDestroyed);
        Assert.DoesNotContain(scene.RootObjects, o => o.name == ProjectileKinds.DartMark + "(Clone)");
    }

    [Fact]
    public void A_poisoned_dart_hurts_first_then_poisons_and_leaves_its_mark_on_the_hero()
    {
        var dart = Launch(ProjectileKinds.DartName, -3f, 0.5f, new Vector2(10f, 0f));
        dart.GetComponent<Dart>()!.canPoison = true;
        float health = movement.hero!.Health;
        for (int i = 0; i < 60 && !dart.isDestroyed; i++) Step();
        Assert.Equal(health - 1f, movement.hero!.Health);
        Assert.True(movement.isCursed);
        Assert.Single(scene.RootObjects, o => o.name == ProjectileKinds.DartMark + "(Clone)");
    }

    [Fact]
    public void An_acid_dropper_drips_first_after_its_wait_and_the_drip_then_every_cycle()
    {
        var dropper = scene.CreateObject("AcidDrop", new Vector3(20f, 10f, 0f));
        // The registered kind builds the dropper, and the test then replaces its delays before the
        // first frame runs.
        engine.Kinds.Find("AcidDrop")!.build(dropper, null!);
        var acid = dropper.GetComponent<AcidDrop>()!;
        (acid.startDelay, acid.delayBefore, acid.delayAfter) = (1f, 0.41f, 2f);
        var released = new List<double>();
        // Seven seconds hold three releases, at about 1.41, 3.82 and 6.23; a fourth would come
        // near 8.64.
        for (int i = 0; i < 60 * 7; i++)
        {
            // A release shows as one child more than just before the step. Counting afresh each
            // frame keeps drops that have since gone from hiding a new one.
            int before = dropper.childCount;
            Step();
            if (dropper.childCount > before) released.Add(scene.Time.time);
        }
        Assert.Equal(3, released.Count);
        Assert.InRange(released[0], 1.40, 1.49); // and a frame or two for the drip to begin
        Assert.InRange(released[1] - released[0], 2.40, 2.46);
        Assert.InRange(released[2] - released[1], 2.40, 2.46);
    }

    [Fact]
    public void A_splash_light_fades_from_a_torchs_full_strength_at_thirty_a_second()
    {
        var splash = scene.Spawn(engine.Templates.Get(ProjectileKinds.Splash), new Vector3(0f, 5f, -1f), 0f).GetComponent<Fireball_splash>()!;
        Step();
        float start = splash.lightPower;
        // A tenth of a second at thirty a second takes off 3. Only the difference between two
        // readings is compared, so any fading in the first frame does not matter.
        engine.Step(0.1f);
        Assert.InRange(start - splash.lightPower, 2.9f, 3.1f);
        Assert.Equal(splash.lightPower * Torch.LightScale, splash.pointLight!.intensity, 3);
    }
}
