using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>Two solid bodies stopped touching.</summary>
public interface ICollisionExit { void OnCollisionExit(Collision collision); }
