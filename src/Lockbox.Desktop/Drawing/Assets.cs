using System.Numerics;
using Lockbox.Platform.Content;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>One drawable piece: a GPU mesh, a matrix in raylib's axes applied before the object's, and its model material.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Local, int ModelMaterial);

/// <summary>A mesh as drawn: its parts, and the loaded model whose materials the parts may use.</summary>
internal sealed class MeshAsset(MeshPart[] parts, Model? model = null, bool placeholder = false)
{
    public readonly MeshPart[] Parts = parts;
    public readonly Model? Model = model;
    public readonly bool Placeholder = placeholder;

    /// <summary>How far the mesh reaches from its object's origin (mesh units): what a light's range must cover to light it.</summary>
    public readonly float Reach = ReachOf(parts);

    private static float ReachOf(MeshPart[] parts)
    {
        float reach = 0;
        foreach (var part in parts)
        {
            var box = Raylib.GetMeshBoundingBox(part.Mesh);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
                reach = Math.Max(reach, Vector3.Transform(corner, part.Local).Length());
            }
        }
        return reach;
    }
}

/// <summary>
/// Loads and caches meshes, models and textures from the content folder. A missing or unreadable file is named in
/// one log line and stands in as a magenta placeholder from then on.
/// </summary>
internal sealed class Assets : IDisposable
{
    public static readonly Color Placeholder = new(255, 0, 255, 255);

    private readonly ContentRoot _content;
    private readonly Action<string> _log;
    private readonly Dictionary<string, MeshAsset> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly List<Model> _models = new();
    private readonly List<Mesh> _generated = new();

    public Assets(ContentRoot content, Action<string> log)
    {
        _content = content;
        _log = log;
        var white = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var magenta = Raylib.GenImageColor(1, 1, Placeholder);
        Magenta = Raylib.LoadTextureFromImage(magenta);
        Raylib.UnloadImage(magenta);
        Cube = Primitive(Raylib.GenMeshCube(1, 1, 1));
    }

    public Texture2D White { get; }
    public Texture2D Magenta { get; }
    public MeshAsset Cube { get; }

    /// <summary>A primitive by name or a model file under content/ (e.g. "models/chair.glb").</summary>
    public MeshAsset Mesh(string name)
    {
        if (_meshes.TryGetValue(name, out var m)) return m;
        m = name switch
        {
            "cube" => Cube,
            "sphere" => Primitive(Raylib.GenMeshSphere(0.5f, 16, 24)),
            "plane" => Primitive(Raylib.GenMeshPlane(10, 10, 1, 1)),
            // A quad faces -Z in our space, which is +Z in raylib's: the plane's +Y normal turned about X.
            "quad" => Primitive(Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.CreateRotationX(MathF.PI / 2)),
            "cylinder" => Primitive(Raylib.GenMeshCylinder(0.5f, 2, 24), Matrix4x4.CreateTranslation(0, -1, 0)),
            "capsule" => Capsule(),
            _ => LoadModel(name),
        };
        _meshes[name] = m;
        return m;
    }

    private MeshAsset Primitive(Mesh mesh) => Primitive(mesh, Matrix4x4.Identity);

    private MeshAsset Primitive(Mesh mesh, Matrix4x4 local)
    {
        _generated.Add(mesh);
        return new MeshAsset([new MeshPart(mesh, local, -1)]);
    }

    private MeshAsset Capsule()
    {
        var body = Raylib.GenMeshCylinder(0.5f, 1, 24);
        var cap = Raylib.GenMeshHemiSphere(0.5f, 8, 24);
        _generated.Add(body);
        _generated.Add(cap);
        return new MeshAsset([
            new MeshPart(body, Matrix4x4.CreateTranslation(0, -0.5f, 0), -1),
            new MeshPart(cap, Matrix4x4.CreateTranslation(0, 0.5f, 0), -1),
            new MeshPart(cap, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0), -1),
        ]);
    }

    private unsafe MeshAsset LoadModel(string name)
    {
        var path = _content.SafePathOf(name);
        string? problem = null;
        if (path is null) problem = "not a path inside the content folder";
        else if (!File.Exists(path)) problem = "file not found";
        else if (Path.GetExtension(path).ToLowerInvariant() is not (".glb" or ".gltf" or ".obj"))
            problem = "unknown mesh kind (primitives: cube, sphere, plane, quad, cylinder, capsule; files: .glb, .gltf, .obj)";
        else problem = Refused(path);
        if (problem is null)
        {
            var model = Raylib.LoadModel(path!);
            if (Raylib.IsModelValid(model) && model.MeshCount > 0 && model.Meshes[0].VertexCount > 0)
            {
                _models.Add(model);
                var parts = new MeshPart[model.MeshCount];
                for (int i = 0; i < parts.Length; i++)
                    parts[i] = new MeshPart(model.Meshes[i], Matrix4x4.Transpose(model.Transform), model.MeshMaterial[i]);
                return new MeshAsset(parts, model);
            }
            Raylib.UnloadModel(model);
            problem = "unreadable model";
        }
        _log($"mesh \"{name}\": {problem}; drawn as a magenta placeholder");
        return new MeshAsset(Cube.Parts, placeholder: true);
    }

    /// <summary>A texture under content/textures (or a path under content/); a missing one is magenta.</summary>
    public Texture2D Texture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t ?? Magenta;
        t = null;
        var path = _content.SafePathOf(name.Contains('/') ? name : $"{ContentRoot.TexturesFolder}/{name}");
        if (path is not null && !Path.HasExtension(path) && File.Exists(path + ".png")) path += ".png";
        if (path is null || !File.Exists(path)) _log($"texture \"{name}\": file not found; drawn magenta");
        else if (Refused(path) is { } problem) _log($"texture \"{name}\": {problem}; drawn magenta");
        else
        {
            var tex = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.GenTextureMipmaps(ref tex);
                // Bilinear within the nearest mip level: half the texel reads of trilinear, which a software rasteriser pays per pixel.
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                t = tex;
            }
            else _log($"texture \"{name}\": unreadable image; drawn magenta");
        }
        _textures[name] = t;
        return t ?? Magenta;
    }

    /// <summary>Why raylib must not open this file (a pipe, a device, too big, a link out of content/), or null.</summary>
    private string? Refused(string path) => ContentFile.Refusal(path, ContentFile.AssetLimit, _content.Directory);

    public void Dispose()
    {
        foreach (var m in _models) Raylib.UnloadModel(m);
        foreach (var m in _generated) Raylib.UnloadMesh(m);
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Magenta);
        _models.Clear();
        _generated.Clear();
        _textures.Clear();
        _meshes.Clear();
    }
}
