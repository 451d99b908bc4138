using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Game.Tests.Content;
using Lockbox.Platform;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Player;

/// <summary>
/// A player body ("Player": character controller of height 2, animator "Player", camera child "Main Camera" at eye
/// height) standing at the origin on a floor whose top is at y = 0 and whose far edge is at z = <c>floorEnd</c>;
/// optionally an on-screen stick of 200 x 200 px centred at (200, 200) on a 1280 x 720 screen. Frames last 0.02 s.
/// </summary>
public sealed class PlayerRig
{
    public const float Dt = 0.02f;
    public static readonly Vector2 StickCentre = new(200, 200);

    // The shipped content, for the "Player" animator controller.
    public readonly HeadlessHost Host = new(options: new EngineOptions { Content = GameContent.Root });
    public readonly PlayerController Player;
    public readonly SceneObject Body;
    public readonly Camera? Camera;
    public readonly CharacterController? Controller;
    public readonly Joystick? Stick;
    public readonly Recorder Log;

    public PlayerRig(bool camera = true, bool controller = true, bool stick = false, float floorEnd = 10,
        Action<PlayerController, PlayerRig>? setup = null)
    {
        (Player, Body, Camera, Controller, Stick, Log) = Host.Build<(PlayerController, SceneObject, Camera?, CharacterController?, Joystick?, Recorder)>(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var floor = e.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, floorEnd - 10);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);

            var body = e.CreateObject("Player");
            body.Tag = "Player";
            body.Transform.Position = new Vector3(0, 1.02f, 0);
            var cc = controller ? body.AddComponent<CharacterController>() : null;
            // The player's clips animate the camera, so the animator comes only with one.
            if (camera) body.AddComponent<Animator>().controller = "Player";
            var eye = e.CreateObject("Main Camera", body);
            eye.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            Camera? cam = null;
            if (camera)
            {
                eye.Tag = "MainCamera";
                cam = eye.AddComponent<Camera>();
            }
            var player = body.AddComponent<PlayerController>();
            player.moveStart.Add(log, "record", "moveStart");
            player.moveEnd.Add(log, "record", "moveEnd");
            player.deadStart.Add(log, "record", "deadStart");

            Joystick? joystick = null;
            if (stick)
            {
                var canvas = e.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var s = e.CreateObject("Stick", canvas);
                var rect = s.AddComponent<UIRect>();
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.anchoredPosition = StickCentre;
                rect.sizeDelta = new Vector2(200, 200);
                s.AddComponent<Image>();
                joystick = s.AddComponent<Joystick>();
            }
            return (player, body, cam, cc, joystick, log);
        });
        setup?.Invoke(Player, this);
        // A few frames with no touch settle the body on the floor, so it reads as grounded.
        Step(3);
    }

    public ScriptedInput Script => Host.Engine.Input.Script;
    public Vector3 Position => Body.Transform.Position;
    public float Yaw => Body.Transform.EulerAngles.Y;
    /// <summary>The camera's local pitch in -90..90.</summary>
    public float Pitch => Angles.Wrap180(Body.FindChild("Main Camera")!.Transform.LocalEulerAngles.X);

    public PlayerRig Step(int frames = 1)
    {
        Host.Step(frames, Dt);
        return this;
    }

    /// <summary>Holds the stick with finger 1 and pushes it to full deflection along (h, v).</summary>
    public PlayerRig PushStick(float h, float v)
    {
        Script.BeginTouch(1, StickCentre);
        Step();
        Script.MoveTouch(1, StickCentre + new Vector2(h, v) * 100);
        return Step();
    }

    /// <summary>A finger that goes down, then moves by <paramref name="delta"/> to end at <paramref name="at"/> in the next frame.</summary>
    public void Drag(int finger, Vector2 at, Vector2 delta)
    {
        Script.BeginTouch(finger, at - delta);
        Step();
        Script.MoveTouch(finger, at);
    }

    public string Text => Log.ToString();
}
