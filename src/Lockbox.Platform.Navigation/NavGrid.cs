using System.Numerics;
using Lockbox.Platform.Physics;

namespace Lockbox.Platform.Navigation;

/// <summary>
/// A walkable grid baked from the static colliders of a scene: each cell of the XZ plane holds the height of the
/// lowest surface there that is flat enough and has room above it for the walker, or nothing. Neighbouring cells
/// connect when their heights differ by at most the step height; the walkable area is shrunk by the walker's radius.
/// Paths are A* over the eight neighbours, then pulled tight along straight lines the walker can follow.
/// Queries reuse the grid's own buffers: they allocate nothing and belong to the game thread.
/// </summary>
public sealed class NavGrid
{
    private const float NoGround = float.NaN;

    public NavBakeSettings Settings { get; }
    /// <summary>The world XZ corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize => Settings.CellSize;

    private readonly float[] _height;
    private readonly int[] _region;   // connected area of each walkable cell; -1 for none

    // A* state, reused by every query; a cell is fresh for this query when its stamp matches.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private int _query;
    private readonly MinHeap _open;
    private readonly List<int> _cells = new(256);

    private NavGrid(NavBakeSettings settings, Vector2 origin, int width, int depth)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        int n = width * depth;
        _height = new float[n];
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _open = new MinHeap(n);
    }

    /// <summary>Cells that can be stood on.</summary>
    public int WalkableCount { get; private set; }

    // ---- baking --------------------------------------------------------------------------------------

    /// <summary>Bakes a grid over the bounds of the static colliders of <paramref name="physics"/>; null when there are none.</summary>
    public static NavGrid? Bake(PhysicsWorld physics, NavBakeSettings settings)
    {
        if (!(settings.CellSize > 0)) return null;
        if (!physics.StaticBounds(out var min, out var max)) return null;
        float cs = settings.CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        var grid = new NavGrid(settings, new Vector2(min.X, min.Z), w, d);
        grid.Sample(physics, min.Y, max.Y);
        grid.Erode();
        grid.LabelRegions();
        return grid;
    }

    private void Sample(PhysicsWorld physics, float bottom, float top)
    {
        var hits = new List<RaycastHit>(16);
        var blockers = new List<Collider>(8);
        float cs = CellSize;
        float cosSlope = MathF.Cos(Math.Clamp(Settings.SlopeLimit, 0, 90) * MathF.PI / 180f);
        float step = Settings.StepHeight, h = Settings.AgentHeight;
        float clear = MathF.Max(0.01f, (h - step) / 2);
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                _height[i] = NoGround;
                var c = CellCentre(x, z);
                var from = new Vector3(c.X, top + 0.5f, c.Y);
                physics.RaycastAll(from, -Vector3.UnitY, hits, top - bottom + 1f, ~0, includeTriggers: false);
                // The lowest flat surface with room above it; furniture standing on the floor blocks the floor.
                for (int k = hits.Count - 1; k >= 0; k--)
                {
                    var hit = hits[k];
                    if (!PhysicsWorld.IsStaticSolid(hit.Collider) || hit.Normal.Y < cosSlope) continue;
                    float y = hit.Point.Y;
                    var centre = new Vector3(c.X, y + step + clear + 0.01f, c.Y);
                    physics.OverlapBox(centre, new Vector3(cs / 2, clear, cs / 2), Quaternion.Identity, blockers, ~0, includeTriggers: false);
                    bool blocked = false;
                    for (int b = 0; b < blockers.Count; b++)
                        if (PhysicsWorld.IsStaticSolid(blockers[b])) { blocked = true; break; }
                    if (!blocked) _height[i] = y;
                    break;
                }
            }
    }

    /// <summary>Takes away every cell nearer to an edge (a wall, a drop, a blocked cell) than the walker's radius.</summary>
    private void Erode()
    {
        int n = _height.Length;
        var dist = new float[n];
        const float Far = 1e9f;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (float.IsNaN(_height[i])) { dist[i] = 0; continue; }
                bool edge = x == 0 || z == 0 || x == Width - 1 || z == Depth - 1
                    || !Linked(i, i - 1) || !Linked(i, i + 1) || !Linked(i, i - Width) || !Linked(i, i + Width);
                dist[i] = edge ? CellSize / 2 : Far;
            }
        // Two chamfer passes give the distance to the nearest edge within a few per cent.
        float o = CellSize, dg = CellSize * 1.41421356f;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                float v = dist[i];
                if (x > 0) v = MathF.Min(v, dist[i - 1] + o);
                if (z > 0) v = MathF.Min(v, dist[i - Width] + o);
                if (x > 0 && z > 0) v = MathF.Min(v, dist[i - Width - 1] + dg);
                if (x < Width - 1 && z > 0) v = MathF.Min(v, dist[i - Width + 1] + dg);
                dist[i] = v;
            }
        for (int z = Depth - 1; z >= 0; z--)
            for (int x = Width - 1; x >= 0; x--)
            {
                int i = z * Width + x;
                float v = dist[i];
                if (x < Width - 1) v = MathF.Min(v, dist[i + 1] + o);
                if (z < Depth - 1) v = MathF.Min(v, dist[i + Width] + o);
                if (x < Width - 1 && z < Depth - 1) v = MathF.Min(v, dist[i + Width + 1] + dg);
                if (x > 0 && z < Depth - 1) v = MathF.Min(v, dist[i + Width - 1] + dg);
                dist[i] = v;
            }
        for (int i = 0; i < n; i++)
            if (dist[i] < Settings.AgentRadius) _height[i] = NoGround;
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        int next = 0, walkable = 0;
        for (int s = 0; s < _height.Length; s++)
        {
            if (float.IsNaN(_height[s]) || _region[s] >= 0) continue;
            _region[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                walkable++;
                for (int k = 0; k < 8; k++)
                {
                    int j = Neighbour(i, k);
                    if (j >= 0 && _region[j] < 0) { _region[j] = next; stack.Push(j); }
                }
            }
            next++;
        }
        WalkableCount = walkable;
    }

    // ---- cells ---------------------------------------------------------------------------------------

    public Vector2 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    private Vector3 CellPoint(int i) { var c = CellCentre(i % Width, i / Width); return new Vector3(c.X, _height[i], c.Y); }

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize), z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    public bool IsWalkable(int cell) => cell >= 0 && cell < _height.Length && !float.IsNaN(_height[cell]);

    /// <summary>The ground height of a walkable cell (NaN for others).</summary>
    public float HeightOf(int cell) => cell >= 0 && cell < _height.Length ? _height[cell] : float.NaN;

    private bool Linked(int a, int b) =>
        b >= 0 && b < _height.Length && !float.IsNaN(_height[b]) && MathF.Abs(_height[a] - _height[b]) <= Settings.StepHeight;

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The k-th neighbour a walker can step to from cell i (diagonals only past two open sides), or -1.</summary>
    private int Neighbour(int i, int k)
    {
        int x = i % Width + Dx[k], z = i / Width + Dz[k];
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return -1;
        int j = z * Width + x;
        if (!Linked(i, j)) return -1;
        if (k >= 4 && (!Linked(i, i + Dx[k]) || !Linked(i, i + Dz[k] * Width))) return -1;
        return j;
    }

    /// <summary>The walkable cell nearest to <paramref name="p"/> in the area of <paramref name="region"/> (any area when -1).</summary>
    public int Nearest(Vector3 p, int region = -1)
    {
        int at = CellAt(p);
        if (IsWalkable(at) && (region < 0 || _region[at] == region)) return at;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _height.Length; i++)
        {
            if (float.IsNaN(_height[i]) || (region >= 0 && _region[i] != region)) continue;
            var c = CellCentre(i % Width, i / Width);
            float d = (c.X - p.X) * (c.X - p.X) + (c.Y - p.Z) * (c.Y - p.Z);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    // ---- paths ---------------------------------------------------------------------------------------

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corner points, written into
    /// <paramref name="corners"/> (cleared first; the first corner is the start). A goal off the grid or out of reach
    /// is replaced by the nearest reachable point. Returns false when the start is not near any walkable cell.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool reachedGoal)
    {
        corners.Clear();
        reachedGoal = false;
        int start = Nearest(from);
        if (start < 0) return false;
        int goal = Nearest(to, _region[start]);
        int exact = CellAt(to);
        reachedGoal = goal == exact;
        var goalPoint = reachedGoal ? new Vector3(to.X, _height[goal], to.Z) : CellPoint(goal);
        var startPoint = IsWalkable(CellAt(from)) ? new Vector3(from.X, _height[start], from.Z) : CellPoint(start);

        if (!Search(start, goal)) return false;
        _cells.Clear();
        for (int c = goal; c != start; c = _parent[c]) _cells.Add(c);
        _cells.Add(start);
        _cells.Reverse();

        // String pulling: from each corner, go straight to the furthest cell of the path still in plain sight.
        corners.Add(startPoint);
        var anchor = startPoint;
        int a = 0;
        while (a < _cells.Count - 1)
        {
            int far = a + 1;
            var target = _cells.Count - 1 == far ? goalPoint : CellPoint(_cells[far]);
            for (int k = _cells.Count - 1; k > a + 1; k--)
            {
                var p = k == _cells.Count - 1 ? goalPoint : CellPoint(_cells[k]);
                if (Clear(anchor, p)) { far = k; target = p; break; }
            }
            corners.Add(target);
            anchor = target;
            a = far;
        }
        if (corners.Count == 1) corners.Add(goalPoint);
        return true;
    }

    private bool Search(int start, int goal)
    {
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
        _open.Clear();
        Open(start, 0, -1, goal);
        while (_open.Count > 0)
        {
            int i = _open.Pop();
            if (_closed[i]) continue;
            _closed[i] = true;
            if (i == goal) return true;
            for (int k = 0; k < 8; k++)
            {
                int j = Neighbour(i, k);
                if (j < 0) continue;
                float g = _g[i] + (k < 4 ? 1f : 1.41421356f);
                if (_stamp[j] == _query && (_closed[j] || g >= _g[j])) continue;
                Open(j, g, i, goal);
            }
        }
        return false;
    }

    private void Open(int i, float g, int parent, int goal)
    {
        if (_stamp[i] != _query) { _stamp[i] = _query; _closed[i] = false; }
        _g[i] = g;
        _parent[i] = parent;
        int dx = Math.Abs(i % Width - goal % Width), dz = Math.Abs(i / Width - goal / Width);
        float h = Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
        _open.Push(i, g + h);
    }

    /// <summary>Whether a walker can go straight from a to b: every cell the segment crosses is walkable and linked.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        int prev = CellAt(a);
        if (!IsWalkable(prev)) return false;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = d.Length();
        // Samples at a quarter cell: the segment cannot skip a cell corner unnoticed by more than that.
        int n = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (int s = 1; s <= n; s++)
        {
            float t = s / (float)n;
            int c = CellAt(new Vector3(a.X + d.X * t, 0, a.Z + d.Y * t));
            if (c == prev) continue;
            if (!IsWalkable(c) || !Linked(prev, c)) return false;
            // Crossing a corner diagonally needs both side cells open, as for the walker's own diagonal steps.
            int px = prev % Width, pz = prev / Width, cx = c % Width, cz = c / Width;
            if (px != cx && pz != cz && (!IsWalkable(pz * Width + cx) || !IsWalkable(cz * Width + px))) return false;
            prev = c;
        }
        return true;
    }

    /// <summary>The ground height under a point: the cell's own, or NaN off the walkable area.</summary>
    public float GroundAt(Vector3 p) => HeightOf(CellAt(p));

    /// <summary>A binary min-heap of cells by cost with a fixed capacity (duplicates allowed; stale entries are skipped).</summary>
    private sealed class MinHeap(int capacity)
    {
        private int[] _items = new int[Math.Max(16, capacity)];
        private float[] _keys = new float[Math.Max(16, capacity)];
        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _keys, _keys.Length * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) / 2;
                if (_keys[p] <= key) break;
                _items[i] = _items[p];
                _keys[i] = _keys[p];
                i = p;
            }
            _items[i] = item;
            _keys[i] = key;
        }

        public int Pop()
        {
            int top = _items[0];
            int last = --Count;
            int item = _items[last];
            float key = _keys[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && _keys[c + 1] < _keys[c]) c++;
                if (_keys[c] >= key) break;
                _items[i] = _items[c];
                _keys[i] = _keys[c];
                i = c;
            }
            if (last > 0) { _items[i] = item; _keys[i] = key; }
            return top;
        }
    }
}
