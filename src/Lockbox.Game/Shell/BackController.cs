using Lockbox.Platform.UI;

namespace Lockbox.Game.Shell;

/// <summary>
/// The way back, by Escape, the gamepad's back buttons ("Cancel") or <see cref="back"/>: an open close-up (the first
/// of <see cref="closeButtons"/> whose object is shown) is closed first, as its own button would close it; only when
/// none is open does <see cref="onBack"/> fire (e.g. to leave the level).
/// </summary>
[Description("The way back, by Escape, the gamepad's back buttons (\"Cancel\") or back: an open close-up (the first of closeButtons whose object is shown) is closed first, as its own button would close it; only when none is open does onBack fire (e.g. to leave the level).")]
public class BackController : Component, IUpdate
{
    [Description("Close buttons of close-ups, in order: the first one shown is pressed by the way back before anything else.")]
    public List<Button> closeButtons = new();
    [Description("Fires on the way back when no close-up is open (leave the scene, open the menu).")]
    public EventList onBack = new();

    /// <summary>The last "Cancel" press closed a close-up, so the pause menu leaves that press alone.</summary>
    public bool ClosedOnPress { get; private set; }

    public void Update()
    {
        if (Engine.Input.GetButtonDown("Cancel")) ClosedOnPress = CloseOne();
        if (Engine.Input.GetButtonDown("Cancel") && !ClosedOnPress) onBack.Invoke();
    }

    [Description("Goes back as Escape does: closes the first open close-up, or fires onBack.")]
    public void back()
    {
        if (!CloseOne()) onBack.Invoke();
    }

    private bool CloseOne()
    {
        for (int i = 0; i < closeButtons.Count; i++)
        {
            var b = closeButtons[i];
            if (Ref.Exists(b) && b.IsActiveAndEnabled)
            {
                b.onClick.Invoke();
                return true;
            }
        }
        return false;
    }
}
