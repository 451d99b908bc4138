using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;
using Xunit.Abstractions;
using Color = Lockbox.Platform.Rendering.Color;

namespace Lockbox.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RenderingScreenshotTests(ITestOutputHelper output)
{
    private bool Skip()
    {
        if (Screenshot.SkipReason is not { } why) return false;
        output.WriteLine(why);
        Console.WriteLine(why);
        return true;
    }

    private static Camera AddCamera(Engine e, Vector3 position, Color background, float depth = 0, string tag = "MainCamera")
    {
        var o = e.CreateObject("Camera");
        o.Tag = tag;
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.depth = depth;
        return cam;
    }

    private static MeshRenderer AddMesh(Engine e, string mesh, Vector3 position, Color color, Vector3? scale = null)
    {
        var o = e.CreateObject(mesh);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return r;
    }

    [Fact]
    public void Smoke_cube_in_front_of_camera_is_drawn()
    {
        if (Skip()) return;
        var e = new Engine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Blue);
        AddMesh(e, "cube", Vector3.Zero, Color.White, new Vector3(2, 2, 2));
        var shot = Screenshot.Take(e);
        var centre = shot.At(0.5f, 0.5f);
        var corner = shot.At(0.02f, 0.02f);
        output.WriteLine($"centre {centre.R},{centre.G},{centre.B} corner {corner.R},{corner.G},{corner.B}");
        Assert.True(corner.B > 200 && corner.R < 40, "background is the camera's colour");
        Assert.True(centre.R > 20 && centre.B < 200 || centre.R > 40, "the cube covers the centre");
    }
}
