using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace Velmoran.Game.Content;

/// <summary>
/// Turns a grid of solid cells into the outlines of its connected regions, so the terrain is a
/// few long shapes rather than one box per tile: there are no joins along a floor or a wall for
/// the hero to catch on. Outlines run counter-clockwise in world units (y up), with straight
/// runs merged into single edges.
/// </summary>
public static class TerrainOutlines
{
    /// <param name="solid">Row-major cells, row 0 at the top of the map.</param>
    // Runs over every cell of each level's terrain: compiled optimised from its first call (see
    // the level scene's tile layers).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Vector2[]> Trace(bool[] solid, int width, int height)
    {
        bool Solid(int x, int row) => x >= 0 && x < width && row >= 0 && row < height && solid[row * width + x];

        // Each boundary edge of a solid cell, directed so the solid side is on its left.
        var next = new Dictionary<Point, List<Point>>();
        void Edge(Point from, Point to)
        {
            if (!next.TryGetValue(from, out var list)) next[from] = list = new List<Point>(1);
            list.Add(to);
        }
        for (int row = 0; row < height; row++)
            for (int x = 0; x < width; x++)
            {
                if (!Solid(x, row)) continue;
                int y0 = height - row - 1, y1 = height - row;
                if (!Solid(x, row + 1)) Edge(new(x, y0), new(x + 1, y0));
                if (!Solid(x + 1, row)) Edge(new(x + 1, y0), new(x + 1, y1));
                if (!Solid(x, row - 1)) Edge(new(x + 1, y1), new(x, y1));
                if (!Solid(x - 1, row)) Edge(new(x, y1), new(x, y0));
            }

        var outlines = new List<Vector2[]>();
        while (next.Count > 0)
        {
            var start = First(next);
            var loop = new List<Point> { start };
            var at = start;
            var heading = Point.Zero;
            while (true)
            {
                var to = Take(next, at, heading);
                heading = new Point(to.X - at.X, to.Y - at.Y);
                at = to;
                if (at == start) break;
                loop.Add(at);
            }
            outlines.Add(Simplify(loop));
        }
        return outlines;
    }

    private static Point First(Dictionary<Point, List<Point>> next)
    {
        foreach (var key in next.Keys) return key;
        throw new InvalidOperationException();
    }

    /// <summary>Takes the edge leaving <paramref name="at"/>; where two regions touch only at a
    /// corner, the left turn keeps them apart.</summary>
    private static Point Take(Dictionary<Point, List<Point>> next, Point at, Point heading)
    {
        var options = next[at];
        int pick = 0;
        if (options.Count > 1)
            for (int i = 0; i < options.Count; i++)
            {
                var d = new Point(options[i].X - at.X, options[i].Y - at.Y);
                if (heading.X * d.Y - heading.Y * d.X > 0) { pick = i; break; }
            }
        var to = options[pick];
        options.RemoveAt(pick);
        if (options.Count == 0) next.Remove(at);
        return to;
    }

    private static Vector2[] Simplify(List<Point> loop)
    {
        var corners = new List<Vector2>(loop.Count);
        for (int i = 0; i < loop.Count; i++)
        {
            var prev = loop[(i + loop.Count - 1) % loop.Count];
            var here = loop[i];
            var after = loop[(i + 1) % loop.Count];
            int cross = (here.X - prev.X) * (after.Y - here.Y) - (here.Y - prev.Y) * (after.X - here.X);
            if (cross != 0) corners.Add(new Vector2(here.X, here.Y));
        }
        return corners.ToArray();
    }
}
