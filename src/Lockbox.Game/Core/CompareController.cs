namespace Lockbox.Game.Core;

/// <summary>Two integers, each optionally kept under a preference key, compared as bigger, less or equal.</summary>
public class CompareController : Component
{
    public EventList bigerEvent = new();
    public EventList lessEvent = new();
    public EventList equEvent = new();
    public string skey = "";
    public string tkey = "";

    /// <summary>First value; taken from the store (0 when nothing is stored) whenever <see cref="skey"/> is set.</summary>
    public int sValue;

    /// <summary>Second value; taken from the store (0 when nothing is stored) whenever <see cref="tkey"/> is set.</summary>
    public int tValue;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(skey)) sValue = Engine.Prefs.GetInt(skey, 0);
        if (!string.IsNullOrEmpty(tkey)) tValue = Engine.Prefs.GetInt(tkey, 0);
    }

    public void addSvalue(int value) { sValue += value; Store(); }
    public void setSvalue(int value) { sValue = value; Store(); }
    public void addTvalue(int value) { tValue += value; Store(); }
    public void setTvalue(int value) { tValue = value; Store(); }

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
