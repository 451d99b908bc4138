using Lockbox.Game.Core;

namespace Lockbox.Game.Inventory;

/// <summary>
/// A target for hand-held items: a click within reach (pointer, or any release of "Click") fires <see cref="right"/>
/// when the item in hand is named <see cref="objname"/> and <see cref="wrong"/> otherwise, then <see cref="delayEnd"/>
/// after <see cref="delayCount"/> seconds, and takes no click in between.
/// </summary>
public class GoodClick : Component, IUpdate, IPointerClickHandler, IInteractable
{
    public float delayCount = 1f;
    public EventList right = new();
    public EventList wrong = new();
    public EventList delayEnd = new();
    public string objname = "";
    public float operateDistance = 3f;

    /// <summary>Armed; cleared while a response is pending.</summary>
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
