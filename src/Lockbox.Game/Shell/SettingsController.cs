using Lockbox.Game.Player;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Shell;

/// <summary>
/// The settings panel of the title screen and the pause menu: full screen, the window size, the language, the look inversion and
/// the keyboard key and gamepad button of each named action, all kept in the preferences store and applied at once.
/// It steps through <see cref="rows"/> itself (Up/Down, the dpad), and "Cancel" closes it.
/// </summary>
/// <remarks>
/// A rebinding waits for the next key (or gamepad button) that goes down; Escape, or five seconds without one, leaves
/// the binding as it was. A key taken from another action swaps: that action gets this one's old key.
/// </remarks>
[Description("The settings panel of the title screen and the pause menu: full screen, the window size, the language, the look inversion and the keyboard key and gamepad button of each named action, all kept in the preferences store and applied at once. It steps through rows itself (Up/Down, the dpad), and \"Cancel\" closes it. A rebinding waits for the next key (or gamepad button) that goes down; Escape, or five seconds without one, leaves the binding as it was. A key taken from another action swaps: that action gets this one's old key.")]
public class SettingsController : Component, IUpdate
{
    public const float CaptureSeconds = 5f;
    [Text] public const string WaitingText = "请按下新的按键……";
    [Text] public const string WaitingPadText = "请按下手柄上的新按钮……";
    [Text] public const string OnText = "开";
    [Text] public const string OffText = "关";

    /// <summary>The window sizes the size row goes through, in pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (960, 540)];

    [Description("The settings panel.")]
    public SceneObject? panel;
    /// <summary>The selectable rows in navigation order.</summary>
    [Description("The selectable rows in navigation order.")]
    public List<SceneObject> rows = new();
    [Description("The label that shows whether full screen is on.")]
    public Label? fullScreenText;
    [Description("The label that shows the window size.")]
    public Label? windowSizeText;
    [Description("The label that shows the resolution of the 3D view, in percent.")]
    public Label? renderScaleText;
    /// <summary>Shows the current language by its own name.</summary>
    [Description("The label that shows the current language by its own name.")]
    public Label? languageText;
    [Description("The label that shows whether looking up and down is inverted.")]
    public Label? invertText;
    [Description("The label for hints while a key or button is being rebound.")]
    public Label? hintText;
    /// <summary>The named actions that can be rebound, with the labels of their key and their gamepad button.</summary>
    [Description("The named actions that can be rebound, with the labels of their key and their gamepad button.")]
    public List<string> actions = new();
    [Description("The labels of the actions' keys, at the same positions as actions.")]
    public List<Label> keyTexts = new();
    [Description("The labels of the actions' gamepad buttons, at the same positions as actions.")]
    public List<Label> padTexts = new();
    /// <summary>Fired when the panel closes (to give the focus back to the menu that opened it).</summary>
    [Description("Fired when the panel closes (to give the focus back to the menu that opened it).")]
    public EventList onClose = new();

    // The second page: how the view and the held actions feel, and the text size.
    /// <summary>The page of play settings, shown in place of <see cref="panel"/>'s rows.</summary>
    [Description("The page of play settings, shown in place of panel's rows.")]
    public SceneObject? playPanel;
    /// <summary>The play page's selectable rows in navigation order.</summary>
    [Description("The play page's selectable rows in navigation order.")]
    public List<SceneObject> playRows = new();
    [Description("The play page's slider of the mouse's look speed.")]
    public Slider? mouseSlider;
    [Description("The play page's slider of the look stick's turning speed.")]
    public Slider? stickSlider;
    [Description("The play page's slider of the field of view.")]
    public Slider? fieldOfViewSlider;
    [Description("The play page's slider of the interface's text size.")]
    public Slider? textSizeSlider;
    [Description("The label that shows whether the mouse's up and down look is inverted.")]
    public Label? invertMouseText;
    [Description("The label that shows whether the gamepad's up and down look is inverted.")]
    public Label? invertPadText;
    [Description("The label that shows whether touch's up and down look is inverted.")]
    public Label? invertTouchText;
    [Description("The label that shows whether charging is a toggle instead of a hold.")]
    public Label? chargeText;
    [Description("The label that shows whether running is a toggle instead of a hold.")]
    public Label? runText;
    [Description("The label that shows whether reduced motion is on.")]
    public Label? motionText;
    [Description("The label that shows whether subtitles are on.")]
    public Label? subtitlesText;
    [Description("The label that shows whether colour cues also carry a symbol.")]
    public Label? colorCuesText;

