using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>Two solid bodies still touch.</summary>
public interface ICollisionStay { void OnCollisionStay(Collision collision); }
