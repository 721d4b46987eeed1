using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The bag on the character's back: a stack of slots (the children of <see cref="BagTransform"/>),
/// filled from slot 0 upwards and emptied from the top. A brick counts from the moment its flight
/// starts; it may leave for a wall only once it has landed and its slot shows it.
/// </summary>
public sealed partial class PlayerBagController : Component
{
    /// <summary>Flying brick made when a brick leaves the bag for a wall.</summary>
    public GameObject? Brick;
    Transform[] BagBox_Transofrm = [];
    GameObject[] BagBox_Object = [];
    public Transform? BagTransform;
    int BagCount = -1;
    public GameController? GC;
    public UPGUnitProperty? upgradeCapacity;
    int vibr;
    int vibr2;
    public FactoryController? FC;

    /// <summary>Bricks in the bag, those still flying in included.</summary>
    public int Count => BagCount + 1;

    /// <summary>Number of slots on the back.</summary>
    public int SlotCount => BagBox_Object.Length;

    protected override void Start()
    {
        SlotContainer.Collect(BagTransform ?? Transform, out BagBox_Object, out BagBox_Transofrm);
    }

    /// <summary>The factory offers the brick standing at its slot <paramref name="i"/>; taken only if the bag has room.</summary>
    public void CollectZapros(GameObject BagBrick, Transform ActiveBricks, int i)
    {
        // the bag holds exactly the capacity value (the factory keeps one less than its own)
        if (BagCount + 1 >= CapacityValue()) return;
        if (BagCount >= BagBox_Object.Length - 1) return;
        int before = BagCount;
        BagCount = BagHandOver.TakeFromFactory(Scene!, FC, BagBrick, ActiveBricks, i, BagBox_Transofrm, BagBox_Object, BagCount);
        if (BagCount == before) return;
        // the pop climbs with the bag's count: a full bag is heard filling
        Sfx.Play(this, SoundId.BrickTaken, Transform.Position, pitch: 1f + 0.04f * MathF.Min(Count, 15));

        vibr2++;
        if (vibr2 >= 2)
        {
            Vibrate();
            vibr2 = 0;
        }
    }

    /// <summary>A wall asks for one brick for its slot <paramref name="lastindex"/>.</summary>
    public void BuildingZapros(Transform MoveTransform, GameObject ActivateObject, WallController WC, int lastindex)
    {
        int before = BagCount;
        BagCount = BagHandOver.GiveToWall(Scene!, Brick, BagBox_Transofrm, BagBox_Object, BagCount, MoveTransform, ActivateObject, WC, lastindex);
        if (BagCount == before) return;

        vibr++;
        if (vibr >= 2)
        {
            Vibrate();
            vibr = 0;
        }
    }

    /// <summary>Empties the bag (the player's reset). The haptic counters carry on.</summary>
    public void ResetVoid()
    {
        BagCount = -1;
        for (int i = 0; i < BagBox_Object.Length; i++) BagBox_Object[i].SetActive(false);
    }

    /// <summary>The bricks the bag may hold at its upgraded level (the slots may hold fewer); with no table wired only the slots limit it.</summary>
    public int CapacityValue() => UPGBase.CapacityAt(upgradeCapacity, Settings, SaveKeys.PlayerCapacity);

    void Vibrate()
    {
        var gc = GC ?? GameController.Instance;
        gc?.BrickVibr();
    }
}
