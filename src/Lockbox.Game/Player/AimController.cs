using Lockbox.Platform.Content;
using Lockbox.Game.Core;
using Lockbox.Game.Dialogue;
using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Player;

/// <summary>
/// The feedback of aiming, placed on the aiming dot (the shared prefab "AimDot", so every level has it): what the dot
/// is on and can be used is outlined, the dot lights up, and the prompt names the button and the action
/// ("E  打开抽屉", E being the player's own key), says it is too far, or, on a laser target that charges, asks for a held press and shows its
/// progress. Any click trigger, hand-held item, item target or pointer trigger counts, with no wiring of its own;
/// an <see cref="InteractPrompt"/> only names the action. The mouse pointer leads instead of the dot only while it
/// is moved over the view without turning it; a tap or click on something out of reach says so for a moment.
/// </summary>
[Description("The feedback of aiming, placed on the aiming dot (the shared prefab \"AimDot\", so every level has it): what the dot is on and can be used is outlined, the dot lights up, and the prompt names the button and the action (\"E 打开抽屉\"), says it is too far, or, on a laser target that charges, asks for a held press and shows its progress. Any click trigger, hand-held item, item target or pointer trigger counts, with no wiring of its own; an InteractPrompt only names the action. The mouse pointer leads instead of the dot only while it is moved over the view without turning it; a tap or click on something out of reach says so for a moment.")]
public class AimController : Component, IUpdate, IReachNotice
{
    [Description("The label that names the button and the action of what is aimed at.")]
    public Label? prompt;
    [Description("The aiming dot, coloured idleColor or activeColor.")]
    public Image? dot;
    [Description("A bar that fills while the button is held on something that must be held (a laser target charging).")]
    public Image? holdBar;
    [Description("The action named when the aimed object has no InteractPrompt.")]
    [Text] public string defaultAction = "使用";
    [Description("Shown instead when the aimed object is out of reach.")]
    [Text] public string tooFarText = "太远了，走近一点";
    [Description("The word before the button for something that must be held (\"hold E\").")]
    [Text] public string holdText = "按住";
    [Description("The action named for something that must be held to charge.")]
    [Text] public string chargeAction = "充能";
    [Description("The action named for an item that can be picked up.")]
    [Text] public string takeAction = "拿起";
    [Description("The action named for someone to talk to (a thing with a Talk on it or below it).")]
    [Text] public string talkAction = "交谈";
    [Description("The named button the prompt names, as the player bound it on the device in use.")]
    public string button = Reactions.ClickButton;
    [Description("The button named while the mouse pointer leads (a click uses what it is on; the button uses only what the dot is on).")]
    [Text] public string mouseButton = "点击";
    [Description("The word for the action while touch is used.")]
    [Text] public string touchButton = "点按";
    [Description("The words for holding while touch is used (a finger held on a charging target holds the press).")]
    [Text] public string touchHoldButton = "按住";
    [Description("Seconds the too-far text stays after a press on something out of reach.")]
    public float tooFarSeconds = 1.5f;
    [Description("Colour of the dot while nothing usable is aimed at.")]
    public Color idleColor = new(1f, 1f, 1f, 0.55f);
    [Description("Colour of the dot while something usable within reach is aimed at.")]
    public Color activeColor = new(1f, 0.86f, 0.35f, 1f);

    [Description("Degrees about the aim within which, on the keyboard or a gamepad, the dot settles on the nearest usable thing in reach when it is on nothing usable (0: never).")]
    public float settleDegrees = 3f;
    [Description("Seconds over which the dot glides onto what it settles on and back (at once with reduced motion).")]
    public float settleSeconds = 0.06f;

