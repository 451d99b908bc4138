/*
 * Tests what the content check and the game's start say about damaged content files. Each test
 * builds a DamagedContent, edits or adds files in it, runs Check and compares the exit code and
 * printed lines. Damaged settings are also run through Start, which has to reach the title scene
 * all the same. The two theories take one damage per row from the data properties above them,
 * while the fact damages six files at once.
 */
using static Lockbox.Desktop.Tests.Content.DamagedContent;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>`--check` and the start on damaged content: every problem named file:line:column, nothing thrown.</summary>
public class CheckCommandTests
{
    /// <summary>
    /// A JSON text of 203 bytes: a quote, 200 letters, 0xFF and a quote. The byte 0xFF does not
    /// occur in valid UTF-8, so the text is joined from raw bytes instead of being written as a
    /// string.
    /// </summary>
    private static readonly byte[] LongBadText = [.. Bytes("\"" + new string('a', 200)), 0xFF, .. Bytes("\"")];

    /// <summary>Damage to input.json and project.json that used to stop the start and `--check`.</summary>
    public static TheoryData<string, string, byte[], string> SettingsDamage => new()
    {
        { "input.json", "\"version\": 1", Bytes("\"version\": \"1\""), "input.json:2:14: expected \"version\": 1" },
        { "input.json", "\"version\": 1", Bytes("\"version\": true"), "input.json:2:14: expected \"version\": 1" },
        { "input.json", "\"version\": 1", Bytes("\"version\": { \"v\": 1 }"), "input.json:2:14: expected \"version\": 1" },
        { "input.json", "\"version\": 1,", Bytes("\"version\": 1, \"\\ud800\": 0,"), "input.json:2:17: the text holds a lone surrogate" },
        { "input.json", "\"version\": 1,", [.. Bytes("\"version\": 1, \"x\": "), .. LongBadText, .. Bytes(",")], "input.json:2:22: the text holds bytes that are not UTF-8" },
        { "project.json", "\"name\": \"Lockbox\",", Bytes("\"name\": \"Lockbox\", \"version\": \"1\","), "project.json:3:22: unknown key \"version\"" },
        { "project.json", "\"name\": \"Lockbox\",", Bytes("\"name\": \"Lockbox\", \"meta\": \"\\ud800\","), "project.json:3:30: the text holds a lone surrogate" },
        { "project.json", "\"name\": \"Lockbox\",", [.. Bytes("\"name\": \"Lockbox\", \"meta\": "), .. LongBadText, .. Bytes(",")], "project.json:3:30: the text holds bytes that are not UTF-8" },
    };

    /// <summary>
    /// The expected places count columns from 1 and point at the offending key or value. In a line
    /// that starts with two spaces and "version": 1, the key takes columns 3 to 11, the colon 12
    /// and the space 13, so the value stands at 14. A key added after the comma starts at 17, and
    /// the value of an added "x" at 22.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingsDamage))]
    public void Damaged_settings_are_refused_where_they_stand_and_the_game_starts_on_defaults(string file, string find, byte[] with, string expected)
    {
        using var content = new DamagedContent().Replace(file, find, with);
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        Assert.Contains(expected, output);
        // This phrase means that the check itself broke on a file, which must not pass for a
        // reported problem.
        Assert.DoesNotContain("could not be checked", output);

        (code, output) = content.Start();
        // The same damage that makes the check exit with 1 must let the game start with 0,
        // printing the same problem on the way. Assert.True is used so that a failure shows the
        // whole output.
        Assert.True(code == 0, output);
        Assert.Contains(expected, output);
        Assert.Contains("summary: scene TitleScene", output);
    }

