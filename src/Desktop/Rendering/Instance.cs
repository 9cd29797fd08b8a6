using System.Numerics;
using System.Runtime.InteropServices;

namespace TowerRunner.Desktop.Rendering;

/// <summary>One instance of an instanced draw: the model matrix (row-vector convention, as the engine keeps
/// it: its memory is already the column-major matrix GL wants), a colour with alpha, and the surface
/// (emissive, gloss, unlit; the fourth value is unused).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Instance
{
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 Surface;

    public Instance(in Matrix4x4 world, Vector4 color, Vector4 surface)
    {
        World = world;
        Color = color;
        Surface = surface;
    }
}
