using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>Sent to the components of a renderer's object when some camera starts to see it.</summary>
public interface IBecameVisible { void OnBecameVisible(); }
