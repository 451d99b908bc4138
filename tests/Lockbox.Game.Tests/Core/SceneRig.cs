using Lockbox.Platform;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests;

/// <summary>
/// A scene made by code for a test: the headless host, the recorder "Log" that the lists under test note their calls
/// on (made first, by the build that asks for it), and what the build made. The rig of one kind of scene derives
/// from it and keeps what its build returns in read-only fields.
/// </summary>
public abstract class SceneRig
{
    private Recorder? _log;

    protected SceneRig(HeadlessHost? host = null) => Host = host ?? new HeadlessHost();

    public HeadlessHost Host { get; }

    public Recorder Log => _log ?? throw new InvalidOperationException($"{GetType().Name} made no log");

    /// <summary>The calls noted on <see cref="Log"/>, in order.</summary>
    public string Text => Log.ToString();

    /// <summary>Objects made inside <paramref name="build"/> wake together, like a loaded scene; returns what it made.</summary>
    protected T Build<T>(Func<Engine, T> build) => Host.Build(build);

    /// <summary>As <see cref="Build{T}(Func{Engine, T})"/>, with the object "Log" and its recorder made first.</summary>
    protected T Build<T>(Func<Engine, Recorder, T> build) =>
        Host.Build(e => build(e, _log = e.CreateObject("Log").AddComponent<Recorder>()));

    /// <summary>A list that records <paramref name="name"/>.</summary>
    public EventList Records(string name) => new EventList().Add(Log, "record", name);

    /// <summary>Makes <paramref name="list"/> record <paramref name="name"/>.</summary>
    public void Wire(EventList list, string name) => list.Add(Log, "record", name);
}
