using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Levels;

/// <summary>
/// Level 11 played from the keyboard, headless, through the real scene registration: the hero
/// runs right all the way, jumping where the map asks for it, double-jumps the high wall and runs
/// on along the floor into the end sign and against the right wall.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class Level11ScenarioTests : IDisposable
{
    private const float Frame = 1f / 60f;

    // Where the map of level 11 needs a jump: up the step past the first crate and the coin after it, up the high wall
    // with a second jump at the top of the first, and up into the trader's hall at the end of the
    // tunnel after the high drop into the chamber.
    private static readonly (float X, bool Double)[] Jumps = [(14.8f, false), (23f, true), (83.3f, false)];

    // The top of the high wall, walked along to the drop, and the floor below the step.
    private const float WallLeft = 28.5f, WallRight = 44f, WallTop = 9f, LedgeTop = 5f;
    // The far end: the hero against the level's right wall, 110 by 22 tiles.
    private const float FarEnd = 108.5f, LowerHall = 4f, HalfHero = 0.25f, MapWidth = 110f, MapHeight = 22f;

    private readonly Engine engine;
    private readonly Scene scene;
    private readonly GameObject hero;
    private readonly Movement movement;
    private readonly Rigidbody body;
    private readonly MainCamera camera;

    public Level11ScenarioTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-level11-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        scene = engine.LoadScene("11");
        hero = scene.Find("Hero")!;
        movement = hero.GetComponent<Movement>()!;
        body = hero.GetComponent<Rigidbody>()!;
        camera = scene.FindFirst<MainCamera>()!;
        // The curtains rise.
        for (int i = 0; i < 90; i++) engine.Step(Frame);
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    [Fact]
    public void The_hero_spawns_on_the_ground_runs_right_double_jumps_the_gap_and_reaches_the_far_end()
    {
        Assert.Equal(3f, hero.position.Y, 1);
        Assert.Equal(2, movement.jumpNumber);
        Assert.True(hero.FindChild("groundCheck")!.GetComponent<GroundCheck>()!.collisionNumbers > 0);
        Assert.Equal(3.8f, movement.hero!.movementSpeed, 3);

        engine.Input.SetKey(Keys.Right, true);
        int next = 0;
        bool secondJumpDue = false, dust = false;
        float lowestOverWall = float.MaxValue;
        float? flatRunFrom = null, flatRunSeconds = null;
        float seconds = 0;
        for (; seconds < 60f && hero.position.X < FarEnd; seconds += Frame)
        {
            var at = hero.position;
            bool press = false;
            if (next < Jumps.Length && at.X >= Jumps[next].X && movement.jumpNumber == 2)
            {
                press = true;
                secondJumpDue = Jumps[next].Double;
                next++;
            }
            else if (secondJumpDue && at.Y > LedgeTop + 2f && body.velocity.Y <= 0.5f)
            {
                press = true;
                secondJumpDue = false;
            }
            engine.Input.SetKey(Keys.Space, press);
            engine.Step(Frame);

            at = hero.position;
            if (at.X > WallLeft && at.X < WallRight) lowestOverWall = MathF.Min(lowestOverWall, at.Y);
            // The drop into the chamber is six tiles: the landing raises dust down there.
            dust |= scene.Find("Land_dust(Clone)") is { } puff && puff.position.Y < LowerHall;
            // The flat run from the spawn: no seam of the terrain holds the hero back.
            if (flatRunFrom == null && at.X >= 4f) flatRunFrom = seconds;
            if (flatRunSeconds == null && at.X >= 11f) flatRunSeconds = seconds - flatRunFrom;
            AssertCameraInsideItsBorders();
        }

        Assert.True(hero.position.X >= FarEnd, $"the hero stopped at {hero.position}");
        // It keeps pushing against the wall, still in view.
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Frame);
            AssertCameraInsideItsBorders();
        }
        Assert.Equal(Jumps.Length, next);
        Assert.True(lowestOverWall > WallTop - 0.5f, $"the hero fell off the wall (down to {lowestOverWall})");
        Assert.True(dust, "the high drop raised no dust");
        Assert.Equal(7f / 3.8f, flatRunSeconds!.Value, 1);
        Assert.InRange(seconds, 25f, 40f);
    }

    /// <summary>The camera keeps to its borders, and its view (at the headless default size)
    /// to the map, with the whole hero in it.</summary>
    private void AssertCameraInsideItsBorders()
    {
        var c = camera.gameObject.position;
        Assert.InRange(c.X, camera.borderLeft, camera.borderRight);
        Assert.InRange(c.Y, camera.borderBottom, camera.borderTop);
        var view = camera.GetComponent<Camera>()!;
        float halfHeight = view.orthographicSize, halfWidth = halfHeight * view.aspect;
        Assert.InRange(c.X - halfWidth, 0f, MapWidth - 2 * halfWidth);
        Assert.InRange(c.Y - halfHeight, 0f, MapHeight - 2 * halfHeight);
        // Not a sliver of the hero is cut off, even against the end walls.
        Assert.InRange(hero.position.X, c.X - halfWidth + HalfHero, c.X + halfWidth - HalfHero);
    }
}
