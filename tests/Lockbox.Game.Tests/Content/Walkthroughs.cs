using System.Numerics;
using Lockbox.Game.Inventory;
using Lockbox.Platform.Hosting;
using Lockbox.Game.Tests.Inventory;
using Lockbox.Game.Tests.Online;
using Lockbox.Platform.Storage;
using Lockbox.TableService;

namespace Lockbox.Game.Tests.Content;

/// <summary>Each level played to its end through one input scheme, written once for all schemes.</summary>
public static class Walkthroughs
{
    /// <summary>The observatory: the pen from its stand, the moon lens charged, the beam held on the sun disc.</summary>
    public static void Observatory(Scheme s)
    {
        var host = s.Host;
        string Message() => GameContent.Text(host, "Canvas/Message");
        Assert.True(s.WalkTo(0.7f, -3.7f), "walk to the pen stand");
        Assert.True(s.AimAt(ObservatoryTests.PenOnStand), "look at the pen");
        s.Use(ObservatoryTests.PenOnStand);
        host.Run(0.4f);
        Assert.True(host.Engine.Find("Player/Main Camera/Laser Pen") is { ActiveInHierarchy: true }, "the pen is in the hand");
        Assert.False(host.Find("Canvas/Aim Hint").ActiveInHierarchy, "the line asking for the pen is gone");

        Assert.True(s.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Assert.True(s.AimAt(ObservatoryTests.MoonLens), "aim at the lens");
        s.Hold(75);
        host.Run(0.3f);
        Assert.Equal("月镜亮了！一条光缆连向日盘。", Message());

        Assert.True(s.WalkTo(2.5f, 0f), "walk in front of the disc");
        Assert.True(s.AimAt(ObservatoryTests.SunDisc), "aim at the disc");
        host.Run(3.2f);
        Assert.Equal("日盘亮了！星门打开了，观星台的灯全亮了。", Message());
        Assert.True(host.Find("Canvas/Gauge/Full").ActiveSelf, "the gauge stays full");
        Assert.Equal(1, host.Engine.Prefs.GetInt("Laser_Complete", 0));
    }

    /// <summary>The caretaker's lodge: the key from the shelf, the drawer unlocked, the lamp hung, the letter to the caretaker.</summary>
    public static void CaretakerLodge(Scheme s)
    {
        var host = s.Host;
        var bag = host.Find("Player/Bags");
        var key = host.Find("Room/Key");
        var letter = host.Find("Room/Desk/Drawer/Box/Letter");
        var lamp = host.Get<GoodsController>("Room/Lamp");
        Assert.True(s.WalkTo(-2.3f, 1.2f), "walk to the shelf");
        Assert.True(s.AimAt(CaretakerLodgeTests.KeyOnShelf), "look at the key");
        s.Use(CaretakerLodgeTests.KeyOnShelf);
        host.Run(0.5f);
        Assert.Same(bag, key.Parent);

        Assert.True(s.WalkTo(2.6f, 1.7f), "walk to the desk");
        Assert.True(s.AimAt(CaretakerLodgeTests.DrawerFront), "look at the drawer");
        // The key is used from the bag in front of the desk, and stays in the lock.
        s.UseFromBag("铜钥匙");
        host.Run(2f);
        Assert.NotSame(bag, key.Parent);
        Assert.True(letter.ActiveSelf, "the drawer opened on the letter");
        var onLetter = letter.Transform.Position;
        Assert.True(s.AimAt(onLetter), "look at the letter");
        s.Use(onLetter);
        host.Run(0.5f);
        Assert.Same(bag, letter.Parent);

        // The lamp from the table into the hand, and onto its hook on the right wall: the carving shows.
        Assert.True(s.WalkTo(-1.6f, -1.6f), "walk to the table");
        Assert.True(s.AimAt(CaretakerLodgeTests.LampOnTable), "look at the lamp");
        s.Use(CaretakerLodgeTests.LampOnTable);
        host.Run(0.4f);
        Assert.True(lamp.geted, "the lamp is in the hand");
        Assert.True(s.WalkTo(2.6f, -0.5f), "walk to the hook");
        Assert.True(s.AimAt(CaretakerLodgeTests.HookOnWall), "look at the hook");
        s.Use(CaretakerLodgeTests.HookOnWall);
        host.Run(1.5f);
        Assert.True(host.Find("Room/Hook/Carving").ActiveSelf, "the lamp hangs and the carving shows");

        Assert.True(s.WalkTo(0, 1.0f), "walk to the caretaker");
        Assert.True(s.AimAt(CaretakerLodgeTests.CaretakerChest), "look at the caretaker");
        s.Use(CaretakerLodgeTests.CaretakerChest);
        Assert.Equal("看守人：这……这是我的信！", GameContent.Text(host, "Talk UI/Panel/Line"));
        for (int i = 0; i < 3; i++) s.Confirm("Talk UI/Panel");
        Assert.Equal(1, host.Engine.Prefs.GetInt("Caretaker_Complete"));
        LevelEndShows(host);
    }

    /// <summary>A level's end panel is up with its way back selected, and the playing lines have stepped aside.</summary>
    private static void LevelEndShows(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.Find("Canvas/Done").ActiveInHierarchy, maxFrames: 240), "the level's end shows");
        Assert.Equal("Canvas/Done/Leave", host.Engine.UI.Selected?.Path);
        foreach (var line in new[] { "Canvas/Dot", "Canvas/Hint", "Canvas/Message", "Canvas/Chapter" })
            Assert.False(host.Find(line).ActiveInHierarchy, $"{line} stays over the end");
    }

    /// <summary>
    /// The radio room, its table service reachable: the conversation runs to its end, the right password opening the
    /// north door; then out along the corridor.
    /// </summary>
    public static void RadioRoom(Scheme s)
    {
        var host = s.Host;
        Assert.True(s.WalkTo(2.2f, 0), "walk to the radio");
        Assert.True(s.AimAt(RadioRoomTests.RadioSet), "look at the radio");
        s.Use(RadioRoomTests.RadioSet);
        host.AwaitAnswers("the radio").Run(1.1f);
        foreach (int answer in new[] { 2, 2, 1, 1 })
        {
            s.Confirm($"Canvas/Radio/Answer {answer}");
            host.Run(0.5f).Settle().Run(1.3f);
        }
        Assert.False(host.Find("Door/Leaf").ActiveSelf, $"the door opened: {GameContent.Text(host, "Canvas/Message")}");
        Assert.False(host.Find("Canvas/Radio").ActiveInHierarchy, "the radio's panel is put away once the talk is done");
        Assert.True(s.WalkTo(0, 2.5f), "walk to the door");
        Assert.True(s.WalkTo(0, 6.3f, seconds: 6), "walk to the end of the corridor");
        host.Run(0.6f);
        Assert.Equal(1, host.Engine.Prefs.GetInt("Online_Complete"));
        LevelEndShows(host);
    }

    /// <summary>The attic: through the curtain to the panel, the picture piece dragged into its slot.</summary>
    public static void Attic(Scheme s)
    {
        var host = s.Host;
        // From in front of the side table both the piece and the hole in the panel are in view.
        foreach (var (x, z) in new[] { (0f, -0.5f), (0f, 1.3f), (1.8f, 1.3f), (2.6f, 1.5f) })
            Assert.True(s.WalkTo(x, z, seconds: 8), $"walk to ({x}, {z})");
        var piece = host.Find("Room/Picture Piece");
        var onPiece = piece.Transform.Position;
        Assert.True(s.AimAt(onPiece), "look at the piece");
        // Dragged onto the hole in the panel, where the player sees it.
        var camera = host.Engine.MainCamera!;
        var hole = camera.WorldToScreenPoint(host.Find("Room/Panel/Hole").Transform.Position);
        s.Drag(onPiece, new Vector2(hole.X, hole.Y));
        Assert.True(Vector3.Distance(piece.Transform.Position, host.Find("Room/Panel/Slot").Transform.Position) < 1e-4f, $"the piece is at {piece.Transform.Position}");
        host.Run(1.2f);
        Assert.Equal(1, host.Engine.Prefs.GetInt("Attic_Complete"));
        Assert.Equal("画补全了！画上是这座阁楼的钥匙。", GameContent.Text(host, "Canvas/Message"));
        Assert.Equal("补全了的画", host.Get<Lockbox.Platform.Rendering.TextMesh>("Room/Panel/Card").text);
        LevelEndShows(host);
    }
}

