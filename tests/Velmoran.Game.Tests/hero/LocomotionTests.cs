using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Heroes;

/// <summary>
/// The real hero on real ground, under gravity: a floor from x = -6 to 6 at height 0 whose right
/// end is a ledge over a floor 8 units lower, and a wall rising from the floor at x = -6.
/// </summary>
internal sealed class GroundFixture : IDisposable
{
    public const float LowFloor = -8f;
    public const float LedgeX = 6f;

    public GroundFixture(Vector2 heroAt)
    {
        Hero = new HeroFixture(gravity: true);
        var ground = Hero.Scene.CreateObject("foreground");
        ground.tag = "ground";
        ground.layerName = GameLayers.Foreground;
        ground.AddComponent<PolygonCollider>().SetPaths(
        [
            [new(-7, -2), new(LedgeX, -2), new(LedgeX, 0), new(-6, 0), new(-6, 10), new(-7, 10)],
            [new(LedgeX, LowFloor - 2), new(30, LowFloor - 2), new(30, LowFloor), new(LedgeX, LowFloor)],
        ]);
        Hero.Hero.position = new Vector3(heroAt, 0);
        // Settle on the floor.
        Hero.StepSeconds(0.5f);
    }

    public HeroFixture Hero { get; }
    public Movement Movement => Hero.Movement;
    public Vector3 Position => Hero.Hero.position;
    public Rigidbody Body => Hero.Hero.GetComponent<Rigidbody>()!;

    public void Key(Keys key, bool down) => Hero.Engine.Input.SetKey(key, down);

    /// <summary>Steps until <paramref name="done"/> holds (or the time runs out); the highest
    /// point the feet reached meanwhile.</summary>
    public float StepUntil(Func<bool> done, float seconds = 5f)
    {
        float top = Position.Y;
        for (int i = 0; i < seconds / HeroFixture.Frame && !done(); i++)
        {
            Hero.Step();
            top = MathF.Max(top, Position.Y);
        }
        return top;
    }

    public bool Dust => Hero.Scene.Find("Land_dust(Clone)") != null;

    public void Dispose() => Hero.Dispose();
}

[Collection(GlobalRecords.Name)]
public sealed class LocomotionTests
{
    [Fact]
    public void The_hero_stands_on_the_ground_with_both_jumps()
    {
        using var g = new GroundFixture(new Vector2(0, 1));
        Assert.Equal(0f, g.Position.Y, 1);
        Assert.Equal(2, g.Movement.jumpNumber);
        Assert.False(g.Dust);
    }

