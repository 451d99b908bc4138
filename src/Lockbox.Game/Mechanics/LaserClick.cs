using Lockbox.Game.Core;
using Lockbox.Game.Player;

namespace Lockbox.Game.Mechanics;

/// <summary>
/// A target that a laser beam can own and that then takes clicks. The beam is a collider tagged "Laser"; of the
/// targets it touches, the one of the highest priority owns it, through <see cref="currentpriority"/>. While it owns
/// the beam, a press of "Click", of the primary mouse button or a two-finger tap runs the delayed response, with an
/// a/b alternation of its own; a release while the beam is on it fires <see cref="cancelEvent"/>.
/// </summary>
[Description("A target that a laser beam can own and that then takes clicks. The beam is a collider tagged \"Laser\"; of the targets it touches, the one of the highest priority owns it, through currentpriority. While it owns the beam, a press of \"Click\", of the primary mouse button or a two-finger tap runs the delayed response, with an a/b alternation of its own; a release while the beam is on it fires cancelEvent.")]
public class LaserClick : Component, IUpdate, ITriggerEnter, ITriggerStay, ITriggerExit
{
    /// <summary>No target owns the beam.</summary>
    public const int NoOwner = GameWideState.NoOwner;

    /// <summary>Priority of the target that owns the beam, shared by every target of the run; <see cref="NoOwner"/> when none does.</summary>
    public int currentpriority
    {
        get => Shared.currentpriority;
        set => Shared.currentpriority = value;
    }

    // A component stays with one engine, so its run state is looked up once.
    private GameWideState? _shared;
    private GameWideState Shared => _shared ??= Engine.RunState<GameWideState>();

    public const string BeamTag = "Laser";
    public const string HiddenWhileLaseredTag = "LaserOpts";

    [Description("Seconds between delayStart and delayEnd.")]
    public float delayCount = 1f;
    [Description("Fires when a click on the owned beam starts the delayed response.")]
    public EventList delayStart = new();
    [Description("Fires delayCount seconds after delayStart (after the a/b list, with abCheck).")]
    public EventList delayEnd = new();
    [Description("Fires when the click is released while the beam is on this target.")]
    public EventList cancelEvent = new();
    [Description("Fires when the beam comes onto the target on side a.")]
    public EventList laserAEnter = new();
    [Description("Fires every physics step the beam stays on the target on side a.")]
    public EventList laserAStay = new();
    [Description("Fires when the beam leaves the target on side a.")]
    public EventList laserAOut = new();
    [Description("Fires when the beam comes onto the target on side b.")]
    public EventList laserBEnter = new();
    [Description("Fires every physics step the beam stays on the target on side b.")]
    public EventList laserBStay = new();
    [Description("Fires when the beam leaves the target on side b.")]
    public EventList laserBOut = new();
    [Description("With abCheck: fires at the end of a response on side a (then the side flips).")]
    public EventList checkA = new();
    [Description("With abCheck: fires at the end of a response on side b (then the side flips).")]
    public EventList checkB = new();
    [Description("true: responses alternate between side a and side b.")]
    public bool abCheck = true;
    [Description("Where several targets touch one beam, the highest priority owns it.")]
    public int priority;

    /// <summary>The holder of the beam that last entered: the object two levels above the beam's collider.</summary>
    [Description("The holder of the beam that last entered: the object two levels above the beam's collider.")]
    public SceneObject? nowPlayer;

    /// <summary>Side of the alternation: true = a.</summary>
    [Description("Side of the alternation: true = a.")]
    public bool ab = true;

    /// <summary>The beam is on this target.</summary>
    [Description("The beam is on this target.")]
    public bool lasering;

    /// <summary>Ready for a click; false while a delayed response runs.</summary>
    [Description("Ready for a click; false while a delayed response runs.")]
    public bool click = true;

    private readonly List<SceneObject> _hidden = new();

    [Description("Acts as a click on the owned beam: starts the delayed response.")]
    public void onClick()
    {
        if (priority < currentpriority) return;
        if (Ref.Exists(nowPlayer) && !nowPlayer!.ActiveSelf) return;
        if (!Enabled || !lasering) return;
        if (!Reactions.StartDelayed(this, ref click, delayStart, delayCount, nameof(delaySuccess))) return;
        // Every target decides when it reads the input: one that reads it later in this frame finds no owner.
        currentpriority = NoOwner;
    }

    [Description("Acts as the click's release: fires cancelEvent while the beam is on the target.")]
    public void onClickUp()
    {
        if (Enabled && lasering) cancelEvent.Invoke();
    }

    /// <summary>Puts the alternation on side a (true) or b; fires the list of the side it leaves behind.</summary>
    [Description("Puts the alternation on side a (true) or b; fires the list of the side it leaves behind.")]
    public void setAb(bool value)
    {
        ab = value;
        (value ? checkB : checkA).Invoke();
    }

