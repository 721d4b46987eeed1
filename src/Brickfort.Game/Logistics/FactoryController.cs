using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The brick factory. Child 1 holds the output slots (resting bricks, hidden while free), child 2 is the
/// inactive conveyor-brick template "Brick_Konveer". Slots 0 to <c>Value</c> − 1 are always the occupied
/// ones: bricks are produced into slot <c>Value</c> and handed out from the highest occupied slot.
/// </summary>
public sealed partial class FactoryController : Component
{
    /// <summary>The factory's children by index, as the level builder lays them out.</summary>
    public static class ChildIndex
    {
        public const int Machine = 0, Pallet = 1, Konveer = 2;
    }

    internal const string KonveerName = "Brick_Konveer";
    internal const string KonveerCloneName = "Brick_Konveer(Clone)";
    const int StartUpProductions = 24;

    GameObject[] Brick_Box_Object = [];
    Transform[] Brick_Box_Transform = [];
    Transform? MyTransform;
    GameObject? BrickKonveer;
    int Value;
    float Stock;
    public UPGFactoryProperty? outputCapacity;
    /// <summary>Per slot, the brick that occupies it: the conveyor brick on its way, then the resting brick; null when free.</summary>
    public Transform?[] ActiveBricks = [];
    public GameObject? BagBrick;
    public PlayerBagController? PBC;
    bool CourutineBool;
    public GameObject? ObuchObject1;
    public GameObject? ObuchObject2;
    bool ObuchBool;

    readonly WaitSeconds _collectWait = new(0.05f);

    /// <summary>Bricks produced and not yet handed out.</summary>
    public int WaitingCount => Value;

    /// <summary>Number of output slots.</summary>
    public int SlotCount => (int)Stock;

    protected override void Start()
    {
        MyTransform = Transform;
        SlotContainer.Collect(Transform.GetChild(ChildIndex.Pallet), out Brick_Box_Object, out Brick_Box_Transform);
        int n = Brick_Box_Object.Length;
        ActiveBricks = new Transform?[n];
        Stock = n;
        BrickKonveer = Transform.GetChild(ChildIndex.Konveer).GameObject;
        for (int i = 0; i < StartUpProductions; i++) SpawnVoid();
    }

    /// <summary>Produces one brick onto the conveyor if the output capacity and the slots allow.</summary>
    public void SpawnVoid()
    {
        if (BrickKonveer == null || MyTransform == null) return;
        // the factory keeps at most capacity value − 1 bricks, and never more than its slots
        if (Value + 1 >= CapacityValue() || Value >= Stock) return;

        // kept copies ride again: a factory that workers empty all day makes no garbage
        var template = BrickKonveer.Transform;
        var copy = Scene!.Pool.Take(BrickKonveer, template.Position, template.Rotation);
        copy.GetComponent<KonveerController>()?.StartMoove(Brick_Box_Transform[Value], Value);
        copy.SetActive(true);
        ActiveBricks[Value] = copy.Transform;
        Value++;
    }

    /// <summary>A conveyor brick has reached slot <paramref name="Index"/>.</summary>
    public void SpawnBlock(int Index)
    {
        if ((uint)Index >= (uint)Brick_Box_Object.Length) return;
        Brick_Box_Object[Index].SetActive(true);
        ActiveBricks[Index] = Brick_Box_Transform[Index];
    }

    /// <summary>One brick has been handed out; the taker has cleared its slot entry.</summary>
    public void ValueMinus() => Value--;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        if (Value <= 0)
        {
            StopRoutine("CollectIE");
            CourutineBool = false;
        }
        else if (!CourutineBool)
        {
            StartRoutine("CollectIE");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        StopRoutine("CollectIE");
        CourutineBool = false;
    }

    IEnumerator CollectIE() => _collect.Rewind();

    // the newest brick offered every 0.05 s while the character stands here, the first at once
    [NotCopied] readonly RepeatRoutine _collect;

    public FactoryController() => _collect = new RepeatRoutine(OfferNewest, _collectWait, first: BeginCollecting);

    void BeginCollecting()
    {
        if (!ObuchBool)
        {
            ObuchObject1?.SetActive(false);
            ObuchObject2?.SetActive(true);
            ObuchBool = true;
        }
        CourutineBool = true;
    }

    void OfferNewest()
    {
        int i = HighestOccupied();
        if (i >= 0 && PBC != null && BagBrick != null) PBC.CollectZapros(BagBrick, ActiveBricks[i]!, i);
    }

    /// <summary>A worker asks for one brick: it is offered the newest, as the character is.</summary>
    public void PomoshnikZapros(PomosnikController PcC)
    {
        int i = HighestOccupied();
        if (i >= 0 && PcC != null && BagBrick != null) PcC.CollectZapros(BagBrick, ActiveBricks[i]!, i);
    }

    int HighestOccupied()
    {
        for (int i = ActiveBricks.Length - 1; i >= 0; i--)
            if (ActiveBricks[i] != null) return i;
        return -1;
    }

    int CapacityValue() => UPGBase.CapacityAt(outputCapacity, Settings, SaveKeys.FactoryOutputCapacityLvl);
}
