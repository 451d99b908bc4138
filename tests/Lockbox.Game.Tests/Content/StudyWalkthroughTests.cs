/*
 * Plays one level from the title screen to its completed mark, with input from a single device. A
 * nested player object bundles the running host, the device's hands and the preferences store, and
 * static step methods drive it in a fixed order. Each step acts through the hands, then waits on a
 * stored value or something visible, so a step can rely on what the earlier ones left behind. Two
 * arrays hold that order, and the tests run them straight through, with the level left and entered
 * again after steps, or split across a restart on the same preferences file.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The study played from the title screen to the level marked complete, by one device at a time and with nothing
/// but that device's input. Each step of the chain is named, so a failure says where the player got stuck.
/// </summary>
public class StudyWalkthroughTests
{
    /// <summary>A player with one device in one run of the game.</summary>
    private sealed class Play
    {
        public readonly HeadlessHost Host;
        public readonly Hands Hands;
        /// <summary>
        /// Has to be the store the host was started with: the steps read progress such as
        /// "Study.Plates" from here after the game has written it.
        /// </summary>
        public readonly PreferencesStore Prefs;
        /// <summary>
        /// Built anew on each access, so nothing kept in a walker lasts from one call to the next;
        /// what carries over lives in the host and the hands.
        /// </summary>
        public Walker Walker => new(Host, Hands);

        public Play(string device, PreferencesStore prefs, string scene = "TitleScene")
            : this(device, GameContent.Play(scene, prefs), prefs) { }

        /// <summary>
        /// Joins a host that is already running, for tests that set something up on it or play on
        /// from a scene they reached themselves. The other constructor starts the game and then
        /// comes through here.
        /// </summary>
        public Play(string device, HeadlessHost host, PreferencesStore prefs)
        {
            Prefs = prefs;
            Host = host;
            Hands = Hands.For(device, Host);
        }

        public Vector3 At(string path) => Host.Find(path).Transform.Position;

        /// <summary>
        /// Runs frames until the condition holds, and fails with the device and the step's name
        /// when the limit passes. The limit is given in game seconds and divided by the frame time,
        /// with any fraction of a frame dropped, so real time plays no part.
        /// </summary>
        public void Step(string name, Func<bool> done, float seconds = 3)
        {
            bool ok = Host.StepUntil(done, maxFrames: (int)(seconds / Walker.Dt));
            Assert.True(ok, $"{Hands.Name}: stuck at \"{name}\"");
        }

        /// <summary>
        /// The message is put together after the walk has ended, so the position in it is where the
        /// player really stopped.
        /// </summary>
        public void WalkTo(string name, float x, float z) =>
            Assert.True(Walker.WalkTo(x, z), $"{Hands.Name}: could not walk to {name} ({x}, {z}), stopped at {Walker.Position}");

        /// <summary>
        /// The offset is added to the object's position along the world axes, for objects whose own
        /// position is not the spot to aim at.
        /// </summary>
        public void Use(string path, Vector3? offset = null) => Hands.Use(At(path) + (offset ?? Vector3.Zero), Walker);

        /// <summary>Presses a button of a puzzle: a mouse player clicks it where it shows, the others use their device.</summary>
        public void Press(string path)
        {
            if (Hands is KeyboardMouse mouse) mouse.Click(At(path), Walker);
            else Use(path);
            Host.Run(0.2f);
        }

        public bool Active(string path) => Host.Find(path).ActiveInHierarchy;
        /// <summary>
        /// Reads lettering that stands in the room as a TextMesh; the labels under Canvas and Bag
        /// UI are read with GameContent.Text instead.
        /// </summary>
        public string Sign(string path) => Host.Get<TextMesh>(path).text;
    }

    // ---- the steps, in the order a player meets them ----------------------------------------------------------

    private static void FromTitleIntoTheStudy(Play p)
    {
        p.Hands.Confirm("Canvas/StartButton");
        p.Step("the save slots", () => p.Active("Slots"), 1);
        p.Hands.Confirm("Slots/List/Slot 1/Choose");
        FromTheListIntoTheStudy(p);
    }

    /// <summary>
    /// Needs a store with no progress in the study, because the row must still read 未开始 (not
    /// started). A run that resumes a started study has to open the row itself, as the restart test
    /// does.
    /// </summary>
    private static void FromTheListIntoTheStudy(Play p)
    {
        p.Step("the level list", () => p.Host.Engine.Scenes.ActiveSceneName == "GameLevelsScene", 10);
        Assert.Equal("未开始", GameContent.Text(p.Host, "Canvas/Levels/Study/Open/Progress"));
        p.Hands.Confirm("Canvas/Levels/Study/Open");
        p.Step("the study", () => p.Host.Engine.Scenes.ActiveSceneName == "Study", 10);
        p.Host.Step(2);
        p.WalkTo("the middle of the room", 0, -3);
    }

    /// <summary>
    /// The crates go one at a time so that the state in between can be checked: after the first,
    /// plate A has swapped to its "Down" object while plate B still stands. Only after the second
    /// is the stored "down" waited for.
    /// </summary>
    private static void PushTheCrates(Play p)
    {
        p.WalkTo("crate A", 0.1f, -3.0f);
        p.Use("Room/Rail A/Crate");
        p.Host.Run(1);
        // The plate under it has sunk and glows; the other is still up.
        Assert.True(p.Host.Find("Room/Plates/Plate A Down").ActiveSelf && !p.Host.Find("Room/Plates/Plate A").ActiveSelf, "plate A shows pressed");
        Assert.True(p.Host.Find("Room/Plates/Plate B").ActiveSelf, "plate B is still up");
        p.WalkTo("crate B", 0.1f, 1.0f);
        p.Use("Room/Rail B/Crate");
        p.Step("both crates on the plates", () => p.Prefs.GetString("Study.Plates", "") == "down", 4);
        Assert.True(p.Host.Get<Light>("Room/Cabinet/Cabinet Light").Enabled);
    }

    private static void StopTheClockAtFive(Play p)
    {
        const string clock = "Puzzles/StopClock";
        p.WalkTo("the stop clock", 3.9f, 3.3f);
        p.Press(clock + "/Start");
        // Written with Assert.True so that a failure tells what the dot was over and where the
        // camera stood, which a plain comparison of the two texts would not.
        Assert.True("计时中……" == p.Sign(clock + "/Sign"), $"dot over {p.Host.Engine.Pointer.DotHovered?.Path} cam {p.Walker.Camera.Transform.Position} {p.Walker.Camera.Transform.EulerAngles} start {p.At(clock + "/Start")}");
        // The view is turned to Stop while the clock still runs, so that once it reads 05 no time
        // goes on finding the button. Moving this below the wait would risk pressing after the
        // reading has changed.
        p.Walker.LookAt(p.At(clock + "/Stop"));
        p.Step("the clock at 05", () => p.Sign(clock + "/Clock") == "05", 8);
        p.Press(clock + "/Stop");
        p.Step("the clock's door open", () => p.Prefs.GetString("Study.Clock", "") == "stopped");
        p.Use(clock + "/Prize");
        p.Step("the small key taken", () => p.Prefs.GetString("Study.ClockKey", "") == "taken");
    }

    /// <summary>
    /// Names a row by path alone, which picks out one item only while the bag holds a single row.
    /// The steps keep to that: the small key is used up at the desk before the wheel is taken and
    /// used at the tank.
    /// </summary>
    private const string BagRow = "Bag UI/List/View/Viewport/Content/Row(Clone)";

    /// <summary>The key is in the bag: opened, the bag lists it, and viewed, it shows before the bag camera.</summary>
    private static void LookAtTheKeyInTheBag(Play p)
    {
        var key = p.Host.Find("Small Key");   // by name: once in the bag its path is the bag's
        Assert.Equal("Bags", key.Parent?.Name);
        Assert.Equal("1", GameContent.Text(p.Host, "Bag UI/Bag Button/Count"));
        p.Hands.Bag("Bag UI/Bag Button");
        p.Step("the bag open", () => p.Active("Bag UI/List"));
        p.Host.Run(0.4f);
        Assert.Equal("小钥匙", GameContent.Text(p.Host, BagRow + "/Name"));
        p.Hands.NextInBag(BagRow);
        p.Step("the key viewed", () => p.Active("Bag UI/Options") && key.ActiveSelf);
        Assert.StartsWith("座钟小门里的钥匙", GameContent.Text(p.Host, "Bag UI/Options/Desc"));
        Assert.True(p.Host.Get<Camera>("Player/Bag Camera").Enabled);
        p.Host.Run(0.4f);
        p.Hands.Bag("Bag UI/Bag Button");
        p.Step("the bag closed", () => !p.Active("Bag UI/List") && !p.Host.Get<Camera>("Player/Bag Camera").Enabled);
        // Viewing must not use the key up or drop it: it still belongs to the bag, and the drawer
        // step depends on finding it there.
        Assert.Equal("Bags", key.Parent?.Name);
        p.Host.Run(0.4f);
    }

    /// <summary>Opens the bag, views its one item and uses it (使用).</summary>
    private static void UseTheOnlyItemInTheBag(Play p)
    {
        p.Hands.Bag("Bag UI/Bag Button");
        p.Step("the bag open", () => p.Active("Bag UI/List"));
        p.Host.Run(0.4f);
        p.Hands.NextInBag(BagRow);
        p.Step("the item viewed", () => p.Active("Bag UI/Options"));
        p.Host.Run(0.4f);
        p.Hands.Confirm("Bag UI/Options/Use");
        p.Step("the bag closed on the use", () => !p.Active("Bag UI/List"));
    }

    private static void OpenTheDrawerAndReadTheNote(Play p)
    {
        // A point on the way round the chair, between the stop clock at (3.9, 3.3) and the desk.
        p.WalkTo("past the chair", 2.2f, 1.6f);
        p.WalkTo("the desk", 0, 2.6f);
        // The key is used from the bag, in front of the desk.
        UseTheOnlyItemInTheBag(p);
        p.Step("the drawer open", () => p.Prefs.GetString("Study.Drawer", "") == "open");
        // Opening the drawer hands the view to another camera for a while. The note can be aimed
        // at only when the player's own camera is the main one again.
        p.Step("the close-up over", () => p.Host.Engine.MainCamera?.SceneObject.Name == "Main Camera", 5);
        p.Use("Room/Desk/Drawer/Box/Note");
        p.Step("the note read up close", () => p.Active("Canvas/Note View"));
        // The note's 二 七 一 九 is 2 7 1 9, the code typed at the keypad in the next step. If the
        // code changes, both places must change.
        Assert.Contains("二 七 一 九", GameContent.Text(p.Host, "Canvas/Note View/Paper/Text"));
        p.Hands.Back("Canvas/Note View/Put Back");
        p.Step("the note put back", () => !p.Active("Canvas/Note View"));
        // Putting the note back must close the note alone and not leave the level.
        Assert.Equal("Study", p.Host.Engine.Scenes.ActiveSceneName);
    }

    private static void EnterTheCode(Play p)
    {
        const string keypad = "Puzzles/Keypad";
        p.WalkTo("the keypad", -3.9f, 2.8f);
        foreach (var key in new[] { "2", "7", "1", "9", "Enter" }) p.Press($"{keypad}/Panel/{key}");
        p.Step("the keypad's drawer open", () => p.Prefs.GetString("Study.Keypad", "") == "open");
        // 右 下 左 means right, down, left: the directions the three dials are set to in the next
        // step.
        Assert.Equal("转盘：右　下　左", p.Sign(keypad + "/Drawer/Box/Card/Text"));
        p.Host.Run(1.2f);
        p.Use(keypad + "/Drawer/Box");
        p.Step("the card read", () => GameContent.Text(p.Host, "Canvas/Message") == "卡片上写着：转盘——右、下、左。");
    }

    private static void TurnTheDials(Play p)
    {
        const string dials = "Puzzles/Dials";
        p.WalkTo("the dials", -4.0f, -2.0f);
        // The press counts carry out the card: one press for right, two for down, three for left,
        // which fits dials that start pointing up and go a quarter turn clockwise each time.
        foreach (var (dial, turns) in new[] { ("Dial 1", 1), ("Dial 2", 2), ("Dial 3", 3) })
            for (int i = 0; i < turns; i++)
            {
                p.Press($"{dials}/{dial}");
                // Comes on top of the 0.2 seconds inside Press, so successive presses on a dial
                // are at least 0.45 seconds apart.
                p.Host.Run(0.25f);
            }
        p.Step("the dials' cabinet open", () => p.Prefs.GetString("Study.Dials", "") == "solved");
        p.Host.Run(1.2f);
        p.WalkTo("the dials' cabinet", -4.2f, -2.0f);
        p.Use(dials + "/Cabinet/Wheel");
        // "Study.Wheel" goes through two values: "taken" here, and "fitted" once the wheel is used
        // at the tank.
        p.Step("the valve wheel taken", () => p.Prefs.GetString("Study.Wheel", "") == "taken");
    }

    private static void DrainTheTank(Play p)
    {
        const string tank = "Puzzles/WaterTank";
        p.WalkTo("the tank", -3.2f, 3.5f);
        // The wheel is used from the bag, in front of the tank.
        UseTheOnlyItemInTheBag(p);
        p.Step("the wheel fitted", () => p.Prefs.GetString("Study.Wheel", "") == "fitted");
        Assert.True(p.Active(tank + "/Valve/Wheel"));
        // The levels are numbered from the bottom of the count up and vanish from the highest:
        // turn 1 hides Level 4 (5 - 1) and turn 4 hides Level 1 (5 - 4).
        for (int turn = 1; turn <= 4; turn++)
        {
            p.Use(tank + "/Valve");
            p.Host.Run(0.7f);
            Assert.False(p.Active($"{tank}/Window/Level {5 - turn}"), $"turn {turn}: dot {p.Host.Engine.Pointer.DotHovered?.Path}");   // the water drops a step each turn
        }
        p.Step("the tank drained", () => p.Prefs.GetString("Study.Tank", "") == "drained");
        p.Use(tank + "/Key");
        p.Step("the brass key taken", () => p.Prefs.GetString("Study.ClosetKey", "") == "taken");
    }

    private static void OpenTheClosetAndTurnTheBox(Play p)
    {
        p.WalkTo("the closet", 3.9f, -1.8f);
        p.Use("Puzzles/Closet/Hinge/Leaf");
        p.Step("the closet open", () => p.Prefs.GetString("Study.Closet", "") == "open");
        p.Host.Run(1.2f);
        // Aims 0.07 above the box's own position.
        p.Use("Decor/Puzzle Box/Box", new Vector3(0, 0.07f, 0));
        p.Step("the puzzle box in the hand", () => p.Active("Decor/Puzzle Box/Inspect UI"));
        var held = p.Host.Find("Decor/Puzzle Box/Stage/Held").Transform;
        var before = held.Rotation;
        p.Hands.TurnHeld();
        Assert.NotEqual(before, held.Rotation);
        // 日 → 月 → 星 is sun, moon, star, the order in which the lockbox's keys are pressed later
        // on.
        Assert.Equal("日 → 月 → 星", p.Sign("Decor/Puzzle Box/Stage/Held/Lacquer Box/Bottom"));
        p.Hands.Back("Decor/Puzzle Box/Inspect UI/Put Back");
        p.Step("the box put back", () => !p.Active("Decor/Puzzle Box/Inspect UI"));
        Assert.Equal("Study", p.Host.Engine.Scenes.ActiveSceneName);
    }

    private static void ReadThePortrait(Play p)
    {
        p.WalkTo("the portrait", 2.6f, 3.4f);
        p.Use("Decor/Ghost Frame/Picture");
        // A DelayClick has its click flag down while it is answering a press, so the flag going
        // down shows that the picture took this one.
        p.Step("the portrait faded", () => !p.Host.Get<DelayClick>("Decor/Ghost Frame/Picture").click, 1);
        Assert.Equal("盒底的记号，\n就是顺序", p.Sign("Decor/Ghost Frame/Writing"));
        p.Host.Run(4.2f);
    }

    private static void OpenTheLockbox(Play p)
    {
        const string box = "Puzzles/Lockbox";
        p.WalkTo("the lockbox", 3.7f, 1.2f);
        // Gathers what the dot was on after each press, only to explain a failure: a wrong key
        // shows up no sooner than the ending failing to appear.
        var pressed = new List<string>();
        foreach (var key in new[] { "Sun", "Moon", "Star" })
        {
            p.Press($"{box}/Keys/{key}");
            pressed.Add($"{key}: dot on {p.Host.Engine.Pointer.DotHovered?.Name}");
        }
        Assert.True(p.Host.StepUntil(() => p.Active("Canvas/Ending"), maxFrames: 180), $"{p.Hands.Name}: stuck at the ending ({string.Join(", ", pressed)})");
        Assert.Equal(1, p.Prefs.GetInt("Study_Complete", 0));
        // Nothing of the playing screen stays over the ending.
        foreach (var hud in new[] { "Canvas/Dot", "Canvas/Hint", "Canvas/Back", "Canvas/Clues", "Bag UI/Bag Button" })
            Assert.False(p.Active(hud), $"{hud} still shows over the ending");
        // The ending's camera takes over from the player's.
        p.Host.Step(2);
        Assert.True(p.Host.Get<Camera>("Decor/Ending Rig/Camera").Enabled);
        Assert.False(p.Host.Get<Camera>("Player/Main Camera").Enabled);
        // Measured two frames into the ending, before the camera has had time to travel. The check
        // below wants it more than 0.4 closer and also within 1.2: from 2.0 it must get below 1.2,
        // from 1.3 below 0.9.
        float far = Vector3.Distance(p.At("Decor/Ending Rig/Camera"), p.At(box));
        p.Host.Run(2.5f);
        // The camera has come in close to the box.
        float near = Vector3.Distance(p.At("Decor/Ending Rig/Camera"), p.At(box));
        Assert.True(near < far - 0.4f && near < 1.2f, $"the camera went from {far} to {near} from the box");
    }

    /// <summary>
    /// Starts from the ending screen, which the lockbox step leaves open. A study entered again
    /// after it was finished has no ending to leave, so the re-entry test drops this step and goes
    /// out by the menu.
    /// </summary>
    private static void BackToTheListMarkedDone(Play p)
    {
        p.Hands.Back("Canvas/Ending/Leave");
        p.Step("back at the level list", () => p.Host.Engine.Scenes.ActiveSceneName == "GameLevelsScene", 5);
        p.Host.Step(2);
        Assert.Equal("已完成", GameContent.Text(p.Host, "Canvas/Levels/Study/Open/Progress"));
        // Every clue met on the way counts, the lockbox's order too although the board never joined it.
        Assert.Equal("100%", GameContent.Text(p.Host, "Canvas/Levels/Study/Open/Percent"));
        // The next level's row is open.
        Assert.True(p.Active("Canvas/Levels/Observatory/Open"));
        Assert.False(p.Active("Canvas/Levels/Observatory/Locked"));
    }

    /// <summary>
    /// The order is the puzzle chain itself, and the ends matter too: callers skip the first entry
    /// here as the way in from the title, and the last entry of SecondHalf as the way out. Keep
    /// both in place when adding steps.
    /// </summary>
    private static readonly Action<Play>[] FirstHalf = [FromTitleIntoTheStudy, PushTheCrates, StopTheClockAtFive, LookAtTheKeyInTheBag, OpenTheDrawerAndReadTheNote];
    private static readonly Action<Play>[] SecondHalf = [EnterTheCode, TurnTheDials, DrainTheTank, OpenTheClosetAndTurnTheBox, ReadThePortrait, OpenTheLockbox, BackToTheListMarkedDone];

    /// <summary>The whole study, from the title (or the level list) back to the list with the study marked done.</summary>
    internal static void PlayTheStudy(HeadlessHost host, PreferencesStore prefs, string device)
    {
        // The host must be showing the title screen, since the first step confirms its start
        // button, and the store must be the host's own.
        var p = new Play(device, host, prefs);
        foreach (var step in FirstHalf) step(p);
        foreach (var step in SecondHalf) step(p);
    }

    /// <summary>The study played from the level list on, for a player who came to the list another way (another slot).</summary>
    internal static void PlayTheStudyFromTheList(HeadlessHost host, PreferencesStore prefs, string device)
    {
        var p = new Play(device, host, prefs);
        FromTheListIntoTheStudy(p);
        // Skips the entry from the title, which the call above has replaced with the way in from
        // the list.
        foreach (var step in FirstHalf.Skip(1)) step(p);
        foreach (var step in SecondHalf) step(p);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("keyboard alone")]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void The_whole_chain_is_played_from_the_title_to_the_level_marked_complete(string device)
    {
        var p = new Play(device, PreferencesStore.InMemory());
        foreach (var step in FirstHalf) step(p);
        foreach (var step in SecondHalf) step(p);
        Assert.Empty(p.Host.Log);
    }

    [Fact]
    public void The_study_left_and_entered_again_after_every_step_is_as_it_was_left_and_still_finished()
    {
        var prefs = PreferencesStore.InMemory();
        var host = new HeadlessHost(GameContent.Catalog(), prefs);
        // Attached before the first scene is loaded, which is why this test builds its host by
        // hand.
        var picture = new RoomPicture(host);
        host.Load("TitleScene").Step();
        var p = new Play("keyboard", host, prefs);
        FromTitleIntoTheStudy(p);
        var failures = new List<string>();
        // Ten steps are left: four of the first half, the way in being done already, and six of
        // the second, without the way back to the list.
        foreach (var step in FirstHalf.Skip(1).Concat(SecondHalf.SkipLast(1)))
        {
            step(p);
            string differences = ReentryScheme.LeaveAndReturn(host, picture, "Study");
            // An empty string means the room came back the same. Differences are gathered and
            // asserted after the loop, so one run reports each step that lost something.
            if (differences.Length > 0) failures.Add($"after {step.Method.Name}:\n{differences}");
            // Coming back puts the player at the entrance again, while the steps' walks start from
            // inside the room.
            p.WalkTo("the middle of the room", 0, -3);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Entered again once finished, the study is the room without its ending; the menu leads back to the list.
        Assert.True(GameContent.LeaveByMenu(host), "back to the level list through the pause menu");
        host.Step(2);
        Assert.Equal("已完成", GameContent.Text(host, "Canvas/Levels/Study/Open/Progress"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_restart_halfway_with_the_same_preferences_file_finds_every_solved_puzzle_solved()
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-study-");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.json");
            var first = new Play("keyboard", PreferencesStore.Open(file, _ => { }));
            foreach (var step in FirstHalf) step(first);
            EnterTheCode(first);
            // The second run reads the file through a store of its own, so the first store's
            // changes have to be written out before it is opened.
            first.Prefs.Flush();

            // A new run of the game, the same file: in through the level list, which shows the study as started.
            var again = new Play("keyboard", PreferencesStore.Open(file, _ => { }), "GameLevelsScene");
            Assert.Equal("进行中", GameContent.Text(again.Host, "Canvas/Levels/Study/Open/Progress"));
            // The row is opened directly because FromTheListIntoTheStudy insists on 未开始, and this
            // study already reads 进行中 (in progress).
            again.Hands.Confirm("Canvas/Levels/Study/Open");
            again.Step("the study again", () => again.Host.Engine.Scenes.ActiveSceneName == "Study", 10);
            again.Host.Run(1.5f);

            var h = again.Host;
            // Compared to one decimal place: the crates are back at the plates' end of their
            // rails, not where a new game has them.
            Assert.Equal(-2.2f, h.Find("Room/Rail A/Crate").Transform.Position.X, 1);
            Assert.Equal(-2.2f, h.Find("Room/Rail B/Crate").Transform.Position.X, 1);
            Assert.True(h.Find("Room/Plates/Plate B Down").ActiveSelf, "the plates show pressed again");
            Assert.Equal("Open", h.Get<Lockbox.Platform.Animation.Animator>("Room/Cabinet").GetCurrentStateName(0));
            Assert.False(h.Find("Puzzles/StopClock/Hatch").ActiveSelf);
            Assert.False(h.Find("Puzzles/StopClock/Prize").ActiveSelf);   // the key was taken
            Assert.True(h.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);
            // A solved puzzle must also stop taking presses: the drawer's trigger and the keypad's
            // Enter are both off after the restart.
            Assert.False(h.Get<DelayClick>("Room/Desk/Drawer").Enabled);
            Assert.Equal("Open", h.Get<Lockbox.Platform.Animation.Animator>("Puzzles/Keypad/Drawer").GetCurrentStateName(0));
            Assert.False(h.Get<BoolClick>("Puzzles/Keypad/Panel/Enter").Enabled);
            // Not yet solved stays unsolved.
            Assert.Equal("Closed", h.Get<Lockbox.Platform.Animation.Animator>("Puzzles/Dials/Cabinet").GetCurrentStateName(0));

            again.WalkTo("the middle of the room", 0, -1);
            // Begins with EnterTheCode although the first run did that already. The drawer is open
            // by now, so its wait on the store holds at once, and the card is read a second time.
            foreach (var step in SecondHalf) step(again);
            Assert.Empty(first.Host.Log);
            Assert.Empty(again.Host.Log);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary directory does not outlive the
            // test.
            dir.Delete(recursive: true);
        }
    }
}
