/*
 * Checks the health bar over an enemy by hurting a motionless Skeleton and reading the drawn width
 * and opacity of the bar's named pieces as frames pass. Level builds the scene and then sets the
 * skill that reveals the bar, a global value that building and disposing an EnemyLevel both reset.
 * The timing tests count from the last blow: a short fade-in, three seconds shown, then a
 * quarter-second fade-out.
 */
using Velmoran.Game.Enemies;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>The bar over a hurt enemy's head, shown only to a hero who learned to see enemies'
/// health: its fill, the white strip that drains after it, its fades, and its end.</summary>
[Collection(GlobalRecords.Name)]
public sealed class HealthBarTests
{
    private static readonly string[] Floor =
    [
        "##############",
        "#............#",
        "#H...........#",
        "##############",
    ];

    private static EnemyLevel Level(bool skill, float health = 30f, int difficulty = 1)
    {
        var level = new EnemyLevel(Floor, [new("Skeleton", "foe", 8, 2,
            ("movementSpeed", "float", "0"), ("health", "float", health.ToString(System.Globalization.CultureInfo.InvariantCulture)))], difficulty);
        // Set after the level is built, because the constructor restores the defaults. The extra
        // step lets the bar run once with the new value.
        GameTempData.skillSeeEnemiesHP.status = skill;
        level.Step();
        return level;
    }

    private static EnemyHealthBar Bar(Enemy e) => e.healthBar!.GetComponent<EnemyHealthBar>()!;
    private static SpriteRenderer Piece(Enemy e, string name) => e.healthBar!.FindChild(name)!.GetComponent<SpriteRenderer>()!;
    private static float Width(Enemy e, string name) => Piece(e, name).drawSize!.Value.X;
    /// <summary>
    /// The border's alpha stands for the whole bar, scaled from a byte to 0..1.
    /// </summary>
    private static float Alpha(Enemy e) => Piece(e, "border").color.A / 255f;

    [Theory]
    // health left of 30, the fill's width
    [InlineData(30f, 0.96f)]
    [InlineData(15f, 0.48f)]
    [InlineData(3f, 0.096f)]
    public void The_fill_is_the_health_left_of_the_full_width(float left, float width)
    {
        using var level = Level(skill: true);
        var foe = level.Enemy("foe");
        // Health is written directly, without a blow, so the fill must follow the value itself:
        // 0.96 * 15 / 30 = 0.48.
        foe.health = left;
        level.Step();
        Assert.Equal(width, Width(foe, "fill"), 3);
    }

    [Fact]
    public void Without_the_skill_a_blow_never_shows_the_bar_nor_moves_the_fill()
    {
        using var level = Level(skill: false);
        var foe = level.Enemy("foe");
        foe.getDamage(10f, 0f, true);
        level.StepSeconds(1f);
        Assert.Equal(0f, Alpha(foe));
        // Had the fill moved, 20 of 30 health would have given 0.64.
        Assert.Equal(0.96f, Width(foe, "fill"), 3);
    }

    [Fact]
    public void The_white_strip_waits_a_frame_then_drains_at_one_unit_a_second_down_to_the_fill()
    {
        using var level = Level(skill: true, health: 30f);
        var foe = level.Enemy("foe");
        // 0.3 units of the bar: a blow of 9.375 health.
        foe.getDamage(30f * 0.3f / 0.96f, 0f, true);
        level.Step();
        // The fill drops at once, 0.96 - 0.3 = 0.66, while the strip still has its old width.
        Assert.Equal(0.66f, Width(foe, "fill"), 3);
        Assert.Equal(0.96f, Width(foe, "fillWhite"), 3);

        float drained = level.StepUntil(() => Width(foe, "fillWhite") <= Width(foe, "fill"), 1f);
        Assert.Equal(0.3f, drained, 1);
        level.StepSeconds(0.5f);
        // The strip moves in steps of about 0.017 a frame, so it may end slightly under the fill.
        Assert.InRange(Width(foe, "fillWhite"), 0.64f, 0.66f);
        Assert.False(Bar(foe).hpChanged);
    }

