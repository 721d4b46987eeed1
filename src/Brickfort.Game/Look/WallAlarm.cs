using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Shows that a wall is under attack, wherever the player is: while enemies knock bricks out of it the
/// counter turns red and swells, and the laid bricks blink. <see cref="UnderAttack"/> holds from the
/// first brick lost until <see cref="HoldSeconds"/> after the last. A lost game's restart, which puts
/// the wall back to its stored count, is no attack. Look only: it reads the wall and never changes it.
/// </summary>
public sealed partial class WallAlarm : Component
{
    public WallController? Wall;
    public GameController? GC;
    public PlayerController? PC;
    /// <summary>What the laid bricks blink to.</summary>
    public Material? Flash;
    public float HoldSeconds;
    /// <summary>Blinks per second.</summary>
    public float BlinkRate;
    public Color Alarm;
    public float Swell;

    [NotCopied] MeshRenderer[] _bricks = [];
    [NotCopied] Material?[] _usual = [];
    [NotCopied] int _last = -1;
    [NotCopied] float _left;
    [NotCopied] bool _blinkOn, _shown;
    [NotCopied] bool _wasLost;
    [NotCopied] Color _labelColor;
    [NotCopied] System.Numerics.Vector3 _labelScale;
    [NotCopied] bool _hasLabel;

    public bool UnderAttack => _left > 0f;

    protected override void Start()
    {
        if (Wall == null) return;
        var slots = Wall.Transform.GetChild(0);
        _bricks = new MeshRenderer[slots.ChildCount];
        _usual = new Material?[slots.ChildCount];
        for (int i = 0; i < _bricks.Length; i++)
        {
            _bricks[i] = slots.GetChild(i).GameObject.GetComponent<MeshRenderer>()!;
            _usual[i] = _bricks[i]?.Material;
        }
        if (Wall.BuildText != null)
        {
            _labelColor = Wall.BuildText.Color;
            _labelScale = Wall.BuildText.Transform.LocalScale;
            _hasLabel = true;
        }
        _last = Wall.WallCount;
    }

    protected override void Update()
    {
        if (Wall == null) return;
        int n = Wall.WallCount;
        bool lost = PC != null && PC.UIBlock;
        bool loading = GC == null || GC.Loading;
        if (n < _last && loading && !lost && !_wasLost) _left = HoldSeconds;
        else if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f) _left = 0f;
        }
        _last = n;
        _wasLost = lost;
        Show();
    }

    void Show()
    {
        bool attacked = _left > 0f;
        bool on = attacked && ((int)(Time.Time * BlinkRate * 2.0) & 1) == 0;
        if (on == _blinkOn && attacked == _shown) return;
        _blinkOn = on;
        _shown = attacked;
        for (int i = 0; i < _bricks.Length; i++)
            if (_bricks[i] != null) _bricks[i].Material = on && Flash != null ? Flash : _usual[i];
        var text = Wall!.BuildText;
        if (text == null || !_hasLabel) return;
        text.Color = attacked ? Alarm : _labelColor;
        text.Transform.LocalScale = _labelScale * (attacked ? (on ? Swell : 1f + (Swell - 1f) * 0.6f) : 1f);
    }
}
