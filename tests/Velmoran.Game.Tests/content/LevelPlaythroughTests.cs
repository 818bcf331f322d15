using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.Levels;

/// <summary>
/// Every shipped level is played through by its own input track ("levels/&lt;n&gt;.track"), as a
/// player would on a fresh install: the track must reach the level's end alive and light every
/// torch the map places, which is what proves the stage prices can be paid. A level past the caves
/// is played as by a player who finished them, with the fire skill that the caves' last level
/// teaches.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class LevelPlaythroughTests
{
    private static readonly string Levels = Path.Combine(Assets.DefaultRoot(), "levels");

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var map in Directory.GetFiles(Levels, "*.tmx").Order(StringComparer.Ordinal))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(map), System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Its_track_finishes_the_level_and_lights_every_torch(int level)
    {
        var trackPath = Path.Combine(Levels, $"{level}.track");
        Assert.True(File.Exists(trackPath), $"level {level} has no track beside its map");
        var track = LevelTrack.Parse(File.ReadAllText(trackPath));

        using var progress = new ProgressFixture();
        if (level > Sign.SkillsLevel)
        {
            GameTempData.skillUnlocked = true;
            GameTempData.saveGame();
        }
        var engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        // The same drops and chances on every run, so a track that passes once always does.
        engine.Random.Reseed(level);
        GameSetup.Configure(engine);
        var scene = engine.LoadScene(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var torches = new List<Torch>();
        scene.FindAll(torches, includeInactive: true);

        var outcome = track.Play(engine);

        Assert.False(outcome.heroDied, $"level {level}: the hero died at ({outcome.heroX:F1}, {outcome.heroY:F1}) after {outcome.seconds:F1} s");
        Assert.True(outcome.finished, $"level {level}: the track ran out at ({outcome.heroX:F1}, {outcome.heroY:F1}) without reaching the end");
        var lit = GameTempData.levelData.Where(d => d.level == level).SelectMany(d => d.torchInfo).Where(t => t.torchStatus).Select(t => t.torchIndex).ToHashSet();
        var dark = torches.Where(t => !lit.Contains(t.torchIndex)).Select(t => $"{t.torchIndex} at ({t.gameObject.position.X:F1}, {t.gameObject.position.Y:F1})").ToList();
        Assert.True(dark.Count == 0, $"level {level}: torches left unlit: {string.Join(", ", dark)}");
        Assert.True(torches.Count > 0, $"level {level} has torches");
    }
}
