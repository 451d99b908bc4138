/*
 * Runs the display, timer, condition, status and random components together in one scene and
 * checks that stepping it allocates nothing once it has warmed up. The timer calls the conditions'
 * refresh, while the random component picks between changing the status bar and setting a flag.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Core;

public class CoreAllocationTests
{
    [Fact]
    public void Displays_tick_chains_and_repeated_random_runs_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost().Build(e =>
        {
            var counter = e.CreateObject("Counter").AddComponent<CountController>();
            counter.max = 10000;
            counter.count = 4321;
            counter.text = e.CreateObject("Mesh").AddComponent<TextMesh>();
            counter.textUI = e.CreateObject("Label").AddComponent<Label>();
            counter.processImage = e.CreateObject("Bar").AddComponent<Image>();

            var conditions = e.CreateObject("Conditions").AddComponent<ConditionController>();
            conditions.conditions.AddRange([true, false]);
            var status = e.CreateObject("Status").AddComponent<StatusController>();
            status.statusBar = counter.processImage;

            var timer = e.CreateObject("Timer").AddComponent<TimerController>();
            (timer.inv, timer.timeout, timer.autoStart) = (0.05f, -1, true);
            // Every tick goes through an event list to a method found by name, so that call path
            // is measured too.
            timer.onTimer.Add(conditions, "refresh");

            var random = e.CreateObject("Random").AddComponent<RandomController>();
            (random.delay, random.synccount, random.autoStart) = (0.1f, 3, true);
            // A fixed seed gives the same picks on every run.
            random.Random = new Random(7);
            random.randomEvents.Add(new EventList().Add(status, "setBlood", -0.01f));
            random.randomEvents.Add(new EventList().Add(conditions, "setConditionTrue", 1));
        });
        // First-use allocations happen in these 120 steps, outside the measured 300.
        host.Step(120);

        Assert.Equal(0, Allocations.Least(() => host.Step(300)));
        // Shows that the counter really wrote its label, so the zero does not come from an idle
        // display.
        Assert.Equal("4321", host.Get<Label>("Label").text);
    }
}
