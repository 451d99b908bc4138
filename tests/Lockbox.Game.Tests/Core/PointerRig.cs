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
internal sealed class PointerRig : SceneRig
{
    public static readonly Vector2 Centre = new(640, 360);

    public readonly SceneObject Box;
    public readonly Camera Camera;

    /// <param name="build">Adds to the scene, which wakes with the camera and the box.</param>
    public PointerRig(Action<Engine, PointerRig> build) : this((e, r) => { build(e, r); return null; }, out _) { }

    private PointerRig(Func<Engine, PointerRig, object?> build, out object? made)
    {
        using (Host.Building())
        {
            (Camera, Box) = Build((e, _) =>
            {
                var cam = e.CreateObject("Camera");
                cam.Tag = "MainCamera";
                var camera = cam.AddComponent<Camera>();
                cam.AddComponent<PointerRaycaster>();
                var box = e.CreateObject("Box");
                box.Transform.Position = new Vector3(0, 0, 5);
                box.AddComponent<BoxCollider>();
                return (camera, box);
            });
            made = build(Host.Engine, this);
        }
        Host.Step();
    }

    /// <summary>A rig whose <paramref name="build"/> returns what it made besides the camera and the box.</summary>
    public static (PointerRig Rig, T Made) With<T>(Func<Engine, PointerRig, T> build)
    {
        var rig = new PointerRig((e, r) => build(e, r), out var made);
        return (rig, (T)made!);
    }

    public PointerRaycaster Raycaster => Camera.SceneObject.GetComponent<PointerRaycaster>()!;
    public new string Records => Text;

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
