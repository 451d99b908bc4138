namespace Lockbox.Game.Core;

/// <summary>Two integers, each optionally kept under a preference key, compared as bigger, less or equal.</summary>
[Description("Compares two whole numbers, each optionally kept under a stored key so it survives between scenes and sessions: check fires bigerEvent, lessEvent or equEvent.")]
public class CompareController : Component
{
    [Description("Fires on check when the first value is bigger than the second.")]
    public EventList bigerEvent = new();
    [Description("Fires on check when the first value is less than the second.")]
    public EventList lessEvent = new();
    [Description("Fires on check when the two values are equal.")]
    public EventList equEvent = new();
    [Description("Stored key of the first value; empty: the value lives only in the scene.")]
    public string skey = "";
    [Description("Stored key of the second value; empty: the value lives only in the scene.")]
    public string tkey = "";

    /// <summary>First value; taken from the store (0 when nothing is stored) whenever <see cref="skey"/> is set.</summary>
    [Description("First value; taken from the store (0 when nothing is stored) whenever skey is set.")]
    public int sValue;

    /// <summary>Second value; taken from the store (0 when nothing is stored) whenever <see cref="tkey"/> is set.</summary>
    [Description("Second value; taken from the store (0 when nothing is stored) whenever tkey is set.")]
    public int tValue;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(skey)) sValue = Engine.Prefs.GetInt(skey, 0);
        if (!string.IsNullOrEmpty(tkey)) tValue = Engine.Prefs.GetInt(tkey, 0);
    }

    [Description("Adds to the first value (and stores it).")]
    public void addSvalue(int value) { sValue += value; Store(); }
    [Description("Sets the first value (and stores it).")]
    public void setSvalue(int value) { sValue = value; Store(); }
    [Description("Adds to the second value (and stores it).")]
    public void addTvalue(int value) { tValue += value; Store(); }
    [Description("Sets the second value (and stores it).")]
    public void setTvalue(int value) { tValue = value; Store(); }

    [Description("Compares the values and fires one of the three lists.")]
    public void check()
    {
        if (sValue > tValue) bigerEvent.Invoke();
        else if (sValue < tValue) lessEvent.Invoke();
        else equEvent.Invoke();
    }

    /// <summary>Stores both values; a value without a key lives only in the scene.</summary>
    private void Store()
    {
        if (!string.IsNullOrEmpty(skey)) Engine.Prefs.SetInt(skey, sValue);
        if (!string.IsNullOrEmpty(tkey)) Engine.Prefs.SetInt(tkey, tValue);
    }
}
