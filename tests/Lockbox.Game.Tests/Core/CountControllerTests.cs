/*
 * Checks CountController: its counting rules, alert values, delayed list and display. Counter
 * builds a rig whose lists write short names to one log, and the tests count with add and desc or
 * assign with setCount, then compare the log. Events fire within the counting call, while the
 * delayed list and the display refresh after counting need the host to advance.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Core;

public class CountControllerTests
{
    /// <summary>A counter whose lists record "max", "zero", "delayed", "none" and "a0", "a1".. for the alert values.</summary>
    private static Rig<CountController> Counter(int max = 3, int count = 0, float delay = 0f, int[]? alerts = null, int alertLists = -1) =>
        new((c, r) =>
        {
            c.max = max;
            c.count = count;
            c.delay = delay;
            r.Wire(c.maxCounted, "max");
            r.Wire(c.zeroCounted, "zero");
            r.Wire(c.delayMaxCounted, "delayed");
            r.Wire(c.alertEventNone, "none");
            alerts ??= [];
            c.alertValue.AddRange(alerts);
            // A negative alertLists means one list per alert value; a given number allows fewer
            // lists than values, to test a match that has no list.
            int lists = alertLists < 0 ? alerts.Length : alertLists;
            for (int k = 0; k < lists; k++) c.alertEvent.Add(r.Records("a" + k));
        });

    /// <summary>
    /// Reaching 0 is not enough for "zero": from 1, the first desc logs just "none", and the
    /// second, made at 0, logs "zero" and leaves the count at 0. There is no upper clamp, so adding
    /// at 3 gives 4 and fires "max" again. "none" appears throughout because no alert values are
    /// set.
    /// </summary>
    [Theory]
    [InlineData(2, "add", 3, "max none")]
    [InlineData(2, "add add", 4, "max none max none")]
    [InlineData(0, "add", 1, "none")]
    [InlineData(0, "desc", 0, "zero none")]
    [InlineData(1, "desc", 0, "none")]
    [InlineData(1, "desc desc", 0, "none zero none")]
    public void Counting_fires_max_on_every_count_up_at_or_past_it_and_zero_on_a_count_down_made_at_0(
        int count, string ops, int expectedCount, string expected)
    {
        var rig = Counter(max: 3, count: count);
        foreach (var op in ops.Split(' '))
            if (op == "add") rig.Part.add(); else rig.Part.desc();
        Assert.Equal(expectedCount, rig.Part.count);
        Assert.Equal(expected, rig.Text);
    }

    /// <summary>
    /// Values are compared with the count after adding: 4 becomes 5, which matches index 1 and
    /// fires "a1". With a single list that match has nothing to fire, yet it still suppresses
    /// "none". The max of 100 keeps "max" out of the log.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5 }, 4, -1, "a1")]
    [InlineData(new[] { 2, 5 }, 1, -1, "a0")]
    [InlineData(new[] { 2, 5 }, 2, -1, "none")]
    [InlineData(new[] { 5, 5 }, 4, -1, "a0 a1")]
    [InlineData(new[] { 2, 5 }, 4, 1, "")]
    [InlineData(new int[0], 4, -1, "none")]
    public void Alerts_fire_the_list_of_each_matching_value_or_the_none_list(int[] values, int count, int lists, string expected)
    {
        var rig = Counter(max: 100, count: count, alerts: values, alertLists: lists);
        rig.Part.add();
        Assert.Equal(expected, rig.Text);
    }

    [Fact]
    public void The_delayed_list_follows_a_maximum_and_a_below_zero_count_down_after_the_delay()
    {
        var rig = Counter(max: 1, delay: 0.5f);
        rig.Part.add();
        rig.Host.Run(0.45f);
        Assert.Equal("max none", rig.Text);
        rig.Host.Run(0.1f);
        Assert.Equal("max none delayed", rig.Text);

        // setCount puts the counter at 0 without counting, so the following desc is one made at 0
        // and starts the delay again.
        rig.Part.setCount(0);
        rig.Log.clear();
        rig.Part.desc();
        rig.Host.Run(0.55f);
        Assert.Equal("zero none delayed", rig.Text);

        // With a delay of 0 the delayed list does not fire at all, rather than firing at once.
        rig = Counter(max: 1);
        rig.Part.add();
        rig.Host.Run(2f);
        Assert.Equal("max none", rig.Text);
    }

    [Fact]
    public void A_disabled_counter_ignores_counting_but_takes_set_count()
    {
        var rig = Counter(max: 1, count: 0);
        rig.Part.Enabled = false;
        rig.Part.add();
        rig.Part.desc();
        Assert.Equal(0, rig.Part.count);
        // setCount fires no lists even here, where 7 is past the maximum of 1.
        rig.Part.setCount(7);
        Assert.Equal(7, rig.Part.count);
        Assert.Equal("", rig.Text);
    }

    [Fact]
    public void The_display_shows_count_plus_base_and_fills_the_bar_set_count_at_once_reset_next_frame()
    {
        var rig = new Rig<CountController>((c, r) =>
        {
            var e = r.Host.Engine;
            c.text = e.CreateObject("Mesh").AddComponent<TextMesh>();
            c.textUI = e.CreateObject("Label").AddComponent<Label>();
            c.processImage = e.CreateObject("Bar").AddComponent<Image>();
            c.max = 4;
            c.count = 1;
            c.baseCount = 10;
        });
        var (mesh, label, bar) = (rig.Host.Get<TextMesh>("Mesh"), rig.Host.Get<Label>("Label"), rig.Host.Get<Image>("Bar"));
        // The starting display is 1 + 10 = 11 for both texts and 1 / 4 = 0.25 for the bar;
        // baseCount does not enter the bar's fraction.
        Assert.Equal(("11", "11", 0.25f), (mesh.text, label.text, bar.fillAmount));

        rig.Part.add();
        // add changes the count at once but the texts only in the next frame, unlike setCount
        // below.
        Assert.Equal("11", label.text);
        rig.Host.Step();
        Assert.Equal(("12", "12", 0.5f), (mesh.text, label.text, bar.fillAmount));

        rig.Part.setCount(3);
        Assert.Equal(("13", "13", 0.75f), (mesh.text, label.text, bar.fillAmount));

        rig.Part.reset();
        Assert.Equal("13", label.text);
        rig.Host.Step();
        Assert.Equal(("10", "10", 0f), (mesh.text, label.text, bar.fillAmount));

        // Past the maximum the bar is full; a max of 0 leaves the image to make sense of the quotient.
        rig.Part.setCount(9);
        // 9 / 4 = 2.25 reads back as a fill of 1.
        Assert.Equal(1f, bar.fillAmount);
        rig.Part.max = 0;
        rig.Host.Step();
        Assert.Equal("19", label.text);
    }
}
