using Lockbox.Platform.Content;
using Lockbox.Game.Core;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Player;

/// <summary>
/// The feedback of aiming, placed on the aiming dot: what the mouse or the dot is over and can be used is outlined,
/// the dot lights up, and the prompt names the button and the action ("E  打开抽屉"), or says it is too far.
/// </summary>
[Description("The feedback of aiming, placed on the aiming dot: what the mouse or the dot is over and can be used is outlined, the dot lights up, and the prompt names the button and the action (\"E 打开抽屉\"), or says it is too far.")]
public class AimController : Component, IUpdate
{
    [Description("The label that names the button and the action of what is aimed at.")]
    public Label? prompt;
    [Description("The aiming dot, coloured idleColor or activeColor.")]
    public Image? dot;
    [Description("The action named when the aimed object has no InteractPrompt.")]
    [Text] public string defaultAction = "使用";
    [Description("Shown instead when the aimed object is out of reach.")]
    [Text] public string tooFarText = "太远了，走近一点";
    [Description("The button named while the keyboard is used.")]
    public string keyboardButton = "E";
    [Description("The button named while a gamepad is used.")]
    public string gamepadButton = "A";
    [Description("The word for the action while touch is used.")]
    [Text] public string touchButton = "点按";
    [Description("Colour of the dot while nothing usable is aimed at.")]
    public Color idleColor = new(1f, 1f, 1f, 0.55f);
    [Description("Colour of the dot while something usable within reach is aimed at.")]
    public Color activeColor = new(1f, 0.86f, 0.35f, 1f);

    private readonly List<Renderer> _lit = new();
    private readonly List<IInteractable> _found = new();
    private SceneObject? _target;
    private bool _inReach;
    private InputDevice _device;
    private string? _action;
    private int _language = -1;

    /// <summary>The object whose click trigger the player aims at now, if any.</summary>
    public SceneObject? Target => Ref.Exists(_target) ? _target : null;

    public void Update()
    {
        var pointer = Engine.Pointer;
        // The mouse when it is over something usable, the dot otherwise.
        var target = Usable(pointer.MouseEnabled ? pointer.Hovered : null, out var use)
                     ?? Usable(pointer.DotHovered, out use);
        bool inReach = use is not null && use.InReach;
        var device = Engine.Input.Device;
        string? action = target is null ? null : ActionOf(target);
        var translator = Engine.Translator;
        if (target == _target && inReach == _inReach && device == _device && ReferenceEquals(action, _action) &&
            translator.Version == _language)
            return;

        if (target != _target) Outline(target);
        _target = target;
        _inReach = inReach;
        _device = device;
        _action = action;
        _language = translator.Version;
        if (Ref.Exists(dot)) dot!.color = target is not null && inReach ? activeColor : idleColor;
        if (!Ref.Exists(prompt)) return;
        // The prompt is put together from two texts, so each is translated before they are joined.
        prompt!.text = target is null ? "" : !inReach ? tooFarText :
            translator.Translate(ButtonName(device)) + "  " + translator.Translate(action!);
    }

    private string ButtonName(InputDevice device) => device switch
    {
        InputDevice.Gamepad => gamepadButton,
        InputDevice.Touch => touchButton,
        _ => keyboardButton,
    };

    /// <summary>The object that takes the click for <paramref name="hovered"/>, when a usable click trigger sits there.</summary>
    private SceneObject? Usable(SceneObject? hovered, out IInteractable? use)
    {
        use = null;
        if (!Ref.Exists(hovered)) return null;
        var handler = PointerSystem.Handler<IPointerClickHandler>(hovered!);
        if (handler is null) return null;
        _found.Clear();
        handler.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
            if (_found[i].CanUse) { use = _found[i]; return handler; }
        return null;
    }

    private string ActionOf(SceneObject target)
    {
        for (var o = target; o is not null; o = o.Parent)
            if (o.GetComponent<InteractPrompt>() is { Enabled: true, text.Length: > 0 } p) return p.text;
        return defaultAction;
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
        Outline(null);
        _target = null;
        if (Ref.Exists(prompt)) prompt!.text = "";
    }
}
