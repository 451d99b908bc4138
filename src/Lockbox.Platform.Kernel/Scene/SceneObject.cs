/*
 * Holds one node of the scene tree, with its links, flags and components, and answers searches up
 * and down from it. Changes to activity, parent or components are first written here and then
 * reported to Engine.World, which reads that state to decide which lifecycle calls to run. The
 * tree is stored twice, as _parent on the child and as an entry in the parent's _children, and
 * both sides must change together.
 */
namespace Lockbox.Platform.Scene;

/// <summary>An object of a scene: name, tag, layer, active flag, parent and ordered children, transform and components.</summary>
public sealed class SceneObject
{
    // Most objects are leaves: they share one empty list until their first child comes. The component list is made
    // with the first component, sized for the one or two most objects carry.
    private static readonly List<SceneObject> NoChildren = new();
    /// <summary>
    /// Shared by all objects without components, so nothing may be added to it; AddComponent swaps
    /// in an own list first.
    /// </summary>
    private static readonly List<Component> NoComponents = new();
    private List<SceneObject> _children = NoChildren;
    private List<Component> _components = NoComponents;
    private SceneObject? _parent;
    // The active flags and the engine's marks share one byte, so an object stays small.
    [Flags]
    private enum Marks : byte { ActiveSelf = 1, ActiveInHierarchy = 2, Destroyed = 4, DestroyPending = 8, InWorld = 16 }

    /// <summary>
    /// ActiveInHierarchy starts unset even though ActiveSelf is on, so the world's first refresh
    /// sees a change and activates the object.
    /// </summary>
    private Marks _marks = Marks.ActiveSelf;
    private int _layer;

    private bool Has(Marks m) => (_marks & m) != 0;
    /// <summary>
    /// Sets or clears one bit and leaves the others: from 3 (ActiveSelf and ActiveInHierarchy),
    /// clearing ActiveInHierarchy gives 3 &amp; ~2 = 1.
    /// </summary>
    private void Mark(Marks m, bool on) => _marks = on ? _marks | m : _marks & ~m;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer 0..31; names come from content/project.json.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public bool ActiveSelf => Has(Marks.ActiveSelf);
    public bool ActiveInHierarchy { get => Has(Marks.ActiveInHierarchy); internal set => Mark(Marks.ActiveInHierarchy, value); }

    /// <summary>True once destroyed at the end of a frame; a destroyed object reads as missing.</summary>
    public bool IsDestroyed { get => Has(Marks.Destroyed); internal set => Mark(Marks.Destroyed, value); }
    internal bool DestroyPending { get => Has(Marks.DestroyPending); set => Mark(Marks.DestroyPending, value); }

    /// <summary>Set when the object has been placed in the engine's world (it was built or spawned).</summary>
    internal bool InWorld { get => Has(Marks.InWorld); set => Mark(Marks.InWorld, value); }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    /// <summary>
    /// May be the shared empty list, so use it to read or remove; additions go through OwnChildren.
    /// </summary>
    internal List<SceneObject> ChildList => _children;

    private List<SceneObject> OwnChildren() => _children == NoChildren ? _children = new() : _children;
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    /// <summary>Slash-separated names from the root, e.g. "Room/Drawer/Handle".</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    [Description("Shows and wakes the object with everything under it (true), or hides and stops it (false).")]
    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        Mark(Marks.ActiveSelf, value);
        // Under an inactive parent the flag changes but ActiveInHierarchy stays false, so no
        // component wakes until the parent does.
        Engine.World.RefreshActive(this);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so making an object its own parent is refused
        // as well. A cycle would make Path and every upward walk endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant");
        // World values are computed through the parent, so they must be read before _parent
        // changes.
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        _parent?._children.Remove(this);
        if (parent is null) Engine.World.AddRoot(this); else { Engine.World.RemoveRoot(this); parent.OwnChildren().Add(this); }
        _parent = parent;
        if (worldPositionStays)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            // Local scale is world scale divided by the new parent's: 2 under a parent of 4
            // becomes 0.5. On an axis where the parent's scale is 0, the world value is kept as
            // the local one.
            Transform.LocalScale = new(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        else Transform.Touch();
        // The new parent may differ in activity from the old one, so this can run OnEnable or
        // OnDisable across the subtree before SetParent returns.
        Engine.World.RefreshActive(this);
        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>
    /// Only links the two objects, with no cycle check, root update or refresh; World.CreateObject
    /// uses it for a new object and refreshes afterwards.
    /// </summary>
    internal void AttachChildRaw(SceneObject child)
    {
        child._parent = this;
        OwnChildren().Add(child);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component kind", nameof(type));
        // The kind needs a public parameterless constructor, or Activator throws.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.SceneObject = this;
        if (_components == NoComponents) _components = new List<Component>(2);
        _components.Add(component);
        // Outside a build, on an active object, this runs Awake and OnEnable before returning, so
        // the owner and the list entry must already be in place.
        Engine.World.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Runs no lifecycle calls; the world disables and destroys the component before calling it.
    /// </summary>
    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    /// <summary>
    /// T may be an interface as well as a component kind. The earliest added match wins, whether
    /// enabled or not.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its branch, since nothing below it can be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object, and takes inactive objects and disabled components too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>A descendant by relative path ("Lid/Handle"); inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        // Each step takes the first child of that name and never backtracks: with two children
        // named "Lid", "Lid/Handle" gives null if only the second has a "Handle". An empty path
        // returns this object.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// An object counts as its own descendant here.
    /// </summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    public override string ToString() => Path;
}