    // The third page: the keys of movement, look and running, and which stick moves.
    /// <summary>The page of movement and look keys, shown in place of <see cref="panel"/>'s rows.</summary>
    [Description("The page of movement and look keys, shown in place of panel's rows.")]
    public SceneObject? movePanel;
    /// <summary>The move page's selectable rows in navigation order.</summary>
    [Description("The move page's selectable rows in navigation order.")]
    public List<SceneObject> moveRows = new();
    /// <summary>The axis sides that can be rebound, written "Axis+" or "Axis-" ("Vertical+" is forward).</summary>
    [Description("The axis sides that can be rebound, written \"Axis+\" or \"Axis-\" (\"Vertical+\" is forward).")]
    public List<string> axisKeys = new();
    /// <summary>The labels of their keys, in the order of <see cref="axisKeys"/>.</summary>
    [Description("The labels of their keys, in the order of axisKeys.")]
    public List<Label> axisKeyTexts = new();
    [Description("The label that shows which stick moves and which looks.")]
    public Label? sticksText;
    /// <summary>The move page's line for "press the new key".</summary>
    [Description("The move page's line for \"press the new key\".")]
    public Label? moveHintText;

    private int _index;
    private double _navLockedUntil;
    private int _capturing = -1;
    private bool _capturePad;
    private double _captureUntil;
    private long _quietUntilFrame;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();
    private static readonly string[] LookAxes = ["Mouse Y", "Mouse YT"];
    [Text] public const string HoldText = "按住";
    [Text] public const string ToggleText = "按一下开关";

    [Text] public const string LeftMovesText = "左摇杆移动，右摇杆看";
    [Text] public const string RightMovesText = "右摇杆移动，左摇杆看";

    public bool IsOpen => Shows(panel) || Shows(playPanel) || Shows(movePanel);

    /// <summary>Open, or closed in this frame: a "Cancel" or Escape of this frame belongs to the panel.</summary>
    public bool TookCancel => IsOpen || _closedAtFrame == Engine.Time.FrameCount;

    private long _closedAtFrame = -1;

    private static bool Shows(SceneObject? page) => Ref.Exists(page) && page!.ActiveInHierarchy;

    /// <summary>The rows of the page that shows.</summary>
    private List<SceneObject> Rows => Shows(playPanel) ? playRows : Shows(movePanel) ? moveRows : rows;

    [Description("Opens the panel.")]
    public void open()
    {
        if (!Ref.Exists(panel)) return;
        if (Ref.Exists(playPanel)) playPanel!.SetActive(false);
        if (Ref.Exists(movePanel)) movePanel!.SetActive(false);
        panel!.SetActive(true);
        _index = 0;
        _quietUntilFrame = Engine.Time.FrameCount + 1;
        Refresh();
        SelectRow();
    }

    [Description("Closes the panel and fires onClose.")]
    public void close()
    {
        if (!Ref.Exists(panel)) return;
        _capturing = -1;
        _closedAtFrame = Engine.Time.FrameCount;
        panel!.SetActive(false);
        if (Ref.Exists(playPanel)) playPanel!.SetActive(false);
        if (Ref.Exists(movePanel)) movePanel!.SetActive(false);
        onClose.Invoke();
    }

    /// <summary>Shows the play page in place of the first one, on its first row.</summary>
    [Description("Shows the play page in place of the first one, on its first row.")]
    public void showPlay() => ShowPage(playPanel);

    /// <summary>Shows the page of movement and look keys in place of the first one, on its first row.</summary>
    [Description("Shows the page of movement and look keys in place of the first one, on its first row.")]
    public void showMove() => ShowPage(movePanel);

