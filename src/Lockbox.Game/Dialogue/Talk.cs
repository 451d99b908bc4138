using Lockbox.Platform.Content;
using Lockbox.Game.Core;
using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;

namespace Lockbox.Game.Dialogue;

/// <summary>
/// A talk point: lines shown one at a time in a shared talk panel, each in its own colour, then optional choices that
/// lead to other talk points, then the end events. Whether the bag holds an item named <see cref="conditionBagHaveName"/>
/// decides the lines (at the start) and the end events (at the end). The panel's button is the player's advance; while
/// choices are on screen "Up"/"Down" (or the dpad) move between them and "Click" takes the one selected.
/// </summary>
/// <remarks>
/// Panel layout: a button on the panel itself; the line label under child 0; child 1 holds the choices, its child 0
/// being the inactive choice template (a row with a button and a label).
/// </remarks>
[Description("A talk point: lines shown one at a time in a shared talk panel, each in its own colour, then optional choices that lead to other talk points, then the end events. Whether the bag holds an item named conditionBagHaveName decides the lines (at the start) and the end events (at the end). The panel's button is the player's advance; while choices are on screen \"Up\"/\"Down\" (or the dpad) move between them and \"Click\" takes the one selected. Panel layout: a button on the panel itself; the line label under child 0; child 1 holds the choices, its child 0 being the inactive choice template (a row with a button and a label).")]
public class Talk : Component, IUpdate
{
    /// <summary>How far below the one before each choice sits, in interface units.</summary>
    public const float ChoiceSpacing = 50f;

    /// <summary>How often a held dpad steps the choice selection, in seconds of real time.</summary>
    private const float StepRepeat = 0.25f;

    [Description("Seconds between onTalk and onDelayTalk, and between an end list and its delayed list.")]
    public float delayTalk;
    [Description("Fires when the talk ends while the bag holds conditionBagHaveName.")]
    public EventList onConditionTalkEnd = new();
    [Description("Fires when the talk ends (the bag not holding conditionBagHaveName).")]
    public EventList onTalkEnd = new();
    [Description("Fires when the talk starts.")]
    public EventList onTalk = new();
    [Description("Fires delayTalk seconds after the talk started.")]
    public EventList onDelayTalk = new();
    [Description("Fires delayTalk seconds after onTalkEnd.")]
    public EventList onDelayTalkEnd = new();
    [Description("Fires delayTalk seconds after onConditionTalkEnd.")]
    public EventList onDelayConditionTalkEnd = new();
    [Description("Fires when the player leaves the conversation before its end (close: Escape, the gamepad's back button).")]
    public EventList onClose = new();
    [Description("Fires when the choices come on screen.")]
    public EventList onChoose = new();
    [Description("Name of an item: while the bag holds it, the talk speaks descConditonTexts and ends with onConditionTalkEnd.")]
    public string conditionBagHaveName = "";
    [Description("The lines spoken while the bag holds conditionBagHaveName, in order.")]
    [Text] public List<string> descConditonTexts = new();
    [Description("Colour of the condition line at the same position.")]
    public List<Color> descConditonColor = new();
    [Description("The lines spoken, one per advance, in order.")]
    [Text] public List<string> descTexts = new();
    [Description("Colour of the line at the same position.")]
    public List<Color> descColor = new();
    [Description("The lines still to come in the running talk (filled when it starts).")]
    [Text] public List<string> descTextsRun = new();
    [Description("The colours still to come in the running talk.")]
    public List<Color> descColorRun = new();
    [Description("A sound played at every next line.")]
    public AudioSource? onTalkNextAudio;
    [Description("A sound played when the talk starts.")]
    public AudioSource? onTalkAudio;
    [Description("A sound played when the talk ends.")]
    public AudioSource? onTalkEndAudio;
    [Description("false: talk and talkEnd do nothing (a choice still ends the talk).")]
    public bool talkable = true;
    [Description("The shared talk panel (e.g. a placed TalkPanel prefab): shown while the talk runs; its button advances.")]
    public SceneObject? talkPanel;
    [Description("true: the talk starts by itself when the scene starts.")]
    public bool autoTalk;
    [Description("Texts of the choices shown after the last line (none: the talk ends).")]
    [Text] public List<string> chooseTexts = new();
    [Description("The talk each choice leads to, at the same position.")]
    public List<Talk> chooseTalks = new();
    [Description("The choice rows on screen (made from the panel's template while choosing).")]
    public List<SceneObject> chooseBtns = new();
    [Description("The choices still to be shown in the running talk.")]
    [Text] public List<string> chooseTextsRun = new();

