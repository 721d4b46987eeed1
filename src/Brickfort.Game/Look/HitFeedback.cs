using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// What a hit on the character feels like: the camera jolts, the screen's edge flashes red and the
/// body blinks. Reads the character's health and changes nothing of it.
/// </summary>
public sealed partial class HitFeedback : Component
{
    public PlayerController? PC;
    public CameraFit? Fit;
    /// <summary>A full-screen red image that fades out.</summary>
    public Image? Overlay;
    public MeshRenderer[] Body = [];
    public Material? Flash;
    public float ShakeStrength;
    public float ShakeSeconds;
    public float FlashSeconds;
    public float OverlayAlpha;
    public float BlinkSeconds = 0.12f;

    [NotCopied] float _last = -1f;
    [NotCopied] float _flashLeft, _blinkLeft;
    [NotCopied] Material?[] _usual = [];
    [NotCopied] Color _overlayColor;

    /// <summary>Hits felt since the scene began.</summary>
    public int Hits { get; private set; }

    protected override void Start()
    {
        _usual = new Material?[Body.Length];
        for (int i = 0; i < Body.Length; i++) _usual[i] = Body[i]?.Material;
        if (Overlay != null)
        {
            _overlayColor = Overlay.Color;
            Overlay.GameObject.SetActive(false);
        }
        _last = PC?.Hp ?? -1f;
    }

    protected override void Update()
    {
        if (PC == null) return;
        float hp = PC.Hp;
        if (_last >= 0f && hp < _last) Hit();
        _last = hp;

        if (_flashLeft > 0f)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - Time.DeltaTime);
            if (Overlay != null)
            {
                Overlay.Color = _overlayColor.WithAlpha(OverlayAlpha * _flashLeft / FlashSeconds);
                if (_flashLeft <= 0f) Overlay.GameObject.SetActive(false);
            }
        }
        if (_blinkLeft > 0f)
        {
            _blinkLeft -= Time.DeltaTime;
            if (_blinkLeft <= 0f) SetBody(false);
        }
    }

    void Hit()
    {
        Hits++;
        Fit?.Shake(ShakeStrength, ShakeSeconds);
        _flashLeft = FlashSeconds;
        Overlay?.GameObject.SetActive(true);
        _blinkLeft = BlinkSeconds;
        SetBody(true);
    }

    void SetBody(bool flash)
    {
        for (int i = 0; i < Body.Length; i++)
            if (Body[i] != null) Body[i].Material = flash && Flash != null ? Flash : _usual[i];
    }
}
