namespace Brickfort.Platform;

/// <summary>
/// Uniform hash grid over the ground plane (x, z): each cell lists the colliders whose bounds reach it.
/// The game's world is flat, so columns are enough; heights are sorted out by the bounds test.
/// Colliders spanning more than <see cref="LargeCellLimit"/> cells (the ground, huge zones) live in a
/// short list that every query checks instead. Cells are never freed, so a world that keeps its
/// shape allocates nothing once every visited cell exists.
/// </summary>
internal sealed class SpatialGrid
{
    public const int LargeCellLimit = 64;

    internal struct Cell
    {
        public Collider[] Items;
        public int Count;
    }

    readonly float _inv;
    readonly Dictionary<long, int> _index = new();
    Cell[] _cells = new Cell[256];
    int _cellCount;
    public readonly List<Collider> LargeList = new();

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }
    public int CellCount => _cellCount;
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

    public bool TryGetCell(int x, int z, out int index) => _index.TryGetValue(Key(x, z), out index);

    int GetOrCreate(int x, int z)
    {
        long k = Key(x, z);
        if (_index.TryGetValue(k, out int i)) return i;
        if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
        i = _cellCount++;
        _cells[i] = new Cell { Items = new Collider[4] };
        _index[k] = i;
        if (x < MinX) MinX = x;
        if (x > MaxX) MaxX = x;
        if (z < MinZ) MinZ = z;
        if (z > MaxZ) MaxZ = z;
        return i;
    }

    public void Insert(Collider c)
    {
        var b = c.Aabb;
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
        if (c.CellSlots == null || c.CellSlots.Length < n) c.CellSlots = new int[Math.Max(n, 4)];
        int k = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int ci = GetOrCreate(x, z);
                ref var cell = ref _cells[ci];
                if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Items.Length * 2);
                cell.Items[cell.Count++] = c;
                c.CellSlots[k++] = ci;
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
        var slots = c.CellSlots!;
        for (int s = 0; s < c.CellSlotCount; s++)
        {
            ref var cell = ref _cells[slots[s]];
            var items = cell.Items;
            for (int i = 0; i < cell.Count; i++)
            {
                if (items[i] != c) continue;
                items[i] = items[--cell.Count];
                items[cell.Count] = null!;
                break;
            }
        }
        c.CellSlotCount = 0;
    }

    /// <summary>Moves a registered collider to the cells of its current bounds; cheap when they did not change.</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid) { Insert(c); return; }
        c.FiledSerial = c.PoseSerial;
        var b = c.Aabb;
        if (b.Min.Y < MinY) MinY = b.Min.Y;
        if (b.Max.Y > MaxY) MaxY = b.Max.Y;
        if (IsFinite(b))
        {
            int x0 = CellCoord(b.Min.X), x1 = CellCoord(b.Max.X), z0 = CellCoord(b.Min.Z), z1 = CellCoord(b.Max.Z);
            if (x0 == c.CellX0 && x1 == c.CellX1 && z0 == c.CellZ0 && z1 == c.CellZ1 && (c.Large || c.CellSlotCount > 0)) return;
        }
        Remove(c);
        Insert(c);
    }

    static bool IsFinite(in Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z)
        && float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.Y);
}
