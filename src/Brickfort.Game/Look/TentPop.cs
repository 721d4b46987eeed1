using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A tent bought during play appears at once with a puff, its model swelling up from small; one
/// restored at start stands there from the first frame. Look only: the purchase and its stored keys
/// are the tent's own.
/// </summary>
public sealed partial class TentPop : Component
{
    public Transform? Model;
    public ParticleEffect? Puff, Sparks;
    public float Seconds;
    /// <summary>The model's scale, as a share of its own, when it appears.</summary>
    public float From;

    [NotCopied] Vector3 _rest;
    [NotCopied] bool _hasRest;
    [NotCopied] float _t = -1f;
    [NotCopied] bool _puffLate;

    /// <summary>Whether the tent is still swelling up.</summary>
    public bool Popping => _t >= 0f;

    protected override void OnEnable()
    {
        // a scene still being built (or restoring a bought tent) shows it as it is
        if (Scene == null || Scene.Clock.FrameCount == 0 || Model == null) return;
        if (!_hasRest)
        {
            _rest = Model.LocalScale;
            _hasRest = true;
        }
        _t = 0f;
        Model.LocalScale = _rest * From;
        // the puff's own object may not be live yet while the tent is being shown
        Puff?.Play();
        Sparks?.Play();
        _puffLate = Puff != null && !Puff.IsPlaying;
    }

    protected override void Update()
    {
        if (_t < 0f || Model == null) return;
        if (_puffLate)
        {
            _puffLate = false;
            Puff?.Play();
            Sparks?.Play();
        }
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / Math.Max(0.01f, Seconds), 0f, 1f);
        // a little past full size, then settling back
        float s = k >= 1f ? 1f : From + (1f - From) * (1f + 0.25f * MathF.Sin(k * MathF.PI)) * k;
        Model.LocalScale = _rest * s;
        if (k >= 1f) _t = -1f;
    }
}
