using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Sorts the scene's mesh renderers into the ones that stand still (ground, rocks, laid wall bricks,
/// pillars) and the ones that move, by watching them: a renderer whose placement, shape and colour
/// have not changed for <see cref="StillFrames"/> drawn frames joins a cell of still scenery, which
/// the window merges into one mesh and keeps on the card; any change, or leaving the scene, takes it
/// out again and marks its cell for a rebuild. Something that keeps waking up (an enemy pausing at a
/// wall, a flashing material) must stand still twice as long each time, so it stops churning cells.
/// No graphics here: the window asks which cells changed.
/// </summary>
internal sealed class StaticSet
{
    /// <summary>Frames a renderer must stand still before it is merged (about a second at 60 fps).</summary>
    public const int StillFrames = 60;
    const int MaxStillFrames = StillFrames * 16;
    /// <summary>Side of a cell on the ground, metres: small enough to leave cells behind the camera, big enough to keep draws few.</summary>
    public const float CellSize = 40f;
    /// <summary>A cell's merged mesh indexes its vertices with 16 bits.</summary>
    public const int MaxCellVertices = 60000;

    internal sealed class Record
    {
        public MeshRenderer? Renderer;
        public int Slot;
        public int Version;
        public PrimitiveMesh Mesh;
        public ulong ColorKey;
        public Vector3 MeshScale, MeshOffset;
        public Matrix4x4 World;
        public int Still;
        public int Needed = StillFrames;
        public Cell? Cell;
        public int SeenFrame;
    }

    internal sealed class Cell
    {
        public readonly List<Record> Members = new();
        public int Vertices;
        public int Seen;
        public bool Dirty;
        /// <summary>Bumped at every change; the window rebuilds a cell whose mesh is older.</summary>
        public int Revision;
        /// <summary>Slot in <see cref="Cells"/>, so the window can keep one mesh per cell.</summary>
        public int Index;
    }

    // records live in slots the renderers point at, and go back to a free list, so a scene that
    // keeps making new objects costs no garbage here once the slots have grown to its size
    readonly List<Record> _slots = new();
    readonly Stack<Record> _free = new();
    readonly Dictionary<long, Cell> _cellsByKey = new();
    readonly List<Cell> _cells = new();
    readonly Func<PrimitiveMesh, int> _vertexCount;
    int _frame;

    /// <param name="vertexCount">Vertices a shape adds to a merged mesh.</param>
    public StaticSet(Func<PrimitiveMesh, int> vertexCount) { _vertexCount = vertexCount; }

    public IReadOnlyList<Cell> Cells => _cells;

    /// <summary>Renderers merged into cells right now.</summary>
    public int StaticCount { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        foreach (var c in _cells) c.Seen = 0;
    }

    /// <summary>
    /// Looks at one live renderer this frame; true when it belongs to a cell (the cell draws it),
    /// false when the frame must draw it itself. <paramref name="world"/> is its placement either way.
    /// </summary>
    /// <param name="mergeable">False for what is never merged: see-through, badges, characters.</param>
    public bool Track(MeshRenderer r, ulong colorKey, bool mergeable, out Matrix4x4 world)
    {
        int slot = r.RenderSlot;
        Record rec;
        if (slot >= 0 && slot < _slots.Count && _slots[slot].Renderer == r) rec = _slots[slot];
        else
        {
            rec = Claim(r);
            r.RenderSlot = rec.Slot;
        }
        int version = r.Transform.Version;
        var mesh = r.Mesh;
        Vector3 scale = r.MeshScale, offset = r.MeshOffset;
        bool changed = rec.SeenFrame != _frame - 1 || version != rec.Version || mesh != rec.Mesh || colorKey != rec.ColorKey
            || scale != rec.MeshScale || offset != rec.MeshOffset;
        rec.SeenFrame = _frame;
        if (changed)
        {
            if (rec.Cell != null)
            {
                Leave(rec);
                rec.Needed = Math.Min(rec.Needed * 2, MaxStillFrames);
            }
            rec.Version = version;
            rec.Mesh = mesh;
            rec.ColorKey = colorKey;
            rec.MeshScale = scale;
            rec.MeshOffset = offset;
            rec.World = r.WorldMatrix;
            rec.Still = 0;
        }
        else if (rec.Cell == null && mergeable && ++rec.Still >= rec.Needed) Join(rec);
        world = rec.World;
        if (rec.Cell == null) return false;
        if (!mergeable)
        {
            Leave(rec);
            return false;
        }
        rec.Cell.Seen++;
        return true;
    }

