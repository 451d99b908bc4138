namespace Lockbox.Platform.Lighting;

/// <summary>A run of a baked mesh's triangles drawn with one material: <see cref="Material"/> is the mesh file's material index (0 for primitives).</summary>
public readonly record struct BakePart(int Material, int FirstIndex, int IndexCount);
