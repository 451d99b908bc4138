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

/// <summary>What the engine is built from; everything has a headless default.</summary>
public sealed class EngineOptions
{
    public PreferencesStore? Prefs { get; init; }
    public InputBindings? Bindings { get; init; }
    public ISceneCatalog? Scenes { get; init; }

    /// <summary>
    /// The content folder every loader reads (animators, and in the window models, textures, fonts and sounds); taken
    /// from a <see cref="ContentSceneCatalog"/> when not given. None: only what the scenes and code bring.
    /// </summary>
    public ContentRoot? Content { get; init; }
    public LayerNames? Layers { get; init; }
    /// <summary>The table service settings; by default those of the scene catalog's project.</summary>
    public OnlineSettings? Online { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>Draws a frame; the desktop program sets one, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}

/// <summary>
/// The running game: scene objects and their components, the frame loop and the services components reach.
/// One frame: input, fixed steps, pointer events, Start and Update, scheduled calls and routines, animation and
/// LateUpdate, drawing, then pending destroys, a requested scene switch and a flush of changed preferences.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _roots = new();
    private readonly SlotList _updates = new(SlotKind.Update), _fixed = new(SlotKind.Fixed), _late = new(SlotKind.Late);
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<Camera> _cameras = new();
    private readonly Action<Component, Action<Component>> _runScheduled;
    private int _building;
    private readonly List<SceneObject> _built = new();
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
        Physics = new PhysicsWorld(this);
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
    public RenderWorld Rendering { get; } = new();
    public Analytics Analytics { get; } = new();
    public AppServices App { get; } = new();
    public LinkOpener Links { get; }
    public WebClient Web { get; }

    /// <summary>Tools for scene authors: the event trace, the debug overlay, the last hot-reload error.</summary>
    public Authoring.AuthorTools Authoring { get; } = new();