    /// <summary>Goes back from another page to the first one.</summary>
    [Description("Goes back from another page to the first one.")]
    public void showKeys() => ShowPage(panel);

    private void ShowPage(SceneObject? page)
    {
        if (!Ref.Exists(page) || !IsOpen) return;
        _capturing = -1;
        // Activate the new page first, so the panel never reads as closed in between.
        page!.SetActive(true);
        foreach (var other in new[] { panel, playPanel, movePanel })
            if (Ref.Exists(other) && other != page) other!.SetActive(false);
        _index = 0;
        _quietUntilFrame = Engine.Time.FrameCount + 1;
        Engine.UI.CancelSubmit();
        Refresh();
        SelectRow();
    }

    /// <summary>Stores the look speeds and the field of view of the play page's sliders and puts them on the players.</summary>
    [Description("Stores the look speeds and the field of view of the play page's sliders and puts them on the players.")]
    public void setLook()
    {
        var prefs = Engine.Prefs;
        if (Ref.Exists(mouseSlider)) prefs.SetFloat(PlayerSettings.MouseSensitivityKey, mouseSlider!.value);
        if (Ref.Exists(stickSlider)) prefs.SetFloat(PlayerSettings.StickSensitivityKey, stickSlider!.value);
        if (Ref.Exists(fieldOfViewSlider)) prefs.SetFloat(PlayerSettings.FieldOfViewKey, fieldOfViewSlider!.value);
        PlayerSettings.ApplyToAll(Engine);
    }

    [Description("Stores the text size of the play page's slider and applies it to the interface at once.")]
    public void setTextSize()
    {
        if (!Ref.Exists(textSizeSlider)) return;
        Engine.Prefs.SetFloat(PlayerSettings.TextSizeKey, textSizeSlider!.value);
        PlayerSettings.ApplyTextSize(Engine);
    }

    [Description("Inverts the mouse's up and down look, or back; stored.")]
    public void toggleInvertMouse() => InvertAxis(LookAxes[0]);
    [Description("Inverts the gamepad's up and down look, or back; stored.")]
    public void toggleInvertPad() => InvertAxis(LookAxes[1]);
    [Description("Inverts touch's up and down look, or back; stored.")]
    public void toggleInvertTouch() => Flip(PlayerSettings.InvertTouchKey);
    [Description("Switches charging between holding the button and a press that starts and stops it; stored.")]
    public void toggleCharge() => Flip(PlayerSettings.ToggleChargeKey);
    [Description("Switches running between holding \"Run\" and a press that starts and stops it; stored.")]
    public void toggleRun() => Flip(PlayerSettings.ToggleRunKey);
    [Description("Switches reduced motion (no look smoothing, no eased zoom) on or off; stored.")]
    public void toggleReducedMotion() => Flip(PlayerSettings.ReducedMotionKey);
    [Description("Switches the subtitles of meaningful sounds on or off; stored.")]
    public void toggleSubtitles() => Flip(PlayerSettings.SubtitlesKey);
    [Description("Switches the symbols that colour cues also carry on or off; stored.")]
    public void toggleColorCues() => Flip(PlayerSettings.ColorCuesKey);

    private void Flip(string key)
    {
        Engine.Prefs.SetInt(key, PlayerSettings.On(Engine.Prefs, key) ? 0 : 1);
        PlayerSettings.ApplyToAll(Engine);
        Refresh();
    }

    private void InvertAxis(string name)
    {
        var b = Engine.Input.Bindings;
        if (!b.Axes.TryGetValue(name, out var axis)) return;
        PlayerBindings.Store(Engine.Input, b.WithAxis(name, axis with { Invert = !axis.Invert }), Engine.Prefs);
        Refresh();
    }

    [Description("Switches full screen on or off and stores it.")]
    public void toggleFullScreen()
    {
        Engine.App.FullScreen = !Engine.App.FullScreen;
        Engine.Prefs.SetInt(AppServices.FullScreenKey, Engine.App.FullScreen ? 1 : 0);
        Refresh();
    }

