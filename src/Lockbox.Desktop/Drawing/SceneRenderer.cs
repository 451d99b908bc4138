using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;
using Color = Lockbox.Platform.Rendering.Color;
using Material = Lockbox.Platform.Rendering.Material;
using Shader = Lockbox.Platform.Rendering.Shader;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws a frame of the engine with raylib: cameras by depth (higher on top) with their clear flags, culling masks,
/// field of view, clip planes and render targets; per camera the opaque meshes, lines, then the fading (queue 3000
/// and above) meshes far to near without depth writes, then 3D texts; the post effects of the volumes and the bloom
/// of the top camera; and the interface over everything. Must run between BeginDrawing and EndDrawing. Meshes go
/// through <see cref="LitShader"/>; particles, 3D texts and post effects are passes of their own.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly Assets _assets;
    private readonly GameFont _font;
    private readonly InterfaceRenderer _ui;
    private readonly LitShader _lit;
    private readonly PostEffectPass _post;
    private readonly TextMeshPass _texts;
    private readonly ParticlePass _particles;
    private readonly OverlayRenderer _overlay;
    private readonly EditorRenderer _editor;
    private readonly ClothPass _cloths = new();
    private readonly BakedLight _bake;
    private readonly Action<Mesh, Color, Matrix4x4> _drawCloth;

    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _fading = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private Vector3 _eye;
    private Frustum _frustum;
    private RenderTexture2D _scaled;
    private bool _hasScaled;
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly record struct DrawItem(MeshRenderer Renderer, int Part, float Distance, BakedLight.Entry? Baked = null);

    /// <param name="content">The content folder (models, textures, fonts).</param>
    /// <param name="log">Where problems with files are reported, once each.</param>
    // Set until the first frame, whose scene's characters are read then.
    private ContentRoot? _firstContent;

    public SceneRenderer(ContentRoot content, Action<string> log)
    {
        _assets = new Assets(content, log);
        _font = new GameFont(content, log);
        // The characters of every text the content has are gathered in the background; the first frame waits only
        // for those of the scene it shows.
        _font.Preload(content);
        _firstContent = content;
        _ui = new InterfaceRenderer(_assets, _font);
        _lit = new LitShader();
        _bake = new BakedLight(content, log);
        _particles = new ParticlePass();
        _post = new PostEffectPass();
        _texts = new TextMeshPass(_font);
        _overlay = new OverlayRenderer(_font);
        _editor = new EditorRenderer(_font);
        // A cloth is dense enough to be lit at its vertices, and can fill the view.
        _drawCloth = (mesh, color, model) => _lit.DrawVertexLit(mesh, model, color.WithAlpha(1f), _assets.White, 0);
    }

    /// <summary>Draws with the scene's bake when it has one (off: live light throughout, for comparing).</summary>
    internal bool UseBake { get; set; } = true;

    /// <summary>Whether the game font loaded (otherwise texts fall back to raylib's Latin font).</summary>
    public bool FontLoaded => _font.Loaded;

    public void Render(Engine engine)
    {
        int w = Math.Max(1, engine.Screen.Width), h = Math.Max(1, engine.Screen.Height);
        if (_firstContent is { } firstContent)
        {
            _firstContent = null;
            _font.PreloadScene(firstContent, engine.Scenes.ActiveSceneName);
        }
        _font.Refresh();
        _bake.Refresh(engine);
        Camera.ActiveByDepth(engine.Cameras, _cameras);

        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture is not { } target) continue;
            var rt = Target(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(engine, cam, target.width, target.height, first: true);
            Raylib.EndTextureMode();
        }

        var fx = PostEffects.Choose(engine.Rendering.Volumes, _cameras);
        // The 3D view at the render scale, scaled up with a filter; the interface below draws at full resolution.
        float scale = engine.App.RenderScale;
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        bool scaled = sw != w || sh != h;
        if (fx.Any) _post.Begin(sw, sh);
        else if (scaled) BeginScaled(sw, sh);

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        bool first = true;
        int from = CoveringCamera(_cameras);
        for (int i = from; i < _cameras.Count; i++)
        {
            if (_cameras[i].targetTexture is not null) continue;
            DrawCamera(engine, _cameras[i], sw, sh, first);
            first = false;
        }

        if (fx.Any) _post.End(fx, sw, sh, engine.Time.UnscaledTime, w, h);
        else if (scaled)
        {
            Raylib.EndTextureMode();
            // Render textures come back upside down: a negative source height flips them.
            Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }

        // The free camera looks at the room alone; the scene's interface shows through the game camera.
        var editing = engine.Authoring.Editor is { Editing: true } e ? e : null;
        if (editing is not { GameView: false }) _ui.Draw(engine, w, h);
        if (editing is not null) _editor.Draw(editing, w, h);
        _overlay.Draw(engine, w, h);
    }

    /// <summary>
    /// The first screen camera worth drawing: the last one that clears the whole screen to a colour hides everything
    /// the cameras before it drew (the ending's photo camera under its main camera).
    /// </summary>
    internal static int CoveringCamera(List<Camera> byDepth)
    {
        for (int i = byDepth.Count - 1; i > 0; i--)
        {
            var c = byDepth[i];
            if (c.targetTexture is null && c.clearFlags is CameraClear.SolidColor or CameraClear.Skybox && c.rect == new Vector4(0, 0, 1, 1))
                return i;
        }
        return 0;
    }

    private void BeginScaled(int w, int h)
    {
        if (_hasScaled && (_scaled.Texture.Width != w || _scaled.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(_scaled);
            _hasScaled = false;
        }
        if (!_hasScaled)
        {
            _scaled = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            _hasScaled = true;
        }
        Raylib.BeginTextureMode(_scaled);
    }

    private RenderTexture2D Target(RenderTexture t)
    {
        if (_targets.TryGetValue(t, out var rt) && rt.Texture.Width == t.width && rt.Texture.Height == t.height) return rt;
        if (_targets.ContainsKey(t)) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(t.width, t.height);
        _targets[t] = rt;
        return rt;
    }

    // ---- one camera ----------------------------------------------------------------------------------

    private void DrawCamera(Engine engine, Camera cam, int w, int h, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClear.SolidColor:
            case CameraClear.Skybox:
                Raylib.ClearBackground(cam.backgroundColor.ToRaylib());
                break;
            case CameraClear.Depth:
                Rlgl.DrawRenderBatchActive();
                Gl.ClearDepth();
                break;
            default:
                if (first) Raylib.ClearBackground(Raylib_cs.Color.Black);
                break;
        }

        var t = cam.Transform;
        var pos = t.Position;
        _eye = pos;
        var view = new Camera3D(Space.Point(pos), Space.Point(pos + t.Forward), Space.Direction(t.Up),
            Math.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        float near = Math.Max(0.001f, cam.nearClipPlane);
        Rlgl.SetClipPlanes(near, Math.Max(near * 2, cam.farClipPlane));
        Raylib.BeginMode3D(view);
        _lit.UploadLights(engine.Rendering, Space.Point(pos));

        var frustum = _frustum = new Frustum(pos, t.Forward, t.Up, Math.Clamp(cam.fieldOfView, 1f, 179f), (float)w / Math.Max(1, h),
            near, Math.Max(near * 2, cam.farClipPlane));
        var renderers = engine.Rendering.Renderers;
        _fading.Clear();
        _opaque.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.SeesLayer(r.SceneObject.Layer)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                    var world = mr.Transform.LocalToWorld;
                    var centre = world.Translation;
                    float radius = _assets.Mesh(mr.mesh).Reach * LitShader.MaxScale(world);
                    if (!frustum.Sees(centre, radius)) break;
                    // By the far side of the bounding sphere: small things in front go first and the room's big
                    // shell (floor, walls, ceiling) last, so that most of its hidden pixels fail the depth test.
                    _opaque.Add(new DrawItem(mr, 0, Vector3.Distance(centre, pos) + radius, UseBake && Bakeable(mr) ? _bake.For(mr, world) : null));
                    break;
                case LineRenderer lr: DrawLine(lr); break;
            }
        }
        // Cloths are opaque sheets that hang in front of walls (the attic's curtain): drawn first, the wall behind them
        // fails the depth test instead of being shaded and then covered.
        _cloths.Draw(engine, cam, _drawCloth);
        // Near to far, so hidden surfaces fail the depth test before they are shaded.
        _opaque.Sort(NearToFar);
        for (int i = 0; i < _opaque.Count; i++)
        {
            if (_opaque[i].Baked is { } baked) DrawBaked(_opaque[i].Renderer, baked);
            else DrawOpaque(_opaque[i].Renderer);
        }
        _lit.UseSceneAmbient();

        if (_fading.Count > 0)
        {
            _fading.Sort(FarToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _fading.Count; i++)
            {
                var f = _fading[i];
                var asset = _assets.Mesh(f.Renderer.mesh);
                DrawPart(f.Renderer, asset, asset.Parts[f.Part], f.Renderer.PeekMaterial(Slot(f.Renderer, f.Part)), f.Renderer.Transform.LocalToWorld);
            }
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        _particles.Draw(engine.Rendering, cam, view);
        _texts.Draw(engine.Rendering, cam, engine.Time.FrameCount);
        if (cam.targetTexture is null) OverlayRenderer.DrawWires(engine);
        Raylib.EndMode3D();
    }

    /// <summary>The material slot a mesh part draws with: part i uses slot i, the last slot when there are fewer.</summary>
    private static int Slot(Renderer r, int part) => Math.Min(part, r.MaterialCount - 1);

    private void DrawOpaque(MeshRenderer mr)
    {
        var asset = _assets.Mesh(mr.mesh);
        var world = mr.Transform.LocalToWorld;
        var parts = asset.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            // Primitives made of several pieces (the capsule) are one surface with one material.
            int slot = asset.Model is null ? 0 : Slot(mr, p);
            var mat = mr.PeekMaterial(slot);
            if (mat is not null && (mat.IsTransparent || !mat.ZWrite))
            {
                var centre = Vector3.Transform(Vector3.Zero, world);
                _fading.Add(new DrawItem(mr, p, Vector3.DistanceSquared(centre, _eye)));
                continue;
            }
            DrawPart(mr, asset, parts[p], mat, world);
        }
    }

    /// <summary>Drawn from the bake: opaque, lit surfaces not under the aim highlight (which keep the live path).</summary>
    private static bool Bakeable(MeshRenderer mr)
    {
        if (mr.Highlighted) return false;
        for (int i = 0; i < mr.MaterialCount; i++)
            if (mr.PeekMaterial(i) is { } m && (m.IsTransparent || !m.ZWrite || !m.shader.Lit || m.renderTexture is not null || m.shader == Shader.Outline))
                return false;
        return true;
    }

    private void DrawBaked(MeshRenderer mr, BakedLight.Entry baked)
    {
        var asset = _assets.Mesh(mr.mesh);
        var pieces = baked.Pieces;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!_frustum.Sees((piece.Min + piece.Max) / 2, Vector3.Distance(piece.Min, piece.Max) / 2)) continue;
            int slot = asset.Model is null ? 0 : Slot(mr, piece.Material);
            Surface(mr, asset, piece.Material, mr.PeekMaterial(slot), out var color, out var tex, out _, out _);
            _lit.DrawBaked(piece.Mesh, color.WithAlpha(1f), tex, piece.Lightmap, piece.Min, piece.Max, mr.SceneObject.Layer);
        }
    }

    /// <summary>A surface is shiny when its material asks for gloss ("_Glossiness" of 0.3 or more); the rest are matte.</summary>
    private static bool Shiny(Material? mat) => mat is not null && mat.GetFloat("_Glossiness", 0f) >= 0.3f;

    private unsafe void Surface(MeshRenderer mr, MeshAsset asset, int modelMaterial, Material? mat, out Color color, out Texture2D tex, out bool lit, out bool flip)
    {
        tex = _assets.White;
        lit = true;
        flip = false;
        if (asset.Placeholder)
        {
            color = Color.Magenta;
            lit = false;
        }
        else if (mat is null)
        {
            color = mr.color;
            if (asset.Model is { } model && modelMaterial >= 0 && modelMaterial < model.MaterialCount)
            {
                // A model without material slots keeps the colours and textures of its file.
                var map = model.Materials[modelMaterial].Maps[(int)MaterialMapIndex.Albedo];
                color = new Color(color.R * map.Color.R / 255f, color.G * map.Color.G / 255f, color.B * map.Color.B / 255f, color.A * map.Color.A / 255f);
                if (map.Texture.Id != 0) tex = map.Texture;
            }
        }
        else
        {
            color = mat.color;
            lit = mat.shader.Lit;
            if (mat.renderTexture is { } rt)
            {
                tex = Target(rt).Texture;
                flip = true;
            }
            else if (mat.texture.Length > 0) tex = _assets.Texture(mat.texture);
        }
    }

    private void DrawPart(MeshRenderer mr, MeshAsset asset, MeshPart part, Material? mat, Matrix4x4 world)
    {
        Surface(mr, asset, part.ModelMaterial, mat, out var color, out var tex, out bool lit, out bool flip);
        // Opaque surfaces ignore alpha; only blending materials let what is behind them through.
        if (mat is null || !mat.AlphaBlend) color = color.WithAlpha(1f);
        var model4 = Space.Model(part.Local, world);

        bool outlined = mat is not null && mat.shader == Shader.Outline;
        if (outlined || mr.Highlighted)
        {
            var oc = outlined && mat!.HasProperty("_OutlineColor") ? mat.GetColor("_OutlineColor") : Highlight.Color;
            float width = outlined ? mat!.GetFloat("_Outline", 0.03f) : Highlight.Width(part.Local, world);
            _lit.DrawOutline(part.Mesh, model4, oc, width);
        }
        if (lit)
        {
            _lit.UseLightsFor(world, asset.Reach, mr.SceneObject.Layer);
            // In a baked scene what is drawn live takes its light from all around from the probes.
            if (UseBake && _bake.Probes is { } probes) _lit.UseAmbient(probes.Sample(world.Translation));
        }
        _lit.Draw(part.Mesh, model4, color, tex, lit, flip, Shiny(mat));
    }

    private static void DrawLine(LineRenderer lr)
    {
        var pts = lr.positions;
        float r = Math.Max(0.001f, lr.width * 0.5f);
        var c = lr.color.ToRaylib();
        for (int i = 0; i + 1 < pts.Length; i++)
            Raylib.DrawCylinderEx(Space.Point(pts[i]), Space.Point(pts[i + 1]), r, r, 6, c);
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _hasScaled = false;
        _post.Dispose();
        _particles.Dispose();
        _bake.Dispose();
        _lit.Dispose();
        _ui.Dispose();
        _cloths.Dispose();
        _font.Dispose();
        _assets.Dispose();
    }
}