    [Fact]
    public void Every_problem_of_every_file_is_reported_with_its_place_and_nothing_is_skipped()
    {
        // Each file gets a different kind of damage, so one run shows that a problem in one does
        // not hide those in the others. The broken scene ends after 15 characters, hence its error
        // at 1:16. 0xC0 0xAF is an overlong form that UTF-8 forbids. The material gains a second
        // "shader" ahead of its own. 1e39 is valid JSON but lies beyond the largest float, about
        // 3.4e38.
        using var content = new DamagedContent()
            .Write("scenes/Broken.scene.json", "{ \"objects\": [ ")
            .Replace("prefabs/Vase.prefab.json", "\"Vase\"", "\"Va\\udc00se\"")
            .Replace("prefabs/Book.prefab.json", "{", [.. Bytes("{ \"x\": \"a"), 0xC0, 0xAF, .. Bytes("\",")])
            .Replace("materials/Ghost.json", "{", "{ \"shader\": \"Standard\",")
            .Replace("animators/Door.json", "\"clip\": \"Open\"", "\"clip\": \"Open\", \"speed\": 1e39")
            .Replace("input.json", "\"version\": 1", "\"version\": \"one\"");
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        // Entries ending in a colon give a place without a column or line, and the message follows
        // as an entry of its own; the two are looked for separately.
        foreach (var expected in new[]
        {
            "scenes/Broken.scene.json:1:16: not valid JSON",
            "prefabs/Vase.prefab.json:2:11: the text holds a lone surrogate",
            "prefabs/Book.prefab.json:", "the text holds bytes that are not UTF-8",
            "materials/Ghost.json:3:", "the key \"shader\" appears twice in one object",
            "animators/Door.json:6:", "speed: must be a number",
            "input.json:2:14: expected \"version\": 1",
        })
            Assert.Contains(expected, output);
        // The scenes after the broken one are checked too: the study places the damaged vase.
        Assert.Contains(output.Split('\n'), l => l.StartsWith("prefabs/Vase.prefab.json:2:11:", StringComparison.Ordinal));
        // The phrase and the word "Exception" would show that a failure was caught and printed
        // instead of being reported as a problem with a place.
        Assert.DoesNotContain("could not be checked", output);
        Assert.DoesNotContain("Exception", output);
    }

    /// <summary>Every content kind is checked as strictly as scenes: (file, text to find, its replacement, expected problem).</summary>
    public static TheoryData<string, string, string, string> LaxerKinds => new()
    {
        { "materials/Ghost.json", "\"shader\"", "\"color\": \"#fff\", \"shader\"", "materials/Ghost.json:3:" },
        { "materials/Ghost.json", "\"GhostPortrait.png\"", "\"/etc/passwd\"", "texture \"/etc/passwd\" must be a relative path" },
        { "materials/Ghost.json", "\"GhostPortrait.png\"", "\"../../secret.png\"", "texture \"../../secret.png\" may not contain" },
        { "materials/Ghost.json", "{", "{ \"floats\": { \"_Glossiness\": 1e39 },", "floats._Glossiness wants a number, not number 1e39" },
        { "materials/Ghost.json", "\"GhostPortrait.png\"", "\"GhostPortrait.jpg\"", "materials/Ghost.json:3:36: no file content/textures/GhostPortrait.jpg" },
        { "materials/Ghost.json", "\"Unlit/Texture\"", "\"Unlit/Textur\"", "unknown shader \"Unlit/Textur\" (did you mean \"Unlit/Texture\"?)" },
        { "animators/Door.json", "\"name\": \"Base\",", "\"name\": \"Base\", \"name\": \"Top\",", "the key \"name\" appears twice in one object" },
        { "animators/Door.json", "\"exitTime\": 1", "\"exitTime\": 1e39", "exitTime: must be a number" },
        { "input.json", "\"deadZone\": 0.2", "\"deadZone\": 1e39", "\"deadZone\" of axis \"Horizontal\" should be a number" },
        { "input.json", "\"keys\": [\"F\"]", "\"keys\": [\"F\"], \"keys\": [\"G\"]", "the key \"keys\" appears twice in one object" },
        { "input.json", "\"Opt\":", "\"Otp\":", "unknown button \"Otp\" (did you mean \"Opt\"?)" },
        { "scenes/Study.scene.json", "\"controller\": \"Drawer\"", "\"controller\": \"Drwaer\"", "Animator.controller: no file content/animators/Drwaer.json" },
    };

    /// <summary>
    /// In each row the expected text is a piece of the line, either its place or its message, so
    /// rows need not repeat the full wording. A misspelt name should also bring a suggestion: "Otp"
    /// leads to "Opt".
    /// </summary>
    [Theory]
    [MemberData(nameof(LaxerKinds))]
    public void Every_content_kind_is_checked_as_strictly_as_a_scene(string file, string find, string with, string expected)
    {
        using var content = new DamagedContent().Replace(file, find, with);
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        // Named in the file itself, with its place (scenes that use a bad material say so too, each in its own words).
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith(file + ":", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        // Checks the form of the place where a row gives only the message. In
        // "scenes/Study.scene.json:" the first part takes "scenes/Study", the next "scene." and
        // then "json"; a line number, a column and a space must follow.
        Assert.Matches(@"^[a-zA-Z/]+\.[a-z.]*json:\d+:\d+: ", line);
    }
}