    [Description("Switches the a/b alternation on or off.")]
    public void setAbCheck(bool value) => abCheck = value;

    /// <summary>
    /// Switches off the entries of <see cref="checkA"/> aimed at an object of <paramref name="obj"/>'s name, and the
    /// entries of <see cref="checkB"/> at the same indices; entries of b beyond a's count are left as they are.
    /// </summary>
    [Description("Switches off the entries of checkA aimed at an object of obj's name, and the entries of checkB at the same indices; entries of b beyond a's count are left as they are.")]
    public void removeAbCheckEvent(SceneObject? obj)
    {
        if (obj is null) return;
        var a = checkA.Entries;
        var b = checkB.Entries;
        for (int k = 0; k < a.Count; k++)
        {
            if (a[k].Target?.Name == obj.Name) checkA.SetEntryState(k, false);
            if (k < b.Count && b[k].Target?.Name == obj.Name) checkB.SetEntryState(k, false);
        }
    }

    private void delaySuccess()
    {
        if (abCheck)
        {
            (ab ? checkA : checkB).Invoke();
            ab = !ab;
        }
        delayEnd.Invoke();
        lasering = false;
        click = true;
    }

    // ---- the beam ------------------------------------------------------------------------------------

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !IsBeam(other)) return;
        if (priority < currentpriority) return;
        currentpriority = priority;
        (ab ? laserAEnter : laserBEnter).Invoke();
        // A beam collider without two ancestors leaves the holder as it was.
        if (other.SceneObject.Parent?.Parent is { } holder) nowPlayer = holder;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!Enabled || !IsBeam(other)) return;
        if (other.SceneObject.Parent?.Parent is not { ActiveSelf: true }) return;
        if (priority < currentpriority) return;
        currentpriority = priority;
        lasering = true;
        HideLaserOpts();
        (ab ? laserAStay : laserBStay).Invoke();
    }

    // Any collider leaving releases the beam for every target, until the next stay step claims it again.
    public void OnTriggerExit(Collider other)
    {
        currentpriority = NoOwner;
        if (!Enabled || !IsBeam(other)) return;
        (ab ? laserAOut : laserBOut).Invoke();
        lasering = false;
    }

    private static bool IsBeam(Collider other) => other.SceneObject.Tag == BeamTag;

    private void HideLaserOpts()
    {
        _hidden.Clear();
        Engine.FindAllWithTag(HiddenWhileLaseredTag, _hidden);
        for (int i = 0; i < _hidden.Count; i++) _hidden[i].SetActive(false);
        _hidden.Clear();
    }

    // ---- input ---------------------------------------------------------------------------------------

    // Every target reads the input itself; a single touch is no mouse click, and a two-finger tap clicks when the
    // second finger lifts.
    public void Update()
    {
        var input = Engine.Input;
        bool noTouch = input.TouchCount == 0;
        bool down = input.GetButtonDown("Click") || (noTouch && input.GetMouseButtonDown(0));
        bool up = !down && (input.GetButtonUp("Click") || (noTouch && input.GetMouseButtonUp(0)));
        if ((down || up) && PlayerSettings.On(Engine.Prefs, PlayerSettings.ToggleChargeKey))
        {
            // Toggled: a press starts the charge and the next press while it runs lets go; releases do nothing.
            if (down) { if (click) onClick(); else onClickUp(); }
        }
        else if (down) onClick();
        else if (up) onClickUp();
        if (input.TouchCount == 2 && input.GetTouch(1).Phase == TouchPhase.Ended) onClick();
        FingerOnIt(input);
    }

    private int _finger = -1;

    /// <summary>
    /// One finger put on the target holds the press, as a held button does: it starts the charge where it lands on
    /// the target and lets go when it lifts (with the charge toggled, a touch on it starts or stops the charge). A
    /// player with one finger, or a mouse playing touch, can charge the way the target shows it.
    /// </summary>
    private void FingerOnIt(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == _finger)
            {
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
                _finger = -1;
                if (!PlayerSettings.On(Engine.Prefs, PlayerSettings.ToggleChargeKey)) onClickUp();
            }
            else if (_finger < 0 && t.Phase == TouchPhase.Began && input.TouchCount == 1 && Touches(t.Position))
            {
                _finger = t.FingerId;
                if (click) onClick();
                else if (PlayerSettings.On(Engine.Prefs, PlayerSettings.ToggleChargeKey)) onClickUp();
            }
        }
    }

    /// <summary>Whether a touch at <paramref name="screen"/> lands on this target (or a part of it), not on the interface.</summary>
    private bool Touches(Vector2 screen)
    {
        if (!Enabled || !lasering || Engine.UI.HitTest(screen) is not null || !Engine.Physics.Pick(screen, out var hit)) return false;
        for (var o = hit.Object; o is not null; o = o.Parent)
            if (o == SceneObject) return true;
        return false;
    }
}
