namespace brevik.Corvalune.Core;

/// <summary>
/// Sums and products of stored 32-bit counts that stop at the ends of the range instead of wrapping,
/// so a level counter or a reward near two billion never turns negative or pays nothing.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
