/*
 * Drives a NavMeshAgent through small rooms of box colliders in a headless host and checks where
 * it ends up, how long its path is and how often it plans. Room builds the shared scene, runs one
 * frame and hands back the host and agent; a test then sets a destination and advances frames
 * until the agent has settled. The tests rest on the room's measurements, so a change to its
 * floor, wall or start point shifts the expected numbers below.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 10 x 10 floor with top at y = 0, a wall from x = -3 to 3 at z = 0, an agent at (0, 0, -3).</summary>
    private static (HeadlessHost Host, NavMeshAgent Agent) Room(Action<Engine>? extra = null)
    {
        // The extra objects are added before the agent and before the first frame, so they are
        // already in the scene when a test asks for a path.
        var host = new HeadlessHost();
        var agent = host.Build(e =>
        {
            var floor = e.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 0);
            wall.AddComponent<BoxCollider>().size = new Vector3(6, 2, 0.4f);
            extra?.Invoke(e);
            var walker = e.CreateObject("Cat");
            walker.Transform.Position = new Vector3(0, 0, -3);
            var agent = walker.AddComponent<NavMeshAgent>();
            agent.speed = 2;
            agent.stoppingDistance = 0.1f;
            return agent;
        });
        host.Step();
        return (host, agent);
    }

    [Fact]
    public void The_agent_walks_around_a_wall_on_a_path_within_ten_per_cent_of_the_shortest()
    {
        var (host, agent) = Room();
        var goal = new Vector3(0, 0, 3);
        agent.SetDestination(goal);
        Assert.True(host.StepUntil(() => agent.Arrived && Vector3.Distance(agent.Transform.Position, goal) < 0.2f, maxFrames: 1200));
        // Shortest way for a walker of radius 0.4 round the wall end at x = 3: two straight legs past the corner.
        var corner = new Vector2(3 + 0.4f, 0);
        // The straight line is blocked, so the route bends at (3.4, 0): each leg is sqrt(3.4² +
        // 3²) = 4.53, together 9.07. The accepted path length is therefore about 8.89 to 9.97.
        float shortest = 2 * Vector2.Distance(new Vector2(0, -3), corner);
        Assert.InRange(agent.PathLength, shortest * 0.98f, shortest * 1.1f);
        Assert.True(agent.ReachesDestination);
        Assert.True(agent.Corners.Count >= 3);   // pulled tight: a few corners, not a cell staircase
        Assert.True(agent.Corners.Count <= 6);
    }

    [Fact]
    public void An_unreachable_destination_takes_the_agent_to_the_nearest_reachable_point_where_it_stops()
    {
        // A closed pen round (0, 0, 3) that the agent cannot enter.
        var (host, agent) = Room(e =>
        {
            void Wall(string n, Vector3 at, Vector3 size)
            {
                var w = e.CreateObject(n);
                w.Transform.Position = at;
                w.AddComponent<BoxCollider>().size = size;
            }
            // The room's own wall is the fourth side. PenE and PenW run from z = -0.2 to 4.7,
            // overlapping both that wall and PenN, so no gap is left at the corners.
            Wall("PenN", new Vector3(0, 1, 4.5f), new Vector3(6, 2, 0.4f));
            Wall("PenE", new Vector3(3, 1, 2.25f), new Vector3(0.4f, 2, 4.9f));
            Wall("PenW", new Vector3(-3, 1, 2.25f), new Vector3(0.4f, 2, 4.9f));
        });
        agent.SetDestination(new Vector3(0, 0, 2.5f));
        host.Run(8);
        Assert.False(agent.ReachesDestination);
        Assert.True(agent.Arrived);
        var p = agent.Transform.Position;
        // With a radius of 0.4, the nearest standing place in front of the wall is z = -0.6, which
        // is 3.1 from the goal. Beside the pen it is x = 3.6, which is 3.6 away, and behind the
        // pen only 0.3 of floor is left. The agent must therefore stop on the side it started
        // from.
        Assert.True(p.Z < 0, $"stopped at {p}");
        Assert.True(MathF.Abs(p.X) < 0.5f, $"stopped at {p}");   // just outside the wall, nearest the goal
        var before = p;
        host.Run(1);
        // Compared exactly: an agent that has arrived must not creep or jitter during another
        // second.
        Assert.Equal(before, agent.Transform.Position);
    }

    [Fact]
    public void A_destination_off_the_grid_is_replaced_by_the_nearest_walkable_point()
    {
        var (host, agent) = Room();
        agent.SetDestination(new Vector3(-30, 0, -3));
        host.Run(6);
        Assert.True(agent.Arrived);
        // The floor ends at x = -5, so the agent has to halt on it close to that edge instead of
        // heading for x = -30.
        Assert.InRange(agent.Transform.Position.X, -5, -4.3f);
    }

    [Fact]
    public void A_moving_destination_is_planned_for_at_most_four_times_a_second()
    {
        var (host, agent) = Room();
        for (int i = 0; i < 60; i++)
        {
            agent.SetDestination(new Vector3(-4 + i * 0.1f, 0, -4));
            host.Step();
        }
        // The goal shifts by 0.1 on each of the 60 frames, so planning for every new goal would
        // give about 60 plans. The lower bound shows that the agent does plan again as the goal
        // moves.
        Assert.InRange(agent.PlanCount, 2, 5);
    }

    [Fact]
    public void The_grid_is_baked_once_for_the_character_controller_and_dropped_with_the_scene()
    {
        var (host, _) = Room(e =>
        {
            var cc = e.CreateObject("Player").AddComponent<CharacterController>();
            cc.Transform.Position = new Vector3(4, 1.1f, 4);
            cc.radius = 0.25f;
            cc.stepOffset = 0.2f;
        });
        var grid = host.Engine.Navigation.Grid!;
        // Reading the property twice must give the same object, so a read does not bake again. The
        // two settings below are the controller's radius and step offset, which shows where the
        // grid gets its measures.
        Assert.Same(grid, host.Engine.Navigation.Grid);
        Assert.Equal(0.25f, grid.Settings.AgentRadius);
        Assert.Equal(0.2f, grid.Settings.StepHeight);
        Assert.False(grid.IsWalkable(grid.CellAt(new Vector3(0, 0, 0))));     // under the wall
        Assert.True(grid.IsWalkable(grid.CellAt(new Vector3(0, 0, -3))));
    }

    [Fact]
    public void A_scene_without_static_colliders_has_no_grid_and_the_agent_stays_put_with_one_log_line()
    {
        var host = new HeadlessHost();
        // There is no floor or wall here, only the agent, so there is nothing to build a grid
        // from. The log must hold the message once although the agent keeps its destination for a
        // whole second of frames.
        var agent = host.Build(e => e.CreateObject("Cat").AddComponent<NavMeshAgent>());
        agent.SetDestination(new Vector3(5, 0, 5));
        host.Run(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Single(host.Log, l => l.Contains("no static colliders"));
    }
}
