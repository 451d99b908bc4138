/*
 * Runs the program's bake, check and start commands on DamagedContent, changes or breaks files
 * there, and compares exit codes and printed text. One test follows a stale bake from report to
 * repair, one covers scenes that yield no bake, and one a bake file that cannot be read.
 */
using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Lighting;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>`--bake` and what `--check` says of bakes: a static object moved since its scene was baked is reported until the scene is baked again.</summary>
public class BakeCommandTests
{
    private const string Stale = "scenes/RadioRoom.bake: older than the scene's static objects or lights; bake it again with --bake RadioRoom";

    [Fact]
    public void A_static_object_moved_after_the_bake_is_reported_until_the_scene_is_baked_again()
    {
        using var content = new DamagedContent();
        var (code, output) = content.Check();
        // Shows that the content checks clean at first, so the later exit code 1 can only come
        // from the move.
        Assert.True(code == 0, output);
        var file = LightBake.FileFor(new ContentRoot(content.Dir), "RadioRoom");
        // Must be read before the bake below replaces the file.
        var before = Desk(file);

        // Moves the desk 0.3 along X (3.32 to 3.62), the difference the last assertion looks for
        // in the new bake.
        content.Replace("scenes/RadioRoom.scene.json", "\"name\": \"Radio Desk\", \"position\": [3.32, 0, 0]", "\"name\": \"Radio Desk\", \"position\": [3.62, 0, 0]");
        (code, output) = content.Check();
        Assert.Equal(1, code);
        Assert.Contains(Stale, output);

        (code, output) = content.Bake("RadioRoom");
        Assert.True(code == 0, output);
        Assert.Contains("RadioRoom: 19 static meshes", output);
        (code, output) = content.Check();
        Assert.True(code == 0, output);

        // The new bake holds the desk where it now stands.
        Assert.Equal(0.3f, Desk(file).X - before.X, 3);
    }

    /// <summary>
    /// Single makes this fail unless exactly one mesh key ends in "Radio Desk".
    /// </summary>
    private static Vector3 Desk(string bakeFile) =>
        LightBake.Read(bakeFile, out _)!.Meshes.Single(m => m.Key.EndsWith("Radio Desk", StringComparison.Ordinal)).World.Translation;

    /// <summary>
    /// An unknown scene is an error (exit 2), while a known scene without static meshes is a
    /// success (exit 0).
    /// </summary>
    [Theory]
    [InlineData("--bake", "NoSuchRoom", 2, "--bake: no scene \"NoSuchRoom\"")]
    [InlineData("--bake", "Credits", 0, "Credits: no static meshes; nothing to bake")]
    public void Baking_a_scene_that_has_nothing_to_bake_says_so(string option, string scene, int code, string expected)
    {
        using var content = new DamagedContent();
        var output = new StringWriter();
        Assert.Equal(code, Desktop.Program.Run([option, scene, "--content", content.Dir], output, output));
        Assert.Contains(expected, output.ToString());
    }

    [Fact]
    public void A_damaged_bake_is_reported_and_the_scene_still_starts()
    {
        using var content = new DamagedContent().Write("scenes/RadioRoom.bake", [1, 2, 3]);
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        Assert.Contains("scenes/RadioRoom.bake: unreadable", output);
        (code, output) = content.Start("RadioRoom");
        // Check counts the unreadable bake as a problem, but a start has to succeed despite it.
        Assert.True(code == 0, output);
    }
}
