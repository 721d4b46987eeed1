using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A worker: walks to its loading point at the factory, asks for bricks every 0.05 s until its bag
/// holds its capacity, waits a second, walks to its unloading point at its wall, gives bricks every
/// 0.05 s until the bag is empty, waits a second and walks back. For ever; nothing of it is stored.
///
/// Call order: Start (first frame) sets off for the factory; FixedUpdate walks while <c>Move</c> is
/// set and, within 1 unit of the destination, stops and starts its routine PogruzkaIE or RazgruzkaIE
/// (kept ones, started by handle: nothing ever stops them by name). The
/// factory and the wall answer its requests by calling <see cref="CollectZapros"/> and
/// <see cref="BuildingZapros"/> back on <see cref="PcC"/>.
///
/// Its bag is built like the character's: slots filled from 0 upwards, emptied from the top, a brick
/// counted from the moment its flight starts and given away only once it has landed.
/// </summary>
public sealed partial class PomosnikController : Component
{
    /// <summary>The worker's number in decimal digits; its capacity level is stored under "WorkerCapacity_" + ID + "_".</summary>
    public string ID = "0";
    /// <summary>Loading point at the factory.</summary>
    public Transform? Pos_1;
    /// <summary>Unloading point at the worker's wall.</summary>
    public Transform? Pos_2;
    Transform? ActiveTransform;
    public Rigidbody? RB;
    /// <summary>Walking speed in world units per second (the body's velocity).</summary>
    public float Speed;
    bool Move;
    Transform? MyTransform;
    /// <summary>Bool "Run".</summary>
    public Animator? MyAnimator;
    public UPGUnitProperty? upgradeCapacity;
    int BagCount = -1;
    public WallController? WC;
    public FactoryController? FC;
    /// <summary>The bag's root; its children are the slots.</summary>
    public Transform? BagTransform;
    /// <summary>The slots' placements, in stacking order.</summary>
    public Transform[] BagBox_Transofrm = [];
    /// <summary>The slots' resting bricks, in stacking order; inactive while a slot is empty.</summary>
    public GameObject[] BagBox_Object = [];
    /// <summary>The worker the factory and the wall call back: this one.</summary>
    public PomosnikController? PcC;
    /// <summary>Flying brick made when a brick leaves the bag for the wall.</summary>
    public GameObject? Brick;

    /// <summary>Walking ends this close to the destination.</summary>
    const float ArriveDistance = 1f;

    readonly WaitSeconds _askWait = new(0.05f);
    readonly WaitSeconds _leaveWait = new(1f);
    // made with the worker: a tent bought in the middle of play sets its worker off without garbage
    [NotCopied] readonly Stop _loading;
    [NotCopied] readonly Stop _unloading;
    [NotCopied] string? _keyFor;
    [NotCopied] string _capacityKey = "";

    /// <summary>Bricks in the bag, those still flying in included.</summary>
    public int Count => BagCount + 1;

    public bool Walking => Move;

    /// <summary>The current destination.</summary>
    public Transform? Destination => ActiveTransform;

    protected override void Start()
    {
        MyTransform = Transform;
        ActiveTransform = Pos_1;
        Move = true;
    }

    protected override void FixedUpdate()
    {
        if (!Move || ActiveTransform == null) return;
        var self = MyTransform ?? Transform;
        var target = ActiveTransform.Position;
        if (Vector3.Distance(self.Position, target) > ArriveDistance)
        {
            self.LookAt(target);
            if (RB != null) RB.Velocity = self.Forward * Speed;
            return;
        }

        StartRoutine(ActiveTransform == Pos_1 ? PogruzkaIE() : RazgruzkaIE());
        Move = false;
        MyAnimator?.SetBool("Run", false);
        if (RB != null)
        {
            // kinematic and straight back: the body stops dead where it arrived
            RB.IsKinematic = true;
            RB.IsKinematic = false;
            RB.Velocity = Vector3.Zero;
        }
    }

    // the two stops run as kept routines: a worker starts one at every arrival, for ever, and a new
    // iterator each time would be garbage every few seconds of every wave
    IEnumerator PogruzkaIE() => _loading.Restart();

    IEnumerator RazgruzkaIE() => _unloading.Restart();

    public PomosnikController()
    {
        _loading = new Stop(this, loading: true);
        _unloading = new Stop(this, loading: false);
    }

    /// <summary>
    /// One stop. Loading: read the capacity once, ask the factory every 0.05 s until the bag holds it,
    /// wait 1 s, set off for the wall. Unloading: ask the wall every 0.05 s while the bag holds a brick,
    /// wait 1 s, set off for the factory.
    /// </summary>
    sealed class Stop : IEnumerator
    {
        readonly PomosnikController _w;
        readonly bool _loading;
        int _state;
        int _full;

        public Stop(PomosnikController w, bool loading)
        {
            _w = w;
            _loading = loading;
        }

        public object? Current { get; private set; }

        public Stop Restart()
        {
            _state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var w = _w;
            switch (_state)
            {
                case 0:
                    if (_loading)
                    {
                        // the level is read once per stop; a capacity bought meanwhile counts from the next stop
                        _full = w.CapacityValue();
                        // a capacity above the slots could never be reached: the bag is full when its slots are
                        if (_full > w.BagBox_Object.Length) _full = w.BagBox_Object.Length;
                    }
                    goto case 1;
                case 1:
                    // a bag that already holds the current capacity is full too (a level lowered
                    // meanwhile, by deleting the progress): the factory would offer it nothing more
                    if (_loading ? w.BagCount + 1 < _full && w.BagCount + 1 < w.CapacityValue() : w.BagCount >= 0)
                    {
                        if (_loading) w.FC?.PomoshnikZapros(w.PcC ?? w);
                        else w.WC?.PomoshnikZapros(w.PcC ?? w);
                        Current = w._askWait;
                        _state = 1;
                        return true;
                    }
                    Current = w._leaveWait;
                    _state = 2;
                    return true;
                case 2:
                    _state = 3;
                    Current = null;
                    w.SetOff(_loading ? w.Pos_2 : w.Pos_1);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    void SetOff(Transform? destination)
    {
        ActiveTransform = destination;
        Move = true;
        MyAnimator?.SetBool("Run", true);
    }

    /// <summary>The factory offers the brick at its slot <paramref name="i"/>; taken only if the bag has room under this worker's capacity.</summary>
    public void CollectZapros(GameObject BagBrick, Transform ActiveBricks, int i)
    {
        if (BagCount + 1 >= CapacityValue()) return;
        if (BagCount >= BagBox_Object.Length - 1) return;
        BagCount = BagHandOver.TakeFromFactory(Scene!, FC, BagBrick, ActiveBricks, i, BagBox_Transofrm, BagBox_Object, BagCount);
    }

    /// <summary>The wall hands over its first free slot; the top brick goes there if it has landed.</summary>
    public void BuildingZapros(Transform MoveTransform, GameObject ActivateObject, WallController WC, int lastindex) =>
        BagCount = BagHandOver.GiveToWall(Scene!, Brick, BagBox_Transofrm, BagBox_Object, BagCount, MoveTransform, ActivateObject, WC, lastindex);

    /// <summary>The capacity value of this worker's stored level, clamped to the table.</summary>
    int CapacityValue() => UPGBase.CapacityAt(upgradeCapacity, Settings, CapacityKey());

    // the key is composed once per ID, not at every offer
    string CapacityKey()
    {
        if (!ReferenceEquals(_keyFor, ID))
        {
            _keyFor = ID;
            _capacityKey = SaveKeys.WorkerCapacity(ID);
        }
        return _capacityKey;
    }
}
