/*
 * Plays a jump beside a chest with real physics and input, then opens the chest with the action
 * key. The hero starts within reach, leaves the ground and lands in the same place, so the chest
 * must still answer after the landing without a new approach from the side.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.LevelObjects;

[Collection(Progress.GlobalRecords.Name)]
public sealed class ReachTests : IDisposable
{
    private readonly FlowFixture flow = new();

    public ReachTests() => GameSetup.Configure(flow.Engine);

    public void Dispose() => flow.Dispose();

    [Fact]
    public void A_hero_who_jumps_and_lands_beside_a_chest_opens_it_with_the_action_without_stepping_away()
    {
        var scene = flow.Start("11");
        // A box one unit high centred at -0.5 has its top at 0, the height at which hero and chest
        // are placed.
        var ground = scene.CreateObject("foreground", new Vector3(0f, -0.5f, 0f));
        ground.tag = "ground";
        ground.layerName = GameLayers.Foreground;
        ground.AddComponent<BoxCollider>().size = new Vector2(20f, 1f);
        // Only 0.3 units from the hero, who is never steered sideways.
        var chest = scene.CreateObject("Chest", new Vector3(0.3f, 0f, 0f));
        flow.Engine.Kinds.Find("Chest")!.build(chest, null!);
        var hero = HeroTemplate.Place(scene, new Vector3(0f, 0f, 0f));
        flow.StepSeconds(0.5f);

        flow.Engine.Input.SetKey(GameKeys.Jump, true);
        flow.Step();
        flow.Engine.Input.SetKey(GameKeys.Jump, false);
        flow.StepSeconds(2.5f); // up, and down on the ground again beside the chest
        // Confirms the landing first, so that a failure to open cannot come from a hero still in
        // the air.
        Assert.InRange(hero.position.Y, -0.05f, 0.1f);

        flow.Engine.Input.SetKey(GameKeys.Action, true);
        flow.Step();
        flow.Engine.Input.SetKey(GameKeys.Action, false);
        flow.Step();
        Assert.True(chest.GetComponent<Chest>()!.isActivated);
    }
}
