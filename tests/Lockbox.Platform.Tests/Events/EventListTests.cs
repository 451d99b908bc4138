/*
 * Checks that an event list survives entries that cannot run, and that it refuses an entry
 * unsuited to it. Rig builds one headless host with three targets: a recorder, a component that
 * throws, and a recorder to destroy. The theory puts the plain and the value-carrying list through
 * the same steps, fill, destroy, step a frame and fire, then reads the recorder and the host log.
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
            // The throwing entry and the destroyed target stand between two recording ones, so
            // "after" is reached only if the list carries on past both.
            list.Add(log, "record", "before").Add(faulty, "fail").Add(gone, "record", "gone").Add(log, "record", "after");
            fire = list.Invoke;
        }
        host.Engine.Destroy(gone.SceneObject);
        host.Step();
        fire();
        // With a value, the dynamic entry records the 0.5 given to Invoke, while the fixed entry
        // records its own stored "after".
        Assert.Equal(withValue ? "0.5 after" : "before after", log.ToString());
        Assert.Contains(host.Log, l => l.Contains("broken on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_receives_a_value_is_refused_by_a_list_that_carries_none()
    {
        var (_, log, _, _) = Rig();
        var entry = EventEntry.Create(log.SceneObject, nameof(Recorder), "recordFloat", ArgumentKind.Float);
        // Create was given only an argument kind; this flag makes the entry expect its value from
        // the list.
        entry.Dynamic = true;
        var list = new EventList();
        list.Add(entry);
        Assert.Contains("carries no value", entry.Bind());
    }
}
