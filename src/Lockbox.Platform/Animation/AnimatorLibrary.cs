namespace Lockbox.Platform.Animation;

/// <summary>
/// Controllers by name: those added in code, then content/animators/NAME.json. Each file is read and checked once;
/// a bad file is reported once, with every problem in one line, and animators that name it play nothing.
/// </summary>
public sealed class AnimatorLibrary(string? directory)
{
    private readonly Dictionary<string, AnimatorDefinition?> _byName = new(StringComparer.Ordinal);

    /// <summary>The folder of controller files; null: only controllers added in code.</summary>
    public string? Directory { get; } = directory;

    public AnimatorLibrary Add(AnimatorDefinition definition)
    {
        _byName[definition.Name] = definition;
        return this;
    }

    public AnimatorDefinition? Get(string name, Action<string> log)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        AnimatorDefinition? def = null;
        if (!AnimatorFile.IsPlainName(name))
            log($"animator controller \"{name}\" is not a plain name; nothing loaded");
        else if (Directory is null || !File.Exists(Path.Combine(Directory, name + ".json")))
            log($"animator controller \"{name}\" not found" + (Directory is null ? "" : $" in {Directory}"));
        else
        {
            var path = Path.Combine(Directory, name + ".json");
            def = AnimatorFile.Load(path, out var problems);
            if (problems.Count > 0)
                log($"animator file {path}: {problems.Count} problem(s): {string.Join("; ", problems)}");
        }
        _byName[name] = def;
        return def;
    }

    /// <summary>content/animators above the program's folder or the working folder, if there is one.</summary>
    public static string? FindContentDirectory()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "animators");
                if (System.IO.Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
