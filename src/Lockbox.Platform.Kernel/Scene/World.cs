namespace Lockbox.Platform.Scene;

/// <summary>
/// The objects of the running game: the tree of scene objects, the lifecycle of their components (Awake, OnEnable,
/// Start, OnDisable, OnDestroy, deferred destroys), the hook lists that Update, FixedUpdate and LateUpdate walk, and
/// the registration of components with the engine's systems as they are enabled and disabled.
/// </summary>
public sealed class World
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _roots = new();
    private readonly SlotList<Component> _updates = new(static (c, i) => c.UpdateSlot = i),
        _fixed = new(static (c, i) => c.FixedSlot = i),
        _late = new(static (c, i) => c.LateSlot = i);
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private int _building;
    private readonly List<SceneObject> _built = new();

    internal World(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Bumped whenever objects or components are destroyed, so caches of live targets know to look again.</summary>
    internal int DestroyEpoch { get; private set; }
    public int ObjectCount { get; private set; }
    public int ComponentCount { get; private set; }

    /// <summary>The component kinds the systems serve, filled by the rooms as the engine is put together.</summary>
    public RegistrationTable Registrations { get; } = new();

    // ---- objects -------------------------------------------------------------------------------------

    /// <summary>Creates an active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(_engine, name);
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

    // ---- hooks ---------------------------------------------------------------------------------------

    internal void RunUpdates() => RunList(_updates, HookKind.Update);
    internal void RunFixedUpdates() => RunList(_fixed, HookKind.Fixed);
    internal void RunLateUpdates() => RunList(_late, HookKind.Late);

    private enum HookKind { Update, Fixed, Late }

    private void RunList(SlotList<Component> list, HookKind kind)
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
            catch (Exception e) { _engine.ReportFault(c, e); }
        }
    }

    internal void RunStarts()
    {
        // Start may enable further components; they start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.Live || c.Started) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { _engine.ReportFault(c, e); }
        }
        _startQueue.Clear();
    }

    /// <summary>Carries out the destroys asked for this frame and closes the holes they left in the hook lists.</summary>
    internal void EndFrame()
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
            if (!active) _engine.Routines.StopFor(o);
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
            catch (Exception e) { _engine.ReportFault(c, e); }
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
        Register(c, on: true);
        try { c.OnEnable(); }
        catch (Exception e) { _engine.ReportFault(c, e); }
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
        try { c.OnDisable(); }
        catch (Exception e) { _engine.ReportFault(c, e); }
        Register(c, on: false);
    }

    /// <summary>
    /// Hands a component that comes alive to the system of its kind (before its OnEnable runs), or takes one that
    /// stopped out of it (after its OnDisable ran). This is the one place where components meet their systems, so an
    /// override of OnEnable cannot leave a component out of its system and no system ever looks through the scene.
    /// </summary>
    private void Register(Component c, bool on)
    {
        try { Registrations.Register(c, on); }
        catch (Exception e) { _engine.ReportFault(c, e); }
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
        _engine.Routines.StopFor(o);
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
        Registrations.ObjectDestroyed(o);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) Disable(c);
        _engine.Routines.StopFor(c);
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
            catch (Exception e) { _engine.ReportFault(c, e); }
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
    }
}
