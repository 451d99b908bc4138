/*
 * Exercises ArrayController and Check, which compare live state with target lists and fire event
 * lists on a match. Combination and ParticleCheck build a headless scene, fill the targets and
 * wire each event list to the rig's recorder under a short word. A test then changes a status or
 * calls the check itself, and compares the recorder's text. That text holds the words in firing
 * order, separated by spaces, so one string shows what fired, how often and in which order.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class PatternCheckTests
{
    /// <summary>A controller over <paramref name="items"/> items with the given targets; "right" at once, "late" after the delay.</summary>
    private static (Rig<ArrayController> Rig, List<ArrayItem> Items) Combination(int items, int[] targets, float delay = 0.5f)
    {
        var list = new List<ArrayItem>();
        // This setup runs before the first frame, so the delay, targets and items are all in place
        // when the controller starts.
        var rig = new Rig<ArrayController>((c, r) =>
        {
            c.delay = delay;
            c.status.AddRange(targets);
            r.Wire(c.right, "right");
            r.Wire(c.rightDelay, "late");
            for (int i = 0; i < items; i++)
            {
                var item = r.Host.Engine.CreateObject("Dial" + i).AddComponent<ArrayItem>();
                item.arrayController = c;
                list.Add(item);
            }
            c.array.AddRange(list);
        });
        return (rig, list);
    }

    [Fact]
    public void The_pattern_fires_right_each_time_a_change_leaves_it_matching()
    {
        var (rig, items) = Combination(3, [1, 0, 2]);
        items[0].setStatus(1);
        // The statuses are now 1, 0, 1 against targets 1, 0, 2, so the last item alone holds the
        // match back.
        items[2].setStatus(1);
        Assert.Equal("", rig.Text);
        items[2].setStatus(2);
        Assert.Equal("right", rig.Text);
        // Setting the status an item already has still runs the check, so the unchanged pattern
        // fires a second time.
        items[2].setStatus(2);
        Assert.Equal("right right", rig.Text);
        Assert.Equal(2, items[2].getStatus());

        // Both matches came before any frame ran, so their 0.5 s delays run together: 0.45 s is
        // just short, and 0.1 s more passes both. A second match does not replace the pending late
        // call of the first.
        rig.Host.Run(0.45f);
        Assert.Equal("right right", rig.Text);
        rig.Host.Run(0.1f);
        Assert.Equal("right right late late", rig.Text);
    }

    /// <summary>
    /// In the first case items 0 and 1 match, but item 2 has no target and spoils the pattern. In
    /// the second the extra target 9 is never compared. With no items nothing can differ, so the
    /// pattern counts as matched.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 0 }, "")]
    [InlineData(2, new[] { 1, 0, 9 }, "right")]
    [InlineData(0, new int[0], "right")]
    public void Items_without_a_target_never_match_and_targets_without_items_are_ignored(int items, int[] targets, string expected)
    {
        var (rig, list) = Combination(items, targets);
        // setStatus triggers the check by itself; without items there is nothing to set, so the
        // check is called directly.
        if (list.Count > 0) list[0].setStatus(1);
        else rig.Part.check();
        Assert.Equal(expected, rig.Text);
    }

    [Fact]
    public void A_disabled_controller_fires_nothing_but_items_keep_their_state_and_a_missing_item_never_matches()
    {
        var (rig, items) = Combination(2, [1, 0]);
        rig.Part.Enabled = false;
        items[0].setStatus(1);
        Assert.Equal((1, ""), (items[0].status, rig.Text));
        rig.Part.Enabled = true;
        rig.Part.check();
        Assert.Equal("right", rig.Text);

        // The destroyed item stays in the controller's array, and the step lets the destruction
        // take effect. Item 0 still meets its target of 1, so only the missing entry can prevent
        // the match below.
        rig.Host.Engine.Destroy(items[1].SceneObject);
        rig.Host.Step();
        rig.Log.clear();
        items[0].setStatus(1);
        Assert.Equal("", rig.Text);
    }

    /// <summary>
    /// The last case differs from ArrayController: empty lists do not count as a match here.
    /// Counters 3, 5 against the single target 3 show that a counter without a target blocks the
    /// event too.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, new[] { 3, 5 }, "counted")]
    [InlineData(new[] { 3, 5 }, new[] { 3 }, "")]
    [InlineData(new[] { 3, 5 }, new[] { 3, 4 }, "")]
    [InlineData(new int[0], new int[0], "")]
    public void Counters_fire_only_when_each_stands_at_its_target(int[] counts, int[] targets, string expected)
    {
        var rig = new Rig<Check>((c, r) =>
        {
            foreach (var n in counts)
            {
                var counter = r.Host.Engine.CreateObject("Counter").AddComponent<CountController>();
                counter.count = n;
                c.countControllers.Add(counter);
            }
            c.countControllersTarget.AddRange(targets);
            r.Wire(c.countControllerEvent, "counted");
        });
        rig.Part.checkRun();
        Assert.Equal(expected, rig.Text);
    }

    /// <summary>
    /// In 8-bit steps red is 254.6 and green 0.3, which round to 255 and 0, the same as pure red.
    /// The alpha of 0.2 does not prevent the match.
    /// </summary>
    private static readonly Color SlightlyOffRed = new(1f - 0.4f / 255f, 0.3f / 255f, 0f, 0.2f);

    /// <summary>
    /// Each row gives start colour, start size, expected result and recorded word. Size 1 is not in
    /// the size list, so those rows depend on colour alone; green is not in the colour list, so its
    /// rows depend on size alone. A size match returns true but records nothing. Red lowered by 1.5
    /// steps is 253.5, which no longer rounds to 255.
    /// </summary>
    public static TheoryData<Color, float, bool, string> ParticleCases => new()
    {
        { Color.Red, 1f, true, "red" },
        { SlightlyOffRed, 1f, true, "red" },
        { Color.Blue, 1f, true, "blue" },
        { new Color(1f - 1.5f / 255f, 0f, 0f), 1f, false, "" },
        { Color.Green, 0.5f, true, "" },
        { Color.Green, 0.5f + 1e-6f, false, "" },
        { Color.Green, 0.25f, true, "" },
    };

    [Theory]
    [MemberData(nameof(ParticleCases))]
    public void The_particle_test_matches_colours_at_8_bits_and_sizes_exactly(Color start, float size, bool expected, string fired)
    {
        var rig = ParticleCheck(out var stream, [Color.Red, Color.Blue], [0.5f, 0.25f]);
        var system = stream.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.startColor = MinMaxColor.Solid(start);
        system.startSize = MinMaxValue.Constant(size);
        Assert.Equal(expected, rig.Part.checkRun(stream));
        Assert.Equal(fired, rig.Text);
    }

    [Fact]
    public void The_particle_test_without_a_system_is_false_and_a_colour_without_a_list_still_matches()
    {
        var rig = ParticleCheck(out var stream, [Color.Red, Color.Blue], []);
        Assert.False(rig.Part.checkRun(stream));
        Assert.Equal("", rig.Text);

        stream.AddComponent<ParticleSystem>().startColor = MinMaxColor.Solid(Color.Blue);
        // Blue stays at index 1 of the colours but loses the event list at that index, so the
        // check must return true without firing.
        rig.Part.particleStartColorEvent.RemoveAt(1);
        Assert.True(rig.Part.checkRun(stream));
        Assert.Equal("", rig.Text);
    }

    /// <summary>
    /// Colours and their event lists are paired by index: 0 is red, 1 is blue. Sizes have no event
    /// lists of their own.
    /// </summary>
    private static Rig<Check> ParticleCheck(out SceneObject stream, Color[] colours, float[] sizes)
    {
        var rig = new Rig<Check>((c, r) =>
        {
            c.particleStartColor.AddRange(colours);
            c.particleSize.AddRange(sizes);
            c.particleStartColorEvent.Add(r.Records("red"));
            c.particleStartColorEvent.Add(r.Records("blue"));
            r.Host.Engine.CreateObject("Stream");
        });
        // C# does not let a lambda assign an out parameter, so the object made in the setup is
        // looked up by name afterwards.
        stream = rig.Host.Find("Stream");
        return rig;
    }
}
