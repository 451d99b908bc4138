using Lockbox.Platform.Content;
using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Draws a mesh: a primitive ("cube", "sphere", "plane", "quad", "cylinder", "capsule") or a model file in content/
/// ("models/chair.glb"). Without materials it draws lit in <see cref="color"/>.
/// </summary>
public class MeshRenderer : Renderer
{
    [Asset("", Builtins = ["cube", "sphere", "plane", "quad", "cylinder", "capsule"])]
    public string mesh = "cube";
    public Color color = Color.White;
    /// <summary>Never moves: its light comes from the scene's bake (see docs/lighting.md) when the scene has one.</summary>
    public bool isStatic;

    public override Bounds LocalBounds => mesh switch
    {
        "plane" => new(Vector3.Zero, new Vector3(10, 0, 10)),
        "quad" => new(Vector3.Zero, new Vector3(1, 1, 0)),
        "cylinder" or "capsule" => new(Vector3.Zero, new Vector3(1, 2, 1)),
        _ => new(Vector3.Zero, Vector3.One),
    };

    public static bool IsPrimitive(string mesh) => mesh is "cube" or "sphere" or "plane" or "quad" or "cylinder" or "capsule";
}
