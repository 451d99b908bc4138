using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Player;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Content;

/// <summary>The decor of the first room as shipped: the drawer close-up, the pulsing lamp, the fading portrait and the
/// puzzle box turned in the hand, played headless through the player body and real picking.</summary>
public class VisualSceneTests
{
    private static readonly Vector3 Portrait = new(2.6f, 1.78f, 4.98f);
    private static readonly Vector3 PuzzleBox = new(4.74f, 1.28f, -2.0f);

    private const string PlayerCamera = "Player/Main Camera";
    private const string Closeup = "Decor/Drawer Closeup";
    private const string InspectCamera = "Decor/Puzzle Box/Stage/Inspect Camera";

    /// <summary>
    /// Starts the room with the named steps already made. They go into the store before Play loads
    /// the scene with it; "Study.Closet" is saved as "open", any other name as "taken".
    /// </summary>
    private static (Lockbox.Platform.Hosting.HeadlessHost Host, Walker Walker) Study(params string[] made)
    {
        var prefs = Lockbox.Platform.Storage.PreferencesStore.InMemory();
        foreach (var step in made) prefs.SetString(step, step == "Study.Closet" ? "open" : "taken");
        var host = GameContent.Play("Study", prefs);
        return (host, new Walker(host));
    }

    /// <summary>Which of the two cameras draws and picks: exactly one of them, with its raycaster.</summary>
    private static void AssertInCharge(Lockbox.Platform.Hosting.HeadlessHost host, string inCharge, string idle)
    {
        // Camera and raycaster are checked as a pair: if one camera drew while the other picked,
        // clicks would land on things the player does not see.
        Assert.True(host.Get<Camera>(inCharge).Enabled, $"{inCharge} should draw");
        Assert.True(host.Get<PointerRaycaster>(inCharge).Enabled, $"{inCharge} should pick");
        Assert.False(host.Get<Camera>(idle).Enabled, $"{idle} should not draw");
        Assert.False(host.Get<PointerRaycaster>(idle).Enabled, $"{idle} should not pick");
    }

    [Fact]
    public void Trying_the_drawer_hands_the_view_to_the_closeup_for_three_seconds_and_back()
    {
        var (host, w) = Study("Study.ClockKey");
        var closeup = host.Get<AssistCamera>(Closeup);
        AssertInCharge(host, PlayerCamera, Closeup);

        Assert.True(w.WalkTo(0, 2.4f));
        // The key used from the bag in front of the desk.
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, "Bag UI/List/View/Viewport/Content/Row(Clone)");
        GameContent.ClickWidget(host, "Bag UI/Options/Use");
        host.Step();
        AssertInCharge(host, Closeup, PlayerCamera);
        Assert.True(closeup.showed);
        Assert.Same(host.Get<Camera>(Closeup), host.Engine.Cameras.Single(c => c.Enabled));

        // The drawer opens under the close-up's eye; the view stays there until the timer runs out.
        host.Run(2.5f);
        Assert.True(host.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);
        AssertInCharge(host, Closeup, PlayerCamera);

        host.Run(0.6f);
        AssertInCharge(host, PlayerCamera, Closeup);
        Assert.False(closeup.showed);
        Assert.Same(host.Get<Camera>(PlayerCamera), host.Engine.MainCamera);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_floor_lamp_pulses_up_and_down_by_half_a_unit_from_its_start_values()
    {
        var (host, _) = Study();
        var light = host.Get<Light>("Decor/Floor Lamp/Glow");
        Assert.True(host.Get<LightShakeAni>("Decor/Floor Lamp/Glow").Enabled);
        // 64 steps of 1/128 make the full swing of 0.5. A power of two is exact in binary, so
        // adding it frame after frame hardly drifts from the expected values.
        const float step = 1f / 128;
        // The first frame has already run one step up.
        float low = light.intensity - step, lowRange = light.range - step;

        // 64 steps up (63 more), a turning frame, 64 down, a turning frame: a period of 130 frames.
        host.Step(63);
        Assert.Equal(low + 0.5f, light.intensity, 4);
        Assert.Equal(lowRange + 0.5f, light.range, 4);
        host.Step();
        Assert.Equal(low + 0.5f, light.intensity, 4);   // the turn
        host.Step(32);
        Assert.Equal(low + 0.25f, light.intensity, 4);
        host.Step(32);
        Assert.Equal(low, light.intensity, 4);
        Assert.Equal(lowRange, light.range, 4);
        // Of these two frames the first is the turn at the bottom, which changes nothing, and the
        // second adds one step, hence low + step.
        host.Step(2);
        Assert.Equal(low + step, light.intensity, 4);   // and up again
    }

