using System.Numerics;
using Lockbox.Platform.Rendering;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using RlMaterial = Raylib_cs.Material;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The shaders meshes are drawn with: per-pixel lighting by up to <see cref="ShaderSources.MaxLights"/> point, spot
/// and directional lights over an ambient term (or flat colour for unlit surfaces), the highlight only on shiny
/// surfaces; for static meshes the baked shader (texture times baked light), or, where a light that is not baked
/// reaches one, the baked light plus that light per pixel; and the outline shell drawn around a surface before it.
/// Each mesh gets only the lights whose range reaches it. Uniforms that rarely change are sent only when they do.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Raylib_cs.Shader _outline, _baked, _lightmap;
    private RlMaterial _outlineMaterial, _bakedMaterial, _lightmapMaterial;
    private readonly int _outlineWidthLoc;
    private readonly LitProgram _live, _bakedLive, _lightmapLive, _bakedPoint, _lightmapPoint, _vertexLit;

    // The lights of this camera; each program gets, per mesh, the ones whose range reaches it.
    internal readonly record struct LightData(int Type, Vector3 World, Vector3 Pos, Vector3 Dir, Vector3 Color, float Range, float Spot, bool Baked, int Mask);

    private readonly LightData[] _lights = new LightData[ShaderSources.MaxLights];
    private int _lightTotal;
    private Vector3 _ambient;

    public LitShader()
    {
        _live = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _bakedLive = new LitProgram(ShaderSources.BakedLitVertex, ShaderSources.BakedLitFragment);
        _lightmapLive = new LitProgram(ShaderSources.LightmapLitVertex, ShaderSources.LightmapLitFragment);
        _bakedPoint = new LitProgram(ShaderSources.BakedLitVertex, ShaderSources.BakedOnePointFragment);
        _lightmapPoint = new LitProgram(ShaderSources.LightmapLitVertex, ShaderSources.LightmapOnePointFragment);
        _vertexLit = new LitProgram(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);

        _outline = Raylib.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _outlineWidthLoc = Loc(_outline, "outlineWidth");
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;

        _baked = Raylib.LoadShaderFromMemory(ShaderSources.BakedVertex, ShaderSources.BakedFragment);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _baked;

        _lightmap = Raylib.LoadShaderFromMemory(ShaderSources.LightmapVertex, ShaderSources.LightmapFragment);
        _lightmapMaterial = Raylib.LoadMaterialDefault();
        _lightmapMaterial.Shader = _lightmap;
    }

    internal static int Loc(Raylib_cs.Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>The lights of the world and the eye (in raylib space), once per camera; <see cref="UseLightsFor"/> picks per mesh.</summary>
    public void UploadLights(RenderWorld world, Vector3 eye)
    {
        // Lights that are not static come first: the baked meshes, most of a room, already hold the static ones, so
        // when a room has more lights than the shader takes, lamps switched on in play are not the ones left out.
        int n = Upload(world.Lights, 0, baked: false);
        _lightTotal = Upload(world.Lights, n, baked: true);
        var amb = world.AmbientLight;
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        _live.NewCamera(eye, _ambient);
        _bakedLive.NewCamera(eye, Vector3.Zero);
        _lightmapLive.NewCamera(eye, Vector3.Zero);
        _bakedPoint.NewCamera(eye, Vector3.Zero);
        _lightmapPoint.NewCamera(eye, Vector3.Zero);
        _vertexLit.NewCamera(eye, _ambient);
    }

    /// <summary>Adds the lights that are (or are not) static after the first <paramref name="n"/>; the count after.</summary>
    private int Upload(List<Light> lights, int n, bool baked)
    {
        for (int i = 0; i < lights.Count && n < ShaderSources.MaxLights; i++)
        {
            var l = lights[i];
            if (l.intensity <= 0 || l.isStatic != baked) continue;
            _lights[n] = new LightData((int)l.type, l.Transform.Position, Space.Point(l.Transform.Position),
                Vector3.Normalize(Space.Direction(l.Transform.Forward)), new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity,
                l.range, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f), l.isStatic, l.cullingMask);
            n++;
        }
        return n;
    }

    /// <summary>The light from all around for the next live meshes: what the bake's probes give at a mesh.</summary>
    public void UseAmbient(Vector3 light) => _live.Ambient(light);

    /// <summary>Back to the scene's ambient light (after meshes lit by probes).</summary>
    public void UseSceneAmbient() => _live.Ambient(_ambient);

    /// <summary>The largest stretch of a local-to-world matrix along any of its axes.</summary>
    public static float MaxScale(Matrix4x4 world) =>
        MathF.Sqrt(Math.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            Math.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>Hands the live shader the lights that reach a mesh of <paramref name="reach"/> under <paramref name="world"/>.</summary>
    public void UseLightsFor(Matrix4x4 world, float reach, int layer)
    {
        float r = reach * MaxScale(world);
        _live.Use(_lights, Reaching(world.Translation - new Vector3(r), world.Translation + new Vector3(r), layer, bakedToo: true));
    }

    /// <summary>The lights (the baked ones too, or not) whose range reaches a box in our space and whose mask takes <paramref name="layer"/>: a bit each.</summary>
    private int Reaching(Vector3 min, Vector3 max, int layer, bool bakedToo)
    {
        int mask = 0;
        for (int i = 0; i < _lightTotal; i++)
        {
            // Directional lights reach everything; the others as far as their range (the falloff is 0 beyond it).
            ref readonly var l = ref _lights[i];
            if ((l.Baked && !bakedToo) || (l.Mask & (1 << layer)) == 0) continue;
            if (l.Type == (int)LightType.Directional) { mask |= 1 << i; continue; }
            if (Vector3.DistanceSquared(l.World, Vector3.Clamp(l.World, min, max)) < l.Range * l.Range) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The shell of an outline: front faces culled, so only the pushed-out back faces show around the silhouette.</summary>
    public unsafe void DrawOutline(Mesh mesh, Matrix4x4 model, Color color, float width)
    {
        _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        Raylib.SetShaderValue(_outline, _outlineWidthLoc, width, ShaderUniformDataType.Float);
        Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, _outlineMaterial, model);
        Rlgl.SetCullFace(1);
    }

    /// <summary>A dense moving mesh (a cloth) lit per vertex by every light of the camera that its layer takes.</summary>
    public void DrawVertexLit(Mesh mesh, Matrix4x4 model, Color color, Texture2D texture, int layer)
    {
        _vertexLit.Use(_lights, Reaching(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity), layer, bakedToo: true));
        _vertexLit.Draw(mesh, model, color, texture, lit: true, flip: false, shiny: false);
    }

    /// <param name="flip">The texture is a render texture, which comes back upside down.</param>
    /// <param name="shiny">The surface shows a highlight of each light (matte ones skip its cost).</param>
    public void Draw(Mesh mesh, Matrix4x4 model, Color color, Texture2D texture, bool lit, bool flip, bool shiny = false) =>
        _live.Draw(mesh, model, color, texture, lit, flip, shiny);

    /// <summary>
    /// A static mesh in world space (raylib's axes) with its baked light in its <paramref name="lightmap"/> or else in
    /// its vertex colours; lights that are not baked and reach its box (<paramref name="min"/>, <paramref name="max"/>,
    /// our space) add per pixel.
    /// </summary>
    public unsafe void DrawBaked(Mesh mesh, Color color, Texture2D texture, Texture2D? lightmap, Vector3 min, Vector3 max, int layer)
    {
        int mask = Reaching(min, max, layer, bakedToo: false);
        if (mask != 0)
        {
            bool onePoint = (mask & (mask - 1)) == 0 && _lights[BitOperations.TrailingZeroCount(mask)].Type == (int)LightType.Point;
            var program = onePoint ? (lightmap is null ? _bakedPoint : _lightmapPoint) : lightmap is null ? _bakedLive : _lightmapLive;
            program.Use(_lights, mask);
            program.Draw(mesh, Matrix4x4.Identity, color, texture, lit: true, flip: false, shiny: false, lightmap ?? default);
            return;
        }
        var material = lightmap is null ? _bakedMaterial : _lightmapMaterial;
        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = color.ToRaylib();
        albedo->Texture = texture;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = lightmap ?? default;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_baked);
        Raylib.UnloadShader(_lightmap);
        _live.Dispose();
        _bakedLive.Dispose();
        _lightmapLive.Dispose();
        _bakedPoint.Dispose();
        _lightmapPoint.Dispose();
        _vertexLit.Dispose();
        Raylib.UnloadShader(_outline);
    }
}
