using Microsoft.Xna.Framework.Input;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>Level 11's first torch lit by the hero's action key, through the real scene: what a
/// restart forgets and what a saved game keeps.</summary>
[Collection(GlobalRecords.Name)]
public sealed class TorchLevelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    // The first torch of level 11 stands on the floor near the start.
    private const float FirstTorchX = 6.5f;

    private readonly Engine engine;
    private Scene scene = null!;

    public TorchLevelTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-torches-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    private void Step(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.Step(Frame);
    }

    /// <summary>Loads level 11 and lets its curtains rise.</summary>
    private void Enter()
    {
        scene = engine.LoadScene("11");
        Step(1.5f);
    }

    private GameObject Hero => scene.Find("Hero")!;

    private Torch FirstTorch()
    {
        var torches = new List<Torch>();
        scene.FindAll(torches);
        return torches.Single(t => t.torchIndex == 1);
    }

    private bool PromptShown => scene.FindIncludingInactive("Action")?.GetComponent<Animator>() is { } prompt
                                && prompt.GetBool("isShown") && !prompt.GetBool("isHiding");

    private void WalkToFirstTorch()
    {
        engine.Input.SetKey(Keys.Right, true);
        for (int i = 0; i < 600 && Hero.position.X < FirstTorchX; i++) engine.Step(Frame);
        engine.Input.SetKey(Keys.Right, false);
        Step(0.3f);
    }

    private void Tap(Keys key)
    {
        engine.Input.SetKey(key, true);
        engine.Step(Frame);
        engine.Input.SetKey(key, false);
        engine.Step(Frame);
    }

    private static int[] Records() =>
        GameTempData.levelData.Where(l => l.level == 11).SelectMany(l => l.torchInfo).Select(t => t.torchIndex).ToArray();

    [Fact]
    public void The_action_lights_a_torch_a_restart_forgets_it_and_a_saved_one_relights_itself_without_a_new_record()
    {
        Enter();
        WalkToFirstTorch();
        Assert.True(PromptShown);
        Tap(Keys.LeftShift);
        var torch = FirstTorch();
        Assert.True(torch.isActivated);
        Assert.False(PromptShown);
        Assert.Empty(Records());
        Step(0.45f);
        Assert.Equal([1], Records());

        // Left before the end sign: nothing was saved, so the level starts over unlit.
        Enter();
        Assert.False(FirstTorch().isActivated);
        Assert.Empty(Records());

        WalkToFirstTorch();
        Tap(Keys.LeftShift);
        Step(0.45f);
        GameTempData.saveGame();

        // Saved (as the end sign does): it lights itself as the level starts.
        Enter();
        torch = FirstTorch();
        Assert.True(torch.isActivated && torch.torchChecked);
        Step(5f);
        Assert.Equal([1], Records());
        WalkToFirstTorch();
        Assert.False(PromptShown);
        Tap(Keys.LeftShift);
        Assert.Equal([1], Records());
        Assert.Single(GameTempData.levelData);
    }
}
