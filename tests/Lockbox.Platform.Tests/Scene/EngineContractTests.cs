/*
 * Pins down the behaviour that game code relies on from the engine: hook order, scheduled calls,
 * destruction, copying, angles, event lists and run state. Probe writes each hook and call it
 * receives into a static list, and most tests build a scene, step it and compare that list.
 * OneProbe starts a fresh list, while other tests replace or clear it themselves. Destruction and
 * scheduled calls take effect during frames, so those tests must step the host before looking at
 * the outcome.
 */
using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Scene;

public class EngineContractTests
{
    /// <summary>Notes every hook it gets, to check the frame order.</summary>
    public class Probe : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
#pragma warning disable MA0069 // read only by this class's tests, which run one at a time
        public static List<string> Calls = new();
#pragma warning restore MA0069
        /// <summary>
        /// Prefixes each entry so that several probes can share one list.
        /// </summary>
        public string label = "";
        protected internal override void Awake() => Calls.Add(label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
        protected internal override void Start() => Calls.Add(label + ".Start");
        public void Update() => Calls.Add(label + ".Update");
        public void FixedUpdate() => Calls.Add(label + ".Fixed");
        public void LateUpdate() => Calls.Add(label + ".Late");
        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
        /// <summary>
        /// Event lists find this method and scheduleLater by the name given as a string, so a
        /// rename has to be made in those strings too.
        /// </summary>
        public void tick() => Calls.Add(label + ".tick");
        private void later() => Calls.Add(label + ".later");
        /// <summary>
        /// The scheduled method is private and found by name, so scheduling must reach non-public
        /// methods.
        /// </summary>
        public void scheduleLater(float delay) => Schedule(nameof(later), delay);
    }

    private static (HeadlessHost Host, Probe Probe) OneProbe()
    {
        Probe.Calls = new();
        Probe? p = null;
        var host = new HeadlessHost().Build(e =>
        {
            p = e.CreateObject("P").AddComponent<Probe>();
            // The label is set after AddComponent, yet the tests expect "p.Awake". Awake must
            // therefore run after this assignment and not inside AddComponent.
            p.label = "p";
        });
        return (host, p!);
    }

    [Fact]
    public void Frame_runs_hooks_in_order_and_start_once()
    {
        var (host, _) = OneProbe();
        // The frame time equals one fixed step, so each of the two frames has a single Fixed,
        // ahead of Update and Late.
        host.Step(2, 0.02f);
        Assert.Equal(
            ["p.Awake", "p.OnEnable", "p.Start", "p.Fixed", "p.Update", "p.Late", "p.Fixed", "p.Update", "p.Late"],
            Probe.Calls);
    }

