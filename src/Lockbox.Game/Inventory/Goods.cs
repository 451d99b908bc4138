using Lockbox.Platform.Content;
using Lockbox.Game.Core;

namespace Lockbox.Game.Inventory;

/// <summary>
/// An item that can be stored in the bag: its name and description, its sounds, and a use on the world whose outcome
/// depends on whether the bag holds an item of a given name. Each use fires at once and again after
/// <see cref="delayUse"/> seconds; uses never wait for one another.
/// </summary>
[Description("An item that can be stored in the bag: its name and description, its sounds, and a use on the world whose outcome depends on whether the bag holds an item of a given name. Each use fires at once and again after delayUse seconds; uses never wait for one another.")]
public class Goods : Component
{
    [Description("Seconds between a use's first list and its delayed list.")]
    public float delayUse;
    [Description("Fires when the item is taken into the bag.")]
    public EventList onGet = new();
    [Description("Fires when the item is used while the condition holds.")]
    public EventList onUse = new();
    [Description("Fires when the item is viewed in the bag.")]
    public EventList onView = new();
    [Description("Fires delayUse seconds after onUse (after the a/b list, with abCheck).")]
    public EventList onDelayUse = new();
    [Description("Fires when the item is used while the bag lacks conditionBagHaveName.")]
    public EventList onConditionNone = new();
    [Description("Fires delayUse seconds after onConditionNone.")]
    public EventList onConditionNoneDelay = new();
    [Description("Name of an item the bag must hold for a use to work; empty: uses always work.")]
    public string conditionBagHaveName = "";
    [Description("The item's name, shown in the bag.")]
    [Text] public string nameText = "";
    [Description("The item's description, shown in the bag.")]
    [Text] public string descText = "";
    [Description("With abCheck: fires on every other successful use, starting with the first.")]
    public EventList checkA = new();
    [Description("With abCheck: fires on the successful uses in between.")]
    public EventList checkB = new();
    [Description("A sound played when the item is taken.")]
    public AudioSource? onGetAudio;
    [Description("A sound played when the item is used.")]
    public AudioSource? onUseAudio;
    [Description("A sound played when the item is viewed.")]
    public AudioSource? onViewAudio;
    [Description("A sound played when the item is dropped.")]
    public AudioSource? onDropAudio;

    /// <summary>The bag whose direct children the condition inspects; unset, the object tagged "Bags" at start.</summary>
    [Description("The bag whose direct children the condition inspects; unset, the object tagged \"Bags\" at start.")]
    public SceneObject? bagsObj;
    [Description("true: successful uses fire checkA and checkB in turn.")]
    public bool abCheck;

    /// <summary>Which of the a/b lists the next successful use fires: true = <see cref="checkA"/>.</summary>
    [Description("Which of the a/b lists the next successful use fires: true = checkA.")]
    public bool ab = true;
    [Description("false: uses do nothing.")]
    public bool useable = true;

    protected override void Start()
    {
        if (!Ref.Exists(bagsObj)) bagsObj = Engine.FindWithTag(Bags.BagTag);
    }

    /// <summary>Whether the condition holds: no name, or the bag has a direct child of exactly that name.</summary>
    public bool ConditionHolds => string.IsNullOrEmpty(conditionBagHaveName) || Items.HasChildNamed(bagsObj, conditionBagHaveName);

    [Description("Uses the item: onUse (or onConditionNone when the bag lacks the condition item), then the delayed list.")]
    public void use()
    {
        if (!useable) return;
        if (ConditionHolds)
        {
            Items.Play(onUseAudio);
            Reactions.StartDelayed(this, onUse, delayUse, nameof(useSuccess));
        }
        else Reactions.StartDelayed(this, onConditionNone, delayUse, nameof(condtionNoneSuccess));
    }

    private void useSuccess()
    {
        if (abCheck)
        {
            (ab ? checkA : checkB).Invoke();
            ab = !ab;
        }
        onDelayUse.Invoke();
    }

    private void condtionNoneSuccess() => onConditionNoneDelay.Invoke();

    [Description("Plays the take sound and fires onGet.")]
    public void geted()
    {
        Items.Play(onGetAudio);
        onGet.Invoke();
    }

    [Description("Fires onView and plays the view sound.")]
    public void view()
    {
        onView.Invoke();
        Items.Play(onViewAudio);
    }

    [Description("Plays the drop sound.")]
    public void drop() => Items.Play(onDropAudio);

    [Description("Switches uses on or off.")]
    public void setUseable(bool value) => useable = value;

    [Description("Removes the item's object from the scene.")]
    public void Destory() => Engine.Destroy(SceneObject);

    /// <summary>
    /// Switches off the a/b entries aimed at an object named like <paramref name="obj"/>: for each index of
    /// <see cref="checkA"/>, that entry and the <see cref="checkB"/> entry at the same index. Entries of
    /// <see cref="checkB"/> beyond <see cref="checkA"/>'s count are not looked at.
    /// </summary>
    [Description("Switches off the a/b entries aimed at an object named like obj: for each index of checkA, that entry and the checkB entry at the same index. Entries of checkB beyond checkA's count are not looked at.")]
    public void removeAbCheckEvent(SceneObject obj)
    {
        if (obj is null) return;
        string name = obj.Name;
        for (int k = 0; k < checkA.Count; k++)
        {
            if (checkA.Entries[k].Target?.Name == name) Reactions.SetEntry(checkA, k, false);
            if (k < checkB.Count && checkB.Entries[k].Target?.Name == name) Reactions.SetEntry(checkB, k, false);
        }
    }
}
