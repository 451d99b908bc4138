using Lockbox.Platform.Particles;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// What the renderer draws: the enabled renderers, lights, particle systems and post-processing volumes (the engine
/// keeps these lists as components are enabled and disabled), the ambient light, and which renderers a camera sees.
/// </summary>
public sealed class RenderWorld
{
    public static readonly Color DefaultAmbient = new(0.25f, 0.25f, 0.28f);

    private readonly Visibility _visibility;

    internal RenderWorld(Engine engine) => _visibility = new Visibility(engine);

    public List<Renderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<PostProcessVolume> Volumes { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>Sends became visible / invisible messages for what the enabled cameras see now; once a frame, after drawing.</summary>
    internal void UpdateVisibility() => _visibility.Update();

    internal void Clear() => _visibility.Clear();
}
