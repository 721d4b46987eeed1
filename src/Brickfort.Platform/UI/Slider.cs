namespace Brickfort.Platform;

/// <summary>
/// A display bar for a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (the value is kept
/// inside them). It shows the value by stretching <see cref="FillRect"/> from the left edge of its
/// parent to the value's fraction, so any image on the fill shows it.
/// </summary>
public sealed partial class Slider : UIElement, IPointerDownHandler, IDragHandler
{
    float _min;
    float _max = 1f;
    float _value;

    /// <summary>True for a slider the player sets by pressing and dragging along it; false for a display bar.</summary>
    public bool Interactable { get; set; }

    /// <summary>Raised when the player moves the value (not when code sets it).</summary>
    public event Action<float>? ValueChanged;

    public void OnPointerDown(PointerEvent e) => SetFromScreen(e.Position);

    public void OnDrag(PointerEvent e) => SetFromScreen(e.Position);

    /// <summary>The value under a screen point: the slider's left edge is the minimum, its right edge the maximum.</summary>
    public void SetFromScreen(System.Numerics.Vector2 screen)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var r = Rect.GetScreenRect();
        if (r.Width <= 0) return;
        float before = _value;
        NormalizedValue = (screen.X - r.X) / r.Width;
        if (_value != before) ValueChanged?.Invoke(_value);
    }

    /// <summary>Moves the value by <paramref name="fraction"/> of its range, as the player does with the keys or a gamepad.</summary>
    public void Step(float fraction)
    {
        if (!Interactable || !IsActiveAndEnabled || !float.IsFinite(fraction)) return;
        float before = _value;
        NormalizedValue += fraction;
        if (_value != before) ValueChanged?.Invoke(_value);
    }

    /// <summary>The rectangle stretched to show the value (usually a child image's); may be none.</summary>
    public UIRect? FillRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            if (_max < _min) _max = _min;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 0f;
            if (_min > _max) _min = _max;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? _min : Math.Clamp(value, _min, _max);
            UpdateFill();
        }
    }

    /// <summary>The value as a fraction of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * MathX.Clamp01(value);
    }

    internal override void OnBecameLive()
    {
        base.OnBecameLive();
        UpdateFill();
    }

    void UpdateFill()
    {
        var fill = FillRect;
        if (fill == null || fill.IsDestroyed) return;
        float n = NormalizedValue;
        fill.AnchorMin = new System.Numerics.Vector2(0f, fill.AnchorMin.Y);
        fill.AnchorMax = new System.Numerics.Vector2(n, fill.AnchorMax.Y);
    }
}
