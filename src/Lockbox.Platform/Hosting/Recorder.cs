using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Hosting;

/// <summary>Notes what event lists call on it, in order, so tests and tools can read which lists fired.</summary>
[Description("Notes what event lists call on it, in order, so tests and tools can read which lists fired.")]
public class Recorder : Component
{
    private readonly List<string> _records = new();

    /// <summary>Also write each record to the diagnostic log.</summary>
    [Description("Also write each record to the diagnostic log.")]
    public bool echo;

    public IReadOnlyList<string> Records => _records;

    [Description("Notes a call with a text.")]
    public void record(string text)
    {
        _records.Add(text);
        if (echo) Engine.Log.Write("record: " + text);
    }

    [Description("Notes a call without an argument (the object's name).")]
    public void record() => record(SceneObject.Name);
    [Description("Notes a call with a whole number.")]
    public void recordInt(int value) => record(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    [Description("Notes a call with a number.")]
    public void recordFloat(float value) => record(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    [Description("Notes a call with a flag.")]
    public void recordBool(bool value) => record(value ? "true" : "false");
    [Description("Notes a call with an object.")]
    public void recordObject(SceneObject value) => record(value.Name);

    [Description("Forgets everything recorded.")]
    public void clear() => _records.Clear();

    /// <summary>The records joined by spaces, for compact assertions.</summary>
    public override string ToString() => string.Join(" ", _records);
}