    /// <summary>Takes out of their cells the merged renderers that were not seen this frame (switched off, destroyed).</summary>
    public void EndFrame()
    {
        foreach (var c in _cells)
        {
            if (c.Seen == c.Members.Count) continue;
            for (int i = c.Members.Count - 1; i >= 0; i--)
            {
                var rec = c.Members[i];
                if (rec.SeenFrame != _frame) Leave(rec);
            }
        }
        // free the slots of renderers gone for a while (destroyed, or long switched off)
        if (_frame % ForgetFrames == 0)
            foreach (var rec in _slots)
                if (rec.Renderer != null && rec.Cell == null && _frame - rec.SeenFrame > ForgetFrames)
                {
                    rec.Renderer = null;
                    _free.Push(rec);
                }
    }

    const int ForgetFrames = 120;
    /// <summary>Pieces a cell holds before its list grows: a cell of the base with its walls, pillars and rocks.</summary>
    const int CellRoom = 512;

    /// <summary>Renderers watched right now (slots in use).</summary>
    public int Tracked => _slots.Count - _free.Count;

    /// <summary>
    /// Makes room for <paramref name="renderers"/> watched at once, so a scene whose pools were filled
    /// when it was built (enemies, bullets, effects) costs no garbage here as its crowd grows in play.
    /// </summary>
    public void Reserve(int renderers)
    {
        while (_slots.Count < renderers)
        {
            var rec = new Record { Slot = _slots.Count };
            _slots.Add(rec);
            _free.Push(rec);
        }
    }

    Record Claim(MeshRenderer r)
    {
        if (!_free.TryPop(out var rec))
        {
            rec = new Record { Slot = _slots.Count };
            _slots.Add(rec);
        }
        rec.Renderer = r;
        rec.SeenFrame = int.MinValue / 2;
        rec.Still = 0;
        rec.Needed = StillFrames;
        rec.Cell = null;
        return rec;
    }

    void Join(Record rec)
    {
        var p = rec.World.Translation;
        long key = (long)MathF.Floor(p.X / CellSize) << 32 ^ (uint)(int)MathF.Floor(p.Z / CellSize);
        if (!_cellsByKey.TryGetValue(key, out var cell))
        {
            cell = new Cell { Index = _cells.Count };
            cell.Members.Capacity = CellRoom;
            _cellsByKey[key] = cell;
            _cells.Add(cell);
        }
        int verts = _vertexCount(rec.Mesh);
        if (cell.Vertices + verts > MaxCellVertices) return;
        cell.Members.Add(rec);
        cell.Vertices += verts;
        rec.Cell = cell;
        MarkDirty(cell);
        StaticCount++;
    }

    void Leave(Record rec)
    {
        var cell = rec.Cell!;
        int i = cell.Members.IndexOf(rec);
        // swap-remove: the order inside a cell does not matter, the window sorts when it builds
        cell.Members[i] = cell.Members[^1];
        cell.Members.RemoveAt(cell.Members.Count - 1);
        cell.Vertices -= _vertexCount(rec.Mesh);
        rec.Cell = null;
        rec.Still = 0;
        MarkDirty(cell);
        StaticCount--;
    }

    static void MarkDirty(Cell cell)
    {
        cell.Dirty = true;
        cell.Revision++;
    }
}
