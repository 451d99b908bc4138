/*
 * Checks the title screen, the level list and the way out of a level by playing shipped scenes in
 * a headless host. A test starts a scene with GameContent.Play, sends it scripted keys, taps or
 * widget clicks, and lets frames pass with Step, Run or StepUntilActive before it looks at
 * objects, preferences or the host's log. Scene changes are awaited under a frame limit, as
 * loading takes a varying number of frames. Tests that depend on saved progress pass their own
 * in-memory PreferencesStore, so no stored level carries over between them.
 */
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The title screen and the level list, as shipped.</summary>
public class ShellFlowTests
{
    /// <summary>
    /// A null joystick leaves the scripted input as it starts out, and the hint then names the
    /// click and the E key.
    /// </summary>
    [Theory]
    [InlineData(null, "点击或按 E 开始游戏")]
    [InlineData("Xbox Wireless Controller", "按下 A 键开始游戏")]
    public void The_title_shows_the_start_hint_for_the_device(string? joystick, string hint)
    {
        var host = GameContent.Play("TitleScene");
        // The name is set before the first Step, so the hint read after that one frame must
        // already match the device.
        if (joystick is not null) host.Engine.Input.Script.SetJoysticks(joystick);
        host.Step();
        Assert.Equal(hint, GameContent.Shown(host, "Canvas/StartButton/Hint"));
    }

    [Theory]
    [InlineData("Study")]
    [InlineData("Observatory")]
    [InlineData("CaretakerLodge")]
    [InlineData("RadioRoom")]
    [InlineData("Attic")]
    public void The_back_button_asks_before_it_leaves_the_level(string scene)
    {
        var host = GameContent.Play(scene);
        host.Step();
        GameContent.ClickWidget(host, "Canvas/Back");
        host.Run(0.5f);
        Assert.True(host.Find("Canvas/Back/Confirm").ActiveInHierarchy, "the question shows");
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);

        // Staying must close the question and keep the level; asking again afterwards proves that
        // a refusal doesn't use up the button.
        GameContent.ClickWidget(host, "Canvas/Back/Confirm/Stay");
        host.Run(0.5f);
        Assert.False(host.Find("Canvas/Back/Confirm").ActiveInHierarchy);
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);

        GameContent.ClickWidget(host, "Canvas/Back");
        GameContent.ClickWidget(host, "Canvas/Back/Confirm/Leave");
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", maxFrames: 600), "back at the level list");
    }

    [Fact]
    public void Starting_loads_the_level_list_in_the_background_with_the_bar_filling_to_1()
    {
        var host = GameContent.Play("TitleScene");
        var bar = host.Get<Image>("Canvas/Loading/Bar");
        Assert.False(host.Find("Canvas/Loading").ActiveSelf);

        // "Click" submits the selected start button, which shows the save slots; a second one chooses the first slot.
        host.Tap("Click");
        Assert.True(host.Find("Slots").ActiveSelf);
        Assert.False(host.Find("Canvas/Loading").ActiveSelf);
        host.Tap("Click");
        Assert.True(host.Find("Canvas/Loading").ActiveSelf);
        // The title remains the active scene while the bar shows, which is what tells a background
        // load from a blocking one.
        Assert.Equal("TitleScene", host.Engine.Scenes.ActiveSceneName);

        // The highest fill is gathered frame by frame, since the bar belongs to the scene being
        // left. Exact equality with 1 fails both a bar that stops at 0.9 and one that overshoots.
        float most = 0;
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", eachFrame: () => most = MathF.Max(most, bar.fillAmount)));
        Assert.Equal(1f, most);
        Assert.Empty(host.Log);
    }

    public enum QuitBy { Button, Escape }

    [Theory]
    [InlineData(QuitBy.Button)]
    [InlineData(QuitBy.Escape)]
    public void Quitting_from_the_title_ends_the_frame_loop_there(QuitBy how)
    {
        var host = GameContent.Play("TitleScene");
        if (how == QuitBy.Button) GameContent.ClickWidget(host, "Canvas/QuitButton");
        else
        {
            host.Engine.Input.Script.PressKey(Key.Escape);
            host.Step();
        }
        Assert.Equal(HostEnd.QuitRequested, host.Ended);
        // Taken after the host has ended: five more steps must leave the count unchanged.
        long frames = host.Engine.Time.FrameCount;
        host.Step(5);
        Assert.Equal(frames, host.Engine.Time.FrameCount);
        Assert.Equal("TitleScene", host.Engine.Scenes.ActiveSceneName);
        // Quitting logs exactly one line, carrying the same frame count.
        Assert.Equal([$"quit: the game asked to quit after {frames} frames"], host.Log);
    }

    [Fact]
    public void A_fresh_profile_is_offered_no_level_to_continue()
    {
        var host = GameContent.Play("GameLevelsScene", PreferencesStore.InMemory());
        Assert.False(host.Find("Canvas/Continue").ActiveSelf);
    }

    [Theory]
    [InlineData("Study", "Study")]
    [InlineData("CaretakerLodge", "CaretakerLodge")]
    [InlineData("TitleScene", "TitleScene")] // whatever scene name is stored
    public void Continue_loads_the_stored_level(string? stored, string expected)
    {
        var prefs = PreferencesStore.InMemory();
        if (stored is not null) prefs.SetString("LastLevel", stored);
        var host = GameContent.Play("GameLevelsScene", prefs);

        GameContent.ClickWidget(host, "Canvas/Continue");
        Assert.True(host.Find("Canvas/Loading").ActiveSelf);
        Assert.True(GameContent.StepUntilActive(host, expected));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_level_list_is_played_with_the_keyboard_alone()
    {
        var prefs = PreferencesStore.InMemory();
        // Continue is hidden without a stored level, so this entry lets the second Down land on
        // it.
        prefs.SetString("LastLevel", "Study");
        var host = GameContent.Play("GameLevelsScene", prefs);
        Assert.Equal("Canvas/Levels/Study/Open", host.Engine.UI.Selected?.Path);
        host.Tap("Down");
        Assert.Equal("Canvas/Levels/RadioRoom/Open", host.Engine.UI.Selected?.Path);
        host.Run(0.3f);   // past the navigation's repeat delay
        host.Tap("Down");
        Assert.Equal("Continue", host.Engine.UI.Selected?.Name);
        host.Tap("Click");
        Assert.True(GameContent.StepUntilActive(host, "Study"));
    }

    [Fact]
    public void Entering_the_study_makes_it_the_level_to_continue_and_the_pause_menu_goes_back_to_the_list()
    {
        var prefs = PreferencesStore.InMemory();
        var host = GameContent.Play("Study", prefs);
        // Read straight after Play: entering the scene is enough to store the level, with no
        // further step or input from the test.
        Assert.Equal("Study", prefs.GetString("LastLevel", ""));

        Assert.True(GameContent.LeaveByMenu(host), "back to the level list through the pause menu");
    }
}
