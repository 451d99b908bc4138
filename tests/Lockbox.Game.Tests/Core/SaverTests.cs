/*
 * Checks Saver, which keeps a text under a preferences key and mirrors it in a value and a label,
 * and PrefsController, which shows a stored integer. The nested Rig fills the store first, then
 * builds the Saver and runs one frame, so everything Saver does at start has already happened and
 * been recorded when a test begins. Tests then compare up to four things that can differ: the
 * stored text, the value, the label and the recorded events.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Core;

public class SaverTests
{
    private const string Key = "drawer";

    /// <summary>A Saver on "drawer" (store prepared by <paramref name="stored"/>) whose lists record "target" / "noEmpty".</summary>
    private sealed class Rig : SceneRig
    {
        public readonly PreferencesStore Prefs;
        public readonly Saver Saver;
        public readonly Label Label;

        public Rig(string? stored = null, string value = "", string target = "", string key = Key,
                   int min = 0, int max = 0, Action<Saver>? setup = null)
            : this(PreferencesStore.InMemory(), stored, value, target, key, min, max, setup) { }

        /// <summary>
        /// The store is passed in because the base constructor needs it for the host before this
        /// class can set its own field; both must use the same store.
        /// </summary>
        private Rig(PreferencesStore prefs, string? stored, string value, string target, string key, int min, int max, Action<Saver>? setup)
            : base(new HeadlessHost(prefs: prefs))
        {
            Prefs = prefs;
            // Written before the Saver exists, so its start finds the text. Null leaves the key
            // absent, which is not the same as storing an empty text.
            if (stored is not null) Prefs.SetString(key, stored);
            (Saver, Label) = Build((e, _) =>
            {
                var label = e.CreateObject("Label").AddComponent<Label>();
                label.text = "author";
                var saver = e.CreateObject("Saver").AddComponent<Saver>();
                saver.key = key;
                saver.value = value;
                saver.targetValue = target;
                saver.valueMin = min;
                saver.valueMax = max;
                saver.text = label;
                Wire(saver.onTarget, "target");
                Wire(saver.onNoEmpty, "noEmpty");
                setup?.Invoke(saver);
                return (saver, label);
            });
            Host.Step();
        }

        /// <summary>
        /// Reads the constant key, whatever key the rig was given. Null means that nothing is
        /// stored.
        /// </summary>
        public string? Stored => Prefs.HasKey(Key) ? Prefs.GetString(Key) : null;
        public new string Records => Text;
    }

    /// <summary>
    /// "noEmpty" needs a text that was stored before the start: the first case stores its initial
    /// value and hits the target, yet records only "target". When both fire, "target" comes first.
    /// </summary>
    [Theory]
    [InlineData(null, "1", "1", "target", "1", "1", "1")]          // the initial value is stored and hits the target
    [InlineData("1", "", "1", "target noEmpty", "1", "1", "1")]
    [InlineData("x", "init", "", "noEmpty", "x", "x", "x")]         // something stored wins over the initial value
    [InlineData(null, "", "1", "", null, "", "author")]              // nothing at all: the label keeps the author's text
    [InlineData("", "init", "", "", "init", "init", "init")]          // an empty stored text counts as nothing stored
    public void Start(string? stored, string value, string target, string records, string? storedAfter, string valueAfter,
                      string label)
    {
        var rig = new Rig(stored, value, target);
        Assert.Equal(records, rig.Records);
        Assert.Equal(storedAfter, rig.Stored);
        Assert.Equal(valueAfter, rig.Saver.value);
        Assert.Equal(label, rig.Label.text);
    }

    [Fact]
    public void save_stores_tests_the_target_each_time_and_leaves_value_and_label()
    {
        var rig = new Rig(value: "closed", target: "open");
        rig.Saver.save("open");
        // Saving the same text again tests the target again, so a second "target" is recorded.
        rig.Saver.save("open");
        Assert.Equal("target target", rig.Records);
        Assert.Equal("open", rig.Stored);
        Assert.Equal("closed", rig.Saver.value);
        Assert.Equal("closed", rig.Label.text);
    }

    /// <summary>
    /// A missing text counts as 0, so adding -2 gives "-2". Unlike save, add also updates the value
    /// and the label.
    /// </summary>
    [Theory]
    [InlineData(null, -2, "-2")]
    [InlineData("5", 3, "8")]
    [InlineData("-7", 10, "3")]
    public void add_counts_in_plain_decimal(string? stored, int values, string expected)
    {
        var rig = new Rig(stored);
        rig.Saver.add(values);
        Assert.Equal(expected, rig.Stored);
        Assert.Equal(expected, rig.Saver.value);
        Assert.Equal(expected, rig.Label.text);
    }

    /// <summary>
    /// The sum is taken first, then the lower limit, then the upper: 8 + 5 = 13 is cut to 10, 3 - 5
    /// = -2 is raised to 0, and 2 + 0 with limits 5 and 3 is raised to 5 and then cut to 3.
    /// </summary>
    [Theory]
    [InlineData("8", 0, 10, 5, "10")]
    [InlineData("3", 0, 10, -5, "0")]
    [InlineData(null, 50, 0, 100, "100")]    // valueMax 0 switches both limits off
    [InlineData("2", 5, 10, 1, "5")]         // the lower limit lifts the sum
    [InlineData("2", 5, 3, 0, "3")]          // lifted above the upper limit from below it: capped
    public void addLimit_keeps_within_the_limits(string? stored, int min, int max, int values, string expected)
    {
        var rig = new Rig(stored, min: min, max: max);
        rig.Saver.addLimit(values);
        Assert.Equal(expected, rig.Stored);
        Assert.Equal(expected, rig.Saver.value);
        Assert.Equal(expected, rig.Label.text);
    }

    [Theory]
    [InlineData("10")]
    [InlineData("12")]
    public void addLimit_at_or_above_the_upper_limit_stores_nothing(string stored)
    {
        var rig = new Rig(stored, target: stored, min: 0, max: 10);
        // The stored text equals the target, so the start has already recorded events. Clearing
        // the log means anything recorded later comes from addLimit.
        rig.Log.clear();
        // A marker text that Saver would not write, so any update of the label would show.
        rig.Label.text = "shown";
        rig.Saver.addLimit(5);
        Assert.Equal(stored, rig.Stored);
        Assert.Equal(stored, rig.Saver.value);
        Assert.Equal("shown", rig.Label.text);
        Assert.Equal("", rig.Records);    // the target is not tested again
    }

    [Fact]
    public void addLimit_reaching_the_target_fires_it_once_then_holds()
    {
        var rig = new Rig("8", target: "10", max: 10);
        rig.Saver.addLimit(5);
        rig.Saver.addLimit(5);
        // The start finds "8" and records "noEmpty". The first call takes 13 down to 10 and hits
        // the target; the second finds the count at the limit and stops before the target test.
        Assert.Equal("noEmpty target", rig.Records);
        Assert.Equal("10", rig.Saver.value);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("2147483647")]   // the sum would not fit in 32 bits
    public void Counting_a_stored_text_that_gives_no_whole_number_changes_nothing(string stored)
    {
        // An upper limit of 0 would switch the limits off, so the largest int keeps them on for
        // addLimit.
        var rig = new Rig(stored, max: int.MaxValue);
        rig.Label.text = "shown";
        rig.Saver.add(1);
        rig.Saver.addLimit(1);
        Assert.Equal(stored, rig.Stored);
        Assert.Equal(stored, rig.Saver.value);
        Assert.Equal("shown", rig.Label.text);
    }

    [Fact]
    public void An_empty_key_keeps_the_value_in_memory_only()
    {
        var rig = new Rig(value: "mem", key: "");
        rig.Saver.save("x");
        rig.Saver.add(2);
        rig.Saver.add(2);
        // Each add counts from the store, not from the value. Without a key nothing is stored, so
        // both calls compute 0 + 2 and the result is 2, not 4.
        Assert.Equal("2", rig.Saver.value);
        Assert.Equal("2", rig.Label.text);
        Assert.False(rig.Prefs.HasKey(""));
    }

    [Fact]
    public void clear_keeps_the_copy_until_getNewValue_reloads_it()
    {
        var rig = new Rig("Level2", setup: s => s.defaultValue = "Level1");
        rig.Saver.clear();
        Assert.Null(rig.Stored);
        Assert.Equal("Level2", rig.Saver.getValue());
        Assert.Equal("Level2", rig.Label.text);
        // With nothing stored, getNewValue returns the default but sets the value to an empty
        // text, so the returned text and the field differ afterwards.
        Assert.Equal("Level1", rig.Saver.getNewValue());
        Assert.Equal("", rig.Saver.value);
    }

    [Fact]
    public void randomSave_cycles_from_3_through_1_to_ran_plus_1_and_not_while_disabled()
    {
        var rig = new Rig(target: "3");
        var seen = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            rig.Saver.randomSave(3);
            seen.Add(rig.Stored);
        }
        // With an argument of 3 the numbers run up to 4 and wrap to 1. The target "3" is stored
        // twice on the way without firing.
        Assert.Equal(["3", "4", "1", "2", "3", "4", "1"], seen);
        Assert.Equal("", rig.Records);   // no target test
        Assert.Equal("", rig.Saver.value);

        rig.Saver.Enabled = false;
        // Read after disabling, so the comparison below shows that a disabled Saver does not
        // advance its counter either.
        int count = rig.Saver.count;
        rig.Saver.randomSave(3);
        Assert.Equal("1", rig.Stored);
        Assert.Equal(count, rig.Saver.count);
    }

    [Fact]
    public void A_saved_value_survives_a_scene_load_and_fires_on_the_next_visit()
    {
        var prefs = PreferencesStore.InMemory();
        // The catalog runs this code on each load, so every visit has a new Saver and a new, empty
        // recorder. Only the store carries "open" across.
        var scenes = new CodeSceneCatalog().Add("Room", e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var saver = e.CreateObject("Drawer").AddComponent<Saver>();
            saver.key = Key;
            saver.targetValue = "open";
            saver.onTarget.Add(log, "record", "shown open");
        });
        var host = new HeadlessHost(scenes, prefs).Load("Room").Step();
        Assert.Equal("", host.Get<Recorder>("Log").ToString());
        // This save hits the target too, but it records on the first visit's log, which is gone
        // after the reload. The single "shown open" read below therefore comes from the second
        // visit's start.
        host.Get<Saver>("Drawer").save("open");

        host.Engine.Scenes.LoadScene("Room");
        host.Step(2);
        Assert.Equal("shown open", host.Get<Recorder>("Log").ToString());
        Assert.Equal("open", host.Get<Saver>("Drawer").value);
    }
}

/// <summary>
/// PrefsController looks up the integer stored under pname and writes it to the label followed by
/// prifx, so 75 and "%" give "75%". For zero, a negative number or another type the label keeps its
/// text.
/// </summary>
public class PrefsControllerTests
{
    [Theory]
    [InlineData(75, 0, "75%")]
    [InlineData(0, 0, "author")]
    [InlineData(-3, 0, "author")]
    [InlineData(75, 1, "author")]    // only kind 0 shows anything
    public void Shows_a_positive_stored_integer_with_its_suffix(int stored, int type, string expected)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Level1", stored);
        var host = new HeadlessHost(prefs: prefs);
        var label = host.Build(e =>
        {
            var label = e.CreateObject("Progress").AddComponent<Label>();
            label.text = "author";
            var p = e.CreateObject("Prefs").AddComponent<PrefsController>();
            p.type = type;
            p.pname = "Level1";
            p.prifx = "%";
            p.text = label;
            return label;
        });
        host.Step();
        Assert.Equal(expected, label.text);
    }
}
