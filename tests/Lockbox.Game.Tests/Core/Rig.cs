using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

/// <summary>One component under test on its own object, with a recorder for its lists, in a headless scene.</summary>
public sealed class Rig<T> where T : Component, new()
{
    public readonly HeadlessHost Host = new();
    public readonly T Part;
    public readonly Recorder Log;

    /// <param name="setup">Sets fields and wires lists before the first frame (the component has not started yet).</param>
    /// <param name="prefs">Fills the preferences store before the component starts.</param>
    public Rig(Action<T, Rig<T>>? setup = null, Action<Lockbox.Platform.Storage.PreferencesStore>? prefs = null)
    {
        T part = null!;
        Recorder log = null!;
        Host.Build(e =>
        {
            log = e.CreateObject("Log").AddComponent<Recorder>();
            part = e.CreateObject(typeof(T).Name).AddComponent<T>();
        });
        Part = part;
        Log = log;
        setup?.Invoke(Part, this);
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Step();
    }

    /// <summary>A list that records <paramref name="name"/>.</summary>
    public EventList Records(string name) => new EventList().Add(Log, "record", name);

    /// <summary>Makes <paramref name="list"/> record <paramref name="name"/>.</summary>
    public void Wire(EventList list, string name) => list.Add(Log, "record", name);

    public string Text => Log.ToString();
}