    /// <summary>The device polled at the start of each frame; null in headless runs (scripted input only).</summary>
    public IInputDevice? Device { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Bumped whenever objects or components are destroyed, so caches of live targets know to look again.</summary>
    internal int DestroyEpoch { get; private set; }
    public int ObjectCount { get; private set; }
    public int ComponentCount { get; private set; }
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera tagged "MainCamera" on an active object, if any.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Enabled && _cameras[i].SceneObject.Tag == "MainCamera") return _cameras[i];
            return null;
        }
    }

    private InputBindings? LoadBindings(ContentRoot? content) =>
        content is not null && File.Exists(content.InputFile) ? InputBindings.LoadFile(content.InputFile, Log.Write) : null;

    // ---- objects -------------------------------------------------------------------------------------

    /// <summary>Creates an active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        ObjectCount++;
        if (parent is null) _roots.Add(o); else parent.AttachChildRaw(o);
        if (_building > 0) _built.Add(o);
        o.InWorld = true;
        RefreshActive(o);
        return o;
    }

    /// <summary>Marks an object (with its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Marks a component for destruction at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        _destroyQueue.Add(c);
    }

    /// <summary>
    /// Copies an object with its components and children; references and event-list entries that aimed inside the
    /// copied tree aim at the copy.
    /// </summary>
    public SceneObject Copy(SceneObject original, SceneObject? parent = null, bool keepWorldPose = true)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var compMap = new Dictionary<Component, Component>();
        BeginBuild();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, parent, map, compMap);
            copy.Name = original.Name + "(Clone)";
            if (keepWorldPose)
            {
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
            SceneObject MapO(SceneObject o) => map.TryGetValue(o, out var m) ? m : o;
            Component MapC(Component c) => compMap.TryGetValue(c, out var m) ? m : c;
            foreach (var (src, dst) in compMap) FieldCopier.Copy(src, dst, MapO, MapC);
        }
        finally { EndBuild(); }
        return copy;
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> map,
                                 Dictionary<Component, Component> compMap)
    {
        var dst = CreateObject(src.Name, parent);
        map[src] = dst;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var n = (Component)Activator.CreateInstance(c.GetType())!;
            n.Enabled = c.Enabled;
            dst.AddComponent(n);
            compMap[c] = n;
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(child, dst, map, compMap);
        return dst;
    }

    /// <summary>The first object named <paramref name="nameOrPath"/> (a path with '/' walks from a root); active objects only.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName && r.FindChild(nameOrPath[(slash + 1)..]) is { ActiveInHierarchy: true } hit) return hit;
            return null;
        }
        return FindFirst(o => o.Name == nameOrPath, includeInactive: false);
    }

    /// <summary>The first active object tagged <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag) => FindFirst(o => o.Tag == tag, includeInactive: false);

    /// <summary>Adds the objects tagged <paramref name="tag"/>, in scene order, to <paramref name="results"/>; allocates nothing.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        foreach (var r in _roots) Collect(r, tag, results, includeInactive);
        static void Collect(SceneObject o, string tag, List<SceneObject> results, bool inactive)
        {
            if (o.IsDestroyed || (!inactive && !o.ActiveInHierarchy)) return;
            if (o.Tag == tag) results.Add(o);
            // Indexed, not foreach: an enumerator through the read-only list interface would be allocated per object.
            var children = o.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i], tag, results, inactive);
        }
    }

    public SceneObject? FindFirst(Func<SceneObject, bool> match, bool includeInactive)
    {
        foreach (var r in _roots)
            if (Search(r, match, includeInactive) is { } hit) return hit;
        return null;
        static SceneObject? Search(SceneObject o, Func<SceneObject, bool> match, bool inactive)
        {
            if (o.IsDestroyed || (!inactive && !o.ActiveInHierarchy)) return null;
            if (match(o)) return o;
            foreach (var c in o.Children)
                if (Search(c, match, inactive) is { } hit) return hit;
            return null;
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(list, includeInactive);
            if (list.Count > 0) return list[0];
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    // ---- the frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame(Device);
        // Components start before their first fixed step as well as before their first Update.
        RunStarts();

        if (Time.TimeScale > 0)
        {
            _fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-6f && steps++ < 10)
            {
                _fixedAccumulator -= GameTime.FixedDeltaTime;
                Time.InFixedStep = true;
                RunList(_fixed, HookKind.Fixed);
                Physics.Step(GameTime.FixedDeltaTime);
                Animation.FixedStep(GameTime.FixedDeltaTime);
                Time.InFixedStep = false;
            }
            if (_fixedAccumulator > GameTime.FixedDeltaTime) _fixedAccumulator = 0;
        }

        Pointer.Process();
        UI.Process();
        RunStarts();
        RunList(_updates, HookKind.Update);

        Scenes.UpdateLoads();
        Scheduler.RunDue(_runScheduled);
        Routines.ResumeReady();

        Animation.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunList(_late, HookKind.Late);

        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { ReportFault("drawing", e); }
        }
        Physics.UpdateVisibility();

        EndFrame();
    }

    private enum HookKind { Update, Fixed, Late }

    private void RunList(SlotList list, HookKind kind)
    {
        var items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.Started) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: ((IUpdate)c).Update(); break;
                    case HookKind.Fixed: ((IFixedUpdate)c).FixedUpdate(); break;
                    default: ((ILateUpdate)c).LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportFault(c, e); }
        }
    }

    private void RunStarts()
    {
        // Start may enable further components; they start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.Live || c.Started) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { ReportFault(c, e); }
        }
        _startQueue.Clear();
    }

    private void RunScheduled(Component c, Action<Component> op)
    {
        try { op(c); }
        catch (Exception e) { ReportFault(c, e); }
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            // Destroys requested by OnDestroy handlers are carried out in the same pass.
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                switch (_destroyQueue[i])
                {
                    case SceneObject o: DestroyNow(o); break;
                    case Component c: DestroyNow(c); break;
                }
            }
            _destroyQueue.Clear();
        }
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
        Scenes.SwitchIfRequested();
        Prefs.SaveInBackground();
    }

    /// <summary>Saves what must outlive the program and waits for the write; the program calls this on exit.</summary>
    public void Shutdown()
    {
        Prefs.Flush();
        // Requests still under way are cancelled; a later request makes a new client.
        Web.Dispose();
    }

    // ---- lifecycle -----------------------------------------------------------------------------------

    /// <summary>While building, new objects and components get no lifecycle calls until <see cref="EndBuild"/>.</summary>
    internal void BeginBuild() => _building++;

    internal void EndBuild()
    {
        if (--_building > 0) return;
        var built = _built.ToArray();
        _built.Clear();
        // Only the tops of the built trees are refreshed (the refresh walks down); a set keeps big scenes linear.
        var set = new HashSet<SceneObject>(built, ReferenceEqualityComparer.Instance);
        foreach (var o in built)
            if (o.Parent is null || !set.Contains(o.Parent)) RefreshActive(o);
    }

    internal void ComponentAdded(Component c)
    {
        ComponentCount++;
        if (_building > 0) return;
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Brings an object's subtree in line with its active flags (Awake, OnEnable, OnDisable, routines).</summary>
    internal void RefreshActive(SceneObject o)
    {
        if (_building > 0 || !o.InWorld) return;
        bool active = !o.IsDestroyed && o.ActiveSelf && (o.Parent is null || o.Parent.ActiveInHierarchy);
        if (active != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = active;
            if (!active) Routines.StopFor(o);
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (active) Activate(comps[i]);
                else if (comps[i].Live) Disable(comps[i]);
            }
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i]);
    }

    internal void RefreshComponent(Component c)
    {
        if (_building > 0 || c.IsDestroyed) return;
        bool shouldLive = c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (shouldLive && !c.Live) Enable(c);
        else if (!shouldLive && c.Live) Disable(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportFault(c, e); }
            // Awake may have deactivated the object or disabled the component.
            if (!c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.Live) Enable(c);
    }

    private void Enable(Component c)
    {
        c.Live = true;
        if (c is IUpdate) _updates.Add(c, ref c.UpdateSlot);
        if (c is IFixedUpdate) _fixed.Add(c, ref c.FixedSlot);
        if (c is ILateUpdate) _late.Add(c, ref c.LateSlot);
        if (c is Camera cam) _cameras.Add(cam);
        try { c.OnEnable(); }
        catch (Exception e) { ReportFault(c, e); }
        if (!c.Started && !c.StartQueued && c.Live)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.Live = false;
        _updates.Remove(ref c.UpdateSlot);
        _fixed.Remove(ref c.FixedSlot);
        _late.Remove(ref c.LateSlot);
        if (c is Camera cam) _cameras.Remove(cam);
        try { c.OnDisable(); }
        catch (Exception e) { ReportFault(c, e); }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Deactivate first so OnDisable runs before OnDestroy, like a scene unload.
        DeactivateForDestroy(o);
        DestroyTree(o);
        if (o.Parent is { } p) p.ChildList.Remove(o); else _roots.Remove(o);
    }

    private void DeactivateForDestroy(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = false;
        Routines.StopFor(o);
        foreach (var c in o.ComponentList)
            if (c.Live) Disable(c);
        foreach (var child in o.ChildList) DeactivateForDestroy(child);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.ComponentList) DestroyComponentState(c);
        foreach (var child in o.ChildList) DestroyTree(child);
        o.IsDestroyed = true;
        DestroyEpoch++;
        o.InWorld = false;
        ObjectCount--;
        Physics.ObjectDestroyed(o);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) Disable(c);
        Routines.StopFor(c);
        DestroyComponentState(c);
        c.SceneObject.RemoveComponentRaw(c);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyEpoch++;
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportFault(c, e); }
        }
        c.IsDestroyed = true;
        ComponentCount--;
    }

    /// <summary>Destroys every object at once (a scene unload): OnDisable, then OnDestroy, then nothing remains.</summary>
    internal void UnloadAll()
    {
        foreach (var r in _roots.ToArray()) DeactivateForDestroy(r);
        foreach (var r in _roots.ToArray()) DestroyTree(r);
        _roots.Clear();
        _destroyQueue.Clear();
        _startQueue.Clear();
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
        _cameras.Clear();
        Scheduler.Clear();
        Routines.Clear();
        Physics.Clear();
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

    /// <summary>An ordered list of components with holes, so enabling and disabling mid-frame never reorders or allocates.</summary>
    private enum SlotKind { Update, Fixed, Late }

    private sealed class SlotList(SlotKind kind)
    {
        public readonly List<Component?> Items = new();
        private int _holes;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c is null) continue;
                Items[w] = c;
                SetSlot(c, w);
                w++;
            }
            Items.RemoveRange(w, Items.Count - w);
            _holes = 0;
        }

        private void SetSlot(Component c, int index)
        {
            switch (kind)
            {
                case SlotKind.Update: c.UpdateSlot = index; break;
                case SlotKind.Fixed: c.FixedSlot = index; break;
                default: c.LateSlot = index; break;
            }
        }
    }
}

/// <summary>Size of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
