using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The station beside the factory: 1.5 s in its zone opens the factory window. Its own level sets the
/// playback speed of the factory's machine (<see cref="SpeedBox"/> at the level) and is raised with the
/// window's station buy button; it is stored under the station's name. Like the artillery station it
/// writes its strip and makes itself the active factory station when its window opens.
/// </summary>
public sealed class FactoryUpgradeController : Component, IStationLevel
{
    public TextLabel? Lvl_Text;
    public TextLabel? Cost_Text;
    public Button? BuyButton;
    public GameObject? MaxButton;
    public int Cost;
    public int[] CostBox = [];
    public FactoryUpgradeController? MyController;
    public GameController? GC;
    public UIWindowLoading? uiLoading;
    public RoutineHandle waitOpenUI;
    int Lvl = 1;
    /// <summary>Playback speed of the machine per level, indexed by level.</summary>
    public float[] SpeedBox = [];
    public Animator? Factory_Animator;
    public ParticleEffect? PS;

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
            SetSpeed(Lvl);
        }
        Cost = UpgradeStation.PriceAt(CostBox, Lvl);
    }

    // a level uses its own entry, at start and after a raise alike
    void SetSpeed(int lvl)
    {
        if (Factory_Animator == null || SpeedBox.Length == 0) return;
        Factory_Animator.Speed = SpeedBox[Math.Clamp(lvl, 0, SpeedBox.Length - 1)];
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
        if (gc != null && ReferenceEquals(gc.Active_Factory_Upgrade_Controller, this)) gc.Active_Factory_Upgrade_Controller = null;
        uiLoading?.Stop();
        Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }

    IEnumerator WaitOpenUI()
    {
        uiLoading?.Play(UpgradeStation.FillSeconds);
        yield return _fill;
        var ui = Singletons.InScene(UIController.Instance, Scene);
        if (ui == null) yield break;
        ui.Show(UIController.UIWindow.Type.Factory);
        UI_Void();
        GCproverkaCost();
    }

    void GCproverkaCost() => Game?.FactoryProverkaCost(MyController ?? this);

    /// <summary>The buy button can be pressed exactly when the money covers the price.</summary>
    public void ProverkaCen(int Money)
    {
        if (BuyButton != null) BuyButton.Interactable = Money >= Cost;
    }

    /// <summary>Whether a raise would be covered by that money and the top level is not reached.</summary>
    public bool CanUpgrade(int money) => UpgradeStation.CanRaise(Lvl, Cost, money);

    /// <summary>Charges the price, speeds the machine up and raises the level; callers check the money first.</summary>
    public void UpgradeVoid()
    {
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        Game?.MoneyMinis(Cost);
        PS?.Play();
        SetSpeed(Lvl + 1);
        Lvl++;
        Settings.SetInt(Key, Lvl);
        UI_Void();
        GCproverkaCost();
    }

    void UI_Void() => UpgradeStation.ShowRaised(ref Cost, CostBox, Lvl, Lvl_Text, Cost_Text, BuyButton, MaxButton);
}
