using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// The triangles of one static mesh in world space, as the bake lights them and the renderer draws them: one baked
/// colour per vertex. Faces of boxes are cut into cells of about <see cref="BakeGeometry.Cell"/> so that shadows and
/// corners fall between vertices; triangles wind as raylib's meshes do (counter-clockwise seen in its mirrored axes).
/// </summary>
public sealed class BakeMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, BakePart[] parts, BakeGrid[]? grids = null)
{
    /// <summary>The flat faces cut into cells (a box's six), so that a face whose light came out even can be drawn as one quad.</summary>
    public BakeGrid[] Grids { get; } = grids ?? [];

    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public Vector2[] Uvs { get; } = uvs;
    public int[] Indices { get; } = indices;
    public BakePart[] Parts { get; } = parts;

    public int VertexCount => Positions.Length;
}
