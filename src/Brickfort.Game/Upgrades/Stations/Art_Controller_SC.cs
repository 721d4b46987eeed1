using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The station at an artillery piece: 1.5 s in its zone opens the artillery window for piece
/// <see cref="ID"/>. Its own level picks the piece's model (child level - 1 of <see cref="UpgradeBox"/>)
/// and is raised with the window's station buy button; it is stored under the station's name.
/// <para>
/// When its window opens the station writes its level and price into the window's strip (the two
/// pieces share one window) and makes itself the active artillery station, so the buy button, which
/// only its price check turns on, reaches it.
/// </para>
/// </summary>
public sealed class Art_Controller_SC : Component, IStationLevel
{
    public int ID;
    public TextLabel? Lvl_Text;
    public TextLabel? Cost_Text;
    public Button? BuyButton;
    int Lvl = 1;
    public int Cost;
    public int[] CostBox = [];
    public Art_Controller_SC? MyController;
    public GameController? GC;
    public UIWindowLoading? uiLoading;
    public RoutineHandle waitOpenUI;
    public GameObject? UpgradeBox;
    public GameObject? MaxButton;

    readonly WaitSeconds _fill = new(UpgradeStation.FillSeconds);

    /// <summary>The station's level (1 to 10).</summary>
    public int Level => Lvl;

    string Key => SaveKeys.Lvl(Name);
    GameController? Game => GC ?? Singletons.InScene(GameController.Instance, Scene);

    protected override void Start()
    {
        MyController = this;
        if (Settings.HasKey(Key))
        {
            Lvl = Settings.GetInt(Key);
            UpgradeStation.SwapModel(UpgradeBox, 0, Lvl - 1);
        }
        Cost = UpgradeStation.PriceAt(CostBox, Lvl);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        waitOpenUI = StartRoutine(WaitOpenUI());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        var gc = Game;
        if (gc != null && ReferenceEquals(gc.Active_Art_Upgrade_Controller, this)) gc.Active_Art_Upgrade_Controller = null;
        uiLoading?.Stop();
        if (waitOpenUI.IsValid) Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }

    IEnumerator WaitOpenUI()
    {
        uiLoading?.Play(UpgradeStation.FillSeconds);
        yield return _fill;
        var ui = Singletons.InScene(UIController.Instance, Scene);
        if (ui == null) yield break;
        ui.Show(UIController.UIWindow.Type.Art);
        ui.GetCurrentWindow()?.GetComponent<UIUpgradeArt>()?.SetID(ID);
        UI_Void();
        GCproverkaCost();
    }

    void GCproverkaCost() => Game?.ArtProverkaCost(MyController ?? this);

    /// <summary>The buy button can be pressed exactly when the money covers the price.</summary>
    public void ProverkaCen(int Money)
    {
        if (BuyButton != null) BuyButton.Interactable = Money >= Cost;
    }

    /// <summary>Whether a raise would be covered by that money and the top level is not reached.</summary>
    public bool CanUpgrade(int money) => UpgradeStation.CanRaise(Lvl, Cost, money);

    /// <summary>Charges the price, shows the next model and raises the level; callers check the money first.</summary>
    public void UpgradeVoid()
    {
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        Game?.MoneyMinis(Cost);
        UpgradeStation.SwapModel(UpgradeBox, Lvl - 1, Lvl);
        Lvl++;
        Settings.SetInt(Key, Lvl);
        UI_Void();
        GCproverkaCost();
    }

    void UI_Void() => UpgradeStation.ShowRaised(ref Cost, CostBox, Lvl, Lvl_Text, Cost_Text, BuyButton, MaxButton);
}
