/*
 * Checks an area trigger that fires one list when an accepted visitor enters, another after a
 * delay, and a matching pair on leaving. Most tests get a ZoneRig from the Rig helper, move
 * visitors with Enter and Leave, advance time with Step or Run, and compare the recorded words in
 * order. Entry and leave are timed separately, and a contact that arrives while its own kind of
 * response is pending is dropped. Further tests cover blocking screen panels, a distance watch
 * with a rest period, and targets or triggers destroyed midway.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Core;

public class DelayTrigerTests
{
    /// <summary>An area trigger whose four response lists record "start", "end", "exitStart", "exitEnd".</summary>
    private static ZoneRig<DelayTriger> Rig(Action<DelayTriger, ZoneRig<DelayTriger>>? setup = null, float delay = 1f) =>
        new((t, r) =>
        {
            t.delayCount = delay;
            t.delayStart = r.Records("start");
            t.delayEnd = r.Records("end");
            t.delayExitStart = r.Records("exitStart");
            t.delayExitEnd = r.Records("exitEnd");
            setup?.Invoke(t, r);
        });

    [Theory]
    // tagname, names, saverkey, savervalue, stored (null: absent), visitor name, visitor tag, passes
    [InlineData("", "", "", "", null, "Box", "Untagged", true)]
    [InlineData("Player", "", "", "", null, "Body", "Player", true)]
    [InlineData("Player", "", "", "", null, "Body", "player", false)]
    [InlineData("", "Key", "", "", null, "Key", "Untagged", true)]
    [InlineData("", "Key", "", "", null, "Key2", "Untagged", false)]
    [InlineData("Item", "Key", "", "", null, "Key", "Player", false)]
    [InlineData("", "", "door", "", null, "Box", "Untagged", true)]
    [InlineData("", "", "door", "open", null, "Box", "Untagged", false)]
    [InlineData("", "", "door", "open", "open", "Box", "Untagged", true)]
    [InlineData("", "", "door", "open", "Open", "Box", "Untagged", false)]
    public void The_gate_tests_tag_name_and_stored_value_on_entry_and_on_leave(string tagname, string names,
        string saverkey, string savervalue, string? stored, string visitorName, string visitorTag, bool passes)
    {
        var rig = Rig((t, r) =>
        {
            (t.tagname, t.names, t.saverkey, t.savervalue) = (tagname, names, saverkey, savervalue);
            // Writing nothing for null keeps "key absent" apart from "key present with another
            // value", which the rows test separately.
            if (stored is not null) r.Host.Engine.Prefs.SetString(saverkey, stored);
        }, delay: 0.1f);
        var v = rig.Visitor(visitorName, visitorTag);

        rig.Enter(v);
        // A refused visitor does not become the current target.
        Assert.Equal(passes ? v : null, rig.Part.currentTarget);
        // Each 0.2 s run outlasts the 0.1 s delay, so the entry response is complete before the
        // visitor leaves.
        rig.Run(0.2f).Leave(v).Run(0.2f);
        Assert.Equal(passes ? "start end exitStart exitEnd" : "", rig.Text);
        Assert.Null(rig.Part.currentTarget);
    }

    [Fact]
    public void Contacts_while_a_response_runs_are_dropped_and_targets_move_on_at_the_next_accepted_entry()
    {
        var rig = Rig();
        var (a, b, c) = (rig.Visitor("A"), rig.Visitor("B"), rig.Visitor("C"));
        // B enters five steps after A, well inside the one-second delay, and is dropped: no second
        // "start", and A remains the target.
        rig.Enter(a).Step(5).Enter(b);
        Assert.Equal("start", rig.Text);
        Assert.Same(a, rig.Part.currentTarget);
        // The flag is false while an entry response is pending and true again once the trigger
        // accepts entries.
        Assert.False(rig.Part.triger);

        // B stays inside past the delay and is never reported; C, entering after it, is.
        rig.Run(1.2f);
        Assert.Equal("start end", rig.Text);
        Assert.True(rig.Part.triger);
        rig.Enter(c);
        Assert.Equal("start end start", rig.Text);
        Assert.Same(c, rig.Part.currentTarget);
        // The last target is the previously accepted visitor. B was dropped, so it is A and not B.
        Assert.Same(a, rig.Part.lastTarget);

        // A leave clears the current target but not the last one.
        rig.Leave(a);
        // C is the current target, yet A's leave clears it: the leaving visitor need not be the
        // one that is current.
        Assert.Null(rig.Part.currentTarget);
        Assert.Same(a, rig.Part.lastTarget);
        rig.Leave(b);
        // B leaves while the response to A's leave is still pending, so there is just one
        // "exitStart".
        Assert.Equal("start end start exitStart", rig.Text);
    }

    [Fact]
    public void Entry_and_leave_responses_run_side_by_side_and_the_start_list_sees_the_new_target()
    {
        // The added entry acts on the current target from inside the start list, so it works only
        // if the target is assigned before the list fires.
        var rig = Rig((t, _) => t.delayStart.Add(t, "setTagnameCurrentTarget", "Seen"));
        var v = rig.Visitor("Body", "Player");
        rig.Enter(v).Step(10).Leave(v);
        Assert.Equal("Seen", v.Tag);
        Assert.Equal("start exitStart", rig.Text);
        rig.Run(1.1f);
        // The entry began ten steps before the leave, so its delay ends first.
        Assert.Equal("start exitStart end exitEnd", rig.Text);
    }

    [Fact]
    public void A_disabled_trigger_ignores_entries_and_leaves()
    {
        var rig = Rig();
        var v = rig.Visitor("Body");
        rig.Part.Enabled = false;
        rig.Enter(v);
        // Enabling the trigger with the visitor already inside does not make up for the missed
        // entry.
        rig.Part.Enabled = true;
        rig.Run(1.1f);
        Assert.Equal("", rig.Text);
        rig.Part.Enabled = false;
        rig.Leave(v).Run(1.1f);
        Assert.Equal("", rig.Text);
        // Both flags still being true shows that neither kind of response was begun.
        Assert.True(rig.Part.triger && rig.Part.trigerexit);
    }

    [Theory]
    // panel centre on screen (the zone projects to the centre, 640 x 360), active, entry accepted
    [InlineData(640f, 360f, true, false)]
    [InlineData(640f, 360f, false, false)]
    [InlineData(100f, 100f, true, true)]
    public void Entries_whose_trigger_lies_under_a_blocking_panel_are_ignored_shown_or_hidden(float x, float y,
        bool shown, bool accepted)
    {
        var rig = Rig((t, r) => r.Host.Build(e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 1, -10);
            cam.AddComponent<Camera>();
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = e.CreateObject("Panel", canvas);
            var rect = panel.AddComponent<UIRect>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(x, y);
            // A 200 x 200 panel centred at (640, 360) spans 540 to 740 by 260 to 460 and covers
            // the zone's point. Centred at (100, 100) it ends at 200 and does not.
            rect.sizeDelta = new Vector2(200, 200);
            // Hiding the panel does not lift the block: the row with an inactive panel expects the
            // entry to be refused too.
            panel.SetActive(shown);
            t.desableAreaObjs.Add(panel);
        }));
        var v = rig.Visitor("Body");
        rig.Enter(v);
        Assert.Equal(accepted ? "start" : "", rig.Text);
        // Leaves are not blocked.
        rig.Leave(v);
        Assert.EndsWith("exitStart", rig.Text);
    }

    [Fact]
    public void The_distance_watch_is_inclusive_going_in_exclusive_going_out_and_rests_a_second_after_each_change()
    {
        var rig = Rig((t, r) =>
        {
            var watched = r.Host.Build(e => e.CreateObject("Watched"));
            // Starts beyond the limit of 5. Being outside from the beginning must not record
            // "out", since only a change counts.
            watched.Transform.Position = new Vector3(6, 1, 0);
            t.distanceObj = watched;
            t.distance = 5;
            t.distancedIn = r.Records("in");
            t.distancedOut = r.Records("out");
        });
        var watched = rig.Host.Find("Watched");
        rig.Step(5);
        Assert.Equal("", rig.Text);

        rig.MoveTo(watched, new Vector3(5, 1, 0));
        // Exactly 5 counts as inside when coming in.
        Assert.Equal("in", rig.Text);
        Assert.True(rig.Part.distanced);
        // False while the watch rests after a change.
        Assert.False(rig.Part.distancenable);

        // Exactly 5 stays inside; 5.1 is outside, but only once the second's rest is over.
        rig.Step(10).MoveTo(watched, new Vector3(5.1f, 1, 0)).Run(0.7f);
        Assert.Equal("in", rig.Text);
        rig.Run(0.2f);
        Assert.Equal("in out", rig.Text);
        Assert.False(rig.Part.distanced);

        // Back in at once: resting again.
        rig.MoveTo(watched, new Vector3(5, 1, 0)).Run(0.9f);
        Assert.Equal("in out", rig.Text);
        rig.Run(0.15f);
        Assert.Equal("in out in", rig.Text);
    }

    [Fact]
    public void Operations_on_targets_do_nothing_once_they_are_gone_and_debug_writes_its_text()
    {
        var rig = Rig((t, _) => t.delayStart.Add(t, "debug", "entered"));
        var (a, b) = (rig.Visitor("A"), rig.Visitor("B"));
        // The 1.1 s run completes A's response, without which B's entry would be dropped. A
        // becomes the last target and B the current one.
        rig.Enter(a).Run(1.1f).Enter(b);
        Assert.Same(b, rig.Part.currentTarget);
        Assert.Same(a, rig.Part.lastTarget);
        Assert.Equal(2, rig.Host.Log.Count(l => l == "entered"));

        rig.Part.setTagnameLastTarget("Old");
        Assert.Equal("Old", a.Tag);
        rig.Part.destoryCurrentTarget();
        rig.Part.destoryTarget(a);
        // Destruction is checked after a step, not straight after the calls.
        rig.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed);

        // Both were destroyed inside: B's leave (the first) clears the current target, A's is dropped while
        // the leave response runs.
        rig.Step(3);
        Assert.Equal("start end start exitStart", rig.Text);
        Assert.Null(rig.Part.currentTarget);
        // These calls meet a cleared current target, a destroyed last target and a null argument,
        // and none of them may fail.
        rig.Part.setTagnameCurrentTarget("X");
        rig.Part.setTagnameLastTarget("X");
        rig.Part.destoryCurrentTarget();
        rig.Part.destoryTarget(null);
        rig.Step();
        // A failure inside the scene would show up as text in the host's log, so the log is
        // searched.
        Assert.DoesNotContain(rig.Host.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_trigger_destroyed_while_its_responses_are_pending_drops_them_quietly()
    {
        var rig = Rig();
        var v = rig.Visitor("Body");
        // Leaves both the entry and the leave response waiting for their delayed half when the
        // zone is destroyed.
        rig.Enter(v).Leave(v);
        rig.Host.Engine.Destroy(rig.Zone);
        rig.Run(1.5f);
        Assert.Equal("start exitStart", rig.Text);
        // An empty log shows that dropping the pending responses reported nothing.
        Assert.Empty(rig.Host.Log);
    }
}
