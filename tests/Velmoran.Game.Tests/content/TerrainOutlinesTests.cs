/*
 * Checks how TerrainOutlines.Trace turns a grid of solid cells into polygon outlines. Grid makes
 * the cells from drawn rows, and Area gives each outline a signed area, which tests its size and
 * its winding at once.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;

namespace Velmoran.Game.Tests.Levels;

public sealed class TerrainOutlinesTests
{
    /// <summary>
    /// Cells run row by row from the top, with '#' solid. The width comes from the first row, so
    /// the rows must be equally long.
    /// </summary>
    private static (bool[] Cells, int Width, int Height) Grid(params string[] rows) =>
        (rows.SelectMany(r => r.Select(c => c == '#')).ToArray(), rows[0].Length, rows.Length);

    /// <summary>
    /// The shoelace sum: positive for counter-clockwise corners with Y up, negative for clockwise.
    /// A unit square from (0, 0) sums to 2 and gives 1.
    /// </summary>
    private static float Area(Vector2[] outline)
    {
        float sum = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    /// <summary>
    /// The last case has two cells touching only at a corner: they must stay two squares, 8 corners
    /// in all, and not join into one outline that crosses itself.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4f, "....", "####")]
    [InlineData(1, 6, 9f, "#...", "####", "####")]
    [InlineData(2, 8, 6f, "##..", "##..", "...#", "...#")]
    [InlineData(2, 8, 2f, "#.#", "...")]
    [InlineData(2, 8, 2f, "#.", ".#")]
    public void Regions_become_counter_clockwise_outlines_with_only_their_corners(int regions, int corners, float area, params string[] rows)
    {
        var (cells, w, h) = Grid(rows);

        var outlines = TerrainOutlines.Trace(cells, w, h);

        Assert.Equal(regions, outlines.Count);
        Assert.Equal(corners, outlines.Sum(o => o.Length));
        Assert.All(outlines, o => Assert.True(Area(o) > 0));
        Assert.Equal(area, outlines.Sum(Area), 3);
    }

    [Fact]
    public void A_floor_is_one_edge_however_many_tiles_long()
    {
        var (cells, w, h) = Grid("..........", "##########");
        var outline = Assert.Single(TerrainOutlines.Trace(cells, w, h));
        // The bottom row of the drawing lies between Y 0 and 1, so rows are flipped on the way.
        // The comparison also fixes the starting corner, lower left.
        Assert.Equal([new(0, 0), new(10, 0), new(10, 1), new(0, 1)], outline);
    }
}
