using Lockbox.Game.Core;

namespace Lockbox.Game.Inventory;

/// <summary>
/// A target for hand-held items: a click within reach (pointer, or any release of "Click") fires <see cref="right"/>
/// when the item in hand is named <see cref="objname"/> and <see cref="wrong"/> otherwise, then <see cref="delayEnd"/>
/// after <see cref="delayCount"/> seconds, and takes no click in between.
/// </summary>
[Description("A target for hand-held items: a click within reach (pointer, or any release of \"Click\") fires right when the item in hand is named objname and wrong otherwise, then delayEnd after delayCount seconds, and takes no click in between.")]
public class GoodClick : Component, IUpdate, IPointerClickHandler, IInteractable
{
    [Description("Seconds between right or wrong and delayEnd.")]
    public float delayCount = 1f;
    [Description("Fires on a click while the item in hand is named objname.")]
    public EventList right = new();
    [Description("Fires on a click while another item or none is in hand.")]
    public EventList wrong = new();
    [Description("Fires delayCount seconds after right or wrong; then clicks count again.")]
    public EventList delayEnd = new();
    [Description("Name of the object of the hand-held item that is right here.")]
    public string objname = "";
    [Description("How near the camera must be, in metres, for a click to count.")]
    public float operateDistance = 3f;

    /// <summary>Armed; cleared while a response is pending.</summary>
    [Description("Armed; cleared while a response is pending.")]
    public bool click = true;

    public void Update()
    {
        if (Reactions.ButtonClicked(Engine)) Clicked();
    }

    public void OnPointerClick(PointerEvent e) => Clicked();

    private void Clicked()
    {
        if (!click) return;
        var camera = Engine.MainCamera;
        if (!Reactions.InReach(camera, this, operateDistance)) return;
        var held = camera?.SceneObject.GetComponentInChildren<GoodsController>();
        bool expected = held is not null && held.SceneObject.Name == objname;
        Reactions.StartDelayed(this, ref click, expected ? right : wrong, delayCount, nameof(delaySuccess));
    }

    bool IInteractable.CanUse => IsActiveAndEnabled;
    bool IInteractable.InReach => Reactions.InReach(Engine.MainCamera, this, operateDistance);

    private void delaySuccess() => Reactions.EndDelayed(ref click, delayEnd);
}
