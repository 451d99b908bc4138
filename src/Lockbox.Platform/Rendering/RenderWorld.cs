namespace Lockbox.Platform.Rendering;

/// <summary>What the renderer draws: the enabled renderers, lights and post-processing volumes, and the ambient light.</summary>
public sealed class RenderWorld
{
    public static readonly Color DefaultAmbient = new(0.25f, 0.25f, 0.28f);

    public List<Renderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<PostProcessVolume> Volumes { get; } = new();

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbient;
}

/// <summary>Scene-wide light settings; the scene that carries one sets the ambient light when it wakes.</summary>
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
