/*
 * Drops rocks and blocks on the hero, on enemies and on bare floor, and checks the damage, what is
 * left behind and when each thing vanishes; it also times the quakes and trigger zones that
 * release rocks. A test hangs objects in a TrapRoom, calls Build, and releases them through
 * Common_item.activateAnimation or by having the hero set off a quake or zone. It then steps until
 * a state flag changes and usually a frame or two more, so that removals and spawned clones show.
 * Skill and agility levels are static, so the shared collection keeps these tests from running
 * beside others in it.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Enemies;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>Falling rocks, their debris, the zones and quakes that let them go, and falling blocks.</summary>
[Collection(GlobalRecords.Name)]
public sealed class RockTests
{
    /// <summary>
    /// What falls is hung at this x and the hero is put at the same x, so that a straight drop
    /// lands on the hero.
    /// </summary>
    private const float HeroX = 14f;

    /// <summary>A rock hanging with its centre at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private static int Rock(TrapRoom room, float x, float y, params (string, string, string)[] properties) =>
        room.Add("Rock", x - 0.5f, y - 0.5f, 1f, 1f, properties);

    /// <summary>
    /// Goes through Common_item, which rocks and blocks both carry, so one helper serves both. It
    /// only starts the release; the fall happens in the frames stepped afterwards.
    /// </summary>
    private static void LetGo(TrapRoom room, string kind, int id) => room.Placed(kind, id).GetComponent<Common_item>()!.activateAnimation();

    /// <summary>
    /// Looks at root objects only and skips destroyed ones that the scene may still list, so an
    /// expected 0 means that none is left alive.
    /// </summary>
    private static int Clones(TrapRoom room, string template) =>
        room.Scene.RootObjects.Count(o => !o.isDestroyed && o.name == template + "(Clone)");

    /// <summary>A skeleton standing at <paramref name="x"/>, facing away from the hero.</summary>
    private static int Skeleton(TrapRoom room, float x) => room.Add("Skeleton", x - 0.5f, Floor, 1f, 1f);

    /// <summary>The skeleton, stopped where its patrol has brought it, with <paramref name="above"/>
    /// hung over its head.</summary>
    private static Enemy Under(TrapRoom room, int id, GameObject above)
    {
        // The patrol has to stop before the position is read, or the skeleton could walk out from
        // under the drop. Call this after Build and before LetGo.
        var enemy = room.Placed("Skeleton", id).GetComponent<Enemy>()!;
        enemy.isPatroling = false;
        above.position = new Vector3(enemy.gameObject.position.X, 7f, 0f);
        return enemy;
    }

    /// <summary>
    /// Forty rocks at 2 damage take 80 of the 100 health, so the hero survives and the exact total
    /// shows that not one hit was evaded. The fixed seed makes the random choices the same on each
    /// run.
    /// </summary>
    [Fact]
    public void Rocks_falling_on_the_hero_hurt_their_damage_every_time_even_with_the_evade_skill()
    {
        using var room = new TrapRoom(seed: 3);
        // A row of rocks across the room; the hero stands under each as it is let go.
        var row = Enumerable.Range(0, 40).Select(i => Rock(room, 5f + i, 8f, P("dontDropParticles", true))).ToList();
        room.Build();
        GameTempData.skillEvadeChance.status = true;
        room.Movement.hero!.maxHealth = room.Movement.hero.health = 100f;

        // The objects are all looked up before the first rock falls, because rocks are destroyed
        // as the loop goes on.
        foreach (var rock in row.Select(id => room.Placed("Rock", id)).ToList())
        {
            room.Put(new Vector2(rock.position.X, Floor));
            room.Step(4);
            rock.GetComponent<Common_item>()!.activateAnimation();
            // The destroyed check comes first, so no component is asked of a rock that is already
            // gone.
            room.StepUntil(() => rock.isDestroyed || !rock.GetComponent<Rock>()!.canHit, 3f);
            room.Step();
        }

        Assert.Equal(100f - 2f * row.Count, room.Health);
        Assert.Empty(room.All<Rock>());
    }
    [Fact]
    public void A_rock_on_an_enemy_crushes_it_with_drops_and_is_gone_leaving_dust_and_debris()
    {
        using var room = new TrapRoom();
        int rock = Rock(room, 30f, 7f);
        int skeleton = Skeleton(room, 30f);
        room.Build();
        var enemy = Under(room, skeleton, room.Placed("Rock", rock));

        LetGo(room, "Rock", rock);
        room.StepUntil(() => enemy.isDying, 3f);
        room.Step();

        // The full name is needed because this class has a method called Rock, which hides the
        // type of that name in an expression.
        Assert.True(enemy.health <= 30f - Velmoran.Game.Traps.Rock.CrushDamage);
        Assert.Empty(room.All<Rock>());
        Assert.Equal(1, Clones(room, TrapKinds.DustName));
        Assert.Equal(1, Clones(room, TrapKinds.DebrisName(1)));
        Assert.Equal(3f, room.Health);
    }

    /// <summary>
    /// Both rows expect dust; only the debris depends on dontDropParticles. After that the rock is
    /// tested as a plain obstacle: the hero walks into it and must lose no health and not move it.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_rock_that_lands_rests_there_harmless_after_its_dust_and_debris_which_go_by_themselves(bool dontDrop, int debris)
    {
        using var room = new TrapRoom();
        int id = Rock(room, 20f, 7f, P("dontDropParticles", dontDrop));
        room.Build();

        LetGo(room, "Rock", id);
        var rock = room.Placed("Rock", id).GetComponent<Rock>()!;
        room.StepUntil(() => rock.hitGround, 3f);
        room.Step();
        Assert.Equal(1, Clones(room, TrapKinds.DustName));
        Assert.Equal(debris, Clones(room, TrapKinds.DebrisName(1)));
        var at = rock.gameObject.position;
        // The rock is 1 unit high, so its centre at rest is about half a unit above the floor.
        Assert.InRange(at.Y, Floor + 0.3f, Floor + 0.6f);
        Assert.Equal(BodyType.Kinematic, rock.GetComponent<Rigidbody>()!.bodyType);
        room.StepSeconds(2.2f);
        Assert.Equal(0, Clones(room, TrapKinds.DustName));
        Assert.Equal(0, Clones(room, TrapKinds.DebrisName(1)));

        // The hero walks into it from the left and stands against it.
        room.Put(new Vector2(18.5f, Floor));
        // The hero starts at 18.5 and walks right for a second, but the rock's left side is at
        // 19.5, so the hero must end short of it, between 19 and 19.5.
        room.Engine.Input.SetKey(GameKeys.Right, true);
        room.StepSeconds(1f);
        room.Engine.Input.SetKey(GameKeys.Right, false);
        room.StepSeconds(0.5f);

        Assert.Equal(3f, room.Health);
        Assert.Equal(at, rock.gameObject.position);
        Assert.InRange(room.Hero.position.X, 19f, 19.5f);
    }

    /// <summary>
    /// The debris is spawned directly, without a rock, so the one point lost can only come from the
    /// fragments. The canHit flag sits on the burst and not on its fragments, so one hit uses it up
    /// for them all.
    /// </summary>
    [Fact]
    public void Debris_that_touches_the_hero_again_and_again_hurts_once()
    {
        using var room = new TrapRoom();
        room.Build();
        room.Put(new Vector2(HeroX, Floor));
        room.Step(4);
        var template = room.Engine.Templates.Get(TrapKinds.DebrisName(1));

        var burst = room.Scene.Spawn(template, new Vector3(HeroX, Floor + 0.4f, 0f), 0f);
        for (int i = 0; i < 30; i++)
        {
            room.Step();
            // The fragments are made to cross the hero's body over and over.
            foreach (var fragment in burst.Children)
                fragment.position = new Vector3(HeroX + (i % 2 == 0 ? 0f : 2f), Floor + 0.5f, 0f);
        }

        Assert.Equal(2f, room.Health);
        Assert.False(burst.GetComponent<Rock_quake>()!.canHit);
    }

    /// <summary>
    /// The rock has to outlive its hit in order to open the dialog, so it turns transparent and
    /// stays in the scene. The test checks that it does no harm in that time, and that it is
    /// destroyed one frame after the dialog opens.
    /// </summary>
    [Fact]
    public void A_rock_that_tells_the_hero_something_hits_once_turns_invisible_and_opens_the_message_a_second_later()
    {
        using var room = new TrapRoom();
        int id = Rock(room, HeroX, 6f, P("textPhrase", "sign_rock_fell"));
        room.Build();
        var rock = room.Placed("Rock", id).GetComponent<Rock>()!;
        var dialog = rock.modalDialog!;
        Assert.Equal(SignDialogs.MessageName, dialog.name);
        room.Put(new Vector2(HeroX, Floor));
        room.Step(4);

        LetGo(room, "Rock", id);
        room.StepUntil(() => room.Health < 3f, 3f);
        Assert.Equal(1f, room.Health);
        Assert.Equal(0, rock.GetComponent<SpriteRenderer>()!.color.A);
        // The hero gets under the vanished rock again while it waits.
        room.Movement.immortal = false;
        for (int i = 0; i < 20; i++)
        {
            room.Put(new Vector2(HeroX, rock.gameObject.position.Y - 1.5f));
            room.Step();
        }
        Assert.Equal(1f, room.Health);
        Assert.False(dialog.GetComponent<Animator>()!.GetBool("isOpen"));
        room.StepUntil(() => dialog.GetComponent<Animator>()!.GetBool("isOpen"), 1.2f);

        Assert.Equal("sign_rock_fell", dialog.FindDescendant(Sign.ModalTextName)!.GetComponent<LocalizedText>()!.phraseName);
        room.Step();
        Assert.True(rock.gameObject.isDestroyed);
    }

    // ---- quakes and rock triggers -----------------------------------------------------------

    /// <summary>When each of the rocks was let go, seconds from now, stepping <paramref name="seconds"/>.</summary>
    private static float[] Releases(TrapRoom room, IReadOnlyList<int> rocks, float seconds)
    {
        // -1 marks a rock not yet released, so only its first activation is recorded, and a rock
        // that never falls fails the callers' range checks. The time is t + Frame because the step
        // has already run when the animators are read.
        var at = Enumerable.Repeat(-1f, rocks.Count).ToArray();
        var animators = rocks.Select(id => room.Placed("Rock", id).GetComponent<Animator>()!).ToArray();
        for (float t = 0f; t < seconds; t += Frame)
        {
            room.Step();
            for (int i = 0; i < animators.Length; i++)
                if (at[i] < 0f && animators[i].GetBool("isActivated")) at[i] = t + Frame;
        }
        return at;
    }

    /// <summary>
    /// The rocks are numbered quakeRocks.0 to quakeRocks.4 and must fall in that order: the first
    /// after 1 s, the others 0.7 s apart, so the last at 1 + 4 x 0.7 = 3.8 s. The 4.2 s window
    /// covers it.
    /// </summary>
    [Fact]
    public void A_quake_stone_used_by_the_hero_drops_its_five_rocks_at_1_0_1_7_2_4_3_1_and_3_8_s_rumbling()
    {
        using var room = new TrapRoom();
        var rocks = Enumerable.Range(0, 5).Select(i => Rock(room, 20f + i * 1.5f, 12f)).ToList();
        var properties = rocks.Select((id, i) => Ref($"quakeRocks.{i}", id)).ToArray();
        room.Add("EarthQuaker", 9.5f, Floor, 1f, 2f, properties);
        room.Build();

        room.Put(new Vector2(10f, Floor));
        room.Step(4);
        // The key is held for a single frame, which makes this one use of the stone. That frame
        // passes before Releases starts its clock, and the 0.04 s tolerance absorbs it.
        room.Engine.Input.SetKey(GameKeys.Action, true);
        room.Step();
        room.Engine.Input.SetKey(GameKeys.Action, false);
        var at = Releases(room, rocks, 4.2f);

        float[] expected = [1.0f, 1.7f, 2.4f, 3.1f, 3.8f];
        for (int i = 0; i < rocks.Count; i++) Assert.InRange(at[i], expected[i] - 0.04f, expected[i] + 0.04f);
        Assert.Equal(5, room.Plays(TrapKinds.QuakeSound));
    }

    /// <summary>
    /// With agility 1 the rocks are due at 1, 1.525 and 2.05 s, with agility 10 at 1, 1.4125 and
    /// 1.825 s. From the base of 0.4 s the gap shrinks by 0.1125 s over nine levels, so higher
    /// agility brings the rocks down faster.
    /// </summary>
    [Theory]
    [InlineData(1, 0.525f)]
    [InlineData(10, 0.4125f)]
    public void A_rock_trigger_spaces_its_quakes_rocks_by_the_heroes_agility_and_goes(int agility, float spacing)
    {
        using var room = new TrapRoom();
        var rocks = Enumerable.Range(0, 3).Select(i => Rock(room, 24f + i * 1.5f, 12f)).ToList();
        int quake = room.Point("EarthQuaker_hidden", 25f, 14f, rocks.Select((id, i) => Ref($"quakeRocks.{i}", id)).ToArray());
        int zone = room.Add("Rock_activation", 14f, Floor, 1f, 3f, P("earthQuaker", true), Ref("activationItems.0", quake));
        room.Build();
        GameTempData.agilityLevel = agility;

        Assert.Equal(spacing, Rock_activation.Spacing(0.4f), 4);
        room.Put(new Vector2(14.5f, Floor));
        // The clock starts only once the zone is gone, a few frames after the hero touched it.
        // Releases can therefore read slightly early, which is why the range below is wider on its
        // lower side.
        room.StepUntil(() => room.Scene.FindIncludingInactive(NameOf("Rock_activation", zone)) == null, 0.2f);
        var at = Releases(room, rocks, 2.4f);

        for (int i = 0; i < rocks.Count; i++) Assert.InRange(at[i], 1f + i * spacing - 0.08f, 1f + i * spacing + 0.04f);
        Assert.Null(room.Scene.FindIncludingInactive(NameOf("Rock_activation", zone)));
    }

    /// <summary>
    /// The zones are 2 units apart and visited one after the other. The one with a rock releases it
    /// and removes itself; the one without items stays in the scene and is not reported as a map
    /// error.
    /// </summary>
    [Fact]
    public void A_rock_trigger_lets_its_single_rocks_go_at_once_and_an_empty_one_stays()
    {
        using var room = new TrapRoom();
        int rock = Rock(room, 20f, 12f);
        int zone = room.Add("Rock_activation", 14f, Floor, 1f, 3f, P("singleRock", true), Ref("activationItems.0", rock));
        int empty = room.Add("Rock_activation", 17f, Floor, 1f, 3f, P("singleRock", true));
        room.Build();

        room.Put(new Vector2(14.5f, Floor));
        room.Step(5);
        room.Put(new Vector2(17.5f, Floor));
        room.Step(5);

        Assert.True(room.Placed("Rock", rock).GetComponent<Animator>()!.GetBool("isActivated"));
        Assert.Null(room.Scene.FindIncludingInactive(NameOf("Rock_activation", zone)));
        Assert.NotNull(room.Scene.FindIncludingInactive(NameOf("Rock_activation", empty)));
        Assert.Empty(room.MapErrors);
    }

    /// <summary>
    /// Each object breaks one rule: a rock shared by two quakes, an earthQuaker zone pointing at a
    /// rock, a zone with neither flag, and a swing angle above 180. The valid ones, such as the
    /// first quake, must not be reported.
    /// </summary>
    [Fact]
    public void Rock_triggers_quakes_and_axes_set_up_wrong_are_one_error_each_naming_the_object()
    {
        using var room = new TrapRoom();
        int rock = Rock(room, 20f, 12f);
        int shared = Rock(room, 22f, 12f);
        int first = room.Point("EarthQuaker_hidden", 21f, 14f, Ref("quakeRocks.0", shared));
        int second = room.Point("EarthQuaker_hidden", 23f, 14f, Ref("quakeRocks.0", shared));
        int zone = room.Add("Rock_activation", 14f, Floor, 1f, 3f, P("earthQuaker", true), Ref("activationItems.0", rock));
        int idle = room.Add("Rock_activation", 16f, Floor, 1f, 3f, Ref("activationItems.0", first));
        int axe = room.Add("Axe", 30f, 8f, 1f, 3f, P("swingAngle", 200f));
        room.Build();

        // The reported errors are sorted before comparing, so the order of the checks does not
        // matter, but the expected list must itself be written in sorted order.
        Assert.Equal([
            $"11.tmx: object {second} \"EarthQuaker_hidden_{second}\" (EarthQuaker_hidden): quakeRocks.0 (Rock_{shared}) already comes down in another quake",
            $"11.tmx: object {zone} \"Rock_activation_{zone}\" (Rock_activation): activationItems.0 (Rock_{rock}) is not an earthquake",
            $"11.tmx: object {idle} \"Rock_activation_{idle}\" (Rock_activation): it sets neither singleRock nor earthQuaker, so its activationItems never move",
            $"11.tmx: object {axe} \"Axe_{axe}\" (Axe): swingAngle 200 is not between 0 and 180 degrees",
        ], room.MapErrors.Order());
        // The quake that claimed the shared rock first keeps it, as a child of its rocks object;
        // the second one's claim is only reported.
        Assert.Equal(room.Placed("EarthQuaker_hidden", first).FindChild(EarthQuaker.RocksName), room.Placed("Rock", shared).parent);
    }

    // ---- blocks -----------------------------------------------------------------------------

    private static int BlockAt(TrapRoom room, float x, float y) => room.Add("Block", x - 0.5f, y - 0.5f, 1f, 1f);

    /// <summary>
    /// Follows the block through its states: after first touching the ground it can still hit and
    /// its breakable child is inactive; once settled it is static, harmless and breakable.
    /// </summary>
    [Fact]
    public void A_block_bounces_once_with_dust_settles_and_only_then_breaks_under_the_sword()
    {
        using var room = new TrapRoom();
        int id = BlockAt(room, 20f, 7f);
        room.Build();
        var go = room.Placed("Block", id);
        var block = go.GetComponent<Block>()!;
        var breakable = go.FindChild(Block.DestructibleName)!;

        LetGo(room, "Block", id);
        var dust = new HashSet<GameObject>();
        room.StepUntil(() => block.hitGround, 3f);
        float bounced = go.position.Y;
        Assert.True(block.canHit);
        Assert.False(breakable.activeSelf);
        // The condition also gathers evidence on each frame it is evaluated: the highest point
        // reached and the distinct dust objects. A set is used because one cloud is seen over many
        // frames and must count once.
        room.StepUntil(() =>
        {
            foreach (var o in room.Scene.RootObjects) if (o.name == TrapKinds.DustName + "(Clone)") dust.Add(o);
            bounced = MathF.Max(bounced, go.position.Y);
            return !block.canHit;
        }, 2f);
        // At rest the centre is about 0.5 above the floor, so anything over 0.55 means that the
        // block really left the ground.
        Assert.True(bounced > Floor + 0.55f, $"the block came up off the ground to {bounced}");
        Assert.Single(dust);
        Assert.Equal(BodyType.Static, go.GetComponent<Rigidbody>()!.bodyType);
        Assert.True(breakable.activeSelf);

        room.Put(new Vector2(19.1f, Floor));
        // Up to three swings are allowed and the loop stops as soon as the block is gone. The key
        // is released after one frame and 1.1 s pass before the next press, so that each press is
        // a swing of its own.
        for (int swing = 0; swing < 3 && !go.isDestroyed; swing++)
        {
            room.Engine.Input.SetKey(GameKeys.Attack, true);
            room.Step();
            room.Engine.Input.SetKey(GameKeys.Attack, false);
            room.StepSeconds(1.1f);
        }
        Assert.True(go.isDestroyed);
        Assert.Equal(3f, room.Health);
    }

    /// <summary>
    /// With bounciness 0 there is no second landing to wait for, so settling must not depend on
    /// one.
    /// </summary>
    [Fact]
    public void A_block_that_never_bounces_still_settles()
    {
        using var room = new TrapRoom();
        int id = BlockAt(room, 20f, 5f);
        room.Build();
        var go = room.Placed("Block", id);
        go.GetComponent<BoxCollider>()!.bounciness = 0f;

        LetGo(room, "Block", id);
        room.StepSeconds(1.5f);

        Assert.False(go.GetComponent<Block>()!.canHit);
        Assert.Equal(BodyType.Static, go.GetComponent<Rigidbody>()!.bodyType);
        Assert.True(go.FindChild(Block.DestructibleName)!.activeSelf);
    }

    /// <summary>
    /// Each ball flies level with the hanging block at 6 units a second and has 2.5 units to cover
    /// to its left side, about 0.42 s, so it arrives well within the 0.8 s stepped. The item must
    /// keep its full 2 health; once the block has settled, two hits of 1 are enough to destroy it.
    /// </summary>
    [Fact]
    public void Fire_striking_a_block_before_it_settles_leaves_it_whole_to_settle_and_break_like_any()
    {
        using var room = new TrapRoom();
        int id = BlockAt(room, 20f, 4.6f);
        room.Build();
        var go = room.Placed("Block", id);
        var item = go.FindChild(Block.DestructibleName)!.GetComponent<Common_item>()!;
        var fire = room.Engine.Templates.Get(FireTemplate.Name);

        for (int shot = 0; shot < 3; shot++)
        {
            var ball = room.Scene.Spawn(fire, new Vector3(17f, 4.6f, 0f), 0f);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector2(6f, 0f);
            room.StepSeconds(0.8f);
        }
        Assert.False(item.isDestroyed);
        Assert.Equal(2f, item.health);

        LetGo(room, "Block", id);
        room.StepUntil(() => !go.GetComponent<Block>()!.canHit, 3f);
        item.getDamage(1f, 1f, false);
        item.getDamage(1f, 1f, false);
        room.Step(2);
        Assert.True(go.isDestroyed);
    }

    /// <summary>
    /// A block costs the hero 1 health, from 3 to 2, where a rock costs 2. It goes at once and
    /// leaves one set of remains, which must have cleared itself 3.5 s later.
    /// </summary>
    [Fact]
    public void A_block_falling_on_the_hero_hurts_and_breaks_for_real_into_its_remains()
    {
        using var room = new TrapRoom();
        int id = BlockAt(room, HeroX, 6f);
        room.Build();
        room.Put(new Vector2(HeroX, Floor));
        room.Step(4);
        var go = room.Placed("Block", id);

        LetGo(room, "Block", id);
        room.StepUntil(() => room.Health < 3f, 3f);
        room.Step(2);

        Assert.Equal(2f, room.Health);
        Assert.True(go.isDestroyed);
        Assert.Equal(1, Clones(room, TrapKinds.BlockRemainsName(1)));
        room.StepSeconds(3.5f);
        Assert.Equal(0, Clones(room, TrapKinds.BlockRemainsName(1)));
    }

    [Fact]
    public void A_block_falling_on_an_enemy_crushes_it_and_breaks()
    {
        using var room = new TrapRoom();
        int id = BlockAt(room, 30f, 7f);
        int skeleton = Skeleton(room, 30f);
        room.Build();
        var enemy = Under(room, skeleton, room.Placed("Block", id));

        LetGo(room, "Block", id);
        room.StepUntil(() => enemy.isDying, 3f);
        room.Step(2);

        Assert.True(enemy.health <= 30f - Block.CrushDamage);
        // Inactive objects are searched too, so the block must be gone from the scene and not
        // merely switched off.
        Assert.Null(room.Scene.FindIncludingInactive(NameOf("Block", id)));
    }
}
