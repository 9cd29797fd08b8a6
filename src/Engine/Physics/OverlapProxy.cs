using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// One shape of a collider as the trigger pass and the trigger ray casts see it: its world box and its place
/// in the <see cref="OverlapGrid"/>. Its class says what it can pair with: trigger or solid, heard or not.
/// </summary>
internal sealed class OverlapProxy(Collider collider, RigidBodyShape shape, int cls)
{
    public const int TriggerHeard = 0, TriggerUnheard = 1, SolidHeard = 2, SolidUnheard = 3;

    public readonly Collider Collider = collider;
    public readonly RigidBodyShape Shape = shape;
    public readonly int Class = cls;
    public JBoundingBox Box;

    // Grid bookkeeping: where the proxy is listed (cells, or its class's list of large or of moving ones),
    // the cells it covers, its index on its list, the pass it last moved in.
    internal enum Place : byte { None, Cells, Large, Moving }
    internal Place Where;
    internal int X0, X1, Z0, Z1;
    internal bool InGrid;
    internal int ListIndex = -1;
    internal int PlaceIndex = -1;
    internal long MovedPass;
    internal int Stamp;

    public static int ClassOf(bool trigger, bool heard) => (trigger ? 0 : 2) | (heard ? 0 : 1);

    /// <summary>
    /// The classes a proxy of class <paramref name="cls"/> can make a pair with: at least one side a trigger and
    /// at least one side heard (bit n stands for class n).
    /// </summary>
    public static int PartnersOf(int cls) => cls switch
    {
        TriggerHeard => 0b1111,
        TriggerUnheard => 1 << TriggerHeard | 1 << SolidHeard,
        SolidHeard => 1 << TriggerHeard | 1 << TriggerUnheard,
        _ => 1 << TriggerHeard,
    };
}
