using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Makes a tutorial hint bob: the arrow and its caption (the children of <see cref="Bob"/>) rise and
/// fall over the spot the hint points at, and the ring on the ground under it breathes. Look only.
/// </summary>
public sealed partial class HintArrow : Component
{
    public Transform? Bob;
    public Transform? Ring;
    public float Height;
    /// <summary>Bobs per second.</summary>
    public float Rate;

    [NotCopied] Vector3 _bobRest, _ringRest;
    [NotCopied] bool _started;

    protected override void Start()
    {
        if (Bob != null) _bobRest = Bob.LocalPosition;
        if (Ring != null) _ringRest = Ring.LocalScale;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        float phase = (float)(Time.Time * Rate * 2.0 * Math.PI);
        // a bounce: quick at the bottom, slow at the top
        float up = MathF.Abs(MathF.Sin(phase * 0.5f));
        if (Bob != null) Bob.LocalPosition = _bobRest + new Vector3(0f, up * Height, 0f);
        if (Ring != null) Ring.LocalScale = _ringRest * (0.9f + 0.15f * up);
    }
}
