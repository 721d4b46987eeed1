using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Keeps the view wide enough in any window shape and gives the camera a short shake when the
/// character is hit. Sits on the camera, a child of the rig that the player pulls after the character.
///
/// A window at least as wide as <see cref="MinHalfWidthTan"/> asks keeps the camera where the level put
/// it, with <see cref="FieldOfView"/>. A narrower one (4:3, portrait) would cut the wall line's ends and
/// the factory off the sides; the camera then backs away along its own view line until the view is as
/// wide again, up to <see cref="MaxPullBack"/> times as far. Backing away rather than widening the angle
/// keeps the picture free of the stretching a very wide lens gives a tall window.
///
/// Look only: it never draws from the game's random source, so replays stay exact.
/// </summary>
public sealed partial class CameraFit : Component
{
    public Camera? Cam;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    /// <summary>Tangent of half the horizontal angle the view must keep.</summary>
    public float MinHalfWidthTan;
    public float MaxPullBack;
    /// <summary>The camera's distance as a share of the level's: nearer, so the figures read at their size.</summary>
    public float Zoom = 1f;
    /// <summary>Metres north of the character the view looks, so the wall line stays clear of the HUD band.</summary>
    public float Lead;
    /// <summary>Share of the screen's width to slide the view right by (the character then stands left of the middle), eased in.</summary>
    public float ShiftX;
    /// <summary>Shares of the way to <see cref="ShiftX"/> per second.</summary>
    public float ShiftRate;
    /// <summary>The camera's place in the rig as the level set it (taken on the first frame).</summary>
    public Vector3 Offset;

    [NotCopied] bool _started;
    [NotCopied] float _shakeLeft, _shakeLength, _shakeStrength;
    [NotCopied] float _shakeTime;
    [NotCopied] float _shift;

    /// <summary>How far back the camera stands, as a multiple of <see cref="Offset"/>, in the last frame.</summary>
    public float PullBack { get; private set; } = 1f;
    public bool Shaking => _shakeLeft > 0f;

    protected override void Start()
    {
        Cam ??= GetComponent<Camera>();
        Offset = Transform.LocalPosition;
        _started = true;
        Apply(0f);
    }

    protected override void LateUpdate() => Apply(Time.DeltaTime);

    /// <summary>A jolt of <paramref name="strength"/> metres that dies away over <paramref name="seconds"/>.</summary>
    public void Shake(float strength, float seconds)
    {
        if (!(seconds > 0f) || !(strength > 0f)) return;
        // a stronger jolt is never cut short by a weaker one
        if (_shakeLeft > 0f && _shakeStrength * (_shakeLeft / _shakeLength) > strength) return;
        _shakeStrength = strength;
        _shakeLength = seconds;
        _shakeLeft = seconds;
        _shakeTime = 0f;
    }

    /// <summary>The pull-back a window of <paramref name="aspect"/> (width / height) needs at a vertical angle of <paramref name="fovY"/> degrees.</summary>
    public static float PullBackFor(float aspect, float fovY, float minHalfWidthTan, float max)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return 1f;
        float halfWidthTan = MathF.Tan(Math.Clamp(fovY, 1f, 179f) * MathX.Deg2Rad * 0.5f) * aspect;
        if (halfWidthTan >= minHalfWidthTan) return 1f;
        return Math.Clamp(minHalfWidthTan / halfWidthTan, 1f, Math.Max(1f, max));
    }

    void Apply(float dt)
    {
        if (!_started) return;
        var screen = Scene!.Canvas.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        if (Cam != null) Cam.FieldOfView = FieldOfView;
        PullBack = PullBackFor(aspect, FieldOfView, MinHalfWidthTan, MaxPullBack);
        var back = Offset * (Zoom * PullBack);
        var at = back + new Vector3(0f, 0f, Lead);
        _shift += (ShiftX - _shift) * Math.Clamp(ShiftRate * dt, 0f, 1f);
        if (MathF.Abs(_shift) > 1e-4f)
        {
            // the view's width at the character's distance, in metres
            float across = 2f * back.Length() * MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f) * aspect;
            at.X += _shift * across;
        }
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            _shakeTime += dt;
            float fade = _shakeLeft / _shakeLength;
            float a = _shakeStrength * fade * fade;
            // two unrelated wobbles, so the jolt has no visible rhythm
            at += new Vector3(MathF.Sin(_shakeTime * 71f) * a, MathF.Sin(_shakeTime * 53f + 1.3f) * a * 0.6f, 0f);
        }
        Transform.LocalPosition = at;
    }
}
