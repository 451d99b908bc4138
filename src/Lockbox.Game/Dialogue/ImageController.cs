namespace Lockbox.Game.Dialogue;

/// <summary>Sets or changes the fill fraction of the UI image on its own object; the image keeps it within 0..1.</summary>
[Description("Sets or changes the fill fraction of the UI image on its own object; the image keeps it within 0..1.")]
public class ImageController : Component
{
    [Description("Sets the image's fill, 0..1.")]
    public void setFill(float value)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.fillAmount = value;
    }

    [Description("Adds to the image's fill (kept within 0..1).")]
    public void addFill(float value)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.fillAmount = image.fillAmount + value;
    }
}
