using System.Collections.Concurrent;
using System.Diagnostics;
using Lockbox.Platform;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Authoring.Editing;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Desktop.Window;
using Lockbox.Game;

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

        // The one content root: every loader below reads from it, and nothing searches for another.
        var content = options.ContentDirectory is { } given ? new ContentRoot(given) : ContentRoot.Locate();
        if (content is null)
        {
            errors.WriteLine("Cannot find the game's content folder (content/project.json); give it with --content DIR.");
            return 2;
        }

        var problems = new List<string>();
        var project = ProjectSettings.Load(content, problems);

        // The game's kinds belong in the schema and the reference though nothing has touched its assembly yet.
        ComponentTypes.Register(typeof(GameBindings).Assembly);
        if (options.Reference is not null)
        {
            try { output.WriteLine($"{ReferenceWriter.Write(options.Reference)} reference pages written to {options.Reference}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                errors.WriteLine($"Cannot write the reference to {options.Reference}: {e.Message}");
                return 1;
            }
            return 0;
        }

        if (options.Schema is not null)
        {
            var prefabs = new ContentSceneCatalog(content, project);
            var schema = SchemaWriter.Build(project, prefabs: prefabs.PrefabNames, parameters: prefabs.PrefabParameters());
            if (options.Schema == "-") output.Write(schema);
            else
            {
                try { File.WriteAllText(options.Schema, schema); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    errors.WriteLine($"Cannot write the schema to {options.Schema}: {e.Message}");
                    return 1;
                }
                output.WriteLine($"schema written to {options.Schema}");
            }
            return 0;
        }

        if (options.Bake is { } bakeScene) return Baking.SceneBakes.Run(content, project, bakeScene, output, errors);

        if (options.ExtractTexts is { } templatePath) return ExtractTexts(content, templatePath, output, errors);

        if (options.Check)
        {
            // Bakes are checked against the scenes as built, which takes the whole engine.
            ContentChecker.Register(new Lockbox.Platform.Lighting.BakeCheck());
            var found = ContentChecker.Check(content, GameBindings.Shipped, GameTexts.OnlineKeys);
            foreach (var p in found) output.WriteLine(p);
            output.WriteLine(found.Count == 0 ? $"content OK: {content}" : $"{found.Count} problem(s) in {content}");
            return found.Count == 0 ? 0 : 1;
        }

        var prefsPath = Path.Combine(options.ProfileDirectory ?? Environment.GetEnvironmentVariable("LOCKBOX_PROFILE")
                                     ?? PreferencesStore.DefaultDirectory(), PreferencesStore.DefaultFileName);
        var log = problems;
        // The store reports to the engine's log from the engine's construction on: damage found now, write failures later.
        var prefs = PreferencesStore.Open(prefsPath);

        // Checked scenes are kept compiled in the profile, so an unchanged scene skips its text on the next run.
        var catalog = new ContentSceneCatalog(content, project) { Cache = new SceneCache(Path.Combine(Path.GetDirectoryName(prefsPath)!, "cache", "scenes")) };
        var scene = options.Scene ?? project.StartScene;
        // A window run's display check and the read and check of its first scene start now, beside the set-up of the
        // engine, the service and the overlay; nothing else touches the display before the check is done.
        var start = options.Headless || options.Edit ? null : new WindowStart(catalog, scene, options.Watch);
        var engine = EngineFactory.Create(new EngineOptions
        {
            Prefs = prefs,
            FallbackBindings = GameBindings.Shipped,
            Content = content,
            Project = project,
            Scenes = catalog,
            Language = options.Language,
            SystemLanguages = SystemLocale.Languages(),
        });
        // What the engine logged while it was built (a damaged prefs.json, input.json) comes first.
        foreach (var line in engine.Log.Lines) output.WriteLine(line);
        engine.Log.LineWritten += line => output.WriteLine(line);
        foreach (var line in log) engine.Log.Write(line);
        if (options.TraceEvents is { } tracePath)
        {
            try { engine.Authoring.Trace = new EventTrace(engine, new StreamWriter(tracePath, append: false) { AutoFlush = true }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"--trace-events: cannot write {tracePath}: {e.Message}");
                return 2;
            }
        }
        using var service = EmbeddedService.Start(engine, content, Path.GetDirectoryName(prefsPath)!, options.Service);
        using var signals = StopSignals.Listen(engine);

        // F3 shows it; hidden it costs one key check a frame.
        engine.Authoring.Overlay = new DebugOverlay(engine);
        using var watch = options.Watch || options.Edit ? new HotReload(engine) : null;
        if (watch is not null) output.WriteLine($"watching {content} for changed scene files");
        // A development build opens the running scene in the editor on F4.
        if (!CommandLine.Published && !options.Edit) SceneEditor.OpenOnKey(engine, catalog, Platform.Input.Key.F4, watch);
        try
        {
            if (options.Edit) return RunEditor(engine, options.EditScene ?? scene, options, project, prefsPath, watch!, output, errors);
            if (start is null) return RunHeadless(engine, scene, options.Frames ?? 60, watch, output);
            return RunWindow(engine, scene, start, options, project, prefsPath, watch, output, errors);
        }
        finally
        {
            engine.Authoring.Trace?.Dispose();
            if (signals.Received is { } signal) output.WriteLine($"stopped by {signal}");
        }
    }

    /// <summary>--extract-texts: the template catalogue of every text a player can see.</summary>
    private static int ExtractTexts(ContentRoot content, string path, TextWriter output, TextWriter errors)
    {
        if (path.Length == 0) path = content.LocaleTemplate;
        var problems = new List<string>();
        var texts = TextInventory.Collect(content, GameTexts.OnlineKeys, problems);
        foreach (var p in problems) errors.WriteLine(p);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
            TextInventory.WriteTemplate(w, texts, new Translator(content).Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            errors.WriteLine($"Cannot write the texts to {path}: {e.Message}");
            return 1;
        }
        output.WriteLine($"{TextInventory.Distinct(texts).Count} texts written to {path}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int RunWindow(Engine engine, string scene, WindowStart start, CommandLine options, ProjectSettings project,
                                 string prefsPath, HotReload? watch, TextWriter output, TextWriter errors)
    {
        var window = WindowOptionsFor(options, project, prefsPath);
        engine.Scenes.SceneLoaded += name => output.WriteLine($"scene: {name}");
        bool loaded = start.TakePlan() is { } plan ? Loaded(engine, plan) : LoadFirst(engine, scene, watch);
        var cannot = start.Check.Result;
        foreach (var line in start.Refusals) engine.Log.Write(line);
        if (cannot is not null)
        {
            errors.WriteLine(cannot);
            return DesktopApp.NoDisplayExitCode;
        }
        if (!loaded) return 1;
        return DesktopApp.Run(engine, window, errors, watch);
    }

    /// <summary>
    /// <c>--edit</c>: the scene opened in the editor, its world stopped. Files changed outside are read again (an
    /// unsaved edit is kept over a change to the scene's own file); a scene that does not open ends the run, saying why.
    /// </summary>
    private static int RunEditor(Engine engine, string scene, CommandLine options, ProjectSettings project, string prefsPath,
                                 HotReload watch, TextWriter output, TextWriter errors)
    {
        SceneEditor editor;
        var catalog = (ContentSceneCatalog)engine.Scenes.Catalog;
        // A name no scene has starts a new, empty one.
        if (!catalog.Contains(scene))
        {
            if (SceneEditor.CreateScene(catalog, scene, out var why) is null)
            {
                errors.WriteLine($"--edit: {why}");
                return 1;
            }
            output.WriteLine($"made {ContentRoot.SceneFileOf(scene)}, an empty scene");
        }
        try { editor = new SceneEditor(engine, catalog, scene); }
        catch (Exception e) when (e is SceneLoadException or ContentFileException or FormatException)
        {
            errors.WriteLine($"--edit: {e.Message}");
            return 1;
        }
        watch.Instead = editor.Reload;
        output.WriteLine($"editing {editor.Document.File}" + (editor.LoadProblems.Count > 0 ? $" ({editor.LoadProblems.Count} problem(s): the file does not load as it stands)" : ""));
        foreach (var p in editor.LoadProblems) output.WriteLine(p);
        if (options.Headless)
        {
            new HeadlessHost(engine) { FrameLimit = options.Frames ?? 60, Watch = watch }.Run();
            return 0;
        }
        var cannot = DesktopApp.WindowProblem(engine.Log.Write);
        if (cannot is not null)
        {
            errors.WriteLine(cannot);
            return DesktopApp.NoDisplayExitCode;
        }
        return DesktopApp.Run(engine, WindowOptionsFor(options, project, prefsPath), errors, watch);
    }

    private static WindowOptions WindowOptionsFor(CommandLine options, ProjectSettings project, string prefsPath) => new()
    {
        Title = options.Edit ? $"{project.Name}: scene editor" : project.Name,
        Fullscreen = options.Fullscreen,
        ScreenshotPath = options.Screenshot,
        TourPath = options.Tour,
        Frames = options.Frames,
        Touch = options.Touch,
        ScreenshotDirectory = Path.GetDirectoryName(prefsPath)!,
    };

    private static bool Loaded(Engine engine, IScenePlan plan)
    {
        engine.Scenes.LoadPrepared(plan);
        return true;
    }

    /// <summary>
    /// What a window run starts before its engine exists: the window check (a display connection and a trial OpenGL
    /// context, some 100 ms) and, unless watching, the read and check of the first scene. A scene that could not be
    /// prepared so is loaded the usual way, which reports why.
    /// </summary>
    private sealed class WindowStart
    {
        private readonly Task<IScenePlan>? _plan;

        public WindowStart(ISceneCatalog catalog, string scene, bool watching)
        {
            Check = Task.Run(() => DesktopApp.WindowProblem(Refusals.Enqueue));
            if (!watching) _plan = Task.Run(() => catalog.Prepare(scene));
        }

        public ConcurrentQueue<string> Refusals { get; } = new();
        public Task<string?> Check { get; }

        public IScenePlan? TakePlan()
        {
            if (_plan is null) return null;
            try { _plan.Wait(); }
            catch (AggregateException) { return null; }
            return _plan.Result;
        }
    }

    /// <summary>The first scene; while watching, one with mistakes starts the game anyway, its problems on screen.</summary>
    private static bool LoadFirst(Engine engine, string scene, HotReload? watch)
    {
        if (watch is null) return engine.Scenes.LoadNow(scene);
        // A scene that does not exist takes the ordinary load even while watching, so its result
        // still decides whether the game starts.
        if (!engine.Scenes.Exists(scene)) return engine.Scenes.LoadNow(scene);
        watch.Load(scene);
        return true;
    }

    private static int RunHeadless(Engine engine, string scene, int frames, HotReload? watch, TextWriter output)
    {
        // Started before loading, so the summary's milliseconds cover the scene load as well as
        // the frames, unlike the game time beside them.
        var clock = Stopwatch.StartNew();
        engine.Scenes.SceneLoaded += name => output.WriteLine($"scene: {name}");
        if (!LoadFirst(engine, scene, watch)) return 1;
        new HeadlessHost(engine) { FrameLimit = frames, Watch = watch }.Run();
        output.WriteLine($"summary: scene {engine.Scenes.ActiveSceneName}, {engine.ObjectCount} objects, " +
                         $"{engine.ComponentCount} components, {engine.Time.FrameCount} frames, " +
                         $"{engine.Time.UnscaledTime:0.00} s game time, {clock.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }
}
