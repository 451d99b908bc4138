/*
 * Drives a view-turning component and a camera shake through a headless host. Each test builds a
 * fresh scene, scripts touches, mouse, keys or a preference, steps frames and then reads the
 * object's local transform. Input has to be scripted before the step that should see it. Rotations
 * go through a shared quaternion check with a tolerance, and shake offsets are measured against
 * the position the object had when built.
 */
using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Player;

public class ViewAndShakeTests
{
    private static (HeadlessHost, ViewController) View()
    {
        var host = GameHosts.New();
        var view = host.Build(e => e.CreateObject("Inspected").AddComponent<ViewController>());
        host.Step();
        return (host, view);
    }

    /// <summary>
    /// The dot of two unit quaternions is the cosine of half the angle between them, so 0.99999
    /// lets through about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Every_moved_finger_turns_the_object_about_its_own_axes()
    {
        var (host, view) = View();
        var script = host.Engine.Input.Script;
        script.BeginTouch(1, new Vector2(100, 100));
        script.BeginTouch(2, new Vector2(900, 500));
        script.BeginTouch(3, new Vector2(600, 300));
        host.Step();
        AssertRotation(Quaternion.Identity, view.Transform.LocalRotation);     // touches that began do not turn

        // Two fingers drag in the same frame (the third rests): both turns are applied, first finger first.
        script.MoveTouch(1, new Vector2(110, 120));     // +10 right, +20 up
        script.MoveTouch(2, new Vector2(870, 500));     // -30 left
        host.SetAxis("Mouse X", 1f);                    // fingers on the screen: the mouse is not read
        script.PressMouse(0);
        host.Step();

        // At 0.2 per pixel, finger 1 gives pitch 4 and yaw -2, and finger 2 gives yaw 6. The
        // right-hand factor turns about the axes the left one has already tilted.
        var expected = Angles.FromEuler(new Vector3(20 * 0.2f, -(10 * 0.2f), 0)) * Angles.FromEuler(new Vector3(0, 30 * 0.2f, 0));
        AssertRotation(expected, view.Transform.LocalRotation);

        // The fingers stay down, so this fails if the turn is taken from where a touch began
        // instead of from its movement in this frame.
        host.Step();    // nothing moved
        AssertRotation(expected, view.Transform.LocalRotation);
    }

    /// <summary>
    /// One axis unit turns by 5, with yaw negated: mouse X 1 gives yaw -5, mouse Y 2 gives pitch
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, 0f, -5f)]
    [InlineData(true, 0f, 2f, 10f, 0f)]
    [InlineData(true, -1f, -0.5f, -2.5f, 5f)]
    [InlineData(false, 1f, 2f, 0f, 0f)]
    public void The_mouse_turns_the_object_while_the_left_button_is_held(bool held, float mouseX, float mouseY, float pitch, float yaw)
    {
        var (host, view) = View();
        if (held) host.Engine.Input.Script.PressMouse(0);
        host.SetAxis("Mouse X", mouseX).SetAxis("Mouse Y", mouseY).Step();
        AssertRotation(Angles.FromEuler(new Vector3(pitch, yaw, 0)), view.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(Key.Right, 0f, -1f)]
    [InlineData(Key.Left, 0f, 1f)]
    [InlineData(Key.Up, 1f, 0f)]
    [InlineData(Key.Down, -1f, 0f)]
    [InlineData(Key.D, 0f, -1f)]
    [InlineData(Key.W, 1f, 0f)]
    public void Held_keys_turn_the_object_the_arrow_keys_included(Key key, float pitch, float yaw)
    {
        var (host, view) = View();
        host.Engine.Input.Script.PressKey(key);
        host.Step();
        // The rows carry only signs; one frame's turn is the speed times the frame time, at full
        // strength from the first frame.
        float step = view.axisSpeed * HeadlessHost.DefaultDelta;
        AssertRotation(Angles.FromEuler(new Vector3(pitch * step, yaw * step, 0)), view.Transform.LocalRotation);
    }

    [Fact]
    public void Shaking_offsets_stay_within_a_fifth_of_a_unit_and_disabling_keeps_the_last_one()
    {
        var host = GameHosts.New();
        var shake = host.Build(e =>
        {
            var rig = e.CreateObject("Rig");
            // The parent stands off the origin, so an offset written to the world position would
            // show up as a wrong local one.
            rig.Transform.Position = new Vector3(10, 0, 0);
            var cam = e.CreateObject("Camera", rig);
            cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            var shake = cam.AddComponent<ShakeCameraController>();
            // A fixed seed gives the same offsets on every run.
            shake.Random = new Random(7);
            return shake;
        });
        var home = new Vector3(0, 1.6f, 0);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            var offset = shake.Transform.LocalPosition - home;
            Assert.True(offset.Length() <= 0.2f + 1e-5f, $"offset {offset} too long");
            // Checked each frame, this catches offsets that add up because the previous one was
            // not taken off first.
            Assert.True(Vector3.Distance(offset, shake.deltaPos) < 1e-5f);
            seen.Add(shake.deltaPos);
        }
        Assert.True(seen.Count > 190);

        shake.Enabled = false;
        var last = shake.Transform.LocalPosition;
        host.Step(5);
        Assert.Equal(last, shake.Transform.LocalPosition);
    }

    [Fact]
    public void With_reduced_motion_the_shake_takes_its_offset_back_and_puts_on_none()
    {
        var host = GameHosts.New();
        var shake = host.Build(e => e.CreateObject("Camera").AddComponent<ShakeCameraController>());
        host.Step(3);
        Assert.NotEqual(Vector3.Zero, shake.Transform.LocalPosition);
        // Set while the shake is running, so the preference must be picked up without a rebuild.
        host.Engine.Prefs.SetInt(PlayerSettings.ReducedMotionKey, 1);
        host.Step(3);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
    }
}
