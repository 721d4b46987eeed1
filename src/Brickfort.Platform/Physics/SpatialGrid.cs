using System.Runtime.CompilerServices;

namespace Brickfort.Platform;

/// <summary>
/// Uniform hash grid over the ground plane (x, z): each cell lists the colliders whose bounds reach it.
/// The game's world is flat, so columns are enough; heights are sorted out by the bounds test.
/// Colliders spanning more than <see cref="LargeCellLimit"/> cells (the ground, huge zones) live in a
/// short list that every query checks instead. A cell that empties keeps its place (a walker that
/// comes back finds it where it was) until the array is full, when a compaction drops the empty cells
/// before the array may grow, and a cell's overflow goes back to a shared spare list when the crowd
/// leaves: walkers crossing open ground (a lost wave's enemies walking off for good) leave room for
/// the cells they walk into, so a world allocates nothing once it has held its most colliders and crowds.
/// A compaction also lays the cells out along a Z-curve over the ground, so neighbouring cells sit
/// side by side in memory.
///
/// The step is bound by memory, not arithmetic: a cell keeps its first few colliders inside itself
/// and a collider its first few cells, so a lookup touches one cache line where a list would touch two.
/// </summary>
internal sealed class SpatialGrid
{
    public const int LargeCellLimit = 64;
    public const int InlineItems = 3;
    public const int InlineSlots = 4;

    /// <summary>A collider's slot and a copy of its bounds and layer, so a neighbour that is not near, or that
    /// its layer keeps apart, can be passed over without touching it. The collider itself is found by its
    /// slot (<see cref="ById"/>): a cell is a fifth smaller without it, and the step reads cells far more
    /// often than colliders.</summary>
    internal struct Entry
    {
        public Bounds Box;
        public uint LayerBit;
        public int Id; // the collider's slot in the world's hot arrays
    }

    /// <summary>The live colliders by slot, kept by the world.</summary>
    public Collider?[] ById = new Collider?[256];

    [InlineArray(InlineItems)]
    internal struct EntryBuffer { Entry _e; }

    internal struct Cell
    {
        public int Count;
        public EntryBuffer Inline;
        public Entry[]? More;

        [System.Diagnostics.CodeAnalysis.UnscopedRef]
        public ref Entry At(int i) => ref (i < InlineItems ? ref Inline[i] : ref More![i - InlineItems]);

        public void Add(Collider c, SpatialGrid grid)
        {
            int i = Count;
            if (i >= InlineItems)
            {
                if (More == null) More = grid.TakeOverflow(0);
                else if (i - InlineItems == More.Length)
                {
                    var bigger = grid.TakeOverflow(More.Length * 2);
                    Array.Copy(More, bigger, More.Length);
                    grid.GiveOverflow(More);
                    More = bigger;
                }
            }
            if (i == 0) grid.CellFilled();
            ref var e = ref At(i);
            e.Box = c.FiledBox;
            e.LayerBit = c.LayerBit;
            e.Id = c.Id;
            Count = i + 1;
        }

        public void Remove(Collider c, SpatialGrid grid)
        {
            for (int i = 0; i < Count; i++)
            {
                if (At(i).Id != c.Id) continue;
                int last = Count - 1;
                At(i) = At(last);
                At(last) = default;
                Count = last;
                if (last == 0) grid.CellEmptied();
                // back inside the cell: the overflow goes to the next crowded cell
                if (last <= InlineItems && More != null)
                {
                    grid.GiveOverflow(More);
                    More = null;
                }
                return;
            }
        }

