namespace Brickfort.Platform;

/// <summary>
/// What the step asks of a neighbour before it knows the pair matters (its bounds, layer, trigger
/// flag, whether it moves, its body and whether it has looked for triggers this step) sits in one
/// flat array indexed by the collider's slot, filled in as those change. A capsule walking among
/// thousands of bricks and zones then reads one small record per neighbour instead of three or four
/// cache lines of a collider object scattered over the heap, which is what made the step grow faster
/// than the world. Slots are handed out when a collider enters the world and reused after it leaves.
///
/// The colliders' shapes sit in a second flat array by slot, kept equal to each collider's own cached
/// shape, and a record carries what a trigger pair is keyed by: the contacts and trigger tests of a
/// step read a neighbour's shape, creation order and life from these arrays, laid out along the
/// ground with the grid, and never the neighbour itself, which lies on a page of its own somewhere
/// on the heap.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal struct Hot
    {
        public Bounds Aabb;
        public Rigidbody? Body;
        public uint LayerBit;
        public int TriggerSerial; // the step whose trigger pairs the collider has looked for
        public int Generation;    // the collider's life in the world (see TriggerPair)
        public long Order;        // its creation order, which trigger pairs are keyed by
        public byte Flags;
    }

    internal const byte HotTrigger = 1, HotDynamic = 2;

    Hot[] _hot = new Hot[256];
    Shape[] _shapes = new Shape[256];
    readonly Stack<int> _freeIds = new();
    int _nextId;

    /// <summary>A collider's shape brought up to date: the copy by slot follows it.</summary>
    internal void PoseChanged(Collider c)
    {
        int id = c.Id;
        // copied piece by piece: the pose was just written that way, and a wider read of it would wait
        // until every store before it, a missed one among them, has reached the cache
        ref var h = ref _hot[id];
        h.Aabb.Min = c.Aabb.Min;
        h.Aabb.Max = c.Aabb.Max;
        c.Shape.CopyTo(ref _shapes[id]);
    }

    static byte FlagsOf(Collider c) =>
        (byte)((c.Trigger ? HotTrigger : 0) | (c.Category == ColliderCategory.Dynamic ? HotDynamic : 0));

    Hot[] _spareHot = new Hot[256];
    Shape[] _spareShapes = new Shape[256];
    Collider?[] _spareById = new Collider?[256];
    // slots handed out since the last renumbering: each went where a hole was, not next to its neighbours
    int _idsTakenSinceRenumber;
    int _renumberStamp = -1;

    void TakeId(Collider c)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        _idsTakenSinceRenumber++;
        if (id >= _hot.Length) GrowSlots(_hot.Length * 2);
        _grid.ById[id] = c;
        c.Id = id;
        c.World = this;
        _hot[id] = new Hot
        {
            Aabb = c.Aabb, Body = c.Body, LayerBit = c.LayerBit, Generation = c.LiveGeneration, Order = c.Order, Flags = FlagsOf(c),
        };
        _shapes[id] = c.Shape;
    }

    /// <summary>Room for <paramref name="size"/> slots in every array indexed by slot.</summary>
    void GrowSlots(int size)
    {
        Array.Resize(ref _hot, size);
        _spareHot = new Hot[size];
        Array.Resize(ref _shapes, size);
        _spareShapes = new Shape[size];
        Array.Resize(ref _grid.ById, size);
        _spareById = new Collider?[size];
    }

    void ReleaseId(Collider c)
    {
        if (c.Id < 0) return;
        _hot[c.Id] = default;
        _grid.ById[c.Id] = null;
        _freeIds.Push(c.Id);
        c.Id = -1;
    }

    /// <summary>
    /// Once enough cells or slots were made out of place, lays the grid's cells out along the ground
    /// again and hands out the slots anew in the order of the cells, so the records of neighbours sit
    /// side by side. The new order follows from where things are, so it is the same in every run.
    /// </summary>
    internal void TidyLayout(bool now = false)
    {
        // a small world is stepped in the order its bodies went live, and its slots, handed out in that
        // order too, already lie the way the step walks them
        if (!now && _bodies.Count < SpatialOrderFrom) return;
        int made = _grid.CellsMadeSinceCompaction + _idsTakenSinceRenumber;
        if (!now && made < Math.Max(256, _liveColliders / 4)) return;
        _grid.Compact(keepEmpty: true);
        _idsTakenSinceRenumber = 0;
        int stamp = _renumberStamp--; // apart from the grid's own stamps, which count up
        int next = 0;
        int cells = _grid.CellCount;
        var byId = _grid.ById;
        for (int ci = 0; ci < cells; ci++)
        {
            ref var cell = ref _grid.CellAt(ci);
            for (int i = 0; i < cell.Count; i++)
            {
                ref var e = ref cell.At(i);
                // every entry still holds the slot from before the renumbering
                var c = byId[e.Id]!;
                if (c.GridStamp != stamp)
                {
                    c.GridStamp = stamp;
                    _spareHot[next] = _hot[c.Id];
                    _spareShapes[next] = _shapes[c.Id];
                    _spareById[next] = c;
                    c.Id = next++;
                }
                e.Id = c.Id;
            }
        }
        var large = _grid.LargeList;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            _spareHot[next] = _hot[c.Id];
            _spareShapes[next] = _shapes[c.Id];
            _spareById[next] = c;
            c.Id = next++;
        }
        System.Diagnostics.Debug.Assert(next == _liveColliders, "every live collider is filed in the grid");
        Array.Clear(_hot, 0, _nextId);
        Array.Clear(byId, 0, _nextId);
        (_hot, _spareHot) = (_spareHot, _hot);
        (_shapes, _spareShapes) = (_spareShapes, _shapes);
        (_grid.ById, _spareById) = (_spareById, byId);
        _nextId = next;
        _freeIds.Clear();
    }

    internal void FlagsChanged(Collider c)
    {
        if (c.Id >= 0) _hot[c.Id].Flags = FlagsOf(c);
    }
}