    private bool _begun;
    private bool _running;
    private double _stepLockedUntil;

    /// <summary>Whether this talk point's conversation is on screen now (begun and not yet ended).</summary>
    public bool Running => _running;

    protected override void Start()
    {
        if (autoTalk && talkable) talk();
    }

    [Description("Switches the talk point on or off (talkable).")]
    public void setTalkable(bool value) => talkable = value;

    [Description("Removes the talk point's object from the scene.")]
    public void Destory() => Engine.Destroy(SceneObject);

    /// <summary>Whether the bag (the object tagged "Bags") has a direct child named <see cref="conditionBagHaveName"/>.</summary>
    public bool ConditionHolds =>
        !string.IsNullOrEmpty(conditionBagHaveName) && Items.HasChildNamed(Engine.FindWithTag(Bags.BagTag), conditionBagHaveName);

    // ---- the conversation ----------------------------------------------------------------------------

    [Description("Starts the talk: shows the panel and the first line, fires onTalk.")]
    public void talk()
    {
        if (!talkable) return;
        _begun = true;
        _running = true;
        if (PanelButton is { } button)
        {
            button.Enabled = true;
            Engine.UI.SetSelected(button.SceneObject);
        }
        // The hand anchor under the main camera is also named "Bags": the bag is the one that carries the bag.
        if (Engine.FindFirst(static o => o.Name == Bags.BagTag && o.GetComponent<Bags>() is not null, includeInactive: false)
            ?.GetComponent<Bags>() is { } bag) bag.setReadyGoods(SceneObject);

        descTextsRun.Clear();
        descColorRun.Clear();
        if (ConditionHolds)
        {
            Copy(descConditonTexts, descTextsRun);
            Copy(descConditonColor, descColorRun);
        }
        else
        {
            Copy(descTexts, descTextsRun);
            Copy(descColor, descColorRun);
            chooseTextsRun.Clear();
            Copy(chooseTexts, chooseTextsRun);
        }
        if (descTextsRun.Count > 0) ShowNextLine();
        Items.Play(onTalkAudio);
        Reactions.StartDelayed(this, onTalk, delayTalk, nameof(talkSuccess));
    }

    /// <summary>The advance: the next line, then the choices, then the end.</summary>
    [Description("Advances the talk: the next line, then the choices, then the end (with its end lists).")]
    public void talkEnd()
    {
        if (talkable) Advance();
    }

    /// <summary>
    /// The way out of a conversation (Escape, the gamepad's back button): the panel closes and <see cref="onClose"/>
    /// fires instead of the end lists, since the player left before the end (a finishing talk finishes nothing).
    /// </summary>
    [Description("Leaves the running conversation at once: the panel closes and onClose fires instead of the end lists. Does nothing when it is not running.")]
    public void close()
    {
        if (!_running) return;
        _running = false;
        ClosePanel();
        onClose.Invoke();
    }

    private void Advance()
    {
        // An advance on a talk point that never spoke has no conversation to end.
        if (!_begun) return;
        if (descTextsRun.Count > 0)
        {
            Items.Play(onTalkNextAudio);
            ShowNextLine();
        }
        else if (chooseTextsRun.Count > 0) ShowChoices();
        else End();
    }

    private void ShowNextLine()
    {
        if (Ref.Exists(talkPanel)) talkPanel!.SetActive(true);
        var label = LineLabel;
        Items.SetText(label, descTextsRun[0]);
        descTextsRun.RemoveAt(0);
        if (descColorRun.Count == 0) return;
        if (label is not null) label.color = descColorRun[0];
        descColorRun.RemoveAt(0);
    }

