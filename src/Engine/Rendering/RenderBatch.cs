namespace TowerRunner.Engine.Rendering;

/// <summary>
/// The live renderers that share one mesh, one first-slot material and the static flag: a host draws a
/// batch as one instanced group without looking at any other renderer. Kept up to date by the registry as
/// renderers go live, stop, or change mesh, material or static flag.
/// </summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Members = new();

    internal RenderBatch(Mesh mesh, Material? material, bool isStatic)
    {
        Mesh = mesh;
        Material = material;
        IsStatic = isStatic;
    }

    public Mesh Mesh { get; }
    /// <summary>The shared first-slot material; null when the renderers have none.</summary>
    public Material? Material { get; }
    public bool IsStatic { get; }
    public IReadOnlyList<MeshRenderer> Renderers => Members;

    /// <summary>Slot in the registry's batch list; -1 once the batch is empty and dropped.</summary>
    internal int Index = -1;
    /// <summary>When it last emptied, on the registry's count of emptyings, and how often it filled again after.</summary>
    internal long EmptiedAt;
    internal int Refills;

    public override string ToString() => $"{Mesh.Name}/{Material?.Name ?? "none"}{(IsStatic ? " static" : "")} x{Members.Count}";
}
