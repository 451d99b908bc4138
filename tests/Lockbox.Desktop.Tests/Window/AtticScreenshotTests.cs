using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The attic as shipped, drawn in a window: the curtain in the doorway blowing, and the cat walking up.</summary>
[Collection(WindowCollection.Name)]
public sealed class AtticScreenshotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_curtain_is_drawn_lit_and_moving_and_the_cat_walks_into_view()
    {
        Lockbox.Platform.Scene.ComponentTypes.Register(typeof(PlayerController).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), options: new EngineOptions { ScreenWidth = 960, ScreenHeight = 540 });
        host.Load("Attic").Step();
        var e = host.Engine;

        // From the front half, facing the doorway; the window is open.
        var player = e.Find("Player")!;
        player.Transform.Position = new Vector3(0.9f, 0.92f, -2.6f);
        var camera = e.MainCamera!;
        var look = new Vector3(0, 1.2f, 0.5f) - camera.Transform.Position;
        player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), 0, 0);
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()), 0);
        e.Find("Room/Curtain")!.GetComponent<ClothController>()!.setExternalZ(5);
        var cat = e.Find("Room/Cat")!;
        Assert.True(host.StepUntil(() => cat.Transform.Position.Z < -0.2f, maxFrames: 60 * 10), "the cat did not come through the doorway");

        string first = Path.Combine(Path.GetTempPath(), "lockbox-attic-curtain-cat.png");
        var a = Screenshot.Take(e, frames: 3, width: 960, height: 540, keepAs: first);
        output.WriteLine($"screenshot: {first}");
        // Where the curtain and the cat stand in the first picture, read before anything moves on.
        var cloth = e.Find("Room/Curtain")!.GetComponent<Cloth>()!;
        var mid = camera.WorldToScreenPoint(cloth.Particle(cloth.Columns / 2, cloth.Rows / 3));
        var body = camera.WorldToScreenPoint(cat.Transform.TransformPoint(new Vector3(0, 0.22f, 0)));
        host.Run(0.6f);
        var b = Screenshot.Take(e, frames: 3, width: 960, height: 540);

        // The curtain: its cloth colour, lit (neither black nor flat), around its middle.
        var c = a[(int)mid.X, a.Height - 1 - (int)mid.Y];
        output.WriteLine($"curtain at ({mid.X:0}, {mid.Y:0}): {c.R},{c.G},{c.B}");
        Assert.True(c.R > c.G + 20 && c.R > c.B + 10 && c.R > 50, $"curtain pixel {c.R},{c.G},{c.B}");

        // It moves between the two pictures.
        int moved = 0;
        for (int y = 0; y < a.Height; y += 4)
            for (int x = 0; x < a.Width; x += 4)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) moved++;
            }
        output.WriteLine($"pixels changed: {moved}");
        Assert.True(moved > 50, $"only {moved} sampled pixels changed");

        // The cat: orange where its body is.
        int orange = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var p = a[Math.Clamp((int)body.X + dx, 0, a.Width - 1), Math.Clamp(a.Height - 1 - (int)body.Y + dy, 0, a.Height - 1)];
                if (p.R > p.G + 25 && p.G > p.B + 15) orange++;
            }
        Assert.True(orange > 10, $"the cat shows {orange} orange pixels");
    }
}
