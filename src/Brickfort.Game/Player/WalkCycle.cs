using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Swings a figure's legs and arms, and rocks its body, in step with how far it has really walked: it
/// watches <see cref="Root"/> move, so the character, workers and enemies share it without knowing
/// who moves them, and a figure pushed against a wall stops stepping. Limbs ease back to rest when the
/// figure stands. Look only; it turns the limbs' local rotation about x (and the body about z) and
/// nothing else, so leave out any limb that an animation clip already drives.
/// </summary>
public sealed partial class WalkCycle : Component
{
    public Transform? Root;
    public Transform? LegL, LegR, ArmL, ArmR;
    /// <summary>Rolled from side to side in step (an enemy's waddle); null for none.</summary>
    public Transform? Sway;
    /// <summary>Metres walked per full cycle (two steps).</summary>
    public float Stride;
    public float LegSwing = 32f;
    public float ArmSwing = 26f;
    public float SwayAngle;
    /// <summary>Slower than this (metres per second) counts as standing.</summary>
    public float StandSpeed = 0.4f;

    [NotCopied] Vector3 _last;
    [NotCopied] bool _started;
    [NotCopied] float _phase, _amount;

    /// <summary>0 standing, 1 in full stride.</summary>
    public float Amount => _amount;

    protected override void Start()
    {
        Root ??= Transform;
        _last = Root.Position;
        _started = true;
    }

    protected override void LateUpdate()
    {
        if (!_started || Root == null) return;
        float dt = Time.DeltaTime;
        var p = Root.Position;
        var d = p - _last;
        _last = p;
        d.Y = 0f;
        float moved = d.Length();
        bool walking = dt > 0f && moved / dt > StandSpeed && moved < 2f; // a jump of metres is a teleport
        float target = walking ? 1f : 0f;
        _amount += (target - _amount) * MathF.Min(1f, dt * 10f);
        if (_amount < 0.01f && !walking)
        {
            if (_amount != 0f) { _amount = 0f; Pose(0f, 0f); }
            return;
        }
        if (walking) _phase += moved / MathF.Max(0.1f, Stride) * MathF.PI * 2f;
        if (_phase > MathF.PI * 2f) _phase -= MathF.PI * 2f;
        Pose(MathF.Sin(_phase) * _amount, MathF.Sin(_phase * 2f) * _amount);
    }

    void Pose(float s, float bob)
    {
        if (LegL != null) LegL.LocalRotation = MathX.Euler(s * LegSwing, 0f, 0f);
        if (LegR != null) LegR.LocalRotation = MathX.Euler(-s * LegSwing, 0f, 0f);
        if (ArmL != null) ArmL.LocalRotation = MathX.Euler(-s * ArmSwing, 0f, 0f);
        if (ArmR != null) ArmR.LocalRotation = MathX.Euler(s * ArmSwing, 0f, 0f);
        // the body rolls onto the foot that is down: once per step
        if (Sway != null) Sway.LocalRotation = MathX.Euler(0f, 0f, MathF.Sin(_phase) * SwayAngle * (s == 0f && bob == 0f ? 0f : _amount));
    }
}
