/*
 * Turns short camera descriptions into a list and checks which index SceneRenderer.CoveringCamera
 * returns as the first camera to draw. An expected 0 means that nothing is skipped.
 */
using System.Numerics;
using Lockbox.Desktop.Drawing;
using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Tests.Drawing;

/// <summary>Which screen cameras are drawn: none whose whole picture a later camera clears away.</summary>
public class CoveringCameraTests
{
    /// <summary>
    /// In "solid full, solid full, depth full" the last camera keeps the colours beneath it, so the
    /// second is the one that covers: 1.
    /// </summary>
    [Theory]
    // cameras by depth as clear/rect ("full" or "half"), the first camera drawn
    [InlineData("solid full", 0)]
    [InlineData("solid full, solid full", 1)]
    [InlineData("solid full, skybox full", 1)]
    [InlineData("solid full, depth full", 0)]
    [InlineData("solid full, nothing full", 0)]
    [InlineData("solid full, solid half", 0)]
    [InlineData("solid full, solid full, depth full", 1)]
    [InlineData("solid full, solid full, texture full", 1)]
    public void A_camera_is_skipped_only_when_a_later_full_screen_camera_clears_to_a_colour(string cameras, int first)
    {
        var list = new List<Camera>();
        foreach (var spec in cameras.Split(", "))
        {
            var (clear, rect) = (spec.Split(' ')[0], spec.Split(' ')[1]);
            // "solid" and "texture" both fall to the solid colour, so a "texture" camera differs
            // only by its target, and must not count as covering the screen.
            var c = new Camera
            {
                clearFlags = clear switch { "skybox" => CameraClear.Skybox, "depth" => CameraClear.Depth, "nothing" => CameraClear.Nothing, _ => CameraClear.SolidColor },
                rect = rect == "full" ? new Vector4(0, 0, 1, 1) : new Vector4(0, 0, 0.5f, 1),
            };
            if (clear == "texture") c.targetTexture = new RenderTexture(64, 64);
            list.Add(c);
        }
        Assert.Equal(first, SceneRenderer.CoveringCamera(list));
    }
}
