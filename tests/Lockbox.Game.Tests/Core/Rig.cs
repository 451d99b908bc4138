using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

/// <summary>One component under test on its own object, with a recorder for its lists, in a headless scene.</summary>
public sealed class Rig<T> : SceneRig where T : Component, new()
{
    public readonly T Part;

    /// <param name="setup">Sets fields and wires lists before the first frame (the component has not started yet).</param>
    /// <param name="prefs">Fills the preferences store before the component starts.</param>
    public Rig(Action<T, Rig<T>>? setup = null, Action<Lockbox.Platform.Storage.PreferencesStore>? prefs = null)
    {
        Part = Build((e, _) => e.CreateObject(typeof(T).Name).AddComponent<T>());
        setup?.Invoke(Part, this);
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Step();
    }
}
