using Lockbox.Platform.Content;
namespace Lockbox.Game.Shell;

/// <summary>
/// The title screen's start prompt: a start hint that depends on whether a gamepad is present (else on touch or the
/// keyboard and mouse in use), gamepad navigation
/// over <see cref="buttons"/> with a half-second repeat lock, and <see cref="clickAnyKey"/> fired by <see cref="startGame"/>.
/// Once "Click" has been released it does nothing more.
/// </summary>
[Description("The title screen's start prompt: a start hint that depends on whether a gamepad is present (else on touch or the keyboard and mouse in use), gamepad navigation over buttons with a half-second repeat lock, and clickAnyKey fired by startGame. Once \"Click\" has been released it does nothing more.")]
public class MainController : Component, IUpdate
{
    [Text] public const string TapHint = "点击开始游戏";
    /// <summary>The hint while the keyboard and mouse are in use: the player's own key of "Click".</summary>
    [Text] public const string KeyHint = "点击或按 {key:Click} 开始游戏";
    [Text] public const string GamepadHint = "按下 {pad:Click} 键开始游戏";

    /// <summary>How long a move locks navigation, so a held stick repeats at most twice a second.</summary>
    private const float RepeatLock = 0.5f;

    [Description("Fires when startGame is called (the title's start).")]
    public EventList clickAnyKey = new();

    /// <summary>Set once "Click" has been released.</summary>
    [Description("Set once \"Click\" has been released.")]
    public bool start;

    /// <summary>Index of the selected button.</summary>
    [Description("Index of the selected button.")]
    public int index;
    [Description("The title's buttons, stepped through by the keyboard and gamepad.")]
    public List<Button> buttons = new();

    /// <summary>Key-repeat lock: true = navigation accepted.</summary>
    [Description("Key-repeat lock: true = navigation accepted.")]
    public bool keyrun = true;

    [Description("Fires clickAnyKey.")]
    public void startGame() => clickAnyKey.Invoke();

    protected override void Start()
    {
        if (buttons.Count > 0) Select(buttons[0]);
    }

    public void Update()
    {
        if (start || buttons.Count == 0) return;
        var input = Engine.Input;
        bool gamepad = GamepadPresent(input.JoystickNames);
        SetHint(gamepad ? GamepadHint : input.Device == InputDevice.Touch ? TapHint : KeyHint);
        if (gamepad && keyrun)
        {
            if (input.GetButtonUp("Down") || input.GetAxis("UpDown") == -1f) Move(+1);
            if (input.GetButtonUp("Up") || input.GetAxis("UpDown") == 1f) Move(-1);
            if (index >= buttons.Count) index = 0;
            else if (index < 0) index = buttons.Count - 1;
            if (!keyrun) Select(buttons[index]);
        }
        if (input.GetButtonUp("Click")) start = true;
    }

    private void intervalTime() => keyrun = true;

    private void Move(int step)
    {
        keyrun = false;
        Schedule(nameof(intervalTime), RepeatLock);
        index += step;
    }

    /// <summary>A gamepad counts when the first joystick's name contains "xbox", in any case.</summary>
    private static bool GamepadPresent(IReadOnlyList<string> names) =>
        names.Count > 0 && names[0] is { } first && first.Contains("xbox", StringComparison.OrdinalIgnoreCase);

    /// <summary>The hint is the first label on the first button or below it, rewritten every frame.</summary>
    private void SetHint(string hint)
    {
        var first = buttons[0];
        if (!Ref.Exists(first)) return;
        var label = first.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.text = hint;
    }

    private void Select(Button? button)
    {
        if (Ref.Exists(button)) Engine.UI.SetSelected(button!.SceneObject);
    }
}
