using System.Numerics;
using Lockbox.Platform.Rendering;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using RlMaterial = Raylib_cs.Material;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The shader meshes are drawn with: per-pixel lighting by up to <see cref="ShaderSources.MaxLights"/> point, spot and
/// directional lights over an ambient term (or flat colour for unlit surfaces), the highlight only on shiny surfaces;
/// the baked shader of static meshes (texture times baked light); and the outline shell drawn around a surface
/// before it. Uniforms that rarely change are sent only when they do.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Raylib_cs.Shader _lit, _outline, _baked;
    private RlMaterial _litMaterial, _outlineMaterial, _bakedMaterial;
    private readonly int _litLoc, _flipLoc, _shinyLoc, _viewPosLoc, _ambientLoc, _lightCountLoc, _lightTypeLoc, _lightPosLoc,
        _lightDirLoc, _lightColorLoc, _lightRangeLoc, _lightSpotLoc, _outlineWidthLoc;
    private int _litState = -1, _flipState = -1, _shinyState = -1;
    private Vector3 _ambient, _ambientSent = new(float.NaN);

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

    public LitShader()
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _litLoc = Loc(_lit, "lit");
        _flipLoc = Loc(_lit, "flipV");
        _shinyLoc = Loc(_lit, "shiny");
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

        _baked = Raylib.LoadShaderFromMemory(ShaderSources.BakedVertex, ShaderSources.BakedFragment);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _baked;
    }

    internal static int Loc(Raylib_cs.Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>The lights of the world and the eye (in raylib space), once per camera; <see cref="UseLightsFor"/> picks per mesh.</summary>
    public void UploadLights(RenderWorld world, Vector3 eye)
    {
        var lights = world.Lights;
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
        var amb = world.AmbientLight;
        Raylib.SetShaderValue(_lit, _viewPosLoc, eye, ShaderUniformDataType.Vec3);
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        UseAmbient(_ambient);
    }

    /// <summary>The light from all around for the next meshes: the scene's ambient light, or what the bake's probes give at a mesh.</summary>
    public void UseAmbient(Vector3 light)
    {
        if (light == _ambientSent) return;
        _ambientSent = light;
        Raylib.SetShaderValue(_lit, _ambientLoc, light, ShaderUniformDataType.Vec3);
    }

    /// <summary>Back to the scene's ambient light (after meshes lit by probes).</summary>
    public void UseSceneAmbient() => UseAmbient(_ambient);

    /// <summary>The largest stretch of a local-to-world matrix along any of its axes.</summary>
    public static float MaxScale(Matrix4x4 world) =>
        MathF.Sqrt(Math.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            Math.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>Hands the shader the lights that reach a mesh of <paramref name="reach"/> under <paramref name="world"/>.</summary>
    public void UseLightsFor(Matrix4x4 world, float reach)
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

    /// <summary>The shell of an outline: front faces culled, so only the pushed-out back faces show around the silhouette.</summary>
    public unsafe void DrawOutline(Mesh mesh, Matrix4x4 model, Color color, float width)
    {
        _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        Raylib.SetShaderValue(_outline, _outlineWidthLoc, width, ShaderUniformDataType.Float);
        Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, _outlineMaterial, model);
        Rlgl.SetCullFace(1);
    }

    /// <param name="flip">The texture is a render texture, which comes back upside down.</param>
    /// <param name="shiny">The surface shows a highlight of each light (matte ones skip its cost).</param>
    public unsafe void Draw(Mesh mesh, Matrix4x4 model, Color color, Texture2D texture, bool lit, bool flip, bool shiny = false)
    {
        int shinyValue = shiny ? 1 : 0;
        if (shinyValue != _shinyState)
        {
            Raylib.SetShaderValue(_lit, _shinyLoc, shinyValue, ShaderUniformDataType.Int);
            _shinyState = shinyValue;
        }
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
        albedo->Texture = texture;
        Raylib.DrawMesh(mesh, _litMaterial, model);
    }

    /// <summary>A static mesh in world space (raylib's axes) with its baked light in the vertex colours.</summary>
    public unsafe void DrawBaked(Mesh mesh, Color color, Texture2D texture)
    {
        var albedo = &_bakedMaterial.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = color.ToRaylib();
        albedo->Texture = texture;
        Raylib.DrawMesh(mesh, _bakedMaterial, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_baked);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_outline);
    }
}
