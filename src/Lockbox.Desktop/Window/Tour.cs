using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;

namespace Lockbox.Desktop.Window;

/// <summary>
/// A look round a level (--tour FILE): the player's own view, then a camera of its own at eye height in each corner
/// of the room looking across it and in its middle looking at three walls, each view drawn as the game draws it and
/// laid into one contact sheet (four by two), for reviewing a room at a glance.
/// </summary>
internal sealed class Tour(Engine engine, string path)
{
    private const int Settle = 10, FramesPerView = 3, Columns = 4, Rows = 2, TileWidth = 480, TileHeight = 270;
    private const float EyeHeight = 1.6f, Inset = 0.9f;

    /// <summary>The frames a tour takes: the scene settles, then each view gets a few frames.</summary>
    public const int FrameCount = Settle + Columns * Rows * FramesPerView;

    private int _frame;
    private Camera? _camera;
    private readonly List<(Vector3 Eye, Vector3 Target)> _views = new();
    private Image _sheet;
    private bool _started;

    /// <summary>Whether the sheet was written.</summary>
    public bool Saved { get; private set; }

    /// <summary>Before a frame is drawn: puts the tour's camera at the view this frame belongs to.</summary>
    public void BeginFrame()
    {
        int at = _frame - Settle;
        if (at < 0 || at % FramesPerView != 0) return;
        int view = at / FramesPerView;
        if (view == 0) Start();
        if (view == 0 || view - 1 >= _views.Count) return;
        var (eye, target) = _views[view - 1];
        var t = _camera!.Transform;
        t.Position = eye;
        t.LookAt(target);
        _camera.Enabled = true;
    }

    /// <summary>After a frame is drawn (before it is shown): the last frame of a view goes into the sheet.</summary>
    public void EndFrame()
    {
        int at = _frame++ - Settle;
        if (at < 0 || at % FramesPerView != FramesPerView - 1) return;
        int view = at / FramesPerView;
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.ImageResize(ref shot, TileWidth, TileHeight);
        var dest = new Rectangle(view % Columns * TileWidth, view / Columns * TileHeight, TileWidth, TileHeight);
        Raylib.ImageDraw(ref _sheet, shot, new Rectangle(0, 0, TileWidth, TileHeight), dest, Raylib_cs.Color.White);
        Raylib.UnloadImage(shot);
        if (view == Columns * Rows - 1)
        {
            Saved = Raylib.ExportImage(_sheet, path);
            Raylib.UnloadImage(_sheet);
            engine.Log.Write(Saved ? $"tour: contact sheet saved to {path}" : $"tour: could not write {path}");
        }
    }

    private void Start()
    {
        if (_started) return;
        _started = true;
        _sheet = Raylib.GenImageColor(Columns * TileWidth, Rows * TileHeight, Raylib_cs.Color.Black);
        var (min, max) = RoomBox();
        float y = min.Y + EyeHeight;
        var centre = new Vector3((min.X + max.X) / 2, y, (min.Z + max.Z) / 2);
        var lo = new Vector3(Math.Min(min.X + Inset, centre.X), y, Math.Min(min.Z + Inset, centre.Z));
        var hi = new Vector3(Math.Max(max.X - Inset, centre.X), y, Math.Max(max.Z - Inset, centre.Z));
        var look = centre with { Y = y - 0.4f };
        foreach (var corner in new[] { lo, new Vector3(hi.X, y, lo.Z), hi, new Vector3(lo.X, y, hi.Z) }) _views.Add((corner, look));
        foreach (var wall in new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ }) _views.Add((centre, centre + wall - Vector3.UnitY * 0.2f));
        // The tour's camera draws last and clears the screen, so it alone is drawn while it is on.
        var obj = engine.CreateObject("Tour Camera");
        _camera = obj.AddComponent<Camera>();
        _camera.depth = 1000;
        _camera.fieldOfView = 70;
        _camera.Enabled = false;
    }

    /// <summary>
    /// The room: the floor's extent (the mesh with the widest flat footprint, static ones first), from its top up;
    /// the box round every mesh when there is no such floor.
    /// </summary>
    private (Vector3 Min, Vector3 Max) RoomBox()
    {
        Bounds? floor = null;
        float best = 0;
        foreach (bool staticOnly in new[] { true, false })
        {
            foreach (var r in engine.Rendering.Renderers)
            {
                if (r is not MeshRenderer mr || (staticOnly && !mr.isStatic)) continue;
                var b = mr.WorldBounds;
                float area = b.Size.X * b.Size.Z;
                if (b.Size.Y < 0.5f && area > best) { best = area; floor = b; }
            }
            if (floor is not null) break;
        }
        if (floor is { } f) return (f.Min with { Y = f.Max.Y }, f.Max with { Y = f.Max.Y + 2.5f });
        return (new Vector3(-5, 0, -5), new Vector3(5, 3, 5));
    }
}
