/*
 * Exercises Slider: clamping and rounding of its value, when onValueChanged fires, stepping by
 * axis and keys, and dragging along the track. The Rig method builds a slider with a fill and
 * attaches the recorder after the build, so a test's log starts empty. Input tests script an axis,
 * key or mouse and then step or run the host; value tests read the result directly. Key steps need
 * the slider to be selected, whereas the pointer works without a selection.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class SliderTests
{
    /// <summary>A 200x20 slider centred on the screen (x 540..740) with a fill and a handle, and a recorder.</summary>
    private static (UIRig Rig, Slider Slider, Recorder Log) Rig(float min = 0, float max = 10, bool whole = false, float start = 0)
    {
        var (rig, (slider, log)) = UIRig.With(r =>
        {
            var o = r.Panel("S", null, Vector2.Zero, new Vector2(200, 20));
            var slider = o.AddComponent<Slider>();
            (slider.minValue, slider.maxValue, slider.wholeNumbers) = (min, max, whole);
            slider.value = start;
            // The box has no size of its own: the slider sets the fill's anchors from the value,
            // and these give it its width.
            var fill = r.Box("Fill", o, Vector2.Zero, Vector2.Zero);
            // Keeps the fill from catching the pointer, so presses on it go to the slider.
            fill.AddComponent<Image>().raycastTarget = false;
            slider.fillRect = fill.GetComponent<UIRect>();
            var log = r.Engine.CreateObject("Log").AddComponent<Recorder>();
            return (slider, log);
        });
        slider.onValueChanged.AddDynamic(log, "recordFloat");
        return (rig, slider, log);
    }

    [Theory]
    // min, max, whole, set, expected
    [InlineData(0f, 10f, false, 5.5f, 5.5f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 50f, 10f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-80f, 0f, false, -1.3f, -1.3f)]
    [InlineData(0f, 1f, false, 50f, 1f)]
    [InlineData(0f, 10f, false, float.PositiveInfinity, 10f)]
    [InlineData(0f, 10f, false, float.NaN, 2f)]
    public void Value_is_clamped_into_the_range(float min, float max, bool whole, float set, float expected)
    {
        // The start of 2 is what the NaN case reads back: NaN is refused and the old value stays.
        // Infinity is clamped like any number that is too large.
        var (_, slider, _) = Rig(min, max, whole, start: 2f);
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void Changes_fire_the_event_with_the_new_value_fixed_entries_and_listeners_too_but_not_before_waking()
    {
        var (rig, slider, log) = Rig(start: 30);
        // The start value was clamped while building, silently.
        Assert.Equal(10, slider.value);
        Assert.Empty(log.Records);
        slider.onValueChanged.Add(log, "record", Lockbox.Platform.Events.ArgumentKind.String, "fixed");
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The second, equal assignment fires nothing, -4 is reported as the clamped 0, and 7 is
        // set silently. That leaves two changes, each logged by the dynamic and the fixed entry.
        slider.value = 2.5f;
        slider.value = 2.5f;
        slider.setValue(-4);
        slider.SetValueWithoutNotify(7);
        Assert.Equal(["2.5", "fixed", "0", "fixed"], log.Records);
        Assert.Equal([2.5f, 0f], seen);
        Assert.Equal(7, slider.value);

        // The fill follows the value.
        Assert.Equal(new Vector2(0.7f, 1f), slider.fillRect!.anchorMax);
        var fill = UIRect.Layout(rig.Host.Find("Fill"));
        Assert.Equal(140, fill.Width, 3);

        // Narrowing the range clamps what is read.
        slider.maxValue = 5;
        Assert.Equal(5, slider.value);
    }

    [Fact]
    public void Selected_slider_steps_on_LeftRight_and_arrows_with_a_real_time_repeat_even_while_paused()
    {
        var (rig, slider, _) = Rig(whole: true, start: 5);
        var host = rig.Host;
        // The axis is held at 1, but an unselected slider ignores it.
        host.SetAxis("LeftRight", 1).Step();
        Assert.Equal(5, slider.value);

        slider.Select();
        rig.Engine.Time.TimeScale = 0;
        // The first frame after selecting steps at once, by a tenth of the 0..10 range, with the
        // axis still held.
        host.Step();
        Assert.Equal(6, slider.value);
        // The hold repeats after a longer first wait: nothing by 0.3 s, one step by 0.45 s, then
        // two more within 0.2 s. Game time stands still here, so the wait cannot be counted in
        // scaled time.
        host.Run(0.3f);
        Assert.Equal(6, slider.value);
        host.Run(0.15f);
        Assert.Equal(7, slider.value);
        host.Run(0.2f);
        Assert.Equal(9, slider.value);

        // Only exactly ±1 counts.
        host.SetAxis("LeftRight", 0.9f).Step();
        host.SetAxis("LeftRight", -0.99f).Step();
        Assert.Equal(9, slider.value);
        // Takes the scripted axis away so that the next step can come from the arrow key alone.
        host.Engine.Input.Script.ClearAxis("LeftRight");
        host.Engine.Input.Script.TapKey(Key.Left);
        host.Step();
        Assert.Equal(8, slider.value);

        slider.interactable = false;
        host.Engine.Input.Script.TapKey(Key.Left);
        host.Step();
        Assert.Equal(8, slider.value);
    }

    [Fact]
    public void A_step_by_the_keys_is_a_tenth_of_the_range_or_the_step_size()
    {
        var (rig, slider, _) = Rig(min: -80, max: 20, start: 0);
        slider.Select();
        rig.Engine.Input.Script.TapKey(Key.Right);
        rig.Step();
        // The range of -80..20 is 100 wide, so a key moves it by 10. Once stepSize is set it
        // replaces the tenth, giving 10 - 0.5 = 9.5.
        Assert.Equal(10, slider.value);
        slider.stepSize = 0.5f;
        rig.Engine.Input.Script.TapKey(Key.Left);
        rig.Step();
        Assert.Equal(9.5f, slider.value);
    }

    /// <summary>A menu that adds "LeftRight" to its slider every frame, as the in-game menu does.</summary>
    public class Stepper : Lockbox.Platform.Scene.Component, Lockbox.Platform.Scene.IUpdate
    {
        public Slider? slider;

        public void Update()
        {
            float v = Engine.Input.GetAxis("LeftRight");
            if (v != 0) slider!.value += v;
        }
    }

    [Fact]
    public void A_frame_in_which_code_moved_the_slider_takes_no_key_step_so_the_two_never_add_up()
    {
        var (rig, slider, _) = Rig(max: 100, whole: true, start: 50);
        rig.Engine.CreateObject("Menu").AddComponent<Stepper>().slider = slider;
        slider.Select();
        // Five frames of the stepper add 1 each, from 50 to 55. A key step would be 10 here, so
        // even one of them would show in the result.
        rig.Host.SetAxis("LeftRight", 1).Step(5);
        Assert.Equal(55, slider.value);
        // A second of frames adds more than the 45 that remain, so the value ends at the upper
        // limit.
        rig.Host.Run(1f);
        Assert.Equal(100, slider.value);
    }

    [Fact]
    public void Pressing_and_dragging_the_pointer_set_the_value_along_the_track()
    {
        var (rig, slider, log) = Rig(start: 0);
        // The track starts at x 540 and is 200 wide: (590 - 540) / 200 of 10 is 2.5, and x 690
        // gives 7.5.
        rig.MouseAt(new Vector2(590, 360)).MouseDown().Step();
        Assert.Equal(2.5f, slider.value, 4);
        rig.MouseAt(new Vector2(690, 365)).Step();
        Assert.Equal(7.5f, slider.value, 4);
        // Past the end it stays at the end, also when the pointer leaves the slider.
        rig.MouseAt(new Vector2(900, 500)).Step();
        Assert.Equal(10, slider.value);
        rig.MouseUp().Step();
        // After the release the pointer passes over the start of the track without a press, which
        // must not move the value.
        rig.MouseAt(new Vector2(540, 360)).Step();
        Assert.Equal(10, slider.value);
        Assert.Equal(["2.5", "7.5", "10"], log.Records);
    }

    [Fact]
    public void A_copied_slider_keeps_its_range_and_value()
    {
        var (rig, slider, _) = Rig(min: 1, max: 3, start: 2.5f);
        var copy = rig.Engine.Copy(slider.SceneObject, rig.Root).GetComponent<Slider>()!;
        Assert.Equal((1f, 3f, 2.5f), (copy.minValue, copy.maxValue, copy.value));
        // The recorder entry added while building is carried over to the copy.
        Assert.Equal(1, copy.onValueChanged.Count);
    }
}
