using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Brickfort.Platform;

/// <summary>
/// Trigger contact. Every step each moving collider finds the triggers it overlaps (or, being a trigger,
/// every collider it overlaps) right after it has moved; the pairs are keyed by the two colliders'
/// creation order (newer first) and sorted once all have moved. Walking that list and last step's
/// side by side gives the exits and enters in key order; then every overlapping pair gets its stay,
/// the pair that just entered included, so Enter is followed by Stay on the same step. Within a pair
/// the older collider's side is called first (a zone built with the level hears before what walks in).
///
/// A pair also remembers which life of each collider it saw (a collider that is disabled and enabled
/// again between two steps starts a new one), so switching a zone off and on reports an exit and a
/// fresh enter, and a zone switched on over an object already inside reports an enter.
/// Callbacks go to the live components of both objects, and to the rigid body's object when that is a
/// parent of the collider. A callback may destroy or deactivate anything: each call re-checks that its
/// component is still live, and a pair whose collider went away before its enter was delivered is
/// dropped silently rather than given an exit it never entered.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal struct TriggerPair : IComparable<TriggerPair>
    {
        public Collider A, B; // A is the newer collider; B, the older, hears of the contact first
        public long KeyA, KeyB;
        public int GenA, GenB;
        public bool Entered;

        public readonly int CompareTo(TriggerPair other)
        {
            int c = KeyA.CompareTo(other.KeyA);
            return c != 0 ? c : KeyB.CompareTo(other.KeyB);
        }
    }

    enum TriggerEventKind : byte { Exit, Enter }

    struct TriggerEvent
    {
        public TriggerEventKind Kind;
        public int PairIndex; // enter: index into the new pair list
        public Collider A, B; // exit: the pair that ended
    }

    List<TriggerPair> _pairs = new();
    List<TriggerPair> _pairsNext = new();
    readonly List<TriggerEvent> _events = new();

    /// <summary>
    /// Records the trigger pair of <paramref name="d"/> (whose turn it is this step) and a collider near it.
    /// Of two moving colliders the one that looks second records the pair, so both have moved by then.
    /// </summary>
    void DetectPair(Collider d, Collider c, int cid)
    {
        if (c == d) return;
        // the other side is judged by its hot record until the shapes must be looked at
        ref readonly var hc = ref _hot[cid];
        if (!d.Trigger && (hc.Flags & HotTrigger) == 0) return;
        if ((hc.Flags & HotDynamic) != 0 && hc.TriggerSerial != _stepSerial) return;
        if (d.Body != null && d.Body == hc.Body) return;
        if (!d.Aabb.Intersects(hc.Aabb) || !Geometry.Overlap(d.Shape, _shapes[cid]) || (_collide[d.LayerIndex] & hc.LayerBit) == 0) return;
        // keyed newer collider first, so the older side hears first
        _pairsNext.Add(d.Order > hc.Order
            ? new TriggerPair { A = d, B = c, KeyA = d.Order, KeyB = hc.Order, GenA = d.LiveGeneration, GenB = hc.Generation }
            : new TriggerPair { A = c, B = d, KeyA = hc.Order, KeyB = d.Order, GenA = hc.Generation, GenB = d.LiveGeneration });
    }

    /// <summary>Insertion-sorts the pairs one collider just added: a world with one moving body needs no sort at the end.</summary>
    void SortPairsFrom(int start)
    {
        var span = CollectionsMarshal.AsSpan(_pairsNext);
        for (int i = start + 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= start && span[j].CompareTo(item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>Sorts this step's pairs (when they are not in order already) and walks them against last step's to find exits and enters.</summary>
    void FinishTriggerDetection()
    {
        var next = CollectionsMarshal.AsSpan(_pairsNext);
        for (int i = 1; i < next.Length; i++)
        {
            if (next[i - 1].CompareTo(next[i]) <= 0) continue;
            SortPairs(next);
            break;
        }

        _events.Clear();
        var prev = CollectionsMarshal.AsSpan(_pairs);
        int pi = 0, ni = 0;
        while (pi < prev.Length || ni < next.Length)
        {
            int cmp = pi >= prev.Length ? 1 : ni >= next.Length ? -1 : prev[pi].CompareTo(next[ni]);
            if (cmp < 0)
            {
                if (prev[pi].Entered) _events.Add(new TriggerEvent { Kind = TriggerEventKind.Exit, A = prev[pi].A, B = prev[pi].B });
                pi++;
            }
            else if (cmp > 0)
            {
                _events.Add(new TriggerEvent { Kind = TriggerEventKind.Enter, PairIndex = ni });
                next[ni].Entered = true;
                ni++;
            }
            else
            {
                ref var p = ref prev[pi];
                ref var n = ref next[ni];
                if (p.Entered && p.GenA == n.GenA && p.GenB == n.GenB) n.Entered = true;
                else
                {
                    if (p.Entered) _events.Add(new TriggerEvent { Kind = TriggerEventKind.Exit, A = p.A, B = p.B });
                    _events.Add(new TriggerEvent { Kind = TriggerEventKind.Enter, PairIndex = ni });
                    n.Entered = true;
                }
                pi++;
                ni++;
            }
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
        _pairsNext.Clear();
    }

    ulong[] _pairKeys = new ulong[64];
    int[] _pairIndex = new int[64];
    TriggerPair[] _pairCopy = new TriggerPair[64];
    ulong[] _pairKeysTo = new ulong[64];
    int[] _pairIndexTo = new int[64];
    readonly int[] _digitCounts = new int[1 << MaxDigitBits];

    const int MaxDigitBits = 12;
    // below this a comparison sort of the keys is as quick as counting digits
    const int RadixFrom = 256;

    /// <summary>
    /// Bodies step in the order of where they stand, so their pairs come out of key order. The two
    /// creation counters are packed into one number while they fit in 32 bits (always, short of four
    /// billion objects made), the numbers are sorted alone, and each pair is then moved once. A big
    /// world's thousands of pairs are sorted digit by digit, which grows with their number and not
    /// faster; no two pairs share a key, so every sort gives the same order.
    /// </summary>
    void SortPairs(Span<TriggerPair> pairs)
    {
        int n = pairs.Length;
        if (_pairKeys.Length < n) GrowPairScratch(Math.Max(n, 2 * _pairKeys.Length));
        ulong anyA = 0, anyB = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref pairs[i];
            if ((ulong)p.KeyA > uint.MaxValue || (ulong)p.KeyB > uint.MaxValue)
            {
                pairs.Sort();
                return;
            }
            anyA |= (ulong)p.KeyA;
            anyB |= (ulong)p.KeyB;
        }
        // the newer collider's counter goes just above the bits the older ones use
        int shift = 64 - System.Numerics.BitOperations.LeadingZeroCount(anyB);
        int bits = shift + 64 - System.Numerics.BitOperations.LeadingZeroCount(anyA);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref pairs[i];
            _pairKeys[i] = ((ulong)p.KeyA << shift) | (ulong)p.KeyB;
            _pairIndex[i] = i;
        }
        if (n < RadixFrom) Array.Sort(_pairKeys, _pairIndex, 0, n);
        else SortKeysByDigits(n, bits);
        pairs.CopyTo(_pairCopy);
        for (int i = 0; i < n; i++) pairs[i] = _pairCopy[_pairIndex[i]];
        Array.Clear(_pairCopy, 0, n);
    }

    void GrowPairScratch(int size)
    {
        _pairKeys = new ulong[size];
        _pairIndex = new int[size];
        _pairCopy = new TriggerPair[size];
        _pairKeysTo = new ulong[size];
        _pairIndexTo = new int[size];
    }

    /// <summary>Least significant digit first, each pass keeping the order of the last among equal digits.</summary>
    void SortKeysByDigits(int n, int bits)
    {
        int passes = (bits + MaxDigitBits - 1) / MaxDigitBits;
        if (passes == 0) return;
        int digit = (bits + passes - 1) / passes, buckets = 1 << digit;
        ulong mask = (ulong)buckets - 1;
        ulong[] keys = _pairKeys, keysTo = _pairKeysTo;
        int[] index = _pairIndex, indexTo = _pairIndexTo;
        var counts = _digitCounts;
        for (int pass = 0, at = 0; pass < passes; pass++, at += digit)
        {
            Array.Clear(counts, 0, buckets);
            for (int i = 0; i < n; i++) counts[(int)((keys[i] >> at) & mask)]++;
            int sum = 0;
            for (int b = 0; b < buckets; b++)
            {
                int c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++)
            {
                int to = counts[(int)((keys[i] >> at) & mask)]++;
                keysTo[to] = keys[i];
                indexTo[to] = index[i];
            }
            (keys, keysTo) = (keysTo, keys);
            (index, indexTo) = (indexTo, index);
        }
        // the sorted keys are read no further; the order is what the caller needs
        if (index != _pairIndex) Array.Copy(index, _pairIndex, n);
    }

    static bool StillThere(in TriggerPair p) =>
        p.A.InWorld && p.B.InWorld && p.A.LiveGeneration == p.GenA && p.B.LiveGeneration == p.GenB;

    void DispatchTriggers()
    {
        int eventCount = _events.Count;
        for (int i = 0; i < eventCount; i++)
        {
            var e = _events[i];
            if (e.Kind == TriggerEventKind.Exit)
            {
                Notify(e.B, e.A, ComponentHooks.TriggerExit);
                Notify(e.A, e.B, ComponentHooks.TriggerExit);
                continue;
            }
            var pairs = CollectionsMarshal.AsSpan(_pairs);
            ref var p = ref pairs[e.PairIndex];
            if (!StillThere(p))
            {
                p.Entered = false;
                continue;
            }
            Notify(p.B, p.A, ComponentHooks.TriggerEnter);
            Notify(p.A, p.B, ComponentHooks.TriggerEnter);
        }

        int pairCount = _pairs.Count;
        bool ahead = _lookAhead;
        for (int i = 0; i < pairCount; i++)
        {
            if (ahead) LookAheadPairs(i, pairCount);
            var p = _pairs[i];
            if (!p.Entered || !StillThere(p)) continue;
            Notify(p.B, p.A, ComponentHooks.TriggerStay);
            Notify(p.A, p.B, ComponentHooks.TriggerStay);
        }
        _events.Clear();
    }

    /// <summary>
    /// In a big world the pairs' colliders and objects lie all over memory: the stay calls ask for those of
    /// the pairs a few places down early. Each step down the chain (the colliders, their objects and
    /// bodies, the objects' component lists, the lists' arrays, the listening components) reads only
    /// what the step before asked for some pairs earlier, and asks for the next by address, so no ask
    /// waits for memory itself.
    /// </summary>
    void LookAheadPairs(int i, int count)
    {
        if (!Sse.IsSupported) return;
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        if (i + 16 < count)
        {
            ref readonly var p = ref pairs[i + 16];
            TouchCollider(p.A);
            TouchCollider(p.B);
        }
        if (i + 10 < count)
        {
            ref readonly var p = ref pairs[i + 10];
            TouchObjectOf(p.A);
            TouchObjectOf(p.B);
        }
        if (i + 5 < count)
        {
            ref readonly var p = ref pairs[i + 5];
            TouchListOf(p.A.GameObject);
            TouchListOf(p.B.GameObject);
        }
        if (i + 3 < count)
        {
            ref readonly var p = ref pairs[i + 3];
            TouchItemsOf(p.A.GameObject);
            TouchItemsOf(p.B.GameObject);
        }
        if (i + 1 < count)
        {
            ref readonly var p = ref pairs[i + 1];
            TouchListeners(p.A.GameObject);
            TouchListeners(p.B.GameObject);
        }
    }

    static void TouchItemsOf(GameObject go)
    {
        if (go.TriggerListeners == 0) return;
        var items = FieldPlaces.ItemsOf(go.ComponentList);
        if (items != null) TouchAt(items, 0);
    }

    static void TouchListeners(GameObject go)
    {
        if (go.TriggerListeners == 0) return;
        var list = CollectionsMarshal.AsSpan(go.ComponentList);
        for (int k = 0; k < list.Length && k < 4; k++) TouchAt(list[k], FieldPlaces.ComponentLive);
    }

    static void TouchCollider(Collider c)
    {
        TouchAt(c, 0);
        TouchAt(c, FieldPlaces.ColliderGeneration);
        TouchAt(c, FieldPlaces.ColliderInWorld);
        TouchAt(c, FieldPlaces.ColliderBody);
    }

    static void TouchObjectOf(Collider c)
    {
        var go = c.GameObject;
        TouchAt(go, FieldPlaces.ObjectListeners);
        TouchAt(go, FieldPlaces.ObjectComponents);
        var body = c.Body;
        if (body != null) TouchAt(body, 0);
    }

    static void TouchListOf(GameObject go)
    {
        if (go.TriggerListeners != 0) TouchAt(go.ComponentList, 0);
    }

    void Notify(Collider self, Collider other, ComponentHooks hook)
    {
        var go = self.GameObject;
        CallTrigger(go, other, hook);
        var body = self.Body;
        if (body != null && body.GameObject != go && !body.GameObject.IsDestroyed) CallTrigger(body.GameObject, other, hook);
    }

    void CallTrigger(GameObject go, Collider other, ComponentHooks hook)
    {
        // most colliders in a pair (a walker among zones, a brick) have nobody listening on their object
        if (go.TriggerListeners == 0) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Live || (c.Hooks & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case ComponentHooks.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ComponentHooks.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) when (!_scene.RethrowExceptions)
            {
                _scene.ReportException(c, hook switch
                {
                    ComponentHooks.TriggerEnter => nameof(Component.OnTriggerEnter),
                    ComponentHooks.TriggerStay => nameof(Component.OnTriggerStay),
                    _ => nameof(Component.OnTriggerExit),
                }, e);
            }
        }
    }
}
