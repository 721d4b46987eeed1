namespace Brickfort.Platform;

/// <summary>
/// A display bar for a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (the value is kept
/// inside them). It shows the value by stretching <see cref="FillRect"/> from the left edge of its
/// parent to the value's fraction, so any image on the fill shows it.
/// </summary>
public sealed class Slider : UIElement
{
    float _min;
    float _max = 1f;
    float _value;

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
