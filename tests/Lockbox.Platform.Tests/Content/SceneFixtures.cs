using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Content;

public enum ProbeMood { Calm, Angry }

/// <summary>A plain settings class, written as a nested object in scene files.</summary>
public class ProbePair
{
    public string key = "";
    public int value;
    public SceneObject? where;
}

/// <summary>An asset kind: scene files name it by a path under content/materials.</summary>
[Asset("materials")]
public sealed class ProbeMaterial(string path)
{
    public string Path { get; } = path;
}

/// <summary>A component with one setting of every kind scene files can write.</summary>
public class SettingsProbe : Component
{
    public int count;
    public float speed;
    public double big;
    public long wide;
    public bool flag;
    public string label = "";
    public ProbeMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public SceneObject? target;
    public Recorder? recorder;
    public Component? anyComponent;
    public List<SceneObject?> objects = new();
    public int[] numbers = [];
    public List<ProbePair> pairs = new();
    public EventList onFire = new();
    [Asset("sounds")] public string clip = "";
    [Asset("models", Builtins = ["cube", "sphere"])] public string mesh = "cube";
    public ProbeMaterial? material;
    [Setting] public float Ratio { get; set; }
    public float NotASetting { get; set; }
    public string untouched = "default";

    /// <summary>Seen at Awake: settings and references must already be in place.</summary>
    public string awakeSaw = "";

    protected internal override void Awake() => awakeSaw = $"{count}:{target?.Name}:{recorder?.Name}";

    public void fire() => onFire.Invoke();
}

/// <summary>Overloads that event-list entries choose between by their argument's kind.</summary>
public class OverloadProbe : Component
{
    public readonly List<string> Calls = new();
    public void drop() => Calls.Add("drop()");
    public void drop(Recorder r) => Calls.Add("drop(" + r.Name + ")");
    public void paint(ProbeMaterial m) => Calls.Add("paint(" + m.Path + ")");
    public void count(int n) => Calls.Add("count(" + n + ")");
}

internal static class Scenes
{
    /// <summary>The problems a scene text reports when prepared.</summary>
    public static IReadOnlyList<string> ProblemsOf(string scene, Action<StringSceneCatalog>? setup = null)
    {
        var catalog = new StringSceneCatalog(TestProject).Add("S", scene);
        setup?.Invoke(catalog);
        try
        {
            catalog.Prepare("S");
            return [];
        }
        catch (SceneLoadException e) { return e.Problems; }
    }

    public static HeadlessHost Load(StringSceneCatalog catalog, string scene = "S")
    {
        var host = new HeadlessHost(catalog);
        host.Load(scene);
        return host;
    }

    public static HeadlessHost Load(string scene, Action<StringSceneCatalog>? setup = null)
    {
        var catalog = new StringSceneCatalog(TestProject).Add("S", scene);
        setup?.Invoke(catalog);
        return Load(catalog);
    }

    public static readonly ProjectSettings TestProject = new()
    {
        Layers = new Dictionary<int, string> { [0] = "Default", [5] = "UI", [8] = "Bags", [12] = "Hand" },
        Tags = new HashSet<string> { "Untagged", "MainCamera", "Player", "Bags" },
        File = "project.json",
    };
}
