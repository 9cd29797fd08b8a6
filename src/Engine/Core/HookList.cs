namespace TowerRunner.Engine.Core;

/// <summary>
/// Behaviours with one overridden hook, kept in creation order. Runs over a reused buffer so that
/// behaviours enabled or disabled during the pass neither break it nor allocate.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _items = new();
    private Behaviour[] _buffer = new Behaviour[64];
    private static readonly Comparer<Behaviour> ById = Comparer<Behaviour>.Create((a, b) => a.Id.CompareTo(b.Id));

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        int i = _items.BinarySearch(b, ById);
        if (i >= 0) return;
        _items.Insert(~i, b);
    }

    public void Remove(Behaviour b)
    {
        int i = _items.BinarySearch(b, ById);
        if (i >= 0) _items.RemoveAt(i);
    }

    public void Clear() => _items.Clear();

    public void Run(Runtime runtime, Action<Behaviour> call, string hook)
    {
        int n = _items.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Behaviour[Math.Max(n, _buffer.Length * 2)];
        _items.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var b = _buffer[i];
            _buffer[i] = null!;
            if (!b.Live) continue;
            if (!b.Started) continue; // Start comes first; it runs in the next start pass
            try { call(b); }
            catch (Exception e)
            {
                runtime.ReportHookError(b, hook, e);
                if (runtime.RethrowErrors)
                {
                    Array.Clear(_buffer, i, n - i);
                    throw;
                }
            }
        }
    }
}
