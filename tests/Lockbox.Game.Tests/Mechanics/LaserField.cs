using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Platform;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Mechanics;

/// <summary>
/// A busy laser scene: 50 beams side by side along +z, each growing through four glass targets ("Visual", so the
/// beams never stop and keep wrapping to 0: every step has enters, stays and leaves) of priorities 0 to 3, and a
/// batch that sets the intensity of 100 lamps tagged "Lamp" every frame.
/// </summary>
public static class LaserField
{
    public const int Beams = 50, TargetsPerBeam = 4, Lamps = 100;

    /// <summary>Calls its batch every frame with a changing intensity.</summary>
    public sealed class Dimmer : Component, IUpdate
    {
        public Batch? batch;
        private int _frame;

        public void Update() => batch?.setLightIntensity(1f + (_frame++ & 15) / 16f);
    }

    public static void Build(Engine e)
    {
        for (int i = 0; i < Beams; i++)
        {
            var holder = e.CreateObject("Holder" + i);
            holder.Transform.Position = new Vector3(i * 3f, 1, 0);
            var beam = e.CreateObject("Beam", e.CreateObject("Arm", holder));
            beam.Tag = LaserClick.BeamTag;
            beam.Transform.LocalScale = new Vector3(1, 1, 0.05f * (i % 20));
            var box = beam.AddComponent<BoxCollider>();
            (box.isTrigger, box.size, box.center) = (true, new Vector3(0.1f, 0.1f, 5), new Vector3(0, 0, 2.5f));
            beam.AddComponent<Laser>();
            for (int t = 0; t < TargetsPerBeam; t++)
            {
                var target = e.CreateObject("Target", holder);
                target.Tag = "Visual";
                target.Transform.LocalPosition = new Vector3(0, 0, 1.5f + 2 * t);
                var volume = target.AddComponent<BoxCollider>();
                (volume.isTrigger, volume.size) = (true, new Vector3(1, 1, 0.4f));
                var click = target.AddComponent<LaserClick>();
                click.priority = t;
                click.delayCount = 0.2f;
            }
        }
        var lamps = e.CreateObject("Lamps");
        for (int i = 0; i < Lamps; i++)
        {
            var lamp = e.CreateObject("Lamp" + i, lamps);
            lamp.Tag = "Lamp";
            lamp.AddComponent<Light>();
        }
        var batch = e.CreateObject("Batch").AddComponent<Batch>();
        batch.tagname = "Lamp";
        e.CreateObject("Dimmer").AddComponent<Dimmer>().batch = batch;
    }
}
