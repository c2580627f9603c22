namespace Pitlane.Engine.Physics;

/// <summary>An unordered pair of colliders, as a dictionary key.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider a, b;

    public ColliderPair(Collider a, Collider b) { this.a = a; this.b = b; }

    public bool Equals(ColliderPair o) =>
        (ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b)) || (ReferenceEquals(a, o.b) && ReferenceEquals(b, o.a));

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b);

    /// <summary>Given to the pair tables when they are made: the runtime would otherwise make the
    /// default one (by reflection, allocating) at the first look-up, in the middle of a race.</summary>
    public sealed class Comparer : IEqualityComparer<ColliderPair>
    {
        public static readonly Comparer Instance = new();
        public bool Equals(ColliderPair x, ColliderPair y) => x.Equals(y);
        public int GetHashCode(ColliderPair pair) => pair.GetHashCode();
    }
}
