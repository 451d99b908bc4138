using Lockbox.Platform.Scene;
namespace Lockbox.Platform.Rendering;

/// <summary>Scene-wide light settings; the scene that carries one sets the ambient light when it wakes.</summary>
[Description("Scene-wide light settings; the scene that carries one sets the ambient light when it wakes.")]
public class RenderSettings : Scene.Component
{
    public Color ambientLight = RenderWorld.DefaultAmbient;

    protected internal override void OnEnable() => Engine.Rendering.AmbientLight = ambientLight;

    /// <summary>Changes the ambient light now.</summary>
    public void setAmbientLight(string hex)
    {
        if (!ColorText.TryParse(hex, out var c)) return;
        ambientLight = c;
        Engine.Rendering.AmbientLight = c;
    }
}
