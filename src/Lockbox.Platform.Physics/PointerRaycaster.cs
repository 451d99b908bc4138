using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// Put next to a camera: pointer events then reach 3D colliders seen through that camera. Disabled, the pointer
/// reaches only interface widgets through it.
/// </summary>
[Description("Put next to a camera: pointer events then reach 3D colliders seen through that camera. Disabled, the pointer reaches only interface widgets through it.")]
public sealed class PointerRaycaster : Component
{
    /// <summary>Layers that can be picked, further limited by the camera's culling mask.</summary>
    [Description("Layers that can be picked, further limited by the camera's culling mask.")]
    public int eventMask = -1;
}
