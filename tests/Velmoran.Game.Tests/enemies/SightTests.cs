using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>Sight on real terrain: the ray through the map's "foreground", the signs, the detect
/// area's two sizes, facing and chasing, giving up, and the flip area.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SightTests
{
    // A floor at y = 1 with a block one tile high at x 6..7. The watcher walks up to the block
    // and waits there (its patrol delay is long), at x = 5.3.
    private static readonly string[] Room =
    [
        "##############",
        "#............#",
        "#............#",
        "#.....#.....H#",
        "##############",
    ];

    private static EnemyLevel Watched(params (string, string, string)[] extra) =>
        new(Room, [new("Skeleton", "watcher", 3, 3, [("patrolingDelay", "int", "100"), .. extra])]);

    private static int Signs(Enemy e, string template) => e.gameObject.Children.Count(c => IsShown(c, template));

    private static GameObject ShownSign(Enemy e, string template) => Assert.Single(e.gameObject.Children, c => IsShown(c, template));

    private static bool IsShown(GameObject sign, string template) => sign.name == template + "(Clone)" && sign.activeInHierarchy;

    private static float AreaWidth(Enemy e) => e.gameObject.FindChild("Detect_area")!.GetComponent<BoxCollider>()!.size.X;

    private static EnemyLevel AtTheBlock(Enemy[] watcher, params (string, string, string)[] extra)
    {
        var level = Watched(extra);
        watcher[0] = level.Enemy("watcher");
        level.StepSeconds(2.5f);
        Assert.Equal(5.3f, watcher[0].gameObject.position.X, 1);
        return level;
    }

    [Fact]
    public void A_hero_behind_terrain_is_not_seen_and_one_that_steps_into_view_is_noticed_faced_and_chased()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found);
        var watcher = found[0];

        level.PutHero(7.5f, 1f);
        level.StepSeconds(1f);
        Assert.True(watcher.heroDetected);
        Assert.False(watcher.isAgressive);
        Assert.Equal(0, Signs(watcher, EnemyKinds.SignExclamation));
        Assert.Equal(DetectArea.SmallWidth, AreaWidth(watcher));

        // Behind its back but inside the area's short rear reach.
        level.PutHero(4.6f, 1f);
        level.Step(4);
        Assert.True(watcher.isAgressive);
        Assert.Equal(1, Signs(watcher, EnemyKinds.SignExclamation));
        Assert.Equal(DetectArea.LargeWidth, AreaWidth(watcher));
        Assert.Equal(-1, watcher.movementDirection);
        Assert.True(watcher.gameObject.localScale.X < 0);

        level.PutHero(1.6f, 1f);
        float fastest = 0;
        for (int i = 0; i < 60; i++)
        {
            level.Step();
            fastest = MathF.Max(fastest, -watcher.GetComponent<Rigidbody>()!.velocity.X);
            Assert.True(Signs(watcher, EnemyKinds.SignExclamation) <= 1);
        }
        Assert.Equal(1.1f * 2f, fastest, 2);
    }

    [Fact]
    public void A_hero_noticed_again_after_the_enemy_gave_up_gets_the_sign_again_over_its_head_played_from_its_start()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found, ("stayAgressiveTime", "float", "1"));
        var watcher = found[0];
        level.PutHero(4.6f, 1f);
        level.Step(4);
        Assert.True(watcher.isAgressive);
        var first = ShownSign(watcher, EnemyKinds.SignExclamation);
        var overHead = first.position - watcher.gameObject.position;
        // Seen long enough for the sign to play out, down to its empty last frame.
        level.StepUntil(() => !first.GetComponentInChildren<SpriteAnimator>()!.isPlaying, 3f);
        Assert.False(first.GetComponentInChildren<SpriteAnimator>()!.isPlaying);

        // Out of reach: the enemy gives up and patrols, its signs gone.
        level.PutHero(-20f, 1f);
        level.StepUntil(() => !watcher.isAgressive, 6f);
        level.StepSeconds(1f);
        Assert.Equal(0, Signs(watcher, EnemyKinds.SignExclamation));
        Assert.Equal(0, Signs(watcher, EnemyKinds.SignQuestion));

        // Just behind its back again.
        level.PutHero(watcher.gameObject.position.X - watcher.movementDirection * 0.7f, 1f);
        level.StepUntil(() => watcher.isAgressive, 1f);
        level.Step();
        var again = ShownSign(watcher, EnemyKinds.SignExclamation);
        Assert.Equal(overHead.X, (again.position - watcher.gameObject.position).X, 3);
        Assert.Equal(overHead.Y, (again.position - watcher.gameObject.position).Y, 3);
        var look = again.GetComponentInChildren<SpriteRenderer>()!;
        var player = again.GetComponentInChildren<SpriteAnimator>()!;
        Assert.True(player.isPlaying && player.time < 0.1f, $"the sign plays from its start (at {player.time:0.00} s)");
        Assert.NotNull(look.sprite);
    }

    [Fact]
    public void Blocked_sight_shows_one_question_sign_holds_still_and_gives_up_after_the_stay_time_with_one_countdown()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found, ("stayAgressiveTime", "float", "2"));
        var watcher = found[0];
        // Seen between the watcher and the block, then gone behind the block: still in the
        // area, which shrinks to look ahead again, but out of view.
        level.PutHero(5.65f, 1f);
        level.Step(4);
        Assert.True(watcher.isAgressive);
        level.PutHero(7.5f, 1f);
        level.Step(4);
        Assert.True(watcher.heroDetected);
        var body = watcher.GetComponent<Rigidbody>()!;
        int routines = level.Scene.Routines.Count;
        float facing = watcher.gameObject.localScale.X;
        bool wasAttacking = true;
        float blocked = level.StepUntil(() =>
        {
            Assert.True(Signs(watcher, EnemyKinds.SignQuestion) <= 1);
            Assert.Equal(0, Signs(watcher, EnemyKinds.SignExclamation));
            Assert.True(level.Scene.Routines.Count <= routines + 2, "a new countdown every frame");
            if (watcher.isAgressive)
            {
                Assert.Equal(facing, watcher.gameObject.localScale.X);
                // It stands, once a strike begun on seeing the hero is over.
                if (!watcher.isAttacking && !wasAttacking) Assert.Equal(0f, body.velocity.X, 2);
            }
            wasAttacking = watcher.isAttacking;
            return !watcher.isAgressive;
        }, 4f);

        // The count began on the first frame out of view, four frames before this watch.
        Assert.InRange(blocked + 4 * EnemyLevel.Frame, 1.95f, 2.1f);
        Assert.True(watcher.isPatroling);
        Assert.Equal(0, Signs(watcher, EnemyKinds.SignQuestion));
        Assert.Equal(DetectArea.SmallWidth, AreaWidth(watcher));
    }

    [Fact]
    public void Terrain_on_the_ray_and_no_hero_behind_it_is_no_sight_of_the_hero()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found);
        var watcher = found[0];
        // Something the area took for the hero's body, behind the block, that the ray cannot hit.
        var stranger = level.Scene.CreateObject("Stranger", new Vector3(7.5f, 1f, 0));
        watcher.hero = level.Scene.CreateObject("Hero_body", default, stranger);
        watcher.DetectTarget = true;

        level.StepSeconds(0.5f);

        Assert.False(watcher.directDetection);
        Assert.False(watcher.isAgressive);
    }

    [Fact]
    public void A_dying_hero_in_the_area_ends_the_hunt_on_that_frame()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found);
        var watcher = found[0];
        level.PutHero(4.6f, 1f);
        level.Step(4);
        Assert.True(watcher.isAgressive);

        level.Movement.isDying = true;
        level.Step();

        Assert.False(watcher.isAgressive);
    }

    [Fact]
    public void A_hero_in_the_flip_area_over_the_head_does_not_turn_the_enemy()
    {
        var found = new Enemy[1];
        using var level = AtTheBlock(found);
        var watcher = found[0];
        level.Hero.GetComponent<Rigidbody>()!.gravityScale = 0;
        // Seen ahead first, then just behind the pivot, over the head.
        level.PutHero(5.6f, 2.55f);
        level.Step(4);
        Assert.True(watcher.isAgressive);
        level.PutHero(5.1f, 2.55f);
        level.Step(4);
        Assert.True(watcher.isFlip);
        Assert.Equal(1, watcher.movementDirection);

        level.PutHero(4.6f, 1f);
        level.Step(4);
        Assert.Equal(-1, watcher.movementDirection);
    }

    [Theory]
    // The enemy at x = 5: the hero equal after rounding to two decimals faces it right.
    [InlineData(4.996f, 1)]
    [InlineData(5.004f, 1)]
    [InlineData(4.99f, -1)]
    [InlineData(2f, -1)]
    [InlineData(5.006f, 1)]
    public void The_enemy_faces_the_side_where_the_hero_was_last_seen(float heroX, int facing)
    {
        var scene = new Engine(Path.GetTempPath()).CreateScene("direction");
        var enemy = scene.CreateObject("e", new Vector3(5f, 0, 0)).AddComponent<Enemy>();
        enemy.lastTargetPosition = new Vector2(heroX, 3f);
        Assert.Equal(facing, enemy.calcDirection());
    }
}
