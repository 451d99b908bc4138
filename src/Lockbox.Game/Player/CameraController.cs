namespace Lockbox.Game.Player;

/// <summary>
/// Camera effects driven from event lists: which camera draws on top, the culling mask of the camera on this object,
/// the weights of this object's post-processing volumes and the named effects of the first volume's shared profile.
/// </summary>
[Description("Camera effects driven from event lists: which camera draws on top, the culling mask of the camera on this object, the weights of this object's post-processing volumes and the named effects of the first volume's shared profile.")]
public class CameraController : Component
{
    /// <summary>The main camera; unset: the main camera's object when the component starts.</summary>
    [Description("The main camera; unset: the main camera's object when the component starts.")]
    public SceneObject? mainCameraObj;
    /// <summary>The camera shown last by <see cref="showCamera"/>.</summary>
    [Description("The camera shown last by showCamera.")]
    public Camera? nowCameraObj;

    private readonly List<PostProcessVolume> _volumes = new();

    protected override void Start()
    {
        if (!Ref.Exists(mainCameraObj)) mainCameraObj = Engine.MainCamera?.SceneObject;
    }

    /// <summary>Puts <paramref name="cameraObj"/> on top: it gets depth 1, the main camera depth 0.</summary>
    [Description("Puts cameraObj on top: it gets depth 1, the main camera depth 0.")]
    public void showCamera(Camera cameraObj)
    {
        nowCameraObj = cameraObj;
        SetDepth(MainCamera, 0f);
        SetDepth(cameraObj, 1f);
    }

    /// <summary>Puts the main camera back on top: depth 1, and the camera shown last depth 0.</summary>
    [Description("Puts the main camera back on top: depth 1, and the camera shown last depth 0.")]
    public void hideCamera()
    {
        SetDepth(MainCamera, 1f);
        SetDepth(nowCameraObj, 0f);
    }

    /// <summary>
    /// The camera on this object draws only the layer named <paramref name="value"/>. An unknown name is layer −1,
    /// which taken modulo 32 is layer 31.
    /// </summary>
    [Description("The camera on this object draws only the layer named value. An unknown name is layer −1, which taken modulo 32 is layer 31.")]
    public void setCullingMask(string value)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        int layer = Engine.Layers.LayerOf(value ?? "");
        camera.cullingMask = 1 << (layer & 31);
    }

    [Description("Sets the weight of this object's post-processing volume number N (from 0) to 1 (full effect).")]
    public void enablePostProcessVolumeWeight(int index) => SetWeight(index, 1f);

    [Description("Sets the weight of this object's post-processing volume number N (from 0) to 0 (no effect).")]
    public void disablePostProcessVolumeWeight(int index) => SetWeight(index, 0f);

    /// <summary>
    /// Switches effects of the first volume's shared profile: "Name:flag" entries separated by commas, handled in
    /// order. The name must be "DepthOfField", "ChromaticAberration" or "Grain" exactly; the flag is true or false in
    /// any case, blanks around it ignored. An entry without a colon or with another flag stops the reading there.
    /// </summary>
    [Description("Switches effects of the first volume's shared profile: \"Name:flag\" entries separated by commas, handled in order. The name must be \"DepthOfField\", \"ChromaticAberration\" or \"Grain\" exactly; the flag is true or false in any case, blanks around it ignored. An entry without a colon or with another flag stops the reading there.")]
    public void setPostProcessVolume(string types)
    {
        var profile = GetComponent<PostProcessVolume>()?.sharedProfile;
        if (profile is null || types is null) return;
        foreach (var entry in types.Split(','))
        {
            var parts = entry.Split(':');
            if (parts.Length < 2 || !bool.TryParse(parts[1].Trim(), out bool on)) return;
            var name = parts[0];
            if (name is PostProcessEffect.DepthOfField or PostProcessEffect.ChromaticAberration or PostProcessEffect.Grain &&
                profile.TryGetSettings(name, out var effect))
                effect.enabled = on;
        }
    }

    private Camera? MainCamera => Ref.Exists(mainCameraObj) ? mainCameraObj!.GetComponent<Camera>() : null;

    private static void SetDepth(Camera? camera, float depth)
    {
        if (Ref.Exists(camera)) camera!.depth = depth;
    }

    private void SetWeight(int index, float weight)
    {
        _volumes.Clear();
        SceneObject.GetComponents(_volumes);
        if (index >= 0 && index < _volumes.Count) _volumes[index].weight = weight;
        _volumes.Clear();
    }
}
