using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The character: joystick, walking, camera follow, health, regeneration, firing, losing and reset.
/// It sits on the joystick's touch area (it needs that area's pointer events) while it steers the
/// <see cref="Player"/> object in the world.
///
/// Call order: pointer events set the input; FixedUpdate walks the character and pulls the camera rig;
/// Update keeps the health bar and the healing effect with the character. "HpRegen" and "FireIE" are
/// started and stopped by name, so a hit can end regeneration and losing can end firing from outside.
/// </summary>
public sealed partial class PlayerController : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [ThreadStatic] static PlayerController? _instance;
    public static PlayerController? Instance { get => _instance; set => _instance = value; }

    public ParticleEffect? PC_Hit;
    /// <summary>Walking step in world units per physics step; also the most the facing turns per step, in radians.</summary>
    public float Speed;
    /// <summary>Share of the remaining distance the camera rig covers per physics step.</summary>
    public float CamSpeed;
    public Transform? CameraTransform;
    public Animator? PlayerAnimator;
    [NotCopied] CharacterController? ch_controller;
    public Image? JoystickBG;
    public Image? Joystick;
    Vector2 InputVector;
    Vector3 moveVector;
    public Transform? Player;
    public Transform? ActiveTransform;
    public PlayerTrigger? PT;
    Vector3 JoystickBG_StartPos;
    bool MoveBool;
    /// <summary>Input is blocked because the game is lost; enemies read it.</summary>
    public bool UIBlock;
    public Transform? Slider_HP_Transform;
    public GameObject? Slider_HP_Object;
    public WorldText? HP_Count_Text;
    /// <summary>Health at the start and after a restart; also the most healing brings back.</summary>
    public const int StartHealth = 100;
    float HpCount = 100f;
    float HpMax = 100f;
    public Transform? Fill_Moover;
    Vector3 StartPosition;
    Vector3 StartRotation;
    /// <summary>The pointer is down on the joystick area, dragging or not.</summary>
    public bool isMovement;
    public Transform? HP_PS_Transform;
    bool HealBool;
    public GameObject? PlayerBag;
    public GameObject? PlayerTrigger;
    public PlayerBagController? PBC;
    public GameObject? Bullet_Object;
    public Transform? Bullet_Position;
    public ParticleEffect? PS_Health;
    public Animator? HP_Animator;
    bool FireBool;
    public GameController? GC;
    public int lm = Layers.AllMask;
    public ParticleEffect? FirePS;

    const float WalkHeight = 1.5f;

    // wait objects are kept so the two routines do not allocate while they run
    [NotCopied] readonly WaitSeconds _regenStep = new(0.25f);
    [NotCopied] readonly WaitSeconds _regenTail = new(0.5f);
    [NotCopied] readonly WaitSeconds _fireStep = new(0.1f);

    public float Hp => HpCount;
    public bool Healing => HealBool;
    public bool Firing => FireBool;
    public bool Moving => MoveBool;
    public Vector2 Input => InputVector;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ActiveTransform = Player;
        ch_controller = Player?.GameObject.GetComponent<CharacterController>();
        if (JoystickBG != null) JoystickBG_StartPos = new Vector3(JoystickBG.Rect.Position, 0f);
        Slider_HP_Object?.SetActive(false);
        if (Player != null)
        {
            StartPosition = Player.Position;
            StartRotation = Player.EulerAngles;
        }
    }

    // ---- joystick ----------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEvent e)
    {
        // the joystick comes to the finger even while the game is lost; only drags are blocked
        if (JoystickBG != null) JoystickBG.Rect.Position = e.Position; // z = 0: the overlay is flat
        isMovement = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (UIBlock || JoystickBG == null) return;
        var rect = JoystickBG.Rect;
        if (!rect.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local)) return;

        Vector2 size = rect.Size;
        if (!(size.X > 0f)) return;
        InputVector = JoystickInput(local, size.X);
        SetKnob(new Vector2(InputVector.X * size.X * 0.5f, InputVector.Y * size.Y * 0.5f));
        MoveBool = true;
        PlayerAnimator?.SetBool("Moove", true);
    }

    public void OnPointerUp(PointerEvent e)
    {
        InputVector = Vector2.Zero;
        SetKnob(Vector2.Zero);
        if (JoystickBG != null) JoystickBG.Rect.Position = new Vector2(JoystickBG_StartPos.X, JoystickBG_StartPos.Y);
        MoveBool = false;
        PlayerAnimator?.SetBool("Moove", false);
        isMovement = false;
    }

    /// <summary>
    /// Joystick input for a point local to the background's pivot: both axes are divided by the width
    /// (so a tall or wide background still steers alike), doubled, and kept within length 1.
    /// </summary>
    public static Vector2 JoystickInput(Vector2 local, float width)
    {
        var input = new Vector2(local.X / width, local.Y / width) * 2f;
        if (input.Length() > 1f) input = Vector2.Normalize(input);
        return input;
    }

    void SetKnob(Vector2 anchored)
    {
        if (Joystick != null) Joystick.Rect.AnchoredPosition = anchored;
    }

    void JoystickToRest()
    {
        InputVector = Vector2.Zero;
        SetKnob(Vector2.Zero);
        if (JoystickBG != null) JoystickBG.Rect.Position = new Vector2(JoystickBG_StartPos.X, JoystickBG_StartPos.Y);
        MoveBool = false;
    }

    // ---- walking and camera ---------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (Player != null)
        {
            if (MoveBool)
            {
                moveVector = new Vector3(InputVector.X, 0f, InputVector.Y);
                if (ShouldTurn(moveVector))
                {
                    var facing = MathX.RotateTowards(Player.Forward, moveVector, Speed * MathX.Rad2Deg);
                    Player.Rotation = MathX.LookRotation(facing);
                }
                var step = Player.Forward * Speed;
                if (ch_controller != null && ch_controller.Enabled) ch_controller.Move(step);
                else if (ch_controller == null) Player.Position += step;
            }
            // whatever the controller did on slopes or against bodies, the character walks on one plane
            var p = Player.Position;
            if (p.Y != WalkHeight) Player.Position = new Vector3(p.X, WalkHeight, p.Z);
        }

        if (CameraTransform != null && ActiveTransform != null)
        {
            float d = Vector3.Distance(CameraTransform.Position, ActiveTransform.Position);
            if (d > 0.5f)
                CameraTransform.Position = MathX.MoveTowards(CameraTransform.Position, ActiveTransform.Position, d * CamSpeed);
        }
    }

    /// <summary>
    /// The facing follows the joystick unless the stick points within one degree of straight up
    /// (but not exactly up): there the character keeps walking along its current facing.
    /// </summary>
    public static bool ShouldTurn(Vector3 move)
    {
        float angle = MathX.Angle(MathX.Forward, move);
        return angle > 1f || angle == 0f;
    }

    protected override void Update()
    {
        if (Player == null) return;
        var pos = Player.Position;
        if (Slider_HP_Transform != null)
        {
            Slider_HP_Transform.EulerAngles = new Vector3(45f, 0f, 0f);
            Slider_HP_Transform.Position = new Vector3(pos.X, Slider_HP_Transform.Position.Y, pos.Z - 7.63f);
        }
        if (HP_PS_Transform != null) HP_PS_Transform.Position = pos;
    }

    // ---- health ------------------------------------------------------------------------------------------

    void RefreshHealth()
    {
        HP_Count_Text?.SetNumber((int)HpCount);
        if (Fill_Moover != null)
        {
            var s = Fill_Moover.LocalScale;
            Fill_Moover.LocalScale = new Vector3(HpCount / HpMax, s.Y, s.Z);
        }
    }

    /// <summary>One blow of an enemy: 10 health.</summary>
    public void MinusHp()
    {
        // blows that land after the loss (an attack clip still running) must not lose the game again
        if (UIBlock) return;

        StopRoutine("HpRegen");
        HpCount -= 10f;
        PC_Hit?.Play();
        if (Player != null) Sfx.Play(this, SoundId.PlayerHit, Player.Position);
        // a blow is the medium pulse: on the desktop a low thump under the hit
        GC?.ShotVibr();
        if (HpCount > 0f)
        {
            Slider_HP_Object?.SetActive(true);
            // a hit during the bar's hide clip keeps the bar up
            HP_Animator?.SetBool("Disable", false);
        }
        else
        {
            HpCount = 0f;
            Slider_HP_Object?.SetActive(false);
            LoseVoid();
        }
        RefreshHealth();
        HealBool = false;
    }

    public void StartHeal()
    {
        // a lost character does not heal; the reset gives it full health anyway
        if (UIBlock) return;
        if (!HealBool && HpCount < 100f) StartRoutine(nameof(HpRegen), HpRegen());
    }

    IEnumerator HpRegen() => _hpRegen.Rewind();

    // a hit restarts the healing and every new target the firing: one routine object each for the
    // life of the character, rewound at every start
    [NotCopied] readonly RegenRoutine _hpRegen;
    [NotCopied] readonly FireRoutine _fireIE;

    public PlayerController()
    {
        _hpRegen = new RegenRoutine(this);
        _fireIE = new FireRoutine(this);
    }

    sealed class RegenRoutine(PlayerController pc) : IEnumerator
    {
        int _step;

        public object? Current { get; private set; }

        public RegenRoutine Rewind()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    pc.HealBool = true;
                    pc.PS_Health?.Stop();
                    pc.PS_Health?.Play();
                    _step = 1;
                    goto case 1;
                case 1:
                    if (pc.HpCount != 100f)
                    {
                        pc.HpCount += 1f;
                        pc.RefreshHealth();
                        Current = pc._regenStep;
                        return true;
                    }
                    pc.PS_Health?.Stop();
                    _step = 2;
                    Current = pc._regenTail;
                    return true;
                case 2:
                    pc.HP_Animator?.SetBool("Disable", true);
                    pc.HealBool = false;
                    _step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind();
    }

    // ---- losing and reset -------------------------------------------------------------------------------

    public void LoseVoid()
    {
        UIBlock = true;
        Sfx.Play(this, SoundId.PlayerFall);
        JoystickToRest();
        // the whole stop, not only the routine: a firing flag left set would make the first FireVoid
        // after the reset do nothing
        StopFiring();
        PlayerAnimator?.SetBool("Death", true);
        PlayerBag?.SetActive(false);
        PlayerTrigger?.SetActive(false);
        if (ch_controller != null) ch_controller.Enabled = false;
        GC?.LoseVoid();
    }

    public void ResetVoid()
    {
        if (Player != null)
        {
            Player.Position = StartPosition;
            Player.EulerAngles = StartRotation;
        }
        UIBlock = false;
        JoystickToRest();
        PlayerAnimator?.SetBool("Death", false);
        PlayerBag?.SetActive(true);
        PBC?.ResetVoid();
        PlayerTrigger?.SetActive(true);
        if (ch_controller != null) ch_controller.Enabled = true;
        HpCount = 100f;
    }

    // ---- firing -------------------------------------------------------------------------------------------

    public void FireVoid()
    {
        if (FireBool) return;
        StartRoutine(nameof(FireIE), FireIE());
        PlayerAnimator?.SetBool("Fire", true);
        FireBool = true;
    }

    public void StopFiring()
    {
        StopRoutine("FireIE");
        PlayerAnimator?.SetBool("Fire", false);
        FireBool = false;
        if (FirePS != null)
        {
            FirePS.Stop();
            FirePS.Clear();
        }
    }

    IEnumerator FireIE() => _fireIE.Rewind();

    /// <summary>One shot every 0.1 s while the muzzle's ray meets an enemy; false once it stopped firing.</summary>
    bool FireStep()
    {
        if (Bullet_Position == null) return true;
        if (!Physics.Raycast(Bullet_Position.Position, Bullet_Position.Forward, out var hit, float.PositiveInfinity, lm))
            return true; // nothing in line: no shot, keep watching
        if (hit.Tag == Tags.Enemy)
        {
            if (Bullet_Object != null) Scene!.Pool.Take(Bullet_Object, Bullet_Position.Position, Bullet_Position.Rotation);
            FirePS?.Play();
            Sfx.Play(this, SoundId.PlayerShot, Bullet_Position.Position);
            GC?.BrickVibr();
            return true;
        }
        if (PT != null) PT.ActiveTransform = null;
        StopFiring();
        return false;
    }

    sealed class FireRoutine(PlayerController pc) : IEnumerator
    {
        bool _waited;

        public object? Current { get; private set; }

        public FireRoutine Rewind()
        {
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = pc._fireStep;
                return true;
            }
            _waited = false;
            if (pc.FireStep())
            {
                _waited = true;
                Current = pc._fireStep;
                return true;
            }
            Current = null;
            return false;
        }

        public void Reset() => Rewind();
    }
}
