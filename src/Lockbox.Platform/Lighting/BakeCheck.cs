using Lockbox.Platform.Content;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Part of --check: a scene whose bake was made from other static meshes or lights than the scene has now (or that
/// cannot be read) is named, with the command that bakes it again. A scene without a bake is fine. Each scene with
/// a bake is built headless, as its static objects are placed only once it is built.
/// </summary>
public sealed class BakeCheck : IContentCheck
{
    public void Check(ContentRoot content, List<string> problems)
    {
        if (!Directory.Exists(content.Scenes)) return;
        var files = Directory.GetFiles(content.Scenes, "*" + LightBake.Suffix);
        Array.Sort(files, StringComparer.Ordinal);
        var project = ProjectSettings.Load(content, new List<string>());
        foreach (var file in files)
        {
            var scene = Path.GetFileName(file)[..^LightBake.Suffix.Length];
            var name = $"{ContentRoot.ScenesFolder}/{scene}{LightBake.Suffix}";
            var bake = LightBake.Read(file, out var problem);
            if (bake is null) { problems.Add($"{name}: {problem}; bake it again with --bake {scene}"); continue; }
            var engine = EngineFactory.Create(new EngineOptions { Scenes = new ContentSceneCatalog(content, project), Project = project });
            // A scene that does not load is the scene check's problem.
            if (!engine.Scenes.Exists(scene) || !engine.Scenes.LoadNow(scene)) continue;
            if (StaticScene.Of(engine).Fingerprint() != bake.Fingerprint)
                problems.Add($"{name}: older than the scene's static objects or lights; bake it again with --bake {scene}");
        }
    }
}
