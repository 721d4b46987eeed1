namespace Brickfort.Platform;

/// <summary>
/// What the step asks of a neighbour before it knows the pair matters (its bounds, layer, trigger
/// flag, whether it moves, its body and whether it has looked for triggers this step) sits in one
/// flat array indexed by the collider's slot, filled in as those change. A capsule walking among
/// thousands of bricks and zones then reads one small record per neighbour instead of three or four
/// cache lines of a collider object scattered over the heap, which is what made the step grow faster
/// than the world. Slots are handed out when a collider enters the world and reused after it leaves.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal struct Hot
    {
        public Bounds Aabb;
        public Rigidbody? Body;
        public uint LayerBit;
        public int TriggerSerial; // the step whose trigger pairs the collider has looked for
        public byte Flags;
    }

    internal const byte HotTrigger = 1, HotDynamic = 2;

    Hot[] _hot = new Hot[256];
    readonly Stack<int> _freeIds = new();
    int _nextId;

    internal ref Hot HotOf(int id) => ref _hot[id];

    static byte FlagsOf(Collider c) =>
        (byte)((c.Trigger ? HotTrigger : 0) | (c.Category == ColliderCategory.Dynamic ? HotDynamic : 0));

    void TakeId(Collider c)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _hot.Length) Array.Resize(ref _hot, _hot.Length * 2);
        c.Id = id;
        c.World = this;
        _hot[id] = new Hot { Aabb = c.Aabb, Body = c.Body, LayerBit = c.LayerBit, Flags = FlagsOf(c) };
    }

    void ReleaseId(Collider c)
    {
        if (c.Id < 0) return;
        _hot[c.Id] = default;
        _freeIds.Push(c.Id);
        c.Id = -1;
    }

    internal void FlagsChanged(Collider c)
    {
        if (c.Id >= 0) _hot[c.Id].Flags = FlagsOf(c);
    }
}
