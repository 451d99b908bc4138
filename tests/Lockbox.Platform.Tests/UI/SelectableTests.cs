/*
 * Exercises what the clickable widgets share: visual state, pointer clicks, submitting by the
 * "Click" button, selection order, toggles, tooltips and wheel routing. Most tests start from
 * TwoButtons, drive scripted input through the rig or its host, and check the Recorder's log,
 * which tells how often and in which order the events fired. Two routes lead to onClick: a pointer
 * press and release over the widget, and a press and release of "Click" while the widget is
 * selected. The log is cumulative within a test, so later expectations include the earlier
 * entries.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class SelectableTests
{
    /// <summary>
    /// Middle of the 1280x720 test screen, where panels placed at Vector2.Zero lie.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>Two buttons side by side (A at the centre, B 200 px right) whose clicks are recorded.</summary>
    private sealed class TwoButtons
    {
        public readonly UIRig Rig;
        public readonly Button A, B;
        public readonly Recorder Log;

        /// <summary>
        /// A spans x 590..690 and B x 790..890, so Centre hits A and Centre plus 200 hits B. The
        /// click entries are added after the build, once the recorder exists outside the callback.
        /// </summary>
        public TwoButtons()
        {
            (Rig, (A, B, Log)) = UIRig.With(r =>
            {
                var a = r.Panel("A", null, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
                var b = r.Panel("B", null, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Button>();
                var log = r.Engine.CreateObject("Log").AddComponent<Recorder>();
                return (a, b, log);
            });
            A.onClick.Add(Log, "record", "A");
            B.onClick.Add(Log, "record", "B");
        }
    }

    [Fact]
    public void State_follows_hover_press_selection_and_interactable_and_tints_the_image()
    {
        var t = new TwoButtons();
        var rig = t.Rig;
        var a = t.A;
        // A grey press tint and a red image make the product easy to read: (1, 0, 0) times (0.5,
        // 0.5, 0.5) draws as (0.5, 0, 0).
        a.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        var image = a.SceneObject.GetComponent<Image>()!;
        image.color = new Color(1, 0, 0);
        // Parks the pointer away from both buttons so that the first state read is not a hover.
        rig.MouseAt(new Vector2(10, 10)).Step();
        Assert.Equal(SelectionState.Normal, a.State);

        rig.MouseAt(Centre).Step();
        Assert.Equal(SelectionState.Highlighted, a.State);
        rig.MouseDown().Step();
        Assert.Equal(SelectionState.Pressed, a.State);
        Assert.Equal(new Color(0.5f, 0, 0), image.DrawColor);
        // Sliding off while held: no longer pressed; back on: pressed again.
        rig.MouseAt(new Vector2(10, 10)).Step();
        Assert.Equal(SelectionState.Normal, a.State);
        rig.MouseAt(Centre).Step();
        Assert.Equal(SelectionState.Pressed, a.State);
        rig.MouseUp().Step();
        Assert.Equal(SelectionState.Highlighted, a.State);
        // Leaving and coming back during one hold still counts as a single click, because the
        // release happens over the button that was pressed.
        Assert.Equal(["A"], t.Log.Records);

        // The pointer leaves first, so the state read next comes from the selection and not from
        // hovering.
        rig.MouseAt(new Vector2(10, 10)).Step();
        a.Select();
        Assert.Equal(SelectionState.Selected, a.State);
        // Being disabled outranks being selected, and both state and colour change without a step.
        // The image stays red, so the disabled tint shows as 0.78 red at half alpha.
        a.interactable = false;
        Assert.Equal(SelectionState.Disabled, a.State);
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), image.DrawColor);

        // A pointer click on a disabled button does nothing; it still blocks the pointer.
        rig.Host.ClickAt(Centre);
        Assert.Equal(["A"], t.Log.Records);
        Assert.Equal("A", rig.Engine.UI.HitTest(Centre)?.Name);
    }

    [Fact]
    public void Click_released_submits_the_selected_button_once_and_only_if_it_was_selected_when_pressed()
    {
        var t = new TwoButtons();
        var host = t.Rig.Host;
        // Nothing is selected yet, so the tap has no target and the log stays empty.
        host.Tap("Click");
        Assert.Empty(t.Log.Records);

        t.A.Select();
        host.Tap("Click");
        Assert.Equal(["A"], t.Log.Records);

        // Held "Click" shows the pressed look; moving the selection mid-press cancels the submit.
        host.Press("Click").Step();
        Assert.Equal(SelectionState.Pressed, t.A.State);
        // The submit needs the same selection at press and at release. Here A was pressed and B is
        // selected at release, so neither one fires.
        t.B.Select();
        host.Release("Click").Step();
        Assert.Equal(["A"], t.Log.Records);

        // A press that starts with nothing selected and ends on a selection submits nothing.
        t.Rig.Engine.UI.SetSelected(null);
        host.Press("Click").Step();
        t.B.Select();
        host.Release("Click").Step();
        Assert.Equal(["A"], t.Log.Records);

        // B is still selected from the step before, so a whole tap now has B at both ends and
        // submits it.
        host.Tap("Click");
        Assert.Equal(["A", "B"], t.Log.Records);
    }

    [Fact]
    public void A_button_that_selects_another_on_submit_does_not_submit_that_one_too()
    {
        var t = new TwoButtons();
        // B is already active, so this entry changes nothing visible; it puts a call on B's object
        // in the same event that goes on to select B.
        t.A.onClick.AddObjectCall(t.B.SceneObject, "SetActive", Lockbox.Platform.Events.ArgumentKind.Bool, true);
        // Moves the selection while A's submit is being handled. B becomes selected during that
        // frame but was not the one pressed, so "B" must not appear in the log.
        t.A.onClick.AddListener(() => t.B.Select());
        t.A.Select();
        t.Rig.Host.Tap("Click");
        Assert.Equal(["A"], t.Log.Records);
        Assert.Same(t.B.SceneObject, t.Rig.Engine.UI.Selected);
    }

    [Fact]
    public void A_pointer_click_does_not_select_and_is_not_repeated_by_a_Click_in_the_same_frame()
    {
        // "Click" bound to the left mouse button too: the pointer click and the submit would land in one frame.
        var bindings = ShippedBindings.Default.WithButton("Click",
            new Lockbox.Platform.Input.ButtonBinding { Keys = [Lockbox.Platform.Input.Key.E], MouseButtons = [0] });
        // The bindings go in through the engine options, so this test builds its own host and
        // canvas instead of using UIRig.
        var host = new HeadlessHost(options: new EngineOptions { Bindings = bindings });
        var (a, log) = host.Build(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = e.CreateObject("A", canvas);
            o.AddComponent<UIRect>();
            o.AddComponent<Image>();
            // No size is given: the default rectangle is enough for the button to be hit at the
            // centre of the screen.
            var a = o.AddComponent<Button>();
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            return (a, log);
        });
        a.onClick.Add(log, "record", "A");
        host.ClickAt(Centre);
        // The mouse button also counts as "Click", but with nothing selected there is no submit
        // target. The one entry comes from the pointer, and clicking leaves the selection empty.
        Assert.Equal(["A"], log.Records);
        Assert.Null(host.Engine.UI.Selected);

        // With A selected, the same mouse button could both click it and submit it. One more
        // entry, not two, shows that the pair counts once.
        a.Select();
        host.ClickAt(Centre);
        Assert.Equal(["A", "A"], log.Records);
    }

    [Fact]
    public void Select_steps_through_interactable_widgets_in_drawing_order_and_wraps()
    {
        var t = new TwoButtons();
        var ui = t.Rig.Engine.UI;
        // C is the leftmost on screen but was created last, so it is last in drawing order. That
        // makes the steps A, B, C and tells this order apart from one by position.
        var c = t.Rig.Panel("C", null, new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        // With nothing selected, stepping forward starts at the first widget.
        Assert.Same(t.A.SceneObject, ui.SelectNext());
        Assert.Same(t.B.SceneObject, ui.SelectNext());
        Assert.Same(c.SceneObject, ui.SelectNext());
        Assert.Same(t.A.SceneObject, ui.SelectNext());
        // Going back from A wraps to the end of the order.
        Assert.Same(c.SceneObject, ui.SelectPrevious());
        // A widget that is not interactable is passed over, so the step after A is C.
        t.B.interactable = false;
        ui.SetSelected(t.A.SceneObject);
        Assert.Same(c.SceneObject, ui.SelectNext());

        ui.KeyNavigation = true;
        // B is still skipped: from C, going back past it or forward round the end both arrive at
        // A.
        t.Rig.Host.Tap("Up");
        Assert.Same(t.A.SceneObject, ui.Selected);
    }

    [Fact]
    public void Toggle_flips_on_click_and_submit_and_reports_each_change()
    {
        var (rig, (toggle, check, log)) = UIRig.With(r =>
        {
            var o = r.Panel("T", null, Vector2.Zero, new Vector2(50, 50));
            var toggle = o.AddComponent<Toggle>();
            var check = r.Box("Check", o, Vector2.Zero, new Vector2(30, 30)).AddComponent<Image>();
            // The check image is switched on and off with isOn, which is why it is already
            // disabled after the build.
            toggle.graphic = check;
            toggle.isOn = false;
            var log = r.Engine.CreateObject("Log").AddComponent<Recorder>();
            return (toggle, check, log);
        });
        Assert.False(check.Enabled);
        // A dynamic entry receives the new value, while the fixed entry after it gets the same
        // text whatever the value. They run in the order added, so a change logs the value and
        // then "changed".
        toggle.onValueChanged.AddDynamic(log, "recordBool");
        toggle.onValueChanged.Add(log, "record", Lockbox.Platform.Events.ArgumentKind.String, "changed");
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        rig.Host.ClickAt(Centre);
        Assert.True(toggle.isOn);
        Assert.True(check.Enabled);
        // The second flip comes through the submit route, which needs the selection; the first
        // came from the pointer.
        toggle.Select();
        rig.Host.Tap("Click");
        Assert.False(toggle.isOn);
        // Setting the value it already has raises no event, and SetIsOnWithoutNotify changes it
        // silently. The log therefore holds two changes although isOn ends up true again.
        toggle.isOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(["true", "changed", "false", "changed"], log.Records);
        Assert.Equal([true, false], seen);

        toggle.interactable = false;
        rig.Host.ClickAt(Centre);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void A_copied_toggle_keeps_its_state_and_its_entries_aim_at_the_copy()
    {
        var (rig, toggle) = UIRig.With(r =>
        {
            var o = r.Panel("T", null, Vector2.Zero, new Vector2(50, 50));
            var toggle = o.AddComponent<Toggle>();
            toggle.isOn = false;
            return toggle;
        });
        // The entry aims at the toggle's own object. After copying it must point to the copy's
        // object, or switching the copy would turn off the original.
        toggle.onValueChanged.AddDynamicObjectCall(toggle.SceneObject, "SetActive");
        var copy = rig.Engine.Copy(toggle.SceneObject, rig.Root).GetComponent<Toggle>()!;
        Assert.False(copy.isOn);
        Assert.True(copy.onValueChanged.IsDynamic(0));
        // The copy starts off, so setting false straight away would be no change and fire nothing.
        // Going on first makes the second assignment a real change that calls SetActive(false) on
        // the copy.
        copy.isOn = true;
        copy.isOn = false;
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.True(toggle.SceneObject.ActiveSelf);
    }
    [Fact]
    public void A_pointer_pass_within_a_tool_canvas_reaches_only_its_widgets()
    {
        var t = new TwoButtons();
        var rig = t.Rig;
        var engine = rig.Engine;
        // A tool's canvas drawn under the scene's, its button right under the scene's button A.
        var tool = engine.CreateObject("Tool");
        // The lower sorting order puts the tool's canvas beneath the scene's, so an unrestricted
        // hit test at the centre finds A and not Mine.
        tool.AddComponent<Canvas>().sortingOrder = -1;
        var mine = rig.Panel("Mine", tool, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        mine.onClick.Add(t.Log, "record", "tool");
        // Plays a whole click at one point in three stopped frames: move, press, release. The pass
        // given is run in each of them, so the caller decides which widgets the pointer can reach.
        void Frame(Vector2 at, Action pass)
        {
            engine.Input.Script.SetMouse(at);
            engine.StepStopped(1 / 60f, pass);
            engine.Input.Script.PressMouse(0);
            engine.StepStopped(1 / 60f, pass);
            engine.Input.Script.ReleaseMouse(0);
            engine.StepStopped(1 / 60f, pass);
        }
        void Within() => engine.Pointer.ProcessWithin(tool);

        Assert.Equal("A", engine.UI.HitTest(Centre)?.Name);
        Assert.Equal("Mine", engine.UI.HitTest(Centre, tool)?.Name);
        // B is at this point, but it lies outside the tool's canvas, so a search limited to that
        // canvas finds nothing.
        Assert.Null(engine.UI.HitTest(Centre + new Vector2(200, 0), tool));

        // Over the scene's A the tool's own button is clicked and hovered; the scene's B, elsewhere, hears nothing.
        Frame(Centre, Within);
        Assert.True(mine.IsPointerInside);
        // The click over B is spent on the tool's canvas, where nothing lies. It still ends the
        // hover on Mine, so moving off is noticed within a limited pass too.
        Frame(Centre + new Vector2(200, 0), Within);
        Assert.False(mine.IsPointerInside);
        Assert.False(t.B.IsPointerInside);
        Assert.Equal(["tool"], t.Log.Records);

        // An ordinary pass still reaches the scene's buttons on top.
        rig.Host.ClickAt(Centre);
        Assert.Equal(["tool", "A"], t.Log.Records);
    }
    [Fact]
    public void A_tooltip_shows_while_the_pointer_rests_on_its_widget_or_a_child_of_it_and_not_once_switched_off()
    {
        var t = new TwoButtons();
        var rig = t.Rig;
        var tip = t.A.SceneObject.AddComponent<Tooltip>();
        tip.text = "opens the door";
        // Inner covers x 630..650 in the middle of A, so 30 to the right of the centre is over A
        // itself and the centre is over the child.
        var inner = rig.Panel("Inner", t.A.SceneObject, Vector2.Zero, new Vector2(20, 20));
        rig.MouseAt(Centre + new Vector2(200, 0)).Step();
        Assert.False(tip.Showing);
        rig.MouseAt(Centre + new Vector2(30, 0)).Step();
        Assert.True(tip.Showing);
        // A child without a handler of its own passes the hover up to the tooltip's object.
        rig.MouseAt(Centre).Step();
        Assert.Equal(inner, rig.Engine.Pointer.Hovered);
        Assert.True(tip.Showing);
        // Switching the component off hides the tip at once, without a step and with the pointer
        // still resting there.
        tip.Enabled = false;
        Assert.False(tip.Showing);
        tip.Enabled = true;
        rig.MouseAt(Centre + new Vector2(200, 0)).Step();
        Assert.False(tip.Showing);
    }
    /// <summary>
    /// Adds up the scroll it receives, so a test can tell both that the wheel arrived and by how
    /// much.
    /// </summary>
    private sealed class Wheel : Component, IScrollHandler
    {
        public float Turned;
        public void OnScroll(PointerEvent e) => Turned += e.Scroll;
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_above_what_the_mouse_is_over_and_nowhere_over_nothing()
    {
        var t = new TwoButtons();
        var rig = t.Rig;
        // The handler sits on the rig's root, above button A, which has no scroll handler of its
        // own. The event has to climb from A to reach it.
        var wheel = rig.Root.AddComponent<Wheel>();
        rig.MouseAt(Centre).Step();
        rig.Engine.Input.Script.ScrollMouse(-2);
        rig.Step();
        Assert.Equal(-2f, wheel.Turned);
        rig.MouseAt(new Vector2(10, 10)).Step();
        rig.Engine.Input.Script.ScrollMouse(3);
        rig.Step();
        // Nothing lies under the pointer at (10, 10), so the 3 notches are dropped; had they
        // arrived, the sum would be 1.
        Assert.Equal(-2f, wheel.Turned);
    }
}
