/*
 * Moves an item between three states kept in two flags: in the world, in the hand (geted) and
 * centred (geted and center). Update polls the input and, while the item is not held, the reach;
 * Clicked then either starts a pick-up or toggles the centred view. getGoods saves the layer and
 * scale that dropGoods later restores, and ToggleCentre does the same with the camera's culling
 * mask. Centring must be undone before a drop, because dropGoods returns early while center is
 * set; use follows that order.
 */
using Lockbox.Game.Core;
using Lockbox.Game.Player;

namespace Lockbox.Game.Inventory;

/// <summary>
/// A hand-held item: a click within reach picks it up into the hand anchor (the main camera's child "Bags") on layer
/// 12; "Look" (or a click on it while held) brings it to the centre of the view, where the player stands still and
/// turns it; "DropGoods" drops it back into the world. A used item is destroyed when it is dropped.
/// </summary>
[Description("A hand-held item: a click within reach picks it up into the hand anchor (the main camera's child \"Bags\") on layer 12; \"Look\" (or a click on it while held) brings it to the centre of the view, where the player stands still and turns it; \"DropGoods\" drops it back into the world. A used item is destroyed when it is dropped.")]
public class GoodsController : Component, IUpdate, IPointerClickHandler, IInteractable
{
    /// <summary>The layer of held items; while one is centred the main camera renders it alone.</summary>
    public const int HandLayer = 12;

    /// <summary>The main camera's direct child that holds the item in hand.</summary>
    public const string HandAnchor = "Bags";

    public static readonly Vector3 HandPosition = new(-1.04f, -0.78f, 1.08f);
    public static readonly Vector3 CentrePosition = new(0, 0, 1);

    [Description("How fast sideways mouse or stick movement turns the centred item.")]
    public float sensitivityMouseX = 10f;
    [Description("How fast up-and-down mouse or stick movement turns the centred item.")]
    public float sensitivityMouseY = 10f;
    [Description("Fires when the item is picked up into the hand.")]
    public EventList onGet = new();
    [Description("Fires when the item is dropped back into the world.")]
    public EventList onDrop = new();
    [Description("Fires when a click picks the item up (before delayGoods).")]
    public EventList onClick = new();
    [Description("Fires when the item comes to the centre of the view.")]
    public EventList onCenter = new();
    [Description("Fires when the centred item goes back to the hand.")]
    public EventList onHand = new();
    [Description("Fires when the item is used (then it is dropped and removed).")]
    public EventList onUse = new();
    [Description("Factor on the item's size while in the hand.")]
    public float scale = 1f;
    [Description("The item's size before it was picked up (given back when dropped).")]
    public Vector3 oldScale;
    [Description("Where the item sits in the hand, from the camera (set to the standard place when the scene starts).")]
    public Vector3 handPosition = HandPosition;
    /// <summary>
    /// Refreshed by Update only while the item is not held, so it keeps its last value for as long
    /// as the item is in the hand.
    /// </summary>
    [Description("The camera is near enough to pick the item up.")]
    public bool canOperate;
    [Description("How near the camera must be, in metres, to pick the item up.")]
    public float operateDistance = 3f;
    [Description("The item is in the hand.")]
    public bool geted;
    [Description("The item is in the centre of the view.")]
    public bool center;
    [Description("The item's layer before it was picked up (given back when dropped).")]
    public int oldLayer;
    /// <summary>
    /// Must equal HandLayer for the item to be drawn while centred, since ToggleCentre builds the
    /// camera mask from that constant and not from this field.
    /// </summary>
    [Description("The layer the item is on while in the hand.")]
    public int bagLayer = HandLayer;
    [Description("Seconds between the click and the pick-up.")]
    public float delayGoods;
    [Description("The item has been used: it is removed when dropped.")]
    public bool used;

    /// <summary>The main camera's culling mask before centring, given back when the item returns to the hand.</summary>
    private int _cameraMask = -1;

    /// <summary>
    /// Overwrites any value set in the scene; a value assigned later applies at the next pick-up or
    /// return from the centre.
    /// </summary>
    protected override void Start() => handPosition = HandPosition;

