using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

/// <summary>
/// A main camera at the origin looking along +Z that picks 3D objects, and a one-unit box 5 units ahead of it, in
/// the middle of the screen. The pointer helpers go through real picking and the pointer system.
/// </summary>
internal sealed class PointerRig
{
    public static readonly Vector2 Centre = new(640, 360);

    public readonly HeadlessHost Host = new();
    public Recorder Log = null!;
    public SceneObject Box = null!;
    public Camera Camera = null!;

    public PointerRig(Action<Engine, PointerRig> build)
    {
        Host.Build(e =>
        {
            Log = e.CreateObject("Log").AddComponent<Recorder>();
            var cam = e.CreateObject("Camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            cam.AddComponent<PointerRaycaster>();
            Box = e.CreateObject("Box");
            Box.Transform.Position = new Vector3(0, 0, 5);
            Box.AddComponent<BoxCollider>();
            build(e, this);
        });
        Host.Step();
    }

    public PointerRaycaster Raycaster => Camera.SceneObject.GetComponent<PointerRaycaster>()!;
    public string Records => Log.ToString();

    public PointerRig Click() { Host.ClickAt(Centre); return this; }

    public PointerRig Press()
    {
        Host.Engine.Input.Script.SetMouse(Centre);
        Host.Engine.Input.Script.PressMouse(0);
        Host.Step();
        return this;
    }

    /// <summary>Moves the held pointer by 20 pixels, well past the drag threshold.</summary>
    public PointerRig Move()
    {
        Host.Engine.Input.Script.MoveMouse(new Vector2(20, 0));
        Host.Step();
        return this;
    }

    /// <summary>Releases the pointer and brings it back over the box, unpressed.</summary>
    public PointerRig Release()
    {
        Host.Engine.Input.Script.ReleaseMouse(0);
        Host.Step();
        Host.Engine.Input.Script.SetMouse(Centre);
        Host.Step();
        return this;
    }

    public PointerRig Drag() => Press().Move().Move().Release();
}
