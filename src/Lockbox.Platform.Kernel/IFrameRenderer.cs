namespace Lockbox.Platform;

/// <summary>Draws a frame; the desktop program sets one, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}
