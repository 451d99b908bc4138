using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The observatory as shipped, drawn in a window with the laser pen in the hand and its beam on the moon lens.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaserRoomScreenshotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_beam_is_drawn_red_from_the_pen_to_the_lens()
    {
        Lockbox.Platform.Scene.ComponentTypes.Register(typeof(PlayerController).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), options: new EngineOptions { ScreenWidth = 960, ScreenHeight = 540 });
        host.Load("Observatory").Step();
        var e = host.Engine;

        // From the player's start, turned onto the moon lens, with the pen in the hand; the beam grows until it rests.
        var lens = e.Find("Room/Moon Lens")!.Transform.Position;
        var player = e.Find("Player")!;
        var camera = e.MainCamera!;
        var to = lens - camera.Transform.Position;
        player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(to.X, to.Z), 0, 0);
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()), 0);
        camera.SceneObject.FindChild("Laser Pen")!.SetActive(true);
        host.Run(1f);
        var beam = e.Find("Player/Main Camera/Laser Pen/Beam")!;
        Assert.False(beam.GetComponent<Laser>()!.shoot);   // resting on the lens, about 11 m away

        string kept = Path.Combine(Path.GetTempPath(), "lockbox-observatory-beam.png");
        var shot = Screenshot.Take(e, frames: 3, width: 960, height: 540, keepAs: kept);
        output.WriteLine($"screenshot: {kept}");

        // Points along the drawn ray, from near the pen to half-way; each must show beam red within two pixels.
        var start = beam.Transform.Position;
        var end = beam.Transform.TransformPoint(new Vector3(0, 0, 6));
        int found = 0, tried = 0;
        foreach (float f in new[] { 0.02f, 0.04f, 0.08f, 0.15f, 0.3f, 0.5f })
        {
            var p = camera.WorldToScreenPoint(Vector3.Lerp(start, end, f));
            int x = (int)p.X, y = shot.Height - 1 - (int)p.Y;
            if (x < 2 || y < 2 || x >= shot.Width - 2 || y >= shot.Height - 2) continue;
            // The aiming dot is drawn over the view's centre, where the beam meets the lens.
            if (MathF.Abs(x - shot.Width / 2f) < 9 && MathF.Abs(y - shot.Height / 2f) < 9) continue;
            tried++;
            bool red = false;
            for (int dy = -2; dy <= 2 && !red; dy++)
                for (int dx = -2; dx <= 2 && !red; dx++)
                    red = IsBeam(shot[x + dx, y + dy]);
            output.WriteLine($"{f}: ({x}, {y}) {(red ? "red" : "not red")} {shot[x, y].R},{shot[x, y].G},{shot[x, y].B}");
            if (red) found++;
        }
        Assert.True(tried >= 5, $"the beam runs across the picture ({tried} points on screen)");
        Assert.Equal(tried, found);

        // Away from the beam, the dark room shows no beam red.
        int stray = 0;
        for (int y = 0; y < shot.Height / 3; y++)
            for (int x = 0; x < shot.Width / 3; x++)
                if (IsBeam(shot[x, y])) stray++;
        Assert.Equal(0, stray);
    }

    private static bool IsBeam(Raylib_cs.Color c) => c.R > 170 && c.G < 90 && c.B < 90;
}
