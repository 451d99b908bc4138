namespace Lockbox.Platform.Rendering;

/// <summary>An image a camera draws into instead of the screen; materials can show it.</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture")
{
    public string name = name;
    public int width = Math.Max(1, width);
    public int height = Math.Max(1, height);

    public override string ToString() => $"{name} ({width}x{height})";
}
