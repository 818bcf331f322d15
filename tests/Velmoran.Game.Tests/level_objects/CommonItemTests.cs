/*
 * Exercises Common_item in both its roles, as something that breaks under blows and as something
 * that is activated, by calling getDamage, dropItems and activateItem directly. Helpers build the
 * objects: Crate for breakables, PieceByPiece on top of it for those that lose parts, and
 * Activatable for chests and levers. Tests then step the flow so that delayed effects happen, and
 * count the clones in the scene or read animator flags and recorded sounds. Difficulty, skills and
 * loudness are static state, which the constructor or the test sets before the call that depends
 * on them.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>Items as the sword, projectiles and the action see them: a parent with the hit
/// animator and its "Destructible_body", remains, particles and drops as plain named templates.</summary>
[Collection(Progress.GlobalRecords.Name)]
public sealed class CommonItemTests : IDisposable
{
    private readonly FlowFixture flow = new();
    private readonly Scene scene;
    private readonly Template particles = new("Dust", _ => { });
    /// <summary>
    /// The remains carry an AudioSource so that a test can read the volume they were given when
    /// spawned.
    /// </summary>
    private readonly Template remains = new("Remains", root => root.AddComponent<AudioSource>());
    /// <summary>
    /// Without gravity, the throw is what sets a coin's vertical speed, and the mass of 45 is the
    /// divisor behind the speeds expected of thrown coins.
    /// </summary>
    private readonly Template coin = new("Coin", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        body.mass = 45f;
    });
    private readonly Template heart = new("Heart", _ => { });

    /// <summary>
    /// Difficulty 1 leaves drop chances unreduced, and 0.7 is the loudness that the sound
    /// assertions expect.
    /// </summary>
    public CommonItemTests()
    {
        scene = flow.Start("level");
        GameTempData.gameDifficulty = 1;
        GameTempSettings.UIEffectsLoudness = 0.7f;
        flow.Step();
    }

    public void Dispose() => flow.Dispose();

    private SilentAudioOutput Audio => (SilentAudioOutput)flow.Engine.Audio;

    /// <summary>A crate: parent "Crate" with its animator, the item on "Destructible_body".</summary>
    private Common_item Crate(float health = 3f, params DropItem[] drops)
    {
        // The animator sits on the parent and the item on the child, so tests read hit flags from
        // the parent and expect the parent to go when the item breaks. The fields are filled
        // before the step, so they are in place for the item's first frame.
        var parent = FlowFixture.Animated(scene, "Crate");
        var body = scene.CreateObject("Destructible_body", parent.position, parent);
        body.AddComponent<AudioSource>();
        var item = body.AddComponent<Common_item>();
        item.isDestructible = true;
        item.health = health;
        item.getDamageAnimationDelay = 0.2f;
        item.destroyObjectParticles = particles;
        item.destroyedObject = remains;
        item.soundGetDamage = new AudioClip("sounds/hero_hit_item.wav");
        item.itemsInside.AddRange(drops);
        flow.Step();
        return item;
    }

    /// <summary>
    /// Counts root objects only and leaves out those already destroyed, so remains that have
    /// expired no longer count.
    /// </summary>
    private int Count(string name) => scene.RootObjects.Count(o => o.name == name && !o.isDestroyed);

    /// <summary>
    /// A blow of 1.5 leaves 1.5 of 3, and the second brings it to 0. Piece by piece, a blow of 5
    /// still takes 1, so two blows are survived, and the one-hit skill makes no difference there;
    /// crushing overrides this and breaks the item at once. With 200 health the skill's blow is not
    /// enough once but is enough twice.
    /// </summary>
    [Theory]
    // health, blow, one-hit skill, piece by piece, instant crush, blows that leave it standing
    [InlineData(3f, 1f, false, false, false, 2)]
    [InlineData(3f, 1.5f, false, false, false, 1)]
    [InlineData(3f, 1f, true, false, false, 0)]
    [InlineData(3f, 5f, false, true, false, 2)]
    [InlineData(3f, 1f, true, true, false, 2)]
    [InlineData(3f, 1f, false, true, true, 0)]
    [InlineData(200f, 1f, true, false, false, 1)]
    public void An_item_breaks_on_the_blow_that_takes_its_health_to_nothing(
        float health, float blow, bool oneHitSkill, bool pieceByPiece, bool crush, int survives)
    {
        GameTempData.skillDestroyItemHit.status = oneHitSkill;
        var item = Crate(health);
        item.breakPieces = pieceByPiece;
        var parent = item.gameObject.parent!;

        for (int i = 0; i < survives; i++)
        {
            item.getDamage(blow, 1f, crush);
            flow.Step();
            Assert.False(item.isDestroyed);
            Assert.False(parent.isDestroyed);
        }
        item.getDamage(blow, 1f, crush);
        // The item must report itself destroyed straight after the blow, before a frame has run;
        // the parent is checked only after the step.
        Assert.True(item.isDestroyed && item.Destroyed);
        flow.Step();
        Assert.True(parent.isDestroyed);
        Assert.Equal(1, Count("Remains(Clone)"));
        Assert.Equal(1, Count("Dust(Clone)"));
    }

    [Fact]
    public void Each_blow_ends_its_look_at_its_own_time_and_a_later_blow_allocates_nothing()
    {
        var item = Crate(health: 10f);
        var parent = item.gameObject.parent!;
        item.getDamage(1f, 1f, false);
        // The blows land at 0 and 0.1 s. At 0.22 s the flag is already off, because the first look
        // ended at 0.2 s although the second blow's own time runs to 0.3 s.
        flow.StepSeconds(0.1f);
        item.getDamage(1f, 1f, false);
        // The first blow's look ends 0.2 s after it, not 0.2 s after the second.
        flow.StepSeconds(0.12f);
        Assert.False(FlowFixture.Flag(parent, "isGettingDamage"));
        // Waits past the end of the second look, so the flag seen after the third blow comes from
        // that blow. The two earlier blows have also already run the code once, which keeps
        // first-use costs out of the measurement.
        flow.StepSeconds(0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        item.getDamage(1f, 1f, false);
        // The difference is taken before any assertion runs, since assertions may allocate on this
        // same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(FlowFixture.Flag(parent, "isGettingDamage"));
        flow.StepSeconds(0.25f);
        Assert.False(FlowFixture.Flag(parent, "isGettingDamage"));
        Assert.Equal(7f, item.health);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_hit_shows_on_the_parent_for_the_hit_delay_and_sounds_at_the_effects_volume()
    {
        var item = Crate();
        var parent = item.gameObject.parent!;
        item.getDamage(1f, 1f, false);
        Assert.True(FlowFixture.Flag(parent, "isGettingDamage"));
        Assert.Equal([("sounds/hero_hit_item.wav", 0.7f)], Audio.Played.Select(p => (p.Clip.path, p.Volume)));
        // The delay is 0.2 s, so the flag is read on either side of it, at 0.15 s and at 0.25 s.
        flow.StepSeconds(0.15f);
        Assert.True(FlowFixture.Flag(parent, "isGettingDamage"));
        flow.StepSeconds(0.1f);
        Assert.False(FlowFixture.Flag(parent, "isGettingDamage"));
        Assert.Equal(2f, item.health);
    }

    [Fact]
    public void Two_blows_in_the_frame_an_item_breaks_spill_one_set_of_remains_and_drops()
    {
        var item = Crate(1f, new DropItem { item = coin, chance = 100 }, new DropItem { item = heart, chance = 100 });
        // The sword and a fireball land in the same frame.
        item.getDamage(1f, 1f, false);
        // No step separates the blows, so the second reaches an item that is already broken. It
        // must change nothing: health stays at 0 instead of falling to -1, and nothing is spawned
        // twice.
        item.getDamage(1f, 1f, false);
        flow.Step();

        Assert.Equal(0f, item.health);
        Assert.Equal(1, Count("Coin(Clone)"));
        Assert.Equal(1, Count("Heart(Clone)"));
        Assert.Equal(1, Count("Remains(Clone)"));
        Assert.Equal(1, Count("Dust(Clone)"));
        Assert.Equal(0.7f, scene.Find("Remains(Clone)")!.GetComponent<AudioSource>()!.volume);
        flow.StepSeconds(2.1f);
        Assert.Equal(0, Count("Remains(Clone)"));
    }

    [Fact]
    public void An_item_without_particles_remains_or_a_drop_template_still_breaks_and_goes()
    {
        // A chance of 100 makes the row succeed, so the code does get to the point of spawning a
        // drop that has no template.
        var item = Crate(1f, new DropItem { item = null, chance = 100 });
        item.destroyObjectParticles = null;
        item.destroyedObject = null;
        item.getDamage(1f, -1f, false);
        flow.Step();
        Assert.True(item.gameObject.isDestroyed);
    }

    /// <summary>A grave-like item broken piece by piece: pieces "1" on top of "2" (each with a
    /// fading sprite and a kinematic body; "1" with an inner sprite of its own).</summary>
    private (Common_item Item, GameObject[] Pieces) PieceByPiece(float health)
    {
        var item = Crate(health);
        item.breakPieces = true;
        var pieces = new GameObject[2];
        // The pieces are named "1" and "2" and sit at heights 0.9 and 0.5, so the order of the
        // blows runs from the top down.
        for (int i = 0; i < 2; i++)
        {
            var piece = scene.CreateObject((i + 1).ToString(), new Vector3(0f, 0.9f - i * 0.4f, 0f), item.gameObject);
            piece.AddComponent<SpriteRenderer>();
            var body = piece.AddComponent<Rigidbody>();
            // A kinematic body does not fall, so a piece stays in place until its blow turns it
            // dynamic.
            body.bodyType = BodyType.Kinematic;
            body.mass = 23f;
            piece.AddComponent<BoxCollider>().size = new Vector2(0.4f, 0.3f);
            piece.AddComponent<DestroyedPieces>().startFadeWithDelay = true;
            pieces[i] = piece;
        }
        var inner = scene.CreateObject("inner", pieces[0].position, pieces[0]);
        inner.AddComponent<SpriteRenderer>();
        inner.AddComponent<DestroyedPieces>().startFadeWithDelay = true;
        return (item, pieces);
    }

    private static byte Alpha(GameObject go) => go.GetComponent<SpriteRenderer>()!.color.A;

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Each_blow_knocks_off_the_next_piece_which_flies_the_hero_s_way_fades_and_goes(float facing)
    {
        var (item, pieces) = PieceByPiece(3f);
        // Half a second without a blow must leave both pieces opaque: the fade waits for the
        // knock, not for the piece's creation.
        flow.StepSeconds(0.5f);
        Assert.All(pieces, p => Assert.Equal(255, Alpha(p)));

        item.getDamage(1f, facing, false);
        flow.StepSeconds(0.5f);
        var first = pieces[0];
        // The piece is detached from the item, so it flies and fades on its own while its inner
        // sprite fades along with it.
        Assert.Null(first.parent);
        Assert.Equal(BodyType.Dynamic, first.GetComponent<Rigidbody>()!.bodyType);
        Assert.True(first.GetComponent<Rigidbody>()!.velocity.X * facing > 0f);
        Assert.True(first.position.Y > 0.9f);
        Assert.Equal(0, Alpha(first));
        Assert.Equal(0, Alpha(first.FindChild("inner")!));
        Assert.Equal(255, Alpha(pieces[1]));
        Assert.Equal(2, item.hitIndex);

        // This brings the time since the blow to 2.1 s, by which the loose piece is gone while the
        // one not yet hit remains.
        flow.StepSeconds(1.6f);
        Assert.True(first.isDestroyed);
        Assert.False(pieces[1].isDestroyed);
    }

    [Fact]
    public void Blows_past_the_last_piece_take_health_only_and_the_last_pieces_outlive_the_item()
    {
        var (item, pieces) = PieceByPiece(4f);
        flow.Step();
        // Three blows meet two pieces: health goes from 4 to 1, and hitIndex counts on to 4
        // although the third blow had no piece to knock off.
        for (int i = 0; i < 3; i++)
        {
            item.getDamage(1f, 1f, false);
            flow.Step();
        }
        Assert.Equal(1f, item.health);
        Assert.Equal(4, item.hitIndex);

        item.getDamage(1f, 1f, false);
        flow.Step();
        Assert.True(item.gameObject.isDestroyed);
        // The second blow had already knocked this piece loose, so destroying the item does not
        // take it along; it goes when its own time is up.
        Assert.False(pieces[1].isDestroyed);
        flow.StepSeconds(2.1f);
        Assert.True(pieces[1].isDestroyed);
    }

    [Fact]
    public void Hitting_an_item_alerts_its_bound_enemy_and_breaking_it_hurts_the_enemy_without_drops()
    {
        var enemy = scene.CreateObject("Skeleton").AddComponent<Enemy>();
        enemy.health = 30f;
        // A certain drop in the enemy's own list makes the last assertion meaningful: a coin would
        // appear if being hurt through the item made the enemy drop anything.
        enemy.dropItems.Add(new DropItem { item = new Template("Coin", _ => { }), chance = 100f });
        var sight = scene.CreateObject("Detect_area", parent: enemy.gameObject);
        var area = sight.AddComponent<BoxCollider>();
        area.size = new Vector2(DetectArea.SmallWidth, 3f);
        sight.AddComponent<DetectArea>();
        var item = Crate(2f);
        item.enemyDestroy = enemy.gameObject;

        item.getDamage(1f, 1f, false);
        Assert.Equal(DetectArea.LargeWidth, area.size.X);
        Assert.Equal(30f, enemy.health);
        item.getDamage(1f, 1f, false);
        Assert.Equal(20f, enemy.health);
        Assert.Null(scene.Find("Coin(Clone)"));
    }

    /// <summary>
    /// The ranges fit a skill that adds 50 points and a difficulty of 0 that takes 50 away. A
    /// chance of 100 on easy thus acts as 50, about 500 drops in 1000, and 50 with both applied
    /// stays 50. For 50 on easy the chance is 0, where up to two drops are still tolerated.
    /// </summary>
    [Theory]
    // chance, drop-chance skill, difficulty, least and most drops in 1000 rolls
    [InlineData(100f, false, 0, 440, 560)]
    [InlineData(50f, false, 0, 0, 2)]
    [InlineData(50f, true, 1, 1000, 1000)]
    [InlineData(100f, false, 1, 1000, 1000)]
    [InlineData(30f, false, 1, 250, 350)]
    [InlineData(0f, true, 1, 440, 560)]
    [InlineData(50f, true, 0, 440, 560)]
    public void A_drop_row_succeeds_when_the_roll_is_within_its_chance_raised_by_the_skill_and_lowered_on_easy(
        float chance, bool skill, int difficulty, int least, int most)
    {
        GameTempData.skillDropChance.status = skill;
        GameTempData.gameDifficulty = difficulty;
        // A fixed seed makes the counts repeatable, so the ranges cannot fail by chance from one
        // run to the next.
        flow.Engine.Random.Reseed(11);
        var item = Crate(3f, new DropItem { item = coin, chance = chance });
        for (int i = 0; i < 1000; i++) item.dropItems();
        Assert.InRange(Count("Coin(Clone)"), least, most);
    }

    [Fact]
    public void Every_row_is_rolled_on_its_own_and_a_drop_is_thrown_up_beside_the_item_turned_its_row_s_way()
    {
        // The rows tell three things apart: a chance far above 100 still gives one heart, two rows
        // with the same template give two coins, and a direction of -1 mirrors only its own coin.
        var item = Crate(3f,
            new DropItem { item = coin, chance = 100 },
            new DropItem { item = heart, chance = 1000 },
            new DropItem { item = coin, chance = 100, direction = -1 });
        // Moving the parent before the drop shows that drops appear where the item is now: within
        // 0.3 of x = 5 and exactly at y = 2.
        item.gameObject.parent!.position = new Vector3(5f, 2f, 0f);
        item.dropItems();
        var coins = scene.RootObjects.Where(o => o.name == "Coin(Clone)").ToList();
        Assert.Equal(2, coins.Count);
        Assert.Equal(1, Count("Heart(Clone)"));
        Assert.All(coins, c => Assert.InRange(c.position.X, 4.7f, 5.3f));
        Assert.All(coins, c => Assert.Equal(2f, c.position.Y));
        Assert.Equal([1f, -1f], coins.Select(c => c.localScale.X));
        // The kick works out at about 4.89 to 6.22 upwards, just inside the asserted range, and
        // without gravity the speed holds over the remaining steps.
        flow.Step(3);
        // A kick of 11000 to 14000 for one fixed step of 0.02 s on a body of 45.
        Assert.All(coins, c => Assert.InRange(c.GetComponent<Rigidbody>()!.velocity.Y, 4.85f, 6.25f));
        Assert.All(coins, c => Assert.Equal(0f, c.GetComponent<Rigidbody>()!.velocity.X, 3));
    }

    /// <summary>An activatable object: a chest (with its open sound) or a plain one that only animates.</summary>
    private Common_item Activatable(bool chest, bool multiple, params DropItem[] drops)
    {
        var go = FlowFixture.Animated(scene, chest ? "Chest" : "Lever");
        go.AddComponent<AudioSource>();
        // The Chest component changes what an activation shows: the animator flag is isOpen
        // instead of isActivated, and the chest's own sound is heard although soundActivation is
        // set as well.
        if (chest) go.AddComponent<Chest>().soundChestOpen = new AudioClip("sounds/chest_open.wav");
        var item = go.AddComponent<Common_item>();
        item.canBeActivated = true;
        item.multipleActivation = multiple;
        item.afterActivationAnimationDelay = 0.5f;
        item.soundActivation = new AudioClip("sounds/trap_lever.wav");
        item.itemsInside.AddRange(drops);
        flow.Step();
        return item;
    }

    [Theory]
    // a chest, used any number of times, what the first and second activation report
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    public void An_activation_latches_unless_the_object_is_used_any_number_of_times_and_asking_changes_nothing(
        bool chest, bool multiple, bool first, bool second)
    {
        var item = Activatable(chest, multiple);
        // Passing true only asks whether the object has latched, so doing it twice must leave the
        // flag and the animation untouched. Passing false performs the activation and returns true
        // only when this call latched the object, which is why a reusable one reports false each
        // time.
        Assert.False(item.activateItem(true));
        Assert.False(item.activateItem(true));
        Assert.False(FlowFixture.Flag(item.gameObject, chest ? "isOpen" : "isActivated"));

        Assert.Equal(first, item.activateItem(false));
        Assert.Equal(!multiple, item.activateItem(true));
        Assert.Equal(second, item.activateItem(false));
        Assert.Equal(!multiple, item.isActivated);
        Assert.True(FlowFixture.Flag(item.gameObject, chest ? "isOpen" : "isActivated"));
    }

    [Fact]
    public void An_object_that_cannot_be_activated_ignores_the_action()
    {
        var item = Activatable(chest: true, multiple: false, new DropItem { item = coin, chance = 100 });
        item.canBeActivated = false;
        Assert.False(item.activateItem(false));
        flow.StepSeconds(1f);
        Assert.False(FlowFixture.Flag(item.gameObject, "isOpen"));
        Assert.Equal(0, Count("Coin(Clone)"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_chest_opens_once_with_its_sound_and_drops_after_the_lid_is_up_and_used_again_rolls_again(bool multiple, int drops)
    {
        var item = Activatable(chest: true, multiple, new DropItem { item = coin, chance = 100 });
        item.activateItem(false);
        // Drops wait for the 0.5 s activation delay: none at 0.45 s, one at 0.55 s.
        flow.StepSeconds(0.45f);
        Assert.Equal(0, Count("Coin(Clone)"));
        flow.StepSeconds(0.1f);
        Assert.Equal(1, Count("Coin(Clone)"));

        // A single-use chest ignores this call and stays at one coin, while a reusable one rolls
        // again and reaches two. Either way the opening sound is recorded once.
        item.activateItem(false);
        flow.StepSeconds(0.6f);
        Assert.Equal(drops, Count("Coin(Clone)"));
        Assert.Equal([("sounds/chest_open.wav", 0.7f)], Audio.Played.Select(p => (p.Clip.path, p.Volume)));
    }

    [Fact]
    public void A_plain_object_plays_its_activation_animation_and_sound_and_without_an_animator_stays_silent()
    {
        var item = Activatable(chest: false, multiple: true);
        item.activateItem(false);
        Assert.True(FlowFixture.Flag(item.gameObject, "isActivated"));
        Assert.Equal([("sounds/trap_lever.wav", 0.7f)], Audio.Played.Select(p => (p.Clip.path, p.Volume)));

        // This object has neither an animator nor an AudioSource. Activation still succeeds and
        // returns true, and the one recorded sound is the lever's from before.
        var bare = scene.CreateObject("Plain").AddComponent<Common_item>();
        bare.canBeActivated = true;
        bare.soundActivation = new AudioClip("sounds/trap_lever.wav");
        flow.Step();
        Assert.True(bare.activateItem(false));
        Assert.Single(Audio.Played);
    }
}
