using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Platform.Hosting;

/// <summary>
/// Runs the engine without a window, on the loop every host shares: a fixed clock, scripted input and an in-memory
/// (or given) preferences store. Tests and tools build or load a scene, step frames and read the log. Once a stop
/// condition has ended the loop (a quit request, a frame limit), the engine is shut down and steps run nothing.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultDelta = FixedClock.DefaultDelta;

    private readonly FixedClock _clock;

    public HeadlessHost(ISceneCatalog? scenes = null, PreferencesStore? prefs = null, EngineOptions? options = null)
        : this(NewEngine(scenes, prefs, options, null, null))
    {
    }

    /// <summary>Plays scenes written against a project: the engine takes the project's layer names and table service.</summary>
    public HeadlessHost(IProjectCatalog scenes, PreferencesStore? prefs = null, EngineOptions? options = null)
        : this(NewEngine(scenes, prefs, options, null, scenes.Project))
    {
    }

    /// <summary>Plays the scenes of a content folder: the engine reads that folder and takes its project's settings.</summary>
    public HeadlessHost(ContentSceneCatalog scenes, PreferencesStore? prefs = null, EngineOptions? options = null)
        : this(NewEngine(scenes, prefs, options, scenes.Root, scenes.Project))
    {
    }

    /// <summary>Runs a given engine (the program's <c>--headless</c> runs).</summary>
    public HeadlessHost(Engine engine) : this(engine, new FixedClock()) { }

    private HeadlessHost(Engine engine, FixedClock clock) : base(engine, clock) => _clock = clock;

    /// <summary>An engine of the given options, with the catalog's content folder and project where they give none.</summary>
    private static Engine NewEngine(ISceneCatalog? scenes, PreferencesStore? prefs, EngineOptions? options, ContentRoot? content,
                                    ProjectSettings? project) =>
        EngineFactory.Create(new EngineOptions
        {
            Scenes = scenes ?? options?.Scenes,
            Content = options?.Content ?? content,
            Project = options?.Project ?? project,
            Prefs = prefs ?? options?.Prefs,
            SlotSettings = options?.SlotSettings,
            Bindings = options?.Bindings,
            FallbackBindings = options?.FallbackBindings,
            Layers = options?.Layers,
            Online = options?.Online,
            Language = options?.Language,
            SystemLanguages = options?.SystemLanguages ?? [],
            ScreenWidth = options?.ScreenWidth ?? 1280,
            ScreenHeight = options?.ScreenHeight ?? 720,
        });

    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>Loads a scene of the catalog now; throws with the log's reason when it cannot.</summary>
    public HeadlessHost Load(string scene)
    {
        if (!Engine.Scenes.LoadNow(scene))
            throw new InvalidOperationException($"scene \"{scene}\" did not load: {string.Join(" | ", Engine.Log.Lines)}");
        return this;
    }

    /// <summary>Builds a scene from code now: objects made inside <paramref name="build"/> wake together, like a loaded scene.</summary>
    public HeadlessHost Build(Action<Engine> build)
    {
        Engine.BeginBuild();
        try { build(Engine); }
        finally { Engine.EndBuild(); }
        return this;
    }

    /// <summary>Builds a scene from code as <see cref="Build(Action{Engine})"/> does, and returns what the build made.</summary>
    public T Build<T>(Func<Engine, T> build)
    {
        Engine.BeginBuild();
        try { return build(Engine); }
        finally { Engine.EndBuild(); }
    }

    /// <summary>
    /// Holds a build open until the result is disposed: everything made meanwhile, by several builds and set-up code
    /// between them, wakes together, like a loaded scene.
    /// </summary>
    public IDisposable Building()
    {
        Engine.BeginBuild();
        return new OpenBuild(Engine);
    }

    private sealed class OpenBuild(Engine engine) : IDisposable
    {
        private Engine? _engine = engine;

        public void Dispose()
        {
            _engine?.EndBuild();
            _engine = null;
        }
    }

    public HeadlessHost Step(int frames = 1, float delta = DefaultDelta)
    {
        _clock.Delta = delta;
        for (int i = 0; i < frames && Frame(); i++) { }
        return this;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public HeadlessHost Run(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        return Step(frames, delta);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> of them and for at most
    /// <paramref name="limit"/> of real time (default 30 s). Between frames it gives way to worker threads, since a
    /// background scene load prepares on one and headless frames run far faster than a busy machine reads a scene;
    /// frames that begin while a scene is still being read do not count towards <paramref name="maxFrames"/>.
    /// </summary>
    /// <returns>Whether <paramref name="done"/> held in the end.</returns>
    public bool StepUntil(Func<bool> done, int maxFrames = int.MaxValue, TimeSpan? limit = null, Action? eachFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var until = limit ?? TimeSpan.FromSeconds(30);
        for (int i = 0; i < maxFrames && Running && !done() && clock.Elapsed < until; i++)
        {
            eachFrame?.Invoke();
            // Reading a scene takes real time, however many frames it spans: frames spent waiting for it do not count.
            if (Engine.Scenes.Preparing) i--;
            Step();
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Holds a named button for one frame, then releases it in the next (down, then up).</summary>
    public HeadlessHost Tap(string button)
    {
        Engine.Input.Script.Press(button);
        Step();
        Engine.Input.Script.Release(button);
        return Step();
    }

    public HeadlessHost Press(string button) { Engine.Input.Script.Press(button); return this; }
    public HeadlessHost Release(string button) { Engine.Input.Script.Release(button); return this; }
    public HeadlessHost SetAxis(string axis, float value) { Engine.Input.Script.SetAxis(axis, value); return this; }

    /// <summary>A pointer click delivered straight to the named object in the next frame.</summary>
    public HeadlessHost Click(string objectNameOrPath)
    {
        var o = Find(objectNameOrPath);
        Engine.Pointer.ClickObject(o);
        return Step();
    }

    /// <summary>A pointer press and release at a screen point (origin bottom-left), picked like a real click.</summary>
    public HeadlessHost ClickAt(Vector2 screen)
    {
        var s = Engine.Input.Script;
        s.SetMouse(screen);
        s.PressMouse(0);
        Step();
        s.ReleaseMouse(0);
        return Step();
    }

    public SceneObject Find(string nameOrPath) =>
        Engine.Find(nameOrPath)
        ?? Engine.FindFirst(o => o.Name == nameOrPath || o.Path == nameOrPath, includeInactive: true)
        ?? throw new InvalidOperationException($"no object \"{nameOrPath}\" in scene \"{Engine.Scenes.ActiveSceneName}\"");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}");
}
