/*
 * Checks how a CloneController copies a template: where the copy stands, whose child it becomes,
 * which event lists fire, and when repeats run, pause or end. A test builds a Rig, which assembles
 * the scene, applies that test's settings and steps one frame; the test then calls the controller
 * or lets time pass, and reads back Copies. Two records are kept apart: rig.Log holds what the
 * controller's event lists fired, Host.Log the messages written by the parts. The self-copying
 * case builds a bare host instead, because there the template is the controller's own object.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Mechanics;

public class CloneControllerTests
{
    /// <summary>
    /// "Room/Spawner" at (1, 2, 3) with the controller; an inactive template "Crate" (scale 2, a child "Lid") at
    /// (9, 9, 9); a trigger volume "Zone" whose last accepted object "Seen" stands at (4, 0.8, -2); a recorder for the
    /// controller's lists ("ready", "cloned").
    /// </summary>
    private sealed class Rig : SceneRig
    {
        public readonly CloneController Spawner;
        public readonly SceneObject Template, Room, Seen;
        public readonly DelayTriger Zone;

        public Rig(Action<Rig>? setup = null)
        {
            (Spawner, Template, Room, Seen, Zone) = Build((e, log) =>
            {
                var room = e.CreateObject("Room");
                var spawner = e.CreateObject("Spawner", room);
                spawner.Transform.Position = new Vector3(1, 2, 3);
                var template = e.CreateObject("Crate");
                template.Transform.Position = new Vector3(9, 9, 9);
                template.Transform.LocalScale = new Vector3(2, 2, 2);
                e.CreateObject("Lid", template);
                var seen = e.CreateObject("Seen");
                seen.Transform.Position = new Vector3(4, 0.8f, -2);
                var zone = e.CreateObject("Zone").AddComponent<DelayTriger>();
                var c = spawner.AddComponent<CloneController>();
                c.targetObj = template;
                c.readyCloneEvent.Add(log, "record", "ready");
                c.cloneEvent.Add(log, "record", "cloned");
                return (c, template, room, seen, zone);
            });
            Template.SetActive(false);
            // Runs after the scene is built but before its first frame, so fields such as auto,
            // timer and positionDelayTriger already hold the test's values when the controller is
            // first stepped.
            setup?.Invoke(this);
            Host.Step();
        }

        /// <summary>Every copy in the scene: active objects named like the template, the template itself left out.</summary>
        public List<SceneObject> Copies()
        {
            var all = new List<SceneObject>();
            foreach (var root in Host.Engine.Roots) Collect(root, all);
            return all;
        }


        private void Collect(SceneObject o, List<SceneObject> found)
        {
            // A destroyed object is skipped together with its children, so a removed copy no
            // longer counts. Inactive objects are still walked and counted, which the tests with a
            // copy left inactive and with a switched-off Room depend on.
            if (o.IsDestroyed) return;
            // Matches by prefix because a copy is called "Crate(Clone)" until the controller
            // renames it to "Crate". The template shares the prefix, so it has to be excluded by
            // identity.
            if (o.Name.StartsWith("Crate", StringComparison.Ordinal) && o != Template) found.Add(o);
            foreach (var c in o.Children) Collect(c, found);
        }
    }

    /// <summary>
    /// With no trigger volume linked, the controller itself gives both position and parent. The
    /// copy must be active although its template is not, and the template must stay inactive.
    /// "ready" comes before "cloned", so the order of the two lists is checked as well.
    /// </summary>
    [Fact]
    public void A_copy_is_made_at_the_controller_under_it_with_the_template_name_scale_and_children_and_active()
    {
        var rig = new Rig();
        rig.Spawner.cloneRun();
        var copy = Assert.Single(rig.Copies());
        Assert.Equal("Crate", copy.Name);
        Assert.Same(rig.Spawner.SceneObject, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.True(copy.ActiveInHierarchy);
        Assert.NotNull(copy.FindChild("Lid"));
        Assert.False(rig.Template.ActiveSelf);
        Assert.Equal("ready cloned", rig.Log.ToString());
    }

    /// <summary>
    /// A zero in lockAxis leaves that coordinate to the seen object; a non-zero value replaces it.
    /// For Seen at (4, 0.8, -2), the lock (-1, 0, 7) gives (-1, 0.8, 7). Zero therefore means "not
    /// locked" and cannot hold an axis at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 4f, 0.8f, -2f)]
    [InlineData(0f, 1.5f, 0f, 4f, 1.5f, -2f)]      // held at 1.5 high, x and z from where the player was seen
    [InlineData(-1f, 0f, 7f, -1f, 0.8f, 7f)]
    public void At_the_object_a_trigger_volume_last_accepted_the_lock_axis_holds_its_coordinates(float lx, float ly, float lz, float x, float y, float z)
    {
        var rig = new Rig(r =>
        {
            r.Spawner.positionDelayTriger = r.Zone;
            r.Spawner.lockAxis = new Vector3(lx, ly, lz);
        });
        rig.Zone.currentTarget = rig.Seen;
        rig.Spawner.cloneRun();
        var copy = Assert.Single(rig.Copies());
        Assert.Equal(new Vector3(x, y, z), copy.Transform.Position);
        Assert.Same(rig.Room, copy.Parent);   // the controller's parent, without cloneToObj
    }

    /// <summary>
    /// The ready list fires and the template is copied, but with nothing seen the later steps are
    /// skipped: no rename, parent, activation or "cloned" record. The copy is inactive because it
    /// was taken from an inactive template.
    /// </summary>
    [Fact]
    public void Without_an_object_seen_the_copy_is_made_but_left_where_and_as_it_was()
    {
        var rig = new Rig(r => r.Spawner.positionDelayTriger = r.Zone);
        rig.Spawner.cloneRun();
        var copy = Assert.Single(rig.Copies());
        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.Null(copy.Parent);
        Assert.Equal("ready", rig.Log.ToString());
    }

    /// <summary>
    /// The template gets a volume of its own, so its copy has one to fill in. Only currentTarget of
    /// the linked Zone is set, yet lastTarget of the copied volume must name the same object. Seen
    /// serves as cloneToObj too, which takes the place of the controller's parent.
    /// </summary>
    [Fact]
    public void A_copied_trigger_volume_remembers_the_object_the_linked_one_last_accepted()
    {
        var rig = new Rig(r =>
        {
            r.Template.AddComponent<DelayTriger>();
            r.Spawner.positionDelayTriger = r.Zone;
            r.Spawner.cloneToObj = r.Seen;
        });
        rig.Zone.currentTarget = rig.Seen;
        rig.Spawner.cloneRun();
        var copy = Assert.Single(rig.Copies());
        Assert.Same(rig.Seen, copy.GetComponent<DelayTriger>()!.lastTarget);
        Assert.Same(rig.Seen, copy.Parent);
    }

    /// <summary>
    /// With a timer of 2, copies are due at about 2, 4, 6 and 8 seconds. The checks fall at 1.9,
    /// 2.1, 3.9, 4.3 and 8.3 seconds, leaving room on both sides for the length of a frame and for
    /// the one already stepped by the Rig.
    /// </summary>
    [Fact]
    public void Auto_and_repeat_copy_first_after_the_timer_then_every_timer_seconds()
    {
        var rig = new Rig(r => (r.Spawner.auto, r.Spawner.repeat, r.Spawner.timer) = (true, true, 2f));
        rig.Host.Run(1.9f);
        Assert.Empty(rig.Copies());
        rig.Host.Run(0.2f);
        Assert.Single(rig.Copies());
        rig.Host.Run(1.8f);
        Assert.Single(rig.Copies());
        rig.Host.Run(0.4f);
        Assert.Equal(2, rig.Copies().Count);
        rig.Host.Run(4f);
        Assert.Equal(4, rig.Copies().Count);
    }

    /// <summary>
    /// Seed is its own template, so a copy would carry another automatic, repeating controller.
    /// Controllers are counted instead of names, as one more of them is what would begin the chain.
    /// Two seconds at a 0.1 second timer leave time for many attempts, yet just one message may
    /// appear.
    /// </summary>
    [Fact]
    public void A_template_holding_its_own_repeating_controller_is_not_copied_and_says_why_once()
    {
        var host = new HeadlessHost().Build(e =>
        {
            var seed = e.CreateObject("Seed");
            var c = seed.AddComponent<CloneController>();
            (c.targetObj, c.auto, c.repeat, c.timer) = (seed, true, true, 0.1f);
        });
        host.Run(2f);
        var seeds = new List<CloneController>();
        host.Engine.FindObjectsOfType(seeds);
        Assert.Single(seeds);
        Assert.Contains("would start a chain of its own", Assert.Single(host.Log));
    }

    /// <summary>
    /// cloneRun copies at once and the repeat adds a second copy after 1 second. Switching off Room
    /// makes the Spawner beneath it inactive, which ends the repeat for good: activating Room again
    /// does not resume it, so the count stays at 2 through the last 2 seconds.
    /// </summary>
    [Fact]
    public void A_repeat_ends_while_the_controller_is_inactive()
    {
        var rig = new Rig(r => (r.Spawner.repeat, r.Spawner.timer) = (true, 1f));
        rig.Spawner.cloneRun();
        rig.Host.Run(1.1f);
        Assert.Equal(2, rig.Copies().Count);
        rig.Room.SetActive(false);
        rig.Host.Run(2f);
        rig.Room.SetActive(true);
        rig.Host.Run(2f);
        Assert.Equal(2, rig.Copies().Count);
    }

    /// <summary>
    /// The ready list fires before the template is looked at, hence one "ready" and no "cloned".
    /// That this record stays single over the 3 seconds shows that the repeat has ended, and the
    /// empty Host.Log shows that a missing template is passed over silently.
    /// </summary>
    [Fact]
    public void A_destroyed_template_or_none_makes_nothing_after_the_ready_list_and_ends_a_repeat()
    {
        var rig = new Rig(r => r.Spawner.repeat = true);
        rig.Host.Engine.Destroy(rig.Template);
        rig.Host.Step();
        rig.Spawner.cloneRun();
        rig.Host.Run(3f);
        Assert.Empty(rig.Copies());
        Assert.Equal("ready", rig.Log.ToString());
        Assert.Empty(rig.Host.Log);
    }

    /// <summary>
    /// With a timer of 0 nothing but maxAliveCopies limits the repeat, so 30 frames must end with 5
    /// copies and one message. Reaching the cap holds the repeat back without ending it.
    /// </summary>
    [Fact]
    public void A_repeat_without_a_pause_stops_at_the_cap_says_so_once_and_goes_on_when_copies_are_gone()
    {
        var rig = new Rig(r => (r.Spawner.repeat, r.Spawner.timer, r.Spawner.maxAliveCopies) = (true, 0f, 5));
        rig.Spawner.delayCloneRun();
        rig.Host.Step(30);
        Assert.Equal(5, rig.Copies().Count);
        Assert.Contains("5 copies alive", Assert.Single(rig.Host.Log));

        // Copies is read afresh for each call, so the two indexes pick different objects whether
        // or not the first one has already dropped out of the list. The count goes from 5 to 3 and
        // back to 5, meeting the cap again without a second message.
        rig.Host.Engine.Destroy(rig.Copies()[0]);
        rig.Host.Engine.Destroy(rig.Copies()[1]);
        rig.Host.Step(5);
        Assert.Equal(5, rig.Copies().Count);
        Assert.Single(rig.Host.Log);
    }
}
