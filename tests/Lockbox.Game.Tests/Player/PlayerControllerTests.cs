/*
 * Tests the player controller from the outside: zoom, speed, movement, look, death, parenting and
 * the missing-part cases. Each test builds a PlayerRig, sets axes, buttons, keys or touches on its
 * host or script, steps a counted number of frames and reads back position, yaw, pitch, field of
 * view or the recorded events in Text. An axis keeps its value until it is set again, so one
 * SetAxis drives all the steps that follow. Yaw is read from the body and pitch from the camera,
 * with positive pitch looking down. Expected numbers follow from frames, frame time and speed, so
 * changing a default in the controller moves them.
 */
using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// Twelve frames of 2 degrees bring 60 to 36, and the thirteenth reaches the lower bound of 34.
    /// The value is not clamped onto a bound: from 65 it steps down to 35 and stays there, and 65
    /// without zooming is not pulled back to 60.
    /// </summary>
    [Theory]
    // field of view at the start, zooming, frames, field of view after them
    [InlineData(60f, true, 12, 36f)]
    [InlineData(60f, true, 13, 34f)]
    [InlineData(60f, true, 30, 34f)]
    [InlineData(34f, false, 12, 58f)]
    [InlineData(34f, false, 30, 60f)]
    [InlineData(65f, false, 10, 65f)]
    [InlineData(65f, true, 30, 35f)]
    public void The_zoom_steps_two_degrees_a_frame_between_its_bounds(float from, bool zooming, int frames, float to)
    {
        var rig = new PlayerRig();
        rig.Camera!.fieldOfView = from;
        rig.Player.setZoom(zooming);
        rig.Step(frames);
        Assert.Equal(to, rig.Camera.fieldOfView, 3);
    }

    [Fact]
    public void zoomAuto_toggles_and_stop_freezes_the_zoom()
    {
        var rig = new PlayerRig();
        // Five frames are 10 degrees, from 60 down to 50. The second toggle, after resume, takes
        // the same five frames back up.
        rig.Player.zoomAuto();
        rig.Step(5);
        Assert.Equal(50f, rig.Camera!.fieldOfView, 3);
        rig.Player.stopit();
        rig.Step(5);
        Assert.Equal(50f, rig.Camera.fieldOfView, 3);
        rig.Player.resume();
        rig.Player.zoomAuto();
        rig.Step(5);
        Assert.Equal(60f, rig.Camera.fieldOfView, 3);
    }

    /// <summary>
    /// runwalk decides by the current speed, with the border at 50: 49.9 gives the run speed of 20,
    /// and 50 itself gives the walk speed of 14.
    /// </summary>
    [Theory]
    [InlineData("walk", 10f, 14f)]
    [InlineData("run", 10f, 20f)]
    [InlineData("fly", 10f, 200f)]
    [InlineData("runwalk", 14f, 20f)]
    [InlineData("runwalk", 20f, 20f)]
    [InlineData("runwalk", 49.9f, 20f)]
    [InlineData("runwalk", 50f, 14f)]
    [InlineData("runwalk", 200f, 14f)]
    public void Speed_operations_from_event_lists(string operation, float from, float to)
    {
        var rig = new PlayerRig();
        rig.Player.setMoveSpeed(from);
        // The operation is found by its name, as event lists store it, so a renamed method breaks
        // here and not at compile time.
        new EventList().Add(rig.Player, operation).Invoke();
        Assert.Equal(to, rig.Player.moveSpeed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_doubles_the_walk_held_or_toggled_and_letting_go_walks_at_the_speed_from_before(bool toggle)
    {
        var rig = new PlayerRig();
        rig.Player.toggleRun = toggle;
        // 12 is neither the walk preset of 14 nor the run preset of 20, so coming back to it shows
        // that the earlier speed was remembered.
        rig.Player.setMoveSpeed(12f);
        rig.Script.Press(PlayerController.RunButton);
        rig.Step(2);
        Assert.Equal(12f * PlayerController.RunFactor, rig.Player.moveSpeed);
        rig.Script.Release(PlayerController.RunButton);
        rig.Step(2);
        // Held, letting go walks; toggled, it runs on until the next press.
        Assert.Equal(toggle ? 12f * PlayerController.RunFactor : 12f, rig.Player.moveSpeed);
        // A tap: toggled, back to walking; held, a run of one frame that ends in a walk.
        rig.Script.Tap(PlayerController.RunButton);
        rig.Step(2);
        Assert.Equal(12f, rig.Player.moveSpeed);
    }

    [Fact]
    public void Reduced_motion_zooms_at_once_and_takes_no_look_smoothing()
    {
        var rig = new PlayerRig();
        rig.Player.reducedMotion = true;
        rig.Player.lookSmoothing = 0.5f;
        // 80 is far from the starting field of view; reaching it in one step rules out the usual 2
        // degrees a frame.
        rig.Player.normalFieldOfView = 80f;
        rig.Step();
        Assert.Equal(80f, rig.Camera!.fieldOfView);
        rig.Player.setZoom(true);
        rig.Step();
        Assert.Equal(PlayerController.ZoomedFieldOfView, rig.Camera.fieldOfView);
        rig.Host.SetAxis("Mouse XT", 1);
        rig.Step();
        // The full 120 x 0.02 = 2.4 degrees arrive in the first frame, although a smoothing of 0.5
        // is set.
        Assert.Equal(2.4f, rig.Yaw, 3);
    }

    /// <summary>
    /// The value is held between 0.5 and 2, so 0 and 3 end at the bounds and 1 passes through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 2f)]
    public void setMouseSensitivity_sets_all_four_sensitivities(float value, float expected)
    {
        var rig = new PlayerRig();
        new EventList().Add(rig.Player, "setMouseSensitivity", value).Invoke();
        var p = rig.Player;
        Assert.Equal((expected, expected, expected, expected),
            (p.sensitivityMouseX, p.sensitivityMouseY, p.sensitivityTouchX, p.sensitivityTouchY));
    }

    [Fact]
    public void The_keyboard_moves_the_body_along_its_facing_and_movement_starts_and_ends_once_each()
    {
        var rig = new PlayerRig();
        // Turned to face +X, so forward movement that ignored the facing would show up along Z.
        rig.Body.Transform.EulerAngles = new Vector3(0, 90, 0);
        rig.Host.SetAxis("Vertical", 1);
        rig.Step(25);
        // Twenty-five moving frames raise a single event: moveStart marks the change from standing
        // to moving.
        Assert.Equal("moveStart", rig.Text);
        Assert.Equal(5f, rig.Position.X, 0.25f);   // 10 units/s for 0.5 s, along +X (the body faces +X)
        Assert.Equal(0f, rig.Position.Z, 0.01f);
        Assert.True(rig.Controller!.IsGrounded);

        rig.Host.SetAxis("Vertical", 0);
        rig.Step(5);
        // Half a deflection, sideways and negative, must count as movement as much as a full push
        // forward does.
        rig.Host.SetAxis("Horizontal", -0.5f);
        rig.Step(5);
        rig.Host.SetAxis("Horizontal", 0);
        rig.Step(5);
        Assert.Equal("moveStart moveEnd moveStart moveEnd", rig.Text);
    }

    [Fact]
    public void The_stick_moves_the_body_and_releasing_and_pushing_it_end_and_start_movement_once()
    {
        var rig = new PlayerRig(stick: true);
        rig.PushStick(0, 1).Step(24);
        Assert.Equal("moveStart", rig.Text);
        Assert.Equal(5f, rig.Position.Z, 0.3f);

        rig.Script.EndTouch(1);
        rig.Step(3);
        // A new push after the release starts movement again, this time along X, so the stick has
        // not kept its old direction.
        rig.PushStick(1, 0).Step(3);
        Assert.Equal("moveStart moveEnd moveStart", rig.Text);
        Assert.True(rig.Position.X > 0.3f);
    }

    [Fact]
    public void Off_a_ledge_the_touch_scheme_hangs_until_grounded_while_the_keyboard_scheme_moves_on_and_sinks()
    {
        // Touch: the stored velocity is not applied in the air.
        var touch = new PlayerRig(stick: true, floorEnd: 2, setup: (p, _) => p.gravity = 20);
        touch.PushStick(0, 1).Step(40);
        Assert.False(touch.Controller!.IsGrounded);
        var hanging = touch.Position;
        float vy = touch.Player.moveDirection.Y;
        touch.Step(20);
        // The position must be exactly the same after 20 frames in the air, while the stored
        // downward speed keeps growing by gravity x Dt a frame, 20 x 20 x 0.02 = 8 in all.
        Assert.Equal(hanging, touch.Position);
        Assert.Equal(vy - 20 * 20 * PlayerRig.Dt, touch.Player.moveDirection.Y, 3);
        Assert.InRange(hanging.Z, 2f, 3f);

        // Keyboard and gamepad: the velocity of each frame is applied, grounded or not.
        var keys = new PlayerRig(floorEnd: 2, setup: (p, _) => p.gravity = 20);
        keys.Host.SetAxis("Vertical", 1);
        keys.Step(40);
        Assert.False(keys.Controller!.IsGrounded);
        var before = keys.Position;
        keys.Step(20);
        Assert.Equal(before.Z + 20 * 10 * PlayerRig.Dt, keys.Position.Z, 2);
        // The downward speed does not build up in this scheme: each frame sinks by 20 x 0.02 x
        // 0.02 = 0.008, so 20 frames make 0.16. Forward movement goes on at 10 units a second.
        Assert.Equal(before.Y - 20 * 20 * PlayerRig.Dt * PlayerRig.Dt, keys.Position.Y, 3);
    }

    /// <summary>
    /// The same 50 px turn the view by 10 degrees at x = 900, 639 and 300, so without a stick no
    /// side of the screen is set aside. A growing y lowers the pitch, and 8 px still count, so
    /// small travel is not swallowed.
    /// </summary>
    [Theory]
    // where the finger ends, its travel in the last frame, yaw and pitch the view turned by (0.2 degrees a pixel)
    [InlineData(900f, 300f, 50f, 0f, 10f, 0f)]
    [InlineData(639f, 300f, 50f, 0f, 10f, 0f)]
    [InlineData(300f, 100f, 50f, 0f, 10f, 0f)]
    [InlineData(900f, 300f, 0f, 50f, 0f, -10f)]
    [InlineData(900f, 300f, 0f, 8f, 0f, -1.6f)]
    [InlineData(900f, 300f, 100f, 0f, 20f, 0f)]
    public void Touch_look_takes_every_moving_finger_at_a_fixed_share_of_a_degree_per_pixel(float x, float y, float dx, float dy,
        float yaw, float pitch)
    {
        var rig = new PlayerRig();
        rig.Drag(2, new Vector2(x, y), new Vector2(dx, dy));
        rig.Step();
        Assert.Equal(yaw, Angles.Wrap180(rig.Yaw), 3);
        Assert.Equal(pitch, rig.Pitch, 3);
        // A finger that stays still turns nothing.
        rig.Step(3);
        Assert.Equal(yaw, Angles.Wrap180(rig.Yaw), 3);
    }

    [Fact]
    public void Two_fingers_on_the_right_half_both_turn_the_view_in_one_frame_and_the_stick_finger_does_not()
    {
        var rig = new PlayerRig(stick: true);
        rig.Script.BeginTouch(1, PlayerRig.StickCentre);
        rig.Script.BeginTouch(2, new Vector2(800, 300));
        rig.Script.BeginTouch(3, new Vector2(1000, 300));
        // The fingers get a frame at rest first, so the next one holds nothing but their travel.
        rig.Step();
        rig.Script.MoveTouch(1, PlayerRig.StickCentre + new Vector2(50, 0));
        rig.Script.MoveTouch(2, new Vector2(850, 300));
        rig.Script.MoveTouch(3, new Vector2(1050, 300));
        rig.Step();
        // Two look fingers of 50 px give 10 degrees each. The stick finger travels 50 px as well
        // and would make it 30 if it were counted.
        Assert.Equal(20f, rig.Yaw, 3);
        Assert.Equal(0f, rig.Body.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, rig.Pitch, 3);
    }

    [Fact]
    public void A_long_drag_turns_all_the_way_wherever_it_goes_and_never_mixes_yaw_into_pitch()
    {
        var rig = new PlayerRig(stick: true);
        rig.Body.FindChild("Main Camera")!.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        // From the right half to the left edge in big steps: each one turns, none changes the pitch.
        var at = new Vector2(1200, 400);
        rig.Script.BeginTouch(2, at);
        rig.Step();
        for (int i = 0; i < 10; i++)
        {
            at.X -= 110;
            rig.Script.MoveTouch(2, at);
            rig.Step();
        }
        // Ten moves of 110 px are 1100 px, or 220 degrees to the left. Yaw reads as 140 on the
        // 0..360 circle, and taking off 360 gives the signed turn.
        Assert.Equal(-220f, rig.Yaw - 360f, 2);
        Assert.Equal(30f, rig.Pitch, 2);
        // Straight up past the top: the view stops short of straight up and stays the right way round.
        for (int i = 0; i < 10; i++)
        {
            at.Y -= 100;
            rig.Script.MoveTouch(2, at);
            rig.Step();
        }
        // Ten moves of 100 px would add 200 degrees to the 30 already there; the pitch must stop
        // at the limit, and the yaw must not flip on the way.
        Assert.Equal(PlayerController.PitchLimit, rig.Pitch, 2);
        Assert.Equal(-220f, rig.Yaw - 360f, 2);
    }

    [Theory]
    // frames the 300 px swipe takes (the finger lifts in the frame of its last move), frame time
    [InlineData(1, 0.016f)]
    [InlineData(2, 0.016f)]
    [InlineData(3, 0.1f)]
    [InlineData(30, 0.016f)]
    [InlineData(30, 0.05f)]
    [InlineData(90, 0.008f)]
    public void A_swipe_turns_by_its_travel_alone_whatever_its_speed_or_the_frame_time(int frames, float dt)
    {
        var rig = new PlayerRig(stick: true);
        rig.Player.lookSmoothing = 0.2f;   // smoothing is for the mouse and stick; a finger turns to the pixel
        var at = new Vector2(800, 300);
        rig.Script.BeginTouch(2, at);
        rig.Host.Step(1, dt);
        for (int i = 1; i <= frames; i++)
        {
            // Each position is worked out from the start and not from the one before, so rounding
            // does not add up over 90 frames and the last move lands at exactly 300 px.
            rig.Script.MoveTouch(2, at + new Vector2(300f * i / frames, 0));
            // The finger moves and lifts within one frame; that last travel has to count, or a
            // one-frame swipe would turn nothing.
            if (i == frames) rig.Script.EndTouch(2);
            rig.Host.Step(1, dt);
        }
        // Ten more frames without a finger show that the set smoothing adds no glide afterwards.
        rig.Host.Step(10, dt);
        Assert.Equal(60f, Angles.Wrap180(rig.Yaw), 2);   // 300 px x 0.2 degrees
    }

    /// <summary>
    /// A finger that held the stick stays a stick finger in the frame it lifts. Its last move must
    /// not pass to the look, where a lifting finger's travel does count.
    /// </summary>
    [Fact]
    public void The_last_travel_of_a_lifting_stick_finger_turns_nothing()
    {
        var rig = new PlayerRig(stick: true);
        rig.PushStick(0.5f, 0);
        rig.Script.MoveTouch(1, PlayerRig.StickCentre + new Vector2(90, 0));
        rig.Script.EndTouch(1);
        rig.Step(3);
        Assert.Equal(0f, Angles.Wrap180(rig.Yaw), 3);
    }

    [Fact]
    public void Touch_inversion_turns_the_vertical_drag_round()
    {
        var rig = new PlayerRig();
        rig.Player.invertTouchY = true;
        rig.Drag(2, new Vector2(900, 300), new Vector2(0, 50));
        rig.Step();
        // The same 50 px drag gives -10 degrees without the inversion.
        Assert.Equal(10f, rig.Pitch, 3);
    }

    [Fact]
    public void The_mouse_looks_only_while_the_right_button_is_held_and_moves_the_sync_object()
    {
        var rig = new PlayerRig(setup: (p, r) =>
        {
            var sync = r.Host.Build(e => e.CreateObject("Sync"));
            sync.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            p.syncRotation = sync;
        });
        var sync = rig.Host.Find("Sync");
        // The sync object's own angles are kept as its default when the player starts, and the
        // look is added on top of them.
        Assert.Equal(30f, rig.Player.syncRotationDefault.Y, 3);
        rig.Host.SetAxis("Mouse X", 1).SetAxis("Mouse Y", -1);
        // Both mouse axes are already moving here, so the zero yaw shows that they are ignored
        // until the button goes down.
        rig.Step(2);
        Assert.Equal(0f, rig.Yaw, 3);

        rig.Script.PressMouse(PlayerController.RightMouseButton);
        rig.Step(2);
        Assert.Equal(3f, rig.Yaw, 3);      // 1.5 degrees a frame at the first start's 100 %
        // The mouse moving down looks down.
        Assert.Equal(3f, rig.Pitch, 3);
        var s = sync.Transform.LocalEulerAngles;
        Assert.Equal(rig.Pitch, s.X, 2);
        // The kept 30 degrees plus the body's yaw of 3; the pitch went to the X angle above.
        Assert.Equal(33f, s.Y, 2);
    }

    /// <summary>
    /// The turn is proportional to the deflection: 0.5 x 120 x 0.02 = 1.2. The vertical axis counts
    /// the other way round, so -1 looks down and gives a positive pitch.
    /// </summary>
    [Theory]
    // "Mouse XT", "Mouse YT", yaw and pitch after one frame of 0.02 s at 120 degrees a second
    [InlineData(0f, -1f, 0f, 2.4f)]
    [InlineData(0f, 0.5f, 0f, -1.2f)]
    [InlineData(1f, 0f, 2.4f, 0f)]
    [InlineData(-0.5f, 0f, -1.2f, 0f)]
    public void The_stick_turns_at_its_speed_in_degrees_a_second(float xt, float yt, float yaw, float pitch)
    {
        var rig = new PlayerRig();
        rig.Host.SetAxis("Mouse XT", xt).SetAxis("Mouse YT", yt);
        rig.Step();
        Assert.Equal(yaw, Angles.Wrap180(rig.Yaw), 3);
        Assert.Equal(pitch, rig.Pitch, 3);
    }

    /// <summary>
    /// For the 0.5 s press the sum is 1.5 for the first step plus (0.5 - 0.3) x 90 = 18, which
    /// makes 19.5.
    /// </summary>
    [Theory]
    // frame time, seconds held (0: pressed and let go between two frames), yaw turned: a tap is one step of 1.5
    // degrees however long the frame or the press; held past 0.3 s the key turns on at 90 degrees a second (the
    // keys' scale of 0.75 on the stick's 120).
    [InlineData(0.02f, 0f, 1.5f)]
    [InlineData(0.1f, 0f, 1.5f)]
    [InlineData(0.02f, 0.02f, 1.5f)]
    [InlineData(0.05f, 0.25f, 1.5f)]
    [InlineData(0.002f, 0.25f, 1.5f)]
    [InlineData(0.02f, 0.5f, 19.5f)]
    [InlineData(0.002f, 0.5f, 19.5f)]
    [InlineData(0.1f, 0.5f, 19.5f)]
    public void A_look_key_tap_turns_one_fixed_step_and_a_held_key_turns_on_after_a_moment_at_any_frame_rate(float dt, float seconds, float yaw)
    {
        var rig = new PlayerRig();
        rig.Player.lookSmoothing = 0.2f;   // smoothing is for the mouse: a key never glides on
        if (seconds == 0) rig.Script.TapKey(Key.L);
        else rig.Script.PressKey(Key.L);
        // At least one frame is run, also for a tap of 0 s. Rounding keeps a quotient such as
        // 4.9999 from losing a frame.
        rig.Host.Step((int)MathF.Round(MathF.Max(seconds, dt) / dt), dt);
        rig.Script.ReleaseKey(Key.L);
        rig.Host.Step();
        Assert.Equal(yaw, Angles.Wrap180(rig.Yaw), 2);
        // Thirty frames after the release must change nothing, or the key would be gliding on
        // through the smoothing.
        rig.Host.Step(30, dt);
        Assert.Equal(yaw, Angles.Wrap180(rig.Yaw), 2);
    }

    [Fact]
    public void Look_key_taps_add_up_in_steps_that_follow_the_look_speed_setting_and_tilt_as_they_turn()
    {
        var rig = new PlayerRig();
        // Twice the base speed doubles the tap as well, from 1.5 to 3 degrees, so four taps make
        // 12.
        rig.Player.stickTurnSpeed = 2 * PlayerSettings.StickBase;   // 200 %
        for (int i = 0; i < 4; i++)
        {
            rig.Script.TapKey(Key.J);
            rig.Script.TapKey(Key.I);
            rig.Step();
        }
        Assert.Equal(-12f, Angles.Wrap180(rig.Yaw), 2);
        Assert.Equal(-12f, rig.Pitch, 2);
        // One tap of the opposite key takes 3 degrees back, from -12 to -9.
        rig.Script.TapKey(Key.K);
        rig.Step();
        Assert.Equal(-9f, rig.Pitch, 2);
    }

    /// <summary>
    /// One frame adds 2.4 degrees: 85 becomes 87.4 untouched, while 88 would become 90.4 and is
    /// held at 89. The same holds upwards at -89.
    /// </summary>
    [Theory]
    [InlineData(85f, -1f, 87.4f)]
    [InlineData(88f, -1f, 89f)]
    [InlineData(-88f, 1f, -89f)]
    [InlineData(70f, -1f, 72.4f)]
    public void A_turn_stops_just_short_of_straight_up_or_down(float from, float yt, float to)
    {
        var rig = new PlayerRig();
        rig.Body.FindChild("Main Camera")!.Transform.LocalEulerAngles = new Vector3(from, 0, 0);
        rig.Host.SetAxis("Mouse YT", yt);
        rig.Step();
        Assert.Equal(to, rig.Pitch, 2);
        // Passing the vertical would swing the view round to the back; a yaw of zero shows that it
        // did not.
        Assert.Equal(0f, rig.Yaw, 2);
    }

    [Fact]
    public void The_sync_object_limits_the_body_yaw_until_resume_drops_it()
    {
        var rig = new PlayerRig(setup: (p, r) => r.Host.Build(e => { e.CreateObject("Sync"); }));
        var sync = rig.Host.Find("Sync");
        rig.Player.setSyncRotation(sync);
        rig.Player.stickTurnSpeed = 500f;   // 10 degrees a frame
        rig.Host.SetAxis("Mouse XT", 1);
        rig.Step(10);
        // Up to 80 degrees untouched; at 90 (y = 0.707) and 99.4 the y component is cut to 0.7 and renormalised.
        Assert.Equal(94.5f, rig.Yaw, 0.1f);
        // The ninth frame reaches 90 and is cut to 89.4; the tenth turns that to 99.4 and is cut
        // to 94.5. The y component ends above 0.7 because the quaternion is normalised again after
        // the cut.
        Assert.Equal(0.7345f, rig.Body.Transform.Rotation.Y, 0.001f);

        // resume clears syncRotation and the yaw limit with it, so the next two frames turn the
        // full 10 degrees each, from 94.5 to 114.5.
        rig.Player.resume();
        Assert.Null(rig.Player.syncRotation);
        rig.Step(2);
        Assert.Equal(114.5f, rig.Yaw, 0.1f);
    }

    /// <summary>
    /// The rise is the new height minus the old one: going from 2 to 1.5 lowers the body by 0.5. It
    /// happens within the call, without a step.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f, -0.5f)]
    [InlineData(1.5f, 2f, 0.5f)]
    [InlineData(2f, 2f, 0f)]
    public void setHeight_moves_the_body_by_the_height_change(float from, float to, float rise)
    {
        var rig = new PlayerRig(camera: false);
        rig.Controller!.height = from;
        float y = rig.Body.Transform.LocalPosition.Y;
        rig.Player.setHeight(to);
        Assert.Equal(to, rig.Controller.height);
        Assert.Equal(y + rise, rig.Body.Transform.LocalPosition.Y, 4);

        rig.Controller.center = new Vector3(0.1f, 0, 0.2f);
        rig.Player.setCenterY(0.3f);
        // x and z differ from zero so that a call which rebuilt the whole centre would be noticed.
        Assert.Equal(new Vector3(0.1f, 0.3f, 0.2f), rig.Controller.center);
    }

    [Fact]
    public void dead_freezes_the_body_resets_First_and_plays_the_death_until_resume()
    {
        var rig = new PlayerRig();
        // Stored as 1 beforehand so that the reset to 0 is a visible change.
        rig.Host.Engine.Prefs.SetInt("First", 1);
        rig.Host.SetAxis("Vertical", 1);
        rig.Step(2);
        var animator = rig.Body.GetComponent<Animator>()!;
        // Switched off to show that dead turns the animator on again, since the death could not
        // play otherwise.
        animator.Enabled = false;

        rig.Player.dead();
        // The order matters to whatever is wired to these events: deadStart is raised before the
        // movement is ended.
        Assert.Equal("moveStart deadStart moveEnd", rig.Text);
        Assert.True(rig.Player.stop);
        // The fallback of -1 tells a stored 0 from a key that was deleted.
        Assert.Equal(0, rig.Host.Engine.Prefs.GetInt("First", -1));
        Assert.True(animator.Enabled);
        Assert.Equal("PlayerAni_Dead", animator.GetCurrentStateName(0));

        var frozen = rig.Position;
        rig.Host.SetAxis("Mouse XT", 1);
        rig.Step(10);
        Assert.Equal(frozen, rig.Position);
        Assert.Equal(0f, rig.Yaw, 3);

        rig.Player.resume();
        // The axes were never let go, so movement and look go on after resume without any new
        // input.
        rig.Step(2);
        Assert.True(rig.Position.Z > frozen.Z);
        Assert.NotEqual(0f, rig.Yaw, 3);
    }

    [Fact]
    public void stopMoves_stopit_and_resume_hide_and_show_the_stick_and_keep_or_freeze_the_look()
    {
        var rig = new PlayerRig(stick: true);
        rig.Player.stickTurnSpeed = 500f;   // 10 degrees a frame
        Assert.Same(rig.Stick, rig.Player.moveStick);
        rig.Host.SetAxis("Vertical", 1).SetAxis("Mouse XT", 1);
        rig.Step(2);

        rig.Player.stopMoves();
        // stopMoves raises moveEnd itself, with the axis still pushed, and leaves moveing set.
        Assert.Equal("moveStart moveEnd", rig.Text);
        Assert.True(rig.Player.moveing);
        Assert.False(rig.Stick!.SceneObject.ActiveSelf);
        var z = rig.Position.Z;
        float yaw = rig.Yaw;
        rig.Step(2);
        Assert.Equal(z, rig.Position.Z, 4);
        // The body holds still but the look goes on, two frames of 10 degrees. stopit below
        // freezes the look as well.
        Assert.Equal(yaw + 20, rig.Yaw, 3);

        rig.Player.resume();
        Assert.True(rig.Stick.SceneObject.ActiveSelf);
        // Hiding the stick does not drop the reference to it, so resume can show the same object
        // again.
        Assert.Same(rig.Stick, rig.Player.moveStick);
        rig.Player.stopit();
        Assert.False(rig.Stick.SceneObject.ActiveSelf);
        yaw = rig.Yaw;
        rig.Step(2);
        Assert.Equal(yaw, rig.Yaw, 3);
        rig.Player.resume();
        Assert.False(rig.Player.stop || rig.Player.stopMove);
    }

    [Fact]
    public void putdown_lowers_from_idle_and_raises_otherwise()
    {
        var rig = new PlayerRig();
        var animator = rig.Body.GetComponent<Animator>()!;
        // The method chooses by the state of the pose layer: idle plays the lowering, and as the
        // layer has then left idle, the second call plays the raising.
        rig.Player.putdown();
        Assert.Equal(PlayerController.PoseDown, animator.GetCurrentStateName(PlayerController.PoseLayer));
        rig.Player.putdown();
        Assert.Equal(PlayerController.PoseUp, animator.GetCurrentStateName(PlayerController.PoseLayer));
    }

    [Fact]
    public void returnMe_removes_roll_and_parenting_keeps_the_world_placement()
    {
        var rig = new PlayerRig(camera: false, setup: (_, r) => r.Host.Build(e => { e.CreateObject("Boat"); }));
        var boat = rig.Host.Find("Boat");
        rig.Body.Transform.EulerAngles = new Vector3(10, 20, 30);
        rig.Player.returnMe();
        var e = rig.Body.Transform.EulerAngles;
        // Rounded, because the angles come back from a quaternion with small errors. Pitch and yaw
        // must survive while the roll goes.
        Assert.Equal((10f, 20f, 0f), (MathF.Round(e.X, 3), MathF.Round(e.Y, 3), MathF.Round(e.Z, 3)));

        boat.Transform.Position = new Vector3(3, 0, 0);
        // The boat is moved and turned before parenting, so a body that kept its local placement
        // instead would visibly jump.
        boat.Transform.EulerAngles = new Vector3(0, 45, 0);
        var p = rig.Position;
        rig.Player.setParent(boat);
        Assert.Same(boat, rig.Body.Parent);
        Assert.Equal(p.X, rig.Position.X, 4);
        // A null parent is ignored and leaves the body on the boat; resetParent is the call that
        // takes it off.
        rig.Player.setParent(null);
        Assert.Same(boat, rig.Body.Parent);
        rig.Player.resetParent();
        Assert.Null(rig.Body.Parent);
        Assert.Equal(p.X, rig.Position.X, 4);
    }

    /// <summary>
    /// Keys, stick look and touch are each tried without a camera. The body must stay exactly where
    /// it was, and the log must be free of errors from the missing object.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_nothing_moves_or_turns_and_nothing_is_logged()
    {
        var rig = new PlayerRig(camera: false);
        var start = rig.Position;
        rig.Host.SetAxis("Vertical", 1).SetAxis("Mouse XT", 1);
        rig.Step(5);
        rig.Host.SetAxis("Vertical", 0);
        rig.Drag(2, new Vector2(900, 300), new Vector2(50, 0));
        rig.Step(2);
        Assert.Equal(start, rig.Position);
        Assert.Equal(0f, rig.Yaw);
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void Without_a_character_controller_it_says_so_once_and_still_looks()
    {
        var rig = new PlayerRig(controller: false, stick: true);
        rig.Player.stickTurnSpeed = 500f;   // 10 degrees a frame
        rig.Host.SetAxis("Vertical", 1).SetAxis("Mouse XT", 1);
        rig.Step(5);
        rig.PushStick(0, 1).Step(2);
        // Both height calls need the controller too; they must do nothing without one and must not
        // add a second line to the log.
        rig.Player.setHeight(1);
        rig.Player.setCenterY(1);
        Assert.Equal(50f, rig.Yaw, 3);
        // The start position, unchanged by the axis, the stick or the height calls.
        Assert.Equal(new Vector3(0, 1.02f, 0), rig.Position);
        var line = Assert.Single(rig.Host.Log);
        Assert.Contains("no CharacterController", line);
    }

    [Theory]
    // The camera sits near the top of the capsule (as a pose or a short body leaves it), with a board just above the
    // capsule's top ahead: "walk" walks under it, "swing" holds still while the board comes at the view.
    [InlineData("walk")]
    [InlineData("swing")]
    public void Nothing_solid_comes_within_the_near_plane_of_the_view(string how)
    {
        var rig = new PlayerRig();
        var eye = rig.Body.FindChild("Main Camera")!;
        eye.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        // The capsule's top. The board is 0.1 thick and centred 0.08 above it, so its underside
        // clears the capsule by 0.03: the body's own collision would let it pass, and the view
        // alone has to stop it.
        float top = rig.Position.Y + rig.Controller!.height / 2;
        var board = rig.Host.Build(e =>
        {
            var b = e.CreateObject("Board");
            b.Transform.Position = new Vector3(0, top + 0.08f, how == "walk" ? 1.5f : 1.2f);
            b.AddComponent<Lockbox.Platform.Physics.BoxCollider>().size = new Vector3(4, 0.1f, 1);
            return b;
        });
        rig.Step();
        var hits = new List<Lockbox.Platform.Physics.Collider>();
        float tan = MathF.Tan(rig.Camera!.fieldOfView * 0.5f * MathF.PI / 180f);
        // The distance from the eye to a corner of the near plane, the farthest point of it. A
        // sphere of this radius round the eye encloses the whole near plane, whichever way the
        // camera looks.
        float near = rig.Camera.nearClipPlane * MathF.Sqrt(1 + tan * tan * (1 + rig.Camera.Aspect * rig.Camera.Aspect));
        if (how == "walk") rig.Script.SetAxis("Vertical", 1);
        for (int f = 0; f < 100; f++)
        {
            // The board moves 0.02 a frame, 2 units over the whole run, and so passes over the
            // place where the body started.
            if (how == "swing") board.Transform.Position -= new Vector3(0, 0, 0.02f);
            rig.Step();
            rig.Host.Engine.Physics.OverlapSphere(eye.Transform.Position, near, hits, layerMask: -1, includeTriggers: false);
            // Tested after each frame and for the board alone, since the sphere may also touch the
            // player's own collider.
            Assert.True(!hits.Exists(h => h.SceneObject == board), $"frame {f}: the board is within the near plane of the camera at {eye.Transform.Position}");
        }
        // Stopped at the board's edge (walking) or pushed back before it (the board came over the body's place).
        if (how == "walk") Assert.InRange(rig.Position.Z, 0.6f, 1.0f);
        else Assert.True(rig.Position.Z < board.Transform.Position.Z - 0.5f, $"the body at {rig.Position} under the board at {board.Transform.Position}");
    }
}
