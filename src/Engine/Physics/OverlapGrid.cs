using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// The trigger pass's own broad phase, one set per proxy class, so that a query only meets the classes that
/// can pair with the asker (a tower of blocks that nobody hears never looks at itself). What stands still is
/// listed in square cells over the ground plane (x, z), in every cell its box covers; what moves is kept on a
/// short list of its class and looked at whole, so moving costs no bookkeeping at all, and it goes back into
/// the cells once it has stood still for a while. Proxies covering many cells sit on a list of large ones, and
/// a query wider than its class is cheap to scan scans the class. Lists keep no particular order: the pass
/// sorts what it finds.
/// </summary>
internal sealed class OverlapGrid
{
    public const float CellSize = 8f;
    private const float InvCell = 1f / CellSize;
    /// <summary>Cells a proxy may cover before it counts as large.</summary>
    private const int MaxCells = 32;
    /// <summary>Passes a moving proxy stands still before it goes back into the cells.</summary>
    private const int SettlePasses = 120;
    private const int Classes = 4;

    private sealed class ClassCells
    {
        public readonly Dictionary<long, List<OverlapProxy>> Cells = new(1024);
        public readonly List<OverlapProxy> All = new(1024);
        public readonly List<OverlapProxy> Large = new(64);
        public readonly List<OverlapProxy> Moving = new(256);
        // The last cell looked up: neighbours ask for the same cell one after the other.
        public long LastKey = long.MinValue;
        public List<OverlapProxy>? LastList;
    }

    private readonly ClassCells[] _classes = new ClassCells[Classes];
    // Lists of cells that emptied, kept for the next cells.
    private readonly Stack<List<OverlapProxy>> _spareLists = new();
    private int _stamp;
    private long _pass;
    // Cells ever used since the last clear (a ray walks no further).
    private int _minX = int.MaxValue, _maxX = int.MinValue, _minZ = int.MaxValue, _maxZ = int.MinValue;

    /// <summary>Cells' lists made ahead, and the room each has: cells open as things move, in the middle of play.</summary>
    private const int SpareRoom = 256, ListRoom = 16;

    public OverlapGrid()
    {
        for (int i = 0; i < Classes; i++) _classes[i] = new ClassCells();
        for (int i = 0; i < SpareRoom; i++) _spareLists.Push(new List<OverlapProxy>(ListRoom));
    }

    public int Count(int cls) => _classes[cls].All.Count;

    public void Add(OverlapProxy p)
    {
        if (p.InGrid) return;
        var k = _classes[p.Class];
        p.ListIndex = k.All.Count;
        k.All.Add(p);
        p.InGrid = true;
        Place(k, p);
    }

    /// <summary>The proxy's box changed: a small one joins the moving list (if not on it already), a large one stays large.</summary>
    public void Moved(OverlapProxy p)
    {
        if (!p.InGrid) return;
        p.MovedPass = _pass;
        if (p.Where == OverlapProxy.Place.Moving) return;
        Range(p.Box, out int x0, out int x1, out int z0, out int z1);
        bool large = IsLarge(x0, x1, z0, z1);
        if (large && p.Where == OverlapProxy.Place.Large) return;
        var k = _classes[p.Class];
        Unplace(k, p);
        if (large) ToList(k.Large, p, OverlapProxy.Place.Large);
        else ToList(k.Moving, p, OverlapProxy.Place.Moving);
    }

    /// <summary>The end of a pass: what has stood still long enough goes back into the cells.</summary>
    public void Settle()
    {
        _pass++;
        foreach (var k in _classes)
        {
            var moving = k.Moving;
            for (int i = moving.Count - 1; i >= 0; i--)
            {
                var p = moving[i];
                if (_pass - p.MovedPass <= SettlePasses) continue;
                Unplace(k, p);
                Place(k, p);
            }
        }
    }

    public void Remove(OverlapProxy p)
    {
        if (!p.InGrid) return;
        var k = _classes[p.Class];
        Unplace(k, p);
        int i = p.ListIndex, last = k.All.Count - 1;
        if (i != last)
        {
            var moved = k.All[last];
            k.All[i] = moved;
            moved.ListIndex = i;
        }
        k.All.RemoveAt(last);
        p.ListIndex = -1;
        p.InGrid = false;
    }

