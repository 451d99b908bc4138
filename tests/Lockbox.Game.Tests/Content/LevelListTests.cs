/*
 * Plays the shipped level list scene headless and checks its row states, completed total, opening
 * selection and navigation. Each test fills an in-memory preference store first and then plays the
 * scene on it, so the stored keys alone decide what the list shows. State turns one row into a
 * word, and the first theory joins these words in row order to compare the whole list at once. The
 * later tests cover the row selected on opening, the key written when a chapter is chosen, and a
 * gamepad walk to the ending.
 */
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>The level list: one row per chapter in story order, each with its state, and the total.</summary>
public class LevelListTests
{
    private const string Scene = "GameLevelsScene";
    /// <summary>
    /// Object names of the rows, in the order the expected state strings list them. They differ
    /// from the stored keys: the Observatory row is completed by Laser_Complete and the RadioRoom
    /// row by Online_Complete.
    /// </summary>
    private static readonly string[] Rows = ["Study", "Observatory", "Lodge", "RadioRoom", "Attic"];

    /// <summary>
    /// The progress text counts only while the row's Open object is active; otherwise the row reads
    /// as locked, whatever that text holds.
    /// </summary>
    private static string State(HeadlessHost list, string row) =>
        list.Find($"Canvas/Levels/{row}/Open").ActiveSelf ? GameContent.Text(list, $"Canvas/Levels/{row}/Open/Progress") : "锁着";

    [Theory]
    // The radio room is always open. Stored values: the rows study, observatory, lodge, radio room, attic and the ending; the total
    [InlineData("", "未开始 锁着 锁着 未开始 锁着 锁着", "0 / 5")]
    [InlineData("Study_Started", "进行中 锁着 锁着 未开始 锁着 锁着", "0 / 5")]
    [InlineData("Study_Started Study_Complete", "已完成 未开始 锁着 未开始 锁着 锁着", "1 / 5")]
    [InlineData("Study_Complete Observatory_Started", "已完成 进行中 锁着 未开始 锁着 锁着", "1 / 5")]
    [InlineData("Study_Complete Laser_Complete CaretakerLodge_Started", "已完成 已完成 进行中 未开始 锁着 锁着", "2 / 5")]
    [InlineData("Study_Complete Laser_Complete Caretaker_Complete", "已完成 已完成 已完成 未开始 锁着 锁着", "3 / 5")]
    [InlineData("Study_Complete Laser_Complete Caretaker_Complete RadioRoom_Started", "已完成 已完成 已完成 进行中 锁着 锁着", "3 / 5")]
    [InlineData("Study_Complete Laser_Complete Caretaker_Complete Online_Complete", "已完成 已完成 已完成 已完成 未开始 锁着", "4 / 5")]
    [InlineData("Study_Complete Laser_Complete Caretaker_Complete Online_Complete Attic_Complete", "已完成 已完成 已完成 已完成 已完成 开着", "5 / 5")]
    // The attic waits for the radio room even with its own key: the chain, not the keys alone, opens it.
    [InlineData("Caretaker_Complete Attic_Complete", "未开始 锁着 锁着 未开始 锁着 开着", "2 / 5")]
    public void Each_row_shows_its_state_and_the_total_counts_the_completed(string stored, string states, string total)
    {
        var prefs = PreferencesStore.InMemory();
        // Empty entries are dropped, so an empty string stores no key and stands for a new player.
        // "Study_Complete Laser_Complete CaretakerLodge_Started" stores two integers and one text,
        // which gives two finished rows, the lodge in progress and "2 / 5".
        foreach (var key in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Completion keys are whole numbers; the list marks a chapter started with a text.
            if (key.EndsWith("_Started", StringComparison.Ordinal)) prefs.SetString(key, "1");
            else prefs.SetInt(key, 1);
        }
        var list = GameContent.Play(Scene, prefs).Step();

        // The ending has no progress text to read, so its word comes from the Open object alone
        // and is appended as the sixth.
        var shown = Rows.Select(r => State(list, r)).Append(list.Find("Canvas/Levels/Ending/Open").ActiveSelf ? "开着" : "锁着");
        Assert.Equal(states, string.Join(" ", shown));
        Assert.Equal(total, $"{GameContent.Text(list, "Canvas/Total/Count")} / {GameContent.Text(list, "Canvas/Total/Of")}");
        Assert.Empty(list.Log);
    }

    [Theory]
    [InlineData("", "Study")]
    [InlineData("Observatory", "Observatory")]
    [InlineData("RadioRoom", "RadioRoom")]
    [InlineData("Attic", "Attic")]
    [InlineData("TitleScene", "Study")]   // not a chapter: the first row
    public void The_list_opens_on_the_chapter_played_last(string last, string selected)
    {
        var prefs = PreferencesStore.InMemory();
        // With these four chapters complete every row named in the cases is open, so only
        // LastLevel decides which one is selected.
        foreach (var key in new[] { "Study_Complete", "Laser_Complete", "Caretaker_Complete", "Online_Complete" }) prefs.SetInt(key, 1);
        if (last.Length > 0) prefs.SetString("LastLevel", last);
        var list = GameContent.Play(Scene, prefs).Step();
        Assert.Equal($"Canvas/Levels/{selected}/Open", list.Engine.UI.Selected?.Path);
        Assert.True(list.Find($"Canvas/Levels/{selected}/Open").ActiveInHierarchy);
    }

    [Fact]
    public void Choosing_a_row_marks_the_chapter_started()
    {
        var prefs = PreferencesStore.InMemory();
        var list = GameContent.Play(Scene, prefs);
        GameContent.ClickWidget(list, "Canvas/Levels/Study/Open");
        Assert.True(GameContent.StepUntilActive(list, "Study"));
        Assert.Equal("1", prefs.GetString("Study_Started"));
        // A second host on the same store must read the mark back, which shows the state comes
        // from the preferences and not from the first run.
        Assert.Equal("进行中", State(GameContent.Play(Scene, prefs), "Study"));
    }

    [Fact]
    public void The_gamepad_walks_down_the_open_rows_to_the_ending()
    {
        var prefs = PreferencesStore.InMemory();
        foreach (var key in new[] { "Study_Complete", "Laser_Complete", "Caretaker_Complete", "Online_Complete", "Attic_Complete" }) prefs.SetInt(key, 1);
        var list = GameContent.Play(Scene, prefs);
        var pad = new Pad();
        list.Engine.Device = pad;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            pad.Tap(list, GamepadButton.DpadDown);
            list.Run(0.3f);   // past the navigation's repeat delay
            // The selected object is the row's Open button, so its parent carries the row name.
            seen.Add(list.Engine.UI.Selected!.Parent!.Name);
        }
        Assert.Equal(["Observatory", "Lodge", "RadioRoom", "Attic", "Ending"], seen);
        pad.Tap(list, GamepadButton.A);
        Assert.True(GameContent.StepUntilActive(list, "Ending"));
    }
}