    /// <summary>The next language, shown at once everywhere and kept for the next start.</summary>
    [Description("Switches to the next language: shown at once everywhere and kept for the next start.")]
    public void nextLanguage()
    {
        var translator = Engine.Translator;
        var languages = translator.Languages;
        int at = -1;
        for (int i = 0; i < languages.Count; i++)
            if (languages[i].Code == translator.Language) at = i;
        var next = languages[(at + 1) % languages.Count];
        translator.Use(next.Code);
        Engine.Prefs.SetString(Translator.PreferenceKey, next.Code);
        Refresh();
    }

    /// <summary>The next size of <see cref="WindowSizes"/> that fits the screen; none fitting, the window stays as it is.</summary>
    [Description("Switches to the next window size and stores it.")]
    public void nextWindowSize()
    {
        var app = Engine.App;
        int at = Array.IndexOf(WindowSizes, app.WindowSize);
        for (int i = 1; i <= WindowSizes.Length; i++)
        {
            var next = WindowSizes[(at + i) % WindowSizes.Length];
            if (!app.Fits(next)) continue;
            app.WindowSize = next;
            Engine.Prefs.SetInt(AppServices.WindowWidthKey, next.Width);
            Engine.Prefs.SetInt(AppServices.WindowHeightKey, next.Height);
            break;
        }
        Refresh();
    }

    /// <summary>The next smaller resolution of the 3D view (after the smallest, full resolution again); stored.</summary>
    [Description("Switches to the next smaller resolution of the 3D view (after the smallest, full resolution again) and stores it.")]
    public void nextRenderScale()
    {
        var scales = AppServices.RenderScales;
        int at = Array.FindIndex(scales, s => MathF.Abs(s - Engine.App.RenderScale) < 0.01f);
        Engine.App.RenderScale = scales[(at + 1) % scales.Length];
        Engine.Prefs.SetFloat(AppServices.RenderScaleKey, Engine.App.RenderScale);
        Refresh();
    }

    [Description("Switches the inverted look on or off and stores it.")]
    public void toggleInvert()
    {
        var b = Engine.Input.Bindings;
        bool invert = !Inverted(b);
        foreach (var name in LookAxes)
            if (b.Axes.TryGetValue(name, out var axis)) b = b.WithAxis(name, axis with { Invert = invert });
        PlayerBindings.Store(Engine.Input, b, Engine.Prefs);
        Refresh();
    }

    /// <summary>Waits for the key that action <paramref name="index"/> (of <see cref="actions"/>) should have.</summary>
    [Description("Waits for the key that action index (of actions) should have.")]
    public void rebindKey(int index) => Capture(index, pad: false);

    /// <summary>Waits for the key that axis side <paramref name="index"/> (of <see cref="axisKeys"/>) should have.</summary>
    [Description("Waits for the key that axis side index (of axisKeys) should have.")]
    public void rebindAxisKey(int index)
    {
        if (index < 0 || index >= axisKeys.Count || SlotOfAxis(index) is not { } slot || !Has(Engine.Input.Bindings, slot)) return;
        StartCapture(actions.Count + index, pad: false, LabelAt(axisKeyTexts, index));
    }

    /// <summary>Moves with the right stick and looks with the left, or back.</summary>
    [Description("Moves with the right stick and looks with the left, or back.")]
    public void swapSticks()
    {
        var b = Engine.Input.Bindings;
        foreach (var (name, axis) in b.Axes)
            if (axis.GamepadAxis is { } g && Swapped(g) is { } other) b = b.WithAxis(name, axis with { GamepadAxis = other });
        PlayerBindings.Store(Engine.Input, b, Engine.Prefs);
        Refresh();
    }

    private static GamepadAxis? Swapped(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => GamepadAxis.RightX,
        GamepadAxis.RightX => GamepadAxis.LeftX,
        GamepadAxis.LeftY => GamepadAxis.RightY,
        GamepadAxis.RightY => GamepadAxis.LeftY,
        _ => null,
    };

    /// <summary>Waits for the gamepad button that action <paramref name="index"/> should have.</summary>
    [Description("Waits for the gamepad button that action index should have.")]
    public void rebindPad(int index) => Capture(index, pad: true);

