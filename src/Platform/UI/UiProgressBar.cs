/*
 * Keeps a range and a value, and redraws the optional bar and title children from them. The Min,
 * Max and Value setters and both setup hooks end in Update, which scales the full sizes it
 * measured earlier by Fraction. With range 0 to 200, value 50 and a bar 300 wide, the bar becomes
 * 75 wide and a percent title reads "25%".
 */
using System.Globalization;

namespace Platform.UI;

public enum UiProgressTitle { Percent, ValueAndMax, Value, Max }

/// <summary>
/// A bar between <see cref="Min"/> and <see cref="Max"/>: the child "bar" is cut to the value's share of
/// its full width (the child "bar_v" of its full height), the child "title" shows it.
/// </summary>
public class UiProgressBar : UiComponent
{
    private double _min, _max = 100, _value;
    /// <summary>
    /// Negative means not measured yet. The full size is taken once, before the first cut;
    /// measuring again would compound, a 300 bar at half going to 150 and then 75.
    /// </summary>
    private float _barFull = -1f, _barVFull = -1f;

    /// <summary>
    /// Setting this does not redraw; the title follows at the next Update.
    /// </summary>
    public UiProgressTitle TitleType { get; set; }

    public double Min { get => _min; set { _min = value; Update(); } }
    public double Max { get => _max; set { _max = value; Update(); } }

    /// <summary>The value; shown within Min..Max.</summary>
    public double Value { get => _value; set { _value = double.IsFinite(value) ? value : _min; Update(); } }

    /// <summary>Share of the bar shown now, 0..1.</summary>
    public float Fraction => _max > _min ? (float)Math.Clamp((_value - _min) / (_max - _min), 0.0, 1.0) : 0f;

    private void Update()
    {
        if (GetChild("bar") is { } bar)
        {
            if (_barFull < 0f) _barFull = bar.Width;
            bar.Width = _barFull * Fraction;
        }
        if (GetChild("bar_v") is { } barV)
        {
            if (_barVFull < 0f) _barVFull = barV.Height;
            barV.Height = _barVFull * Fraction;
        }
        if (GetChild("title") is { } title)
        {
            var inv = CultureInfo.InvariantCulture;
            // Math.Round takes halves to the even number, so 12.5 shows as 12.
            title.Text = TitleType switch
            {
                UiProgressTitle.ValueAndMax => Math.Round(_value).ToString(inv) + "/" + Math.Round(_max).ToString(inv),
                UiProgressTitle.Value => Math.Round(_value).ToString(inv),
                UiProgressTitle.Max => Math.Round(_max).ToString(inv),
                _ => Math.Round(Fraction * 100).ToString(inv) + "%",
            };
        }
    }

    protected internal override void ConstructExtension(UiChildData data)
    {
        var p = data.GetObject("progress");
        if (p != null)
        {
            TitleType = p.GetString("titleType") switch
            {
                "valueAndMax" => UiProgressTitle.ValueAndMax,
                "value" => UiProgressTitle.Value,
                "max" => UiProgressTitle.Max,
                _ => UiProgressTitle.Percent,
            };
            // The fields are written directly so that the single Update below sees the whole range
            // at once.
            _min = p.GetFloat("min", 0f);
            _max = p.GetFloat("max", 100f);
            _value = p.GetFloat("value", 0f);
        }
        Update();
    }

    protected internal override void SetupAfterAdd(UiChildData data, int beginPosition)
    {
        base.SetupAfterAdd(data, beginPosition);
        // Value may come before Max because it is stored unclamped: 150 survives a maximum of 100
        // and shows as 0.75 once Max is 200.
        if (data.Has("value")) Value = data.GetFloat("value");
        if (data.Has("max")) Max = data.GetFloat("max");
    }
}