    [Fact]
    public void Clicking_the_portrait_fades_it_for_four_seconds_then_it_is_opaque_with_its_start_material()
    {
        var (host, w) = Study();
        var picture = host.Get<MeshRenderer>("Decor/Ghost Frame/Picture");
        var controller = host.Get<MaterialController>("Decor/Ghost Frame/Picture");
        // Kept to compare by reference at the end: the very same material instance has to come
        // back, not a copy that looks equal.
        var start = picture.PeekMaterial(0)!;
        Assert.Equal("Ghost", start.name);
        Assert.False(start.IsTransparent);
        Assert.Same(start, controller.oldMaterial);

        Assert.True(w.WalkTo(2.6f, 3.4f));
        Assert.Same(picture.SceneObject, w.PointAndClick(Portrait));
        var faded = picture.PeekMaterial(0)!;
        Assert.True(faded.IsTransparent);
        Assert.True(faded.AlphaBlend);
        Assert.False(faded.ZWrite);
        Assert.InRange(faded.color.A, 0.2f, 0.5f);   // the see-through amount comes from the material file

        // Still faded at 3.8 s and restored by 4.2 s, which brackets the four seconds without
        // depending on the exact frame.
        host.Run(3.8f);
        Assert.True(picture.PeekMaterial(0)!.IsTransparent);
        host.Run(0.4f);
        var back = picture.PeekMaterial(0)!;
        Assert.Same(start, back);
        Assert.False(back.IsTransparent);
        Assert.False(back.AlphaBlend);
        Assert.True(back.ZWrite);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_puzzle_box_is_turned_before_the_inspection_camera_and_put_back()
    {
        var (host, w) = Study("Study.Closet");
        var player = w.Player;
        var held = host.Find("Decor/Puzzle Box/Stage/Held");
        var ui = host.Find("Decor/Puzzle Box/Inspect UI");

        // The way is walked in two legs, by (0, -3); each leg has to report its arrival before the
        // click is tried.
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(3.9f, -1.8f));
        Assert.Same(host.Find("Decor/Puzzle Box/Box"), w.PointAndClick(PuzzleBox));
        host.Step();
        AssertInCharge(host, InspectCamera, PlayerCamera);
        Assert.True(ui.ActiveSelf);
        Assert.True(player.stop);
        Assert.True(host.Get<Light>("Decor/Puzzle Box/Stage/Lamp").Enabled);

        // Dragging with the left button turns the held box (right: yaw to the left), the body stays put.
        var body = w.Body.Transform.Position;
        // The drag spans two frames. The first sees the button down with a movement of 4; the axis
        // is set back to 0 before the second, so the movement counts once.
        var script = host.Engine.Input.Script;
        script.PressMouse(0);
        script.SetAxis("Mouse X", 4);
        host.Step();
        script.SetAxis("Mouse X", 0);
        script.ReleaseMouse(0);
        host.Step();
        // Angles wrap into 0 to 360, so 340 means -20: from a yaw of 0, a movement of 4 turns the
        // box 5 degrees per unit.
        Assert.Equal(340f, held.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(body, w.Body.Transform.Position);

        GameContent.ClickWidget(host, "Decor/Puzzle Box/Inspect UI/Put Back");
        host.Step();
        AssertInCharge(host, PlayerCamera, InspectCamera);
        Assert.False(ui.ActiveSelf);
        Assert.False(player.stop);
        // Checked besides the cameras, since a controller left enabled on the held box could go on
        // reacting to the mouse after the view is back with the player.
        Assert.False(host.Get<ViewController>("Decor/Puzzle Box/Stage/Held").Enabled);
        Assert.Empty(host.Log);
    }
}
