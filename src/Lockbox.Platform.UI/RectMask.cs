using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for the pointer alike.</summary>
[Description("Clips everything below its object to its rectangle, for drawing and for the pointer alike.")]
public class RectMask : Component
{
}
