using System.Numerics;
using System.Runtime.InteropServices;

namespace Brickfort.Platform;

/// <summary>
/// The scene's physics: colliders, rigid bodies, character controllers, triggers and queries.
///
/// One physics step, <see cref="Step"/> (run by the scene after every FixedUpdate pass):
///   1. colliders without a rigid body that game code moved since the last step are moved in the grid;
///   2. body by body, in the order of where they stand (PhysicsWorld.Order.cs): an awake non-kinematic
///      body integrates forces, gravity, drag and constraints, moves (in a few sub-steps when fast), and is pushed out of the
///      solid colliders it entered, losing the inward part of its velocity with a small bounce,
///      friction and spin taken at the contact corners; then, with the same neighbours at hand, every
///      body (kinematic and sleeping ones too) looks for the trigger pairs of its colliders;
///   3. the character controllers, which game code moved before the step, look for theirs;
///   4. trigger enter and exit are found by comparing this step's sorted list of overlapping pairs
///      with the last one, then enter/exit and stay are delivered in pair order.
/// Nothing here walks a hash set to decide an order, and a step allocates nothing once the lists have
/// grown to the size of the world.
///
/// Broad phase: a uniform hash grid over x and z (<see cref="SpatialGrid"/>). Colliders without a
/// rigid body are filed when they become live and re-filed only when their Transform.Version
/// changes (their placements, and the ones above them, tell the scene when they change, so a step in
/// which none did passes over them all at once); moving colliders are re-filed when they leave the slightly larger bounds they were filed
/// with. Pairs are tested only when at least one side moves, so the cost follows the number of moving
/// colliders and their neighbours. Game code that moves a collider between two steps is seen by ray
/// casts and overlap queries at once (they look at each collider as it is now), but the grid files
/// it anew only at the next step, so a query may miss it if it left its old cells in between.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Edge length of a grid cell in metres.</summary>
    public const float CellSize = 2f;

    readonly Scene _scene;
    readonly SpatialGrid _grid = new(CellSize);
    readonly uint[] _collide = new uint[32];
    // colliders without a body, with the transform version they were last filed at: the step only
    // compares versions, touching nothing else of a collider that stays put
    readonly List<StaticWatch> _static = new();
    // character controllers: moving colliders that no body carries through the step
    readonly List<Collider> _controllers = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _wakeScratch = new();
    readonly List<Collider> _queryScratch = new();
    bool _collidersDirty;
    bool _bodiesDirty;
    int _stamp;
    int _stepSerial;
    int _liveColliders;

    struct StaticWatch
    {
        public Collider Collider;
        public Transform Transform;
        public int Version;
    }

    static readonly Predicate<StaticWatch> DropStatic = static w =>
    {
        if (w.Collider.Category == ColliderCategory.Static) return false;
        w.Collider.InStaticList = false;
        // the placements it hung on may carry no still collider now: they are marked again below
        for (var t = w.Transform; t != null && t.PhysicsWatched; t = t.Parent) t.PhysicsWatched = false;
        return true;
    };
    static readonly Predicate<Collider> DropController = static c =>
    {
        if (IsFreeController(c)) return false;
        c.InControllerList = false;
        return true;
    };

    static bool IsFreeController(Collider c) => c.Category == ColliderCategory.Dynamic && c.Body == null;

    static readonly Predicate<Rigidbody> DropBody = static b =>
    {
        if (b.InWorld) return false;
        b.InList = false;
        return true;
    };
    static readonly Comparison<Collider> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Array.Fill(_collide, uint.MaxValue);
    }

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Share of the approach speed a body keeps when it bounces off something.</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>Approach speeds below this (m/s) do not bounce, so resting bodies settle.</summary>
    public float BounceThreshold { get; set; } = 0.5f;

    /// <summary>Coulomb friction between every two solid colliders.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Seconds a body must stay nearly still before it falls asleep.</summary>
    public float SleepDelay { get; set; } = 0.5f;

    /// <summary>Live colliders in the world.</summary>
    public int ColliderCount => _liveColliders;

    /// <summary>Grid cells that hold a collider now.</summary>
    internal int LiveCells => _grid.LiveCellCount;

    /// <summary>Grid cells made and kept, empty ones included.</summary>
    internal int GridCells => _grid.CellCount;

    /// <summary>Times the grid's cells were laid out anew.</summary>
    internal int GridCompactions => _grid.Compactions;

    internal bool FiledWhereItIs(Collider c) => _grid.FiledWhereItIs(c);

    /// <summary>Overflow arrays of the grid's cells waiting for the next crowded cell.</summary>
    internal int SpareOverflow => _grid.SpareOverflowCount;

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    // ---- layers ------------------------------------------------------------------------------------
    /// <summary>Stops (or restores) contact between two layers: triggers, bodies and character controllers. Ray casts use their own mask.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collide[a] &= ~(1u << b);
            _collide[b] &= ~(1u << a);
        }
        else
        {
            _collide[a] |= 1u << b;
            _collide[b] |= 1u << a;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collide[a] & (1u << b)) == 0;
    }

    static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), "layers are 0..31");
    }

    internal bool LayersCollide(Collider a, Collider b) => (_collide[a.LayerIndex] & b.LayerBit) != 0;

    /// <summary>The layers a collider can meet: the broad phase passes over the rest.</summary>
    uint MeetMask(Collider c) => _collide[c.LayerIndex];

    // ---- registration --------------------------------------------------------------------------------
    internal void Register(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.LiveGeneration++;
        _liveColliders++;
        c.LayerIndex = c.GameObject.Layer;
        c.LayerBit = 1u << c.LayerIndex;
        c.Tf = c.Transform;
        c.ParentAtAttach = c.Tf.Parent;
        c.ShapeDirty = true;
        TakeId(c);
        c.EnsurePose();
        Attach(c, FindLiveBody(c));
        _grid.Insert(c);
        if (!c.Trigger) WakeAround(c.Aabb);
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        _liveColliders--;
        _grid.Remove(c);
        // keep c.Body: an exit delivered after this still reaches the body's object
        c.Body?.Colliders.Remove(c);
        SetCategory(c, ColliderCategory.None);
        ReleaseId(c);
        if (!c.Trigger) WakeAround(c.Aabb);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.InWorld) return;
        rb.InWorld = true;
        if (!rb.InList)
        {
            rb.InList = true;
            _bodies.Add(rb);
            _bodySetChanged = true;
        }
        rb.WrittenVersion = rb.Transform.Version;
        rb.WakeUp();
        ReattachSubtree(rb.Transform);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.InWorld) return;
        rb.InWorld = false;
        _bodiesDirty = true;
        ReattachSubtree(rb.Transform);
        rb.Colliders.Clear();
    }

    void ReattachSubtree(Transform t)
    {
        var list = t.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.InWorld) Attach(c, FindLiveBody(c));
        for (int i = 0; i < t.ChildCount; i++) ReattachSubtree(t.GetChild(i));
    }

    void Attach(Collider c, Rigidbody? body)
    {
        if (c.Body != null && c.Body != body) c.Body.Colliders.Remove(c);
        if (body != null && (c.Body != body || !body.Colliders.Contains(c))) body.Colliders.Add(c);
        bool hadBody = c.Body != null;
        c.Body = body;
        if (c.Id >= 0) _hot[c.Id].Body = body;
        c.ParentAtAttach = c.Tf?.Parent;
        SetCategory(c, body != null || c.IsController ? ColliderCategory.Dynamic : ColliderCategory.Static);
        if (hadBody != (body != null)) _collidersDirty = true;
        AddIfController(c);
    }

    void SetCategory(Collider c, ColliderCategory cat)
    {
        if (c.Category == cat) return;
        c.Category = cat;
        FlagsChanged(c);
        _collidersDirty = true;
        if (cat == ColliderCategory.Static && !c.InStaticList)
        {
            c.InStaticList = true;
            _static.Add(new StaticWatch { Collider = c, Transform = c.Tf!, Version = c.PoseVersion });
            c.Tf!.WatchFromHere();
            _scene.WatchedPlacementMoved = true;
        }
        AddIfController(c);
    }

    void AddIfController(Collider c)
    {
        if (IsFreeController(c) && !c.InControllerList)
        {
            c.InControllerList = true;
            _controllers.Add(c);
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindLiveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Live && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    void Compact()
    {
        if (_collidersDirty)
        {
            _collidersDirty = false;
            // a collider that was still for a moment (one added before its rigid body) leaves the list,
            // and its placement stops telling the step of every move
            if (_static.RemoveAll(DropStatic) > 0)
                for (int i = 0; i < _static.Count; i++) _static[i].Transform.WatchFromHere();
            _controllers.RemoveAll(DropController);
        }
        if (_bodiesDirty)
        {
            _bodiesDirty = false;
            if (_bodies.RemoveAll(DropBody) > 0) _bodySetChanged = true;
        }
    }

    /// <summary>Re-files a collider whose placement changed; re-finds its body when it changed parent.</summary>
    void Refresh(Collider c)
    {
        var t = c.Tf!;
        if (t.Parent != c.ParentAtAttach) Attach(c, FindLiveBody(c));
        c.EnsurePose();
        if (c.FiledSerial != c.PoseSerial) _grid.Update(c);
    }

    internal void LayerChanged(Collider c)
    {
        if (c.Id >= 0) _hot[c.Id].LayerBit = c.LayerBit;
        if (c.InGrid) _grid.RefreshLayer(c);
    }

    internal void ShapeChanged(Collider c)
    {
        Bounds before = c.Aabb;
        Refresh(c);
        if (!c.Trigger)
        {
            before.Encapsulate(c.Aabb);
            WakeAround(before);
        }
    }

    // ---- the step ------------------------------------------------------------------------------------------
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        _stepSerial++;
        Compact();
        TidyLayout();

        // the still colliders are looked over only when a placement one of them hangs on has changed
        var watch = CollectionsMarshal.AsSpan(_scene.WatchedPlacementMoved ? _static : null);
        _scene.WatchedPlacementMoved = false;
        for (int i = 0; i < watch.Length; i++)
        {
            ref var w = ref watch[i];
            if (w.Transform.Version == w.Version) continue;
            w.Version = w.Transform.Version;
            var c = w.Collider;
            if (c.Category != ColliderCategory.Static) continue;
            Bounds before = c.Aabb;
            Refresh(c);
            if (!c.Trigger)
            {
                // bodies asleep on or next to a moved wall must notice it
                before.Encapsulate(c.Aabb);
                WakeAround(before);
            }
        }

        // each body moves, meets the solids around it and, while those cells are still warm, the triggers
        _pairsNext.Clear();
        OrderBodies();
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_lookAhead) LookAhead(i);
            var rb = _bodies[i];
            if (rb.InWorld) SimulateBody(rb, dt);
            if (_aheadCount > 0) NotePlace(i, rb);
        }

        // then the character controllers, which game code moved before the step
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!IsFreeController(c)) continue;
            Refresh(c);
            GatherCandidates(c.Aabb, c, null, MeetMask(c));
            int start = _pairsNext.Count;
            for (int k = 0; k < _cands.Count; k++) DetectPair(c, _cands[k].Other, _cands[k].OtherId);
            SortPairsFrom(start);
            _hot[c.Id].TriggerSerial = _stepSerial;
            _cands.Clear();
        }

        FinishTriggerDetection();
        DispatchTriggers();
    }

    // ---- broad phase ------------------------------------------------------------------------------------
    /// <summary>
    /// Colliders whose bounds meet <paramref name="q"/>, each once. With <paramref name="self"/> filed in the
    /// grid its own cells are walked (bounds that meet share a cell); otherwise the cells under the box.
    /// With <paramref name="fresh"/> every candidate's shape is first brought up to date (queries from game code).
    /// Colliders on layers outside <paramref name="layers"/> are passed over without being looked at.
    /// </summary>
    void Gather(in Bounds q, Collider? self, List<Collider> into, bool fresh, uint layers = uint.MaxValue)
    {
        into.Clear();
        int stamp = ++_stamp;
        if (self != null && self.InGrid && !self.Large)
        {
            // walk the collider's own cells (bounds that meet share a cell), only those under the query
            int x0 = Math.Max(_grid.CellCoord(q.Min.X), self.CellX0), x1 = Math.Min(_grid.CellCoord(q.Max.X), self.CellX1);
            int z0 = Math.Max(_grid.CellCoord(q.Min.Z), self.CellZ0), z1 = Math.Min(_grid.CellCoord(q.Max.Z), self.CellZ1);
            int rowLength = self.CellZ1 - self.CellZ0 + 1;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    GatherCell(self.GetSlot((x - self.CellX0) * rowLength + (z - self.CellZ0)), q, stamp, into, fresh, layers);
        }
        else if (_grid.HasCells)
        {
            int x0 = Math.Max(_grid.CellCoord(q.Min.X), _grid.MinX), x1 = Math.Min(_grid.CellCoord(q.Max.X), _grid.MaxX);
            int z0 = Math.Max(_grid.CellCoord(q.Min.Z), _grid.MinZ), z1 = Math.Min(_grid.CellCoord(q.Max.Z), _grid.MaxZ);
            if (x0 <= x1 && z0 <= z1)
            {
                long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
                if (span > _grid.CellCount)
                {
                    for (int ci = 0; ci < _grid.CellCount; ci++) GatherCell(ci, q, stamp, into, fresh, layers);
                }
                else
                {
                    for (int x = x0; x <= x1; x++)
                        for (int z = z0; z <= z1; z++)
                            if (_grid.TryGetCell(x, z, out int ci)) GatherCell(ci, q, stamp, into, fresh, layers);
                }
            }
        }
        var large = _grid.LargeList;
        for (int i = 0; i < large.Count; i++)
            if ((large[i].LayerBit & layers) != 0) Consider(large[i], q, stamp, into, fresh);
    }

    /// <summary>
    /// The step's own gathering: colliders near <paramref name="self"/>'s query box <paramref name="q"/>, as
    /// <see cref="Gather"/> finds them and in the same order, appended to the candidates, leaving out
    /// <paramref name="self"/> and the colliders of <paramref name="body"/>. A neighbour is judged by its entry
    /// in the cell and its hot record, so only pairs that may matter touch the collider itself.
    /// </summary>
    void GatherCandidates(in Bounds q, Collider self, Rigidbody? body, uint layers)
    {
        if (!self.InGrid || self.Large)
        {
            Gather(q, self, _bodyScratch, false, layers);
            for (int k = 0; k < _bodyScratch.Count; k++)
            {
                var other = _bodyScratch[k];
                if (other == self || (body != null && other.Body == body)) continue;
                _cands.Add(new Candidate { Self = self, Other = other, OtherId = other.Id });
            }
            _bodyScratch.Clear();
            return;
        }
        int x0 = Math.Max(_grid.CellCoord(q.Min.X), self.CellX0), x1 = Math.Min(_grid.CellCoord(q.Max.X), self.CellX1);
        int z0 = Math.Max(_grid.CellCoord(q.Min.Z), self.CellZ0), z1 = Math.Min(_grid.CellCoord(q.Max.Z), self.CellZ1);
        int rowLength = self.CellZ1 - self.CellZ0 + 1;
        var hot = _hot;
        var byId = _grid.ById;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var cell = ref _grid.CellAt(self.GetSlot((x - self.CellX0) * rowLength + (z - self.CellZ0)));
                for (int i = 0; i < cell.Count; i++)
                {
                    ref var e = ref cell.At(i);
                    if ((e.LayerBit & layers) == 0 || !e.Box.Intersects(q) || e.Id == self.Id) continue;
                    // a collider filed in several cells is taken in the first of them the walk reaches
                    if (Math.Max(_grid.CellCoord(e.Box.Min.X), x0) != x || Math.Max(_grid.CellCoord(e.Box.Min.Z), z0) != z) continue;
                    ref readonly var h = ref hot[e.Id];
                    if (!h.Aabb.Intersects(q) || (body != null && h.Body == body)) continue;
                    _cands.Add(new Candidate { Self = self, Other = byId[e.Id]!, OtherId = e.Id });
                }
            }
        var large = _grid.LargeList;
        for (int i = 0; i < large.Count; i++)
        {
            var other = large[i];
            if ((other.LayerBit & layers) == 0 || other == self || !other.Aabb.Intersects(q)) continue;
            if (body != null && other.Body == body) continue;
            _cands.Add(new Candidate { Self = self, Other = other, OtherId = other.Id });
        }
    }

    void GatherCell(int ci, in Bounds q, int stamp, List<Collider> into, bool fresh, uint layers)
    {
        ref var cell = ref _grid.CellAt(ci);
        for (int i = 0; i < cell.Count; i++)
        {
            ref var e = ref cell.At(i);
            // the filed bounds hold everything the step moved; queries from game code look at the collider itself
            if ((e.LayerBit & layers) != 0 && (fresh || e.Box.Intersects(q))) Consider(_grid.ById[e.Id]!, q, stamp, into, fresh);
        }
    }

    static void Consider(Collider c, in Bounds q, int stamp, List<Collider> into, bool fresh)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (fresh) c.EnsurePose();
        if (c.Aabb.Intersects(q)) into.Add(c);
    }

    internal void WakeAround(Bounds b)
    {
        if (_bodies.Count == 0) return;
        b.Expand(0.05f);
        Gather(b, null, _wakeScratch, false);
        for (int i = 0; i < _wakeScratch.Count; i++)
        {
            var body = _wakeScratch[i].Body;
            if (body != null && body.Sleeping && _wakeScratch[i].InWorld) body.WakeUp();
        }
        _wakeScratch.Clear();
    }

    // ---- queries ----------------------------------------------------------------------------------------
    /// <summary>
    /// Casts a ray and reports the nearest collider it enters within <paramref name="maxDistance"/>
    /// (unlimited by default) on the layers of <paramref name="layerMask"/>. Triggers are skipped unless
    /// <paramref name="hitTriggers"/>; a collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        Vector3 d = direction / len;
        var ray = new RayState
        {
            Origin = origin, Dir = d, Best = maxDistance, Mask = layerMask, HitTriggers = hitTriggers, Stamp = ++_stamp,
        };

        var large = _grid.LargeList;
        for (int i = 0; i < large.Count; i++) TestRay(large[i], ref ray);
        if (_grid.HasCells) WalkRay(ref ray);

        if (ray.Hit == null) return false;
        var c = ray.Hit;
        hit = new RaycastHit
        {
            Collider = c,
            GameObject = c.GameObject,
            Transform = c.Transform,
            Tag = c.GameObject.Tag,
            Rigidbody = c.Body,
            Point = origin + d * ray.Best,
            Normal = ray.Normal,
            Distance = ray.Best,
        };
        return true;
    }

    struct RayState
    {
        public Vector3 Origin, Dir, Normal;
        public float Best;
        public int Mask, Stamp;
        public bool HitTriggers;
        public Collider? Hit;
    }

    static void TestRay(Collider c, ref RayState r)
    {
        if (c.Stamp == r.Stamp) return;
        c.Stamp = r.Stamp;
        if (!c.InWorld || (!r.HitTriggers && c.Trigger) || (r.Mask & (1 << c.GameObject.Layer)) == 0) return;
        c.EnsurePose();
        if (Geometry.Ray(c.Shape, r.Origin, r.Dir, r.Best, out float t, out var n) && (t < r.Best || r.Hit == null))
        {
            r.Best = t;
            r.Normal = n;
            r.Hit = c;
        }
    }

    /// <summary>Walks the grid cells under the ray in order (2D DDA), stopping once no later cell can hold a nearer hit.</summary>
    void WalkRay(ref RayState r)
    {
        float cs = _grid.CellSize;
        Vector3 o = r.Origin, d = r.Dir;
        // clip to the part of space that has ever held a collider
        float t0 = 0f, t1 = r.Best;
        if (!Clip(o.X, d.X, _grid.MinX * cs, (_grid.MaxX + 1) * cs, ref t0, ref t1)) return;
        if (!Clip(o.Z, d.Z, _grid.MinZ * cs, (_grid.MaxZ + 1) * cs, ref t0, ref t1)) return;
        if (!Clip(o.Y, d.Y, _grid.MinY - 1f, _grid.MaxY + 1f, ref t0, ref t1)) return;

        Vector3 p = o + d * t0;
        int ix = Math.Clamp(_grid.CellCoord(p.X), _grid.MinX, _grid.MaxX);
        int iz = Math.Clamp(_grid.CellCoord(p.Z), _grid.MinZ, _grid.MaxZ);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float tMaxX = sx != 0 ? ((ix + (sx > 0 ? 1 : 0)) * cs - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? ((iz + (sz > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.PositiveInfinity;
        float dX = sx != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dZ = sz != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        int guard = (_grid.MaxX - _grid.MinX + 1) + (_grid.MaxZ - _grid.MinZ + 1) + 2;
        while (guard-- > 0)
        {
            if (_grid.TryGetCell(ix, iz, out int ci))
            {
                ref var cell = ref _grid.CellAt(ci);
                for (int i = 0; i < cell.Count; i++) TestRay(_grid.ById[cell.At(i).Id]!, ref r);
            }
            float exit = MathF.Min(tMaxX, tMaxZ);
            if (r.Best <= exit || exit > t1) return;
            if (tMaxX < tMaxZ)
            {
                ix += sx;
                tMaxX += dX;
                if (ix < _grid.MinX || ix > _grid.MaxX) return;
            }
            else
            {
                iz += sz;
                tMaxZ += dZ;
                if (iz < _grid.MinZ || iz > _grid.MaxZ) return;
            }
        }
    }

    static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the layers of
    /// <paramref name="layerMask"/> that overlap the sphere, in creation order; returns their number.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(radius)) return 0;
        var probe = Shape.Sphere(center, radius);
        var q = new Bounds(center, new Vector3(radius * 2f));
        Gather(q, null, _queryScratch, true);
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            if ((!hitTriggers && c.Trigger) || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (Geometry.Overlap(probe, c.Shape)) results.Add(c);
        }
        _queryScratch.Clear();
        if (results.Count > 1) results.Sort(ByOrder);
        return results.Count;
    }

    /// <summary>True when any collider on the layers of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) return false;
        var probe = Shape.Sphere(center, radius);
        var q = new Bounds(center, new Vector3(radius * 2f));
        Gather(q, null, _queryScratch, true);
        bool any = false;
        for (int i = 0; i < _queryScratch.Count && !any; i++)
        {
            var c = _queryScratch[i];
            if ((!hitTriggers && c.Trigger) || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            any = Geometry.Overlap(probe, c.Shape);
        }
        _queryScratch.Clear();
        return any;
    }
}
