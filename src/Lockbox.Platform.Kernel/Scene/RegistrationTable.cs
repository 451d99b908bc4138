namespace Lockbox.Platform.Scene;

/// <summary>
/// Which component kinds the engine's systems serve: each system adds the kinds it keeps, and the world hands it a
/// component of such a kind as it comes alive (before its OnEnable) and takes it back as it stops (after its OnDisable).
/// A component goes to the first kind it is, in the order the kinds were added. The kernel names no kind itself.
/// </summary>
public sealed class RegistrationTable
{
    private readonly record struct Kind(Type Type, Action<Component> On, Action<Component> Off);

    private readonly List<Kind> _kinds = new();
    private readonly Dictionary<Type, int> _byType = new();
    private Action<SceneObject>[] _objectDestroyed = [];

    internal RegistrationTable() { }

    /// <summary>Components of kind <typeparamref name="T"/> (and kinds derived from it) go to <paramref name="on"/> and <paramref name="off"/>.</summary>
    public void Add<T>(Action<T> on, Action<T> off) where T : Component
    {
        ArgumentNullException.ThrowIfNull(on);
        ArgumentNullException.ThrowIfNull(off);
        _kinds.Add(new Kind(typeof(T), c => on((T)c), c => off((T)c)));
        _byType.Clear();
    }

    /// <summary>Kinds whose components go into <paramref name="list"/> while they are alive.</summary>
    public void Add<T>(List<T> list) where T : Component => Add<T>(list.Add, c => list.Remove(c));

    /// <summary>Called for each destroyed object, after its components were taken back (what a system may still hold for it).</summary>
    public void OnObjectDestroyed(Action<SceneObject> forget) => _objectDestroyed = [.. _objectDestroyed, forget];

    internal void Register(Component c, bool on)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out int index)) _byType[type] = index = _kinds.FindIndex(k => k.Type.IsAssignableFrom(type));
        if (index < 0) return;
        if (on) _kinds[index].On(c); else _kinds[index].Off(c);
    }

    internal void ObjectDestroyed(SceneObject o)
    {
        var forget = _objectDestroyed;
        for (int i = 0; i < forget.Length; i++) forget[i](o);
    }
}
