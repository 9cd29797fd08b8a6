namespace TowerRunner.Engine.Physics;

/// <summary>Layer masks: bit n set means layer n is hit.</summary>
public static class LayerMask
{
    public const int All = ~0;

    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
