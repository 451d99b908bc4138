using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// Another collider stopped overlapping a trigger: it moved out, or one side was disabled, deactivated or destroyed
/// (then sent once, in the next physics step, to whichever side still exists and is active).
/// </summary>
public interface ITriggerExit { void OnTriggerExit(Collider other); }
