using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Input;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>
/// A level with one of each trap along its floor, played from the keyboard, headless: the hero
/// runs right, stops where a trap wants meeting, uses the lever and the quake stone, falls
/// through false ground and jumps out of the pit, hops the fallen rocks and dies in the last
/// swamp. What each trap costs is checked as the hero passes it.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class TrapRunScenarioTests
{
    private readonly TrapRoom room = new(width: 96);
    private readonly Dictionary<string, float> cost = new();
    private float before;

    private void Hold(Microsoft.Xna.Framework.Input.Keys key, bool down) => room.Engine.Input.SetKey(key, down);

    private void Tap(Microsoft.Xna.Framework.Input.Keys key)
    {
        Hold(key, true);
        room.Step();
        Hold(key, false);
        room.Step();
    }

    /// <summary>Runs right until the hero's feet pass <paramref name="x"/>, then stops.</summary>
    private void RunTo(float x)
    {
        Hold(GameKeys.Right, true);
        for (int i = 0; i < 1200 && room.Hero.position.X < x; i++) room.Step();
        Assert.True(room.Hero.position.X >= x, $"the hero got to {room.Hero.position} on the way to {x}, having lost {string.Join(", ", cost)}");
        Hold(GameKeys.Right, false);
        room.Step(2);
    }

    /// <summary>What the hero lost since the last call, under <paramref name="trap"/>.</summary>
    private void Met(string trap)
    {
        cost[trap] = before - room.Health;
        before = room.Health;
    }

    [Fact]
    public void The_hero_meets_every_trap_in_turn_and_each_costs_what_it_should_until_the_last_swamp_drowns_it()
    {
        // Plate at 6 firing a dart back along the floor; spikes at 20-23; a lever at 28 lighting
        // the torch at 30; a rock trigger at 33 dropping the rock over 35; a plate at 38 dropping
        // the block over 40; a swamp at 44-50; a saw at 54; an axe over 59; false ground over
        // the pit at 64-67; a quake stone at 72 with three rocks at 80-82; a killing swamp at 86.
        room.Add("Trap_button", 5.5f, Floor, 1f, 1f, P("activationDelay", 0.2f), P("instantiatedObjects.0", "Dart"),
            P("objectProperties.0", 16f), P("objectProperties.1", Floor + 0.5f), P("objectProperties.2", -1f), P("objectProperties.3", 5f));
        room.Add("Spikes", 20f, Floor, 3f, 1f);
        int torch = room.Add("Torch", 29.5f, Floor, 1f, 1f, P("torchIndex", 1));
        room.Add("Tumbler", 27.5f, Floor, 1f, 1f, P("activateAnimation", false), P("shakeCam", true), Ref("actvationItems.0", torch));
        int rock = room.Add("Rock", 34.5f, 6.5f, 1f, 1f, P("dontDropParticles", true));
        room.Add("Rock_activation", 33f, Floor, 1f, 3f, P("singleRock", true), Ref("activationItems.0", rock));
        int block = room.Add("Block", 39.5f, 6.5f, 1f, 1f);
        room.Add("Trap_button", 37.5f, Floor, 1f, 1f, P("activationDelay", 0.3f), Ref("actvationItems.0", block));
        room.Add("Swamp", 44f, Floor, 6f, 1.2f);
        room.Add("Chainsaw", 53f, Floor, 2f, 2f);
        room.Add("Axe", 58.5f, Floor + 0.1f, 1f, 3f);
        room.Gap(64, 67);
        room.Add("FakeGround", 64f, Floor - 1f, 3f, 1f);
        var quakeRocks = Enumerable.Range(0, 3).Select(i => room.Add("Rock", 79.5f + i, 9.5f, 1f, 1f)).ToList();
        room.Add("EarthQuaker", 71.5f, Floor, 1f, 2f, quakeRocks.Select((id, i) => Ref($"quakeRocks.{i}", id)).ToArray());
        room.Add("Swamp", 86f, Floor, 5f, 1.2f, P("killInstantly", true));
        using var _ = room;
        room.Build();
        Assert.Empty(room.MapErrors);
        room.Movement.hero!.maxHealth = room.Movement.hero.health = 20f;
        before = room.Health;

        RunTo(17f);
        Met("button");
        RunTo(24f);
        room.StepSeconds(0.3f);
        Met("spikes");

        RunTo(28f);
        Tap(GameKeys.Action);
        room.StepSeconds(0.6f);
        Assert.True(room.Placed("Torch", torch).GetComponent<Torch>()!.isActivated);
        Met("lever");

        RunTo(34.8f);
        room.StepSeconds(1.5f);
        Met("rock");

        RunTo(39.8f);
        room.StepSeconds(1.5f);
        Met("block");
        Assert.Null(room.Scene.FindIncludingInactive(NameOf("Block", block)));

        // Wading through the swamp at half speed: drained every 0.7 s inside it.
        Hold(GameKeys.Right, true);
        room.StepUntil(() => room.Movement.swimming, 5f);
        float wading = room.StepUntil(() => !room.Movement.swimming, 8f);
        RunTo(52f);
        Met("swamp");

        RunTo(54f);
        // Waiting in its reach until it cuts, once, and on at once.
        room.StepUntil(() => room.Health < before, 3.2f);
        Met("saw");

        RunTo(59f);
        room.StepUntil(() => room.Health < before, 6f);
        Met("axe");

        // Onto the false ground, down through it, and out of the pit with a jump.
        RunTo(65.5f);
        room.StepSeconds(0.9f);
        Assert.True(room.Hero.position.Y < Floor - 1.5f, $"the hero fell into the pit ({room.Hero.position})");
        Hold(GameKeys.Right, true);
        Tap(GameKeys.Jump);
        Hold(GameKeys.Right, true);
        room.StepUntil(() => room.Hero.position.X > 68f, 3f);
        Hold(GameKeys.Right, false);
        Met("false ground");

        RunTo(72f);
        Tap(GameKeys.Action);
        // The last of them comes loose 2.4 s later and has six units to fall.
        room.StepSeconds(4.5f);
        Met("quake");
        Assert.All(quakeRocks, id => Assert.True(room.Placed("Rock", id).GetComponent<Rock>()!.hitGround));

        // Over the fallen rocks, and into the last swamp.
        RunTo(78f);
        Hold(GameKeys.Right, true);
        Tap(GameKeys.Jump);
        Hold(GameKeys.Right, true);
        room.StepSeconds(0.3f);
        Tap(GameKeys.Jump);
        Hold(GameKeys.Right, true);
        room.StepUntil(() => room.Movement.isDying, 6f);
        Hold(GameKeys.Right, false);

        int drains = (int)MathF.Floor(wading / Swamp.DrainInterval + 0.02f);
        Assert.Equal(new Dictionary<string, float>
        {
            ["button"] = 1f, ["spikes"] = 1f, ["lever"] = 0f, ["rock"] = 2f, ["block"] = 1f, ["swamp"] = drains,
            ["saw"] = 1f, ["axe"] = 1f, ["false ground"] = 0f, ["quake"] = 0f,
        }, cost);
        Assert.InRange(drains, 3, 6);
        Assert.Equal(0f, room.Health);
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.InRange(room.Hero.position.X, 85.5f, 91f);
    }
}