/// <summary>The levels' walkthroughs on their real scene files, once per input scheme.</summary>
public class WalkthroughTests
{
    [Theory]
    [MemberData(nameof(Scheme.All), MemberType = typeof(Scheme))]
    public void The_observatory_is_finished(string scheme)
    {
        var host = GameContent.Play("Observatory", PreferencesStore.InMemory());
        Walkthroughs.Observatory(Scheme.For(scheme, host));
        Assert.Empty(host.Log);
    }

    [Theory]
    [MemberData(nameof(Scheme.All), MemberType = typeof(Scheme))]
    public void The_caretaker_s_lodge_is_finished(string scheme)
    {
        var host = GameContent.Play("CaretakerLodge", PreferencesStore.InMemory());
        Walkthroughs.CaretakerLodge(Scheme.For(scheme, host));
        Assert.Empty(host.Log);
    }

    [Theory]
    [MemberData(nameof(Scheme.All), MemberType = typeof(Scheme))]
    public void The_radio_room_is_finished(string scheme)
    {
        using var service = new ServiceScope();
        var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory());
        host.Engine.Web.ServiceAddress = service.Server.BaseAddress.ToString();
        host.Load("RadioRoom").Step();
        Walkthroughs.RadioRoom(Scheme.For(scheme, host));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    private sealed class ServiceScope : IDisposable
    {
        public readonly TableServer Server = OnlineRig.GameService();
        public void Dispose() => Server.Stop().GetAwaiter().GetResult();
    }