        public void Refresh(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                ref var e = ref At(i);
                if (e.Id != c.Id) continue;
                e.Box = c.FiledBox;
                e.LayerBit = c.LayerBit;
                return;
            }
        }
    }

    /// <summary>
    /// long's own hash is high ^ low, which folds the cell key to x ^ z: a few hundred distinct hashes
    /// for a world of a hundred thousand cells. Mixing the bits keeps lookups O(1).
    /// </summary>
    sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
    }

    // overflow arrays no cell uses now, by size (8, 16, 32, ...): a crowd that walks on leaves its
    // cells' overflow for the cells it walks into, so a wave makes no garbage once the largest crowd so far is seen
    readonly List<Stack<Entry[]>> _spare = new();

    internal Entry[] TakeOverflow(int atLeast)
    {
        int size = 8, k = 0;
        while (size < atLeast) { size *= 2; k++; }
        if (k < _spare.Count && _spare[k].Count > 0) return _spare[k].Pop();
        return new Entry[size];
    }

    internal void GiveOverflow(Entry[] more)
    {
        int k = 0;
        for (int size = 8; size < more.Length; size *= 2) k++;
        while (_spare.Count <= k) _spare.Add(new Stack<Entry[]>());
        _spare[k].Push(more); // entries past a cell's count are never read, and they hold no colliders
    }

    /// <summary>Overflow arrays waiting for a crowded cell.</summary>
    internal int SpareOverflowCount
    {
        get
        {
            int n = 0;
            foreach (var st in _spare) n += st.Count;
            return n;
        }
    }

    readonly float _inv;
    readonly Dictionary<long, int> _index = new(CellKeyComparer.Instance);
    Cell[] _cells = new Cell[256];
    // each cell's place in the index, beside the cells so an emptied cell can leave the index
    long[] _keys = new long[256];
    int _cellCount;
    public readonly List<Collider> LargeList = new();

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }
    /// <summary>Cells there is room for before the array must grow or compact.</summary>
    public int CellCapacity => _cells.Length;
    /// <summary>Cells made so far, emptied ones included (indexes below this may be looked at).</summary>
    public int CellCount => _cellCount;
    /// <summary>Layout passes so far (each one moves the cells).</summary>
    public int Compactions => _compactions;
    /// <summary>Cells that hold something now.</summary>
    public int LiveCellCount => _cellCount - _emptyCells;
    public bool HasCells => _cellCount > 0;
    // the cell range ever used, so an unlimited ray knows where the world ends
    public int MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue;
    public float MinY = float.PositiveInfinity, MaxY = float.NegativeInfinity;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public int CellCoord(float v)
    {
        float f = MathF.Floor(v * _inv);
        if (f > 1e9f) return 1_000_000_000;
        if (f < -1e9f) return -1_000_000_000;
        return (int)f;
    }

    public ref Cell CellAt(int index) => ref _cells[index];

    // cells that hold nothing now; they keep their place (a walker coming back finds its cell where it
    // left it) until a compaction drops them
    int _emptyCells;
    // cells made since the last compaction: they sit at the end of the array, away from their neighbours
    public int CellsMadeSinceCompaction { get; private set; }

    internal void CellEmptied() => _emptyCells++;
    internal void CellFilled() => _emptyCells--;

    public bool TryGetCell(int x, int z, out int index) => _index.TryGetValue(Key(x, z), out index);

    /// <summary>True when the collider is listed once in each cell under its filed bounds, its slots name
    /// those cells, and no other cell lists it.</summary>
    internal bool FiledWhereItIs(Collider c)
    {
        if (!c.InGrid || c.Large) return false;
        int rowLength = c.CellZ1 - c.CellZ0 + 1, listed = 0;
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
                if (!TryGetCell(x, z, out int ci) || c.GetSlot((x - c.CellX0) * rowLength + (z - c.CellZ0)) != ci) return false;
        for (int ci = 0; ci < _cellCount; ci++)
        {
            ref var cell = ref _cells[ci];
            for (int i = 0; i < cell.Count; i++)
                if (cell.At(i).Id == c.Id) listed++;
        }
        return listed == c.CellSlotCount && listed == (c.CellX1 - c.CellX0 + 1) * rowLength;
    }

    int GetOrCreate(int x, int z)
    {
        long k = Key(x, z);
        if (_index.TryGetValue(k, out int i)) return i;
        if (_cellCount == _cells.Length) Grow();
        i = _cellCount++;
        _index[k] = i;
        _keys[i] = k;
        _emptyCells++; // until the caller files something in it
        CellsMadeSinceCompaction++;
        if (x < MinX) MinX = x;
        if (x > MaxX) MaxX = x;
        if (z < MinZ) MinZ = z;
        if (z > MaxZ) MaxZ = z;
        return i;
    }

    void Grow() => Resize(_cells.Length * 2);

    void Resize(int size)
    {
        Array.Resize(ref _cells, size);
        _spareCells = new Cell[size];
        Array.Resize(ref _keys, size);
        _spareKeys = new long[size];
        _sortKeys = new ulong[size];
        _sortCells = new int[size];
        _remap = new int[size];
        _index.EnsureCapacity(size);
    }

    /// <summary>Room for every cell of the area (x, z) not made yet, so walkers reaching new ground make none.</summary>
    public void ReserveArea(in Bounds area)
    {
        if (!IsFinite(area)) return;
        int x0 = CellCoord(area.Min.X), x1 = CellCoord(area.Max.X), z0 = CellCoord(area.Min.Z), z1 = CellCoord(area.Max.Z);
        int missing = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (!_index.ContainsKey(Key(x, z))) missing++;
        int need = _cellCount + missing;
        if (need > _cells.Length) Resize(need);
        _index.EnsureCapacity(need);
    }

    /// <summary>Stocks the spare list with overflow arrays for <paramref name="cells"/> crowded cells at once.</summary>
    public void ReserveOverflow(int cells)
    {
        if (cells <= 0) return;
        // most crowded cells hold a few more than fit inside; a few hold many (a boss wave's crowd at the
        // wall keeps dozens of cells past 24 entries at once: an eighth at each size ran short there)
        for (int size = 8, k = 0, count = cells; count > 0 && size <= 4 * LargeCellLimit; size *= 2, k++, count /= 4)
        {
            while (_spare.Count <= k) _spare.Add(new Stack<Entry[]>());
            var st = _spare[k];
            st.EnsureCapacity(count);
            while (st.Count < count) st.Push(new Entry[size]);
        }
    }

    /// <summary>Extra cell slots for a collider that may span <paramref name="cells"/> cells.</summary>
    internal static void ReserveSlots(Collider c, int cells)
    {
        if (cells <= InlineSlots || (c.MoreSlots != null && c.MoreSlots.Length >= cells - InlineSlots)) return;
        c.MoreSlots = new int[Math.Max(2 * (cells - InlineSlots), 8)];
    }

    /// <summary>
    /// Makes room for <paramref name="n"/> more cells, by dropping the empty ones when they are most of the
    /// array, else by growing. A crowd on patrol leaves most of the ground it walks empty at any moment
    /// and comes back to it: dropping the empty cells whenever they were an eighth made it re-make them
    /// and drop them again every few steps. The array still holds at most four times the cells in use.
    /// </summary>
    void EnsureRoom(int n)
    {
        if (_cellCount + n <= _cells.Length) return;
        if (_emptyCells >= Math.Max(n, _cells.Length / 4 * 3)) Compact();
        while (_cellCount + n > _cells.Length) Grow();
    }

    Cell[] _spareCells = new Cell[256];
    long[] _spareKeys = new long[256];
    ulong[] _sortKeys = new ulong[256];
    int[] _sortCells = new int[256];
    int[] _remap = new int[256];
    int _compactions;

    /// <summary>
    /// Lays the cells out along a Z-curve over (x, z), so cells near each other on the ground sit near
    /// each other in memory, and tells every filed collider where its cells went. The curve is fixed by
    /// the cells' places alone, so the same world always gets the same layout. Empty cells are dropped
    /// when the array is full; a pass that only tidies the layout keeps them, since walkers on patrol
    /// come back to them: dropping them there made a crowd of 10,000 walkers re-make the ground it walks
    /// on and tidy it again every few steps.
    /// </summary>
    public void Compact(bool keepEmpty = false)
    {
        int n = 0;
        for (int i = 0; i < _cellCount; i++)
        {
            ref var cell = ref _cells[i];
            if (cell.Count == 0 && !keepEmpty)
            {
                _index.Remove(_keys[i]);
                continue;
            }
            int x = (int)(_keys[i] >> 32), z = (int)_keys[i];
            _sortKeys[n] = CurveKey(x, z);
            _sortCells[n] = i;
            n++;
        }
        Array.Sort(_sortKeys, _sortCells, 0, n);
        for (int j = 0; j < n; j++)
        {
            int old = _sortCells[j];
            _remap[old] = j;
            _spareCells[j] = _cells[old];
            _spareKeys[j] = _keys[old];
            _index[_keys[old]] = j;
        }
        int stamp = ++_compactions;
        for (int j = 0; j < n; j++)
        {
            ref var cell = ref _spareCells[j];
            for (int e = 0; e < cell.Count; e++)
            {
                var c = ById[cell.At(e).Id]!;
                if (c.GridStamp == stamp) continue;
                c.GridStamp = stamp;
                for (int s = 0; s < c.CellSlotCount; s++) c.SetSlot(s, _remap[c.GetSlot(s)]);
            }
        }
        Array.Clear(_cells, 0, _cellCount);
        (_cells, _spareCells) = (_spareCells, _cells);
        (_keys, _spareKeys) = (_spareKeys, _keys);
        _cellCount = n;
        if (!keepEmpty) _emptyCells = 0;
        CellsMadeSinceCompaction = 0;
    }

    /// <summary>Position along a Z-curve of the cell (x, z): the bits of both coordinates taken in turn.</summary>
    internal static ulong CurveKey(int x, int z) => Spread((uint)(x ^ int.MinValue)) | (Spread((uint)(z ^ int.MinValue)) << 1);

    static ulong Spread(uint v)
    {
        ulong r = v;
        r = (r | (r << 16)) & 0x0000FFFF0000FFFFUL;
        r = (r | (r << 8)) & 0x00FF00FF00FF00FFUL;
        r = (r | (r << 4)) & 0x0F0F0F0F0F0F0F0FUL;
        r = (r | (r << 2)) & 0x3333333333333333UL;
        r = (r | (r << 1)) & 0x5555555555555555UL;
        return r;
    }

    /// <summary>How far a moving collider's filed bounds reach past its real ones, so a walker is re-filed every few steps, not every step.</summary>
    public const float MovingMargin = 0.25f;

    public void Insert(Collider c)
    {
        var b = c.Aabb;
        if (c.Category == ColliderCategory.Dynamic) b.Expand(MovingMargin);
        c.FiledBox = b;
        InsertFiled(c);
    }

    void InsertFiled(Collider c) => InsertFiled(c, default, 0, 0, 0, 0);

    /// <summary>
    /// Files the collider in the cells of its filed bounds. A walker re-filed one cell over keeps most of
    /// its cells: <paramref name="oldCount"/> cells of the range it was just taken out of, whose places
    /// are in <paramref name="old"/>, are found there instead of in the index, which is the step's most
    /// scattered lookup in a big world.
    /// </summary>
    void InsertFiled(Collider c, Collider.SlotBuffer old, int oldCount, int ox0, int oz0, int oz1)
    {
        var b = c.FiledBox;
        if (b.Min.Y < MinY) MinY = b.Min.Y;
        if (b.Max.Y > MaxY) MaxY = b.Max.Y;
        c.InGrid = true;
        c.FiledSerial = c.PoseSerial;
        if (!IsFinite(b))
        {
            c.Large = true;
            LargeList.Add(c);
            return;
        }
        int x0 = CellCoord(b.Min.X), x1 = CellCoord(b.Max.X), z0 = CellCoord(b.Min.Z), z1 = CellCoord(b.Max.Z);
        long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        c.CellX0 = x0; c.CellX1 = x1; c.CellZ0 = z0; c.CellZ1 = z1;
        if (span > LargeCellLimit)
        {
            c.Large = true;
            LargeList.Add(c);
            return;
        }
        c.Large = false;
        int n = (int)span;
        int compactions = _compactions;
        EnsureRoom(n);
        // a compaction moved the cells: the old places say nothing now
        if (compactions != _compactions) oldCount = 0;
        int oldRow = oz1 - oz0 + 1;
        // room for a few more cells than now: a zone that walks about spans a few cells more now and then,
        // and each new widest reach would otherwise cost an allocation in the middle of a wave
        if (n > InlineSlots && (c.MoreSlots == null || c.MoreSlots.Length < n - InlineSlots))
            c.MoreSlots = new int[Math.Max(2 * (n - InlineSlots), 8)];
        int k = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int was = oldCount > 0 && z >= oz0 && z <= oz1 && x >= ox0 ? (x - ox0) * oldRow + (z - oz0) : -1;
                int ci = was >= 0 && was < oldCount ? old[was] : GetOrCreate(x, z);
                _cells[ci].Add(c, this);
                c.SetSlot(k++, ci);
            }
        c.CellSlotCount = k;
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Large)
        {
            LargeList.Remove(c);
            c.Large = false;
            return;
        }
        for (int s = 0; s < c.CellSlotCount; s++)
        {
            int ci = c.GetSlot(s);
            _cells[ci].Remove(c, this);
        }
        c.CellSlotCount = 0;
    }

    /// <summary>Moves a registered collider to the cells of its current bounds; cheap when they did not change.</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid) { Insert(c); return; }
        c.FiledSerial = c.PoseSerial;
        var b = c.Aabb;
        bool moving = c.Category == ColliderCategory.Dynamic;
        // still inside what it was filed with: the cells already tell the truth
        if (moving && c.FiledBox.Contains(b.Min) && c.FiledBox.Contains(b.Max) && !c.Large) return;
        if (moving) b.Expand(MovingMargin);
        c.FiledBox = b;
        if (b.Min.Y < MinY) MinY = b.Min.Y;
        if (b.Max.Y > MaxY) MaxY = b.Max.Y;
        if (IsFinite(b))
        {
            int x0 = CellCoord(b.Min.X), x1 = CellCoord(b.Max.X), z0 = CellCoord(b.Min.Z), z1 = CellCoord(b.Max.Z);
            if (x0 == c.CellX0 && x1 == c.CellX1 && z0 == c.CellZ0 && z1 == c.CellZ1 && (c.Large || c.CellSlotCount > 0))
            {
                for (int s = 0; s < c.CellSlotCount; s++) _cells[c.GetSlot(s)].Refresh(c);
                return;
            }
        }
        // the cells it leaves are still where they were, so the ones it keeps need no lookup
        int keep = c.Large ? 0 : c.CellSlotCount;
        if (keep > InlineSlots) keep = 0;
        var old = c.Slots;
        int ox0 = c.CellX0, oz0 = c.CellZ0, oz1 = c.CellZ1;
        Remove(c);
        InsertFiled(c, old, keep, ox0, oz0, oz1);
    }

    /// <summary>The collider's layer changed: its entries follow.</summary>
    public void RefreshLayer(Collider c)
    {
        if (!c.InGrid || c.Large) return;
        for (int s = 0; s < c.CellSlotCount; s++) _cells[c.GetSlot(s)].Refresh(c);
    }

    static bool IsFinite(in Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z)
        && float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.Y);
}
