using System.Runtime.Intrinsics;

namespace Corvalune.Engine.Liquid;

/// <summary>The viscosity's terms for one step, with the constants its branch-free path compares and selects with made once.</summary>
internal readonly struct DampTerms
{
    /// <summary>Linear and quadratic damping per unit of approach speed, already times the step.</summary>
    public readonly float Sigma, Beta;

    /// <summary>Separation speed below which a pair creeping apart is damped too.</summary>
    public readonly float Calm;

    /// <summary>
    /// A pair is left alone when its approach speed is below this: "separating (at most 0) and
    /// faster than the calm speed" as one comparison. Below -calm is enough when -calm is at most 0;
    /// otherwise at most 0 is the same as below the smallest positive float.
    /// </summary>
    public readonly Vector128<float> Alone;

    public readonly Vector128<float> NegativeZero;

    public DampTerms(float sigma, float beta, float calm)
    {
        Sigma = sigma;
        Beta = beta;
        Calm = calm;
        Alone = Vector128.CreateScalarUnsafe(MathF.Min(-calm, float.Epsilon));
        NegativeZero = Vector128.CreateScalarUnsafe(-0f);
    }
}
