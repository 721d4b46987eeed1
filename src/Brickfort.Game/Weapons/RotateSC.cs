using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The part of a turret that spins while it fires, about its own x axis.</summary>
public sealed partial class RotateSC : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float SpeedX;
    Transform? MyTransform;
    public bool RotateBool;

    protected override void Start() => MyTransform = Transform;

    protected override void FixedUpdate()
    {
        if (!RotateBool) return;
        var t = MyTransform ?? Transform;
        t.LocalRotation = t.LocalRotation * MathX.Euler(SpeedX, 0, 0);
    }
}
