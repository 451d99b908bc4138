using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>Sent to the components of a renderer's object when no camera sees it any more (or it was switched off).</summary>
public interface IBecameInvisible { void OnBecameInvisible(); }
