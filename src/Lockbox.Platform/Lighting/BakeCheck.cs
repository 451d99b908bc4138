using Lockbox.Platform.Content;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Part of --check: a scene whose bake was made from other static meshes or lights than the scene has now (or that
/// cannot be read) is named, with the command that bakes it again. A scene without a bake is fine.
/// </summary>
internal sealed class BakeCheck : IContentCheck
{
    public void Check(string contentDir, List<string> problems)
    {
        var dir = Path.Combine(contentDir, "scenes");
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*" + LightBake.Suffix);
        Array.Sort(files, StringComparer.Ordinal);
        var project = ProjectSettings.Load(contentDir, new List<string>());
        foreach (var file in files)
        {
            var scene = Path.GetFileName(file)[..^LightBake.Suffix.Length];
            var name = $"scenes/{scene}{LightBake.Suffix}";
            var bake = LightBake.Read(file, out var problem);
            if (bake is null) { problems.Add($"{name}: {problem}; bake it again with --bake {scene}"); continue; }
            var engine = new Engine(new EngineOptions { Scenes = new ContentSceneCatalog(contentDir, project), Layers = project.LayerNames });
            // A scene that does not load is the scene check's problem.
            if (!engine.Scenes.Exists(scene) || !engine.Scenes.LoadNow(scene)) continue;
            if (StaticScene.Of(engine).Fingerprint() != bake.Fingerprint)
                problems.Add($"{name}: older than the scene's static objects or lights; bake it again with --bake {scene}");
        }
    }
}
