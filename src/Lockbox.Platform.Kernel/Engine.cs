using System.Reflection;
using Lockbox.Platform.Events;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Services;
using Lockbox.Platform.Timing;

namespace Lockbox.Platform;

/// <summary>
/// The running game: the kernel's services (log, time, scheduler, routines, the <see cref="World"/> of scene objects),
/// the table of the systems the rooms attach, and the frame loop. Each room reaches its system through an accessor of
/// its own (<c>engine.Physics</c>, <c>engine.Rendering</c>...); <c>EngineFactory</c> attaches them all.
/// One frame: input, fixed steps, pointer events, interface input, Start and Update, background loads, scheduled
/// calls and routines, animation and LateUpdate, drawing, then pending destroys, a requested scene switch and a flush
/// of changed preferences. The rooms hook their work into these phases (<see cref="FramePhase"/>).
/// </summary>
public sealed class Engine
{
    private readonly Action<Component, Action<Component>> _runScheduled;
    private readonly Action[][] _phases = new Action[(int)FramePhase.Count][];
    private object?[] _services = new object?[8];
    private readonly Dictionary<Type, object> _runState = new();
    private float _fixedAccumulator;

    /// <summary>A kernel alone, with no room attached; <c>EngineFactory.Create</c> makes a whole engine.</summary>
    internal Engine(LayerNames? layers, int screenWidth, int screenHeight)
    {
        for (int i = 0; i < _phases.Length; i++) _phases[i] = [];
        Log = new DiagnosticLog();
        Time = new GameTime();
        Scheduler = new Scheduler(Time, Log.Write);
        Routines = new Routines(Time, ReportFault);
        Layers = layers ?? LayerNames.Default;
        Screen = new ScreenInfo { Width = screenWidth, Height = screenHeight };
        World = new World(this);
        _runScheduled = RunScheduled;
    }

    public DiagnosticLog Log { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public LayerNames Layers { get; }
    public ScreenInfo Screen { get; }

    /// <summary>Draws each frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Where event lists report each call they make; null (the usual case) costs a firing one check.</summary>
    public IFiringTrace? FiringTrace { get; set; }

    /// <summary>The scene objects, their components' lifecycle and the systems' registrations.</summary>
    public World World { get; }

    /// <summary>
    /// The one <typeparamref name="T"/> of this run, made on first use: values the whole game shares, which outlive
    /// scene loads and end with the engine.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (!_runState.TryGetValue(typeof(T), out var state)) _runState.Add(typeof(T), state = new T());
        return (T)state;
    }

    // ---- the systems' table ----------------------------------------------------------------------------

    /// <summary>The system of type <typeparamref name="T"/> a room attached; a missing one is a fault of the set-up.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"this engine has no {typeof(T).Name}");

    /// <summary>The system of type <typeparamref name="T"/>, or null when none is attached.</summary>
    public T? Find<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var services = _services;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>Attaches (or with null, detaches) the system of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = service;
    }

    /// <summary>Runs <paramref name="work"/> at <paramref name="phase"/> of every frame, after the work hooked there before.</summary>
    public void Hook(FramePhase phase, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ref var list = ref _phases[(int)phase];
        list = [.. list, work];
    }

    private void Run(FramePhase phase)
    {
        var list = _phases[(int)phase];
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    // ---- objects -------------------------------------------------------------------------------------

    public IReadOnlyList<SceneObject> Roots => World.Roots;
    public int ObjectCount => World.ObjectCount;
    public int ComponentCount => World.ComponentCount;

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
        Run(FramePhase.Input);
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
                Run(FramePhase.FixedStep);
                Time.InFixedStep = false;
            }
            if (_fixedAccumulator > GameTime.FixedDeltaTime) _fixedAccumulator = 0;
        }

        Run(FramePhase.Pointer);
        Run(FramePhase.Interface);
        World.RunStarts();
        World.RunUpdates();

        Run(FramePhase.AfterUpdate);
        Scheduler.RunDue(_runScheduled);
        Routines.ResumeReady();

        Run(FramePhase.BeforeLateUpdate);
        World.RunLateUpdates();

        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { ReportFault("drawing", e); }
        }
        Run(FramePhase.AfterDraw);

        World.EndFrame();
        Run(FramePhase.EndOfFrame);
    }

    /// <summary>
    /// A frame with the world stopped (the scene editor's): input, <paramref name="between"/>, and drawing. Nothing
    /// starts, updates, steps, animates or runs scheduled, and no component hears of visibility.
    /// </summary>
    public void StepStopped(float unscaledDelta, Action between)
    {
        Time.Advance(unscaledDelta);
        Run(FramePhase.Input);
        between();
        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { ReportFault("drawing", e); }
        }
        World.EndFrame();
    }

    private void RunScheduled(Component c, Action<Component> op)
    {
        try { op(c); }
        catch (Exception e) { ReportFault(c, e); }
    }

    /// <summary>Saves what must outlive the program and waits for the write; the program calls this on exit.</summary>
    public void Shutdown() => Run(FramePhase.Shutdown);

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
        Run(FramePhase.Unload);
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