    [Fact]
    public void Scheduled_calls_count_game_time_freeze_at_scale_zero_and_delay_zero_waits_a_frame()
    {
        var (host, p) = OneProbe();
        host.Step();
        Probe.Calls.Clear();
        p.scheduleLater(0);
        // A delay of 0 must not call the method on the spot. It runs in the next frame.
        Assert.DoesNotContain("p.later", Probe.Calls);
        host.Step();
        Assert.Contains("p.later", Probe.Calls);

        Probe.Calls.Clear();
        p.scheduleLater(0.5f);
        host.Engine.Time.TimeScale = 0;
        // Two seconds pass at scale 0, four times the delay, and none of it may count.
        host.Run(2f);
        Assert.DoesNotContain("p.later", Probe.Calls);
        host.Engine.Time.TimeScale = 1;
        host.Run(0.45f);
        Assert.DoesNotContain("p.later", Probe.Calls);
        // Game time since scheduling goes from 0.45 to 0.55 and crosses the 0.5 delay, so the call
        // comes once.
        host.Run(0.1f);
        Assert.Single(Probe.Calls, "p.later");
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_drops_scheduled_calls()
    {
        var (host, p) = OneProbe();
        host.Step();
        p.scheduleLater(0.1f);
        host.Engine.Destroy(p.SceneObject);
        // Destroy only marks the object. It still exists until the frame run by the next Step
        // ends.
        Assert.True(Ref.Exists(p.SceneObject));
        host.Step();
        Assert.False(Ref.Exists(p.SceneObject));
        Assert.False(Ref.Exists(p));
        host.Run(1f);
        // The call was due after 0.1 s and a full second has run, so it was dropped and not merely
        // late.
        Assert.DoesNotContain("p.later", Probe.Calls);
        // The filter keeps just the teardown hooks, which must come as OnDisable and then
        // OnDestroy, once each.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Probe.Calls.Where(c => c.StartsWith("p.On", StringComparison.Ordinal) && c != "p.OnEnable"));
        Assert.Null(host.Engine.Find("P"));
    }

    [Fact]
    public void Copy_points_references_and_entries_inside_the_tree_at_the_copy()
    {
        Probe.Calls = new();
        var host = new HeadlessHost();
        Holder? h = null;
        Probe? outside = null;
        host.Build(e =>
        {
            var root = e.CreateObject("Root");
            var child = e.CreateObject("Child", root);
            var probe = child.AddComponent<Probe>();
            probe.label = "inner";
            outside = e.CreateObject("Outside").AddComponent<Probe>();
            outside.label = "outer";
            h = root.AddComponent<Holder>();
            h.target = child;
            h.far = outside.SceneObject;
            h.list.Add(probe, "tick").Add(outside, "tick");
        });
        var copy = host.Engine.Copy(h!.SceneObject);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Root(Clone)", copy.Name);
        // The reference pointed inside the copied tree, so it must now lead to the copy's own
        // child and not to the first one.
        Assert.Same(copy.FindChild("Child"), ch.target);
        // "Outside" is not below "Root", so the copy keeps pointing at the same object.
        Assert.Same(outside!.SceneObject, ch.far);
        Assert.Same(copy.FindChild("Child")!.GetComponent<Probe>(), ch.list.Entries[0].BoundTarget);
        Assert.Same(outside, ch.list.Entries[1].BoundTarget);
        // The list itself must be a new object. If it were shared, redirecting entry 0 for the
        // copy would change the source as well.
        Assert.NotSame(h.list, ch.list);
    }

    public class Holder : Component
    {
        public SceneObject? target;
        public SceneObject? far;
        public EventList list = new();
    }

    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch +90 turns +Z to -Y
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw +90 turns +Z to +X
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves +Z
    public void Rotation_convention_signs(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(-30, 200, 350)]
    [InlineData(89, 10, 0)]
    [InlineData(0, 359, 1)]
    public void Euler_angles_round_trip_into_0_to_360(float x, float y, float z)
    {
        var back = Angles.ToEuler(Angles.FromEuler(x, y, z));
        // The result is compared with the wrapped input, so -30 is expected back as 330. Pitch
        // stays short of 90, where yaw and roll can no longer be told apart.
        Assert.Equal(Angles.Wrap360(x), back.X, 2);
        Assert.Equal(Angles.Wrap360(y), back.Y, 2);
        Assert.Equal(Angles.Wrap360(z), back.Z, 2);
    }

    [Fact]
    public void Entry_switching_and_runtime_calls()
    {
        var (host, p) = OneProbe();
        var list = new EventList().Add(p, "tick").Add(p, "scheduleLater", 0f);
        int runtime = 0;
        list.AddListener(() => runtime++);
        list.SetEntryState(0, false);
        // There is no entry 7. The call must be ignored without throwing.
        list.SetEntryState(7, false);
        Probe.Calls.Clear();
        list.Invoke();
        Assert.DoesNotContain("p.tick", Probe.Calls);
        // The listener added at run time is called even though entry 0 is switched off.
        Assert.Equal(1, runtime);
        list.SetEntryState(0, true);
        // This removes only the listener added by code. The counter stays at 1 on the next Invoke,
        // and both entries are still counted at the end.
        list.RemoveAllListeners();
        list.Invoke();
        Assert.Contains("p.tick", Probe.Calls);
        Assert.Equal(1, runtime);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_list_that_fired_before_its_target_was_destroyed_skips_it_afterwards()
    {
        var (host, p) = OneProbe();
        Probe? other = null;
        host.Build(e => other = e.CreateObject("Other").AddComponent<Probe>());
        other!.label = "o";
        var list = new EventList().Add(p, "tick").Add(other, "tick");
        // Firing once while both targets are alive gives the list the chance to bind them. The
        // later Invoke then shows that a target is checked again on each call.
        list.Invoke();
        host.Engine.Destroy(other.SceneObject);
        host.Step();
        Probe.Calls.Clear();
        list.Invoke();
        Assert.Equal(["p.tick"], Probe.Calls);
    }

    public sealed class Shared
    {
        public int value;
    }

    [Fact]
    public void Run_state_is_one_per_engine_made_on_first_use_and_outlives_scene_loads()
    {
        var host = new HeadlessHost(new CodeSceneCatalog().Add("A", _ => { }).Add("B", _ => { })).Load("A");
        var state = host.Engine.RunState<Shared>();
        state.value = 7;
        host.Load("B").Step();
        // Nothing registers the type beforehand: the first request makes the object, and the same
        // one comes back after scene B has replaced A.
        Assert.Same(state, host.Engine.RunState<Shared>());
        Assert.Equal(7, host.Engine.RunState<Shared>().value);
        // A second engine starts with its own new object, so the 7 set in the first must not show
        // up there.
        Assert.Equal(0, new HeadlessHost().Engine.RunState<Shared>().value);
    }
}
