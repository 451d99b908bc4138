namespace Lockbox.Game.Player;

/// <summary>
/// Sits on an auxiliary camera. When that camera is switched on while the main camera still draws, it takes over
/// drawing and pointer picking from the main camera and <see cref="otherCameras"/> and hides the aiming dot; when it
/// is switched off again while the main camera is still off, it hands everything back.
/// </summary>
[Description("Sits on an auxiliary camera. When that camera is switched on while the main camera still draws, it takes over drawing and pointer picking from the main camera and otherCameras and hides the aiming dot; when it is switched off again while the main camera is still off, it hands everything back.")]
public class AssistCamera : Component, IUpdate
{
    public const string DotTag = "Dot";

    /// <summary>The camera this one replaces; unset: the main camera's object when the component starts.</summary>
    [Description("The camera this one replaces; unset: the main camera's object when the component starts.")]
    public SceneObject? mainCameraObj;
    /// <summary>Further cameras switched off and on together with the main camera.</summary>
    [Description("Further cameras switched off and on together with the main camera.")]
    public List<SceneObject> otherCameras = new();
    /// <summary>This camera has taken over.</summary>
    [Description("This camera has taken over.")]
    public bool showed;

    protected override void Start()
    {
        if (!Ref.Exists(mainCameraObj)) mainCameraObj = Engine.MainCamera?.SceneObject;
    }

    public void Update()
    {
        if (!Ref.Exists(mainCameraObj)) return;
        var main = mainCameraObj!.GetComponent<Camera>();
        var own = GetComponent<Camera>();
        if (main is null || own is null) return;

        // Someone has just switched this camera on.
        if (main.Enabled && own.Enabled)
        {
            SetRaycaster(SceneObject, true);
            SetCamera(mainCameraObj, false);
            for (int i = 0; i < otherCameras.Count; i++) SetCamera(otherCameras[i], false);
            SetDot(false);
            showed = true;
        }

        // Someone has switched this camera off.
        if (showed && !main.Enabled && !own.Enabled)
        {
            SetRaycaster(SceneObject, false);
            showed = false;
            SetCamera(mainCameraObj, true);
            for (int i = 0; i < otherCameras.Count; i++) SetCamera(otherCameras[i], true);
            SetDot(true);
        }
    }

    private static void SetCamera(SceneObject? o, bool on)
    {
        if (!Ref.Exists(o)) return;
        var camera = o!.GetComponent<Camera>();
        if (camera is not null) camera.Enabled = on;
        SetRaycaster(o, on);
    }

    private static void SetRaycaster(SceneObject o, bool on)
    {
        var raycaster = o.GetComponent<PointerRaycaster>();
        if (raycaster is not null) raycaster.Enabled = on;
    }

    private void SetDot(bool on)
    {
        var image = Engine.FindWithTag(DotTag)?.GetComponent<Image>();
        if (image is not null) image.Enabled = on;
    }
}