    [Theory]
    [MemberData(nameof(Scheme.All), MemberType = typeof(Scheme))]
    public void The_attic_is_finished(string scheme)
    {
        var host = GameContent.Play("Attic", PreferencesStore.InMemory());
        Walkthroughs.Attic(Scheme.For(scheme, host));
        Assert.Empty(host.Log);
    }
}

/// <summary>
/// The game from the title through the chapters in the order of the story, by keyboard and mouse, by the keyboard
/// alone and by a gamepad alone, each chapter played by its own walkthrough and entered from the level list like a
/// player does.
/// </summary>
public sealed class FullGameTests : IDisposable
{
    // The radio room talks to the table service; it runs beside the game on a loopback port, as for a player.
    private readonly TableServer _service;

    public FullGameTests() => _service = OnlineRig.GameService();

    public void Dispose() => _service.Stop().GetAwaiter().GetResult();

    /// <summary>The moves between chapters without a mouse: step down, step up, submit and the pause menu, by keys or pad.</summary>
    private sealed record Moves(Action<HeadlessHost> Down, Action<HeadlessHost> Up, Action<HeadlessHost> Submit, Action<HeadlessHost> Menu)
    {
        private static Action<HeadlessHost> Key(Lockbox.Platform.Input.Key k) => h => { h.Engine.Input.Script.TapKey(k); h.Step(); };
        private static Action<HeadlessHost> Pad(Lockbox.Platform.Input.GamepadButton b) => h =>
        {
            h.Engine.Input.Script.PressPad(b);
            h.Step();
            h.Engine.Input.Script.ReleasePad(b);
            h.Step();
        };

        public static Moves? For(string scheme) => scheme switch
        {
            Scheme.Keyboard => new(Key(Lockbox.Platform.Input.Key.Down), Key(Lockbox.Platform.Input.Key.Up),
                Key(Lockbox.Platform.Input.Key.Enter), Key(Lockbox.Platform.Input.Key.Escape)),
            Scheme.Gamepad => new(Pad(Lockbox.Platform.Input.GamepadButton.DpadDown), Pad(Lockbox.Platform.Input.GamepadButton.DpadUp),
                Pad(Lockbox.Platform.Input.GamepadButton.A), Pad(Lockbox.Platform.Input.GamepadButton.Start)),
            _ => null,
        };
    }