    [Theory]
    // A jump rises about three tiles and lands too softly for dust; the second jump, made at the
    // top of the first, climbs a little more than another three and the fall from there raises it.
    [InlineData(1, 2.9f, 3.3f, false)]
    [InlineData(2, 6.0f, 6.6f, true)]
    public void Jumps_rise_about_three_tiles_each_and_only_a_high_fall_raises_dust(int jumps, float least, float most, bool dust)
    {
        using var g = new GroundFixture(new Vector2(0, 0.1f));
        g.Movement.touchJump = true;
        g.StepUntil(() => g.Body.velocity.Y > 0f);
        float top = g.StepUntil(() => g.Body.velocity.Y <= 0f);
        if (jumps == 2)
        {
            g.Movement.touchJump = true;
            g.Hero.Step();
            Assert.Equal(0, g.Movement.jumpNumber);
        }
        top = MathF.Max(top, g.StepUntil(() => g.Movement.jumpNumber == 2));

        Assert.InRange(top, least, most);
        Assert.Equal(0f, g.Position.Y, 1);
        Assert.Equal(dust, g.Dust);
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_one_jump_and_a_drop_of_eight_tiles_raises_dust()
    {
        using var g = new GroundFixture(new Vector2(LedgeStart, 0.1f));
        g.Key(Keys.Right, true);
        g.StepUntil(() => g.Movement.jumpNumber < 2);
        Assert.Equal(1, g.Movement.jumpNumber);
        Assert.True(g.Position.X > GroundFixture.LedgeX - 0.3f);
        g.Key(Keys.Right, false);
        g.StepUntil(() => g.Body.velocity.Y < -1f);

        g.Key(Keys.Space, true);
        g.Hero.Step();
        g.Key(Keys.Space, false);
        Assert.Equal(0, g.Movement.jumpNumber);
        g.StepUntil(() => g.Body.velocity.Y > 0f);
        g.StepUntil(() => g.Body.velocity.Y < 0f);
        g.Key(Keys.Space, true);
        g.Hero.Step();
        g.Key(Keys.Space, false);
        Assert.True(g.Body.velocity.Y < 0f, "a third jump happened");

        g.StepUntil(() => g.Movement.jumpNumber == 2);
        Assert.Equal(GroundFixture.LowFloor, g.Position.Y, 1);
        Assert.True(g.Dust);
    }

    private const float LedgeStart = GroundFixture.LedgeX - 1.5f;

    [Theory]
    [InlineData(1f, false, false, 1f)]
    [InlineData(1.5f, false, false, 0.6f)] // the facing never equals the direction exactly
    [InlineData(1f, true, false, 0.5f)]
    [InlineData(1f, false, true, 0.6f)]
    [InlineData(1f, true, true, 0.3f)]
    public void The_hero_covers_its_running_speed_times_the_factors_of_facing_swamp_and_frost(
        float scale, bool swimming, bool frozen, float factor)
    {
        using var g = new GroundFixture(new Vector2(-4, 0.1f));
        g.Hero.Hero.localScale = new Vector3(scale, scale, 1);
        g.Movement.swimming = swimming;
        g.Movement.isFrozen = frozen;
        g.Key(Keys.Right, true);
        g.Hero.Step(6);
        float from = g.Position.X;
        g.Hero.StepSeconds(1f);
        Assert.Equal(factor * 3.8f, g.Position.X - from, 1);
        Assert.Equal(2, g.Movement.jumpNumber);
    }

    [Theory]
    // How deep the hero sinks into the wall in its last step depends on where it set off.
    [InlineData(-4.5f)]
    [InlineData(-5.47f)]
    [InlineData(-5.5f)]
    [InlineData(-5.53f)]
    public void A_hero_running_into_a_wall_in_the_air_slides_down_it_without_taking_it_for_ground(float fromX)
    {
        using var g = new GroundFixture(new Vector2(-5, 0.1f));
        g.Hero.Hero.position = new Vector3(fromX, 6f, 0);
        g.Key(Keys.Left, true);
        g.StepUntil(() => g.Movement.jumpNumber < 2);
        bool jumpsBackOnTheWall = false;
        g.StepUntil(() =>
        {
            jumpsBackOnTheWall |= g.Movement.jumpNumber == 2 && g.Position.Y > 0.2f;
            return g.Position.Y < 0.05f;
        }, seconds: 2f);
        Assert.False(jumpsBackOnTheWall);
        Assert.Equal(0f, g.Position.Y, 1);
        Assert.InRange(g.Position.X, -5.8f, -5.7f);
    }

    [Theory]
    // Areas under the feet (ground or not), the jumps left before one of them goes, which goes,
    // then how many ground contacts are counted and how many jumps are left.
    [InlineData(2, 0, 2, "ground", 1, 2)]
    [InlineData(1, 0, 2, "ground", 0, 1)]
    [InlineData(1, 0, 0, "ground", 0, 1)]
    [InlineData(1, 1, 2, "other", 1, 2)]
    [InlineData(1, 1, 0, "other", 1, 0)]
    // Any contact that ends with no ground underfoot leaves one jump, even after both were spent.
    [InlineData(0, 1, 0, "other", 0, 1)]
    [InlineData(0, 1, 2, "other", 0, 1)]
    public void When_a_contact_ends_the_feet_give_one_jump_back_if_no_ground_is_left_under_them(
        int grounds, int others, int jumpsBefore, string leaving, int countAfter, int jumpsAfter)
    {
        using var f = new HeroFixture();
        var feet = f.Hero.FindChild("groundCheck")!.GetComponent<GroundCheck>()!;
        GameObject Area(string tag)
        {
            var go = f.Scene.CreateObject(tag + "_area", new Vector3(0, -0.2f, 0));
            go.tag = tag;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(2f, 0.5f);
            return go;
        }
        var ground = Enumerable.Range(0, grounds).Select(_ => Area("ground")).ToList();
        var other = Enumerable.Range(0, others).Select(_ => Area("enemy")).ToList();
        f.Step(2);
        Assert.Equal(grounds, feet.collisionNumbers);
        f.Movement.jumpNumber = jumpsBefore;

        var goes = leaving == "ground" ? ground[0] : other[0];
        goes.position = new Vector3(0, -20f, 0);
        f.Step(2);

        Assert.Equal(countAfter, feet.collisionNumbers);
        Assert.Equal(jumpsAfter, f.Movement.jumpNumber);
    }
}
