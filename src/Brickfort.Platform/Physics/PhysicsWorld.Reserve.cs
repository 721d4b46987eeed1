using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Room made while the scene is built, so play makes none: a world that grows its cells, crowded-cell
/// arrays and step lists as the first crowds reach new ground allocates in the middle of a wave, a few
/// kilobytes at a time. <see cref="Reserve"/> sizes them for the playing area and for every collider
/// the scene holds, the pool's waiting copies included. Nothing is capped: a world that outgrows the
/// reserve still grows as before, and what is stepped does not change.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bytes the last <see cref="Reserve"/> set aside (what it allocated).</summary>
    public long ReservedBytes { get; private set; }

    /// <summary>
    /// Makes room for the grid cells over <paramref name="playArea"/> (x, z), for the crowds and step
    /// lists of the colliders registered now and of the copies waiting in the scene's pool, and for the
    /// extra cell slots of everything that moves. Call it once the level is built and its pool filled.
    /// </summary>
    public void Reserve(Bounds playArea)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var pooled = new List<Collider>();
        _scene.Pool.CollectIdleColliders(pooled);

        // what the world holds now, each collider once
        int stamp = ++_stamp;
        int moving = 0, total = 0, widest = SpatialGrid.InlineSlots, crowd = 0, movingBodies = _bodies.Count;
        int cells = _grid.CellCount;
        for (int ci = 0; ci < cells; ci++)
        {
            ref var cell = ref _grid.CellAt(ci);
            if (cell.Count > crowd) crowd = cell.Count;
            for (int i = 0; i < cell.Count; i++) Count(_grid.ById[cell.At(i).Id]!);
        }
        var large = _grid.LargeList;
        for (int i = 0; i < large.Count; i++) Count(large[i]);
        for (int i = 0; i < pooled.Count; i++)
            if (Newcomer(pooled[i])) moving++;
        var bodiesSeen = new HashSet<Rigidbody>();
        movingBodies += CountBodies(pooled, bodiesSeen);

        // the scene's own sleeping colliders and bodies (a turret model not bought yet, a station not
        // built, a worker not hired) enter the world in play too: the same room for each
        int sleeping = 0;
        var objects = _scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var list = go.ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is Collider c)
                {
                    if (!c.InWorld && Newcomer(c)) sleeping++;
                }
                else if (list[k] is Rigidbody rb && !rb.InWorld && !rb.InList && bodiesSeen.Add(rb))
                {
                    movingBodies++;
                    rb.Colliders.EnsureCapacity(1);
                }
            }
        }

        // a collider not in the world yet, each once: its cell slots where it stands now
        bool Newcomer(Collider c)
        {
            if (c.Stamp == stamp) return false;
            c.Stamp = stamp;
            total++;
            c.ComputeShape(c.Transform, out var shape);
            widest = Math.Max(widest, ReserveSlots(c, shape.ComputeBounds()));
            return true;
        }

        void Count(Collider c)
        {
            if (c.Stamp == stamp) return;
            c.Stamp = stamp;
            total++;
            if (c.Category != ColliderCategory.Dynamic) return;
            moving++;
            int n = ReserveSlots(c, c.Aabb);
            widest = Math.Max(widest, n);
        }

        _grid.ReserveArea(playArea);
        // a cell overflows past its first few entries, and each crowded cell has a mover or a newcomer
        // in it: one array per mover and per sleeper (every mover's every cell crowded would set aside
        // ten times what waves use)
        _grid.ReserveOverflow(moving + sleeping);

        // ids: a copy taken from the pool takes a free slot or the next new one
        int ids = _nextId + Math.Max(0, pooled.Count + sleeping - _freeIds.Count);
        if (ids > _hot.Length) GrowSlots(ids);
        _freeIds.EnsureCapacity(total);
        _bodies.EnsureCapacity(movingBodies);
        _static.EnsureCapacity(_static.Count + pooled.Count);
        _controllers.EnsureCapacity(_controllers.Count + pooled.Count);
        if (movingBodies >= SpatialOrderFrom && _orderKeys.Length < movingBodies)
        {
            _orderKeys = new ulong[movingBodies];
            _ahead = new Ahead[movingBodies];
        }

        // what one collider can meet in a step: everything that moves and the most crowded cells it spans
        int near = Math.Min(total, moving + crowd * widest);
        _cands.EnsureCapacity(near);
        _contacts.EnsureCapacity(near);
        _bodyScratch.EnsureCapacity(near);
        _queryScratch.EnsureCapacity(near);
        _wakeScratch.EnsureCapacity(near);
        _controllerScratch.EnsureCapacity(near);
        GrowManifolds(Math.Min(near, ManifoldReserve));
        _otherBodies.EnsureCapacity(Math.Min(near, ManifoldReserve));
        _otherMass.EnsureCapacity(Math.Min(near, ManifoldReserve));

        // trigger pairs: a moving collider in a zone or two at once, for both lists of the swap; a step's
        // enters and exits are at most the pairs of both lists, and in play a fraction of them
        int pairs = moving * PairsPerMover;
        _pairs.EnsureCapacity(pairs);
        _pairsNext.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        if (_pairKeys.Length < pairs) GrowPairScratch(pairs);
        // what the runtime makes the first time the step runs them (the list tidying's predicates, the
        // pair keys' sort), made now; tidying with nothing to drop and sorting scratch change nothing
        _collidersDirty = _bodiesDirty = true;
        Compact();
        Array.Sort(_pairKeys, _pairIndex, 0, Math.Min(2, _pairKeys.Length));
        ReservedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // a body touches a handful of solids at once; a pile that touches more grows the list as before
    const int ManifoldReserve = 64;
    const int PairsPerMover = 2;

    /// <summary>Gives a moving collider the extra cell slots its widest turn can need; returns that many cells.</summary>
    int ReserveSlots(Collider c, in Bounds box)
    {
        Vector3 size = box.Max - box.Min;
        // turning about the vertical, it can reach as wide as its diagonal on the ground
        float reach = MathF.Sqrt(size.X * size.X + size.Z * size.Z) + 2 * SpatialGrid.MovingMargin;
        if (!float.IsFinite(reach)) return SpatialGrid.InlineSlots;
        int side = (int)MathF.Ceiling(reach / CellSize) + 1;
        int n = side * side;
        if (n > SpatialGrid.LargeCellLimit) return SpatialGrid.InlineSlots;
        SpatialGrid.ReserveSlots(c, n);
        return Math.Max(n, SpatialGrid.InlineSlots);
    }

    static int CountBodies(List<Collider> pooled, HashSet<Rigidbody> seen)
    {
        int n = 0;
        for (int i = 0; i < pooled.Count; i++)
        {
            var list = pooled[i].GameObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Rigidbody rb && seen.Add(rb))
                {
                    n++;
                    rb.Colliders.EnsureCapacity(1);
                }
        }
        return n;
    }
}
