using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>A 2D affine map (linear part and translation): an object's placement relative to
/// the body its collider belongs to.</summary>
internal struct Affine2
{
    public float m11, m12, m21, m22, tx, ty;

    public static Affine2 Identity => new() { m11 = 1, m22 = 1 };

    public readonly Vector2 Apply(Vector2 p) => new(m11 * p.X + m12 * p.Y + tx, m21 * p.X + m22 * p.Y + ty);

    /// <summary>True when the map mirrors (its determinant is negative).</summary>
    public readonly bool Mirrors => m11 * m22 - m12 * m21 < 0;

    /// <summary>The larger stretch of the two axes, for circle radii.</summary>
    public readonly float MaxScale => MathF.Max(MathF.Sqrt(m11 * m11 + m21 * m21), MathF.Sqrt(m12 * m12 + m22 * m22));

    public static Affine2 operator *(in Affine2 a, in Affine2 b) => new()
    {
        m11 = a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m11 * b.m12 + a.m12 * b.m22,
        m21 = a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m21 * b.m12 + a.m22 * b.m22,
        tx = a.m11 * b.tx + a.m12 * b.ty + a.tx,
        ty = a.m21 * b.tx + a.m22 * b.ty + a.ty,
    };

    /// <summary>Translation then rotation (degrees) then scale, as an object's local transform.</summary>
    public static Affine2 FromTrs(float x, float y, float degrees, float sx, float sy)
    {
        float r = MathHelper.ToRadians(degrees);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Affine2 { m11 = c * sx, m12 = -s * sy, m21 = s * sx, m22 = c * sy, tx = x, ty = y };
    }

    /// <summary>The object's local-to-world map, composed up its parents.</summary>
    public static Affine2 WorldOf(GameObject go)
    {
        var p = go.localPosition;
        var s = go.localScale;
        var local = FromTrs(p.X, p.Y, go.localRotation, s.X, s.Y);
        return go.parent == null ? local : WorldOf(go.parent) * local;
    }

    /// <summary>The inverse of a rigid placement (position and angle in radians).</summary>
    public static Affine2 InverseRigid(Vector2 position, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Affine2
        {
            m11 = c, m12 = s, m21 = -s, m22 = c,
            tx = -(c * position.X + s * position.Y),
            ty = -(-s * position.X + c * position.Y),
        };
    }

    /// <summary>The inverse map; false when this one flattens the plane and has none.</summary>
    public readonly bool TryInvert(out Affine2 inverse)
    {
        float det = m11 * m22 - m12 * m21;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = default;
            return false;
        }
        float i11 = m22 / det, i12 = -m12 / det, i21 = -m21 / det, i22 = m11 / det;
        inverse = new Affine2
        {
            m11 = i11, m12 = i12, m21 = i21, m22 = i22,
            tx = -(i11 * tx + i12 * ty),
            ty = -(i21 * tx + i22 * ty),
        };
        return true;
    }

    public readonly bool NearlyEquals(in Affine2 o)
    {
        const float e = 1e-4f;
        return MathF.Abs(m11 - o.m11) < e && MathF.Abs(m12 - o.m12) < e && MathF.Abs(m21 - o.m21) < e
            && MathF.Abs(m22 - o.m22) < e && MathF.Abs(tx - o.tx) < e && MathF.Abs(ty - o.ty) < e;
    }
}
