/*
 * Checks how event lists call operations by name on components, both for lists that pass on a
 * value and for those that don't. Rig builds a fresh host with a Recorder, a component whose
 * operations throw, and a second Recorder that may be destroyed. A test fills a list, invokes it
 * and reads from the first Recorder what ran and in what order, while faults are looked for in the
 * host's log.
 */
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Events;

/// <summary>Lists with and without a value share one design: the same skipping, fault handling and copying.</summary>
public class EventListTests
{
    public class Faulty : Component
    {
        public void fail() => throw new InvalidOperationException("broken on purpose");
        public void failWith(float value) => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>Operations of every shape a list binds: a component parameter, a result to drop, with and without an argument.</summary>
    public class Shapes : Component
    {
        /// <summary>
        /// Must be set before a list calls any of these operations, since each one writes to it.
        /// </summary>
        public Recorder log = null!;
        public void recordName(Recorder value) => log.record("component:" + value.Name);
        public int count() { log.record("count"); return 1; }
        public string echo(int value) { log.record("echo:" + value); return ""; }
    }

    [Fact]
    public void Each_kind_of_argument_reaches_its_operation_in_order_and_a_result_is_dropped()
    {
        var (host, log, _, gone) = Rig();
        var shapes = host.Engine.CreateObject("Shapes").AddComponent<Shapes>();
        shapes.log = log;
        // The cast to Component makes gone a component argument, as recordName expects. The
        // operations count and echo return values, which the list has to throw away.
        var list = new EventList().Add(log, "record").Add(log, "recordInt", 7).Add(log, "recordFloat", 0.25f)
            .Add(log, "recordBool", true).Add(log, "record", "text").Add(log, "recordObject", gone.SceneObject)
            .Add(shapes, "recordName", (Component)gone).Add(shapes, "count").Add(shapes, "echo", 3);
        list.Invoke();
        // Dynamic entries receive the invoked value, 9, while the fixed one between them sends its
        // own false. The log therefore ends in "9 false echo:9".
        var valued = new EventList<int>().AddDynamic(log, "recordInt").Add(log, "recordBool", ArgumentKind.Bool, false).AddDynamic(shapes, "echo");
        valued.Invoke(9);
        Assert.Equal("Log 7 0.25 true text Gone component:Gone count echo:3 9 false echo:9", log.ToString());
        // The arguments keep their own types, int, float and bool, and are not turned into text.
        Assert.Equal([7, 0.25f, true], list.Entries.Skip(1).Take(3).Select(e => e.Argument));
    }

    private static (HeadlessHost Host, Recorder Log, Faulty Faulty, Recorder Gone) Rig()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var log = e.CreateObject("Log").AddComponent<Recorder>();
        var faulty = e.CreateObject("Faulty").AddComponent<Faulty>();
        var gone = e.CreateObject("Gone").AddComponent<Recorder>();
        return (host, log, faulty, gone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_faulting_entry_is_logged_a_destroyed_target_skipped_and_the_rest_still_run(bool withValue)
    {
        var (host, log, faulty, gone) = Rig();
        Action fire;
        if (withValue)
        {
            var list = new EventList<float>();
            list.AddDynamic(log, "recordFloat").AddDynamic(faulty, "failWith").AddDynamic(gone, "recordFloat")
                .Add(log, "record", ArgumentKind.String, "after");
            fire = () => list.Invoke(0.5f);
        }
        else
        {
            var list = new EventList();
            // The throwing entry and the destroyed target stand between two good ones, so "after"
            // appears just if neither stops the list.
            list.Add(log, "record", "before").Add(faulty, "fail").Add(gone, "record", "gone").Add(log, "record", "after");
            fire = list.Invoke;
        }
        // The target is destroyed after its entry was added, and the step lets the engine carry
        // that out before the list fires.
        host.Engine.Destroy(gone.SceneObject);
        host.Step();
        fire();
        Assert.Equal(withValue ? "0.5 after" : "before after", log.ToString());
        Assert.Contains(host.Log, l => l.Contains("broken on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_receives_a_value_is_refused_by_a_list_that_carries_none()
    {
        var (_, log, _, _) = Rig();
        var entry = EventEntry.Create(log.SceneObject, nameof(Recorder), "recordFloat", ArgumentKind.Float);
        // The entry is marked by hand, because a list without a value is not the place for
        // AddDynamic. It is added before Bind, which reports the mismatch as text instead of
        // throwing.
        entry.Dynamic = true;
        var list = new EventList();
        list.Add(entry);
        Assert.Contains("carries no value", entry.Bind());
    }
}
