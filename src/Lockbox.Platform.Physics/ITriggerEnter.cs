using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

// Messages from the physics step. They go to every component of both objects that implements the interface,
// enabled or not (a component that must ignore them while disabled checks its own flag), after each fixed step.

/// <summary>Another collider started to overlap a trigger (sent to both objects).</summary>
public interface ITriggerEnter { void OnTriggerEnter(Collider other); }