    [Description("Gives every action its standard key and button again.")]
    public void restoreDefaults()
    {
        PlayerBindings.Restore(Engine.Input, Engine.Prefs);
        Refresh();
    }

    // ---- the frame -----------------------------------------------------------------------------------

    protected override void Start()
    {
        PlayerSettings.ApplyTextSize(Engine);
        var prefs = Engine.Prefs;
        // Without notifying: the stored values are already in force, and storing them back would store defaults.
        if (Ref.Exists(mouseSlider)) mouseSlider!.SetValueWithoutNotify(PlayerSettings.Sensitivity(prefs, PlayerSettings.MouseSensitivityKey));
        if (Ref.Exists(stickSlider)) stickSlider!.SetValueWithoutNotify(PlayerSettings.Sensitivity(prefs, PlayerSettings.StickSensitivityKey));
        if (Ref.Exists(fieldOfViewSlider)) fieldOfViewSlider!.SetValueWithoutNotify(PlayerSettings.FieldOfView(prefs));
        if (Ref.Exists(textSizeSlider)) textSizeSlider!.SetValueWithoutNotify(PlayerSettings.TextSize(prefs));
        Refresh();
    }

    public void Update()
    {
        if (!IsOpen) return;
        var input = Engine.Input;
        if (_capturing >= 0)
        {
            TakeCapture(input);
            return;
        }
        // The press that opened the panel, or that a rebinding took, is not read again as navigation.
        if (Engine.Time.FrameCount <= _quietUntilFrame) return;
        if (input.GetButtonUp("Cancel"))
        {
            close();
            return;
        }
        int step = MenuNavigation.ReadStep(Engine, ref _navLockedUntil, 0.2f);
        var list = Rows;
        if (step == 0 || list.Count == 0) return;
        _index = ((_index + step) % list.Count + list.Count) % list.Count;
        SelectRow();
    }

    private void Capture(int index, bool pad)
    {
        if (index < 0 || index >= actions.Count || !Engine.Input.Bindings.Buttons.ContainsKey(actions[index])) return;
        StartCapture(index, pad, pad ? LabelAt(padTexts, index) : LabelAt(keyTexts, index));
    }

    /// <summary>Waits for a control for key slot <paramref name="index"/>: an action of <see cref="actions"/>, or past them an axis side.</summary>
    private void StartCapture(int index, bool pad, Label? label)
    {
        _capturing = index;
        _capturePad = pad;
        _captureUntil = Engine.Time.UnscaledTime + CaptureSeconds;
        _quietUntilFrame = Engine.Time.FrameCount;
        if (label is not null) label.text = "……";
        Show(Shows(movePanel) ? moveHintText : hintText, pad ? WaitingPadText : WaitingText);
    }

    private void TakeCapture(InputState input)
    {
        if (Engine.Time.FrameCount <= _quietUntilFrame) return;
        if (input.GetKeyDown(Key.Escape) || Engine.Time.UnscaledTime > _captureUntil)
        {
            EndCapture();
            return;
        }
        if (_capturePad)
        {
            foreach (var b in AllPadButtons)
                if (input.GetGamepadButtonDown(b) && _capturing < actions.Count) { Bind(actions[_capturing], b); EndCapture(); return; }
        }
        else
        {
            foreach (var k in AllKeys)
                if (k != Key.None && input.GetKeyDown(k)) { BindKey(SlotAt(_capturing), k); EndCapture(); return; }
        }
    }

    private void EndCapture()
    {
        _capturing = -1;
        // The key just pressed may also be the submit button: its release must not start another rebinding.
        Engine.UI.CancelSubmit();
        _quietUntilFrame = Engine.Time.FrameCount + 1;
        Refresh();
    }

    /// <summary>A place that holds keys: a button's keys (side 0), or an axis's negative (-1) or positive (+1) keys.</summary>
    private readonly record struct KeySlot(string Name, int Side);

    private KeySlot SlotAt(int index) => index < actions.Count ? new KeySlot(actions[index], 0) : SlotOfAxis(index - actions.Count) ?? default;

