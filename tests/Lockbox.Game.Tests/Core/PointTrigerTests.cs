/*
 * Drives a PointTriger on the rig's box with simulated presses, moves and releases that go through
 * real picking. Make wires each of its event lists to the recorder under one word, so a test reads
 * the whole gesture as a string. The draging flag is checked beside that text, because it outlives
 * a gesture and decides whether a later click counts.
 */
using Lockbox.Game.Core;

namespace Lockbox.Game.Tests.Core;

public class PointTrigerTests
{
    private static (PointerRig Rig, PointTriger Trigger) Make()
    {
        return PointerRig.With((e, r) =>
        {
            var t = r.Box.AddComponent<PointTriger>();
            t.delayCount = 0.5f;
            t.poinClick.Add(r.Log, "record", "click");
            t.pointEnter.Add(r.Log, "record", "enter");
            t.pointExit.Add(r.Log, "record", "exit");
            t.beginDrag.Add(r.Log, "record", "begin");
            t.onDrag.Add(r.Log, "record", "drag");
            t.endDrag.Add(r.Log, "record", "end");
            t.endDragDelay.Add(r.Log, "record", "delayed");
            return t;
        });
    }

    [Fact]
    public void A_picked_click_fires_enter_and_click()
    {
        var (rig, _) = Make();
        rig.Click();
        Assert.Equal("enter click", rig.Records);
    }

    [Fact]
    public void A_drag_fires_its_lists_then_the_delayed_list_and_no_click()
    {
        var (rig, t) = Make();
        // One move after the press is enough to start the drag, so "begin" and the first "drag"
        // come from the same move.
        rig.Press().Move();
        Assert.True(t.draging);
        rig.Move().Release();
        Assert.False(t.draging);
        Assert.Equal("enter begin drag drag end", rig.Records);

        // 0.4 s is short of the 0.5 s in delayCount; 0.2 s more passes it.
        rig.Host.Run(0.4f);
        Assert.DoesNotContain("delayed", rig.Records);
        rig.Host.Run(0.2f);
        Assert.Equal("enter begin drag drag end delayed", rig.Records);
    }

    [Theory]
    [InlineData(true)]   // enable cleared
    [InlineData(false)]  // component disabled
    public void While_switched_off_nothing_fires_and_no_drag_starts(bool byEnableFlag)
    {
        var (rig, t) = Make();
        if (byEnableFlag) t.setEnable(false); else t.Enabled = false;
        rig.Drag().Click();
        Assert.Equal("", rig.Records);
        Assert.False(t.draging);

        if (byEnableFlag) t.setEnable(true); else t.Enabled = true;
        // The pointer already rests over the box from the gestures made while switched off, so no
        // "enter" comes before this click.
        rig.Host.Click("Box");
        Assert.Equal("click", rig.Records);
    }

    [Fact]
    public void Switching_off_during_a_drag_keeps_it_dragging_and_blocks_clicks_until_a_later_drag_ends()
    {
        var (rig, t) = Make();
        rig.Press().Move();
        t.setEnable(false);
        rig.Move().Release();
        t.setEnable(true);
        // The release came while the trigger was off, so the end of the drag was missed: the flag
        // stays set, and neither "end" nor "delayed" is recorded.
        Assert.True(t.draging);
        rig.Host.Run(1f);
        Assert.Equal("enter begin drag", rig.Records);

        rig.Host.Click("Box");
        Assert.Equal("enter begin drag", rig.Records);

        rig.Log.clear();
        // A complete drag with the trigger on reaches its end and clears the flag, so the next
        // click is recorded again.
        rig.Drag();
        Assert.False(t.draging);
        rig.Host.Click("Box");
        Assert.Equal("begin drag drag end click", rig.Records);
    }
}
