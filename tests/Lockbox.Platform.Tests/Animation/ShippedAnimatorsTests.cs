/*
 * Runs the animator controllers from the repository's content folder, so that an edit to them that
 * breaks expected behaviour is noticed. One theory validates four controller files; the other two
 * tests build a small object tree, play states by name, let simulated time pass and compare the
 * end values of camera, transform and UI. The trees supply the object names and components whose
 * values the animations change.
 */
using Lockbox.Platform.Animation;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Animation;

public class ShippedAnimatorsTests
{
    /// <summary>
    /// Found once, when the class is first used. If no content folder is found, the throw happens
    /// in the static initialiser, so each test of the class fails with it.
    /// </summary>
    private static readonly ContentRoot Shipped = ContentRoot.Locate() ?? throw new DirectoryNotFoundException("content/project.json");
    private static string Dir => Shipped.Animators;

    [Theory]
    [InlineData("Player")]
    [InlineData("GUI")]
    [InlineData("Door")]
    [InlineData("Drawer")]
    public void Shipped_controllers_are_sound(string name) =>
        Assert.Empty(AnimatorFile.Check(Path.Combine(Dir, name + ".json")));

    [Fact]
    public void The_player_lowers_and_raises_on_layer_2_and_dies_on_another()
    {
        Animator? a = null;
        SceneObject? cam = null;
        var host = new HeadlessHost(options: new EngineOptions { Content = Shipped }).Build(e =>
        {
            var body = e.CreateObject("Player");
            cam = e.CreateObject("Main Camera", body);
            cam.AddComponent<Camera>();
            cam.Transform.LocalPosition = new(0, 0.8f, 0);
            a = body.AddComponent<Animator>();
            a.controller = "Player";
        });
        Assert.Equal(3, a!.layerCount);
        Assert.Equal("Idl", a.GetCurrentStateName(2));

        // The toggle a player controller makes: Down from Idl, otherwise Up (which settles back in Idl).
        void PutDown() => a.Play(a.GetCurrentStateName(2) == "Idl" ? "PlayerAni_Down" : "PlayerAni_Up", 2);
        // From Idl the first call plays PlayerAni_Down, and 0.6 seconds later the camera has gone
        // from height 0.8 to 0.2. The state is then no longer Idl, so the second call plays
        // PlayerAni_Up, which returns the camera to 0.8 and ends in Idl.
        PutDown();
        host.Run(0.6f);
        Assert.Equal(0.2f, cam!.Transform.LocalPosition.Y, 0.01f);
        PutDown();
        host.Run(0.6f);
        Assert.Equal(0.8f, cam.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal("Idl", a.GetCurrentStateName(2));

        a.Play("PlayerAni_CameraBlurOn");
        // With unscaled time the animator keeps advancing while TimeScale is 0, so the field of
        // view can still reach 52.
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Engine.Time.TimeScale = 0;
        host.Run(0.5f);
        Assert.Equal(52, cam.GetComponent<Camera>()!.fieldOfView, 0.01f);
        host.Engine.Time.TimeScale = 1;

        a.Play("PlayerAni_Dead");
        // Play was given no layer, so the state's name alone has to lead to layer 0 and not to
        // layer 2, which was used above.
        Assert.Equal(0, a.GetLayerIndex("Base"));
        Assert.Equal("PlayerAni_Dead", a.GetCurrentStateName(0));
        host.Run(1.3f);
        Assert.Equal(75, cam.Transform.LocalEulerAngles.Z, 0.5f);
        // An animator reports trouble such as an unknown controller in the log and does not throw,
        // so the log has to be searched for it.
        Assert.DoesNotContain(host.Log, l => l.Contains("animator"));
    }

    [Fact]
    public void The_menu_slides_in_and_out_while_the_game_is_paused()
    {
        Animator? a = null;
        SceneObject? menu = null;
        var host = new HeadlessHost(options: new EngineOptions { Content = Shipped }).Build(e =>
        {
            var gui = e.CreateObject("GUI");
            gui.AddComponent<Canvas>();
            menu = e.CreateObject("Menu", gui);
            menu.AddComponent<UIRect>();
            menu.AddComponent<Image>();
            // Starts inactive, so that finding it active later proves the animation switched it
            // on.
            menu.SetActive(false);
            var more = e.CreateObject("MorePanel", gui);
            var bp = e.CreateObject("Bp", more);
            bp.AddComponent<UIRect>();
            bp.AddComponent<Image>();
            a = gui.AddComponent<Animator>();
            a.controller = "GUI";
            a.updateMode = AnimatorUpdateMode.UnscaledTime;
        });
        host.Engine.Time.TimeScale = 0;
        a!.Play("GUIAni_ShowMenu");
        host.Run(0.4f);
        Assert.True(menu!.ActiveSelf);
        Assert.Equal(0, menu.GetComponent<UIRect>()!.anchoredPosition.X, 0.01f);
        Assert.Equal(1, menu.GetComponent<Image>()!.color.A, 0.01f);

        a.Play("MorePanel_ShowBp");
        // Still the menu state, so MorePanel_ShowBp must have started on a layer other than 0 and
        // the two can play together.
        Assert.Equal("GUIAni_ShowMenu", a.GetCurrentStateName(0));
        a.Play("GUIAni_HideMenu");
        host.Run(0.4f);
        Assert.False(menu.ActiveSelf);
        // The slide runs between x = 0 when shown and x = -320 when hidden.
        Assert.Equal(-320, menu.GetComponent<UIRect>()!.anchoredPosition.X, 0.01f);
        Assert.DoesNotContain(host.Log, l => l.Contains("animator"));
    }
}
