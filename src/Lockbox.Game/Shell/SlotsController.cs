/*
 * Fills one row per save slot from that slot's own stored values, and turns a row's buttons into a
 * scene load or a reset. Opening the panel clears any question, redraws the rows and selects the
 * active slot's button. Choosing or continuing first passes the shared gate in Open, which makes
 * the slot active, and then Load swaps the panel for the loading bar. A reset takes two calls,
 * askReset and then confirmReset or cancelReset, linked by the slot number held in _asking. Slots
 * are numbered from 1, while the row lists are indexed from 0.
 */
using System.Globalization;
using Lockbox.Platform.Content;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Shell;

/// <summary>
/// The title's save slots: one row per slot with its chapter, completion and time played (or "empty"), a choice that
/// opens the slot's level list, a continue that opens its last level (shown only when it has one), and a reset that
/// asks first. The rows are stepped through by the interface's navigation; "Cancel" steps back out of the question,
/// then closes the panel.
/// </summary>
/// <remarks>
/// A slot's chapter is the chapter of its last level (else the first one not complete); its completion is the mean
/// over <see cref="chapters"/> of 100 for a complete one and the share stored under the chapter's scene name (at most
/// 99) for the others.
/// </remarks>
[Description("The title's save slots: one row per slot with its chapter, completion and time played (or \"empty\"), a choice that opens the slot's level list, a continue that opens its last level (shown only when it has one), and a reset that asks first. The rows are stepped through by the interface's navigation; \"Cancel\" steps back out of the question, then closes the panel. A slot's chapter is the chapter of its last level (else the first one not complete); its completion is the mean over chapters of 100 for a complete one and the share stored under the chapter's scene name (at most 99) for the others.")]
public class SlotsController : Component, IUpdate
{
    /// <summary>
    /// SlotName formats this same text for the level list's heading, so a change here shows in both
    /// places.
    /// </summary>
    [Text] public const string NameFormat = "存档 {0}";
    [Text] public const string EmptyText = "空存档";
    [Text] public const string InfoFormat = "{0} · 完成 {1}% · 用时 {2}";
    [Text] public const string ConfirmFormat = "清空存档 {0}？其中的进度将无法找回。";

    [Description("The slot panel.")]
    public SceneObject? panel;
    [Description("Hidden while the panel shows (the title's own buttons), shown again when it closes.")]
    public List<SceneObject> hidden = new();
    [Description("The rows, hidden while a reset is asked.")]
    public SceneObject? list;
    /// <summary>
    /// This and the other row lists may be shorter than the slot count or hold missing entries; the
    /// helpers at the end skip those rows.
    /// </summary>
    [Description("Each slot's name label, slot 1 first.")]
    public List<Label> nameTexts = new();
    [Description("Each slot's label of chapter, completion and time played.")]
    public List<Label> infoTexts = new();
    [Description("Each slot's button that opens its level list.")]
    public List<Button> chooseButtons = new();
    [Description("Each slot's continue button, shown only when the slot has a last level.")]
    public List<Button> continueButtons = new();
    [Description("Each slot's reset button, shown only when the slot holds something.")]
    public List<Button> resetButtons = new();
    [Description("The question shown before a slot is emptied.")]
    public SceneObject? confirmPanel;
    [Description("The question's text.")]
    public Label? confirmText;
    [Description("The question's button that keeps the slot, selected when it is asked.")]
    public Button? keepButton;
    [Description("Shown as a scene starts loading (the loading bar).")]
    public SceneObject? loading;
    [Description("The scene controller that loads the scenes in the background.")]
    public SceneController? scenes;
    [Description("The level list a chosen slot opens.")]
    public string levelList = "GameLevelsScene";
    [Description("The stored key of a slot's last level.")]
    public string lastLevelKey = "LastLevel";
    /// <summary>
    /// Each name serves three ways: it is matched against the stored last level, its position picks
    /// the name and the complete key, and it is itself the key of the chapter's stored share.
    /// </summary>
    [Description("The chapters' scenes in the order of the story.")]
    public List<string> chapters = new();
    [Description("The chapters' names, at the same positions as chapters.")]
    [Text] public List<string> chapterNames = new();
    /// <summary>
    /// A chapter with a missing or empty key here never counts as complete, so it adds at most 99
    /// to the sum.
    /// </summary>
    [Description("The stored keys that mark each chapter complete (1), at the same positions as chapters.")]
    public List<string> completeKeys = new();
    [Description("Fired when the panel closes (to give the focus back to the title).")]
    public EventList onClose = new();

