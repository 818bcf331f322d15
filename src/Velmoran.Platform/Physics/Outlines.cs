using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Common;

namespace Velmoran.Platform.Physics;

/// <summary>Plane geometry of collider outlines.</summary>
internal static class Outlines
{
    private const float OnEdge = 1e-5f;

    /// <summary>Whether outline <paramref name="inner"/> lies inside <paramref name="outer"/>,
    /// judged by its first vertex that is not on the outer outline's edge.</summary>
    public static bool Inside(Vertices inner, Vertices outer)
    {
        foreach (var p in inner)
        {
            if (OnBoundary(p, outer)) continue;
            return Contains(outer, p);
        }
        return false;
    }

    /// <summary>Even-odd point test.</summary>
    public static bool Contains(Vertices polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool OnBoundary(Vector2 p, Vertices polygon)
    {
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            if (Vector2.DistanceSquared(a + ab * t, p) < OnEdge * OnEdge) return true;
        }
        return false;
    }
}