    /// <summary>Into a chapter from the level list: its row's button clicked, or stepped down to and submitted.</summary>
    private static void Enter(HeadlessHost host, string row, string scene, Moves? moves)
    {
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", maxFrames: 60), $"back at the level list before {scene}");
        host.Step(2);
        if (moves is null) GameContent.ClickWidget(host, $"Canvas/Levels/{row}/Open");
        else
        {
            for (int i = 0; i < 8 && host.Engine.UI.Selected?.Parent?.Name != row; i++)
            {
                moves.Down(host);
                host.Run(0.3f);   // past the navigation's repeat delay
            }
            Assert.Equal(row, host.Engine.UI.Selected?.Parent?.Name);
            moves.Submit(host);
        }
        Assert.True(GameContent.StepUntilActive(host, scene, maxFrames: 600), $"into {scene}");
        host.Step(2);
    }

    /// <summary>The pause menu opened; its "Levels" entry goes back to the list: clicked, or one step up and submitted.</summary>
    private static void Leave(HeadlessHost host, Moves? moves)
    {
        if (moves is null)
        {
            host.Engine.Input.Script.TapKey(Lockbox.Platform.Input.Key.Escape);
            host.Step(2);
            GameContent.ClickWidget(host, "Game UI/Menu/Levels");
        }
        else
        {
            moves.Menu(host);
            host.Step(30);
            moves.Up(host);
            host.Step(10);
            Assert.Equal(host.Find("Game UI/Menu/Levels"), host.Engine.UI.Selected);
            moves.Submit(host);
        }
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", maxFrames: 600), "back to the level list");
        host.Step(2);
    }

