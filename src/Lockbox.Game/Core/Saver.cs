using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>
/// A named text value bound to one preference key: stores it, counts with it (optionally within limits), cycles a
/// counter through it, and fires <see cref="onTarget"/> whenever the stored text becomes the target value.
/// </summary>
[Description("A named text value kept under a stored key (it survives between scenes and sessions): stores it, counts with it (optionally within limits), and fires onTarget whenever the stored text becomes targetValue.")]
public class Saver : Component
{
    [Description("Fires when the stored text is targetValue (at the start and on every save).")]
    public EventList onTarget = new();
    [Description("Fires at the start when something is stored under the key.")]
    public EventList onNoEmpty = new();
    [Description("What getValue gives while the value is empty.")]
    public string defaultValue = "";
    [Description("The stored key; empty: nothing is stored.")]
    public string key = "";
    [Description("The text that fires onTarget; empty: none does.")]
    public string targetValue = "";

    /// <summary>Before the start: the initial value to store; after it: the component's copy of the stored text.</summary>
    [Description("Before the start: the initial value to store; after it: the component's copy of the stored text.")]
    public string value = "";
    [Description("Upper limit of addLimit; 0 switches both limits off.")]
    public int valueMax;
    [Description("Lower limit of addLimit.")]
    public int valueMin;
    [Description("A label that shows the value.")]
    public Label? text;

    /// <summary>Counter of <see cref="randomSave"/>; not stored, so each scene load starts again here.</summary>
    [Description("Counter of randomSave; not stored, so each scene load starts again here.")]
    public int count = 2;

    private bool HasKey => !string.IsNullOrEmpty(key);

    /// <summary>The text under the key, or "" when the key is empty or absent.</summary>
    private string Stored => HasKey ? Engine.Prefs.GetString(key, "") : "";

    protected override void Start()
    {
        string stored = Stored;
        if (HasKey && !string.IsNullOrEmpty(targetValue) && stored == targetValue) onTarget.Invoke();
        if (HasKey && stored.Length > 0) onNoEmpty.Invoke();
        if (stored.Length == 0 && !string.IsNullOrEmpty(value)) save(value);
        else value = stored;
        if (!string.IsNullOrEmpty(value)) Show(value);
    }

    /// <summary>Stores <paramref name="value"/> and tests the target; the field <see cref="value"/> and the label stay.</summary>
    [Description("Stores the given text under the key, firing onTarget when it is targetValue; the value setting and the label keep what they show.")]
    public void save(string value)
    {
        if (!HasKey) return;
        value ??= "";
        Engine.Prefs.SetString(key, value);
        if (!string.IsNullOrEmpty(targetValue) && Stored == targetValue) onTarget.Invoke();
    }

    /// <summary>Adds to the stored whole number. A stored text that is no whole number, or a sum beyond 32 bits, changes nothing.</summary>
    [Description("Adds to the stored whole number. A stored text that is no whole number, or a sum beyond 32 bits, changes nothing.")]
    public void add(int values)
    {
        if (!TryReadCount(out int old) || !TryAdd(old, values, out int sum)) return;
        value = Format(sum);
        Show(value);
        save(value);
    }

    /// <summary>
    /// As <see cref="add"/>, kept within <see cref="valueMin"/> and <see cref="valueMax"/> (0 switches both off).
    /// The lower limit applies first; a counter already at or above the upper limit stays and stores nothing.
    /// </summary>
    [Description("As add, kept within valueMin and valueMax (0 switches both off). The lower limit applies first; a counter already at or above the upper limit stays and stores nothing.")]
    public void addLimit(int values)
    {
        if (!TryReadCount(out int old) || !TryAdd(old, values, out int next)) return;
        if (valueMax != 0)
        {
            if (next < valueMin) next = valueMin;
            if (next > valueMax)
            {
                if (old >= valueMax)
                {
                    value = Format(old);
                    return;
                }
                next = valueMax;
            }
        }
        value = Format(next);
        Show(value);
        save(value);
    }

    [Description("Reads the stored text again (does nothing else when called from a list).")]
    public string getNewValue()
    {
        value = Stored;
        return getValue();
    }

    [Description("Reads the value (does nothing when called from a list).")]
    public string getValue() => string.IsNullOrEmpty(value) ? defaultValue : value;

    /// <summary>Deletes the key; <see cref="value"/> and the label keep their contents.</summary>
    [Description("Deletes the key; value and the label keep their contents.")]
    public void clear()
    {
        if (HasKey) Engine.Prefs.DeleteKey(key);
    }

    /// <summary>Advances the cycling counter (1 to <paramref name="ran"/>+1) and stores it, without the target test.</summary>
    [Description("Advances the cycling counter (1 to ran+1) and stores it, without the target test.")]
    public void randomSave(int ran)
    {
        if (!Enabled) return;
        count++;
        if (HasKey) Engine.Prefs.SetString(key, Format(count));
        if (count > ran) count = 0;
    }

    /// <summary>The stored count; an absent key (or an empty one, which stores nothing) counts as 0.</summary>
    private bool TryReadCount(out int old)
    {
        old = 0;
        if (!HasKey || !Engine.Prefs.HasKey(key)) return true;
        return int.TryParse(Engine.Prefs.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out old);
    }

    private static bool TryAdd(int a, int b, out int sum)
    {
        long wide = (long)a + b;
        sum = (int)wide;
        return wide is >= int.MinValue and <= int.MaxValue;
    }

    private static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Show(string shown)
    {
        if (Ref.Exists(text)) text!.text = shown;
    }
}
