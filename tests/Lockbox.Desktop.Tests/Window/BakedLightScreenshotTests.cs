using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>Lights that are not baked, drawn over the study's baked floor and walls.</summary>
[Collection(WindowCollection.Name)]
public sealed class BakedLightScreenshotTests(ITestOutputHelper output)
{
    /// <summary>The study with the player by the floor lamp looking at the floor round it, the lamp's pulse held still.</summary>
    private static HeadlessHost StudyByTheLamp()
    {
        ComponentTypes.Register(typeof(Reactions).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root)).Load("Study").Step();
        var player = host.Find("Player");
        player.Transform.Position = new Vector3(-1.7f, 0.92f, 1.9f);
        host.Engine.MainCamera!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180);
        host.Find("Decor/Floor Lamp/Glow").GetComponent<LightShakeAni>()!.Enabled = false;
        return host.Step();
    }

    private Shot Take(HeadlessHost host, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), $"lockbox-{name}.png");
        output.WriteLine($"picture kept at {keep}");
        return Screenshot.Take(host.Engine, frames: 3, width: 640, height: 360, keepAs: keep);
    }

    private static int Differing(Shot a, Shot b, int by)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (Math.Abs(Shot.Brightness(a[x, y]) - Shot.Brightness(b[x, y])) > by) n++;
        return n;
    }

    [WindowFact]
    public void One_lamp_over_baked_surfaces_lights_them_as_the_general_shader_does()
    {
        // The floor lamp alone reaches the baked floor and walls here, so they take the one-light shader.
        var host = StudyByTheLamp();
        var one = Take(host, "baked-one-lamp");

        // A second live light whose range touches the floor's box far from here puts the same surfaces on the shader
        // for any number of lights; where it does not reach, nothing may change.
        var far = host.Engine.CreateObject("Far Light");
        far.Transform.Position = new Vector3(4.6f, 0.3f, -4.6f);
        var light = far.AddComponent<Light>();
        light.range = 0.8f;
        light.intensity = 0.5f;
        var general = Take(host, "baked-general");
        Assert.True(Differing(one, general, 6) < one.Width * one.Height / 200, $"{Differing(one, general, 6)} pixels differ");

        // And the lamp's light is there at all: off, the floor round it is darker.
        far.SetActive(false);
        host.Find("Decor/Floor Lamp/Glow").GetComponent<Light>()!.Enabled = false;
        var dark = Take(host, "baked-lamp-off");
        Assert.True(Differing(one, dark, 6) > one.Width * one.Height / 10, $"only {Differing(one, dark, 6)} pixels darker with the lamp off");
    }
}