    /// <summary>
    /// On the title, by keys alone: the settings panel's move page gives forward to Z and left to Q (the French
    /// layout's ZQSD), Q leaving "Look" for A, the key left free.
    /// </summary>
    private static void RebindToZqsd(HeadlessHost host)
    {
        void Tap(Lockbox.Platform.Input.Key k, int wait = 14)
        {
            host.Engine.Input.Script.TapKey(k);
            host.Step(wait);
        }
        Tap(Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Canvas/SettingsButton", host.Engine.UI.Selected?.Path);
        Tap(Lockbox.Platform.Input.Key.Enter);
        Tap(Lockbox.Platform.Input.Key.Up);           // from the first row up to the last: the move page
        Assert.Equal("Settings/Panel/Move Keys", host.Engine.UI.Selected?.Path);
        Tap(Lockbox.Platform.Input.Key.Enter);
        Assert.Equal("Settings/Move/Forward Key", host.Engine.UI.Selected?.Path);
        Tap(Lockbox.Platform.Input.Key.Enter, 2);
        Tap(Lockbox.Platform.Input.Key.Z, 2);
        Tap(Lockbox.Platform.Input.Key.Down);
        Tap(Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Settings/Move/Left Key", host.Engine.UI.Selected?.Path);
        Tap(Lockbox.Platform.Input.Key.Enter, 2);
        Tap(Lockbox.Platform.Input.Key.Q, 2);
        Assert.Equal("Q", GameContent.Text(host, "Settings/Move/Left Key/Text"));
        Tap(Lockbox.Platform.Input.Key.Escape);
        Assert.False(host.Find("Settings/Move").ActiveInHierarchy);

        var b = host.Engine.Input.Bindings;
        Assert.Equal([Lockbox.Platform.Input.Key.Z], b.Axes["Vertical"].PositiveKeys);
        Assert.Equal([Lockbox.Platform.Input.Key.Q], b.Axes["Horizontal"].NegativeKeys);
        Assert.Equal([Lockbox.Platform.Input.Key.A], b.Buttons["Look"].Keys);
        // The selection goes back to the title's settings button; one step up is the start button again.
        Assert.Equal("Canvas/SettingsButton", host.Engine.UI.Selected?.Path);
        Tap(Lockbox.Platform.Input.Key.Up);
        Assert.Equal("Canvas/StartButton", host.Engine.UI.Selected?.Path);
    }

    [Fact]
    public void The_whole_game_by_keyboard_alone_with_the_movement_keys_rebound_to_zqsd()
    {
        var moves = Moves.For(Scheme.Keyboard);
        var prefs = PreferencesStore.InMemory();
        var host = GameContent.Play("TitleScene", prefs);
        host.Engine.Web.ServiceAddress = _service.BaseAddress.ToString();
        RebindToZqsd(host);
        StudyWalkthroughTests.PlayTheStudy(host, prefs, "keyboard alone");
        Assert.Equal(Lockbox.Platform.Input.Key.Z, Bound.AxisKey(host, "Vertical", +1));

        Enter(host, "Observatory", "Observatory", moves);
        Walkthroughs.Observatory(Scheme.For(Scheme.Keyboard, host));
        Leave(host, moves);
        Enter(host, "Lodge", "CaretakerLodge", moves);
        Walkthroughs.CaretakerLodge(Scheme.For(Scheme.Keyboard, host));
        Leave(host, moves);
        Enter(host, "RadioRoom", "RadioRoom", moves);
        Walkthroughs.RadioRoom(Scheme.For(Scheme.Keyboard, host));
        Leave(host, moves);
        Enter(host, "Attic", "Attic", moves);
        Walkthroughs.Attic(Scheme.For(Scheme.Keyboard, host));
        Leave(host, moves);
        Assert.Equal("5 / 5", $"{GameContent.Text(host, "Canvas/Total/Count")} / {GameContent.Text(host, "Canvas/Total/Of")}");
    }

    [Theory]
    [InlineData(Scheme.KeyboardMouse, "keyboard", "zh")]
    [InlineData(Scheme.Keyboard, "keyboard alone", "zh")]
    [InlineData(Scheme.Gamepad, "gamepad", "zh")]
    [InlineData(Scheme.Keyboard, "keyboard alone", "en")]
    public void From_the_title_through_every_chapter_in_story_order_to_the_ending_and_the_credits(string scheme, string studyDevice, string language)
    {
        var moves = Moves.For(scheme);
        var prefs = PreferencesStore.InMemory();
        // As a player who chose the language in the settings before.
        prefs.SetString(Lockbox.Platform.Content.Translator.PreferenceKey, language);
        var host = GameContent.Play("TitleScene", prefs);
        host.Engine.Web.ServiceAddress = _service.BaseAddress.ToString();
        StudyWalkthroughTests.PlayTheStudy(host, prefs, studyDevice);

        Enter(host, "Observatory", "Observatory", moves);
        Walkthroughs.Observatory(Scheme.For(scheme, host));
        Leave(host, moves);

        Enter(host, "Lodge", "CaretakerLodge", moves);
        Walkthroughs.CaretakerLodge(Scheme.For(scheme, host));
        Leave(host, moves);

        Enter(host, "RadioRoom", "RadioRoom", moves);
        Walkthroughs.RadioRoom(Scheme.For(scheme, host));
        Leave(host, moves);

        Enter(host, "Attic", "Attic", moves);
        Walkthroughs.Attic(Scheme.For(scheme, host));
        Leave(host, moves);

        Assert.Equal("5 / 5", $"{GameContent.Text(host, "Canvas/Total/Count")} / {GameContent.Text(host, "Canvas/Total/Of")}");
        Enter(host, "Ending", "Ending", moves);
        var ending = Scheme.For(scheme, host);
        EndingTests.ReadToTheCredits(ending);
        ending.Confirm("Canvas/BackButton");
        Assert.True(GameContent.StepUntilActive(host, "TitleScene", maxFrames: 3), "back at the title");
        Assert.Equal(language, host.Engine.Translator.Language);
        Assert.DoesNotContain(host.Log, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
