using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Brickfort.Platform;

/// <summary>
/// In a big world bodies are stepped in the order of where they stand, not of when they went live:
/// stepped in creation order every body fetched its cells and neighbours from memory anew, which made
/// the step cost grow faster than the number of bodies. The order is a Z-curve over grid cells (the
/// curve the grid lays its cells and slots out along), rebuilt every few steps (walkers cross a cell
/// in a few dozen) and whenever bodies joined or left; the sort is the same for the same list, so the
/// same world always steps in the same order. Each body notes where it stands at the end of its turn,
/// so a new order is sorted without fetching every body again. In a world too big for the processor's caches
/// the bodies a few places down the order have their objects and cells asked for early, since their
/// addresses cannot be guessed by the processor.
///
/// A world of fewer bodies than <see cref="SpatialOrderFrom"/> keeps the order they went live in and
/// asks for nothing early: its bodies and cells stay in the cache from one step to the next, and the
/// sorting and the early asks only cost there (a fifth of a 1,000-capsule step, measured).
/// </summary>
public sealed partial class PhysicsWorld
{
    const int ReorderInterval = 16;
    internal const int SpatialOrderFrom = 2048;

    /// <summary>
    /// The number of bodies from which the step asks for memory early. Below it a world's bodies, cells and
    /// records stay in the processor's caches and the asks cost more than they save: stepped in one process with
    /// and without them, walking capsules among bricks and zones were 9 % slower with them at 3,000 and 2 % at
    /// 10,000, and 7 % faster at 15,000, 34 % at 20,000 and 40 % at 30,000.
    /// </summary>
    internal const int DefaultLookAheadFrom = 12_000;

    /// <summary>Set apart from <see cref="DefaultLookAheadFrom"/> only to measure or test the early asks.</summary>
    internal int LookAheadFrom = DefaultLookAheadFrom;
    bool _lookAhead;

    // where each body stood after its last turn, by its place in the order, and its look-ahead record
    // beside it: a new order is sorted from these without going back to the bodies themselves
    ulong[] _orderKeys = new ulong[64];
    int _orderedAt = int.MinValue;
    bool _bodySetChanged = true;

    void OrderBodies()
    {
        int n = _bodies.Count;
        _lookAhead = n >= SpatialOrderFrom && n >= LookAheadFrom;
        if (n < SpatialOrderFrom)
        {
            if (_aheadCount > 0) Array.Clear(_ahead, 0, _aheadCount);
            _aheadCount = 0;
            _bodySetChanged = true;
            return;
        }
        if (!_bodySetChanged && _stepSerial - _orderedAt < ReorderInterval) return;
        _orderedAt = _stepSerial;
        if (_bodySetChanged || _aheadCount != n)
        {
            // bodies came or went: every record is made anew
            if (_orderKeys.Length < n) _orderKeys = new ulong[Math.Max(n, _orderKeys.Length * 2)];
            if (_ahead.Length < n) _ahead = new Ahead[Math.Max(n, 2 * _ahead.Length)];
            else Array.Clear(_ahead, n, _ahead.Length - n);
            for (int i = 0; i < n; i++)
            {
                var rb = _bodies[i];
                _ahead[i] = new Ahead { Body = rb, Transform = rb.Transform, Colliders = rb.Colliders };
                NotePlace(i, rb);
            }
            _aheadCount = n;
            _bodySetChanged = false;
        }
        Array.Sort(_orderKeys, _ahead, 0, n);
        for (int i = 0; i < n; i++) _bodies[i] = _ahead[i].Body;
    }

    /// <summary>Where the body at <paramref name="i"/> in the order stands now, noted while it is at hand.</summary>
    void NotePlace(int i, Rigidbody rb)
    {
        Vector3 p = rb.Transform.Position;
        _orderKeys[i] = SpatialGrid.CurveKey(_grid.CellCoord(p.X), _grid.CellCoord(p.Z));
        var own = rb.Colliders;
        _ahead[i].Collider = own.Count > 0 ? own[0] : null;
    }

    // what the step will touch of the bodies a few turns ahead, so it can ask for it early; a stale
    // entry (a body that lost its collider since) only wastes a hint
    struct Ahead
    {
        public Rigidbody Body;
        public Transform Transform;
        public List<Collider> Colliders;
        public Collider? Collider;
    }

    Ahead[] _ahead = new Ahead[64];
    int _aheadCount;

