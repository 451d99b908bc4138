/*
 * Checks two small event components: a hub that fires its lists by index or in rotation, and a
 * runner that fires its list a single time. The Hub helper builds a scene in which list i records
 * its own number and further entries record "i.j", so the recorder's text tells exactly which
 * entries ran and in what order. The runner's test builds its scene directly, because its list
 * must also call the runner itself.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests.Core;

public class EventDoTests
{
    /// <summary>A hub whose list i records "i" and, from its second entry on, "i.1", "i.2", ...</summary>
    private static (EventDo Hub, Recorder Log) Hub(params int[] entriesPerList)
    {
        var host = new HeadlessHost();
        var (hub, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var hub = e.CreateObject("Hub").AddComponent<EventDo>();
            for (int i = 0; i < entriesPerList.Length; i++)
            {
                var list = new EventList().Add(log, "record", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Starts at 1 because entry 0 was added with the list. Hub(2, 1, 3) therefore
                // records "0 0.1", "1" and "2 2.1 2.2" with everything on.
                for (int j = 1; j < entriesPerList[i]; j++) list.Add(log, "record", $"{i}.{j}");
                hub.events.Add(list);
            }
            return (hub, log);
        });
        host.Step();
        return (hub, log);
    }

    [Fact]
    public void The_wheel_fires_the_lists_in_turn()
    {
        var (hub, log) = Hub(1, 1, 1);
        for (int i = 0; i < 5; i++) hub.doEventWheel();
        Assert.Equal("0 1 2 0 1", log.ToString());
        // The index names the next list to fire: five turns over three lists end on list 1,
        // leaving 2.
        Assert.Equal(2, hub.wheelIndex);
    }

    [Fact]
    public void An_inactive_hub_fires_nothing_and_the_wheel_stands_still()
    {
        var (hub, log) = Hub(1, 1);
        hub.SceneObject.SetActive(false);
        hub.doEventWheel();
        hub.doEvent(0);
        Assert.Equal("", log.ToString());
        Assert.Equal(0, hub.wheelIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void doEvent_outside_the_lists_does_nothing(int index)
    {
        var (hub, log) = Hub(1, 1);
        hub.doEvent(index);
        // A valid call afterwards shows that the bad index neither fired a list nor upset the hub.
        hub.doEvent(1);
        Assert.Equal("1", log.ToString());
    }

    [Fact]
    public void An_empty_hub_does_nothing()
    {
        var (hub, log) = Hub();
        hub.doEventWheel();
        hub.doEvent(0);
        hub.offAction(0);
        Assert.Equal("", log.ToString());
        Assert.Equal(0, hub.wheelIndex);
    }

    [Fact]
    public void Entry_switches_reach_every_list_that_has_the_entry()
    {
        var (hub, log) = Hub(2, 1, 3);
        // Switches off the second entry in lists 0 and 2. List 1 has no such entry and is passed
        // over, and index 9 exists in no list, so "0.1" and "2.1" are what goes missing.
        hub.offAction(1);
        hub.offAction(9);
        for (int i = 0; i < 3; i++) hub.doEvent(i);
        Assert.Equal("0 1 2 2.2", log.ToString());

        log.clear();
        hub.onAction(1);
        hub.offAction(0);
        for (int i = 0; i < 3; i++) hub.doEvent(i);
        // With the first entries off and the second ones back on, list 1 has nothing left to fire.
        Assert.Equal("0.1 2.1 2.2", log.ToString());
    }
}

public class OnceRunTests
{
    [Fact]
    public void Runs_once_also_after_being_switched_off_and_on_or_run_from_its_own_list()
    {
        var host = new HeadlessHost();
        var (once, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var once = e.CreateObject("Once").AddComponent<OnceRun>();
            // The list calls run again while it is still firing. The runner must mark itself as
            // done before it fires, or this would recurse.
            once.runEvent.Add(log, "record", "run").Add(once, "run");
            return (once, log);
        });
        host.Step();

        once.run();
        // Switching off and on with a step after each gives the component a chance to run again,
        // which it must not take.
        once.Enabled = false;
        host.Step();
        once.Enabled = true;
        host.Step();
        once.run();
        Assert.Equal("run", log.ToString());
        Assert.True(once.runed);
    }
}