    /// <summary>Forgets every proxy; the cells' lists are kept for the next scene.</summary>
    public void Clear()
    {
        foreach (var k in _classes)
        {
            foreach (var list in k.Cells.Values)
            {
                list.Clear();
                _spareLists.Push(list);
            }
            k.Cells.Clear();
            k.LastKey = long.MinValue;
            k.LastList = null;
            foreach (var p in k.All)
            {
                p.InGrid = false;
                p.ListIndex = -1;
                p.Where = OverlapProxy.Place.None;
            }
            k.All.Clear();
            k.Large.Clear();
            k.Moving.Clear();
        }
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
    }

    /// <summary>Adds to <paramref name="into"/> every proxy of the classes in <paramref name="classMask"/> whose box meets <paramref name="box"/>, once each.</summary>
    public void Query(in JBoundingBox box, int classMask, List<OverlapProxy> into)
    {
        int stamp = ++_stamp;
        Range(box, out int x0, out int x1, out int z0, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        for (int cls = 0; cls < Classes; cls++)
        {
            if ((classMask & (1 << cls)) == 0) continue;
            var k = _classes[cls];
            if (k.All.Count == 0) continue;
            // A wide box: looking at each proxy of the class once is cheaper than visiting its cells.
            if (cells * 2 > k.All.Count)
            {
                foreach (var p in k.All)
                    if (!JBoundingBox.Disjoint(p.Box, box)) into.Add(p);
                continue;
            }
            foreach (var p in k.Large)
                if (!JBoundingBox.Disjoint(p.Box, box)) into.Add(p);
            foreach (var p in k.Moving)
                if (!JBoundingBox.Disjoint(p.Box, box)) into.Add(p);
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = Cell(k, Key(x, z));
                if (list == null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    if (p.Stamp == stamp) continue;
                    p.Stamp = stamp;
                    if (!JBoundingBox.Disjoint(p.Box, box)) into.Add(p);
                }
            }
        }
    }

    /// <summary>What a ray cast asks of each proxy it reaches: a hit at some distance, or none.</summary>
    public interface IRayTest
    {
        bool Test(OverlapProxy p, float maxLambda, out float lambda);
    }

    /// <summary>
    /// The nearest proxy of the classes in <paramref name="classMask"/> that <paramref name="test"/> hits along the
    /// ray (unit <paramref name="dir"/>), within <paramref name="maxLambda"/>: large and moving proxies first, then
    /// the cells in the order the ray crosses them, stopping once no nearer hit can follow.
    /// </summary>
    public OverlapProxy? RayCast<T>(in JVector origin, in JVector dir, float maxLambda, int classMask, ref T test, out float best)
        where T : struct, IRayTest
    {
        best = maxLambda;
        OverlapProxy? hit = null;
        int stamp = ++_stamp;
        for (int cls = 0; cls < Classes; cls++)
        {
            if ((classMask & (1 << cls)) == 0) continue;
            var k = _classes[cls];
            for (int list = 0; list < 2; list++)
                foreach (var p in list == 0 ? k.Large : k.Moving)
                {
                    if (!RayMeetsBox(p.Box, origin, dir, best)) continue;
                    if (test.Test(p, best, out float l) && l < best) { best = l; hit = p; }
                }
        }
        if (_minX > _maxX) return hit;

        // The part of the ray over the cells in use.
        float tMin = 0f, tMax = maxLambda;
        if (!Clip(origin.X, dir.X, _minX * CellSize, (_maxX + 1) * CellSize, ref tMin, ref tMax)) return hit;
        if (!Clip(origin.Z, dir.Z, _minZ * CellSize, (_maxZ + 1) * CellSize, ref tMin, ref tMax)) return hit;
        float px = origin.X + dir.X * tMin, pz = origin.Z + dir.Z * tMin;
        int ix = Math.Clamp(CellOf(px), _minX, _maxX), iz = Math.Clamp(CellOf(pz), _minZ, _maxZ);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float nextX = dir.X != 0f ? ((ix + (dir.X > 0 ? 1 : 0)) * CellSize - origin.X) / dir.X : float.PositiveInfinity;
        float nextZ = dir.Z != 0f ? ((iz + (dir.Z > 0 ? 1 : 0)) * CellSize - origin.Z) / dir.Z : float.PositiveInfinity;
        float deltaX = dir.X != 0f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float deltaZ = dir.Z != 0f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        while (true)
        {
            long key = Key(ix, iz);
            for (int cls = 0; cls < Classes; cls++)
            {
                if ((classMask & (1 << cls)) == 0) continue;
                var list = Cell(_classes[cls], key);
                if (list == null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    if (p.Stamp == stamp) continue;
                    p.Stamp = stamp;
                    if (!RayMeetsBox(p.Box, origin, dir, best)) continue;
                    if (test.Test(p, best, out float l) && l < best) { best = l; hit = p; }
                }
            }
            float exit = MathF.Min(nextX, nextZ);
            // Whatever the later cells hold is met beyond this cell's far side.
            if (exit >= best || exit > tMax) break;
            if (nextX < nextZ) { ix += stepX; nextX += deltaX; }
            else { iz += stepZ; nextZ += deltaZ; }
            if (ix < _minX || ix > _maxX || iz < _minZ || iz > _maxZ) break;
        }
        return hit;
    }

