namespace Lockbox.Game.Mechanics;

/// <summary>Sets the colour of the light on its own object from an RRGGBBAA text.</summary>
[Description("Sets the colour of the light on its own object from an RRGGBBAA text.")]
public class LightController : Component
{
    /// <summary>
    /// Eight hexadecimal digits, red, green, blue and alpha, without "#" (blanks around the digits of a pair allowed,
    /// characters after the eighth ignored). A shorter text or a pair that is not hexadecimal changes nothing.
    /// </summary>
    [Description("Eight hexadecimal digits, red, green, blue and alpha, without \"#\" (blanks around the digits of a pair allowed, characters after the eighth ignored). A shorter text or a pair that is not hexadecimal changes nothing.")]
    public void setLightColor(string hex)
    {
        var light = GetComponent<Light>();
        if (light is not null && ColorText.TryParsePairs(hex, out var c)) light.color = c;
    }
}
