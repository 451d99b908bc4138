/*
 * Checks how input bindings are read from JSON, merged over the defaults and reported on when
 * something is wrong. Most tests pass a text or bytes to InputBindings with
 * ShippedBindings.Default as the fallback and _log as the sink, then look at both the resulting
 * bindings and the logged lines. Some go on to feed the result to an InputState or a HeadlessHost,
 * which shows that a loaded binding really drives a button. Others compare the shipped file, the
 * defaults and the engine's source with one another, and PlayerBindings is tested through an
 * in-memory preferences store.
 */
using System.Text.RegularExpressions;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Input;

public sealed class InputBindingsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts empty every
    /// time and the counts below need no reset.
    /// </summary>
    private readonly List<string> _log = new();


    [Fact]
    public void The_shipped_input_file_holds_exactly_the_defaults()
    {
        var shipped = InputBindings.LoadFile(Platform.Content.ContentRoot.Locate()!.InputFile, ShippedBindings.Default, _log.Add);
        Assert.Empty(_log);
        // A field missing from the file would fall back to its default, so this comparison alone
        // would also pass for a file with gaps. Comparing the raw text afterwards rules that out,
        // down to the white space.
        Assert.Equal(ShippedBindings.Default.ToJson(), shipped.ToJson());
        // The file is kept in the form ToJson writes, every field written out.
        Assert.Equal(File.ReadAllText(Platform.Content.ContentRoot.Locate()!.InputFile), shipped.ToJson());
    }

    [Fact]
    public void The_interface_reads_names_that_the_shipped_file_binds()
    {
        var d = ShippedBindings.Default;
        // The name is passed as the assertion's message, so a failure tells which one is unbound.
        foreach (var button in new[] { d.Interface.Submit, d.Interface.Up, d.Interface.Down })
            Assert.True(d.Buttons.ContainsKey(button), button);
        foreach (var axis in new[] { d.Interface.Navigate, d.Interface.Adjust })
            Assert.True(d.Axes.ContainsKey(axis), axis);
        // The pointer's left button must not click every reachable object as well.
        Assert.DoesNotContain(0, d.Buttons[d.Interface.Submit].MouseButtons);
    }

    [Fact]
    public void The_engine_names_no_action_of_the_game()
    {
        // The names live in content/input.json: none is written in the engine's code.
        var names = ShippedBindings.Default.Buttons.Keys.Concat(ShippedBindings.Default.Axes.Keys).ToArray();
        // The source folder is found as a sibling of the content folder, under their common
        // parent, so this test needs the source tree on disk and not just the built output.
        var source = Path.Combine(Path.GetDirectoryName(Platform.Content.ContentRoot.Locate()!.Directory)!, "src", "Lockbox.Platform");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (var name in names)
                // A quoted name, not a documentation reference to a member of the same name.
                if (Regex.IsMatch(text, $"(?<!cref=)\"{Regex.Escape(name)}\"")) found.Add($"{Path.GetFileName(file)}: \"{name}\"");
        }
        // Hits are collected first and checked once, so a failure lists the offending files and
        // names together and does not stop at the first.
        Assert.Empty(found);
    }

    /// <summary>
    /// Each row supplies one field of the "interface" object and the complaint it must cause.
    /// "Click" in the second row is a bound button, which shows that an axis field is looked up
    /// among the axes alone.
    /// </summary>
    [Theory]
    [InlineData("\"submit\": \"Clik\"", "\"submit\" of the interface names no button \"Clik\"")]
    [InlineData("\"navigate\": \"Click\"", "\"navigate\" of the interface names no axis \"Click\"")]
    [InlineData("\"select\": \"Click\"", "unknown field \"select\" of the interface")]
    [InlineData("\"up\": 3", "\"up\" of the interface should be the name of a button or axis")]
    public void Interface_names_must_be_bound_buttons_and_axes(string field, string expected)
    {
        // Doubled braces stand for single ones in an interpolated string, so the first row loads {
        // "version": 1, "interface": { "submit": "Clik" } }.
        InputBindings.Load($"{{ \"version\": 1, \"interface\": {{ {field} }} }}", ShippedBindings.Default, _log.Add);
        Assert.Contains(expected, Assert.Single(_log));
    }

    [Fact]
    public void The_interface_submits_with_whatever_button_the_file_names()
    {
        var b = InputBindings.Load("""
            { "version": 1, "buttons": { "Opt": { "keys": ["Space"] } }, "interface": { "submit": "Opt" } }
            """, ShippedBindings.Default, _log.Add);
        Assert.Empty(_log);
        int pressed = 0;
        var host = new HeadlessHost(options: new EngineOptions { Bindings = b }).Build(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = e.CreateObject("Go", canvas);
            button.AddComponent<UIRect>();
            button.AddComponent<Button>().onClick.AddListener(() => pressed++);
        });
        // A submit goes to the selected object, so without this line neither press below could
        // reach the button's listener.
        host.Engine.UI.SetSelected(host.Find("Go"));
        // The default submit name must have no effect now, since the loaded file has moved submit
        // to "Opt".
        host.Tap(ShippedBindings.Default.Interface.Submit);
        Assert.Equal(0, pressed);
        // The tap is only queued until Step runs a frame; there Space presses "Opt", "Opt"
        // submits, and the click listener counts one.
        host.Engine.Input.Script.TapKey(Key.Space);
        host.Step();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_file_that_names_only_some_fields_keeps_the_defaults_for_the_rest()
    {
        var b = InputBindings.Load("""
            { "version": 1,
              "buttons": { "Click": { "keys": ["Space", "E"] } },
              "axes": { "Horizontal": { "deadZone": 0.5, "invert": true } } }
            """, ShippedBindings.Default, _log.Add);

        Assert.Empty(_log);
        // A list that is given replaces the default list and is not added to it, while the gamepad
        // buttons, which the file leaves out, stay as they were.
        Assert.Equal([Key.Space, Key.E], b.Buttons["Click"].Keys);
        Assert.Equal([GamepadButton.A], b.Buttons["Click"].GamepadButtons);
        Assert.Equal(ShippedBindings.Default.Buttons["Bags"], b.Buttons["Bags"]);
        Assert.Equal(0.5f, b.Axes["Horizontal"].DeadZone);
        Assert.True(b.Axes["Horizontal"].Invert);
        Assert.Equal([Key.A], b.Axes["Horizontal"].NegativeKeys);

        var input = new InputState(b);
        input.Script.PressKey(Key.Space);
        input.BeginFrame(null);
        Assert.True(input.GetButtonDown("Click"));
    }

    /// <summary>
    /// Positions are line and column, both counted from 1. In { "version": 7 } the value stands at
    /// column 14, which is where a wrong version is reported; a missing version has no place of its
    /// own, so the start of the object at 1:1 is named. 1e400 is well-formed JSON but too large for
    /// a double, and must be refused like any other wrong version and not throw.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"buttons\": { \"Click\": { \"keys\": [\"E\"", "input.json:1:", "not valid JSON")]
    [InlineData("[]", "input.json:1:1:", "must be one JSON object")]
    [InlineData("{ \"buttons\": {} }", "input.json:1:1:", "version")]
    [InlineData("{ \"version\": 7 }", "input.json:1:14:", "version")]
    [InlineData("{ \"version\": \"1\" }", "input.json:1:14:", "version")]
    [InlineData("{ \"version\": true }", "input.json:1:14:", "version")]
    [InlineData("{ \"version\": null }", "input.json:1:14:", "version")]
    [InlineData("{ \"version\": { \"major\": 1 } }", "input.json:1:14:", "version")]
    [InlineData("{ \"version\": 1e400 }", "input.json:1:14:", "version")]
    public void A_file_that_cannot_be_read_as_a_whole_gives_the_defaults(string json, string where, string expected)
    {
        var b = InputBindings.Load(json, ShippedBindings.Default, _log.Add);
        // One line is expected for the whole file: once it is rejected, its entries are not
        // complained about one by one.
        var line = Assert.Single(_log);
        Assert.StartsWith(where, line);
        Assert.Contains(expected, line);
        Assert.Contains("using the default bindings", line);
        Assert.Equal(ShippedBindings.Default.ToJson(), b.ToJson());
    }

    /// <summary>Texts that are not proper Unicode: a lone surrogate escape, and bytes that are not UTF-8 in a short and a long text.</summary>
    public static TheoryData<byte[], string> BadTexts => new()
    {
        { Bytes("{ \"version\": 1, \"buttons\": { \"\\ud800\": {} } }"), "input.json:1:30: the text holds a lone surrogate" },
        { Bytes("{ \"version\": 1, \"buttons\": { \"Click\": { \"keys\": [\"\\udc00x\"] } } }"), "input.json:1:50: the text holds a lone surrogate" },
        { [.. Bytes("{ \"version\": 1, \"x\": \"ab"), 0xC3, 0x28, .. Bytes("\" }")], "input.json:1:22: the text holds bytes that are not UTF-8" },
        { [.. Bytes("{ \"version\": 1, \"x\": \"" + new string('a', 200)), 0xFF, .. Bytes("\" }")], "input.json:1:22: the text holds bytes that are not UTF-8" },
    };

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The reported column is that of the opening quote of the bad string, not of the bad byte:
    /// with 200 letters before 0xFF it is still 22.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_is_not_proper_unicode_is_named_where_it_stands(byte[] file, string expected)
    {
        InputBindings.Load("input.json", file, ShippedBindings.Default, _log.Add);
        // Other lines may be logged as well, for instance about the field "x", so the test looks
        // for one matching line and does not demand a single entry.
        Assert.Contains(_log, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_bad_entry_is_logged_and_only_it_keeps_its_default()
    {
        var b = InputBindings.Load("""
            {
              "version": 1,
              // comments and trailing commas are fine
              "buttons": {
                "Jump": { "keys": ["Space"] },
                "Click": { "keys": ["E", "Ctrl", 5, "Enter"], "gamepad": "A", "mouse": [2, 9] },
                "Opt": [],
                "Look": { "keys": ["R"], "colour": "red" },
              },
              "axes": {
                "Horizontal": { "gamepadAxis": "LeftZ", "deadZone": 1.5, "mouseScale": "fast" },
                "Mouse X": { "mouseScale": 0.25 },
                "Mouse XT": { "keyScale": 0 },
                "UpDown": { "negativeKeys": ["Down"], "positiveKeys": ["Up"] },
              },
              "extras": true,
            }
            """, ShippedBindings.Default, _log.Add);

        string all = string.Join("\n", _log);
        foreach (string fragment in new[] { "\"Jump\"", "\"Ctrl\"", "5", "\"gamepad\"", "9", "\"Opt\"", "\"colour\"",
                                            "\"LeftZ\"", "\"deadZone\"", "\"mouseScale\"", "\"keyScale\"", "\"extras\"" })
            Assert.Contains(fragment, all);
        // Twelve mistakes give twelve lines, matching the fragments above one for one; a line too
        // many would mean that a good entry was refused or a bad one reported twice.
        Assert.Equal(12, _log.Count);

        // Bad members are dropped from a list and the good ones around them kept in order: "E",
        // "Ctrl", 5, "Enter" leaves E and Enter, and mouse 2, 9 leaves 2.
        Assert.Equal([Key.E, Key.Enter], b.Buttons["Click"].Keys);
        Assert.Equal([GamepadButton.A], b.Buttons["Click"].GamepadButtons);
        Assert.Equal([2], b.Buttons["Click"].MouseButtons);
        Assert.Equal(ShippedBindings.Default.Buttons["Opt"], b.Buttons["Opt"]);
        Assert.Equal([Key.R], b.Buttons["Look"].Keys);
        Assert.Equal(GamepadAxis.LeftX, b.Axes["Horizontal"].GamepadAxis);
        // A dead zone of 1.5 is refused, not clamped to the nearest allowed value.
        Assert.Equal(AxisBinding.DefaultDeadZone, b.Axes["Horizontal"].DeadZone);
        Assert.Equal(0.25f, b.Axes["Mouse X"].MouseScale);
        Assert.Equal(ShippedBindings.Default.Axes["Mouse XT"].KeyScale, b.Axes["Mouse XT"].KeyScale);
        Assert.False(b.Buttons.ContainsKey("Jump"));

        // The surviving entries must also work: Up moves the axis and mouse button 2 presses
        // "Click".
        var input = new InputState(b);
        input.Script.PressKey(Key.Up);
        input.Script.PressMouse(2);
        input.BeginFrame(null);
        Assert.Equal(1f, input.GetAxis("UpDown"));
        Assert.True(input.GetButtonDown("Click"));
    }

    /// <summary>
    /// Stored bindings are split in two. Keys, stick and inversion belong to the player and win
    /// over the game's; key scale, dead zone and mouse scale are tuning and come from the current
    /// game, whatever was stored.
    /// </summary>
    [Fact]
    public void Stored_player_bindings_keep_the_player_s_keys_and_sticks_but_take_the_game_s_tuning_and_are_rewritten_so()
    {
        var game = ShippedBindings.Default;
        var look = game.Axes["Mouse XT"];
        var move = game.Axes["Horizontal"];
        // Written by an older game: the look keys at a key scale of 0.2, and the player's own keys, stick and inversion.
        var old = game.WithButton("Click", game.Buttons["Click"] with { Keys = [Key.R] })
            .WithAxis("Mouse XT", look with { KeyScale = 0.2f, DeadZone = 0.4f, NegativeKeys = [Key.Left], Invert = true })
            .WithAxis("Horizontal", move with { GamepadAxis = GamepadAxis.RightX, MouseScale = 0.5f });
        var prefs = Platform.Storage.PreferencesStore.InMemory();
        prefs.SetString(PlayerBindings.PrefsKey, old.ToJson());

        var applied = PlayerBindings.Apply(game, prefs, _log.Add);
        Assert.Empty(_log);
        Assert.Equal([Key.R], applied.Buttons["Click"].Keys);
        var a = applied.Axes["Mouse XT"];
        // The stored 0.2 and 0.4 give way to the game's own values, while the inversion stays.
        Assert.Equal((look.KeyScale, look.DeadZone, true), (a.KeyScale, a.DeadZone, a.Invert));
        Assert.Equal([Key.Left], a.NegativeKeys);
        var h = applied.Axes["Horizontal"];
        Assert.Equal((GamepadAxis.RightX, move.MouseScale), (h.GamepadAxis, h.MouseScale));

        // The store holds the mended entry, so the next start reads the same without mending anything.
        Assert.Equal(applied.ToJson(), prefs.GetString(PlayerBindings.PrefsKey));
        Assert.Equal(applied.ToJson(), PlayerBindings.Apply(game, prefs, _log.Add).ToJson());
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_says_so()
    {
        var b = InputBindings.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "input.json"), ShippedBindings.Default, _log.Add);
        // This is the very instance passed in, not an equal copy, so whoever receives it shares it
        // with the caller.
        Assert.Same(ShippedBindings.Default, b);
        Assert.Single(_log);
    }
}
