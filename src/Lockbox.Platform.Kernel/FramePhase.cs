namespace Lockbox.Platform;

/// <summary>
/// The points of a frame where the rooms' systems do their work, in the order <see cref="Engine.Step"/> reaches them
/// (docs/architecture.md, "One frame"); work hooked at one phase runs in the order it was hooked.
/// </summary>
public enum FramePhase
{
    /// <summary>Devices polled into the input state, before anything starts.</summary>
    Input,
    /// <summary>Each fixed step, after FixedUpdate: physics, then animation in physics mode.</summary>
    FixedStep,
    /// <summary>After the fixed steps: pointer events (widgets, then 3D picking).</summary>
    Pointer,
    /// <summary>Interface input (submit, wheel, on-screen sticks), before Start and Update.</summary>
    Interface,
    /// <summary>After Update, before scheduled calls and routines: background-load progress.</summary>
    AfterUpdate,
    /// <summary>After routines, before LateUpdate: animation.</summary>
    BeforeLateUpdate,
    /// <summary>After the frame was drawn: visibility messages.</summary>
    AfterDraw,
    /// <summary>After the pending destroys: a requested scene switch, the preferences' flush.</summary>
    EndOfFrame,
    /// <summary>Not a frame: a scene unload, after the objects, scheduled calls and routines are gone.</summary>
    Unload,
    /// <summary>Not a frame: the program's exit.</summary>
    Shutdown,
    Count,
}
