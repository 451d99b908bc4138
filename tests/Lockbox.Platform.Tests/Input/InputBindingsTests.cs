using Lockbox.Platform.Input;

namespace Lockbox.Platform.Tests.Input;

public sealed class InputBindingsTests
{
    private readonly List<string> _log = new();


    [Fact]
    public void The_shipped_input_file_holds_exactly_the_defaults()
    {
        var shipped = InputBindings.LoadFile(Platform.Content.ContentRoot.Locate()!.InputFile, _log.Add);
        Assert.Empty(_log);
        Assert.Equal(InputBindings.Default.ToJson(), shipped.ToJson());
    }

    [Fact]
    public void Every_name_the_game_reads_has_a_binding()
    {
        Assert.Equal(InputBindings.ButtonNames.Order(), InputBindings.Default.Buttons.Keys.Order());
        Assert.Equal(InputBindings.AxisNames.Order(), InputBindings.Default.Axes.Keys.Order());
        // The pointer's left button must not click every reachable object as well.
        Assert.DoesNotContain(0, InputBindings.Default.Buttons["Click"].MouseButtons);
    }

    [Fact]
    public void A_file_that_names_only_some_fields_keeps_the_defaults_for_the_rest()
    {
        var b = InputBindings.Load("""
            { "version": 1,
              "buttons": { "Click": { "keys": ["Space", "E"] } },
              "axes": { "Horizontal": { "deadZone": 0.5, "invert": true } } }
            """, _log.Add);

        Assert.Empty(_log);
        Assert.Equal([Key.Space, Key.E], b.Buttons["Click"].Keys);
        Assert.Equal([GamepadButton.A], b.Buttons["Click"].GamepadButtons);
        Assert.Equal(InputBindings.Default.Buttons["Bags"], b.Buttons["Bags"]);
        Assert.Equal(0.5f, b.Axes["Horizontal"].DeadZone);
        Assert.True(b.Axes["Horizontal"].Invert);
        Assert.Equal([Key.A], b.Axes["Horizontal"].NegativeKeys);

        var input = new InputState(b);
        input.Script.PressKey(Key.Space);
        input.BeginFrame(null);
        Assert.True(input.GetButtonDown("Click"));
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"buttons\": { \"Click\": { \"keys\": [\"E\"", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{ \"buttons\": {} }", "version")]
    [InlineData("{ \"version\": 7 }", "version")]
    public void A_file_that_cannot_be_read_as_a_whole_gives_the_defaults(string json, string expected)
    {
        var b = InputBindings.Load(json, _log.Add);
        Assert.Contains(expected, Assert.Single(_log));
        Assert.Equal(InputBindings.Default.ToJson(), b.ToJson());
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
                "UpDown": { "negativeKeys": ["Down"], "positiveKeys": ["Up"] },
              },
              "extras": true,
            }
            """, _log.Add);

        string all = string.Join("\n", _log);
        foreach (string fragment in new[] { "\"Jump\"", "\"Ctrl\"", "5", "\"gamepad\"", "9", "\"Opt\"", "\"colour\"",
                                            "\"LeftZ\"", "\"deadZone\"", "\"mouseScale\"", "\"extras\"" })
            Assert.Contains(fragment, all);
        Assert.Equal(11, _log.Count);

        Assert.Equal([Key.E, Key.Enter], b.Buttons["Click"].Keys);
        Assert.Equal([GamepadButton.A], b.Buttons["Click"].GamepadButtons);
        Assert.Equal([2], b.Buttons["Click"].MouseButtons);
        Assert.Equal(InputBindings.Default.Buttons["Opt"], b.Buttons["Opt"]);
        Assert.Equal([Key.R], b.Buttons["Look"].Keys);
        Assert.Equal(GamepadAxis.LeftX, b.Axes["Horizontal"].GamepadAxis);
        Assert.Equal(AxisBinding.DefaultDeadZone, b.Axes["Horizontal"].DeadZone);
        Assert.Equal(0.25f, b.Axes["Mouse X"].MouseScale);
        Assert.False(b.Buttons.ContainsKey("Jump"));

        var input = new InputState(b);
        input.Script.PressKey(Key.Up);
        input.Script.PressMouse(2);
        input.BeginFrame(null);
        Assert.Equal(1f, input.GetAxis("UpDown"));
        Assert.True(input.GetButtonDown("Click"));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_says_so()
    {
        var b = InputBindings.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "input.json"), _log.Add);
        Assert.Same(InputBindings.Default, b);
        Assert.Single(_log);
    }
}
