using System.Linq.Expressions;
using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>
/// Calls of a component's own operations by name after a delay of game time. A call never runs in the frame that
/// scheduled it (a delay of 0 runs next frame), is never cancelled, and is dropped only with its component or scene.
/// </summary>
public sealed class Scheduler
{
    private readonly record struct Pending(Component Target, Action<Component> Operation, long Frame, string Name);

    private readonly PriorityQueue<Pending, (double Due, long Seq)> _queue = new();
    private readonly Dictionary<(Type, string), Action<Component>?> _operations = new();
    private readonly GameTime _time;
    private readonly Action<string> _log;
    private long _seq;

    internal Scheduler(GameTime time, Action<string> log)
    {
        _time = time;
        _log = log;
    }

    public int PendingCount => _queue.Count;

    public void Schedule(Component target, string operation, float delay)
    {
        var op = Resolve(target.GetType(), operation);
        if (op is null)
        {
            _log($"{target}: no operation \"{operation}\" to schedule");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        _queue.Enqueue(new Pending(target, op, _time.FrameCount, operation), (_time.Time + delay, _seq++));
    }

    /// <summary>Whether <paramref name="type"/> has a parameterless operation of that name (public or not).</summary>
    public bool HasOperation(Type type, string operation) => Resolve(type, operation) is not null;

    internal void RunDue(Action<Component, Action<Component>> invoke)
    {
        long frame = _time.FrameCount;
        while (_queue.TryPeek(out var p, out var key) && key.Due <= _time.Time && p.Frame < frame)
        {
            _queue.Dequeue();
            if (!Ref.Exists(p.Target)) continue;
            invoke(p.Target, p.Operation);
        }
    }

    internal void Clear() => _queue.Clear();

    /// <summary>The calls still to run, soonest first, with the scaled time left (the debug overlay).</summary>
    public void CopyPending(List<PendingCall> into)
    {
        foreach (var (p, key) in _queue.UnorderedItems)
            if (Ref.Exists(p.Target)) into.Add(new PendingCall(p.Target, p.Name, Math.Max(0, key.Due - _time.Time)));
        into.Sort((a, b) => a.TimeLeft.CompareTo(b.TimeLeft));
    }

    private Action<Component>? Resolve(Type type, string name)
    {
        if (_operations.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                                 Type.EmptyTypes);
        Action<Component>? op = null;
        if (method is not null)
        {
            var p = Expression.Parameter(typeof(Component));
            op = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), method), p).Compile();
        }
        _operations[(type, name)] = op;
        return op;
    }
}
