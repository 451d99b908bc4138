namespace Lockbox.Platform.Lighting;

/// <summary>
/// One flat face of a <see cref="BakeMesh"/> cut into <see cref="Cells"/> by <see cref="Rows"/> cells: its vertices
/// from <see cref="FirstVertex"/> row by row, its triangles from <see cref="FirstIndex"/>.
/// </summary>
public readonly record struct BakeGrid(int FirstVertex, int Cells, int Rows, int FirstIndex)
{
    /// <summary>The four corner vertices, in the winding of the face's own triangles.</summary>
    public (int A, int B, int C, int D) Corners => (FirstVertex, FirstVertex + Cells, FirstVertex + Rows * (Cells + 1) + Cells, FirstVertex + Rows * (Cells + 1));
}
