using Lockbox.Game.Core;
using Lockbox.Game.Online;

namespace Lockbox.Game.Inventory;

/// <summary>
/// The super hint: shows or hides its button by a stored text at start, and on request places a marker over every
/// interactive object of a tag, whose remote text component fetches the text of each clue the object reveals.
/// </summary>
[Description("The super hint: shows or hides its button by a stored text at start, and on request places a marker over every interactive object of a tag, whose remote text component fetches the text of each clue the object reveals.")]
public class SuperTipsController : Component
{
    public const string DefaultKey = "SuperTips";

    [Description("Address the markers fetch a clue's text from; the clue's object name is added at the end.")]
    public string urlStr = "";
    [Description("Tag of the interactive objects that get a marker.")]
    public string toObjTagName = "";
    [Description("The marker copied over each object (with a ConnectTextController).")]
    public SceneObject? sourceObj;
    [Description("Kept for older scenes; markers sit on top of the object's collider.")]
    public Vector3 offset;
    [Description("Stored key: while it holds a text the super-hint button is shown (showEvent), otherwise hidden (hideEvent).")]
    public string key = DefaultKey;
    [Description("Fires at the start when the stored key holds a text.")]
    public EventList showEvent = new();
    [Description("Fires at the start when the stored key is empty.")]
    public EventList hideEvent = new();

    private readonly List<SceneObject> _tagged = new();

    protected override void Start()
    {
        if (Engine.Prefs.GetString(key).Length > 0) showEvent.Invoke();
        else hideEvent.Invoke();
    }

    [Description("Places a marker over every interactive object with toObjTagName and has each fetch the texts of the clues the object reveals.")]
    public void distributionSuperTips()
    {
        if (!Ref.Exists(sourceObj)) return;
        _tagged.Clear();
        Engine.FindAllWithTag(toObjTagName ?? "", _tagged);
        foreach (var target in _tagged)
        {
            if (target.GetComponent<InteractiveController>() is not { } interactive) continue;
            var marker = Engine.Copy(sourceObj!, SceneObject, keepWorldPose: true);
            float rise = target.GetComponent<Collider>() is { } collider ? collider.Bounds.Size.Y / 2 : 0;
            marker.Transform.Position = target.Transform.Position + new Vector3(0, rise, 0) + TowardsViewer(target.Transform.Position);
            if (marker.GetComponent<ConnectTextController>() is not { } text) continue;
            var entries = interactive.interactiveStart.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                var name = entries[i].Target?.Name;
                if (name is null || !name.Contains("Clue", StringComparison.Ordinal)) continue;
                text.urlStr = urlStr + name;
                text.connectUrlAndDoEvent();
            }
        }
        _tagged.Clear();
    }

    /// <summary>How far a marker stands out from its thing, towards the player, in metres.</summary>
    public const float StandOut = 0.4f;

    /// <summary>
    /// A step from <paramref name="at"/> towards the main camera, level with the floor: a marker over a thing on a
    /// wall, turned to the player, would otherwise sink half into the wall.
    /// </summary>
    private Vector3 TowardsViewer(Vector3 at)
    {
        if (Engine.MainCamera is not { } camera) return Vector3.Zero;
        var to = camera.Transform.Position - at;
        to.Y = 0;
        float length = to.Length();
        return length > StandOut ? to * (StandOut / length) : Vector3.Zero;
    }
}
