namespace Lockbox.Desktop.Tests.Program;

/// <summary>
/// A content folder of its own for a program run: a project whose start scene asks to quit after a few frames, and
/// a lamp whose animator controller lives only here (so a run that reads another folder cannot find it).
/// </summary>
public sealed class SmallContent : IDisposable
{
    public SmallContent(string lampController = Lamp)
    {
        Write("project.json", """{ "name": "Small", "startScene": "Quits" }""");
        Write("animators/SmallLamp.json", lampController);
        // The timer ticks every 0.05 s and times out after 2 ticks: about six frames at 60 a second.
        Write("scenes/Quits.scene.json", """
            { "objects": [
                { "name": "Shell", "components": [
                    { "type": "SceneController" },
                    { "type": "TimerController", "autoStart": true, "inv": 0.05, "timeout": 2,
                      "onTimeout": [ { "target": "Shell", "component": "SceneController", "op": "quit" } ] } ] },
                { "name": "Lamp", "components": [ { "type": "Animator", "controller": "SmallLamp" } ] } ] }
            """);
    }

    public const string Lamp = """
        { "layers": [ { "name": "Base", "default": "Off", "states": [ { "name": "Off" }, { "name": "Glow" } ] } ] }
        """;

    public string Dir { get; } = Directory.CreateTempSubdirectory("lockbox-small-").FullName;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