    private KeySlot? SlotOfAxis(int index)
    {
        if (index < 0 || index >= axisKeys.Count) return null;
        string text = axisKeys[index];
        if (text.Length < 2 || (text[^1] != '+' && text[^1] != '-')) return null;
        return new KeySlot(text[..^1], text[^1] == '+' ? 1 : -1);
    }

    private static bool Has(InputBindings b, KeySlot s) =>
        s.Name is not null && (s.Side == 0 ? b.Buttons.ContainsKey(s.Name) : b.Axes.ContainsKey(s.Name));

    private static IReadOnlyList<Key> KeysOf(InputBindings b, KeySlot s) =>
        !Has(b, s) ? [] : s.Side == 0 ? b.Buttons[s.Name].Keys : s.Side < 0 ? b.Axes[s.Name].NegativeKeys : b.Axes[s.Name].PositiveKeys;

    private static InputBindings WithKeys(InputBindings b, KeySlot s, List<Key> keys) =>
        s.Side == 0 ? b.WithButton(s.Name, b.Buttons[s.Name] with { Keys = keys })
        : b.WithAxis(s.Name, s.Side < 0 ? b.Axes[s.Name] with { NegativeKeys = keys } : b.Axes[s.Name] with { PositiveKeys = keys });

    /// <summary>
    /// Gives <paramref name="slot"/> the key first; every other slot of the panel (actions and axis sides) that had it
    /// gets this one's old first key instead, so no key does two jobs and none is lost.
    /// </summary>
    private void BindKey(KeySlot slot, Key key)
    {
        var b = Engine.Input.Bindings;
        if (!Has(b, slot)) return;
        var mine = KeysOf(b, slot);
        Key? old = mine.Count > 0 ? mine[0] : null;
        for (int i = 0; i < actions.Count + axisKeys.Count; i++)
        {
            var other = SlotAt(i);
            if (other == slot || !Has(b, other) || !KeysOf(b, other).Contains(key)) continue;
            b = WithKeys(b, other, Swapped(KeysOf(b, other), key, old));
        }
        b = WithKeys(b, slot, First(KeysOf(b, slot), key));
        PlayerBindings.Store(Engine.Input, b, Engine.Prefs);
    }

    private void Bind(string action, GamepadButton button) =>
        Bind(action, button, static b => b.GamepadButtons, static (b, buttons) => b with { GamepadButtons = buttons });

    /// <summary>Gives <paramref name="action"/> the device control first; another action that had it gets this one's old first.</summary>
    private void Bind<T>(string action, T value, Func<ButtonBinding, IReadOnlyList<T>> get,
                         Func<ButtonBinding, List<T>, ButtonBinding> with) where T : struct
    {
        var b = Engine.Input.Bindings;
        var mine = b.Buttons[action];
        T? old = get(mine).Count > 0 ? get(mine)[0] : null;
        foreach (var other in actions)
        {
            if (other == action || !b.Buttons.TryGetValue(other, out var ob) || !get(ob).Contains(value)) continue;
            b = b.WithButton(other, with(ob, Swapped(get(ob), value, old)));
        }
        b = b.WithButton(action, with(mine, First(get(mine), value)));
        PlayerBindings.Store(Engine.Input, b, Engine.Prefs);
    }

    /// <summary><paramref name="value"/> first, in place of the list's first entry; the rest stay.</summary>
    private static List<T> First<T>(IReadOnlyList<T> list, T value) where T : struct
    {
        var result = new List<T> { value };
        for (int i = 1; i < list.Count; i++)
            if (!EqualityComparer<T>.Default.Equals(list[i], value)) result.Add(list[i]);
        return result;
    }

    /// <summary>The list with <paramref name="taken"/> replaced by <paramref name="given"/> (or left out without one).</summary>
    private static List<T> Swapped<T>(IReadOnlyList<T> list, T taken, T? given) where T : struct
    {
        var result = new List<T>(list.Count);
        foreach (var v in list)
        {
            if (!EqualityComparer<T>.Default.Equals(v, taken)) { if (!result.Contains(v)) result.Add(v); }
            else if (given is { } g && !result.Contains(g)) result.Add(g);
        }
        return result;
    }

