using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An enemy made by a spawn point. It walks Pos1 -> Pos2 -> the player (switching within 10 units),
/// stops to beat on walls until it has passed its second waypoint, fights the player on contact, and
/// turns its back and walks off while the player is lost. All damage comes in through
/// <see cref="ShotVoid"/>; the death sequence runs once, however many hits arrive together.
/// Call order: SetPos (by the spawn point, before the first frame) -> Start -> FixedUpdate each step.
/// </summary>
public sealed partial class EnemyController : Component, IPooledComponent
{
    const float SwitchDistance = 10f;

    public Transform? Fill_Moover;
    public GameObject? HpBar;
    Transform? Hp_Bar_Transform;
    public Animator? MyAnimator;
    public PlayerTrigger? PT;
    public GameController? GC;
    public MeshRenderer? MyMesh;
    public Material? Mat_Usual;
    public Material? Mat_Shot;
    public Material? Mat_Death;
    float Hp;
    public float Hp_Max = 4f;
    public float Speed;
    bool Move = true;
    public int MoneyPlus = 5;
    public Transform? MyTransform;
    public Transform? Player;
    public EnemyTrigger? MyTrigger;
    /// <summary>The first turret that targeted this enemy.</summary>
    public TurelController? TC_1;
    /// <summary>The latest further turret that targeted it (a third replaces the second).</summary>
    public TurelController? TC_2;
    public Transform? Pos1;
    public Transform? Pos2;
    public Transform? ActiveTransform;
    public int Damage;
    public Rigidbody? MyRB;
    public CapsuleCollider? MyCollider;
    public PlayerController? PC;
    public Transform? ShotTransform;
    public GameObject? partidleDestroy;
    bool Stena;
    public WallController? WC;
    public bool PlayerAttackBool;
    bool SplashBool;

    [NotCopied] bool _dead;
    [NotCopied] bool _firstFrameDone;
    // made with the enemy (a copy made up front too), not at its first hit in a busy frame
    [NotCopied] readonly SplashRoutine _splash;
    readonly WaitSeconds _flashOn = new(0.1f);
    readonly WaitSeconds _flashOff = new(0.15f);

    static readonly Quaternion Away = MathX.Euler(0, 180, 0);
    static readonly Quaternion BarRotation = MathX.Euler(45, 0, 0);

    public float CurrentHp => Hp;
    public bool IsDead => _dead;
    /// <summary>The enemy has passed its second waypoint and goes for the player; walls no longer stop it.</summary>
    public bool PassedWalls => Stena;
    public bool IsWalking => Move;

    /// <summary>Waypoints, damage per blow and maximum health, set by the spawn point before the first frame.</summary>
    public void SetPos(Transform New_Pos_1, Transform New_Pos_2, int NewDamage, int NewHP)
    {
        Pos1 = New_Pos_1;
        Pos2 = New_Pos_2;
        Damage = NewDamage;
        Hp_Max = NewHP;
    }

    protected override void Start() => FirstFrame();

    void FirstFrame()
    {
        if (_firstFrameDone) return;
        _firstFrameDone = true;
        PC = Singletons.InScene(PlayerController.Instance, Scene);
        PT = Singletons.InScene(PlayerTrigger.Instance, Scene);
        GC = Singletons.InScene(GameController.Instance, Scene);
        Player = Scene?.FindWithTag(Tags.Player)?.Transform;
        Hp_Bar_Transform = HpBar?.Transform;
        MyTransform = Transform;
        Hp = Hp_Max;
        HpUpdate();
        ActiveTransform = Pos1;
    }

    public EnemyController() => _splash = new SplashRoutine(this);

    /// <summary>
    /// A kept enemy handed out again by a spawn point: everything its last life changed is put back as a
    /// fresh copy has it (the pool has already restored placements, active flags and enabled flags). The
    /// spawn point sets the waypoints, damage and health right after, so the first-frame set-up waits for
    /// the next step, as Start would.
    /// </summary>
    public void OnTakenFromPool()
    {
        _dead = false;
        _firstFrameDone = false;
        Move = true;
        Stena = false;
        PlayerAttackBool = false;
        SplashBool = false;
        TC_1 = TC_2 = null;
        WC = null;
        ActiveTransform = null;
        if (MyTrigger != null) MyTrigger.BrickActive = false;
        if (MyMesh != null) MyMesh.Material = Mat_Usual;
        if (MyAnimator != null)
        {
            MyAnimator.SetBool("Death", false);
            MyAnimator.SetBool("HandAttack", false);
            MyAnimator.SetBool("LegAttack", false);
        }
        Walking();
        SetVelocity(Vector3.Zero);
    }

