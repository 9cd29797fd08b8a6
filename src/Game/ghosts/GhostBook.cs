using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Ghosts;

/// <summary>
/// The tries of the session, by layout: the previous and the best try of each, kept across scene reloads as a
/// runtime service, for the most recent <see cref="LayoutsKept"/> layouts. With a shelf the best try of each
/// layout also lasts: it is read the first time the layout is played in a session and written whenever a try
/// beats it. A try is open from its start until it is closed: at the results, or when its scene goes (a retry,
/// another level) or the session ends. Main thread only.
/// </summary>
public sealed class GhostBook : IDisposable
{
    /// <summary>Layouts remembered, in memory and on the shelf.</summary>
    public const int LayoutsKept = 100;
    /// <summary>The ghost files' folder in the data folder, and their ending.</summary>
    public const string FolderName = "ghosts", Extension = ".ghost";

    private sealed class Entry
    {
        public GhostTrace? Previous, Best;
        public bool ShelfRead;
        public long LastUsed;
    }

    private readonly Dictionary<LevelCode, Entry> _entries = new();
    private readonly FileShelf? _shelf;
    private readonly ILog _log;
    private GhostTrace? _open;
    private long _uses;
    private bool _disposed;

    /// <param name="dataFolder">The data folder whose ghosts folder keeps the best tries; null keeps them in memory only.</param>
    public GhostBook(string? dataFolder, ILog log)
    {
        _log = log;
        if (dataFolder != null)
            _shelf = new FileShelf(Path.Combine(dataFolder, FolderName), Extension, LayoutsKept, GhostFile.MaxBytes, log, "ghost", dataFolder);
    }

    /// <summary>The runtime's book; one kept in memory is made for a runtime that has none (tests, tools).</summary>
    public static GhostBook For(Runtime runtime)
    {
        if (runtime.Services.TryGet<GhostBook>() is { } book) return book;
        book = new GhostBook(null, runtime.Log);
        runtime.Services.Set(book);
        return book;
    }

    /// <summary>The file a layout's best try is kept in; null without a shelf.</summary>
    public string? PathOf(LevelCode layout) => _shelf?.PathOf(layout.Plain);

    /// <summary>
    /// The previous and the best try of <paramref name="layout"/> so far (either may be none, or both the same
    /// try); the first time in a session the best comes from the shelf.
    /// </summary>
    public (GhostTrace? Previous, GhostTrace? Best) Ghosts(LevelCode layout)
    {
        var e = EntryOf(layout);
        return (e.Previous, e.Best);
    }

    /// <summary>A try of <paramref name="trace"/>'s layout starts: any other still open is closed first.</summary>
    public void Begin(GhostTrace trace)
    {
        if (_open != null && _open != trace) Close(_open);
        _open = trace;
    }

    /// <summary>The try is over: it becomes the layout's previous try, and its best if it beats that one. A closed try stays closed.</summary>
    public void Close(GhostTrace trace)
    {
        if (_open != trace) return;
        _open = null;
        if (trace.End == TryEnd.Open) trace.End = TryEnd.Left;
        if (trace.Count == 0) return;
        trace.Trim();
        var e = EntryOf(trace.Layout);
        e.Previous = trace;
        if (!trace.Beats(e.Best)) return;
        e.Best = trace;
        if (_shelf == null || _disposed)
        {
            _log.Info($"ghost: the best try of level {trace.Layout.Level} ({Describe(trace)}) is kept for this session");
            return;
        }
        var bytes = GhostFile.Encode(trace);
        _shelf.Put(trace.Layout.Plain, bytes);
        _log.Info($"ghost: the best try of level {trace.Layout.Level} ({Describe(trace)}) goes to {_shelf.PathOf(trace.Layout.Plain)}, {bytes.Length} bytes");
    }

    /// <summary>Waits until the ghost files handed over are written.</summary>
    public void Flush() => _shelf?.Flush();

    /// <summary>The session ends: an open try is closed (and kept if it is a best), then the files are written.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_open != null) Close(_open);
        _disposed = true;
        _shelf?.Dispose();
    }

    /// <summary>"finished, score 52" or "lost to an obstacle at 210 m": for log lines.</summary>
    public static string Describe(GhostTrace t) => t.End switch
    {
        TryEnd.Finished => FormattableString.Invariant($"finished, score {t.Score:0}, {t.Multiplier:0.##}x"),
        TryEnd.LostToObstacle => FormattableString.Invariant($"lost to an obstacle at {t.Distance:0} m"),
        TryEnd.LostOnEmptyTower => FormattableString.Invariant($"lost on an empty tower at {t.Distance:0} m"),
        _ => FormattableString.Invariant($"left at {t.Distance:0} m"),
    };

    private Entry EntryOf(LevelCode layout)
    {
        if (!_entries.TryGetValue(layout, out var e))
        {
            e = new Entry();
            _entries[layout] = e;
            if (_entries.Count > LayoutsKept) Forget(layout);
        }
        e.LastUsed = ++_uses;
        if (!e.ShelfRead)
        {
            e.ShelfRead = true;
            if (_shelf != null && !_disposed && Load(layout) is { } kept && kept.Beats(e.Best)) e.Best = kept;
        }
        return e;
    }

    private GhostTrace? Load(LevelCode layout)
    {
        var name = layout.Plain;
        byte[] raw = [];
        var trace = _shelf!.Read(name, bytes =>
        {
            raw = bytes;
            return GhostFile.Decode(bytes, layout);
        });
        if (trace == null) return null;
        // Written again as it is: the layout counts as played now, and the least recently played go first.
        _shelf.Put(name, raw);
        _log.Info($"ghost: read the best try of level {layout.Level} ({Describe(trace)}) from {_shelf.PathOf(name)}, {raw.Length} bytes");
        return trace;
    }

    /// <summary>Drops the least recently used layout but <paramref name="keep"/> (its file stays).</summary>
    private void Forget(LevelCode keep)
    {
        LevelCode? oldest = null;
        long least = long.MaxValue;
        foreach (var (code, e) in _entries)
            if (code != keep && e.LastUsed < least && (_open == null || _open.Layout != code)) (oldest, least) = (code, e.LastUsed);
        if (oldest is { } o) _entries.Remove(o);
    }
}
