/*
 * Bakes static light for one named scene or the whole catalogue and turns the outcome into an exit
 * code. Run loads each scene into an engine of its own, gathers the static meshes and lights,
 * passes them to a LightBaker and writes the result to the path LightBake gives. The baker gets
 * TextureAverage as its source of mean image colours. A scene that fails to load or write is
 * counted and skipped, so the others still bake.
 */
using System.Diagnostics;
using System.Numerics;
using Lockbox.Game;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Lighting;
using Raylib_cs;

namespace Lockbox.Desktop.Baking;

/// <summary>The program's --bake: each scene built headless, its static light baked and written beside it.</summary>
public static class SceneBakes
{
    /// <param name="scene">One scene, or empty for every scene that has static meshes.</param>
    public static int Run(ContentRoot content, ProjectSettings project, string scene, TextWriter output, TextWriter errors)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var catalog = new ContentSceneCatalog(content, project);
        var names = scene.Length > 0 ? [scene] : catalog.Names.ToArray();
        // The match is case-sensitive: "Hall" does not find "hall".
        if (scene.Length > 0 && !catalog.Names.Contains(scene, StringComparer.Ordinal))
        {
            errors.WriteLine($"--bake: no scene \"{scene}\" in {content}");
            // 2 means the name was unknown and nothing was baked; 1, below, means at least one
            // scene failed.
            return 2;
        }
        int failed = 0;
        foreach (var name in names)
        {
            var engine = EngineFactory.Create(new EngineOptions { Content = content, FallbackBindings = GameBindings.Shipped, Scenes = new ContentSceneCatalog(content, project), Project = project });
            if (!engine.Scenes.LoadNow(name))
            {
                foreach (var line in engine.Log.Lines) errors.WriteLine(line);
                errors.WriteLine($"--bake: scene {name} did not load");
                failed++;
                continue;
            }
            var statics = StaticScene.Of(engine);
            if (statics.Meshes.Count == 0)
            {
                // Having nothing to bake is no failure, and is mentioned only when the scene was
                // asked for by name.
                if (scene.Length > 0) output.WriteLine($"{name}: no static meshes; nothing to bake");
                continue;
            }
            var clock = Stopwatch.StartNew();
            var bake = new LightBaker(content, TextureAverage).Bake(statics);
            var path = LightBake.FileFor(content, name);
            try { bake.Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--bake: cannot write {path}: {e.Message}");
                failed++;
                continue;
            }
            int vertices = bake.Meshes.Sum(m => m.Light.Length);
            // The clock is read after the write, so the seconds include it.
            output.WriteLine($"{name}: {bake.Meshes.Count} static meshes, {vertices} vertices, {statics.Lights.Count} static lights, " +
                             $"{bake.Probes.Values.Length} probes, baked in {clock.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores -> {path}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The mean colour of an image file (read on the CPU; no window needed), or null.</summary>
    private static unsafe Vector3? TextureAverage(string path)
    {
        if (!File.Exists(path)) return null;
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width == 0) return null;
            // A second unmanaged buffer, freed separately from the image.
            var colors = Raylib.LoadImageColors(image);
            var sum = Vector3.Zero;
            int n = image.Width * image.Height;
            for (int i = 0; i < n; i++) sum += new Vector3(colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            // Channels run 0 to 255, so this averages and scales to 0..1: reds of 255 and 0 give
            // 255 / (255 * 2) = 0.5. Alpha is ignored.
            return sum / (255f * n);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
