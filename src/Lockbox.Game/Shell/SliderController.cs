using System.Globalization;

namespace Lockbox.Game.Shell;

/// <summary>
/// Shows its slider's value in a label: the general number format, up to 7 significant digits, or in the unit that
/// <see cref="format"/> names ("percent": "100%", "dB": "-12 dB", "degrees": "70°"), rounded to whole units.
/// </summary>
public class SliderController : Component
{
    public Label? text;
    /// <summary>"", "percent", "dB" or "degrees".</summary>
    public string format = "";
    private Slider? slider;

    // Listening from Awake: the menu restores the settings before the first frame and the label should show them.
    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        slider?.onValueChanged.AddListener(Slider_onValueChanged);
    }

    protected override void Start()
    {
        if (slider is not null) Slider_onValueChanged(slider.value);
    }

    public void Slider_onValueChanged(float f_number)
    {
        if (Ref.Exists(text)) text!.text = Format(f_number, format, CultureInfo.CurrentCulture);
    }

    /// <summary>0.5 as "0.5", 50 as "50", 1234567.8 as "1234568": the shortest general form of 7 significant digits.</summary>
    public static string Format(float value, IFormatProvider culture) => value.ToString("G7", culture);

    /// <summary>The value in <paramref name="unit"/>; an unknown unit gives the general form.</summary>
    public static string Format(float value, string unit, IFormatProvider culture)
    {
        // -0.4 rounds to "-0": the sign of nothing is dropped.
        float whole = MathF.Round(value) is var r && r == 0 ? 0 : r;
        return unit switch
        {
            "percent" => whole.ToString("0", culture) + "%",
            "dB" => whole.ToString("0", culture) + " dB",
            "degrees" => whole.ToString("0", culture) + "°",
            _ => Format(value, culture),
        };
    }
}
