using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The station on a pillar: stand in its zone for 1.5 s and the turret window opens for turret
/// <see cref="ID"/>. At level 0 the pillar has no turret: the station waits until the player lets go
/// of the joystick, then checks the price, and from then on buys the turret the moment the money
/// covers it (at once, or when money arrives while the player stays). Level k shows the k-th model
/// of the pillar's model container (its child 6), and the level is stored under the station's name.
/// <para>
/// The zone only works while the pillar stands: the model container is shown by the pillar's build
/// step, and a turret bought on a pillar that is not there would be paid for and never seen.
/// </para>
/// </summary>
public sealed partial class Stolb_Upgrade_Controller : Component, IStationLevel
{
    /// <summary>The pillar's child that holds the turret models, one per level.</summary>
    public const int ModelContainerChild = StolbController.ChildTurretModels;

    public int ID;
    public int Lvl = 1;
    public int Cost;
    public int[] CostBox = [];
    public Stolb_Upgrade_Controller? MyController;
    public GameController? GC;
    public UIWindowLoading? uiLoading;
    public GameObject? UpgradeBox;
    public RoutineHandle waitOpenUI;
    public GameObject? OBjObj;
    /// <summary>The turret window's strip for the station itself; every pillar station shares it, the one whose window is open writes it.</summary>
    public TextLabel? Lvl_Text;
    public TextLabel? Cost_Text;
    public Button? BuyButton;
    public GameObject? MaxButton;

    [NotCopied] readonly StationOpening _opening;
    [NotCopied] Collider? _zone;
    [NotCopied] bool _showing;
    [NotCopied] bool _buying;

    // kept while the name stays: a purchase stores the level under it
    [NotCopied] SaveKeys.NamedKey _key = new(SaveKeys.Lvl);
    string Key => _key.For(Name);

    /// <summary>Makes the station's key now (while the level is built): a station shown with its artillery wakes in the middle of play.</summary>
    internal void MakeKeys() => _ = Key;
    GameController? Game => GC ?? Singletons.InScene(GameController.Instance, Scene);

    // without a turret the window waits until the player lets go of the joystick, then checks the price
    public Stolb_Upgrade_Controller() =>
        _opening = new StationOpening(() => Steering, GCproverkaCost, () => uiLoading?.Play(UpgradeStation.FillSeconds), OpenWindow);

    protected override void Start()
    {
        MyController = this;
        var pillar = Transform.Parent;
        if (pillar != null && pillar.ChildCount > ModelContainerChild) UpgradeBox = pillar.GetChild(ModelContainerChild).GameObject;
        if (Settings.HasKey(Key))
        {
            Lvl = Settings.GetInt(Key);
            UpgradeStation.SwapModel(UpgradeBox, 0, Lvl - 1);
            OBjObj?.SetActive(false);
        }
        Cost = UpgradeStation.PriceAt(CostBox, Lvl);
        _zone = GetComponent<Collider>();
        SyncZone();
    }

    protected override void Update() => SyncZone();

    void SyncZone()
    {
        bool standing = UpgradeBox == null || UpgradeBox.ActiveInHierarchy;
        if (_zone != null && _zone.Enabled != standing) _zone.Enabled = standing;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        waitOpenUI = StartRoutine(_opening.Arm(hold: Lvl == 0));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        _showing = false;
        var gc = Game;
        // a neighbouring station entered first keeps its record
        if (gc != null && ReferenceEquals(gc.Active_Stolb_Upgrade_Controller, this)) gc.Active_Stolb_Upgrade_Controller = null;
        uiLoading?.Stop();
        Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }

    void OpenWindow()
    {
        var ui = Singletons.InScene(UIController.Instance, Scene);
        if (ui == null) return;
        ui.Show(UIController.UIWindow.Type.Turret);
        ui.GetCurrentWindow()?.GetComponent<UIUpgradeTurret>()?.SetID(ID);
        // the window's station strip is shared: show this station's level and price, and let its
        // buy button reach this station through the game controller
        _showing = true;
        ShowStation();
        GCproverkaCost();
    }

    bool Steering => Singletons.InScene(PlayerController.Instance, Scene)?.isMovement == true;

    void GCproverkaCost() => Game?.StolbProverkaCost(MyController ?? this);

    /// <summary>The price check with the player's money: without a turret, buy it once the money covers it.</summary>
    public void ProverkaCen(int Money)
    {
        // the buy's own payment comes back here through the money update: it must not buy again
        if (_buying) return;
        if (Lvl <= 0 && Money >= Cost)
        {
            UpgradeVoid();
            return;
        }
        if (_showing && BuyButton != null) BuyButton.Interactable = CanUpgrade(Money);
    }

    /// <summary>Whether a raise would be covered by that money and there is a model left to raise to.</summary>
    public bool CanUpgrade(int money) => UpgradeStation.CanRaise(Lvl, Cost, money);

    /// <summary>Raises the level by one and charges the price; callers check the money first.</summary>
    public void UpgradeVoid()
    {
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        // a level below 0 is a pillar without a turret, as 0 is
        int before = Math.Max(0, Lvl);
        int price = Cost;
        Lvl = before + 1;
        // the next step costs its own level's price, as it does for a station restored at this level
        Cost = UpgradeStation.PriceAt(CostBox, Lvl);
        _buying = true;
        try { Game?.MoneyMinis(price); }
        finally { _buying = false; }
        if (before == 0)
        {
            UpgradeStation.Model(UpgradeBox, 0)?.SetActive(true);
            OBjObj?.SetActive(false);
        }
        else
        {
            UpgradeStation.SwapModel(UpgradeBox, before - 1, before);
        }
        Settings.SetInt(Key, before + 1);
        ShowStation();
    }

    void ShowStation()
    {
        if (!_showing) return;
        UpgradeStation.ShowLevel(Lvl_Text, Cost_Text, BuyButton, MaxButton, Lvl, Cost);
        var gc = Game;
        if (BuyButton != null) BuyButton.Interactable = gc != null && CanUpgrade(gc.GetMoney);
    }
}
