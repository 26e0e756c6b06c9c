/*
 * Serves ContactTracker as an order-free dictionary key, while A and B keep the order given, which
 * its stored normals depend on.
 */
namespace Corvalune.Engine.Physics;

/// <summary>Two colliders in contact, equal whichever way round they are named.</summary>
internal readonly struct ColliderPair(Collider2D a, Collider2D b) : IEquatable<ColliderPair>
{
    public Collider2D A { get; } = a;
    public Collider2D B { get; } = b;

    public bool Equals(ColliderPair other) =>
        (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    /// <summary>
    /// XOR gives swapped pairs equal hashes, and identity hashes match the reference comparison in
    /// Equals.
    /// </summary>
    public override int GetHashCode() =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(A) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(B);
}
