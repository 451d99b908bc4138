using Lockbox.Game.Dialogue;
using Lockbox.Platform;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Dialogue;

public class AnimatorControllerTests
{
    /// <summary>
    /// Doors "A" (tagged "Door"), "B" (tagged "Door", inactive) and "D" (untagged, in <c>animators</c> with "A"), an
    /// object "C" tagged "Door" without a state machine, and the controller on "Group", which has a machine of its own.
    /// </summary>
    private sealed class Rig : SceneRig
    {
        public readonly AnimatorController Controller;
        public readonly Animator A, B, D, Own;

        public Rig(string tagName = "", string lastAniName = "")
        {
            (Controller, A, B, D, Own) = Build(e =>
            {
                var a = Door(e, "A", "Door");
                var b = Door(e, "B", "Door");
                var d = Door(e, "D", "Untagged");
                e.CreateObject("C").Tag = "Door";
                var group = e.CreateObject("Group");
                var own = group.AddComponent<Animator>();
                var controller = group.AddComponent<AnimatorController>();
                controller.tagName = tagName;
                controller.lastAniName = lastAniName;
                controller.animators.Add(a);
                controller.animators.Add(d);
                return (controller, a, b, d, own);
            });
            B.SceneObject.SetActive(false);
            Host.Step();
        }

        private static Animator Door(Engine e, string name, string tag)
        {
            var o = e.CreateObject(name);
            o.Tag = tag;
            var a = o.AddComponent<Animator>();
            a.Definition = DoorMachine.Create();
            return a;
        }

        public string States => $"{A.GetCurrentStateName(0)} {B.GetCurrentStateName(0)} {D.GetCurrentStateName(0)}";
    }

    [Theory]
    [InlineData("", "Open Closed Open")]         // the list
    [InlineData("Door", "Open Closed Closed")]   // active tagged objects with a machine; the list is ignored
    [InlineData("Ghost", "Closed Closed Closed")] // a tag nobody carries still ignores the list
    public void playAnimation_acts_on_the_tag_or_the_list(string tagName, string states)
    {
        var rig = new Rig(tagName);
        rig.Controller.playAnimation("Open");
        Assert.Equal(states, rig.States);
    }

    [Fact]
    public void A_missing_entry_in_the_list_is_skipped()
    {
        var rig = new Rig();
        rig.Controller.animators.Insert(0, null!);
        rig.Host.Engine.Destroy(rig.A.SceneObject);
        rig.Host.Step();
        rig.Controller.playAnimation("Open");
        Assert.Equal("Open", rig.D.GetCurrentStateName(0));
    }

    [Theory]
    [InlineData("Open", "Close Closed Closed")]  // only machines standing in lastAniName switch
    [InlineData("", "Open Closed Closed")]     // empty lastAniName: nothing at all
    public void playAnimationNoPlaying_switches_only_machines_in_the_named_state(string lastAniName, string states)
    {
        var rig = new Rig(tagName: "Door", lastAniName: lastAniName);
        rig.A.Play("Open");
        rig.Controller.playAnimationNoPlaying("Close");
        Assert.Equal(states, rig.States);
    }

    [Theory]
    [InlineData(0, AnimatorUpdateMode.Normal)]
    [InlineData(1, AnimatorUpdateMode.AnimatePhysics)]
    [InlineData(2, AnimatorUpdateMode.UnscaledTime)]
    [InlineData(3, AnimatorUpdateMode.AnimatePhysics)]  // not a mode: unchanged
    [InlineData(-1, AnimatorUpdateMode.AnimatePhysics)]
    public void animatorUpdateMode_sets_the_own_machines_mode(int mode, AnimatorUpdateMode expected)
    {
        var rig = new Rig();
        rig.Own.updateMode = AnimatorUpdateMode.AnimatePhysics;
        rig.Controller.animatorUpdateMode(mode);
        Assert.Equal(expected, rig.Own.updateMode);
        Assert.Equal(AnimatorUpdateMode.Normal, rig.A.updateMode);
    }
}
