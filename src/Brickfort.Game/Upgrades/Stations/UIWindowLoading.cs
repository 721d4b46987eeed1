using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A station's fill indicator: <see cref="Play"/> fills the image from 0 to 1 over the given time.
/// <see cref="Stop"/> kills every running tween of the scene (window animations included) and shows
/// the indicator full, which is why a station stops its fill before it closes a window.
/// </summary>
public sealed partial class UIWindowLoading : Component
{
    public Image? fillAmount;
    /// <summary>The fill started last.</summary>
    public Tween method;

    [NotCopied] float _value;
    // made with the ring, not at the first station the player walks into
    [NotCopied] readonly Action<float> _onStep;

    public UIWindowLoading() => _onStep = v =>
    {
        _value = v;
        if (fillAmount != null) fillAmount.FillAmount = _value;
    };

    public void Play(float time)
    {
        _value = 0f;
        method = Scene!.Tweens.Float(time, _onStep);
    }

    public void Stop()
    {
        var scene = Scene!;
        scene.Tweens.KillAll();
        Singletons.InScene(UIController.Instance, scene)?.SettleKilled();
        if (fillAmount != null) fillAmount.FillAmount = 1f;
    }
}
