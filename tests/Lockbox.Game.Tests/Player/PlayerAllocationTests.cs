/*
 * Checks that a player who walks, looks round and passes through trigger zones causes no managed
 * allocation once everything is warm. The scene is a PlayerRig with one zone that carries an area
 * trigger, a distance watch and a plate, each wired to a different player setting. The walk runs
 * once unmeasured and is then repeated under measurement. The settings are read last, as proof
 * that the triggers really fired during the walks.
 */
using Lockbox.Platform.Hosting;
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Player;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void Walking_looking_and_crossing_triggers_allocate_nothing_per_frame()
    {
        var rig = new PlayerRig(stick: true, setup: (p, r) => r.Host.Build(e =>
        {
            var zone = e.CreateObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 3);
            var box = zone.AddComponent<BoxCollider>();
            (box.size, box.isTrigger) = (new Vector3(8, 2, 1), true);
            var area = zone.AddComponent<DelayTriger>();
            (area.tagname, area.delayCount, area.distanceObj, area.distance) = ("Player", 0.1f, p.SceneObject, 2);
            // Each wiring leaves its own trace: gravity goes from the 9.8 set below to 9.81, the
            // zoom brings the field of view to 34, and runwalk gives a speed of 20.
            area.delayStart.Add(p, "setGravitys", 9.81f);
            area.distancedIn.Add(p, "setZoom", true);
            var plate = zone.AddComponent<MutilTriger>();
            plate.targetObjs.Add(p.SceneObject);
            plate.onMatch.Add(p, "runwalk");
            p.gravity = 9.8f;
        }));
        var area = rig.Host.Get<DelayTriger>("Zone");
        var plate = rig.Host.Get<MutilTriger>("Zone");

        // One walk covers both input schemes, axes first and touch second, and lets go of both
        // fingers at the end so that the next walk starts with none down.
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Back and forth through the zone, looking around.
                rig.Host.SetAxis("Vertical", (i / 40) % 2 == 0 ? 1 : -1).SetAxis("Mouse XT", 0.01f).SetAxis("Mouse X", 0.02f);
                rig.Step();
            }
            rig.Host.SetAxis("Vertical", 0);
            rig.PushStick(0, 1);
            rig.Script.BeginTouch(2, new Vector2(900, 300));
            for (int i = 0; i < frames; i++)
            {
                // Finger 1 holds the stick and reverses every 20 frames, while finger 2 moves by a
                // few pixels a frame to keep the view turning.
                rig.Script.MoveTouch(1, PlayerRig.StickCentre + new Vector2(0, (i / 20) % 2 == 0 ? 100 : -100));
                rig.Script.MoveTouch(2, new Vector2(900 + i % 7, 300));
                rig.Step();
            }
            rig.Script.EndTouch(1);
            rig.Script.EndTouch(2);
            rig.Step(2);
        }

        // The mouse axis turns the view just while this button is held, so without it the mouse
        // look would not be measured.
        rig.Script.PressMouse(PlayerController.RightMouseButton);
        // A first walk takes the costs that come once, such as compiling methods and growing
        // lists, out of the measured one.
        Walk(200);
        Assert.Equal(0, Allocations.Least(() => Walk(200)));
        // The walk did go through the zone: the area trigger, the plate and the distance watch all fired.
        Assert.Equal(9.81f, rig.Player.gravity);
        // runwalk gives 20 for any speed below 50, so a plate that matches several times still
        // leaves 20.
        Assert.Equal(20f, rig.Player.moveSpeed);
        Assert.Equal(34f, rig.Camera!.fieldOfView);
    }
}
