/*
 * Drives the CaretakerLodge scene through its game components and simulated input, then opens a
 * window to draw it and judges the picture by counting or sampling pixels. A test gets a loaded
 * host from Lodge, brings the game into the wanted state, and only then calls Take, which draws
 * that same engine. Checks on game state come before the picture, so a failure there is told apart
 * from one in the drawing.
 */
using System.Numerics;
using Lockbox.Game.Dialogue;
using Lockbox.Game.Inventory;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The caretaker's lodge drawn in a window: the bag view, the clue board with its details, the talk panel with choices.</summary>
[Collection(WindowCollection.Name)]
public sealed class LodgeScreenshotTests(ITestOutputHelper output)
{
    private static HeadlessHost Lodge(string language = "zh")
    {
        // Bags only serves to name the game assembly, whose component types are registered before
        // the scene that uses them is loaded.
        ComponentTypes.Register(typeof(Bags).Assembly);
        return new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), options: new Lockbox.Platform.EngineOptions { Language = language })
            .Load("CaretakerLodge").Step();
    }

    /// <summary>
    /// The file name depends on the given name alone, so each case needs its own name to keep its
    /// picture; hence the language suffix in the callers.
    /// </summary>
    private Shot Take(HeadlessHost host, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), $"lockbox-{name}.png");
        var shot = Screenshot.Take(host.Engine, frames: 4, width: 1280, height: 720, keepAs: keep);
        output.WriteLine($"picture kept at {keep}");
        return shot;
    }

    /// <summary>
    /// Clicks at the centre of the widget's laid-out rectangle, so the click goes through a screen
    /// position and not straight to the component.
    /// </summary>
    private static void ClickWidget(HeadlessHost host, string path) => host.ClickAt(UIRect.Layout(host.Find(path)).Center);

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_bag_camera_draws_the_turned_key_over_the_room(string language)
    {
        var host = Lodge(language);
        var bag = host.Get<Bags>("Player/Bags");
        bag.setReadyGoods(host.Find("Room/Key"));
        bag.intoBags();
        ClickWidget(host, "Bag UI/Bag Button");
        ClickWidget(host, "Bag UI/List/View/Viewport/Content/Row(Clone)");
        // The first axis stays at 1 while the second joins it, giving 30 steps of one and 10 of
        // the other. Both return to 0 so that the key rests while the picture is taken.
        host.SetAxis("Mouse XT", 1).Step(20).SetAxis("Mouse YT", 1).Step(10).SetAxis("Mouse XT", 0).SetAxis("Mouse YT", 0).Step();
        var shot = Take(host, language == "zh" ? "lodge-bag" : "lodge-bag-" + language);
        // The brass key fills the middle of the picture, in front of the room.
        int brass = 0;
        for (int y = (int)(0.3f * shot.Height); y < (int)(0.7f * shot.Height); y += 2)
            for (int x = (int)(0.3f * shot.Width); x < (int)(0.7f * shot.Width); x += 2)
            {
                var c = shot[x, y];
                // Brass means red well above blue and green somewhat above it: (180,140,60)
                // counts, while a grey (150,150,150) fails because red must exceed blue by more
                // than 50.
                if (c.R > 120 && c.R > c.B + 50 && c.G > c.B + 20) brass++;
            }
        output.WriteLine($"brass pixels {brass}");
        Assert.True(brass > 60, $"the key shows in the middle ({brass} brass pixels)");
    }

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_clue_board_shows_its_clues_progress_and_the_details_of_the_chosen_one(string language)
    {
        var host = Lodge(language);
        const string clues = "Clue Board/Frame/Clues/";
        foreach (var name in new[] { "Lodge.Key", "Lodge.Letter", "Lodge.Caretaker" })
            host.Get<ClueButton>(clues + name).foundCondition();
        host.Step();
        ClickWidget(host, "Canvas/Clues");
        ClickWidget(host, clues + "Lodge.Letter");
        ClickWidget(host, "Clue Board/Frame/More Panel/Bp Show");
        host.Step(30);
        var shot = Take(host, language == "zh" ? "lodge-clues" : "lodge-clues-" + language);
        // The comparison colour is taken just above the counted area, so pixels that differ from
        // it are text or other drawing.
        Assert.True(shot.CountDifferent(0.55f, 0.2f, 0.8f, 0.5f, shot.At(0.6f, 0.15f)) > 100, "the details panel has text");
    }

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_talk_panel_shows_the_choices_one_below_the_other(string language)
    {
        var host = Lodge(language);
        var greet = host.Get<Talk>("Room/Caretaker/Talks/Greet");
        greet.talk();
        greet.talkEnd();
        greet.talkEnd();
        host.Step();
        Assert.Equal(2, greet.chooseBtns.Count);
        var shot = Take(host, language == "zh" ? "lodge-talk" : "lodge-talk-" + language);
        // The comparison point lies left of the counted band, at a height within it.
        Assert.True(shot.CountDifferent(0.25f, 0.75f, 0.75f, 0.95f, shot.At(0.1f, 0.9f)) > 100, "the choices are drawn");
    }

    [WindowFact]
    public void The_lamp_looked_at_shows_alone_in_the_middle_of_the_view()
    {
        var host = Lodge();
        var lamp = host.Get<GoodsController>("Room/Lamp");
        lamp.canOperate = true;
        host.Click("Room/Lamp");
        host.Tap("Look");
        Assert.True(lamp.center);
        var shot = Take(host, "lodge-lamp");
        // Only the hand's layer is drawn: the middle shows the lamp's glass, the corners the bare background.
        var middle = shot.At(0.5f, 0.5f);
        output.WriteLine($"middle ({middle.R},{middle.G},{middle.B})");
        Assert.True(Shot.Brightness(middle) > 90, "the lamp's glass fills the middle");
        Assert.True(Shot.Brightness(shot.At(0.05f, 0.5f)) < 40, "nothing of the room beside it");
    }
}
