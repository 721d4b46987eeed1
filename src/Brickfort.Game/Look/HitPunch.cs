using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An enemy hit swells for a blink while its body flashes, so a hit reads at a glance even among many:
/// it watches the body's look for the flash the enemy puts on, and scales its figure's frame. Look only.
/// </summary>
public sealed partial class HitPunch : Component
{
    public MeshRenderer? Body;
    public Material? Flash;
    /// <summary>How much larger at the top of the punch, and how long it lasts.</summary>
    public float Swell, Seconds;
    public Vector3 Rest = Vector3.One;

    [NotCopied] float _left;
    [NotCopied] bool _flashing;

    protected override void LateUpdate()
    {
        bool flashing = Body != null && ReferenceEquals(Body.Material, Flash);
        if (flashing && !_flashing) _left = Seconds;
        _flashing = flashing;
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        float k = Seconds > 0f ? _left / Seconds : 0f;
        Transform.LocalScale = Rest * (1f + Swell * MathF.Sin(k * MathF.PI));
    }
}
