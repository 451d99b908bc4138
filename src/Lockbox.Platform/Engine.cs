using System.Reflection;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Audio;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Services;
using Lockbox.Platform.Storage;
using Lockbox.Platform.Timing;
using Lockbox.Platform.UI;
using Lockbox.Platform.Web;

namespace Lockbox.Platform;

/// <summary>
/// The running game: the services components reach, its <see cref="World"/> of scene objects, and the frame loop.
/// One frame: input, fixed steps, pointer events, Start and Update, scheduled calls and routines, animation and
/// LateUpdate, drawing, then pending destroys, a requested scene switch and a flush of changed preferences.
/// </summary>
public sealed class Engine
{
    private readonly Action<Component, Action<Component>> _runScheduled;
    private float _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new DiagnosticLog();
        Time = new GameTime();
        Scheduler = new Scheduler(Time, Log.Write);
        Routines = new Routines(Time, ReportFault);
        Prefs = options.Prefs ?? PreferencesStore.InMemory();
        // What the store found at start (a damaged file) and every later write failure, as it happens.
        Prefs.ReportTo(Log.Write);
        Content = options.Content ?? (options.Scenes as ContentSceneCatalog)?.Root;
        var bindings = options.Bindings ?? LoadBindings(Content) ?? InputBindings.Default;
        Input = new InputState(PlayerBindings.Apply(bindings, Prefs, Log.Write), Log.Write) { Defaults = bindings };
        // Scenes read from files bring the project's layer names, so components and scene files agree on them.
        Layers = options.Layers ?? (options.Scenes as IProjectCatalog)?.Project.LayerNames ?? LayerNames.Default;
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Scenes = new SceneManager(this, options.Scenes ?? new CodeSceneCatalog());
        World = new World(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        UI = new UISystem(this);
        Pointer = new PointerSystem(this);
        Links = new LinkOpener(Log.Write);
        Web = new WebClient(options.Online ?? (options.Scenes as IProjectCatalog)?.Project.Online ?? OnlineSettings.Default);
        _runScheduled = RunScheduled;
    }

    public DiagnosticLog Log { get; }