    public void Update()
    {
        var input = Engine.Input;
        // The else lets a frame with both a click and "Look" toggle only once from here; two
        // toggles would cancel out.
        if (Reactions.ButtonClicked(Engine)) Clicked();
        else if (canOperate && geted && input.GetButtonUp("Look")) ToggleCentre();

        if (center) Turn(input);

        if (geted)
        {
            if (input.GetButtonUp("DropGoods") && !center) dropGoods();
            // Tested again because dropGoods may just have cleared geted; a dropped item then gets
            // a fresh reach in the same frame.
            if (geted) return;
        }
        // Without a main camera the item is out of reach; a distance equal to operateDistance is
        // too far as well.
        canOperate = Engine.MainCamera is { } cam && Reactions.Reach(cam, SceneObject) < operateDistance;
    }

    public void OnPointerClick(PointerEvent e) => Clicked();

    bool IInteractable.CanUse => IsActiveAndEnabled;
    /// <summary>
    /// A held item counts as in reach whatever the stale canOperate says, so it can still be
    /// clicked to centre it.
    /// </summary>
    bool IInteractable.InReach => geted || canOperate;

    private void Clicked()
    {
        if (geted) ToggleCentre();
        else if (canOperate)
        {
            onClick.Invoke();
            // A delay of zero or less picks the item up within the same call, right after onClick.
            if (delayGoods > 0) Schedule(nameof(getGoods), delayGoods);
            else getGoods();
        }
    }

    private void Turn(InputState input)
    {
        var t = Transform;
        // Vertical movement turns about the world X axis and sideways movement, negated, about
        // world Y: "Mouse X" at 0.5 with sensitivity 10 gives -5. World axes keep the response the
        // same however the item is already turned.
        if (input.GetMouseButton(0))
            t.Rotate(new Vector3(input.GetAxis("Mouse Y") * sensitivityMouseY, -input.GetAxis("Mouse X") * sensitivityMouseX, 0), worldSpace: true);
        // These axes need no button held, and their turn adds to the mouse turn of the same frame.
        float gx = input.GetAxis("Mouse XT"), gy = input.GetAxis("Mouse YT");
        if (gx != 0 || gy != 0) t.Rotate(new Vector3(gy * sensitivityMouseY, -gx * sensitivityMouseX, 0), worldSpace: true);
    }

    private void getGoods()
    {
        var camera = Engine.MainCamera;
        // One item in the hand: the one there goes back to the world (a centred one stays).
        if (camera is not null && camera.SceneObject.GetComponentInChildren<GoodsController>() is { } held && held != this)
            held.dropGoods();
        // Read before SetLayer overwrites it, or the drop would leave the item on the hand layer.
        oldLayer = SceneObject.Layer;
        Items.SetLayer(SceneObject, bagLayer);
        onGet.Invoke();
        // Taken before the parenting and the scale factor below change the local scale. Without an
        // anchor the item still counts as held, but is neither moved nor scaled.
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

    [Description("Drops the item back into the world (not while centred); a used item is removed.")]
    public void dropGoods()
    {
        // Leaving here keeps the player's stop and the camera mask from being stranded; only
        // ToggleCentre gives them back.
        if (center) return;
        Items.SetLayer(SceneObject, oldLayer);
        // Cleared before onDrop, so listeners see the item as no longer held although it still
        // hangs under the anchor.
        geted = false;
        onDrop.Invoke();
        var body = PlayerBody();
        // The item becomes a sibling of the player's object, so it no longer moves with the
        // player. The scale is restored afterwards, as keeping the world pose can rewrite the
        // local scale.
        SceneObject.SetParent(body?.Parent, worldPositionStays: true);
        Transform.LocalScale = oldScale;
        Items.SetKinematic(SceneObject, false);
        if (used) Engine.Destroy(SceneObject);
    }

    [Description("Uses the item: fires onUse, then drops and removes it.")]
    public void use()
    {
        // Set first because dropGoods reads it at its end to decide on removal; onUse therefore
        // runs while the item still exists in the hand.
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
            // Valid only because center is set solely by the other branch, which stores the mask
            // first.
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
                // 1 << 12 is 4096, a mask with the bit of layer 12 alone.
                camera.cullingMask = 1 << HandLayer;
            }
            // Relative to the hand anchor, which stays the parent: one unit along its Z axis.
            Transform.LocalPosition = CentrePosition;
            center = true;
            if (bloom is not null) bloom.Enabled = false;
            onCenter.Invoke();
        }
    }

    /// <summary>The object of the player controller found from the main camera upwards.</summary>
    private SceneObject? PlayerBody() => Engine.MainCamera?.SceneObject.GetComponentInParent<PlayerController>()?.SceneObject;
}
