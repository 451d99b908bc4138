/*
 * Checks how an AssistCamera takes the view over from other cameras and gives it back, driven by
 * flipping Camera.Enabled and stepping a headless host. Rig builds a main, a second and an assist
 * camera, each with a raycaster, plus a dot image, and State packs their flags into one string to
 * compare with Idle or InCharge. The tests step the host between a switch and its assertion,
 * because the component reacts while frames run. The last test builds a barer scene of its own,
 * without dot or raycasters.
 */
using Lockbox.Platform;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Player;

public class AssistCameraTests
{
    private sealed class Rig : SceneRig
    {
        public readonly Camera Main, Other, Assist;
        public readonly PointerRaycaster MainPick, OtherPick, AssistPick;
        public readonly Image Dot;
        public readonly AssistCamera Part;

        public Rig()
        {
            (Main, MainPick, Other, OtherPick, Assist, AssistPick, Dot, Part) = Build(e =>
            {
                var (main, mainPick) = CameraObject(e, "Main Camera");
                main.SceneObject.Tag = "MainCamera";
                var (other, otherPick) = CameraObject(e, "Overview");
                var (assist, assistPick) = CameraObject(e, "Drawer Close-up");
                // Both start off, so the first frame finds nothing to take over and State begins
                // as Idle, with 00 as its third pair.
                assist.Enabled = assistPick.Enabled = false;
                var part = assist.SceneObject.AddComponent<AssistCamera>();
                part.otherCameras.Add(other.SceneObject);
                var dot = e.CreateObject("Dot");
                dot.Tag = "Dot";
                return (main, mainPick, other, otherPick, assist, assistPick, dot.AddComponent<Image>(), part);
            });
            Host.Step();
        }

        private static (Camera, PointerRaycaster) CameraObject(Engine e, string name)
        {
            var o = e.CreateObject(name);
            return (o.AddComponent<Camera>(), o.AddComponent<PointerRaycaster>());
        }

        /// <summary>What draws and picks: main, other, assist cameras and raycasters, the dot, and the state flag.</summary>
        public string State =>
            $"{On(Main.Enabled)}{On(MainPick.Enabled)} {On(Other.Enabled)}{On(OtherPick.Enabled)} " +
            $"{On(Assist.Enabled)}{On(AssistPick.Enabled)} dot:{On(Dot.Enabled)} showed:{On(Part.showed)}";

        private static char On(bool b) => b ? '1' : '0';
    }

    /// <summary>
    /// Main pair on, second pair on, assist pair off, dot drawn, flag down. In each pair the camera
    /// comes first and its raycaster second.
    /// </summary>
    private const string Idle = "11 11 00 dot:1 showed:0";
    private const string InCharge = "00 00 11 dot:0 showed:1";

    [Fact]
    public void Switching_the_assist_camera_on_takes_over_and_switching_it_off_hands_back()
    {
        var rig = new Rig();
        Assert.Same(rig.Main.SceneObject, rig.Part.mainCameraObj);   // looked up before the first frame
        Assert.Equal(Idle, rig.State);

        rig.Assist.Enabled = true;
        rig.Host.Step();
        Assert.Equal(InCharge, rig.State);
        // Three more frames with nothing switched must neither undo the take-over nor run it
        // again.
        rig.Host.Step(3);
        Assert.Equal(InCharge, rig.State);

        rig.Assist.Enabled = false;
        rig.Host.Step();
        Assert.Equal(Idle, rig.State);
        Assert.Same(rig.Main, rig.Host.Engine.MainCamera);

        // A second round works the same way.
        rig.Assist.Enabled = true;
        rig.Host.Step();
        Assert.Equal(InCharge, rig.State);
    }

    [Fact]
    public void A_take_over_waits_for_the_main_camera_and_a_hand_back_needs_it_still_off()
    {
        var rig = new Rig();
        rig.Main.Enabled = false;
        rig.Assist.Enabled = true;
        rig.Host.Step(3);
        // 01 is the main camera switched off by the test with its raycaster still on; 10 is the
        // assist camera on with its raycaster still off. Three frames pass without a take-over.
        Assert.Equal("01 11 10 dot:1 showed:0", rig.State);

        rig.Main.Enabled = true;
        rig.Host.Step();
        Assert.Equal(InCharge, rig.State);

        // The main camera comes back on before the assist camera goes off: no hand-back is noticed.
        rig.Main.Enabled = true;
        rig.Assist.Enabled = false;
        rig.Host.Step();
        // The test itself set the two cameras, giving the 1 of the first pair and the 0 of the
        // third. The rest is left from the take-over: raycasters swapped, second pair off, dot
        // hidden, flag up.
        Assert.Equal("10 00 01 dot:0 showed:1", rig.State);
    }

    [Fact]
    public void Missing_dot_raycasters_and_other_cameras_are_skipped()
    {
        var host = new HeadlessHost();
        var (main, assist, part) = host.Build(e =>
        {
            var m = e.CreateObject("Main Camera");
            m.Tag = "MainCamera";
            var main = m.AddComponent<Camera>();
            var assist = e.CreateObject("Assist").AddComponent<Camera>();
            assist.Enabled = false;
            var part = assist.SceneObject.AddComponent<AssistCamera>();
            // A null entry and an object without a Camera stand in the same list, so both kinds of
            // gap are met in both directions.
            part.otherCameras.Add(null!);
            part.otherCameras.Add(e.CreateObject("No camera here"));
            return (main, assist, part);
        });
        host.Step();

        assist.Enabled = true;
        host.Step();
        Assert.Equal((false, true), (main.Enabled, part.showed));
        assist.Enabled = false;
        host.Step();
        Assert.Equal((true, false), (main.Enabled, part.showed));
        // The gaps are passed over silently, without a log line.
        Assert.Empty(host.Log);
    }
}
