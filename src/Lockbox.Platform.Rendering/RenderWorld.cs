namespace Lockbox.Platform.Rendering;

/// <summary>
/// What the renderer draws: the enabled cameras, renderers, lights and post-processing volumes (the engine keeps these
/// lists as components are enabled and disabled; particle systems are the particles room's list), the ambient light,
/// and which renderers a camera sees.
/// </summary>
public sealed class RenderWorld
{
    public static readonly Color DefaultAmbient = new(0.25f, 0.25f, 0.28f);

    private readonly Visibility _visibility;

    internal RenderWorld(Engine engine)
    {
        Engine = engine;
        _visibility = new Visibility(engine);
    }

    internal Engine Engine { get; }

    public List<Renderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<PostProcessVolume> Volumes { get; } = new();
    public IReadOnlyList<Camera> Cameras => CameraList;
    internal List<Camera> CameraList { get; } = new();

    /// <summary>The enabled camera tagged "MainCamera" on an active object, if any.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < CameraList.Count; i++)
                if (CameraList[i].Enabled && CameraList[i].SceneObject.Tag == "MainCamera") return CameraList[i];
            return null;
        }
    }

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>Sends became visible / invisible messages for what the enabled cameras see now; once a frame, after drawing.</summary>
    internal void UpdateVisibility() => _visibility.Update();

    internal void Clear()
    {
        CameraList.Clear();
        _visibility.Clear();
    }
}
