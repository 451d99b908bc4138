using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;
using Color = Lockbox.Platform.Rendering.Color;
using Material = Lockbox.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using Shader = Lockbox.Platform.Rendering.Shader;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws a frame of the engine with raylib: cameras by depth (higher on top) with their clear flags, culling masks,
/// field of view, clip planes and render targets; per camera the opaque meshes, lines, then the fading (queue 3000
/// and above) meshes far to near without depth writes, then 3D texts; the post effects of the volumes and the bloom
/// of the top camera; and the interface over everything. Must run between BeginDrawing and EndDrawing.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly Assets _assets;
    private readonly GameFont _font;
    private readonly InterfaceRenderer _ui;
    private readonly OverlayRenderer _overlay;
    private readonly ClothPass _cloths = new();
    private readonly Action<Mesh, Color, Matrix4x4> _drawLit;
    private readonly TextLayout _layout;
    private readonly Raylib_cs.Shader _lit, _outline, _post;
    private RlMaterial _litMaterial, _outlineMaterial;
    private readonly int _litLoc, _viewPosLoc, _ambientLoc, _lightCountLoc, _lightTypeLoc, _lightPosLoc, _lightDirLoc,
        _lightColorLoc, _lightRangeLoc, _lightSpotLoc, _outlineWidthLoc;
    private readonly int _postResLoc, _postChromaLoc, _postDofLoc, _postGrainLoc, _postBloomLoc, _postThresholdLoc, _postTimeLoc;
    private int _litState = -1, _flipState = -1;
    private readonly int _flipLoc;

    // The lights of this camera, and what the shader gets for one object: of them, the ones whose range reaches it,
    // so that a pixel pays only for the lights that can light it.
    private readonly record struct LightData(int Type, Vector3 World, Vector3 Pos, Vector3 Dir, Vector3 Color, float Range, float Spot);

    private readonly LightData[] _lights = new LightData[ShaderSources.MaxLights];
    private int _lightTotal;
    private int _lightMask = -1;
    private readonly int[] _lightType = new int[ShaderSources.MaxLights];
    private readonly Vector3[] _lightPos = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightDir = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[ShaderSources.MaxLights];
    private readonly float[] _lightRange = new float[ShaderSources.MaxLights];
    private readonly float[] _lightSpot = new float[ShaderSources.MaxLights];

    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _fading = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<TextMesh, TextMeshRuns> _textRuns = new();
    private readonly List<TextMesh> _goneTexts = new();
    private int _scannedObjects = -1, _scannedComponents = -1;
    private Texture2D _spark;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private RenderTexture2D _screen;
    private bool _hasScreen;
    private Vector3 _eye;
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.depth.CompareTo(b.depth);
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly record struct DrawItem(MeshRenderer Renderer, int Part, float Distance);

    /// <param name="contentDirectory">The content folder (models, textures, fonts).</param>
    /// <param name="log">Where problems with files are reported, once each.</param>
    public SceneRenderer(string contentDirectory, Action<string> log)
    {
        _assets = new Assets(contentDirectory, log);
        _font = new GameFont(_assets.ContentPath(GameFont.FileName), log);
        _font.Preload(contentDirectory);
        _ui = new InterfaceRenderer(_assets, _font);
        _overlay = new OverlayRenderer(_font);
        _drawLit = (mesh, color, model) =>
        {
            // Meshes drawn for other parts of the renderer are lit by every light of the camera.
            UseLightsFor(Matrix4x4.Identity, float.PositiveInfinity);
            DrawLit(mesh, color.WithAlpha(1f), _assets.White, lit: true, flip: false, model);
        };
        _layout = new TextLayout(_font);

        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _litLoc = Loc(_lit, "lit");
        _flipLoc = Loc(_lit, "flipV");
        _viewPosLoc = Loc(_lit, "viewPos");
        _ambientLoc = Loc(_lit, "ambient");
        _lightCountLoc = Loc(_lit, "lightCount");
        _lightTypeLoc = Loc(_lit, "lightType");
        _lightPosLoc = Loc(_lit, "lightPos");
        _lightDirLoc = Loc(_lit, "lightDir");
        _lightColorLoc = Loc(_lit, "lightColor");
        _lightRangeLoc = Loc(_lit, "lightRange");
        _lightSpotLoc = Loc(_lit, "lightSpotCos");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;

        _outline = Raylib.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _outlineWidthLoc = Loc(_outline, "outlineWidth");
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;

        // A soft round spot for particle billboards.
        var spot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _spark = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);

        _post = Raylib.LoadShaderFromMemory(null, ShaderSources.PostFragment);
        _postResLoc = Loc(_post, "resolution");
        _postChromaLoc = Loc(_post, "chroma");
        _postDofLoc = Loc(_post, "dof");
        _postGrainLoc = Loc(_post, "grain");
        _postBloomLoc = Loc(_post, "bloom");
        _postThresholdLoc = Loc(_post, "bloomThreshold");
        _postTimeLoc = Loc(_post, "time");
    }

    private static int Loc(Raylib_cs.Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>Whether the game font loaded (otherwise texts fall back to raylib's Latin font).</summary>
    public bool FontLoaded => _font.Loaded;

    public void Render(Engine engine)
    {
        int w = Math.Max(1, engine.Screen.Width), h = Math.Max(1, engine.Screen.Height);
        _font.Refresh();
        FindParticleSystems(engine);

        _cameras.Clear();
        var cams = engine.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) _cameras.Add(cams[i]);
        // Stable by depth: equal depths keep the order they were enabled in.
        InsertionSort(_cameras);

        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture is not { } target) continue;
            var rt = Target(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(engine, cam, target.width, target.height, first: true);
            Raylib.EndTextureMode();
        }

        float chroma = 0, dof = 0, grain = 0, bloom = 0, threshold = 1;
        var volumes = engine.Rendering.Volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            chroma = Math.Max(chroma, volumes[i].Strength(PostProcessEffect.ChromaticAberration));
            dof = Math.Max(dof, volumes[i].Strength(PostProcessEffect.DepthOfField));
            grain = Math.Max(grain, volumes[i].Strength(PostProcessEffect.Grain));
        }
        Camera? top = null;
        for (int i = _cameras.Count - 1; i >= 0 && top is null; i--)
            if (_cameras[i].targetTexture is null) top = _cameras[i];
        if (top?.GetComponent<Bloom>() is { IsActiveAndEnabled: true } b && b.intensity > 0)
        {
            bloom = b.intensity;
            threshold = b.threshold;
        }
        bool post = chroma > 0 || dof > 0 || grain > 0 || bloom > 0;
        if (post)
        {
            EnsureScreen(w, h);
            Raylib.BeginTextureMode(_screen);
        }

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        bool first = true;
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].targetTexture is not null) continue;
            DrawCamera(engine, _cameras[i], w, h, first);
            first = false;
        }

        if (post)
        {
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(_post);
            Raylib.SetShaderValue(_post, _postResLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_post, _postChromaLoc, chroma, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_post, _postDofLoc, dof, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_post, _postGrainLoc, grain, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_post, _postBloomLoc, bloom, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_post, _postThresholdLoc, threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_post, _postTimeLoc, engine.Time.UnscaledTime % 100f, ShaderUniformDataType.Float);
            // Render textures come back upside down: a negative source height flips them.
            Raylib.DrawTextureRec(_screen.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }

        _ui.Draw(engine, w, h);
        _overlay.Draw(engine, w, h);
    }

    private static void InsertionSort(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].depth > c.depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private RenderTexture2D Target(RenderTexture t)
    {
        if (_targets.TryGetValue(t, out var rt) && rt.Texture.Width == t.width && rt.Texture.Height == t.height) return rt;
        if (_targets.ContainsKey(t)) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(t.width, t.height);
        _targets[t] = rt;
        return rt;
    }

    private void EnsureScreen(int w, int h)
    {
        if (_hasScreen && _screen.Texture.Width == w && _screen.Texture.Height == h) return;
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        _screen = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
        _hasScreen = true;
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
        UploadLights(engine, Space.Point(pos));

        var frustum = new Frustum(pos, t.Forward, t.Up, Math.Clamp(cam.fieldOfView, 1f, 179f), (float)w / Math.Max(1, h),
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
                    float radius = _assets.Mesh(mr.mesh).Reach * MaxScale(world);
                    if (!frustum.Sees(centre, radius)) break;
                    // By the far side of the bounding sphere: small things in front go first and the room's big
                    // shell (floor, walls, ceiling) last, so that most of its hidden pixels fail the depth test.
                    _opaque.Add(new DrawItem(mr, 0, Vector3.Distance(centre, pos) + radius));
                    break;
                case LineRenderer lr: DrawLine(lr); break;
            }
        }
        // Near to far, so hidden surfaces fail the depth test before they are shaded.
        _opaque.Sort(NearToFar);
        for (int i = 0; i < _opaque.Count; i++) DrawOpaque(_opaque[i].Renderer);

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

        _cloths.Draw(engine, cam, _drawLit);

        DrawParticles(cam, view);

        bool anyText = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TextMesh tm || !cam.SeesLayer(tm.SceneObject.Layer) || tm.text.Length == 0) continue;
            if (!anyText)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                anyText = true;
            }
            DrawTextMesh(tm);
        }
        if (anyText)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        if (cam.targetTexture is null) OverlayRenderer.DrawWires(engine);
        Raylib.EndMode3D();
    }

    /// <summary>Particle systems are plain components: look for them again only when objects or components come or go.</summary>
    private void FindParticleSystems(Engine engine)
    {
        if (engine.ObjectCount == _scannedObjects && engine.ComponentCount == _scannedComponents) return;
        _scannedObjects = engine.ObjectCount;
        _scannedComponents = engine.ComponentCount;
        _particles.Clear();
        _goneTexts.Clear();
        foreach (var tm in _textRuns.Keys)
            if (tm.IsDestroyed) _goneTexts.Add(tm);
        foreach (var tm in _goneTexts) _textRuns.Remove(tm);
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_particles, includeInactive: true);
    }

    private void DrawParticles(Camera cam, Camera3D view)
    {
        bool any = false;
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            if (ps.IsDestroyed || !ps.IsActiveAndEnabled || ps.particleCount == 0 || !cam.SeesLayer(ps.SceneObject.Layer)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Additive);
                any = true;
            }
            foreach (ref readonly var p in ps.Particles)
                Raylib.DrawBillboard(view, _spark, Space.Point(p.Position), Math.Max(0.001f, p.Size), p.Color.ToRaylib());
        }
        if (!any) return;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void UploadLights(Engine engine, Vector3 eye)
    {
        var lights = engine.Rendering.Lights;
        int n = 0;
        for (int i = 0; i < lights.Count && n < ShaderSources.MaxLights; i++)
        {
            var l = lights[i];
            if (l.intensity <= 0) continue;
            _lights[n] = new LightData((int)l.type, l.Transform.Position, Space.Point(l.Transform.Position),
                Vector3.Normalize(Space.Direction(l.Transform.Forward)), new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity,
                l.range, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f));
            n++;
        }
        _lightTotal = n;
        _lightMask = -1;
        var amb = engine.Rendering.AmbientLight;
        Raylib.SetShaderValue(_lit, _viewPosLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
    }

    /// <summary>The largest stretch of a local-to-world matrix along any of its axes.</summary>
    private static float MaxScale(Matrix4x4 world) =>
        MathF.Sqrt(Math.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            Math.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>Hands the shader the lights that reach a mesh of <paramref name="reach"/> under <paramref name="world"/>.</summary>
    private void UseLightsFor(Matrix4x4 world, float reach)
    {
        var centre = world.Translation;
        float radius = reach * MaxScale(world);
        int mask = 0;
        for (int i = 0; i < _lightTotal; i++)
        {
            // Directional lights reach everything; the others as far as their range (the falloff is 0 beyond it).
            ref readonly var l = ref _lights[i];
            if (l.Type == (int)LightType.Directional) { mask |= 1 << i; continue; }
            float r = l.Range + radius;
            if (Vector3.DistanceSquared(l.World, centre) < r * r) mask |= 1 << i;
        }
        if (mask == _lightMask) return;
        _lightMask = mask;
        int n = 0;
        for (int i = 0; i < _lightTotal; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var l = _lights[i];
            (_lightType[n], _lightPos[n], _lightDir[n], _lightColor[n], _lightRange[n], _lightSpot[n]) = (l.Type, l.Pos, l.Dir, l.Color, l.Range, l.Spot);
            n++;
        }
        Raylib.SetShaderValue(_lit, _lightCountLoc, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(_lit, _lightTypeLoc, _lightType, ShaderUniformDataType.Int, n);
        Raylib.SetShaderValueV(_lit, _lightPosLoc, _lightPos, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_lit, _lightDirLoc, _lightDir, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_lit, _lightColorLoc, _lightColor, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_lit, _lightRangeLoc, _lightRange, ShaderUniformDataType.Float, n);
        Raylib.SetShaderValueV(_lit, _lightSpotLoc, _lightSpot, ShaderUniformDataType.Float, n);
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

    private unsafe void DrawPart(MeshRenderer mr, MeshAsset asset, MeshPart part, Material? mat, Matrix4x4 world)
    {
        Color color;
        Texture2D tex = _assets.White;
        bool lit = true, flip = false;
        if (asset.Placeholder)
        {
            color = Color.Magenta;
            lit = false;
        }
        else if (mat is null)
        {
            color = mr.color;
            if (asset.Model is { } model && part.ModelMaterial >= 0 && part.ModelMaterial < model.MaterialCount)
            {
                // A model without material slots keeps the colours and textures of its file.
                var map = model.Materials[part.ModelMaterial].Maps[(int)MaterialMapIndex.Albedo];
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
        // Opaque surfaces ignore alpha; only blending materials let what is behind them through.
        if (mat is null || !mat.AlphaBlend) color = color.WithAlpha(1f);
        var model4 = Space.Model(part.Local, world);

        bool outlined = mat is not null && mat.shader == Shader.Outline;
        if (outlined || mr.Highlighted)
        {
            var oc = outlined && mat!.HasProperty("_OutlineColor") ? mat.GetColor("_OutlineColor") : Highlight.Color;
            _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = oc.ToRaylib();
            float width = outlined ? mat!.GetFloat("_Outline", 0.03f) : Highlight.Width(part.Local, world);
            Raylib.SetShaderValue(_outline, _outlineWidthLoc, width, ShaderUniformDataType.Float);
            Rlgl.SetCullFace(0); // front faces culled: only the pushed-out back faces show, around the silhouette
            Raylib.DrawMesh(part.Mesh, _outlineMaterial, model4);
            Rlgl.SetCullFace(1);
        }

        if (lit) UseLightsFor(world, asset.Reach);
        DrawLit(part.Mesh, color, tex, lit, flip, model4);
    }

    /// <summary>One mesh through the lit shader (or unlit), with the state uniforms set only when they change.</summary>
    private unsafe void DrawLit(Mesh mesh, Color color, Texture2D tex, bool lit, bool flip, Matrix4x4 model4)
    {
        int litValue = lit ? 1 : 0;
        if (litValue != _litState)
        {
            Raylib.SetShaderValue(_lit, _litLoc, litValue, ShaderUniformDataType.Int);
            _litState = litValue;
        }
        int flipValue = flip ? 1 : 0;
        if (flipValue != _flipState)
        {
            Raylib.SetShaderValue(_lit, _flipLoc, flipValue, ShaderUniformDataType.Int);
            _flipState = flipValue;
        }
        var albedo = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = color.ToRaylib();
        albedo->Texture = tex;
        Raylib.DrawMesh(mesh, _litMaterial, model4);
    }

    private static void DrawLine(LineRenderer lr)
    {
        var pts = lr.positions;
        float r = Math.Max(0.001f, lr.width * 0.5f);
        var c = lr.color.ToRaylib();
        for (int i = 0; i + 1 < pts.Length; i++)
            Raylib.DrawCylinderEx(Space.Point(pts[i]), Space.Point(pts[i + 1]), r, r, 6, c);
    }

    /// <summary>The markup runs of a 3D text, parsed again only when its text changes.</summary>
    private sealed class TextMeshRuns
    {
        public string? Text;
        public int Lines;
        public readonly List<TextRun> Runs = new();
    }

    private TextMeshRuns RunsOf(TextMesh tm)
    {
        if (!_textRuns.TryGetValue(tm, out var r)) _textRuns[tm] = r = new TextMeshRuns();
        if (!ReferenceEquals(r.Text, tm.text))
        {
            r.Lines = RichText.Parse(tm.text, markup: true, r.Runs);
            r.Text = tm.text;
        }
        return r;
    }

    private unsafe void DrawTextMesh(TextMesh tm)
    {
        _font.Want(tm.text);
        var parsed = RunsOf(tm);
        var font = _font.Font;
        float size = font.BaseSize;
        float s = tm.characterSize / size; // world units per atlas pixel
        _layout.Build(parsed.Runs, parsed.Lines, size, 1f, float.PositiveInfinity);
        float blockW = _layout.BlockWidth;
        float blockH = 0;
        for (int l = 0; l < _layout.LineCount; l++) blockH += _layout.Height(l) * 1.15f;
        // Anchor: which point of the text block sits at the object's origin.
        float ox = ((int)tm.anchor % 3) switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float top = ((int)tm.anchor / 3) switch { 0 => 0, 1 => blockH / 2, _ => blockH };
        var world = tm.Transform.LocalToWorld;
        var normal = Space.Direction(-tm.Transform.Forward);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        var pieces = _layout.Pieces;
        var own = tm.color;

        Rlgl.SetTexture(font.Texture.Id);
        int p = 0;
        for (int line = 0; line < _layout.LineCount; line++)
        {
            float lineH = _layout.Height(line) * 1.15f;
            float x = ox + TextLayout.AlignX(tm.anchor, blockW, _layout.Width(line));
            for (; p < pieces.Count && pieces[p].Line == line; p++)
            {
                var piece = pieces[p];
                var run = parsed.Runs[piece.Run];
                var col = (run.Color is { } rc ? rc with { A = rc.A * own.A } : own).ToRaylib();
                float k = piece.Size / size;
                var text = run.Text;
                for (int i = piece.Start; i < piece.End;)
                {
                    int cp = GameFont.NextCodepoint(text, ref i);
                    int g = Raylib.GetGlyphIndex(font, cp);
                    var glyph = font.Glyphs[g];
                    var rec = font.Recs[g];
                    if (cp != ' ' && cp != '\t')
                    {
                        Rlgl.CheckRenderBatchLimit(4);
                        float gx = x + (glyph.OffsetX - pad) * k, gy = top - (lineH - piece.Size * 1.15f) - (glyph.OffsetY - pad) * k;
                        float gw = (rec.Width + 2 * pad) * k, gh = (rec.Height + 2 * pad) * k;
                        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
                        Corner(world, gx, gy, s, u0, v0);
                        Corner(world, gx, gy - gh, s, u0, v1);
                        Corner(world, gx + gw, gy - gh, s, u1, v1);
                        Corner(world, gx + gw, gy, s, u1, v0);
                        Rlgl.End();
                    }
                    x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k;
                }
            }
            top -= lineH;
        }
        Rlgl.SetTexture(0);
    }

    private static void Corner(Matrix4x4 world, float x, float y, float scale, float u, float v)
    {
        var p = Space.Point(Vector3.Transform(new Vector3(x * scale, y * scale, 0), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        _hasScreen = false;
        Raylib.UnloadTexture(_spark);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_outline);
        Raylib.UnloadShader(_post);
        _ui.Dispose();
        _cloths.Dispose();
        _font.Dispose();
        _assets.Dispose();
    }
}