    /// <summary>
    /// The slot the question is about, or 0 when none is asked. Only ShowQuestion writes it, which
    /// keeps it in step with what is visible.
    /// </summary>
    private int _asking;
    /// <summary>
    /// Set by the first successful Open and not cleared here, so a second press while the scene
    /// loads cannot switch slots or start another load.
    /// </summary>
    private bool _leaving;
    private long _closedAtFrame = -1;

    public bool IsOpen => Ref.Exists(panel) && panel!.ActiveInHierarchy;

    /// <summary>Open, or closed in this frame: a "Cancel" or Escape of this frame belongs to the panel.</summary>
    public bool TookCancel => IsOpen || _closedAtFrame == Engine.Time.FrameCount;

    [Description("Shows the panel with every slot read afresh, the open slot selected.")]
    public void open()
    {
        if (!Ref.Exists(panel)) return;
        foreach (var o in hidden) if (Ref.Exists(o)) o.SetActive(false);
        panel!.SetActive(true);
        // close leaves _asking as it was, so a question still pending from an earlier showing is
        // dropped here.
        ShowQuestion(0);
        refresh();
        // Row 1 is selected when there are no save slots.
        Select(chooseButtons, Engine.Slots?.Active ?? 1);
    }

    [Description("Closes the panel and fires onClose.")]
    public void close()
    {
        if (!IsOpen) return;
        // Noted so that TookCancel stays true for the rest of this frame, whichever component asks
        // after the panel is gone.
        _closedAtFrame = Engine.Time.FrameCount;
        panel!.SetActive(false);
        foreach (var o in hidden) if (Ref.Exists(o)) o.SetActive(true);
        // Fired last, when the title's objects are active again and a listener can move the focus
        // to them.
        onClose.Invoke();
    }

    [Description("Opens the slot and its level list.")]
    public void choose(int slot)
    {
        if (!Open(slot)) return;
        Load(levelList);
    }

    [Description("Opens the slot and its last level (its level list when it has none).")]
    public void continueSlot(int slot)
    {
        if (!Open(slot)) return;
        Load(LastLevel(slot) ?? levelList);
    }

    [Description("Asks whether the slot is to be emptied; nothing is emptied yet.")]
    public void askReset(int slot)
    {
        if (!IsOpen || Engine.Slots is null || slot < 1 || slot > SaveSlots.Count) return;
        ShowQuestion(slot);
        if (Ref.Exists(confirmText)) confirmText!.text = Engine.Translator.Format(ConfirmFormat, slot);
        // The focus lands on keeping the slot, so pressing submit again does not empty it.
        if (Ref.Exists(keepButton)) keepButton!.Select();
    }

    [Description("Empties the slot asked about, and only that one.")]
    public void confirmReset()
    {
        // Copied first, because ShowQuestion(0) clears _asking before the slot is needed for the
        // selection.
        int slot = _asking;
        if (slot == 0) return;
        Engine.Slots?.Reset(slot);
        ShowQuestion(0);
        refresh();
        // The refresh has just hidden the emptied slot's reset button, so the focus goes to its
        // choose button; cancelReset can return to the reset button because the slot still holds
        // something.
        Select(chooseButtons, slot);
    }

    [Description("Keeps the slot asked about and goes back to the rows.")]
    public void cancelReset()
    {
        int slot = _asking;
        if (slot == 0) return;
        ShowQuestion(0);
        Select(resetButtons, slot);
    }

    [Description("Shows every slot's name, chapter, completion and time played, and which buttons it offers.")]
    public void refresh()
    {
        var slots = Engine.Slots;
        for (int n = 1; n <= SaveSlots.Count; n++)
        {
            // Without save slots each row reads as empty, so Info is called only when slots is not
            // null.
            bool empty = slots is null || slots.IsEmpty(n);
            SetText(nameTexts, n, Engine.Translator.Format(NameFormat, n));
            SetText(infoTexts, n, empty ? EmptyText : Info(slots!, n));
            Show(continueButtons, n, !empty && LastLevel(n) is not null);
            Show(resetButtons, n, !empty);
        }
    }

    public void Update()
    {
        if (!IsOpen || _leaving) return;
        if (!Engine.Input.GetButtonUp("Cancel")) return;
        // One press undoes one step: with a question showing, the panel itself stays open.
        if (_asking != 0) cancelReset();
        else close();
    }

    // ---- what a row shows ----------------------------------------------------------------------------------

