/*
 * Tests the on-screen joystick and filled images with a UIRig, which builds a small canvas and
 * feeds it scripted touches or a mouse. The joystick tests place pointers at exact pixels, step a
 * frame so that the input is handled, and then compare the stick's axes and its handle's position.
 * The image tests need no input: they set the fill properties and read the resulting rectangle,
 * texture range and angles directly.
 */
using System.Numerics;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

/// <summary>
/// Positions count y upwards: a finger at (200, 600) above a stick centred at (200, 200) gives
/// Vertical = 1.
/// </summary>
public class JoystickAndImageTests
{
    /// <summary>A 200x200 stick centred at (200, 200) on a 1280x720 screen, radius 100 (half its side).</summary>
    private static (UIRig Rig, Joystick Stick, UIRect Handle) Stick(int width = 1280, int height = 720)
    {
        var (rig, (stick, handle)) = UIRig.With(r =>
        {
            var o = r.Panel("Stick", null, new Vector2(200, 200), new Vector2(200, 200), anchor: Vector2.Zero);
            var stick = o.AddComponent<Joystick>();
            var h = r.Box("Handle", o, Vector2.Zero, new Vector2(60, 60));
            // The handle lies over the middle of the stick; with its image not a target, a touch
            // there goes to the stick itself.
            h.AddComponent<Image>().raycastTarget = false;
            var handle = h.GetComponent<UIRect>()!;
            stick.handle = handle;
            return (stick, handle);
        }, width, height);
        return (rig, stick, handle);
    }

    [Fact]
    public void A_finger_that_goes_down_on_the_stick_holds_it_moves_it_and_recentres_it_on_release()
    {
        var (rig, stick, handle) = Stick();
        var s = rig.Engine.Input.Script;
        s.BeginTouch(3, new Vector2(250, 200));
        // Scripted input takes effect when a frame runs, so each change is followed by a step
        // before anything is checked.
        rig.Step();
        Assert.True(stick.IsHeld);
        Assert.Equal(3, stick.HeldBy);
        // 50 px right of the centre over a radius of 100 gives 0.5.
        Assert.Equal((0.5f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(new Vector2(50, 0), handle.anchoredPosition);

        // Small moves count at once (no drag threshold), and off the stick it stays held, limited to the circle.
        s.MoveTouch(3, new Vector2(252, 197));
        rig.Step();
        // The offset is now (52, -3), so the axes are 0.52 and -0.03.
        Assert.Equal(0.52f, stick.Horizontal, 4);
        Assert.Equal(-0.03f, stick.Vertical, 4);
        s.MoveTouch(3, new Vector2(200, 600));
        rig.Step();
        Assert.Equal((0f, 1f), (stick.Horizontal, stick.Vertical));
        s.MoveTouch(3, new Vector2(500, 500));
        rig.Step();
        // The offset (300, 300) is about 424 long and is cut to length 1 in the same direction,
        // which gives √0.5 ≈ 0.707 on each axis.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);

        // A second finger changes nothing.
        s.BeginTouch(4, new Vector2(150, 200));
        rig.Step();
        Assert.Equal(3, stick.HeldBy);
        s.EndTouch(4);

        s.EndTouch(3);
        rig.Step(2);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
    }

    [Fact]
    public void A_touch_that_starts_off_the_stick_does_not_take_it()
    {
        var (rig, stick, _) = Stick();
        // The hold is decided where the touch goes down, so moving onto the centre later does not
        // take the stick.
        rig.Engine.Input.Script.BeginTouch(1, new Vector2(900, 300));
        rig.Step();
        rig.Engine.Input.Script.MoveTouch(1, new Vector2(200, 200));
        rig.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_mouse_as_a_finger_works_the_same_and_the_radius_scales_with_the_window()
    {
        var (rig, stick, handle) = Stick(1920, 1080);
        stick.handleRadius = 50;
        // The stick's centre is at (300, 300) at scale 1.5; 50 units are 75 px.
        rig.MouseAt(new Vector2(300 - 37.5f, 300)).MouseDown().Step();
        // 37.5 px over 75 px is 0.5. The handle moves in canvas units, 37.5 / 1.5 = 25.
        Assert.Equal(-0.5f, stick.Horizontal, 4);
        Assert.Equal(new Vector2(-25, 0), handle.anchoredPosition);
        rig.MouseUp().Step();
        Assert.Equal(0f, stick.Horizontal);

        stick.deadZone = 0.2f;
        rig.MouseAt(new Vector2(300 + 10, 300)).MouseDown().Step();
        // 10 px over 75 px is about 0.13, inside the dead zone of 0.2: the stick is held but
        // reports no movement.
        Assert.True(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
        // The mouse is still down; switching the object off has to release the stick without
        // waiting for it to come up.
        stick.SceneObject.SetActive(false);
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, and 1 from the right or top: a quarter from the
    /// right of a 100 wide image starts at x = 75 and u = 0.75. The radial row keeps the full
    /// rectangle, as a sector cannot be cut out as one.
    /// </summary>
    [Theory]
    // method, origin, amount, expected rect (x, y, w, h) of a 100x50 image at (0,0), expected u0 v0 u1 v1
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 50f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 25f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 25f, 100f, 25f, 0f, 0.5f, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0f, 0f, 100f, 50f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_cut_the_rectangle_and_the_sprite_alike(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        var rig = new UIRig(build: r => r.Panel("I", null, default, new(100, 50)));
        var image = rig.Host.Get<Image>("I");
        (image.filled, image.fillMethod, image.fillOrigin, image.fillAmount) = (true, method, origin, amount);
        var rect = image.FilledRect(new ScreenRect(0, 0, 100, 50), out float a, out float b, out float c, out float d);
        Assert.Equal(new ScreenRect(x, y, w, h), rect);
        Assert.Equal((u0, v0, u1, v1), (a, b, c, d));
    }

    [Fact]
    public void Fill_amount_is_clamped_copied_and_a_radial_fill_gives_its_sector()
    {
        var rig = new UIRig(build: r => r.Panel("I", null, default, new(100, 50)));
        var image = rig.Host.Get<Image>("I");
        image.fillAmount = 0.5f;
        // Each assignment is clamped: 0.8, then 1.1 cut to 1, then 1 again.
        for (int i = 0; i < 3; i++) image.fillAmount += 0.3f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -2;
        Assert.Equal(0f, image.fillAmount);
        // NaN needs handling of its own, since it compares false with both limits and Math.Clamp
        // would return it.
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);

        image.fillAmount = 0.25f;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        // A quarter of the circle is 90 degrees, and a clockwise sweep is negative.
        Assert.Equal((90f, -90f), (image.RadialStartDegrees, image.RadialSweepDegrees));
        image.fillClockwise = false;
        Assert.Equal(90f, image.RadialSweepDegrees);

        // Copying an object must carry over the fill amount as well.
        var copy = rig.Engine.Copy(image.SceneObject, rig.Root).GetComponent<Image>()!;
        Assert.Equal(0.25f, copy.fillAmount);
    }
}
