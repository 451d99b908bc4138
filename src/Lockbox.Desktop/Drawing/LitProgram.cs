/*
 * Wraps a vertex and fragment shader pair with one reusable material, and draws meshes through it
 * under a chosen subset of the camera's lights. A shader keeps its uniform values between draws,
 * so the class remembers the last ambient light, light mask and switches and skips uploads that
 * would repeat them. Per camera, NewCamera comes first; then, per mesh, Use picks the lights and
 * Draw sets the switches and material before drawing. Setting these uniforms from elsewhere would
 * leave the remembered values wrong.
 */
using System.Numerics;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using RlMaterial = Raylib_cs.Material;

namespace Lockbox.Desktop.Drawing;

/// <summary>One compiled lit shader with its uniform locations and what was last sent to it, so that unchanged values are not sent again.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly Raylib_cs.Shader _shader;
    private RlMaterial _material;
    private readonly int _litLoc, _flipLoc, _shinyLoc, _viewPosLoc, _ambientLoc, _lightCountLoc, _lightTypeLoc, _lightPosLoc,
        _lightDirLoc, _lightColorLoc, _lightRangeLoc, _lightSpotLoc;
    /// <summary>
    /// The switches are only ever 0 or 1, so -1 matches neither and the first Draw sends all three.
    /// </summary>
    private int _litState = -1, _flipState = -1, _shinyState = -1, _mask = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Ambient call gets past the comparison even
    /// for black.
    /// </summary>
    private Vector3 _ambientSent = new(float.NaN);

    /// <summary>
    /// Scratch arrays, one per uniform array in the shader, refilled by Use so that choosing lights
    /// allocates nothing per mesh.
    /// </summary>
    private readonly int[] _lightType = new int[ShaderSources.MaxLights];
    private readonly Vector3[] _lightPos = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightDir = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[ShaderSources.MaxLights];
    private readonly float[] _lightRange = new float[ShaderSources.MaxLights];
    private readonly float[] _lightSpot = new float[ShaderSources.MaxLights];

    public LitProgram(string vertex, string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A name the compiled shader does not use gives location -1, and setting a value there has
        // no effect, so differing shader pairs can share this list.
        _litLoc = LitShader.Loc(_shader, "lit");
        _flipLoc = LitShader.Loc(_shader, "flipV");
        _shinyLoc = LitShader.Loc(_shader, "shiny");
        _viewPosLoc = LitShader.Loc(_shader, "viewPos");
        _ambientLoc = LitShader.Loc(_shader, "ambient");
        _lightCountLoc = LitShader.Loc(_shader, "lightCount");
        _lightTypeLoc = LitShader.Loc(_shader, "lightType");
        _lightPosLoc = LitShader.Loc(_shader, "lightPos");
        _lightDirLoc = LitShader.Loc(_shader, "lightDir");
        _lightColorLoc = LitShader.Loc(_shader, "lightColor");
        _lightRangeLoc = LitShader.Loc(_shader, "lightRange");
        _lightSpotLoc = LitShader.Loc(_shader, "lightSpotCos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>A new camera: its eye, and the lights are chosen afresh.</summary>
    public void NewCamera(Vector3 eye, Vector3 ambient)
    {
        Raylib.SetShaderValue(_shader, _viewPosLoc, eye, ShaderUniformDataType.Vec3);
        Ambient(ambient);
        // The mask holds only indices, and the same bits may now mean other lights, so the next
        // Use must send them again.
        _mask = -1;
    }

    public void Ambient(Vector3 light)
    {
        if (light == _ambientSent) return;
        _ambientSent = light;
        Raylib.SetShaderValue(_shader, _ambientLoc, light, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sends the lights of <paramref name="mask"/> (bits into <paramref name="lights"/>) unless they are the ones sent last.</summary>
    public void Use(LitShader.LightData[] lights, int mask)
    {
        if (mask == _mask) return;
        _mask = mask;
        int n = 0;
        // Packs the chosen lights to the front: mask 5 (binary 101) puts lights 0 and 2 into slots
        // 0 and 1, with n = 2. The mask may not have more bits set than MaxLights, or the arrays
        // overflow.
        for (int i = 0; i < lights.Length; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var l = lights[i];
            (_lightType[n], _lightPos[n], _lightDir[n], _lightColor[n], _lightRange[n], _lightSpot[n]) = (l.Type, l.Pos, l.Dir, l.Color, l.Range, l.Spot);
            n++;
        }
        Raylib.SetShaderValue(_shader, _lightCountLoc, n, ShaderUniformDataType.Int);
        // With a count of 0 the older array contents stay in the shader.
        if (n == 0) return;
        Raylib.SetShaderValueV(_shader, _lightTypeLoc, _lightType, ShaderUniformDataType.Int, n);
        Raylib.SetShaderValueV(_shader, _lightPosLoc, _lightPos, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, _lightDirLoc, _lightDir, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, _lightColorLoc, _lightColor, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, _lightRangeLoc, _lightRange, ShaderUniformDataType.Float, n);
        Raylib.SetShaderValueV(_shader, _lightSpotLoc, _lightSpot, ShaderUniformDataType.Float, n);
    }

    /// <param name="lightmap">The baked light of a box (texture1), for the programs that read one.</param>
    public unsafe void Draw(Mesh mesh, Matrix4x4 model, Color color, Texture2D texture, bool lit, bool flip, bool shiny, Texture2D lightmap = default)
    {
        // Set on every draw, even to the empty default, because the material outlives the call and
        // would otherwise keep the previous mesh's lightmap.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = lightmap;
        Set(_litLoc, ref _litState, lit ? 1 : 0);
        Set(_flipLoc, ref _flipState, flip ? 1 : 0);
        Set(_shinyLoc, ref _shinyState, shiny ? 1 : 0);
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = color.ToRaylib();
        albedo->Texture = texture;
        Raylib.DrawMesh(mesh, _material, model);
    }

    private void Set(int loc, ref int state, int value)
    {
        if (value == state) return;
        Raylib.SetShaderValue(_shader, loc, value, ShaderUniformDataType.Int);
        state = value;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
