using System.Collections;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// The renderers of one batch, in order of their slots. Kept in fixed-size chunks that come from the
/// registry's spares, so a batch that grows while a level plays takes a chunk instead of copying itself into
/// a bigger array (garbage); the order of slots is the order a list would have.
/// </summary>
public sealed class RendererSlots : IReadOnlyList<MeshRenderer>
{
    internal const int ChunkShift = 5;
    internal const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;

    // Room for 512 renderers before the chunk table itself has to grow.
    private MeshRenderer[][] _chunks = new MeshRenderer[16][];
    private int _chunkCount;
    private int _count;

    public int Count => _count;

    public MeshRenderer this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _chunks[index >> ChunkShift][index & ChunkMask];
        }
    }

    internal void Set(int index, MeshRenderer r) => _chunks[index >> ChunkShift][index & ChunkMask] = r;

    internal void Add(MeshRenderer r, ChunkStore store)
    {
        int chunk = _count >> ChunkShift;
        if (chunk == _chunkCount)
        {
            if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
            _chunks[_chunkCount++] = store.Take();
        }
        _chunks[chunk][_count & ChunkMask] = r;
        _count++;
    }

    /// <summary>Drops the last slot; its chunk stays for the next renderer.</summary>
    internal void RemoveLast()
    {
        _count--;
        _chunks[_count >> ChunkShift][_count & ChunkMask] = null!;
    }

    /// <summary>Hands every chunk but the first back (the batch is empty and goes spare).</summary>
    internal void ReturnChunks(ChunkStore store)
    {
        for (int i = _chunkCount - 1; i >= 1; i--)
        {
            store.Give(_chunks[i]);
            _chunks[i] = null!;
        }
        _chunkCount = Math.Min(_chunkCount, 1);
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<MeshRenderer> IEnumerable<MeshRenderer>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<MeshRenderer>
    {
        private readonly RendererSlots _slots;
        private int _index;

        internal Enumerator(RendererSlots slots)
        {
            _slots = slots;
            _index = -1;
        }

        public readonly MeshRenderer Current => _slots[_index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _slots._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
