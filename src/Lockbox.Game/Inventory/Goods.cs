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
    public float delayUse;
    public EventList onGet = new();
    public EventList onUse = new();
    public EventList onView = new();
    public EventList onDelayUse = new();
    public EventList onConditionNone = new();
    public EventList onConditionNoneDelay = new();
    public string conditionBagHaveName = "";
    public string nameText = "";
    public string descText = "";
    public EventList checkA = new();
    public EventList checkB = new();
    public AudioSource? onGetAudio;
    public AudioSource? onUseAudio;
    public AudioSource? onViewAudio;
    public AudioSource? onDropAudio;

    /// <summary>The bag whose direct children the condition inspects; unset, the object tagged "Bags" at start.</summary>
    public SceneObject? bagsObj;
    public bool abCheck;

    /// <summary>Which of the a/b lists the next successful use fires: true = <see cref="checkA"/>.</summary>
    public bool ab = true;
    public bool useable = true;

    protected override void Start()
    {
        if (!Ref.Exists(bagsObj)) bagsObj = Engine.FindWithTag(Bags.BagTag);
    }

    /// <summary>Whether the condition holds: no name, or the bag has a direct child of exactly that name.</summary>
    public bool ConditionHolds => string.IsNullOrEmpty(conditionBagHaveName) || Items.HasChildNamed(bagsObj, conditionBagHaveName);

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

    public void geted()
    {
        Items.Play(onGetAudio);
        onGet.Invoke();
    }

    public void view()
    {
        onView.Invoke();
        Items.Play(onViewAudio);
    }

    public void drop() => Items.Play(onDropAudio);

    public void setUseable(bool value) => useable = value;

    public void Destory() => Engine.Destroy(SceneObject);

    /// <summary>
    /// Switches off the a/b entries aimed at an object named like <paramref name="obj"/>: for each index of
    /// <see cref="checkA"/>, that entry and the <see cref="checkB"/> entry at the same index. Entries of
    /// <see cref="checkB"/> beyond <see cref="checkA"/>'s count are not looked at.
    /// </summary>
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
