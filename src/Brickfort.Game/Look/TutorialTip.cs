using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The one-line tip at the bottom of the screen for the first steps of a fresh game: walk, fill the
/// bag at the factory, lay bricks at a wall, pay on a coin pad, and, once enemies come, that the
/// builder aims and fires by itself. Each line goes away when the player has done it. The tip ends for
/// good when every step is done or the first wave is cleared, whichever comes first; then it stores
/// <see cref="SaveKeys.TutorialTipDone"/>, and a game that has that key, or that starts past the first
/// wave, never shows it again.
/// </summary>
public sealed partial class TutorialTip : Component
{
    public const string WalkText = "Drag the mouse or hold W/A/S/D to walk";
    public const string CollectText = "Walk into the factory to fill your bag with bricks";
    public const string BuildText = "Stand at a wall to lay your bricks";
    public const string PayText = "Stand on a coin pad to pay for it, coin by coin";
    public const string FightText = "Your builder aims and fires by itself";
    public const string OutText = "Enemies! Step out the door, or buy a turret";

    public enum Step { Walk, Collect, Build, Pay, Out, Fight, Done }

    public GameController? GC;
    public SpawnManager? SM;
    public PlayerController? PC;
    public PlayerBagController? Bag;
    /// <summary>The pillars' turret stations: a turret bought on one counts as having stepped out.</summary>
    public Stolb_Upgrade_Controller[] Turrets = [];
    /// <summary>The arrow at the door, shown while the line says to step out.</summary>
    public GameObject? DoorHint;
    /// <summary>The wall line: south of it the builder is inside the walls, where it cannot shoot through.</summary>
    public float WallZ;
    /// <summary>The tip's panel (shown while a step waits) and its text.</summary>
    public GameObject? Panel;
    public TextLabel? Text;
    /// <summary>Metres the character must walk before the walking tip counts as done.</summary>
    public float WalkDistance;
    /// <summary>Seconds the fighting tip stays once enemies are about.</summary>
    public float FightSeconds;

    [NotCopied] bool _walked, _collected, _built, _paid, _fought, _out;
    [NotCopied] Vector3 _start;
    [NotCopied] int _lastBag, _lastMoney;
    [NotCopied] float _fightShown;
    [NotCopied] bool _over;

    /// <summary>The step whose line shows now; <see cref="Step.Done"/> once the tip has ended.</summary>
    public Step Current { get; private set; } = Step.Walk;

    protected override void Start()
    {
        GC ??= Singletons.InScene(GameController.Instance, Scene);
        SM ??= Singletons.InScene(SpawnManager.Instance, Scene);
        PC ??= Singletons.InScene(PlayerController.Instance, Scene);
        if (Settings.HasKey(SaveKeys.TutorialTipDone) || (SM?.GetCurrentLevel ?? 0) >= 1)
        {
            Finish(store: false);
            return;
        }
        if (PC?.Player != null) _start = PC.Player.Position;
        _lastBag = Bag?.Count ?? 0;
        _lastMoney = GC?.GetMoney ?? 0;
        Show();
    }

    protected override void Update()
    {
        if (_over) return;
        if ((SM?.GetCurrentLevel ?? 0) >= 1)
        {
            Finish(store: true);
            return;
        }

        if (!_walked && PC?.Player != null)
        {
            var d = PC.Player.Position - _start;
            d.Y = 0f;
            _walked = d.LengthSquared() >= WalkDistance * WalkDistance;
        }
        if (Bag != null)
        {
            int n = Bag.Count;
            if (n > _lastBag) _collected = true;
            // a brick left the bag for a wall (a lost game empties it at once, which is not building)
            else if (n < _lastBag && n >= _lastBag - 2 && _collected) _built = true;
            _lastBag = n;
        }
        if (GC != null)
        {
            int money = GC.GetMoney;
            if (money < _lastMoney) _paid = true;
            _lastMoney = money;
            // the fighting line counts its time only while it shows
            if (!_fought && GC.Mob_Count > 0 && Current == Step.Fight)
            {
                _fightShown += Time.DeltaTime;
                if (_fightShown >= FightSeconds) _fought = true;
            }
        }
        if (!_out && PC?.Player != null && PC.Player.Position.Z > WallZ) _out = true;
        if (!_out)
            foreach (var t in Turrets)
                if (t != null && t.Lvl >= 1) _out = true;
        Show();
    }

    void Show()
    {
        bool enemies = GC != null && GC.Mob_Count > 0;
        // the wave runs from its enemy-coming label on (the slider follows it), before the first release
        bool coming = enemies || GC?.EnemyComingText_Object is { ActiveSelf: true } || GC?.WaveSlider_Object is { ActiveSelf: true };
        // once enemies are about, the fight comes first: it is what a new player wonders about then;
        // a builder behind its walls cannot shoot through them, so from the wave's start it is sent out
        Step step = coming && !_out ? Step.Out
            : enemies && !_fought ? Step.Fight
            : !_walked ? Step.Walk
            : !_collected ? Step.Collect
            : !_built ? Step.Build
            : !_paid ? Step.Pay
            : !_fought ? Step.Fight
            : Step.Done;
        if (step == Step.Done)
        {
            Finish(store: true);
            return;
        }
        // the fighting line waits for the enemies
        bool visible = step != Step.Fight || (GC != null && GC.Mob_Count > 0);
        Current = step;
        if (Text != null) Text.Text = TextOf(step);
        if (Panel != null && Panel.ActiveSelf != visible) Panel.SetActive(visible);
        ShowDoor(step == Step.Out);
    }

    void ShowDoor(bool show)
    {
        if (DoorHint != null && DoorHint.ActiveSelf != show) DoorHint.SetActive(show);
    }

    public static string TextOf(Step step) => step switch
    {
        Step.Walk => WalkText,
        Step.Collect => CollectText,
        Step.Build => BuildText,
        Step.Pay => PayText,
        Step.Out => OutText,
        Step.Fight => FightText,
        _ => "",
    };

    void Finish(bool store)
    {
        _over = true;
        Current = Step.Done;
        if (store) Settings.SetInt(SaveKeys.TutorialTipDone, 1);
        Panel?.SetActive(false);
        ShowDoor(false);
        Enabled = false;
    }
}
