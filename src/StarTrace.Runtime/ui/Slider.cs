namespace StarTrace.Runtime.Ui;

/// <summary>A bar whose value is kept within its range; shown as a filled track.</summary>
public sealed class Slider : Component
{
    private float _value;
    private bool _fromRight;

    public float MinValue;
    public float MaxValue = 1f;
    public Rgba TrackColor = new(220, 220, 230);
    public Rgba FillColor = new(90, 200, 120);

    /// <summary>Fills from the right end, as a bar runs for a right-to-left reader.</summary>
    public bool FromRight { get => _fromRight; set => SetDrawn(ref _fromRight, value); }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            MarkChanged();
        }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float Fraction => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
}
