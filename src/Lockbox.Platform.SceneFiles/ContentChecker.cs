using Lockbox.Platform.Input;

namespace Lockbox.Platform.Content;

/// <summary>
/// Checks everything under content/ at once: project.json, every scene and every prefab, and whatever other checks
/// are registered. Used by tests and tools; the game itself checks each scene as it loads.
/// </summary>
public static class ContentChecker
{
    private static readonly Lock Gate = new();
    private static readonly List<IContentCheck> Registered = new();

    /// <summary>The engine's own checks; other rooms of the engine add theirs here.</summary>
    private static IContentCheck[] Builtin(InputBindings? gameBindings, IReadOnlyCollection<string> onlineTextKeys) =>
        [new ProjectCheck(), new SceneCheck(), new InputCheck(gameBindings), new AnimatorCheck(), new MaterialCheck(), new LanguageCheck(onlineTextKeys)];

    /// <summary>Adds a check for files that the engine does not know (e.g. from the game).</summary>
    public static void Register(IContentCheck check)
    {
        lock (Gate)
            if (!Registered.Exists(c => c.GetType() == check.GetType())) Registered.Add(check);
    }

    /// <summary>
    /// Every problem in the content folder, each once, in a stable order; empty when all is well. Never throws: a file
    /// that breaks a check is itself a problem, named with its file, and every file after it is still checked.
    /// </summary>
    /// <param name="gameBindings">The game's own bindings, which input.json is read onto; none: it brings its names.</param>
    /// <param name="onlineTextKeys">The members of the table service's documents whose texts players see (the game's).</param>
    public static IReadOnlyList<string> Check(ContentRoot content, InputBindings? gameBindings = null, IReadOnlyCollection<string>? onlineTextKeys = null)
    {
        var problems = new List<string>();
        IContentCheck[] checks;
        lock (Gate) checks = [.. Builtin(gameBindings, onlineTextKeys ?? []), .. Registered];
        foreach (var check in checks)
            Guard(check.GetType().Name, problems, () => check.Check(content, problems));
        // A prefab's problem shows in every scene that places it; once is enough.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return problems.FindAll(seen.Add);
    }

    /// <summary>Runs one file's check; whatever escapes it becomes a problem of that file, and checking goes on.</summary>
    private static void Guard(string file, List<string> problems, Action check)
    {
        try { check(); }
        catch (SceneLoadException e) { problems.AddRange(e.Problems); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add($"{file}: could not be checked: {e.GetType().Name}: {e.Message}");
        }
    }

    private sealed class ProjectCheck : IContentCheck
    {
        public void Check(ContentRoot content, List<string> problems)
        {
            var project = ProjectSettings.Load(content, problems);
            if (!File.Exists(content.PathOf(ContentRoot.SceneFileOf(project.StartScene))))
                problems.Add($"{ProjectSettings.FileName}: the start scene \"{project.StartScene}\" is not in content/scenes");
        }
    }

    /// <summary>content/input.json: every name and key the bindings file gives must be known.</summary>
    private sealed class InputCheck(InputBindings? gameBindings) : IContentCheck
    {
        public void Check(ContentRoot content, List<string> problems)
        {
            var path = content.InputFile;
            if (File.Exists(path)) InputBindings.LoadFile(path, gameBindings, problems.Add);
        }
    }

    /// <summary>content/animators/*.json: states, clips, parameters and behaviours each controller names.</summary>
    private sealed class AnimatorCheck : IContentCheck
    {
        public void Check(ContentRoot content, List<string> problems)
        {
            foreach (var file in content.FilesIn(ContentRoot.AnimatorsFolder, "*.json"))
                Guard(content.Relative(file), problems, () => problems.AddRange(Animation.AnimatorFile.Check(file)));
        }
    }

    /// <summary>content/materials/*.json, every one, whether a scene names it yet or not.</summary>
    private sealed class MaterialCheck : IContentCheck
    {
        public void Check(ContentRoot content, List<string> problems)
        {
            var assets = AssetFiles.FromDirectory(content);
            foreach (var file in content.FilesIn(ContentRoot.MaterialsFolder, "*.json"))
            {
                var name = content.Relative(file);
                Guard(name, problems, () =>
                {
                    var bytes = File.ReadAllBytes(file);
                    var material = Rendering.MaterialLibrary.Parse(name, bytes, problems);
                    // As in scenes, a texture that is not there is drawn as a placeholder; the checker still names it.
                    if (material is { texture.Length: > 0 } && !assets.TryResolve(ContentRoot.TexturesFolder, material.texture, out _))
                        problems.Add($"{JsonTree.Parse(name, bytes)["texture"]?.Where ?? name}: no file content/textures/{material.texture}");
                });
            }
        }
    }

    private sealed class SceneCheck : IContentCheck
    {
        public void Check(ContentRoot content, List<string> problems)
        {
            // The project's own problems are the project check's; scenes are checked against what could be read.
            var catalog = new ContentSceneCatalog(content, ProjectSettings.Load(content, new List<string>()));
            foreach (var prefab in catalog.PrefabNames)
                Guard(ContentRoot.PrefabFileOf(prefab), problems, () => problems.AddRange(catalog.CheckPrefab(prefab).Warnings));
            foreach (var scene in catalog.Names)
                Guard(ContentRoot.SceneFileOf(scene), problems, () => problems.AddRange(catalog.Prepare(scene).Warnings));
        }
    }
}
