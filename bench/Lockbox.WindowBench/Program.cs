using System.Diagnostics;
using System.Numerics;
using Lockbox.Desktop.Drawing;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.WindowBench;
using Raylib_cs;

// Window benchmarks, run by bench/window-bench.sh under a virtual screen:
//   room [frames]  the furnished room at 1280x720, unpaced: engine frames, then the same meshes drawn with plain raylib calls
//   title          process start to the first drawn frame of the title screen
string mode = args.Length > 0 ? args[0] : "room";
string content = args.Length > 2 ? args[2] : Path.Combine(AppContext.BaseDirectory, "content");
var log = new List<string>();

if (mode == "title")
{
    var engine = new Engine();
    Scenes.Title(engine);
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Lockbox");
    var renderer = new SceneRenderer(content, log.Add);
    engine.Renderer = renderer;
    Raylib.BeginDrawing();
    engine.Step(1 / 60f);
    Raylib.EndDrawing();
    var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    Console.WriteLine($"start-to-first-frame-ms {ms:0}");
    renderer.Dispose();
    Raylib.CloseWindow();
    return 0;
}

int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
{
    var engine = new Engine();
    Scenes.Room(engine);
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Lockbox bench");
    Raylib.SetTargetFPS(0);
    var renderer = new SceneRenderer(content, log.Add);
    engine.Renderer = renderer;

    var times = new double[frames];
    Measure(times, () => engine.Step(1 / 60f));
    var engineTimes = (double[])times.Clone();

    var plain = new PlainDraw(engine, content);
    Measure(times, plain.Draw);
    var plainTimes = (double[])times.Clone();

    Report("engine", engineTimes);
    Report("plain-raylib", plainTimes);
    Console.WriteLine($"ratio-median {Percentile(engineTimes, 50) / Percentile(plainTimes, 50):0.00}");
    Console.WriteLine($"meshes {engine.Rendering.Renderers.Count} lights {engine.Rendering.Lights.Count}");
    foreach (var l in log) Console.WriteLine($"log: {l}");
    plain.Dispose();
    renderer.Dispose();
    Raylib.CloseWindow();
}
return 0;

void Measure(double[] into, Action frame)
{
    for (int i = 0; i < 60; i++) { Raylib.BeginDrawing(); frame(); Raylib.EndDrawing(); }
    var sw = new Stopwatch();
    for (int i = 0; i < into.Length; i++)
    {
        sw.Restart();
        Raylib.BeginDrawing();
        frame();
        Raylib.EndDrawing();
        into[i] = sw.Elapsed.TotalMilliseconds;
    }
}

static double Percentile(double[] values, double p)
{
    var s = (double[])values.Clone();
    Array.Sort(s);
    return s[Math.Clamp((int)Math.Round(p / 100 * (s.Length - 1)), 0, s.Length - 1)];
}

static void Report(string name, double[] t) =>
    Console.WriteLine($"{name}-ms p50 {Percentile(t, 50):0.00} p90 {Percentile(t, 90):0.00} p99 {Percentile(t, 99):0.00} max {Percentile(t, 100):0.00}");

/// <summary>The room's meshes drawn straight with raylib: same meshes, lit shader, lights and labels, no engine.</summary>
internal sealed class PlainDraw : IDisposable
{
    private readonly List<(Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _items = new();
    private readonly Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Camera3D _camera;
    private readonly Font _font;
    private readonly List<(string Text, Vector2 Pos, float Size)> _labels = new();

    public unsafe PlainDraw(Engine engine, string content)
    {
        var meshes = new Dictionary<string, Mesh>
        {
            ["cube"] = Raylib.GenMeshCube(1, 1, 1), ["sphere"] = Raylib.GenMeshSphere(0.5f, 16, 24),
            ["plane"] = Raylib.GenMeshPlane(10, 10, 1, 1), ["quad"] = Raylib.GenMeshPlane(1, 1, 1, 1),
            ["cylinder"] = Raylib.GenMeshCylinder(0.5f, 2, 24), ["capsule"] = Raylib.GenMeshCylinder(0.5f, 2, 24),
        };
        foreach (var r in engine.Rendering.Renderers)
            if (r is MeshRenderer mr)
            {
                var m = mr.Transform.LocalToWorld;
                var mirrored = Matrix4x4.CreateScale(1, 1, -1) * m * Matrix4x4.CreateScale(1, 1, -1);
                _items.Add((meshes[mr.mesh], Matrix4x4.Transpose(mirrored), new Raylib_cs.Color((byte)(mr.color.R * 255), (byte)(mr.color.G * 255), (byte)(mr.color.B * 255), (byte)255)));
            }
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int n = 0;
        var pos = new Vector3[8]; var col = new Vector3[8]; var range = new float[8]; var type = new int[8];
        foreach (var l in engine.Rendering.Lights)
        {
            var p = l.Transform.Position;
            pos[n] = new Vector3(p.X, p.Y, -p.Z); col[n] = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity; range[n] = l.range; type[n] = 2;
            n++;
        }
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lit"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightCount"), n, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), new Vector3(0.25f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightType"), type, ShaderUniformDataType.Int, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightPos"), pos, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), col, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightRange"), range, ShaderUniformDataType.Float, n);
        var cam = engine.MainCamera!;
        var cp = cam.Transform.Position;
        var target = cp + cam.Transform.Forward;
        _camera = new Camera3D(new Vector3(cp.X, cp.Y, -cp.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
        var cps = new List<int>();
        foreach (var r in new[] { "书房：找到抽屉的钥匙", "背包", "线索 3/8" }) foreach (var ch in r) cps.Add(ch);
        for (int c = 32; c < 127; c++) cps.Add(c);
        _font = Raylib.LoadFontEx(Path.Combine(content, "fonts", "ui-font.ttf"), 48, cps.ToArray(), cps.Count);
        _labels.Add(("书房：找到抽屉的钥匙", new Vector2(470, 20), 36));
        _labels.Add(("背包", new Vector2(1160, 650), 30));
        _labels.Add(("线索 3/8", new Vector2(40, 650), 30));
    }

    public unsafe void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(13, 13, 20, 255));
        Raylib.BeginMode3D(_camera);
        foreach (var (mesh, model, color) in _items)
        {
            _material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }
        Raylib.EndMode3D();
        foreach (var (text, pos, size) in _labels) Raylib.DrawTextEx(_font, text, pos, size, 0, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_font);
        Raylib.UnloadShader(_shader);
    }
}
