namespace TowerRunner.Engine.Rendering;

/// <summary>Spare chunks of renderer slots, made ahead where a pause does no harm.</summary>
internal sealed class ChunkStore
{
    private readonly Stack<MeshRenderer[]> _spare = new(MaxSpare);
    /// <summary>Chunks kept beyond this are left to the collector.</summary>
    internal const int MaxSpare = 1024;

    public int Count => _spare.Count;

    public MeshRenderer[] Take() => _spare.Count > 0 ? _spare.Pop() : new MeshRenderer[RendererSlots.ChunkSize];

    public void Give(MeshRenderer[] chunk)
    {
        if (_spare.Count < MaxSpare) _spare.Push(chunk);
    }

    public void FillTo(int count)
    {
        while (_spare.Count < count) _spare.Push(new MeshRenderer[RendererSlots.ChunkSize]);
    }
}
