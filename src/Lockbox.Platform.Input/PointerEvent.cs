using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Input;

/// <summary>What a pointer event tells its receiver. One instance per pointer is reused from frame to frame.</summary>
public sealed class PointerEvent
{
    /// <summary>-1 for the mouse, the finger id for touches.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object under the pointer (a widget or a picked 3D object).</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>For 3D objects: where the ray hit, and through which camera.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public Camera? Camera { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The wheel's turn in this event (notches, up positive); 0 but in a scroll event.</summary>
    public float Scroll { get; internal set; }
}
