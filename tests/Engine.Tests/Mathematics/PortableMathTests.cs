/*
 * Compares PortableMath with the System.Numerics operations it stands beside, using seeded random
 * transforms, and then pins two exact edge cases. The Near helpers accept rounding differences,
 * while the singular matrix and the ends of Lerp are compared exactly.
 */
using System.Numerics;
using Corvalune.Engine.Mathematics;

namespace Corvalune.Engine.Tests.Mathematics;

public sealed class PortableMathTests
{
    static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-4f * (1f + MathF.Abs(expected[r, c])), $"M{r + 1}{c + 1}: {expected[r, c]} vs {actual[r, c]}");
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f * (1f + expected.Length()), $"{expected} vs {actual}");

    [Fact]
    public void Every_operation_agrees_with_the_runtime_up_to_rounding()
    {
        var random = new Random(11);
        float F(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        for (int i = 0; i < 200; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(F(1f), F(1f), F(1f), F(1f)));
            // Scales lie between 0.2 and 3.2, away from zero, so the matrix can always be
            // inverted.
            var scale = new Vector3(0.2f + MathF.Abs(F(3f)), 0.2f + MathF.Abs(F(3f)), 0.2f + MathF.Abs(F(3f)));
            var move = new Vector3(F(50f), F(50f), F(5f));
            var a = PortableMath.ScaleRotateTranslate(scale, q, move);
            // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
            // translation.
            Near(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(move), a);

            var b = PortableMath.ScaleRotateTranslate(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, F(3f)), new Vector3(F(9f), F(9f), 0f));
            Near(a * b, PortableMath.Multiply(a, b));

            var p = new Vector3(F(20f), F(20f), F(2f));
            Near(Vector3.Transform(p, a), PortableMath.Transform(p, a));
            Near(Vector3.Transform(p, q), PortableMath.Rotate(p, q));

            Assert.True(PortableMath.TryInvertAffine(a, out var inv));
            Assert.True(Matrix4x4.Invert(a, out var expected));
            Near(expected, inv);
            Near(p, PortableMath.Transform(PortableMath.Transform(p, a), inv));
        }
    }

    [Fact]
    public void A_singular_matrix_has_no_inverse_and_lerp_ends_exactly_on_its_ends()
    {
        // A zero y scale flattens space and cannot be undone; the failed call must still hand back
        // the identity.
        Assert.False(PortableMath.TryInvertAffine(Matrix4x4.CreateScale(1f, 0f, 1f), out var inv));
        Assert.Equal(Matrix4x4.Identity, inv);
        var a = new Vector3(0.1f, -7.3f, 2f);
        var b = new Vector3(1e-3f, 5.7f, -0.3f);
        Assert.Equal(a, PortableMath.Lerp(a, b, 0f));
        // Exact equality matters: computing a + (b - a) * t can miss b by a rounding error at t =
        // 1.
        Assert.Equal(b, PortableMath.Lerp(a, b, 1f));
    }
}