    private string Info(SaveSlots slots, int n)
    {
        var store = slots.Slot(n);
        var t = Engine.Translator;
        return t.Format(InfoFormat, t.Translate(Chapter(store)), Completion(store), Duration(slots.PlayTime(n)));
    }

    /// <summary>The chapter of the last level, else the first chapter not complete, else the last.</summary>
    private string Chapter(PreferencesStore store)
    {
        // Gives -1 when the last level is not one of the chapters, which starts the search below.
        // With three chapters, the first complete and the second not, the loop stops at index 1.
        int at = chapters.IndexOf(store.GetString(lastLevelKey));
        for (int i = 0; at < 0 && i < chapters.Count; i++)
            if (!Complete(store, i)) at = i;
        // Reached with -1 when all chapters are complete, giving the last one; with no chapters it
        // stays -1 and the name is empty.
        if (at < 0) at = chapters.Count - 1;
        return at >= 0 && at < chapterNames.Count ? chapterNames[at] : "";
    }

    private int Completion(PreferencesStore store)
    {
        if (chapters.Count == 0) return 0;
        int sum = 0;
        for (int i = 0; i < chapters.Count; i++)
            sum += Complete(store, i) ? 100 : Math.Clamp(store.GetInt(chapters[i]), 0, 99);
        // Whole division rounds down: a complete chapter, one at 40 and one at 0 give 140 / 3 =
        // 46. As an incomplete chapter adds at most 99, 100 appears only when all are complete:
        // 299 / 3 is 99.
        return sum / chapters.Count;
    }

    private bool Complete(PreferencesStore store, int chapter) =>
        chapter >= 0 && chapter < completeKeys.Count && completeKeys[chapter].Length > 0 && store.GetInt(completeKeys[chapter]) == 1;

    /// <summary>"12:03" under an hour, "1:05:09" from one on.</summary>
    private static string Duration(double seconds)
    {
        // Negative times count as 0 and fractions are cut, so 723.9 seconds shows as "12:03".
        var t = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        // The hours come from the total, not from the Hours part, which wraps at 24: 90000 seconds
        // shows as "25:00:00".
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    /// <summary>The slot's last level when it is a scene there is, else null.</summary>
    private string? LastLevel(int slot)
    {
        var level = Engine.Slots?.Slot(slot).GetString(lastLevelKey) ?? "";
        // A stored name that is not in the scene catalog counts as no last level: refresh hides
        // the continue button and continueSlot falls back to the level list.
        return level.Length > 0 && Engine.Scenes.Catalog.Contains(level) ? level : null;
    }

    // ---- moving on -----------------------------------------------------------------------------------------

    private bool Open(int slot)
    {
        if (_leaving || slot < 1 || slot > SaveSlots.Count) return false;
        _leaving = true;
        // Must come before Load, since the next scene works on the active slot; SlotName, for one,
        // reads it at its start.
        Engine.Slots?.Select(slot);
        return true;
    }

    private void Load(string scene)
    {
        // The panel goes, the loading bar shows in its place; the title's buttons stay hidden until the scene changes.
        if (Ref.Exists(panel)) panel!.SetActive(false);
        if (Ref.Exists(loading)) loading!.SetActive(true);
        // Without a scene controller the engine loads the scene directly.
        if (Ref.Exists(scenes)) scenes!.loadSceneProcessByName(scene);
        else Engine.Scenes.LoadScene(scene);
    }

    private void ShowQuestion(int slot)
    {
        _asking = slot;
        if (Ref.Exists(confirmPanel)) confirmPanel!.SetActive(slot != 0);
        // The rows and the question are shown in turn, so navigation cannot reach a row's buttons
        // while a question is open.
        if (Ref.Exists(list)) list!.SetActive(slot == 0);
    }

    private static void SetText(List<Label> labels, int slot, string text)
    {
        if (slot <= labels.Count && Ref.Exists(labels[slot - 1])) labels[slot - 1].text = text;
    }

    private static void Show(List<Button> buttons, int slot, bool shown)
    {
        if (slot <= buttons.Count && Ref.Exists(buttons[slot - 1])) buttons[slot - 1].SceneObject.SetActive(shown);
    }

    private static void Select(List<Button> buttons, int slot)
    {
        // The lower bound is checked here too, as open passes in the active slot's number without
        // checking it.
        if (slot >= 1 && slot <= buttons.Count && Ref.Exists(buttons[slot - 1])) buttons[slot - 1].Select();
    }
}
