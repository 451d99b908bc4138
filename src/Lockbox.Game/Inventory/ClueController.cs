namespace Lockbox.Game.Inventory;

/// <summary>
/// The clue board's combine button: a click finds every clue whose condition clues are exactly the selected ones
/// (after their copies have flown here); <see cref="supercheck"/> combines the first clue whose conditions are all found.
/// </summary>
[Description("The clue board's combine button: a click finds every clue whose condition clues are exactly the selected ones (after their copies have flown here); supercheck combines the first clue whose conditions are all found.")]
public class ClueController : Component
{
    /// <summary>Every active clue of the scene when the combine button starts, in scene order.</summary>
    [Description("Every active clue of the scene when the combine button starts, in scene order.")]
    public List<ClueButton> clueList = new();
    [Description("Fires when the combine button is clicked with no clue selected.")]
    public EventList nocondition = new();
    [Description("Fires when supercheck finds no clue to combine.")]
    public EventList noautocondition = new();
    [Description("Fires when supercheck combines a clue.")]
    public EventList autoright = new();
    [Description("Fires when a combine finds a clue (and when supercheck does).")]
    public EventList right = new();
    [Description("Fires when the selected clues combine into nothing.")]
    public EventList wrong = new();
    [Description("The value clues with a condition number must match to combine.")]
    public int conditionValue;

    protected override void Start()
    {
        clueList.Clear();
        Engine.FindObjectsOfType(clueList);
        for (int i = clueList.Count - 1; i >= 0; i--)
            if (!clueList[i].IsActiveAndEnabled) clueList.RemoveAt(i);
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(check);
    }

    [Description("Sets conditionValue.")]
    public void setConditionValue(int value) => conditionValue = value;

    [Description("Forgets every clue's find and hint (stored), for a fresh start of the board.")]
    public void clearAll()
    {
        for (int i = 0; i < clueList.Count; i++)
            if (Ref.Exists(clueList[i])) clueList[i].clear();
    }

    /// <summary>The combine: a flight for each clue that the selection makes, then one of the three outcomes.</summary>
    private void check()
    {
        int allSelectedCount = 0;
        for (int i = 0; i < clueList.Count; i++)
            if (Ref.Exists(clueList[i]) && clueList[i].selected) allSelectedCount++;
        bool matched = false;
        // A flight toggles its condition clues at once, so a later clue of the same conditions no longer matches.
        for (int i = 0; i < clueList.Count; i++)
        {
            if (!Ref.Exists(clueList[i]) || !clueList[i].check(allSelectedCount, conditionValue)) continue;
            clueList[i].doMe(SceneObject);
            matched = true;
        }
        if (allSelectedCount == 0) nocondition.Invoke();
        else (matched ? right : wrong).Invoke();
    }

    [Description("Combines the first clue not found whose condition clues are all found (a hint for stuck players).")]
    public void supercheck()
    {
        for (int i = 0; i < clueList.Count; i++)
        {
            var clue = clueList[i];
            if (!Ref.Exists(clue) || clue.founded || clue.conditionList.Count == 0 || !AllFound(clue)) continue;
            clue.doMe(SceneObject);
            right.Invoke();
            autoright.Invoke();
            return;
        }
        noautocondition.Invoke();
    }

    private static bool AllFound(ClueButton clue)
    {
        for (int i = 0; i < clue.conditionList.Count; i++)
            if (!Ref.Exists(clue.conditionList[i]) || clue.conditionList[i] == clue || !clue.conditionList[i].founded) return false;
        return true;
    }
}
