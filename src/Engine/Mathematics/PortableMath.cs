/*
 * Builds, multiplies, inverts and applies transforms for row vectors, so translation sits in the
 * fourth row and the left factor of a product acts first. ScaleRotateTranslate produces matrices
 * whose last column is (0, 0, 0, 1), the form that Transform and TryInvertAffine rely on without
 * checking. The methods share no state. Regrouping or reordering an expression can change its
 * rounding, and with it the simulation's result.
 */
using System.Numerics;

namespace Corvalune.Engine.Mathematics;

/// <summary>
/// Matrix and vector operations written out in plain float arithmetic, one rounding per operation.
/// The runtime's own versions fuse multiplies and adds where the CPU can, so the same level would end
/// differently on a machine with other instructions; anything that feeds the simulation uses these.
/// </summary>
public static class PortableMath
{
    /// <summary>
    /// A point sent through the product meets a first and then b: with a scaling by 2 and b moving
    /// by 3 along x, x = 1 becomes 5.
    /// </summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 m;
        m.M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41;
        m.M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42;
        m.M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43;
        m.M14 = a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44;
        m.M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41;
        m.M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42;
        m.M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43;
        m.M24 = a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44;
        m.M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41;
        m.M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42;
        m.M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43;
        m.M34 = a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44;
        m.M41 = a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41;
        m.M42 = a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42;
        m.M43 = a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43;
        m.M44 = a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44;
        return m;
    }

    /// <summary>Scale, then rotation, then translation, as one matrix (row vectors, as the runtime's matrices).</summary>
    public static Matrix4x4 ScaleRotateTranslate(Vector3 scale, Quaternion q, Vector3 translation)
    {
        // q must have unit length, as nothing here normalises it. Each row is multiplied by its
        // own axis's scale, which puts scaling before rotation: scale.X = 2 with a quarter turn
        // about z has zz = wz = 0.5, so M11 = 0, M12 = 2 and the x axis lands on (0, 2, 0).
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X, wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        Matrix4x4 m;
        m.M11 = scale.X * (1f - 2f * (yy + zz));
        m.M12 = scale.X * (2f * (xy + wz));
        m.M13 = scale.X * (2f * (xz - wy));
        m.M14 = 0f;
        m.M21 = scale.Y * (2f * (xy - wz));
        m.M22 = scale.Y * (1f - 2f * (zz + xx));
        m.M23 = scale.Y * (2f * (yz + wx));
        m.M24 = 0f;
        m.M31 = scale.Z * (2f * (xz + wy));
        m.M32 = scale.Z * (2f * (yz - wx));
        m.M33 = scale.Z * (1f - 2f * (yy + xx));
        m.M34 = 0f;
        m.M41 = translation.X;
        m.M42 = translation.Y;
        m.M43 = translation.Z;
        m.M44 = 1f;
        return m;
    }

    /// <summary>A point through an affine matrix.</summary>
    public static Vector3 Transform(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>A vector rotated by a unit quaternion.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        // The doubling is folded in here, so xx is twice q.X squared, unlike the same name in
        // ScaleRotateTranslate. A quarter turn about z gives wz = zz = 1, taking (1, 0, 0) to (0,
        // 1, 0).
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        float xx = q.X * x2, xy = q.X * y2, xz = q.X * z2;
        float yy = q.Y * y2, yz = q.Y * z2, zz = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy - zz) + v.Y * (xy - wz) + v.Z * (xz + wy),
            v.X * (xy + wz) + v.Y * (1f - xx - zz) + v.Z * (yz - wx),
            v.X * (xz - wy) + v.Y * (yz + wx) + v.Z * (1f - xx - yy));
    }

    /// <summary>Inverse of a matrix whose last column is (0, 0, 0, 1); false (and identity) when it is singular.</summary>
    public static bool TryInvertAffine(in Matrix4x4 m, out Matrix4x4 inv)
    {
        // Cofactors of the first row, used twice: for the determinant and as the inverse's first
        // column.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        // The test is for exact zero, NaN or infinity; a scale of (1, 1, 0) gives zero.
        if (det == 0f || !float.IsFinite(det))
        {
            inv = Matrix4x4.Identity;
            return false;
        }
        float d = 1f / det;
        // Zeroes M14, M24 and M34, which nothing below assigns.
        inv = default;
        inv.M11 = c11 * d;
        inv.M12 = (m.M13 * m.M32 - m.M12 * m.M33) * d;
        inv.M13 = (m.M12 * m.M23 - m.M13 * m.M22) * d;
        inv.M21 = c12 * d;
        inv.M22 = (m.M11 * m.M33 - m.M13 * m.M31) * d;
        inv.M23 = (m.M13 * m.M21 - m.M11 * m.M23) * d;
        inv.M31 = c13 * d;
        inv.M32 = (m.M12 * m.M31 - m.M11 * m.M32) * d;
        inv.M33 = (m.M11 * m.M22 - m.M12 * m.M21) * d;
        // Needs the finished 3x3 part, since the translation is carried through it: scale 2 with
        // translation 3 along x gives -(3 * 0.5) = -1.5.
        inv.M41 = -(m.M41 * inv.M11 + m.M42 * inv.M21 + m.M43 * inv.M31);
        inv.M42 = -(m.M41 * inv.M12 + m.M42 * inv.M22 + m.M43 * inv.M32);
        inv.M43 = -(m.M41 * inv.M13 + m.M42 * inv.M23 + m.M43 * inv.M33);
        inv.M44 = 1f;
        return true;
    }

    /// <summary>Exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        // Weighting both ends keeps the end values exact for finite input, where a + (b - a) * t
        // could round at t = 1. t is not clamped: from 0 to 10, t = 2 gives 20.
        float s = 1f - t;
        return new(a.X * s + b.X * t, a.Y * s + b.Y * t);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t)
    {
        float s = 1f - t;
        return new(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t, a.W * s + b.W * t);
    }
}