    // ---- cells ----

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e9f, 1e9f));

    private static void Range(in JBoundingBox b, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = CellOf(b.Min.X);
        x1 = CellOf(b.Max.X);
        z0 = CellOf(b.Min.Z);
        z1 = CellOf(b.Max.Z);
        if (x1 < x0) x1 = x0;
        if (z1 < z0) z1 = z0;
    }

    private static bool IsLarge(int x0, int x1, int z0, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells;

    private static List<OverlapProxy>? Cell(ClassCells k, long key)
    {
        if (key == k.LastKey) return k.LastList;
        k.Cells.TryGetValue(key, out var list);
        k.LastKey = key;
        k.LastList = list;
        return list;
    }

    private static void ToList(List<OverlapProxy> list, OverlapProxy p, OverlapProxy.Place where)
    {
        p.Where = where;
        p.PlaceIndex = list.Count;
        list.Add(p);
    }

    private static void FromList(List<OverlapProxy> list, OverlapProxy p)
    {
        int i = p.PlaceIndex, last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            moved.PlaceIndex = i;
        }
        list.RemoveAt(last);
        p.PlaceIndex = -1;
    }

    private void Place(ClassCells k, OverlapProxy p)
    {
        Range(p.Box, out int x0, out int x1, out int z0, out int z1);
        if (IsLarge(x0, x1, z0, z1))
        {
            ToList(k.Large, p, OverlapProxy.Place.Large);
            return;
        }
        p.Where = OverlapProxy.Place.Cells;
        p.X0 = x0; p.X1 = x1; p.Z0 = z0; p.Z1 = z1;
        if (x0 < _minX) _minX = x0;
        if (x1 > _maxX) _maxX = x1;
        if (z0 < _minZ) _minZ = z0;
        if (z1 > _maxZ) _maxZ = z1;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            var list = Cell(k, key);
            if (list == null)
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<OverlapProxy>(ListRoom);
                k.Cells[key] = list;
                k.LastKey = key;
                k.LastList = list;
            }
            list.Add(p);
        }
    }

    private void Unplace(ClassCells k, OverlapProxy p)
    {
        switch (p.Where)
        {
            case OverlapProxy.Place.Large: FromList(k.Large, p); break;
            case OverlapProxy.Place.Moving: FromList(k.Moving, p); break;
            case OverlapProxy.Place.Cells:
                for (int x = p.X0; x <= p.X1; x++)
                for (int z = p.Z0; z <= p.Z1; z++)
                {
                    long key = Key(x, z);
                    var list = Cell(k, key);
                    if (list == null) continue;
                    int i = list.IndexOf(p);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    if (last > 0) continue;
                    k.Cells.Remove(key);
                    if (k.LastKey == key) { k.LastKey = long.MinValue; k.LastList = null; }
                    _spareLists.Push(list);
                }
                break;
        }
        p.Where = OverlapProxy.Place.None;
    }

    // ---- rays ----

    private static bool Clip(float o, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float t0 = (lo - o) / d, t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    private static bool RayMeetsBox(in JBoundingBox b, in JVector o, in JVector d, float maxT)
    {
        float tMin = 0f, tMax = maxT;
        return Clip(o.X, d.X, b.Min.X, b.Max.X, ref tMin, ref tMax)
            && Clip(o.Y, d.Y, b.Min.Y, b.Max.Y, ref tMin, ref tMax)
            && Clip(o.Z, d.Z, b.Min.Z, b.Max.Z, ref tMin, ref tMax);
    }
}
