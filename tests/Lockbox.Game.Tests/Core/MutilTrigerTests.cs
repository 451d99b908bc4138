/*
 * Tests a trigger zone that compares the objects inside it with a target set, with or without
 * regard to order and with or without free input. Each case builds a zone with visitors A, B and
 * C, moves them in and out through the rig, and reads two things: the lists fired and the objects
 * the trigger still holds. Matching happens on entry, so an object that merely stays inside causes
 * no further result.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class MutilTrigerTests
{
    /// <summary>
    /// A multi-object trigger over visitors A, B, C whose lists record "match", "dmatch", "fail", "dfail"; the
    /// targets are named by letters ("AB": A then B).
    /// </summary>
    private static (ZoneRig<MutilTriger> Rig, Dictionary<char, SceneObject> Objs) Rig(string targets, bool freeInput, bool order)
    {
        var objs = new Dictionary<char, SceneObject>();
        var rig = new ZoneRig<MutilTriger>((t, r) =>
        {
            foreach (char c in "ABC") objs[c] = r.Visitor(c.ToString());
            // Targets are looked up among the visitors just made, so a letter outside A to C
            // throws. Repeating a letter, as in "AA", lists the same object twice.
            foreach (char c in targets) t.targetObjs.Add(objs[c]);
            (t.freeInput, t.order, t.delayCount) = (freeInput, order, 0.5f);
            t.onMatch = r.Records("match");
            t.onDelayMatch = r.Records("dmatch");
            t.onMatchFail = r.Records("fail");
            t.onDelayMatchFail = r.Records("dfail");
        });
        return (rig, objs);
    }

    /// <summary>
    /// Names are joined in list order, so the result also shows who entered first.
    /// </summary>
    private static string Names(List<SceneObject> list) => string.Concat(list.Select(o => o.Name));

    /// <summary>
    /// With targets "AB", entering "ABC" unordered matches at B and again at C, as the set is still
    /// inside. Free input without order accepts "AC", so the number of objects is enough there;
    /// with order, "BA" fails and empties the list. For "AA", a single A satisfies the unordered
    /// test but cannot fill two ordered places.
    /// </summary>
    [Theory]
    // targets, freeInput, order, objects entering in turn, lists fired (after the delays), objects left inside
    [InlineData("AB", false, false, "ACB", "match dmatch", "ACB")]
    [InlineData("AB", false, true, "ACB", "fail dfail", "ACB")]
    [InlineData("AB", false, true, "AB", "match dmatch", "AB")]
    [InlineData("AB", false, true, "BA", "fail dfail", "BA")]
    [InlineData("AB", false, false, "ABC", "match match dmatch dmatch", "ABC")]
    [InlineData("AB", true, false, "AC", "match dmatch", "AC")]
    [InlineData("AB", true, false, "A", "", "A")]
    [InlineData("AB", true, true, "BA", "fail dfail", "")]
    [InlineData("AB", true, true, "AB", "match dmatch", "AB")]
    [InlineData("", false, false, "AB", "match match dmatch dmatch", "AB")]
    [InlineData("", true, false, "A", "", "A")]
    [InlineData("AA", false, true, "A", "", "A")]
    [InlineData("AA", false, false, "A", "match dmatch", "A")]
    public void Entries_count_towards_the_set_with_and_without_free_input_and_order(string targets, bool freeInput,
        bool order, string entering, string fired, string inside)
    {
        var (rig, objs) = Rig(targets, freeInput, order);
        foreach (char c in entering) rig.Enter(objs[c]);
        // Runs past the 0.5 second delay. Entries follow each other faster than that, so two
        // matches are recorded before either delayed one.
        rig.Run(0.6f);
        Assert.Equal(fired, rig.Text);
        Assert.Equal(inside, Names(rig.Part.targetedObjs));
    }

    [Fact]
    public void After_a_free_input_mismatch_the_objects_must_leave_and_enter_again()
    {
        var (rig, o) = Rig("AB", freeInput: true, order: true);
        rig.Enter(o['B']).Enter(o['A']);
        Assert.Equal("fail", rig.Text);
        Assert.Empty(rig.Part.targetedObjs);
        // Both objects are still in the zone while the list is empty. Lasting contact must not put
        // them back or fire again.
        rig.Step(5);
        Assert.Equal("fail", rig.Text);

        // A correct order now matches at once. No "dfail" appears between the two records because
        // the delay has not yet run out.
        rig.Leave(o['A']).Leave(o['B']).Enter(o['A']).Enter(o['B']);
        Assert.Equal("fail match", rig.Text);
    }

    [Fact]
    public void Leaves_and_removeTarget_take_objects_out_and_contacts_count_while_disabled()
    {
        var (rig, o) = Rig("AB", freeInput: false, order: false);
        // Disabling the component does not stop contacts: both entries below are counted and
        // match.
        rig.Part.Enabled = false;
        rig.Enter(o['A']).Enter(o['B']);
        Assert.Equal("match", rig.Text);

        rig.Leave(o['B']);
        Assert.Equal("A", Names(rig.Part.targetedObjs));
        rig.Enter(o['B']);
        Assert.Equal("match match", rig.Text);

        rig.Part.removeTarget(o['A']);
        // C is not inside and null is no object at all, so these two calls must leave the list as
        // it is.
        rig.Part.removeTarget(o['C']);
        rig.Part.removeTarget(null);
        Assert.Equal("B", Names(rig.Part.targetedObjs));
        // A is still inside physically, so no new entry comes until it leaves and enters again.
        rig.Step(3);
        Assert.Equal("match match", rig.Text);
        rig.Leave(o['A']).Enter(o['A']);
        Assert.Equal("match match match", rig.Text);
    }

    [Fact]
    public void An_object_destroyed_inside_leaves_the_list()
    {
        var (rig, o) = Rig("AB", freeInput: false, order: false);
        rig.Enter(o['A']).Enter(o['C']);
        rig.Host.Engine.Destroy(o['A']);
        // No leave is played for the destroyed object; within two frames the trigger has to drop
        // it by itself.
        rig.Step(2);
        Assert.Equal("C", Names(rig.Part.targetedObjs));
        Assert.Empty(rig.Host.Log);
    }
}
