using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Physics;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;
using Color = Lockbox.Platform.Rendering.Color;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws the scene's cloths as sheets that move, lit at their vertices (dense enough, and a curtain can fill the
/// view): one dynamic mesh per cloth, its positions and normals uploaded each frame. Both sides are drawn, each with
/// its own vertices wound and lit its own way, so back-face culling stays on and the curtain is lit from whichever
/// side the camera stands on.
/// </summary>
internal sealed unsafe class ClothPass : IDisposable
{
    private sealed class Sheet
    {
        public Mesh Mesh;
        public int Columns, Rows;
        public float[] Positions = [];
        public float[] Normals = [];
    }

    private readonly Dictionary<Cloth, Sheet> _sheets = new();
    private readonly List<Cloth> _gone = new();

    /// <param name="drawLit">Draws a mesh lit (per vertex: a cloth is dense) in a colour, with a model matrix in raylib's layout.</param>
    public void Draw(Engine engine, Camera cam, Action<Mesh, Color, Matrix4x4> drawLit)
    {
        var cloths = engine.Physics.Cloths;
        for (int i = 0; i < cloths.Count; i++)
        {
            var cloth = cloths[i];
            if (cloth.Columns < 2 || !cam.SeesLayer(cloth.SceneObject.Layer)) continue;
            var sheet = SheetFor(cloth);
            Upload(cloth, sheet);
            drawLit(sheet.Mesh, cloth.color, Matrix4x4.Identity);
        }
        Forget(engine);
    }

    private Sheet SheetFor(Cloth cloth)
    {
        if (_sheets.TryGetValue(cloth, out var sheet) && sheet.Columns == cloth.Columns && sheet.Rows == cloth.Rows) return sheet;
        if (sheet is not null) Raylib.UnloadMesh(sheet.Mesh);
        int n = cloth.Columns * cloth.Rows;
        var tris = cloth.Triangles;
        var mesh = new Mesh(2 * n, 2 * (tris.Length / 3));
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var t = new Vector2(i % cloth.Columns / (float)(cloth.Columns - 1), i / cloth.Columns / (float)(cloth.Rows - 1));
            uv[i] = t;
            uv[n + i] = t;
        }
        var idx = mesh.IndicesAs<ushort>();
        // The first copy faces +Z (the side the normals point to), the second copy faces -Z with the normals turned.
        for (int t = 0; t < tris.Length; t += 3)
        {
            idx[t] = (ushort)tris[t];
            idx[t + 1] = (ushort)tris[t + 2];
            idx[t + 2] = (ushort)tris[t + 1];
            idx[tris.Length + t] = (ushort)(n + tris[t]);
            idx[tris.Length + t + 1] = (ushort)(n + tris[t + 1]);
            idx[tris.Length + t + 2] = (ushort)(n + tris[t + 2]);
        }
        Raylib.UploadMesh(ref mesh, true);
        sheet = new Sheet { Mesh = mesh, Columns = cloth.Columns, Rows = cloth.Rows, Positions = new float[6 * n], Normals = new float[6 * n] };
        _sheets[cloth] = sheet;
        return sheet;
    }

    private static void Upload(Cloth cloth, Sheet sheet)
    {
        var pos = cloth.Positions;
        var nor = cloth.Normals;
        int n = pos.Length;
        for (int i = 0; i < n; i++)
        {
            var p = Space.Point(pos[i]);
            var q = Space.Direction(nor[i]);
            int a = 3 * i, b = 3 * (n + i);
            sheet.Positions[a] = sheet.Positions[b] = p.X;
            sheet.Positions[a + 1] = sheet.Positions[b + 1] = p.Y;
            sheet.Positions[a + 2] = sheet.Positions[b + 2] = p.Z;
            sheet.Normals[a] = q.X; sheet.Normals[a + 1] = q.Y; sheet.Normals[a + 2] = q.Z;
            sheet.Normals[b] = -q.X; sheet.Normals[b + 1] = -q.Y; sheet.Normals[b + 2] = -q.Z;
        }
        fixed (float* p = sheet.Positions) Raylib.UpdateMeshBuffer(sheet.Mesh, 0, p, sheet.Positions.Length * sizeof(float), 0);
        fixed (float* q = sheet.Normals) Raylib.UpdateMeshBuffer(sheet.Mesh, 2, q, sheet.Normals.Length * sizeof(float), 0);
    }

    /// <summary>Frees the meshes of cloths that left the scene.</summary>
    private void Forget(Engine engine)
    {
        if (_sheets.Count == engine.Physics.Cloths.Count) return;
        _gone.Clear();
        foreach (var c in _sheets.Keys)
        {
            bool live = false;
            var cloths = engine.Physics.Cloths;
            for (int i = 0; i < cloths.Count; i++) if (cloths[i] == c) { live = true; break; }
            if (!live) _gone.Add(c);
        }
        foreach (var c in _gone)
        {
            Raylib.UnloadMesh(_sheets[c].Mesh);
            _sheets.Remove(c);
        }
    }

    public void Dispose()
    {
        foreach (var s in _sheets.Values) Raylib.UnloadMesh(s.Mesh);
        _sheets.Clear();
    }
}
