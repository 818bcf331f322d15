using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Levels;

/// <summary>
/// The ground of every shipped level is solid wherever its map draws rock: the traced outlines
/// are split into convex pieces for the physics, and a piece lost in the split would be a hole
/// the hero falls through. Every solid cell is probed at its centre and near its four corners,
/// and every open cell at its centre must be free.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class TerrainSolidityTests
{
    private const float Inset = 0.06f;
    /// <summary>Just off a cell's centre: the split's diagonals often run exactly through
    /// centres, and a point on the line between two pieces belongs to neither.</summary>
    private static readonly Vector2 Middle = new(0.5137f, 0.4871f);

    [Theory]
    [MemberData(nameof(LevelPlaythroughTests.ShippedLevels), MemberType = typeof(LevelPlaythroughTests))]
    public void Every_rock_cell_is_solid_to_the_physics_and_every_open_cell_is_free(int level)
    {
        using var progress = new ProgressFixture();
        var engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        var scene = engine.LoadScene(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var entry = engine.Service<LevelCatalogue>()!.Find(level)!;
        var map = TiledReader.Load(entry.mapPath);
        var ground = scene.Find(LevelScene.TerrainLayer)!;
        uint mask = scene.Layers.Mask(GameLayers.Foreground);

        var found = new List<Collider>();
        bool Ground(float x, float y)
        {
            found.Clear();
            scene.Physics.OverlapPoint(new Vector2(x, y), mask, found);
            return found.Exists(c => c.gameObject == ground);
        }

        var holes = new List<string>();
        var layer = map.layers.Single(l => l.name == LevelScene.TerrainLayer);
        for (int row = 0; row < layer.height; row++)
            for (int x = 0; x < layer.width; x++)
            {
                float left = x, bottom = map.height - row - 1;
                bool rock = map.Resolve(layer[x, row], out var tileset, out int id)
                    && (tileset.Tile(id)?.properties.Text("kind", "solid") ?? "solid") == "solid";
                if (rock)
                {
                    bool solid = Ground(left + Middle.X, bottom + Middle.Y)
                        && Ground(left + Inset, bottom + Inset) && Ground(left + 1 - Inset, bottom + Inset)
                        && Ground(left + Inset, bottom + 1 - Inset) && Ground(left + 1 - Inset, bottom + 1 - Inset);
                    if (!solid) holes.Add($"rock at column {x}, row {row} is not solid");
                }
                else if (layer[x, row] == 0 && Ground(left + Middle.X, bottom + Middle.Y))
                    holes.Add($"open cell at column {x}, row {row} is solid");
            }
        Assert.True(holes.Count == 0, $"level {level}: " + string.Join("; ", holes.Take(12)));
    }
}
