using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// One static mesh's baked light: the light that reaches each vertex of its <see cref="BakeMesh"/> (direct light with
/// soft shadows, ambient light less what nearby surfaces hide, and one bounce), and what it was baked for: its
/// description (<see cref="StaticScene.Describe"/>) and place. A mesh whose description no longer matches is stale.
/// </summary>
public sealed class BakedMesh(string key, string mesh, string description, Matrix4x4 world, Vector3[] light)
{
    public string Key { get; } = key;
    public string Mesh { get; } = mesh;
    public string Description { get; } = description;
    public Matrix4x4 World { get; } = world;
    public Vector3[] Light { get; } = light;
}
