using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>When an animator advances: with scaled frame time, with the fixed physics steps, or with unscaled time.</summary>
public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }
