using Lockbox.Game.Core;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// Rooms drawn in a window and compared pixel by pixel with the pictures kept beside this file, so that work on the
/// renderer's speed keeps the picture: every level as shipped, drawn with its committed light bake, and the 200-box room that the drawing
/// benchmark measures (References/Boxes.scene.json). After a change that is meant to alter the picture, look at the new
/// one and set LOCKBOX_UPDATE_REFERENCES=1 for one run to keep it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReferencePictureTests(ITestOutputHelper output)
{
    // Each channel may move a little (rounding in the rasteriser); a few pixels may move more (edges a sample apart).
    private const int ChannelTolerance = 6;
    private const double MovedShare = 0.005;

    private static readonly string References = Path.Combine(SourceDirectory(), "References");

    [WindowTheory]
    [InlineData("Study")]
    [InlineData("Observatory")]
    [InlineData("CaretakerLodge")]
    [InlineData("RadioRoom")]
    [InlineData("Attic")]
    [InlineData("Ending")]
    [InlineData("Boxes")]
    public void The_room_draws_as_its_reference_picture(string scene)
    {
        ComponentTypes.Register(typeof(Reactions).Assembly);
        var options = new EngineOptions { Content = Screenshot.Root };
        var host = (scene == "Boxes"
            ? new HeadlessHost(new StringSceneCatalog().Add(scene, File.ReadAllText(Path.Combine(References, "Boxes.scene.json"))), options: options)
            : new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), options: options)).Load(scene);
        // What a room draws by chance (the ending's whisper, its lock's shake) is drawn from a fixed seed.
        var chance = new List<Component>();
        host.Engine.FindObjectsOfType(chance, includeInactive: true);
        foreach (var c in chance)
            if (c is RandomController r) r.Random = new Random(7);
            else if (c is Lockbox.Game.Player.ShakeCameraController shake) shake.Random = new Random(7);
        host.Step();
        var kept = Path.Combine(Path.GetTempPath(), $"lockbox-reference-{scene}.png");
        var shot = Screenshot.Take(host.Engine, frames: 3, width: 640, height: 360, keepAs: kept);
        output.WriteLine($"picture kept at {kept}");

        var reference = Path.Combine(References, scene + ".png");
        if (Environment.GetEnvironmentVariable("LOCKBOX_UPDATE_REFERENCES") == "1")
        {
            File.Copy(kept, reference, overwrite: true);
            output.WriteLine($"reference {reference} replaced");
            return;
        }
        Assert.True(File.Exists(reference), $"no reference picture {reference}");
        var want = new Shot(reference);
        Assert.Equal((want.Width, want.Height), (shot.Width, shot.Height));
        int moved = 0, worst = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                int d = Difference(shot[x, y], want[x, y]);
                worst = Math.Max(worst, d);
                if (d > ChannelTolerance) moved++;
            }
        output.WriteLine($"{moved} pixels beyond {ChannelTolerance} per channel, largest difference {worst}");
        Assert.True(moved <= MovedShare * shot.Width * shot.Height,
            $"{scene}: {moved} of {shot.Width * shot.Height} pixels differ from the reference by more than {ChannelTolerance} (see {kept})");
    }

    private static int Difference(Color a, Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;
}
