/*
 * Runs the small motion components one at a time in a headless scene and compares transforms,
 * flags or recorded events after a counted number of 0.02 s steps. One builds the host, a camera,
 * a Recorder and the component under test, and its setup callback fills the fields before any step
 * is taken. The stored-scale test builds its host itself, because its preference has to exist
 * before the component does. Events are wired to the Recorder's record, so what fired, and in
 * which order, is read back as text. Each test case makes a new host, so no scene or preference
 * carries over to the next.
 */
using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Player;

/// <summary>The per-step rules of the small motion components, on a fixed clock of one physics step per frame.</summary>
public class MotionComponentTests
{
    /// <summary>
    /// A time in seconds divided by Dt gives the number of steps to run: 2 s are 100 steps.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A recorder "Log" and a main camera at <paramref name="camera"/> looking along +Z.</summary>
    internal static Recorder LogAndCamera(Engine e, Vector3 camera)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = camera;
        return e.CreateObject("Log").AddComponent<Recorder>();
    }

    private static (HeadlessHost Host, T Part, Recorder Log) One<T>(Action<T, Recorder, Engine>? setup = null) where T : Component, new()
    {
        var host = new HeadlessHost();
        var (part, log) = host.Build(e =>
        {
            // The camera stands at z = -10 and the component at the origin, so "away from the
            // camera" is +Z in these tests.
            var log = LogAndCamera(e, new Vector3(0, 0, -10));
            var part = e.CreateObject("Thing").AddComponent<T>();
            // Setup runs after the component is attached but still inside Build, so its fields and
            // events are in place when the first step comes.
            setup?.Invoke(part, log, e);
            return (part, log);
        });
        return (host, part, log);
    }

    /// <summary>
    /// The frame count is the budget divided by the size of the offset, rounded up: 1 / 0.1 = 10, 1
    /// / 0.25 = 4 and 0.5 / 0.2 = 2.5, so 3. The sign of the offset does not turn the slide round;
    /// -0.25 still ends at z = +4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(1f, -0.25f, 4)]
    [InlineData(0.5f, 0.2f, 3)]
    public void Move_slides_away_from_the_camera_by_a_unit_step_per_frame_until_its_budget_is_used(float budget, float offset, int frames)
    {
        var (host, move, _) = One<Move>((m, _, _) => { m.destinceOffset = budget; m.offset = offset; });
        host.Step(1, Dt);
        move.play();
        // One step more than the slides expected, so a component that went on after its budget
        // would end one unit too far.
        host.Step(frames + 1, Dt);
        Assert.False(move.run);
        Assert.Equal(0, move.count);
        Assert.Equal(frames, move.Transform.Position.Z, 3);
    }

    [Fact]
    public void Move_without_a_budget_stays_put_and_keeps_running()
    {
        // Neither the budget nor the offset is set here, so five steps must neither move the
        // object nor end the run.
        var (host, move, _) = One<Move>();
        move.play();
        host.Step(5, Dt);
        Assert.True(move.run);
        Assert.Equal(Vector3.Zero, move.Transform.Position);
    }

    /// <summary>
    /// At the default speed a full turn takes 360 steps, one degree a step. With an interval of 2
    /// the rest adds 2 / 0.02 = 100 steps, hence 460.
    /// </summary>
    [Theory]
    [InlineData(0f, 360, 361)]     // no rest: it turns on at once
    [InlineData(2f, 360, 360 + 100)]  // rests 2 s (100 steps)
    public void AutoRotation_snaps_to_zero_after_a_full_turn_and_rests_its_interval(float interval, int turnSteps, int movingAgainAfter)
    {
        var (host, rot, _) = One<AutoRotationController>((r, _, _) => r.interval = interval);
        // Stopping one step short shows 359 degrees, which proves that the zero after the next
        // step comes from the end of the turn and not from an object that never moved.
        host.Step(turnSteps - 1, Dt);
        Assert.Equal(359, rot.Transform.LocalEulerAngles.Y, 1);
        host.Step(1, Dt);
        // Wrapped to -180..180, because an angle a hair below zero would otherwise read as almost
        // 360 and fail.
        Assert.Equal(0, Angles.Wrap180(rot.Transform.LocalEulerAngles.Y), 3);
        Assert.Equal(interval > 0, rot.stop);
        // Two steps past the expected restart leave room for the first turning step, so the angle
        // is already above half a degree.
        host.Step(movingAgainAfter - turnSteps + 2, Dt);
        Assert.False(rot.stop);
        Assert.True(rot.Transform.LocalEulerAngles.Y > 0.5f);
    }

    [Fact]
    public void AutoRotation_with_a_negative_interval_rests_a_whole_number_of_seconds_from_1_to_9()
    {
        // At 90 degrees a step the turn is over after four steps. The seeded Random makes the
        // drawn rest the same on each run.
        var (host, rot, _) = One<AutoRotationController>((r, _, _) => { r.interval = -1; r.speed = 90; r.Random = new Random(3); });
        host.Step(4, Dt);
        Assert.True(rot.stop);
        int steps = 0;
        // The bound of 1000 steps, 20 s, ends the loop if the rest never does, so the range check
        // below fails instead of the test hanging.
        while (rot.stop && steps < 1000) { host.Step(1, Dt); steps++; }
        float seconds = steps * Dt;
        Assert.InRange(seconds, 1, 9.05f);
        Assert.Equal(MathF.Round(seconds), seconds, 0);
    }

    [Fact]
    public void AutoScale_climbs_to_the_top_turns_there_and_turns_at_the_bottom_one_step_late()
    {
        var (host, scale, log) = One<AutoScaleController>((s, l, _) => { s.speed = 0.25f; s.maxedEvent.Add(l, "record", "top"); });
        var seen = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            host.Step(1, Dt);
            // An exclamation mark is added to the scale if maxedEvent fired in this very step;
            // that needs the log cleared at the end of each pass.
            seen.Add(scale.Transform.LocalScale.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + (log.Records.Count > 0 ? "!" : ""));
            log.clear();
        }
        // Four steps climb from 1 to 2, five come down to 0.75, and four climb again. The second
        // climb starts lower, so it tops out at 1.75 and not at 2.
        Assert.Equal("1.25 1.5 1.75 2! 1.75 1.5 1.25 1 0.75 1 1.25 1.5 1.75! 1.5", string.Join(" ", seen));
        scale.pause();
        host.Step(3, Dt);
        Assert.Equal(1.5f, scale.Transform.LocalScale.Y, 4);
    }

    /// <summary>
    /// The scale is compared by its squared length: 3 x 1.5² = 6.75 lies inside (3, 12), while 3 x
    /// 3² = 27 lies outside. One matching range is enough, so a pitch of 10 between 5 and 20 passes
    /// although the scale fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "fail")]        // |scale|² = 3 sits on the start of (3, 12): outside
    [InlineData(1.5f, 0f, 0f, "ok")]
    [InlineData(1f, 10f, 0f, "ok")]         // the angle range holds alone
    [InlineData(3f, 0f, 0f, "fail")]
    public void TransformCheck_tests_two_open_ranges(float scale, float pitch, float _, string expected)
    {
        var (host, check, log) = One<TransformCheck>((c, l, _) =>
        {
            c.scaleStart = Vector3.One;
            c.scaleEnd = new Vector3(2);
            c.rotationStart = new Vector3(5, 0, 0);
            c.rotationEnd = new Vector3(20, 0, 0);
            c.checkOK.Add(l, "record", "ok");
            c.checkFail.Add(l, "record", "fail");
            c.Transform.LocalScale = new Vector3(scale);
            c.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        });
        host.Step(1, Dt);
        // The check is asked for by hand after a step and records exactly one of the two answers.
        check.check();
        Assert.Equal(expected, log.ToString());
    }

    [Fact]
    public void TransformCheck_fires_when_turning_starts_and_after_a_still_step()
    {
        var (host, check, log) = One<TransformCheck>((c, l, _) =>
        {
            c.rotationStartEvent.Add(l, "record", "start");
            c.rotationEndEvent.Add(l, "record", "end");
        });
        // Two still steps come first; as the log later holds just "start", they raised neither
        // event.
        host.Step(2, Dt);
        // Five turning steps in a row must give a single "start", so the event marks the change
        // from still to turning and not each turning step.
        for (int i = 0; i < 5; i++) { check.Transform.Rotate(new Vector3(0, 5, 0)); host.Step(1, Dt); }
        Assert.Equal("start", log.ToString());
        host.Step(2, Dt);
        Assert.Equal("start end", log.ToString());
    }

    [Fact]
    public void Force_pushes_with_each_axis_spread_by_its_random_area()
    {
        var (host, force, _) = One<Force>((f, _, _) =>
        {
            f.forces = new Vector3(0, 5, 2);
            f.randomArea = new Vector3(0, 0, 1);
            f.Random = new Random(5);
            // Gravity is off so that the upward speed at the end can come from the pushes alone.
            f.SceneObject.AddComponent<Rigidbody>().useGravity = false;
            f.SceneObject.AddComponent<SphereCollider>();
        });
        // The random share is added on top of the force: z is 2 plus something from 0 to 1, while
        // x and y have no area and stay exact. Fifty draws test the range and not one lucky value.
        for (int i = 0; i < 50; i++)
        {
            force.push();
            Assert.Equal(0, force.LastPush.X);
            Assert.Equal(5, force.LastPush.Y);
            Assert.InRange(force.LastPush.Z, 2, 3);
        }
        host.Step(2, Dt);
        Assert.True(force.GetComponent<Rigidbody>()!.Velocity.Y > 0);
    }

    [Fact]
    public void CopyController_makes_a_cross_of_rows_through_the_first_copy_and_hides_the_template()
    {
        var (host, copy, log) = One<CopyController>((c, l, e) =>
        {
            var template = e.CreateObject("Vase");
            template.AddComponent<MeshRenderer>();
            c.copyObj = template;
            c.countX = 3;
            c.countY = 2;
            c.abCopy = true;
            c.padding = 1;
            c.offset = new Vector3(0, 0, 5);
            c.copyEvent.Add(l, "record", "done");
            c.copyItemEvent.Add(l, "record", "item");
            c.batch = e.CreateObject("Batch").AddComponent<Lockbox.Game.Mechanics.Batch>();
        });
        // Kept in a local before the first step, so that the template can be told by reference
        // from the copies that share its name.
        var template = copy.copyObj!;
        host.Step(1, Dt);
        Assert.False(template.ActiveSelf);
        var xs = new List<float>();
        // Picks the row along X: the Y row is left out by its height, and the template and the
        // first copy by reference, as both carry the same name.
        foreach (var r in host.Engine.Roots)
            if (r.Name == "Vase" && r != template && r != copy.instanceObj && r.Transform.Position.Y == 0) xs.Add(r.Transform.Position.X);
        xs.Sort();
        // countX includes the first copy at x = 0, so 3 means two more on each side, 2 units apart
        // with a padding of 1.
        Assert.Equal([-4f, -2f, 2f, 4f], xs);
        Assert.Equal(new Vector3(0, 0, 5), copy.instanceObj!.Transform.Position);
        // Six items are 2 x (3 - 1) along X plus 2 x (2 - 1) along Y. The first copy raises no
        // item event and is not put in the batch, and "done" comes last.
        Assert.Equal("item item item item item item done", log.ToString());
        Assert.Equal(6, copy.batch!.objs.Count);
        Assert.DoesNotContain(copy.instanceObj, copy.batch.objs);
    }

    /// <summary>
    /// A negative count must behave like zero, leaving the first copy in place without any rows
    /// around it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void CopyController_counts_of_zero_or_below_make_no_rows(int count)
    {
        var (host, copy, _) = One<CopyController>((c, _, e) =>
        {
            c.copyObj = e.CreateObject("Vase");
            c.countX = count;
            c.countZ = count;
        });
        host.Step(1, Dt);
        int vases = 0;
        foreach (var r in host.Engine.Roots) if (r.Name == "Vase") vases++;
        Assert.Equal(2, vases);   // the template and the first copy
        Assert.NotNull(copy.instanceObj);
    }

    [Theory]
    [InlineData(0f, 1f)]      // a stored 0 leaves the authored scale
    [InlineData(2.5f, 2.5f)]
    public void TransformController_takes_a_stored_x_scale_before_its_first_frame(float stored, float expected)
    {
        var host = new HeadlessHost();
        // Written before the scene is built, so the component finds the value when it starts. The
        // key is the saveKey followed by ":scale.x".
        host.Engine.Prefs.SetFloat("Lamp:scale.x", stored);
        var tc = host.Build(e =>
        {
            var tc = e.CreateObject("Lamp").AddComponent<TransformController>();
            tc.saveKey = "Lamp";
            return tc;
        });
        host.Step(1, Dt);
        Assert.Equal(expected, tc.Transform.LocalScale.X);
        tc.addScaleX(0.5f);
        // The new scale is saved by the call itself, without a step: 1 + 0.5 = 1.5 and 2.5 + 0.5 =
        // 3.
        Assert.Equal(expected + 0.5f, host.Engine.Prefs.GetFloat("Lamp:scale.x"));
        tc.clear();
        Assert.Equal(0, host.Engine.Prefs.GetFloat("Lamp:scale.x"));
    }

    [Fact]
    public void TransformController_turns_resets_and_clears_children()
    {
        var (host, tc, _) = One<TransformController>((t, _, e) => { e.CreateObject("A", t.SceneObject); e.CreateObject("B", t.SceneObject); });
        host.Step(1, Dt);
        tc.rotateY(30);
        Assert.Equal(30, tc.Transform.EulerAngles.Y, 3);
        tc.resetRotation();
        Assert.Equal(0, Angles.Wrap180(tc.Transform.EulerAngles.Y), 3);
        tc.setScale(2);
        Assert.Equal(new Vector3(2), tc.Transform.LocalScale);
        tc.clearChildren();
        // The children are counted after a step, which gives a destroy that waits for the end of
        // the frame time to happen.
        host.Step(1, Dt);
        Assert.Empty(tc.SceneObject.Children);
        Assert.Equal(0, host.Engine.Prefs.Count);   // no key while saveKey is empty
    }

    /// <summary>
    /// With two bodies, 1 and 2 free the first and the second. Both 0 and 3 lie outside the list
    /// and must change nothing, and must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void RigiBodyController_frees_the_body_at_an_index_counted_from_one(int index, bool first, bool second)
    {
        var (host, rbc, _) = One<RigiBodyController>((r, _, e) =>
        {
            for (int i = 0; i < 2; i++)
            {
                var b = e.CreateObject("Box" + i, r.SceneObject).AddComponent<Rigidbody>();
                b.isKinematic = true;
                r.rigibodys.Add(b);
            }
        });
        rbc.doKinematic(index);
        Assert.Equal(first, rbc.rigibodys[0].isKinematic);
        Assert.Equal(second, rbc.rigibodys[1].isKinematic);
        // With the list emptied, setKinematic still frees both boxes, so it finds the bodies
        // through the children and not through rigibodys.
        rbc.rigibodys.Clear();
        rbc.setKinematic(false);
        Assert.All(rbc.SceneObject.Children, c => Assert.False(c.GetComponent<Rigidbody>()!.isKinematic));
    }

    [Fact]
    public void RotationController_turns_about_the_up_and_left_axes()
    {
        var (_, rc, _) = One<RotationController>();
        rc.rotationX(40);
        Assert.Equal(40, rc.Transform.LocalEulerAngles.Y, 3);
        // Set back to no rotation so that the second turn is measured alone.
        rc.Transform.LocalRotation = Quaternion.Identity;
        rc.rotationY(20);
        Assert.Equal(-20, Angles.Wrap180(rc.Transform.LocalEulerAngles.X), 3);
    }

    [Fact]
    public void LookAt_faces_its_target_and_stays_put_once_the_target_is_destroyed()
    {
        var (host, look, _) = One<LookAtController>((l, _, e) =>
        {
            var target = e.CreateObject("Bird");
            target.Transform.Position = new Vector3(5, 0, 5);
            l.obj = target;
        });
        var target = look.obj!;
        host.Step(1, Dt);
        // The target is as far to the right as it is ahead, 5 and 5, which makes a yaw of 45
        // degrees.
        Assert.Equal(45, look.Transform.EulerAngles.Y, 2);
        host.Engine.Destroy(target);
        host.Step(3, Dt);
        Assert.Equal(45, look.Transform.EulerAngles.Y, 2);
        // An empty host log shows that the steps after the destroy reported no error either.
        Assert.Empty(host.Log);
    }

    [Fact]
    public void ClothController_sets_the_wind_along_z_and_keeps_the_other_axes()
    {
        var (host, cc, _) = One<ClothController>((c, _, _) =>
        {
            // The six axis values all differ, so the asserts tell which vector each axis was taken
            // from.
            var cloth = c.SceneObject.AddComponent<Cloth>();
            cloth.externalAcceleration = new Vector3(1, 2, 3);
            cloth.randomAcceleration = new Vector3(4, 5, 6);
        });
        var cloth = cc.GetComponent<Cloth>()!;
        cc.setExternalZ(9);
        Assert.Equal(new Vector3(1, 2, 9), cloth.externalAcceleration);
        cc.setRandomZ(7);
        Assert.Equal(new Vector3(4, 5, 7), cloth.externalAcceleration);
        host.Step(1, Dt);
    }
}
