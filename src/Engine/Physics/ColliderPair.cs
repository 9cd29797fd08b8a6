namespace TowerRunner.Engine.Physics;

/// <summary>Two colliders, smaller id first, so a pair has one key whichever side found it.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.Id <= y.Id) { A = x; B = y; }
        else { A = y; B = x; }
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    // Looked up several times a step for every pair a moved body meets: a multiply, not a general combiner.
    public override int GetHashCode() => unchecked((int)(((ulong)A.Id * 0x9E3779B97F4A7C15UL) >> 32) ^ (int)B.Id);
}