    /// <summary>
    /// Asks the memory for what bodies further down the order will need: far ahead the objects of the
    /// body, nearer the grid cells their collider is filed in (which the early ask brought to hand).
    /// The step's cost in a big world is waiting for memory, not arithmetic, and a body's neighbours
    /// cannot be known before its collider is at hand.
    /// </summary>
    void LookAhead(int i)
    {
        if (!Sse.IsSupported) return;
        int far = i + 8, near = i + 4;
        if (far < _aheadCount)
        {
            ref readonly var a = ref _ahead[far];
            // a body is about 170 bytes, a placement about 110, a collider about 330; the step never reads
            // the body's object: components and placements keep what it would be asked for
            Touch(a.Body, 3);
            Touch(a.Transform, 2);
            Touch(a.Colliders, 1);
            if (a.Collider != null) Touch(a.Collider, 6);
        }
        if (near < _aheadCount)
        {
            ref readonly var a = ref _ahead[near];
            var own = CollectionsMarshal.AsSpan(a.Colliders);
            if (own.Length > 0) TouchRef(ref own[0]);
            var c = a.Collider;
            if (c != null && c.InGrid && !c.Large)
            {
                int count = Math.Min(c.CellSlotCount, SpatialGrid.InlineSlots);
                for (int s = 0; s < count; s++) TouchCell(ref _grid.CellAt(c.Slots[s]));
                if ((uint)c.Id < (uint)_hot.Length) TouchHot(ref _hot[c.Id]);
            }
        }
    }

    /// <summary>Asks for the line at <paramref name="offset"/> bytes into an object without reading the object.</summary>
    static unsafe void TouchAt(object o, nint offset) => Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref o) + offset);

    /// <summary>Where in their objects the fields the early asks aim at lie (the runtime lays fields out itself).</summary>
    static class FieldPlaces
    {
        public static readonly nint ColliderGeneration, ColliderInWorld, ColliderBody, ObjectListeners, ObjectComponents,
            ComponentLive;
        // a list's array is read through a look-alike of the list (the runtime puts an object's only
        // reference field first), so the array itself is not touched to find it; off when a probe list
        // turns out laid out otherwise
        static readonly bool s_listItemsFirst;

#pragma warning disable CS0649 // never written: they only look into objects of other types
        sealed class RawList { public object[]? Items; }
        sealed class Raw { public byte Data; }
#pragma warning restore CS0649

        /// <summary>The array behind a component list, found without touching the array; null when unknown.</summary>
        public static object[]? ItemsOf(List<Component> list) => s_listItemsFirst ? Unsafe.As<RawList>(list).Items : null;

        // the first field sits one pointer past the object's address
        static nint Of(object o, ref byte field) => Unsafe.ByteOffset(ref Unsafe.As<Raw>(o).Data, ref field) + IntPtr.Size;

        static FieldPlaces()
        {
            var c = new BoxCollider();
            ColliderGeneration = Of(c, ref Unsafe.As<int, byte>(ref c.LiveGeneration));
            ColliderInWorld = Of(c, ref Unsafe.As<bool, byte>(ref c.InWorld));
            ColliderBody = Of(c, ref Unsafe.As<Rigidbody?, byte>(ref c.Body));
            var go = new GameObject("field places", null);
            ObjectListeners = Of(go, ref Unsafe.As<int, byte>(ref go.TriggerListeners));
            ObjectComponents = Of(go, ref Unsafe.As<List<Component>, byte>(ref Unsafe.AsRef(in go.ComponentList)));
            ComponentLive = Of(c, ref Unsafe.As<bool, byte>(ref c.Live));
            var probe = new List<Component>(1) { c };
            var items = Unsafe.As<RawList>(probe).Items;
            s_listItemsFirst = items != null && items.Length == probe.Capacity && ReferenceEquals(items[0], c);
        }
    }

    static unsafe void Touch(object o, int lines)
    {
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }

    static unsafe void TouchRef<T>(ref T first) => Sse.Prefetch0(Unsafe.AsPointer(ref first));

    static unsafe void TouchCell(ref SpatialGrid.Cell cell)
    {
        byte* p = (byte*)Unsafe.AsPointer(ref cell);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128); // the rest of it, and the start of the next cell along the curve
    }

    static unsafe void TouchHot(ref Hot h) => Sse.Prefetch0(Unsafe.AsPointer(ref h));
}