    /// <summary>Directions round the aim the dot looks in for something to settle on, nearest rings first.</summary>
    private static readonly Vector2[] Around =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];
    private const int Rings = 3;

    private readonly List<Renderer> _lit = new();
    private readonly List<IInteractable> _found = new();
    private SceneObject? _target;
    private LaserClick? _charge;
    private bool _inReach;
    private InputDevice _device;
    private string? _action;
    private bool _mouseLeads;
    private Quaternion _lastView;
    private double _tooFarUntil = -1;
    private float _held;
    private bool _shown;
    private bool _byMouse;
    private int _language = -1;
    private UIRect? _rect;
    private Vector2 _home;
    private SceneObject? _settledOn;

    /// <summary>The object whose trigger the player aims at now, if any.</summary>
    public SceneObject? Target => Ref.Exists(_target) ? _target : null;

    /// <summary>The thing at <paramref name="hovered"/> that takes a use, and whether it is in reach; null when none.</summary>
    public SceneObject? UsableAt(SceneObject? hovered, out bool inReach)
    {
        var target = Usable(hovered, out var use);
        inReach = use is not null && use.InReach;
        return target;
    }

    public void Update()
    {
        var pointer = Engine.Pointer;
        var input = Engine.Input;
        FollowMouseOrDot(input);
        Settle(input);

        // While something is dragged, what the dot happens to be on is not what the player is doing: no prompt.
        bool dragging = pointer.DotDragging || pointer.MouseDragging;
        var pointed = Usable(!dragging && _mouseLeads && pointer.MouseEnabled ? pointer.Hovered : null, out var use);
        bool byMouse = pointed is not null;
        var target = pointed ?? Usable(dragging ? null : pointer.DotHovered, out use);
        var charge = target is null && !dragging ? Charging(pointer.DotHovered) : null;
        bool inReach = charge is not null || (use is not null && use.InReach);
        if (target is not null && !inReach && Released(input)) _tooFarUntil = Engine.Time.UnscaledTime + tooFarSeconds;
        NoteTapOutOfReach(input);

        var device = input.Device;
        var lit = target ?? charge?.SceneObject;
        string? action = lit is null ? null
            : ActionOf(lit, charge is not null ? chargeAction : Takes(lit) ? takeAction : Talks(lit) ? talkAction : defaultAction);
        bool tooFar = target is not null && !inReach || Engine.Time.UnscaledTime < _tooFarUntil;
        UpdateHold(input, charge);
        var translator = Engine.Translator;

        if (lit == _target && charge == _charge && inReach == _inReach && device == _device && ReferenceEquals(action, _action)
            && tooFar == _shown && byMouse == _byMouse && translator.Version == _language) return;

        if (lit != _target) Outline(lit);
        _target = lit;
        _charge = charge;
        _inReach = inReach;
        _device = device;
        _action = action;
        _shown = tooFar;
        _byMouse = byMouse;
        _language = translator.Version;
        // What the mouse pointer is on is used by a click, not by the button (which uses what the dot is on).
        string named = byMouse && device == InputDevice.KeyboardMouse ? translator.Translate(mouseButton) : ButtonName(device);
        if (Ref.Exists(dot)) dot!.color = lit is not null && inReach ? activeColor : idleColor;
        if (!Ref.Exists(prompt)) return;
        // The prompt is put together from several texts, so each is translated before they are joined.
        prompt!.text = tooFar ? tooFarText
            : lit is null ? ""
            : charge is not null
                ? (device == InputDevice.Touch ? translator.Translate(touchHoldButton)
                    : translator.Translate(holdText) + " " + named) + "  " + translator.Translate(action!)
            : named + "  " + translator.Translate(action!);
    }

    /// <summary>The mouse leads while it travels over a still view; any turn of the view gives the lead back to the dot.</summary>
    private void FollowMouseOrDot(InputState input)
    {
        var view = Engine.MainCamera?.Transform.Rotation ?? Quaternion.Identity;
        if (view != _lastView) _mouseLeads = false;
        else if (input.MouseDelta != Vector2.Zero && !input.GetMouseButton(PlayerController.RightMouseButton)) _mouseLeads = true;
        if (input.TouchCount > 0) _mouseLeads = false;
        _lastView = view;
    }

    protected override void Start()
    {
        _rect = GetComponent<UIRect>();
        if (_rect is not null) _home = _rect.anchoredPosition;
    }

    /// <summary>
    /// Aiming by keys or a stick turns in steps or at a rate, not to the pixel: when the aim is on nothing usable, the
    /// dot settles on the usable thing in reach nearest to it within <see cref="settleDegrees"/> (the one it is
    /// already on while that stays near), so the press uses what the player plainly aims at. It stays where it is
    /// while its press is held, and goes home for the mouse and for touch, which point where they mean.
    /// </summary>
    private void Settle(InputState input)
    {
        if (_rect is null) return;
        var pointer = Engine.Pointer;
        float scale = UIRect.ScaleOf(SceneObject);
        var offset = (_rect.anchoredPosition - _home) * scale;
        if (input.GetButton(input.Bindings.Interface.Submit) || pointer.DotDragging) return;
        var aim = UIRect.Layout(SceneObject).Center - offset;
        var camera = Engine.MainCamera;
        bool settles = settleDegrees > 0 && !_mouseLeads && camera is not null
                       && input.Device is InputDevice.KeyboardMouse or InputDevice.Gamepad;
        var goal = settles ? SettleOffset(camera!, aim) : Vector2.Zero;
        if (!settles) _settledOn = null;
        bool reduced = PlayerSettings.On(Engine.Prefs, PlayerSettings.ReducedMotionKey);
        var next = reduced || settleSeconds <= 0 ? goal
            : offset + (goal - offset) * (1f - MathF.Exp(-Engine.Time.UnscaledDeltaTime / settleSeconds));
        if (Vector2.DistanceSquared(next, goal) < 0.25f) next = goal;
        if (next != offset) _rect.anchoredPosition = _home + next / MathF.Max(scale, 1e-4f);
    }

    /// <summary>Where, from the aim, the dot should rest now (screen pixels).</summary>
    private Vector2 SettleOffset(Camera camera, Vector2 aim)
    {
        if (UsableInView(aim, out _) is not null)
        {
            _settledOn = null;
            return Vector2.Zero;
        }
        float radius = Engine.Screen.Height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * Angles.Deg2Rad)
                       * MathF.Tan(settleDegrees * Angles.Deg2Rad);
        if (Ref.Exists(_settledOn) && OnItself(camera, _settledOn!, aim, radius) is { } kept) return kept - aim;
        _settledOn = null;
        for (int ring = 1; ring <= Rings; ring++)
            for (int i = 0; i < Around.Length; i++)
            {
                var at = aim + Around[i] * (radius * ring / Rings);
                if (UsableInView(at, out bool inReach) is not { } thing || !inReach) continue;
                _settledOn = thing;
                // On the thing's own middle when that shows, so the dot does not sit on its edge.
                return (OnItself(camera, thing, aim, radius) ?? at) - aim;
            }
        return Vector2.Zero;
    }

    /// <summary>
    /// The screen point of <paramref name="thing"/>'s middle, when it shows there in reach and not far past the
    /// radius (a thing whose edge came within it may have its middle beyond).
    /// </summary>
    private Vector2? OnItself(Camera camera, SceneObject thing, Vector2 aim, float radius)
    {
        var p = camera.WorldToScreenPoint(thing.Transform.Position);
        var at = new Vector2(p.X, p.Y);
        if (p.Z <= 0 || Vector2.Distance(at, aim) > 2 * radius) return null;
        return UsableInView(at, out bool inReach) == thing && inReach ? at : null;
    }

    /// <summary>The usable thing that shows at a screen point, unless the interface covers it there.</summary>
    private SceneObject? UsableInView(Vector2 screen, out bool inReach)
    {
        inReach = false;
        if (Engine.UI.HitTest(screen) is not null || !Engine.Physics.Pick(screen, out var hit)) return null;
        var thing = Usable(hit.Object, out var use);
        inReach = use is not null && use.InReach;
        return thing;
    }

    /// <summary>Shows "too far" for a while, as after a press on something out of reach.</summary>
    [Description("Shows \"too far\" for tooFarSeconds, as after a press on something out of reach.")]
    public void SayTooFar() => _tooFarUntil = Engine.Time.UnscaledTime + tooFarSeconds;

    /// <summary>A press that would use the target now: the dot's button, or the mouse when it leads.</summary>
    private bool Released(InputState input) =>
        input.GetButtonUp(Reactions.ClickButton) || (_mouseLeads && input.GetMouseButtonUp(0));

    /// <summary>A finger lifted from something usable that is out of reach says so, like a press on it.</summary>
    private void NoteTapOutOfReach(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Ended || Engine.UI.HitTest(t.Position) is not null) continue;
            if (!Engine.Physics.Pick(t.Position, out var hit)) continue;
            if (Usable(hit.Object, out var use) is not null && !use!.InReach) _tooFarUntil = Engine.Time.UnscaledTime + tooFarSeconds;
        }
    }

    /// <summary>The progress of a charge: the time the button has been held on the target, of the target's delay.</summary>
    private void UpdateHold(InputState input, LaserClick? charge)
    {
        if (charge is not null && (input.GetButton(Reactions.ClickButton) || input.GetMouseButton(0) || !charge.click))
            _held += Engine.Time.DeltaTime;
        else _held = 0f;
        if (!Ref.Exists(holdBar)) return;
        bool show = charge is not null && _held > 0f;
        if (holdBar!.SceneObject.ActiveSelf != show) holdBar.SceneObject.SetActive(show);
        if (show) holdBar.fillAmount = charge!.delayCount > 0 ? MathF.Min(1f, _held / charge.delayCount) : 1f;
    }

    /// <summary>The label fills "{key:…}" with the binding on the device in use; touch has no button to name.</summary>
    private string ButtonName(InputDevice device) =>
        device == InputDevice.Touch ? Engine.Translator.Translate(touchButton) : "{" + ControlNames.Prefix + button + "}";

    /// <summary>The object that takes the click for <paramref name="hovered"/>, when a usable trigger sits there.</summary>
    private SceneObject? Usable(SceneObject? hovered, out IInteractable? use)
    {
        use = null;
        if (!Ref.Exists(hovered)) return null;
        for (var o = hovered; o is not null; o = o.Parent)
        {
            if (PointerSystem.Handler<IPointerClickHandler>(o) is not { } handler) return null;
            _found.Clear();
            handler.GetComponents(_found);
            for (int i = 0; i < _found.Count; i++)
                if (_found[i].CanUse) { use = _found[i]; return handler; }
            // A click handler that takes no use now (a switched-off trigger) lets the one above it answer.
            o = handler;
        }
        return null;
    }

    /// <summary>The laser target under the dot that the beam rests on and that a held press charges.</summary>
    private static LaserClick? Charging(SceneObject? hovered)
    {
        for (var o = hovered; o is not null; o = o.Parent)
            if (o.GetComponent<LaserClick>() is { Enabled: true, lasering: true, delayStart.Count: > 0 } l) return l;
        return null;
    }

    /// <summary>Whether a use takes the thing: an item for the bag, or one for the hand that is not held yet.</summary>
    private static bool Takes(SceneObject target) =>
        target.GetComponent<Goods>() is { Enabled: true } || target.GetComponent<GoodsController>() is { geted: false };

    private static bool Talks(SceneObject target) => target.GetComponentInChildren<Talk>(includeInactive: true) is not null;

    private static string ActionOf(SceneObject target, string fallback)
    {
        for (var o = target; o is not null; o = o.Parent)
            if (o.GetComponent<InteractPrompt>() is { Enabled: true, text.Length: > 0 } p) return p.text;
        return fallback;
    }

    private void Outline(SceneObject? target)
    {
        for (int i = 0; i < _lit.Count; i++)
            if (Ref.Exists(_lit[i])) _lit[i].Highlighted = false;
        _lit.Clear();
        if (target is null) return;
        target.GetComponentsInChildren(_lit);
        for (int i = 0; i < _lit.Count; i++) _lit[i].Highlighted = true;
    }

    protected override void OnDisable()
    {
        if (_rect is not null) _rect.anchoredPosition = _home;
        _settledOn = null;
        Outline(null);
        _target = null;
        _charge = null;
        if (Ref.Exists(prompt)) prompt!.text = "";
        if (Ref.Exists(holdBar) && holdBar!.SceneObject.ActiveSelf) holdBar.SceneObject.SetActive(false);
    }
}
