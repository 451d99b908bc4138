using Lockbox.Game.Core;
using Lockbox.Game.Player;

namespace Lockbox.Game.Inventory;

/// <summary>
/// A hand-held item: a click within reach picks it up into the hand anchor (the main camera's child "Bags") on layer
/// 12; "Look" (or a click on it while held) brings it to the centre of the view, where the player stands still and
/// turns it; "DropGoods" drops it back into the world. A used item is destroyed when it is dropped.
/// </summary>
public class GoodsController : Component, IUpdate, IPointerClickHandler, IInteractable
{
    /// <summary>The layer of held items; while one is centred the main camera renders it alone.</summary>
    public const int HandLayer = 12;

    /// <summary>The main camera's direct child that holds the item in hand.</summary>
    public const string HandAnchor = "Bags";

    public static readonly Vector3 HandPosition = new(-1.04f, -0.78f, 1.08f);
    public static readonly Vector3 CentrePosition = new(0, 0, 1);

    public float sensitivityMouseX = 10f;
    public float sensitivityMouseY = 10f;
    public EventList onGet = new();
    public EventList onDrop = new();
    public EventList onClick = new();
    public EventList onCenter = new();
    public EventList onHand = new();
    public EventList onUse = new();
    public float scale = 1f;
    public Vector3 oldScale;
    public Vector3 handPosition = HandPosition;
    public bool canOperate;
    public float operateDistance = 3f;
    public bool geted;
    public bool center;
    public int oldLayer;
    public int bagLayer = HandLayer;
    public float delayGoods;
    public bool used;

    /// <summary>The main camera's culling mask before centring, given back when the item returns to the hand.</summary>
    private int _cameraMask = -1;

    protected override void Start() => handPosition = HandPosition;

    public void Update()
    {
        var input = Engine.Input;
        if (Reactions.ButtonClicked(Engine)) Clicked();
        else if (canOperate && geted && input.GetButtonUp("Look")) ToggleCentre();

        if (center) Turn(input);

        if (geted)
        {
            if (input.GetButtonUp("DropGoods") && !center) dropGoods();
            if (geted) return;
        }
        canOperate = Engine.MainCamera is { } cam && Reactions.Distance(cam.Transform.Position, SceneObject) < operateDistance;
    }

    public void OnPointerClick(PointerEvent e) => Clicked();

    bool IInteractable.CanUse => IsActiveAndEnabled;
    bool IInteractable.InReach => geted || canOperate;

    private void Clicked()
    {
        if (geted) ToggleCentre();
        else if (canOperate)
        {
            onClick.Invoke();
            if (delayGoods > 0) Schedule(nameof(getGoods), delayGoods);
            else getGoods();
        }
    }

    private void Turn(InputState input)
    {
        var t = Transform;
        if (input.GetMouseButton(0))
            t.Rotate(new Vector3(input.GetAxis("Mouse Y") * sensitivityMouseY, -input.GetAxis("Mouse X") * sensitivityMouseX, 0), worldSpace: true);
        float gx = input.GetAxis("Mouse XT"), gy = input.GetAxis("Mouse YT");
        if (gx != 0 || gy != 0) t.Rotate(new Vector3(gy * sensitivityMouseY, -gx * sensitivityMouseX, 0), worldSpace: true);
    }

    private void getGoods()
    {
        var camera = Engine.MainCamera;
        // One item in the hand: the one there goes back to the world (a centred one stays).
        if (camera is not null && camera.SceneObject.GetComponentInChildren<GoodsController>() is { } held && held != this)
            held.dropGoods();
        oldLayer = SceneObject.Layer;
        Items.SetLayer(SceneObject, bagLayer);
        onGet.Invoke();
        oldScale = Transform.LocalScale;
        if (camera?.SceneObject.FindChild(HandAnchor) is { } anchor)
        {
            SceneObject.SetParent(anchor, worldPositionStays: true);
            Transform.LocalPosition = handPosition;
            Transform.LocalScale *= scale;
        }
        Items.SetKinematic(SceneObject, true);
        geted = true;
    }

    public void dropGoods()
    {
        if (center) return;
        Items.SetLayer(SceneObject, oldLayer);
        geted = false;
        onDrop.Invoke();
        var body = PlayerBody();
        SceneObject.SetParent(body?.Parent, worldPositionStays: true);
        Transform.LocalScale = oldScale;
        Items.SetKinematic(SceneObject, false);
        if (used) Engine.Destroy(SceneObject);
    }

    public void use()
    {
        used = true;
        if (center) ToggleCentre();
        onUse.Invoke();
        dropGoods();
    }

    private void ToggleCentre()
    {
        var camera = Engine.MainCamera;
        var player = camera?.SceneObject.GetComponentInParent<PlayerController>();
        var bloom = camera?.SceneObject.GetComponent<Bloom>();
        if (center)
        {
            if (player is not null) player.stop = false;
            if (camera is not null) camera.cullingMask = _cameraMask;
            Transform.LocalPosition = handPosition;
            center = false;
            if (bloom is not null) bloom.Enabled = true;
            onHand.Invoke();
        }
        else
        {
            if (player is not null) player.stop = true;
            if (camera is not null)
            {
                _cameraMask = camera.cullingMask;
                camera.cullingMask = 1 << HandLayer;
            }
            Transform.LocalPosition = CentrePosition;
            center = true;
            if (bloom is not null) bloom.Enabled = false;
            onCenter.Invoke();
        }
    }

    /// <summary>The object of the player controller found from the main camera upwards.</summary>
    private SceneObject? PlayerBody() => Engine.MainCamera?.SceneObject.GetComponentInParent<PlayerController>()?.SceneObject;
}
