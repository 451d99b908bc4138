/*
 * Guards the frame loop against garbage: after 240 warm-up frames, a scene of walking agents and a
 * cloth must run 60 more without allocating.
 */
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Navigation;

namespace Lockbox.Game.Tests.Player;

public class MotionAllocationTests
{
    [Fact]
    public void Twenty_walking_agents_and_a_cloth_allocate_nothing_per_frame_after_warm_up()
    {
        var host = new HeadlessHost().Build(WalkersAndCloth.Build);
        host.Step(240);
        Assert.NotNull(host.Engine.Navigation.Grid);
        // More than two plans show that path planning took place during the warm-up and isn't left
        // out.
        Assert.True(host.Find("Cat 0").GetComponent<NavMeshAgent>()!.PlanCount > 2);
        Assert.Equal(0, Allocations.Least(() => host.Step(60)));
    }
}
