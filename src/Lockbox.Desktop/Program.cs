using System.Diagnostics;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Desktop.Window;

namespace Lockbox.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Scene files name the game's component kinds; make sure their assembly is known before any is read.
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            errors.WriteLine(error);
            errors.WriteLine("Try --help.");
            return 2;
        }
        if (options.Help)
        {
            output.Write(CommandLine.HelpText);
            return 0;
        }

        var content = options.ContentDirectory ?? ContentLocator.Find();
        if (content is null)
        {
            errors.WriteLine("Cannot find the game's content folder (content/project.json); give it with --content DIR.");
            return 2;
        }

        var problems = new List<string>();
        var project = ProjectSettings.Load(content, problems);

        if (options.Schema is not null)
        {
            var schema = SchemaWriter.Build(project);
            if (options.Schema == "-") output.Write(schema);
            else
            {
                File.WriteAllText(options.Schema, schema);
                output.WriteLine($"schema written to {options.Schema}");
            }
            return 0;
        }

        if (options.Check)
        {
            var found = ContentChecker.Check(content);
            foreach (var p in found) output.WriteLine(p);
            output.WriteLine(found.Count == 0 ? $"content OK: {content}" : $"{found.Count} problem(s) in {content}");
            return found.Count == 0 ? 0 : 1;
        }

        var prefsPath = Path.Combine(options.ProfileDirectory ?? Environment.GetEnvironmentVariable("LOCKBOX_PROFILE")
                                     ?? PreferencesStore.DefaultDirectory(), PreferencesStore.DefaultFileName);
        var log = problems;
        var prefs = PreferencesStore.Open(prefsPath, log.Add);
        var bindingsFile = Path.Combine(content, "input.json");
        var bindings = File.Exists(bindingsFile) ? InputBindings.Load(File.ReadAllText(bindingsFile), log.Add) : InputBindings.Default;

        var engine = new Engine(new EngineOptions
        {
            Prefs = prefs,
            Bindings = bindings,
            Scenes = new ContentSceneCatalog(content, project),
            Layers = project.LayerNames,
        });
        engine.Log.LineWritten += line => output.WriteLine(line);
        foreach (var line in log) engine.Log.Write(line);
        using var service = EmbeddedService.Start(engine, content, Path.GetDirectoryName(prefsPath)!, options.Service);

        var scene = options.Scene ?? project.StartScene;
        if (options.Headless) return RunHeadless(engine, scene, options.Frames ?? 60, output);

        var window = new WindowOptions
        {
            Title = project.Name,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames,
            Touch = options.Touch,
            ContentDirectory = content,
            ScreenshotDirectory = Path.GetDirectoryName(prefsPath)!,
        };
        if (!DesktopApp.HasDisplay())
        {
            errors.WriteLine("No display to open the game window on (is DISPLAY set?). Use --headless to run without a window.");
            return 3;
        }
        engine.Scenes.SceneLoaded += name => output.WriteLine($"scene: {name}");
        if (!engine.Scenes.LoadNow(scene)) return 1;
        return DesktopApp.Run(engine, window);
    }

    private static int RunHeadless(Engine engine, string scene, int frames, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        engine.Scenes.SceneLoaded += name => output.WriteLine($"scene: {name}");
        if (!engine.Scenes.LoadNow(scene)) return 1;
        for (int i = 0; i < frames && !engine.App.QuitRequested; i++) engine.Step(1f / 60f);
        engine.Shutdown();
        output.WriteLine($"summary: scene {engine.Scenes.ActiveSceneName}, {engine.ObjectCount} objects, " +
                         $"{engine.ComponentCount} components, {engine.Time.FrameCount} frames, " +
                         $"{engine.Time.UnscaledTime:0.00} s game time, {clock.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }
}
