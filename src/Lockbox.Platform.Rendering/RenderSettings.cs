using Lockbox.Platform.Scene;
namespace Lockbox.Platform.Rendering;

/// <summary>Scene-wide light settings; the scene that carries one sets the ambient light when it wakes.</summary>
[Description("Scene-wide light settings; the scene that carries one sets the ambient light when it wakes.")]
public class RenderSettings : Scene.Component
{
    [Description("The light that reaches everything, from no direction.")]
    public Color ambientLight = RenderWorld.DefaultAmbient;

    protected internal override void OnEnable() => Engine.Rendering.AmbientLight = ambientLight;

    /// <summary>Changes the ambient light now.</summary>
    [Description("Changes the ambient light now.")]
    public void setAmbientLight(string hex)
    {
        if (!ColorText.TryParse(hex, out var c)) return;
        ambientLight = c;
        Engine.Rendering.AmbientLight = c;
    }
}
