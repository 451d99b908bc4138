using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// A bounding-volume hierarchy over triangles for the bake's rays: nodes in one flat array (split at the median of
/// the longest axis, up to four triangles a leaf), walked with a small stack, nearer child first. Read-only once
/// built, so any number of threads trace it at once.
/// </summary>
internal sealed class Bvh
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Left;   // first child (the second is Left + 1), or -1 for a leaf
        public int First, Count;
    }

    private readonly Vector3[] _a, _e1, _e2;
    private readonly int[] _order;
    private readonly List<Node> _build = new();
    private readonly Node[] _nodes;

    public Bvh(IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        int n = triangles.Count;
        _a = new Vector3[n]; _e1 = new Vector3[n]; _e2 = new Vector3[n];
        var centres = new Vector3[n];
        _order = new int[n];
        for (int i = 0; i < n; i++)
        {
            var (a, b, c) = triangles[i];
            _a[i] = a; _e1[i] = b - a; _e2[i] = c - a;
            centres[i] = (a + b + c) / 3f;
            _order[i] = i;
        }
        _build.Add(default);
        var work = new Stack<(int Node, int First, int Count)>();
        work.Push((0, 0, n));
        while (work.Count > 0)
        {
            var (node, first, count) = work.Pop();
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var cmin = min; var cmax = max;
            for (int i = first; i < first + count; i++)
            {
                int t = _order[i];
                var a = _a[t]; var b = a + _e1[t]; var c = a + _e2[t];
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
                cmin = Vector3.Min(cmin, centres[t]); cmax = Vector3.Max(cmax, centres[t]);
            }
            var size = cmax - cmin;
            if (count <= 4 || Math.Max(size.X, Math.Max(size.Y, size.Z)) < 1e-6f)
            {
                _build[node] = new Node { Min = min, Max = max, Left = -1, First = first, Count = count };
                continue;
            }
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            Array.Sort(_order, first, count, Comparer<int>.Create((p, q) => Axis(centres[p], axis).CompareTo(Axis(centres[q], axis))));
            int left = _build.Count;
            _build.Add(default); _build.Add(default);
            _build[node] = new Node { Min = min, Max = max, Left = left, First = first, Count = count };
            int half = count / 2;
            work.Push((left, first, half));
            work.Push((left + 1, first + half, count - half));
        }
        _nodes = [.. _build];
        _build.Clear();
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The nearest triangle the ray meets before <paramref name="tMax"/>: its index and barycentric (u, v), or -1.</summary>
    public int Nearest(Vector3 origin, Vector3 dir, float tMax, out float t, out float u, out float v) =>
        Trace(origin, dir, tMax, anyHit: false, out t, out u, out v);

    /// <summary>Whether anything lies on the segment from <paramref name="origin"/> along <paramref name="dir"/> up to <paramref name="tMax"/>.</summary>
    /// <param name="ignore">Triangles that block nothing (by index), or null.</param>
    public bool Blocked(Vector3 origin, Vector3 dir, float tMax, bool[]? ignore = null) => Trace(origin, dir, tMax, anyHit: true, out _, out _, out _, ignore) >= 0;

    private int Trace(Vector3 origin, Vector3 dir, float tMax, bool anyHit, out float bestT, out float bestU, out float bestV, bool[]? ignore = null)
    {
        bestT = tMax; bestU = bestV = 0;
        int best = -1;
        if (_nodes.Length == 0 || _order.Length == 0) return -1;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref _nodes[stack[--sp]];
            if (!Box(node.Min, node.Max, origin, inv, bestT, out _)) continue;
            if (node.Left < 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    int tri = _order[i];
                    if (ignore is not null && ignore[tri]) continue;
                    if (Hit(tri, origin, dir, bestT, out float t, out float u, out float v))
                    {
                        best = tri; bestT = t; bestU = u; bestV = v;
                        if (anyHit) return best;
                    }
                }
                continue;
            }
            bool hl = Box(_nodes[node.Left].Min, _nodes[node.Left].Max, origin, inv, bestT, out float tl);
            bool hr = Box(_nodes[node.Left + 1].Min, _nodes[node.Left + 1].Max, origin, inv, bestT, out float tr);
            if (sp + 2 > stack.Length) continue;
            // The farther child goes on the stack first, so the nearer one is walked first and shortens the ray.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = node.Left + 1; stack[sp++] = node.Left; }
                else { stack[sp++] = node.Left; stack[sp++] = node.Left + 1; }
            }
            else if (hl) stack[sp++] = node.Left;
            else if (hr) stack[sp++] = node.Left + 1;
        }
        return best;
    }

    private static bool Box(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float tMax, out float tNear)
    {
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var lo = Vector3.Min(t0, t1);
        var hi = Vector3.Max(t0, t1);
        tNear = Math.Max(Math.Max(lo.X, lo.Y), Math.Max(lo.Z, 0f));
        float tFar = Math.Min(Math.Min(hi.X, hi.Y), Math.Min(hi.Z, tMax));
        return tNear <= tFar;
    }

    // Möller–Trumbore, both faces.
    private bool Hit(int tri, Vector3 o, Vector3 d, float tMax, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = _e1[tri]; var e2 = _e2[tri];
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - _a[tri];
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t > 1e-4f && t < tMax;
    }
}
