using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>Another collider still overlaps a trigger; sent every physics step, sleeping bodies included.</summary>
public interface ITriggerStay { void OnTriggerStay(Collider other); }
