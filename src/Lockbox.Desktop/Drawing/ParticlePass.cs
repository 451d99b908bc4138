/*
 * Draws every particle as a billboard of one small radial gradient made in the constructor. Draw
 * must run inside the 3D mode of the given view; it switches blending and depth writes at the
 * first system with something to show, and restores them at the end.
 */
using Lockbox.Platform.Rendering;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;

namespace Lockbox.Desktop.Drawing;

/// <summary>The live particles of the enabled systems a camera sees: soft round billboards, added, without depth writes.</summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly Texture2D _spark;

    public ParticlePass()
    {
        var spot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _spark = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);
    }

    public void Draw(RenderWorld world, Camera cam, Camera3D view)
    {
        bool any = false;
        var systems = world.Particles;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !cam.SeesLayer(ps.SceneObject.Layer)) continue;
            if (!any)
            {
                // Geometry already queued must be flushed while depth writes are still on, or it
                // would be drawn without them.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Additive);
                any = true;
            }
            foreach (ref readonly var p in ps.Particles)
                Raylib.DrawBillboard(view, _spark, Space.Point(p.Position), Math.Max(0.001f, p.Size), p.Color.ToRaylib());
        }
        // Nothing was switched, so there is nothing to restore.
        if (!any) return;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(_spark);
}
