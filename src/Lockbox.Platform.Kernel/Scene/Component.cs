using System.Collections;
using Lockbox.Platform.Timing;

namespace Lockbox.Platform.Scene;

/// <summary>
/// A behaviour attached to a scene object. Public fields are the scene author's settings; lifecycle hooks are
/// called by the engine; per-frame work is opted into through <see cref="IUpdate"/> and its siblings.
/// </summary>
/// <remarks>
/// The lifecycle, in order: <see cref="Awake"/> when the object is first active in the hierarchy,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first fixed step or Update, the per-frame hooks, then
/// <see cref="OnDisable"/> and, at the end of the frame that destroyed it, <see cref="OnDestroy"/>. Kinds that belong
/// to a system are handed to it by the engine around OnEnable and OnDisable (<see cref="World"/>), so an override of
/// these hooks need not call the base. docs/components.md is the page for component authors.
/// </remarks>
public abstract class Component
{
    // The on/off state and the engine's lifecycle marks share one byte, so the base part of a component stays small.
    [Flags]
    private enum Marks : byte { Enabled = 1, Destroyed = 2, Awoken = 4, Started = 8, Live = 16, StartQueued = 32 }

    private Marks _marks = Marks.Enabled;
    private SceneObject? _sceneObject;

    private bool Has(Marks m) => (_marks & m) != 0;
    private void Mark(Marks m, bool on) => _marks = on ? _marks | m : _marks & ~m;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => _sceneObject = value;
    }

    /// <summary>Whether the component sits on a scene object yet (one made with <c>new</c> does not).</summary>
    internal bool IsAttached => _sceneObject is not null;

    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => Has(Marks.Enabled);
        set
        {
            if (Enabled == value) return;
            Mark(Marks.Enabled, value);
            if (_sceneObject is not null) Engine.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && _sceneObject is { ActiveInHierarchy: true, IsDestroyed: false } && !IsDestroyed;

    public bool IsDestroyed { get => Has(Marks.Destroyed); internal set => Mark(Marks.Destroyed, value); }

    // Engine bookkeeping.
    internal bool Awoken { get => Has(Marks.Awoken); set => Mark(Marks.Awoken, value); }
    internal bool Started { get => Has(Marks.Started); set => Mark(Marks.Started, value); }

    /// <summary>OnEnable has run and OnDisable has not.</summary>
    internal bool Live { get => Has(Marks.Live); set => Mark(Marks.Live, value); }
    internal bool StartQueued { get => Has(Marks.StartQueued); set => Mark(Marks.StartQueued, value); }
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    /// <summary>Switches the component on or off; callable from event lists.</summary>
    [Description("Switches the component on (true) or off (false); a switched-off component does not update or react.")]
    public void setEnabled(bool value) => Enabled = value;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Calls this component's own operation named <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string operation, float delay) => Engine.Scheduler.Schedule(this, operation, delay);

    /// <summary>Runs a routine across frames; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{SceneObject.Path} ({GetType().Name})";
}
