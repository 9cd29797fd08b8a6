using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>Draws a mesh at its node with one material per slot (primitives use slot 0).</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    private Mesh _mesh = Mesh.Box;
    private bool _isStatic;
    private bool _castShadow;

    public Mesh Mesh
    {
        get => _mesh;
        set { _mesh = value; NotifyChange(); }
    }

    /// <summary>The first slot's material.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) _materials = [];
            else if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            NotifyChange();
        }
    }

    /// <summary>A copy of the slot array; assign the whole array back to change it.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set { _materials = (Material[])value.Clone(); NotifyChange(); }
    }

    internal Material[] MaterialsNoCopy => _materials;

    /// <summary>Never moves after the level is built: the renderer may merge it into batches.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            if (RegistryIndex >= 0) RenderRegistry.For(Runtime).Rebatch(this, staticSetChanged: true);
        }
    }

    /// <summary>Gets a soft round shadow on the ground under it.</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set
        {
            if (_castShadow == value) return;
            _castShadow = value;
            if (RegistryIndex >= 0) RenderRegistry.For(Runtime).ShadowChanged(this);
        }
    }

    /// <summary>Slot in the registry's list while live; -1 otherwise.</summary>
    internal int RegistryIndex = -1;
    /// <summary>The batch this renderer is drawn with while live, and its slot there.</summary>
    internal RenderBatch? Batch;
    internal int BatchSlot = -1;
    /// <summary>Slot in the registry's shadow casters while live and casting; -1 otherwise.</summary>
    internal int ShadowSlot = -1;

    private void NotifyChange()
    {
        if (RegistryIndex >= 0) RenderRegistry.For(Runtime).Rebatch(this, staticSetChanged: _isStatic);
    }

    internal override void EngineEnable() => RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => RenderRegistry.For(Runtime).Remove(this);
    internal override void EngineDestroy() => RenderRegistry.For(Runtime).Remove(this);
}