    private static bool Inverted(InputBindings b) => b.Axes.TryGetValue(LookAxes[0], out var a) && a.Invert;

    private void SelectRow()
    {
        var list = Rows;
        if (_index >= 0 && _index < list.Count && Ref.Exists(list[_index])) Engine.UI.SetSelected(list[_index]);
    }

    private static Label? LabelAt(List<Label> labels, int i) => i >= 0 && i < labels.Count && Ref.Exists(labels[i]) ? labels[i] : null;

    /// <summary>Shows the current values in the row labels.</summary>
    private void Refresh()
    {
        var app = Engine.App;
        if (Ref.Exists(fullScreenText)) fullScreenText!.text = app.FullScreen ? OnText : OffText;
        if (Ref.Exists(windowSizeText)) windowSizeText!.text = $"{app.WindowSize.Width} × {app.WindowSize.Height}";
        if (Ref.Exists(renderScaleText)) renderScaleText!.text = $"3D {MathF.Round(app.RenderScale * 100):0}%";
        if (Ref.Exists(languageText))
        {
            var translator = Engine.Translator;
            var current = translator.Languages.FirstOrDefault(l => l.Code == translator.Language);
            languageText!.text = current?.Name ?? translator.Language;
        }
        var b = Engine.Input.Bindings;
        if (Ref.Exists(invertText)) invertText!.text = Inverted(b) ? OnText : OffText;
        RefreshPlay(b);
        RefreshMove(b);
        Show(hintText, "");
        Show(moveHintText, "");
        for (int i = 0; i < actions.Count; i++)
        {
            b.Buttons.TryGetValue(actions[i], out var binding);
            if (LabelAt(keyTexts, i) is { } k) k.text = binding is { Keys.Count: > 0 } ? ControlGlyphs.Name(binding.Keys[0]) : "—";
            if (LabelAt(padTexts, i) is { } p)
                p.text = binding is { GamepadButtons.Count: > 0 } ? ControlGlyphs.Name(binding.GamepadButtons[0], PadFamily) : "—";
        }
    }

    private void RefreshMove(InputBindings b)
    {
        for (int i = 0; i < axisKeys.Count; i++)
            if (LabelAt(axisKeyTexts, i) is { } l && SlotOfAxis(i) is { } slot)
                l.text = KeysOf(b, slot) is { Count: > 0 } keys ? ControlGlyphs.Name(keys[0]) : "—";
        bool rightMoves = b.Axes.TryGetValue("Horizontal", out var h) && h.GamepadAxis == GamepadAxis.RightX;
        Show(sticksText, rightMoves ? RightMovesText : LeftMovesText);
    }

    private void RefreshPlay(InputBindings b)
    {
        var prefs = Engine.Prefs;
        Show(invertMouseText, b.Axes.TryGetValue(LookAxes[0], out var m) && m.Invert ? OnText : OffText);
        Show(invertPadText, b.Axes.TryGetValue(LookAxes[1], out var p) && p.Invert ? OnText : OffText);
        Show(invertTouchText, PlayerSettings.On(prefs, PlayerSettings.InvertTouchKey) ? OnText : OffText);
        Show(chargeText, PlayerSettings.On(prefs, PlayerSettings.ToggleChargeKey) ? ToggleText : HoldText);
        Show(runText, PlayerSettings.On(prefs, PlayerSettings.ToggleRunKey) ? ToggleText : HoldText);
        Show(motionText, PlayerSettings.On(prefs, PlayerSettings.ReducedMotionKey) ? OnText : OffText);
        Show(subtitlesText, PlayerSettings.On(prefs, PlayerSettings.SubtitlesKey) ? OnText : OffText);
        Show(colorCuesText, PlayerSettings.On(prefs, PlayerSettings.ColorCuesKey) ? OnText : OffText);
    }

    /// <summary>The pad buttons are named as the connected pad marks them.</summary>
    private GamepadFamily PadFamily => ControlGlyphs.FamilyOf(Engine.Input);

    private static void Show(Label? label, string text)
    {
        if (Ref.Exists(label)) label!.text = text;
    }
}
