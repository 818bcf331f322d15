/*
 * Lights torches in a bare scene and checks what reaches GameTempData.levelData, how a recorded
 * torch relights itself, and when lighting heals the hero. Place builds a torch through the
 * engine's "Torch" kind, the test steps time or activates it, and Records flattens the saved data
 * for comparison. The level number, the records and the skill flag are static state, so the class
 * belongs to the GlobalRecords collection.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.LevelObjects;

[Collection(Progress.GlobalRecords.Name)]
public sealed class TorchTests : IDisposable
{
    private readonly FlowFixture flow = new();
    private readonly Scene scene;

    public TorchTests()
    {
        GameSetup.Configure(flow.Engine);
        scene = flow.Start("level");
        // Lit torches are recorded under this number, so the LevelData entries that tests add
        // beforehand must also use 11.
        GameTempData.currentLevel = 11;
    }

    public void Dispose() => flow.Dispose();

    private Torch Place(int index, float x = 0f)
    {
        var root = scene.CreateObject("Torch", new Vector3(x, 0f, 0f));
        flow.Engine.Kinds.Find("Torch")!.build(root, null!);
        var torch = root.GetComponent<Torch>()!;
        // The index is set before any step runs, so the torch already has it when it looks for its
        // own record.
        torch.torchIndex = index;
        return torch;
    }

    private static IEnumerable<(int Level, int[] Torches)> Records() =>
        GameTempData.levelData.Select(l => (l.level, l.torchInfo.Select(t => t.torchIndex).ToArray()));

    [Fact]
    public void Lighting_records_the_level_then_appends_and_two_torches_of_one_index_share_a_record()
    {
        var (first, second, twin) = (Place(1), Place(2, 3f), Place(2, 6f));
        // This passes the half second at which a recorded torch would relight itself, so what
        // follows comes from activateItem alone.
        flow.StepSeconds(0.6f);

        Assert.True(first.activateItem());
        flow.StepSeconds(0.5f);
        Assert.Equal([(11, new[] { 1 })], Records());
        Assert.True(second.activateItem());
        // The twin shares index 2 with the torch beside it, so the record stays 1, 2 and does not
        // become 1, 2, 2.
        Assert.True(twin.activateItem());
        flow.StepSeconds(0.5f);
        Assert.Equal([(11, new[] { 1, 2 })], Records());
        Assert.False(first.activateItem());
    }

    [Fact]
    public void A_recorded_torch_lights_itself_half_a_second_in_is_not_recorded_again_and_its_light_swells_to_full()
    {
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 4)));
        var (recorded, other) = (Place(4), Place(5, 3f));
        // The two waits, 0.45 and then 0.1 seconds, bracket the moment of relighting.
        flow.StepSeconds(0.45f);
        Assert.False(recorded.isActivated);

        flow.StepSeconds(0.1f);
        Assert.True(recorded.isActivated && recorded.torchChecked);
        Assert.False(other.isActivated);
        flow.StepSeconds(5f);
        Assert.Equal([(11, new[] { 4 })], Records());
        var light = recorded.gameObject.FindPath("Torch_light/Spot Light")!.GetComponent<PointLight>()!;
        Assert.InRange(recorded.lightPower, 9f, 9.05f);
        Assert.InRange(light.intensity, 0.9f, 1.25f); // the flicker rides on the steady strength
    }

    /// <summary>A hero of the real template with 1 of 3 health, standing at <paramref name="x"/>.</summary>
    private Movement Hero(float x)
    {
        var hero = HeroTemplate.Place(scene, new Vector3(x, 0f, 0f));
        // The scene has no floor, so without this the hero would fall and the distance under test
        // would change.
        hero.GetComponent<Velmoran.Platform.Physics.Rigidbody>()!.gravityScale = 0f;
        var movement = hero.GetComponent<Movement>()!;
        // The step comes before movement.hero is used. Health is then 1 of 3, which leaves room to
        // see one heal or two.
        flow.Step();
        movement.hero!.maxHealth = 3;
        movement.hero.health = 1;
        return movement;
    }

    [Theory]
    // torch skill, the hero's distance, the torch already burning, health after the action
    [InlineData(true, 6.9f, false, 2)]
    [InlineData(true, 7.1f, false, 1)]
    [InlineData(false, 1f, false, 1)]
    [InlineData(true, 1f, true, 1)]
    public void Lighting_a_torch_with_the_torch_skill_heals_a_hero_within_7_units_and_a_burning_one_never(
        bool skill, float distance, bool burning, int health)
    {
        GameTempData.skillTorchRegen.status = skill;
        var torch = Place(1);
        var movement = Hero(distance);
        var item = torch.GetComponent<Common_item>()!;
        // Burning already, but not used through the item: the press below reaches a lit torch.
        if (burning) torch.activateItem();
        // Lets the item accept the second press, so that press reaches a torch already lit. In the
        // first row health goes from 1 to 2 and stays there, where a second heal would give 3.
        item.multipleActivation = true;

        item.activateItem(false);
        item.activateItem(false);
        Assert.Equal(health, movement.hero!.health);
        Assert.True(torch.isActivated);
    }

    [Fact]
    public void A_recorded_torch_relit_at_the_start_heals_a_hero_standing_near_with_the_skill_and_latches()
    {
        GameTempData.skillTorchRegen.status = true;
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 3)));
        var torch = Place(3);
        var movement = Hero(2f);
        flow.StepSeconds(0.6f);
        Assert.True(torch.isActivated);
        Assert.Equal(2, movement.hero!.health);
        var item = torch.GetComponent<Common_item>()!;
        // Relighting did not use up the item: its first activation still returns true and the next
        // returns false.
        Assert.True(item.activateItem(true));
        Assert.False(item.activateItem(false));
    }
}
