using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Hosting;

/// <summary>Notes what event lists call on it, in order, so tests and tools can read which lists fired.</summary>
[Description("Notes what event lists call on it, in order, so tests and tools can read which lists fired.")]
public class Recorder : Component
{
    private readonly List<string> _records = new();

    /// <summary>Also write each record to the diagnostic log.</summary>
    public bool echo;

    public IReadOnlyList<string> Records => _records;

    public void record(string text)
    {
        _records.Add(text);
        if (echo) Engine.Log.Write("record: " + text);
    }

    public void record() => record(SceneObject.Name);
    public void recordInt(int value) => record(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void recordFloat(float value) => record(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void recordBool(bool value) => record(value ? "true" : "false");
    public void recordObject(SceneObject value) => record(value.Name);

    public void clear() => _records.Clear();

    /// <summary>The records joined by spaces, for compact assertions.</summary>
    public override string ToString() => string.Join(" ", _records);
}
