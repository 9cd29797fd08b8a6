using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>Draws a mesh at its node with one material per slot (primitives use slot 0).</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The first slot's material.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { _materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>A copy of the slot array; assign the whole array back to change it.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set => _materials = (Material[])value.Clone();
    }

    internal Material[] MaterialsNoCopy => _materials;

    /// <summary>Never moves after the level is built: the renderer may merge it into batches.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Gets a soft round shadow on the ground under it.</summary>
    public bool CastShadow { get; set; }
}