    /// <summary>The content folder this engine reads; null for an engine given only in-memory scenes.</summary>
    public ContentRoot? Content { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public PreferencesStore Prefs { get; }
    public InputState Input { get; }
    public LayerNames Layers { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public UISystem UI { get; }
    public PointerSystem Pointer { get; }
    public AudioSystem Audio { get; } = new();
    public RenderWorld Rendering { get; }
    public Analytics Analytics { get; } = new();
    public AppServices App { get; } = new();
    public LinkOpener Links { get; }
    public WebClient Web { get; }

    /// <summary>Tools for scene authors: the event trace, the debug overlay, the last hot-reload error.</summary>
    public Authoring.AuthorTools Authoring { get; } = new();

    /// <summary>The device polled at the start of each frame; null in headless runs (scripted input only).</summary>
    public IInputDevice? Device { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The scene objects, their components' lifecycle and the systems' registrations.</summary>
    public World World { get; }

    private InputBindings? LoadBindings(ContentRoot? content) =>
        content is not null && File.Exists(content.InputFile) ? InputBindings.LoadFile(content.InputFile, Log.Write) : null;

    // ---- objects -------------------------------------------------------------------------------------

    public IReadOnlyList<SceneObject> Roots => World.Roots;
    public int ObjectCount => World.ObjectCount;
    public int ComponentCount => World.ComponentCount;
    public IReadOnlyList<Camera> Cameras => World.Cameras;

    /// <summary>The enabled camera tagged "MainCamera" on an active object, if any.</summary>
    public Camera? MainCamera => World.MainCamera;

    /// <summary>Bumped whenever objects or components are destroyed, so caches of live targets know to look again.</summary>
    internal int DestroyEpoch => World.DestroyEpoch;

    /// <summary>Creates an active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => World.CreateObject(name, parent);

    /// <summary>Marks an object (with its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? o) => World.Destroy(o);

    /// <summary>Marks a component for destruction at the end of the frame.</summary>
    public void Destroy(Component? c) => World.Destroy(c);

    /// <summary>
    /// Copies an object with its components and children; references and event-list entries that aimed inside the
    /// copied tree aim at the copy.
    /// </summary>
    public SceneObject Copy(SceneObject original, SceneObject? parent = null, bool keepWorldPose = true) =>
        Cloner.Copy(World, original, parent, keepWorldPose);

    /// <summary>The first object named <paramref name="nameOrPath"/> (a path with '/' walks from a root); active objects only.</summary>
    public SceneObject? Find(string nameOrPath) => World.Find(nameOrPath);

    /// <summary>The first active object tagged <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>Adds the objects tagged <paramref name="tag"/>, in scene order, to <paramref name="results"/>; allocates nothing.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false) =>
        World.FindAllWithTag(tag, results, includeInactive);

    public SceneObject? FindFirst(Func<SceneObject, bool> match, bool includeInactive) => World.FindFirst(match, includeInactive);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        World.FindObjectsOfType(results, includeInactive);

    // ---- the frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame(Device);
        // Components start before their first fixed step as well as before their first Update.
        World.RunStarts();

        if (Time.TimeScale > 0)
        {
            _fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-6f && steps++ < 10)
            {
                _fixedAccumulator -= GameTime.FixedDeltaTime;
                Time.InFixedStep = true;
                World.RunFixedUpdates();
                Physics.Step(GameTime.FixedDeltaTime);
                Animation.FixedStep(GameTime.FixedDeltaTime);
                Time.InFixedStep = false;
            }
            if (_fixedAccumulator > GameTime.FixedDeltaTime) _fixedAccumulator = 0;
        }

        Pointer.Process();
        UI.Process();
        World.RunStarts();
        World.RunUpdates();

        Scenes.UpdateLoads();
        Scheduler.RunDue(_runScheduled);
        Routines.ResumeReady();

        Animation.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        World.RunLateUpdates();

        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { ReportFault("drawing", e); }
        }
        Rendering.UpdateVisibility();

        EndFrame();
    }

    private void RunScheduled(Component c, Action<Component> op)
    {
        try { op(c); }
        catch (Exception e) { ReportFault(c, e); }
    }

    private void EndFrame()
    {
        World.EndFrame();
        Scenes.SwitchIfRequested();
        Prefs.SaveInBackground();
    }

    /// <summary>Saves what must outlive the program and waits for the write; the program calls this on exit.</summary>
    public void Shutdown()
    {
        Scenes.EndActive();
        Prefs.Flush();
        // Requests still under way are cancelled; a later request makes a new client.
        Web.Dispose();
    }

    // ---- building and unloading ------------------------------------------------------------------------

    /// <summary>While building, new objects and components get no lifecycle calls until <see cref="EndBuild"/>.</summary>
    internal void BeginBuild() => World.BeginBuild();

    internal void EndBuild() => World.EndBuild();

    /// <summary>Destroys every object at once (a scene unload) and forgets what the systems held for them.</summary>
    internal void UnloadAll()
    {
        World.UnloadAll();
        Scheduler.Clear();
        Routines.Clear();
        Physics.Clear();
        Rendering.Clear();
        Navigation.Clear();
        Animation.Clear();
        UI.Clear();
        Pointer.Clear();
        _fixedAccumulator = 0;
    }

    // ---- faults --------------------------------------------------------------------------------------

    /// <summary>Logs an exception from a component and carries on; nothing escapes the frame loop.</summary>
    public void ReportFault(Component c, Exception e) => ReportFault(c.ToString(), e);

    public void ReportFault(string where, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Write($"error in {where}: {e.GetType().Name}: {e.Message}");
    }
}
