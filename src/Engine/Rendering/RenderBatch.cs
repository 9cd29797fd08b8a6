namespace TowerRunner.Engine.Rendering;

/// <summary>
/// The live renderers that share one mesh, one first-slot material and the static flag: a host draws a
/// batch as one instanced group without looking at any other renderer. Kept up to date by the registry as
/// renderers go live, stop, or change mesh, material or static flag.
/// </summary>
public sealed class RenderBatch
{
    internal readonly RendererSlots Members = new();

    internal RenderBatch(Mesh mesh, Material? material, bool isStatic) => Reuse(mesh, material, isStatic);

    /// <summary>A spare batch taken for another key (the registry keeps emptied ones for reuse).</summary>
    internal void Reuse(Mesh mesh, Material? material, bool isStatic)
    {
        Mesh = mesh;
        Material = material;
        IsStatic = isStatic;
        EmptiedAt = 0;
        Refills = 0;
    }

    /// <summary>Gone spare: it lets go of the level's mesh and material.</summary>
    internal void Release() => Reuse(Mesh.Box, null, false);

    public Mesh Mesh { get; private set; } = null!;
    /// <summary>The shared first-slot material; null when the renderers have none.</summary>
    public Material? Material { get; private set; }
    public bool IsStatic { get; private set; }
    public RendererSlots Renderers => Members;

    /// <summary>Slot in the registry's batch list; -1 once the batch is empty and dropped.</summary>
    internal int Index = -1;
    /// <summary>When it last emptied, on the registry's count of emptyings, and how often it filled again after.</summary>
    internal long EmptiedAt;
    internal int Refills;

    public override string ToString() => $"{Mesh.Name}/{Material?.Name ?? "none"}{(IsStatic ? " static" : "")} x{Members.Count}";
}
