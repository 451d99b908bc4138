using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Player;

/// <summary>
/// A busy motion scene: a 20 x 20 floor with a grid of pillars, 20 agents (each with an <see cref="AutoStepController"/>)
/// chasing two runners that circle the floor, and a 32 x 32 cloth that a capsule swings through. Shared by the
/// allocation test and the frame benchmark.
/// </summary>
public static class WalkersAndCloth
{
    public const int Agents = 20;

    /// <summary>Moves its object round a circle at a steady speed, each frame.</summary>
    public sealed class Runner : Component, IUpdate
    {
        public float radius = 6f, speed = 0.6f, phase;
        public Vector3 centre;

        public void Update()
        {
            phase += speed * Engine.Time.DeltaTime;
            Transform.Position = centre + new Vector3(MathF.Cos(phase) * radius, 0, MathF.Sin(phase) * radius);
        }
    }

    public static void Build(Engine e)
    {
        var floor = e.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                var pillar = e.CreateObject($"Pillar {x} {z}");
                pillar.Transform.Position = new Vector3(x * 3.3f, 1, z * 3.3f);
                pillar.AddComponent<BoxCollider>().size = new Vector3(0.6f, 2, 0.6f);
            }
        var runners = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            runners[i] = e.CreateObject("Runner " + i);
            var r = runners[i].AddComponent<Runner>();
            r.phase = i * MathF.PI;
            r.radius = 5 + i * 2;
        }
        for (int i = 0; i < Agents; i++)
        {
            var cat = e.CreateObject("Cat " + i);
            cat.Transform.Position = new Vector3(-8 + (i % 5) * 4, 0, -8 + (i / 5) * 5.3f);
            var agent = cat.AddComponent<NavMeshAgent>();
            agent.speed = 2;
            agent.stoppingDistance = 0.5f;
            cat.AddComponent<AutoStepController>().lookAtObj = runners[i % 2];
        }
        var rail = e.CreateObject("Rail");
        rail.Transform.Position = new Vector3(0, 3, 9);
        var cloth = rail.AddComponent<Cloth>();
        cloth.columns = cloth.rows = 32;
        cloth.width = cloth.height = 2.5f;
        cloth.randomAcceleration = new Vector3(0.5f, 0, 1);
        cloth.externalAcceleration = new Vector3(0, 0, 2);
        var swing = e.CreateObject("Swing");
        swing.Transform.Position = new Vector3(0, 1.5f, 9);
        swing.AddComponent<CapsuleCollider>().radius = 0.3f;
        swing.AddComponent<Rigidbody>().isKinematic = true;
        var runner = swing.AddComponent<Runner>();
        runner.centre = swing.Transform.Position;
        runner.radius = 0.8f;
        runner.speed = 1.5f;
    }
}