    protected override void FixedUpdate()
    {
        FirstFrame(); // a kept enemy's Start (see OnTakenFromPool)
        var me = MyTransform ?? Transform;
        if (Move)
        {
            if (PC != null && PC.UIBlock)
            {
                // the game is lost: everybody turns away and walks off
                me.Rotation = Away;
                SetVelocity(me.Forward * Speed);
            }
            else if (ActiveTransform != null)
            {
                Face(me, ActiveTransform.Position);
                SetVelocity(me.Forward * Speed);
                if (Vector3.Distance(me.Position, ActiveTransform.Position) < SwitchDistance)
                {
                    if (ActiveTransform == Pos1) ActiveTransform = Pos2;
                    else if (ActiveTransform == Pos2)
                    {
                        ActiveTransform = Player;
                        Stena = true;
                    }
                }
            }
        }
        if (PlayerAttackBool && Player != null) Face(me, Player.Position);
        if (Hp_Bar_Transform != null) Hp_Bar_Transform.Rotation = BarRotation;
    }

    // turns about y only: a target higher or lower than the body must not tilt it into the ground
    static void Face(Transform me, Vector3 target)
    {
        var d = target - me.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) me.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    void SetVelocity(Vector3 v)
    {
        if (MyRB != null) MyRB.Velocity = v;
    }

    void Walking()
    {
        if (MyRB != null) MyRB.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
    }

