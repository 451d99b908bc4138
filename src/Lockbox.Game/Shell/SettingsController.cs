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
public class SettingsController : Component, IUpdate
{
    public const float CaptureSeconds = 5f;
    [Text] public const string WaitingText = "请按下新的按键……";
    [Text] public const string WaitingPadText = "请按下手柄上的新按钮……";
    [Text] public const string OnText = "开";
    [Text] public const string OffText = "关";

    /// <summary>The window sizes the size row goes through, in pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (960, 540)];

    public SceneObject? panel;
    /// <summary>The selectable rows in navigation order.</summary>
    public List<SceneObject> rows = new();
    public Label? fullScreenText;
    public Label? windowSizeText;
    public Label? renderScaleText;
    /// <summary>Shows the current language by its own name.</summary>
    public Label? languageText;
    public Label? invertText;
    public Label? hintText;
    /// <summary>The named actions that can be rebound, with the labels of their key and their gamepad button.</summary>
    public List<string> actions = new();
    public List<Label> keyTexts = new();
    public List<Label> padTexts = new();
    /// <summary>Fired when the panel closes (to give the focus back to the menu that opened it).</summary>
    public EventList onClose = new();

    private int _index;
    private double _navLockedUntil;
    private int _capturing = -1;
    private bool _capturePad;
    private double _captureUntil;
    private long _quietUntilFrame;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();
    private static readonly string[] LookAxes = ["Mouse Y", "Mouse YT"];

    public bool IsOpen => Ref.Exists(panel) && panel!.ActiveInHierarchy;

    public void open()
    {
        if (!Ref.Exists(panel)) return;
        panel!.SetActive(true);
        _index = 0;
        _quietUntilFrame = Engine.Time.FrameCount + 1;
        Refresh();
        SelectRow();
    }

    public void close()
    {
        if (!Ref.Exists(panel)) return;
        _capturing = -1;
        panel!.SetActive(false);
        onClose.Invoke();
    }

    public void toggleFullScreen()
    {
        Engine.App.FullScreen = !Engine.App.FullScreen;
        Engine.Prefs.SetInt(AppServices.FullScreenKey, Engine.App.FullScreen ? 1 : 0);
        Refresh();
    }

    /// <summary>The next language, shown at once everywhere and kept for the next start.</summary>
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

    public void nextWindowSize()
    {
        int at = Array.IndexOf(WindowSizes, Engine.App.WindowSize);
        var next = WindowSizes[(at + 1) % WindowSizes.Length];
        Engine.App.WindowSize = next;
        Engine.Prefs.SetInt(AppServices.WindowWidthKey, next.Width);
        Engine.Prefs.SetInt(AppServices.WindowHeightKey, next.Height);
        Refresh();
    }

    /// <summary>The next smaller resolution of the 3D view (after the smallest, full resolution again); stored.</summary>
    public void nextRenderScale()
    {
        var scales = AppServices.RenderScales;
        int at = Array.FindIndex(scales, s => MathF.Abs(s - Engine.App.RenderScale) < 0.01f);
        Engine.App.RenderScale = scales[(at + 1) % scales.Length];
        Engine.Prefs.SetFloat(AppServices.RenderScaleKey, Engine.App.RenderScale);
        Refresh();
    }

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
    public void rebindKey(int index) => Capture(index, pad: false);

    /// <summary>Waits for the gamepad button that action <paramref name="index"/> should have.</summary>
    public void rebindPad(int index) => Capture(index, pad: true);

    public void restoreDefaults()
    {
        PlayerBindings.Restore(Engine.Input, Engine.Prefs);
        Refresh();
    }

    // ---- the frame -----------------------------------------------------------------------------------

    protected override void Start() => Refresh();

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
        if (step == 0 || rows.Count == 0) return;
        _index = ((_index + step) % rows.Count + rows.Count) % rows.Count;
        SelectRow();
    }

    private void Capture(int index, bool pad)
    {
        if (index < 0 || index >= actions.Count || !Engine.Input.Bindings.Buttons.ContainsKey(actions[index])) return;
        _capturing = index;
        _capturePad = pad;
        _captureUntil = Engine.Time.UnscaledTime + CaptureSeconds;
        _quietUntilFrame = Engine.Time.FrameCount;
        var label = pad ? LabelAt(padTexts, index) : LabelAt(keyTexts, index);
        if (label is not null) label.text = "……";
        if (Ref.Exists(hintText)) hintText!.text = pad ? WaitingPadText : WaitingText;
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
                if (input.GetGamepadButtonDown(b)) { Bind(actions[_capturing], b); EndCapture(); return; }
        }
        else
        {
            foreach (var k in AllKeys)
                if (k != Key.None && input.GetKeyDown(k)) { Bind(actions[_capturing], k); EndCapture(); return; }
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

    private void Bind(string action, Key key) =>
        Bind(action, key, static b => b.Keys, static (b, keys) => b with { Keys = keys });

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
        if (_index >= 0 && _index < rows.Count && Ref.Exists(rows[_index])) Engine.UI.SetSelected(rows[_index]);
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
        if (Ref.Exists(hintText)) hintText!.text = "";
        for (int i = 0; i < actions.Count; i++)
        {
            b.Buttons.TryGetValue(actions[i], out var binding);
            if (LabelAt(keyTexts, i) is { } k) k.text = binding is { Keys.Count: > 0 } ? binding.Keys[0].ToString() : "—";
            if (LabelAt(padTexts, i) is { } p) p.text = binding is { GamepadButtons.Count: > 0 } ? binding.GamepadButtons[0].ToString() : "—";
        }
    }
}
