/*
 * Walks the player straight at a spot in a shipped scene and writes out where body and camera end
 * up, plus the renderers whose bounds the camera is in or nearly touching. It asserts nothing, so
 * the findings are only in the test output.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Xunit.Abstractions;
namespace Lockbox.Game.Tests.Content;
[Collection(GameWide.Name)]
public class ProbeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row gives the target (x, z) first, then the start (fx, fz); z is equal in both, so the
    /// walk runs along x, e.g. from -2 to -3.9.
    /// </summary>
    [Theory]
    [InlineData("CaretakerLodge", -3.9f, 1.2f, -2f, 1.2f)]
    [InlineData("CaretakerLodge", -3.9f, 0.5f, -2f, 0.5f)]
    [InlineData("CaretakerLodge", -3.9f, 1.9f, -2f, 1.9f)]
    [InlineData("Study", 4.9f, -2f, 2.5f, -2f)]
    [InlineData("Study", 4.9f, -1.2f, 2.5f, -1.2f)]
    [InlineData("Study", 4.9f, -2.8f, 2.5f, -2.8f)]
    public void Probe(string scene, float x, float z, float fx, float fz)
    {
        GameWide.Reset();
        var host = GameContent.Play(scene);
        var w = new Walker(host);
        w.Body.Transform.Position = new Vector3(fx, 0.92f, fz);
        host.Step(5);
        // The result is ignored: a walk stopped short of its target is still measured.
        w.WalkTo(x, z, 3);
        var cam = w.Camera.Transform.Position;
        output.WriteLine($"{scene} toward ({x},{z}): body {w.Body.Transform.Position} camera {cam}");
        var rs = new List<MeshRenderer>();
        host.Engine.FindObjectsOfType(rs);
        foreach (var r in rs)
        {
            var b = r.WorldBounds;
            var grow = new Vector3(0.06f);
            // Bounds widened by 0.06 per side: with Min.X at -4, a camera at x -4.05 passes that
            // side. A camera inside the box counts too.
            if (b.Min.X - 0.06f < cam.X && cam.X < b.Max.X + 0.06f && b.Min.Y - 0.06f < cam.Y && cam.Y < b.Max.Y + 0.06f && b.Min.Z - 0.06f < cam.Z && cam.Z < b.Max.Z + 0.06f)
                output.WriteLine($"  camera within 6 cm of {r.SceneObject.Path} {b.Min}..{b.Max}");
        }
    }
}
