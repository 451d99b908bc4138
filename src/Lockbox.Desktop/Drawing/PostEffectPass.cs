using System.Numerics;
using Lockbox.Platform.Rendering;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws the picture into a texture of the screen's size, then onto the screen through the post shader (chromatic
/// aberration, depth of field, grain, bloom). Which effects show is chosen by <see cref="PostEffects.Choose"/>.
/// </summary>
internal sealed class PostEffectPass : IDisposable
{
    private readonly Raylib_cs.Shader _post;
    private readonly int _resLoc, _chromaLoc, _dofLoc, _grainLoc, _bloomLoc, _thresholdLoc, _timeLoc;
    private RenderTexture2D _screen;
    private bool _hasScreen;

    public PostEffectPass()
    {
        _post = Raylib.LoadShaderFromMemory(null, ShaderSources.PostFragment);
        _resLoc = LitShader.Loc(_post, "resolution");
        _chromaLoc = LitShader.Loc(_post, "chroma");
        _dofLoc = LitShader.Loc(_post, "dof");
        _grainLoc = LitShader.Loc(_post, "grain");
        _bloomLoc = LitShader.Loc(_post, "bloom");
        _thresholdLoc = LitShader.Loc(_post, "bloomThreshold");
        _timeLoc = LitShader.Loc(_post, "time");
    }

    /// <summary>What is drawn from here to <see cref="End"/> goes into the screen texture.</summary>
    public void Begin(int w, int h)
    {
        EnsureScreen(w, h);
        Raylib.BeginTextureMode(_screen);
    }

    /// <param name="time">Unscaled seconds, for the grain's movement.</param>
    /// <param name="screenW">The width drawn on screen (the picture is scaled up to it; the same as w at full render scale).</param>
    public void End(PostEffects fx, int w, int h, double time, int screenW, int screenH)
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(_post);
        Raylib.SetShaderValue(_post, _resLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_post, _chromaLoc, fx.Chroma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _dofLoc, fx.DepthOfField, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _grainLoc, fx.Grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _bloomLoc, fx.Bloom, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _thresholdLoc, fx.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _timeLoc, (float)(time % 100.0), ShaderUniformDataType.Float);
        // Render textures come back upside down: a negative source height flips them.
        Raylib.DrawTexturePro(_screen.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void EnsureScreen(int w, int h)
    {
        if (_hasScreen && _screen.Texture.Width == w && _screen.Texture.Height == h) return;
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        _screen = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
        _hasScreen = true;
    }

    public void Dispose()
    {
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        _hasScreen = false;
        Raylib.UnloadShader(_post);
    }
}
