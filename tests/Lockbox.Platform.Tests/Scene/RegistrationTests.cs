/*
 * Steps a headless engine to check that components are registered with their system while enabled
 * and gone from it once disabled, deactivated or destroyed. A table maps a kind name to one
 * function that adds a component and one that asks the engine about it, and a theory takes one
 * component of the named kind through the same life. Most kinds are stubs with empty enable and
 * disable hooks, so their registration cannot come from those hooks. A separate fact replaces one
 * particle system by another while the totals stay equal.
 */
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Scene;

/// <summary>The engine hands components to their systems as they are enabled and takes them back as they stop.</summary>
public class RegistrationTests
{
    // Kinds whose own OnEnable and OnDisable do something else and never call the base.
    public class OwnCamera : Camera { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnMesh : MeshRenderer { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnLight : Light { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnVolume : PostProcessVolume { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnParticles : ParticleSystem { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnAnimator : Animator { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnCanvas : Canvas { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnScrollView : ScrollView { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }
    public class OwnJoystick : Joystick { protected internal override void OnEnable() { } protected internal override void OnDisable() { } }

    /// <summary>
    /// The keys must match the InlineData names of the theory below, or the lookup throws
    /// KeyNotFoundException. Most checks look for the component itself in a system's collection.
    /// Collider and body are judged by having a physics Body, and the animator only by a count of
    /// 1, which holds because the test's engine has a single object with a single component added.
    /// </summary>
    private static readonly Dictionary<string, (Func<SceneObject, Component> Add, Func<Engine, Component, bool> Registered)> Kinds = new()
    {
        ["camera"] = (o => o.AddComponent<OwnCamera>(), (e, c) => e.Cameras.Contains((Camera)c)),
        ["renderer"] = (o => o.AddComponent<OwnMesh>(), (e, c) => e.Rendering.Renderers.Contains((Renderer)c)),
        ["light"] = (o => o.AddComponent<OwnLight>(), (e, c) => e.Rendering.Lights.Contains((Light)c)),
        ["volume"] = (o => o.AddComponent<OwnVolume>(), (e, c) => e.Rendering.Volumes.Contains((PostProcessVolume)c)),
        ["particles"] = (o => o.AddComponent<OwnParticles>(), (e, c) => e.Rendering.Particles.Contains((ParticleSystem)c)),
        ["collider"] = (o => o.AddComponent<BoxCollider>(), (e, c) => ((Collider)c).Body is not null),
        ["body"] = (o => o.AddComponent<Rigidbody>(), (e, c) => ((Rigidbody)c).Body is not null),
        ["cloth"] = (o => o.AddComponent<Cloth>(), (e, c) => e.Physics.Cloths.Contains((Cloth)c)),
        ["animator"] = (o => o.AddComponent<OwnAnimator>(), (e, c) => e.Animation.Count == 1),
        ["canvas"] = (o => o.AddComponent<OwnCanvas>(), (e, c) => e.UI.Canvases.Contains((Canvas)c)),
        ["scroll view"] = (o => o.AddComponent<OwnScrollView>(), (e, c) => e.UI.ScrollViewList.Contains((ScrollView)c)),
        ["stick"] = (o => o.AddComponent<OwnJoystick>(), (e, c) => e.UI.JoystickList.Contains((Joystick)c)),
    };

    [Theory]
    [InlineData("camera")]
    [InlineData("renderer")]
    [InlineData("light")]
    [InlineData("volume")]
    [InlineData("particles")]
    [InlineData("collider")]
    [InlineData("body")]
    [InlineData("cloth")]
    [InlineData("animator")]
    [InlineData("canvas")]
    [InlineData("scroll view")]
    [InlineData("stick")]
    public void A_component_is_in_its_system_exactly_while_it_is_enabled_whatever_its_OnEnable_does(string kind)
    {
        var (add, registered) = Kinds[kind];
        // A new host per case keeps the collections free of other kinds, which the animator's
        // count relies on.
        var host = new HeadlessHost();
        var e = host.Engine;
        var o = e.CreateObject("Thing");
        var c = add(o);
        // One frame passes before the first check. The switches below are checked with no step
        // between, so registration must follow Enabled and SetActive at once and not wait for the
        // next frame.
        host.Step();
        Assert.True(registered(e, c), "enabled");

        c.Enabled = false;
        Assert.False(registered(e, c), "disabled");
        c.Enabled = true;
        Assert.True(registered(e, c), "enabled again");

        // The component's own Enabled is not touched here, so this shows that the object's active
        // state counts too.
        o.SetActive(false);
        Assert.False(registered(e, c), "object deactivated");
        o.SetActive(true);
        Assert.True(registered(e, c), "object active again");

        // Removal is asked for here but only checked after a step, so the test allows the engine
        // to finish the destruction within that frame.
        e.Destroy(o);
        host.Step();
        Assert.False(registered(e, c), "destroyed");
    }

    [Fact]
    public void A_particle_system_spawned_the_frame_after_another_was_destroyed_is_among_those_drawn()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var first = e.CreateObject("First").AddComponent<ParticleSystem>();
        host.Step();
        e.Destroy(first.SceneObject);
        // This step completes the removal before the second system is made.
        host.Step();
        // The same number of objects and components as before, in a different system.
        var second = e.CreateObject("Second").AddComponent<ParticleSystem>();
        host.Step();
        // A list refreshed only when a total changes would still hold the first system. Comparing
        // with an exact one-element list catches both that stale entry and a missing new one.
        Assert.Equal([second], e.Rendering.Particles);
    }
}