    private void ShowChoices()
    {
        if (PanelButton is { } panelButton) panelButton.Enabled = false;
        var container = PanelChild(1);
        var template = container is { Children.Count: > 0 } ? container.Children[0] : null;
        for (int i = 0; i < chooseTextsRun.Count && template is not null; i++)
        {
            var choice = Engine.Copy(template, container, keepWorldPose: false);
            choice.SetActive(true);
            chooseBtns.Add(choice);
            var from = template.GetComponent<UIRect>();
            if (from is not null && choice.GetComponent<UIRect>() is { } rect)
                rect.anchoredPosition = new Vector2(from.anchoredPosition.X, from.anchoredPosition.Y - ChoiceSpacing * i);
            var next = i < chooseTalks.Count ? chooseTalks[i] : null;
            if (choice.GetComponentInChildren<Button>(includeInactive: true) is { } button)
                button.onClick.AddListener(() => Choose(next));
            Items.SetText(Items.FirstLabel(choice), chooseTextsRun[i]);
        }
        if (chooseBtns.Count > 0) SelectChoice(0);
        onChoose.Invoke();
        chooseTextsRun.Clear();
    }

    /// <summary>A choice ends this conversation (whatever <see cref="talkable"/> says), then starts the one it leads to.</summary>
    private void Choose(Talk? next)
    {
        Advance();
        if (Ref.Exists(next)) next!.talk();
    }

    private void End()
    {
        _running = false;
        ClosePanel();
        Items.Play(onTalkEndAudio);
        if (ConditionHolds) Reactions.StartDelayed(this, onConditionTalkEnd, delayTalk, nameof(conditionTalkEndSuccess));
        else Reactions.StartDelayed(this, onTalkEnd, delayTalk, nameof(talkEndSuccess));
    }

    private void ClosePanel()
    {
        if (SelectedChoice() >= 0) Engine.UI.SetSelected(null);
        for (int i = 0; i < chooseBtns.Count; i++) Engine.Destroy(chooseBtns[i]);
        chooseBtns.Clear();
        if (PanelButton is { } button && Engine.UI.Selected == button.SceneObject) Engine.UI.SetSelected(null);
        if (Ref.Exists(talkPanel)) talkPanel!.SetActive(false);
        if (LineLabel is { } label)
        {
            label.text = "";
            label.color = Color.White;
        }
    }

    private void talkSuccess() => onDelayTalk.Invoke();
    private void talkEndSuccess() => onDelayTalkEnd.Invoke();
    private void conditionTalkEndSuccess() => onDelayConditionTalkEnd.Invoke();

    // ---- choosing by keyboard and gamepad ------------------------------------------------------------------

    public void Update()
    {
        if (chooseBtns.Count == 0) return;
        int step = MenuNavigation.ReadStep(Engine, ref _stepLockedUntil, StepRepeat);
        if (step == 0) return;
        int current = SelectedChoice();
        int n = chooseBtns.Count;
        SelectChoice(current < 0 ? (step > 0 ? 0 : n - 1) : ((current + step) % n + n) % n);
    }

    /// <summary>The index of the choice whose button is the interface's selection, or -1.</summary>
    private int SelectedChoice()
    {
        if (Engine.UI.Selected is not { } selected) return -1;
        for (int i = 0; i < chooseBtns.Count; i++)
            if (Ref.Exists(chooseBtns[i]) && selected.IsDescendantOf(chooseBtns[i])) return i;
        return -1;
    }

    private void SelectChoice(int index)
    {
        var choice = chooseBtns[index];
        var button = choice.GetComponentInChildren<Button>(includeInactive: true);
        Engine.UI.SetSelected(button is not null ? button.SceneObject : choice);
    }

    // ---- the panel -----------------------------------------------------------------------------------

    private Button? PanelButton => Ref.Exists(talkPanel) ? talkPanel!.GetComponent<Button>() : null;

    private SceneObject? PanelChild(int index) =>
        Ref.Exists(talkPanel) && talkPanel!.Children.Count > index ? talkPanel.Children[index] : null;

    private Label? LineLabel => Items.FirstLabel(PanelChild(0));

    private static void Copy<T>(List<T>? from, List<T> to)
    {
        if (from is not null) to.AddRange(from);
    }
}
