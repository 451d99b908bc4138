using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>Two solid bodies started touching.</summary>
public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }
