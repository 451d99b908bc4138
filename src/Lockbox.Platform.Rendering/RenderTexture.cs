using Lockbox.Platform.Scene;
namespace Lockbox.Platform.Rendering;

/// <summary>An image a camera draws into instead of the screen; materials can show it.</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture")
{
    [Description("The image's name, as the overlay and messages show it.")]
    public string name = name;
    [Description("Width of the image, in pixels.")]
    public int width = Math.Max(1, width);
    [Description("Height of the image, in pixels.")]
    public int height = Math.Max(1, height);

    public override string ToString() => $"{name} ({width}x{height})";
}
