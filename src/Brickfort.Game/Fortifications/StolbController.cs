using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A pillar. Children by index: 0 the unfinished marker, 1 the price label, 2 the coin icon, 3 the built
/// model, 4 the build effect, 5 shown once built (unless a tutorial pillar), 6 the turret model container.
/// Paid one coin every 0.1 s while the character stands in its zone; nothing of it is stored, so every
/// start of the game begins from the scene's price and <see cref="StartBuy"/>.
/// </summary>
public sealed partial class StolbController : Component
{
    /// <summary>The pillar's children by index, as the level builder lays them out.</summary>
    public static class ChildIndex
    {
        public const int Unfinished = 0, Cost = 1, Coin = 2, Build = 3, BuildEffect = 4, Cap = 5, Turrets = 6;
    }

    /// <summary>The child that holds the turret models; shown once the pillar is built.</summary>
    public const int ChildTurretModels = ChildIndex.Turrets;

    /// <summary>Built from the start of every game.</summary>
    public bool StartBuy;
    /// <summary>Coins still to pay.</summary>
    public int Cost;
    WorldText? CostText;
    GameObject? Coin_Object;
    CapsuleCollider? MyCollider;
    GameObject? Build_Object;
    /// <summary>The walls that end at this pillar.</summary>
    public WallController[] WallsBox = [];
    /// <summary>Per wall of <see cref="WallsBox"/>: set by the wall when it completes.</summary>
    public bool[] WallBuildBool = [];
    /// <summary>For a door pillar, the pillar on the other side of the door.</summary>
    public StolbController? DoorStolb;
    StolbController? SC;
    ParticleEffect? Psys;
    Transform? MyTransform;
    /// <summary>The door this pillar frames, if any.</summary>
    public GameObject? DoorObject;
    /// <summary>For a door pillar, the other door pillar's built model.</summary>
    public GameObject? Stolb_2;
    public bool ObuchBool;
    public GameController? GC;
    public GameObject? DoorObject_Sprite_1;
    public GameObject? DoorObject_Sprite_2;

    readonly WaitSeconds _payWait = new(0.1f);

    /// <summary>True once the build step has run.</summary>
    public bool Built { get; private set; }

    public void PreLoading()
    {
        MyTransform = Transform;
        SC = this;
        MyCollider = GetComponent<CapsuleCollider>();
        var t = Transform;
        CostText = t.GetChild(ChildIndex.Cost).GameObject.GetComponent<WorldText>();
        Coin_Object = t.GetChild(ChildIndex.Coin).GameObject;
        Build_Object = t.GetChild(ChildIndex.Build).GameObject;
        Psys = t.GetChild(ChildIndex.BuildEffect).GameObject.GetComponent<ParticleEffect>();
        WallBuildBool = new bool[WallsBox.Length];
    }

    public void Loading()
    {
        if (MyTransform == null) PreLoading();
        WriteCost();
        Build_Object?.SetActive(false);
        DoorObject?.SetActive(false);
        if (StartBuy) BuildingFinish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Built) PlayerZone.Enter(this, other, nameof(BuildingIE));
    }

    protected override void OnTriggerExit(Collider other) => PlayerZone.Leave(this, other, nameof(BuildingIE));

    IEnumerator BuildingIE() => _building.Rewind();

    // a coin every 0.1 s while the character stands here, the first at once
    [NotCopied] readonly RepeatRoutine _building;

    public StolbController() => _building = new RepeatRoutine(PayCoin, _payWait);

    // a pillar with nothing left to pay is never built by coins: take none for it
    void PayCoin()
    {
        if (Cost > 0) (GC ?? GameController.Instance)?.StolbBuyZapros(SC ?? this);
    }

    /// <summary>One coin has been taken for this pillar.</summary>
    public void StolbSuccsefullBuy()
    {
        int before = Cost;
        Cost--;
        if (before != 1)
        {
            WriteCost();
            return;
        }
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        BuildingFinish();
        StopRoutine("BuildingIE");
    }

    /// <summary>The build step: from purchase spot to built pillar.</summary>
    public void BuildingFinish()
    {
        Built = true;
        var zone = MyCollider ?? GetComponent<CapsuleCollider>();
        if (zone != null) zone.Enabled = false;
        CostText?.GameObject.SetActive(false);
        Coin_Object?.SetActive(false);
        Build_Object?.SetActive(true);
        Psys?.Play();
        if (DoorObject != null)
        {
            if (Stolb_2 != null && Stolb_2.ActiveSelf)
            {
                DoorObject.SetActive(true);
                DoorObject_Sprite_1?.SetActive(false);
                DoorObject_Sprite_2?.SetActive(false);
            }
            DoorStolb?.ProverkaStolb();
        }
        var t = Transform;
        if (!ObuchBool && t.ChildCount > ChildIndex.Cap) t.GetChild(ChildIndex.Cap).GameObject.SetActive(true);
        if (t.ChildCount > ChildIndex.Turrets) t.GetChild(ChildIndex.Turrets).GameObject.SetActive(true);
        for (int i = 0; i < WallsBox.Length; i++) WallsBox[i]?.ProverkaStolbov();
        ProverkaStolb();
    }

    /// <summary>Hides the unfinished marker once every wall is complete and the door, if any, stands.</summary>
    public void ProverkaStolb()
    {
        for (int i = 0; i < WallBuildBool.Length; i++)
            if (!WallBuildBool[i]) return;
        if (DoorObject != null && !DoorObject.ActiveSelf) return;
        Transform.GetChild(ChildIndex.Unfinished).GameObject.SetActive(false);
    }

    void WriteCost()
    {
        // a coin at a time while the character stands here: the label keeps the digits, no new string
        CostText?.SetNumber(Cost);
    }
}