    [Fact]
    public void Blows_a_second_apart_keep_the_bar_up_till_three_seconds_after_the_last_and_fade_in_once()
    {
        using var level = Level(skill: true);
        var foe = level.Enemy("foe");
        int fadeIns = 0;
        bool wasEnded = true;
        void Watch()
        {
            // Counts each change of fadeInEnded from true to false, which marks the start of a
            // fade-in.
            if (wasEnded && !Bar(foe).fadeInEnded) fadeIns++;
            wasEnded = Bar(foe).fadeInEnded;
        }
        for (int blow = 0; blow < 3; blow++)
        {
            foe.getDamage(1f, 0f, true);
            for (int i = 0; i < 60; i++)
            {
                level.Step();
                Watch();
                // Only the first blow gets 21 frames of grace for the fade-in; later blows must
                // find the bar fully shown on every frame.
                if (blow > 0 || i > 20) Assert.Equal(1f, Alpha(foe));
            }
        }
        Assert.Equal(1, fadeIns);
        // Three seconds after the third blow the fade-out begins, a quarter of a second long.
        level.StepSeconds(1.95f);
        // 1 + 1.95 = 2.95 seconds after the third blow, just before the fade-out. The next wait
        // reaches 3.35, past its end at 3.25.
        Assert.Equal(1f, Alpha(foe));
        level.StepSeconds(0.4f);
        Assert.Equal(0f, Alpha(foe));
        Assert.Equal(new Microsoft.Xna.Framework.Color(236, 72, 60, 0), Piece(foe, "fill").color);
    }

    [Fact]
    public void A_blow_during_the_fade_out_starts_again_from_clear()
    {
        using var level = Level(skill: true);
        var foe = level.Enemy("foe");
        foe.getDamage(1f, 0f, true);
        // 3.1 seconds falls inside the fade-out, which runs from 3 to 3.25.
        level.StepSeconds(3.1f);
        float fading = Alpha(foe);
        Assert.InRange(fading, 0.05f, 0.95f);

        foe.getDamage(1f, 0f, true);
        level.Step();
        // A fade-in that continued from the current opacity would be brighter here, so a lower
        // value proves it restarted from zero.
        Assert.True(Alpha(foe) < fading);
        level.StepSeconds(0.3f);
        Assert.Equal(1f, Alpha(foe));
        // 2.8 seconds after the second blow the bar is still up, so its three seconds were counted
        // afresh.
        level.StepSeconds(2.5f);
        Assert.Equal(1f, Alpha(foe));
    }

    [Fact]
    public void The_bar_is_never_drawn_mirrored_and_goes_the_moment_its_enemy_dies()
    {
        using var level = Level(skill: true);
        var foe = level.Enemy("foe");
        foe.flipEnemy(-1);
        level.Step();
        // The world scale includes the mirrored enemy above it, so the bar has to cancel the flip
        // to stay positive.
        Assert.True(foe.healthBar!.lossyScale.X > 0);
        foe.flipEnemy(1);
        level.Step();
        Assert.True(foe.healthBar!.lossyScale.X > 0);

        // Kept in a local so that the bar can still be examined after its enemy dies.
        var bar = foe.healthBar;
        foe.getDamage(100f, 0f, true);
        level.Step();
        Assert.True(bar.isDestroyed);
    }

    [Fact]
    public void An_enemy_of_no_health_on_easy_shows_an_empty_fill_and_starts_no_routine_every_frame()
    {
        using var level = Level(skill: true, health: 1f, difficulty: 0);
        var foe = level.Enemy("foe");
        // Easy takes one from a health of 1, leaving a maximum of 0. A plain health / maximum
        // would be 0 / 0, which is NaN, yet the fill must come out as 0.
        Assert.Equal(0f, foe.maxHealth);
        level.Step(2);
        int routines = level.Scene.Routines.Count;
        level.StepSeconds(1f);
        Assert.Equal(0f, Width(foe, "fill"));
        // A routine started each frame would pile up over these 60 frames; fewer is allowed, as
        // running ones may finish.
        Assert.True(level.Scene.Routines.Count <= routines);
    }
}