    void Standing()
    {
        if (MyRB != null) MyRB.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>A turret without a target takes this enemy: it is remembered, to be released at the death.</summary>
    public void SetTCcontroller(TurelController newTC)
    {
        if (TC_1 == null) TC_1 = newTC;
        else TC_2 = newTC;
        newTC.ActiveTransform = ShotTransform;
    }

    // ---- walking, walls and the player -------------------------------------------------------------

    public void MoveVoid()
    {
        MyAnimator?.SetBool("HandAttack", false);
        MyAnimator?.SetBool("LegAttack", false);
        PlayerAttackBool = false;
        Move = true;
        Walking();
        SetVelocity(Vector3.Zero);
        // walking again means no wall attack runs, however it ended: a flag left set would keep the
        // enemy from ever striking the wall it leans on again, and it would push against it for ever
        if (MyTrigger != null) MyTrigger.BrickActive = false;
    }

    /// <summary>
    /// The player's aiming zone sees this enemy (every physics step): the player becomes its target and a
    /// wall attack in progress is dropped. Walking on clears the contact zone's wall flag, so an enemy
    /// still leaning on the wall strikes it again at the next step if it cannot get past.
    /// </summary>
    public void PlayerEnter()
    {
        if (PlayerAttackBool) return;
        ActiveTransform = Player;
        MoveVoid();
    }

    /// <summary>Stands beating on a wall (not on the player).</summary>
    public bool AttackingWall => !Move && !PlayerAttackBool && !_dead && MyTrigger != null && MyTrigger.BrickActive;

    /// <summary>Out of the player's sight: back to the nearer waypoint, unless the walls are behind it.</summary>
    public void PlayerExit()
    {
        if (Stena) return;
        var me = MyTransform ?? Transform;
        if (Pos1 != null && Pos2 != null)
            ActiveTransform = Vector3.Distance(me.Position, Pos1.Position) < Vector3.Distance(me.Position, Pos2.Position) ? Pos1 : Pos2;
        if (MyTrigger != null) MyTrigger.BrickActive = false;
    }

    public void WallAttack(WallController? NewWC)
    {
        if (NewWC != null) WC = NewWC;
        if (Stena) return;
        Move = false;
        Standing();
        SetVelocity(Vector3.Zero);
        MyAnimator?.SetBool("HandAttack", true);
        (MyTransform ?? Transform).Rotation = Away;
    }

    public void PlayerAttack()
    {
        if (PC != null && PC.UIBlock)
        {
            MoveVoid();
            return;
        }
        PlayerAttackBool = true;
        Move = false;
        Standing();
        SetVelocity(Vector3.Zero);
        MyAnimator?.SetBool("HandAttack", true);
    }

    public void StopPlayerAttack()
    {
        PlayerAttackBool = false;
        Move = true;
        Walking();
        SetVelocity(Vector3.Zero);
        MyAnimator?.SetBool("HandAttack", false);
        // a fight with the player that broke into a wall attack ends that attack too
        if (MyTrigger != null) MyTrigger.BrickActive = false;
    }

    /// <summary>One blow on the wall: <see cref="Damage"/> bricks.</summary>
    public void WallDestroyVoid()
    {
        if (WC == null) return;
        for (int i = 0; i < Damage; i++) WC.WallDestroyVoid();
    }

    // ---- damage and death ----------------------------------------------------------------------------

    public void ShotVoid(float Damage)
    {
        if (_dead) return;
        // released in this frame and hit before its first frame (a blast in the same routine pass):
        // without its health and its game controller it would die at once and never count its death,
        // and the wave would wait for it for ever
        FirstFrame();
        Hp -= Damage;
        if (!SplashBool) StartRoutine(SplashIE());
        if (Hp > 0)
        {
            HpUpdate();
            Sfx.Play(this, SoundId.EnemyHit, Transform.Position);
            return;
        }
        _dead = true;
        Sfx.Play(this, SoundId.EnemyDeath, Transform.Position);
        MyTrigger?.GameObject.SetActive(false);
        PlayerAttackBool = false;
        HpBar?.SetActive(false);
        MyAnimator?.SetBool("Death", true);
        Move = false;
        Standing();
        SetVelocity(Vector3.Zero);
        if (MyCollider != null) MyCollider.Enabled = false;
        if (PT != null)
        {
            // whichever enemy it was aiming at: the zone picks again
            PT.ActiveTransform = null;
            PT.MoneySpawn(MoneyPlus);
        }
        GC?.MoneyPlus(MoneyPlus);
        if (MyMesh != null) MyMesh.Material = Mat_Death;
        GC?.MobDeath();
        TC_1?.ResetVoid();
        TC_2?.ResetVoid();
        if (partidleDestroy != null)
        {
            var at = (ShotTransform ?? Transform).Position;
            var pool = Scene!.Pool;
            pool.GiveAfter(pool.Take(partidleDestroy, at, Quaternion.Identity), 3f);
        }
        // put away at the end of this frame's routines, for the next release (destroyed if no pool made it)
        Scene!.Pool.GiveAfter(GameObject, 0f);
    }

    /// <summary>Taken out of the game without a death (a restart): later hits in the same frame must neither pay nor count.</summary>
    internal void Discard() => _dead = true;

    // the guns hit the crowd many times a second: one flash routine per enemy, rewound at every hit
    IEnumerator SplashIE()
    {
        _splash.Rewind();
        return _splash;
    }

    sealed class SplashRoutine(EnemyController owner) : IEnumerator
    {
        int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var o = owner;
            switch (_step++)
            {
                case 0:
                    o.SplashBool = true;
                    if (o.MyMesh != null) o.MyMesh.Material = o.Mat_Shot;
                    Current = o._flashOn;
                    return true;
                case 1:
                    if (o.MyMesh != null) o.MyMesh.Material = o.Hp <= 0 ? o.Mat_Death : o.Mat_Usual;
                    Current = o._flashOff;
                    return true;
                default:
                    o.SplashBool = false;
                    Current = null;
                    return false;
            }
        }

        public void Rewind()
        {
            _step = 0;
            Current = null;
        }

        public void Reset() => Rewind();
    }

    void HpUpdate()
    {
        if (Fill_Moover == null || Hp_Max == 0) return;
        var s = Fill_Moover.LocalScale;
        Fill_Moover.LocalScale = new Vector3(Hp / Hp_Max, s.Y, s.Z);
    }
}
