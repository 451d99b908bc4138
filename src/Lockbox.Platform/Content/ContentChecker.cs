namespace Lockbox.Platform.Content;

/// <summary>One kind of content file to check (scenes, input bindings, animators...).</summary>
public interface IContentCheck
{
    /// <summary>Adds a line for each problem (file:line: what) found under <paramref name="contentDir"/>.</summary>
    void Check(string contentDir, List<string> problems);
}

/// <summary>
/// Checks everything under content/ at once: project.json, every scene and every prefab, and whatever other checks
/// are registered. Used by tests and tools; the game itself checks each scene as it loads.
/// </summary>
public static class ContentChecker
{
    private static readonly object Gate = new();
    private static readonly List<IContentCheck> Registered = new();

    /// <summary>The engine's own checks; other rooms of the engine add theirs here.</summary>
    private static IContentCheck[] Builtin => [new ProjectCheck(), new SceneCheck(), new InputCheck(), new AnimatorCheck()];

    /// <summary>Adds a check for files that the engine does not know (e.g. from the game).</summary>
    public static void Register(IContentCheck check)
    {
        lock (Gate)
            if (!Registered.Exists(c => c.GetType() == check.GetType())) Registered.Add(check);
    }

    /// <summary>Every problem in the content folder, each once, in a stable order; empty when all is well.</summary>
    public static IReadOnlyList<string> Check(string contentDir)
    {
        var problems = new List<string>();
        IContentCheck[] checks;
        lock (Gate) checks = [.. Builtin, .. Registered];
        foreach (var check in checks)
        {
            try { check.Check(contentDir, problems); }
            catch (Exception e) { problems.Add($"{check.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
        // A prefab's problem shows in every scene that places it; once is enough.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return problems.FindAll(seen.Add);
    }

    private sealed class ProjectCheck : IContentCheck
    {
        public void Check(string contentDir, List<string> problems)
        {
            var project = ProjectSettings.Load(contentDir, problems);
            if (!File.Exists(Path.Combine(contentDir, "scenes", project.StartScene + ContentSceneCatalog.SceneSuffix)))
                problems.Add($"{ProjectSettings.FileName}: the start scene \"{project.StartScene}\" is not in content/scenes");
        }
    }

    /// <summary>content/input.json: every name and key the bindings file gives must be known.</summary>
    private sealed class InputCheck : IContentCheck
    {
        public void Check(string contentDir, List<string> problems)
        {
            var path = Path.Combine(contentDir, "input.json");
            if (File.Exists(path)) Input.InputBindings.LoadFile(path, line => problems.Add($"input.json: {line}"));
        }
    }

    /// <summary>content/animators/*.json: states, clips, parameters and behaviours each controller names.</summary>
    private sealed class AnimatorCheck : IContentCheck
    {
        public void Check(string contentDir, List<string> problems)
        {
            var dir = Path.Combine(contentDir, "animators");
            if (!Directory.Exists(dir)) return;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
                foreach (var problem in Animation.AnimatorFile.Check(file))
                    problems.Add($"animators/{Path.GetFileName(file)}: {problem}");
        }
    }

    private sealed class SceneCheck : IContentCheck
    {
        public void Check(string contentDir, List<string> problems)
        {
            var catalog = new ContentSceneCatalog(contentDir, ProjectSettings.Load(contentDir, new List<string>()));
            foreach (var prefab in catalog.PrefabNames)
                Collect(() => catalog.CheckPrefab(prefab), problems);
            foreach (var scene in catalog.Names)
                Collect(() => catalog.Prepare(scene), problems);
        }

        private static void Collect(Func<IScenePlan> prepare, List<string> problems)
        {
            try { problems.AddRange(prepare().Warnings); }
            catch (SceneLoadException e) { problems.AddRange(e.Problems); }
        }
    }
}
