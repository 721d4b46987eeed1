using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An artillery purchase spot. While the character stands in its zone with the joystick released, it pays
/// through <see cref="GameController.ArtBuyZapros"/> every 0.05 s; an overpayment comes back. The remaining
/// price is stored after every step (before the refund, so it can read -1 or -2) and the purchase when it
/// completes, both under this object's name, so every spot needs a name of its own.
/// Call order: Start (restore) -> trigger enter/exit (BuildingIE) -> ArtSuccsefullBuy from the controller.
/// </summary>
public sealed partial class ArtBuyController : Component
{
    public GameObject? OpenObject;
    public GameObject? OpenObject_Trigger;
    public GameObject? OpenObject2;
    public GameController? GC;
    /// <summary>Coins still to pay.</summary>
    public int Cost;
    /// <summary>The price label; its parent is the spot's price display.</summary>
    public WorldText? CostText;
    BoxCollider? MyCollider;
    ArtBuyController? MyController;

    readonly WaitSeconds _stepWait = new(0.05f);
    [NotCopied] PlayerController? _pc;

    /// <summary>True once the spot has been paid for (now or in an earlier game).</summary>
    public bool Bought { get; private set; }

    // the remaining price is stored at every coin
    [NotCopied] SaveKeys.NamedKey _costKey = new(SaveKeys.Cost), _openKey = new(SaveKeys.Open);

    /// <summary>Makes the spot's keys now (while the level is built): a spot wakes with a later wave, in the middle of play.</summary>
    internal void MakeKeys()
    {
        _costKey.For(Name);
        _openKey.For(Name);
    }

    protected override void Start()
    {
        MyController = this;
        MyCollider = GetComponent<BoxCollider>();
        if (Settings.HasKey(_openKey.For(Name))) Reveal(store: false);
        if (Settings.HasKey(_costKey.For(Name)))
        {
            Cost = Settings.GetInt(_costKey.For(Name));
            WriteCost();
        }
    }

    protected override void OnTriggerEnter(Collider other) => PlayerZone.Enter(this, other, nameof(BuildingIE));

    protected override void OnTriggerExit(Collider other) => PlayerZone.Leave(this, other, nameof(BuildingIE));

    IEnumerator BuildingIE() => _building.Rewind();

    // a payment step every 0.05 s while the character stands still here
    [NotCopied] readonly RepeatRoutine _building;

    public ArtBuyController()
    {
        var whileSteering = new WaitWhile(Steering);
        _building = new RepeatRoutine(PayStep, _stepWait, lead: whileSteering, gate: whileSteering);
    }

    void PayStep() => (GC ?? Singletons.InScene(GameController.Instance, Scene))?.ArtBuyZapros(MyController ?? this);

    bool Steering()
    {
        _pc ??= Singletons.InScene(PlayerController.Instance, Scene);
        return _pc != null && _pc.isMovement;
    }


    /// <summary>The game controller has taken <paramref name="New_Cost"/> coins for this spot.</summary>
    public void ArtSuccsefullBuy(int New_Cost)
    {
        Cost -= New_Cost;
        Settings.SetInt(_costKey.For(Name), Cost);
        if (Cost < 0)
        {
            (GC ?? Singletons.InScene(GameController.Instance, Scene))?.MoneyPlus(Math.Abs(Cost));
            Cost = 0;
            Finish();
        }
        else if (Cost == 0) Finish();
        else WriteCost();
    }

    void Finish()
    {
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        BuildingFinish();
        StopRoutine(nameof(BuildingIE));
    }

    void BuildingFinish() => Reveal(store: true);

    void Reveal(bool store)
    {
        Bought = true;
        var zone = MyCollider ?? GetComponent<BoxCollider>();
        if (zone != null) zone.Enabled = false;
        CostText?.Transform.Parent?.GameObject.SetActive(false);
        if (store) Settings.SetInt(_openKey.For(Name), 1);
        OpenObject?.SetActive(true);
        OpenObject_Trigger?.SetActive(true);
        OpenObject2?.SetActive(true);
    }

    void WriteCost()
    {
        // a coin at a time while the character stands here: the label keeps the digits, no new string
        CostText?.SetNumber(Cost);
    }
}
