using Lockbox.Platform.Content;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Controllers by name: those added in code, then NAME.json in the content root's animators folder. Each file is read and checked once;
/// a bad file is reported once, with every problem in one line, and animators that name it play nothing.
/// </summary>
public sealed class AnimatorLibrary(ContentRoot? content)
{
    private readonly Dictionary<string, AnimatorDefinition?> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _added = new(StringComparer.Ordinal);

    /// <summary>The folder of controller files; null: only controllers added in code.</summary>
    public string? Directory { get; } = content?.Animators;

    public AnimatorLibrary Add(AnimatorDefinition definition)
    {
        _byName[definition.Name] = definition;
        _added.Add(definition.Name);
        return this;
    }

    /// <summary>Forgets the files read so far, so the next use reads them again (hot reload).</summary>
    public void Forget()
    {
        foreach (var name in _byName.Keys.ToArray())
            if (!_added.Contains(name)) _byName.Remove(name);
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
}
