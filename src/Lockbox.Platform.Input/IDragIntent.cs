namespace Lockbox.Platform.Input;

/// <summary>
/// A drag handler that can say a press on it would start nothing, so the aiming dot (which clicks as well) travels
/// with the point axes only over what really drags. A handler without it counts as dragging.
/// </summary>
public interface IDragIntent { bool WantsDrag { get; } }
