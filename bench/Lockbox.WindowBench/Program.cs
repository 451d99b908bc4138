using System.Diagnostics;
using System.Numerics;
using Lockbox.Desktop.Drawing;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;
using Raylib_cs;

// Window benchmarks, run by bench/window-bench.sh under a virtual screen, on the shipped scenes of content/:
//   room [frames] [content] [scene]  a room (default the first, Study; Boxes is the drawing peer's 200-box room) at
//                  1280x720, unpaced: engine frames, the engine with its bake ignored and the same meshes drawn with plain raylib calls, taking turns;
//                  also the process's CPU time per frame (the rasteriser's threads included), which a busy machine
//                  does not inflate; HIDE=... switches parts off in the engine's frames (see Hide below)
//   editor [frames] [content] [scene]  the game's frames of a room, then the scene editor's over it from the same place
//   title 0 [content] [cache]  process start to the first drawn frame of the title screen (TitleScene, read and
//                  built from its file, or from a compiled-scene cache folder when one is named), with its phases
string mode = args.Length > 0 ? args[0] : "room";
var content = args.Length > 2 ? new ContentRoot(args[2]) : ContentRoot.Locate() ?? throw new DirectoryNotFoundException("content/");
var log = new List<string>();
// raylib crashes the process when it cannot reach the display or make a context; the check runs while the scene
// loads, as in the game.
var windowCheck = Task.Run(() => Lockbox.Desktop.Window.DesktopApp.WindowProblem());

if (mode == "title")
{
    // Where the time goes, each phase in milliseconds from the process start, for the profile of the first frame.
    var started = Process.GetCurrentProcess().StartTime;
    double Since() => (DateTime.Now - started).TotalMilliseconds;
    var phases = new List<string> { $"main {Since():0}" };
    var engine = Load(content, "TitleScene", args.Length > 3 ? args[3] : null, step => phases.Add($"{step} {Since():0}"));
    if (WindowReady(windowCheck) != 0) return 3;
    phases.Add($"checked {Since():0}");
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Lockbox");
    phases.Add($"window {Since():0}");
    var renderer = new SceneRenderer(content, log.Add);
    engine.Renderer = renderer;
    phases.Add($"renderer {Since():0}");
    Raylib.BeginDrawing();
    engine.Step(1 / 60f);
    Raylib.EndDrawing();
    var ms = Since();
    Console.WriteLine($"start-to-first-frame-ms {ms:0} ({string.Join(", ", phases)})");
    renderer.Dispose();
    Raylib.CloseWindow();
    return 0;
}

int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
string scene = args.Length > 3 ? args[3] : "Study";
if (mode == "editor")
{
    // The game's frames of the room, then the editor's over the same room from the same place (its free camera starts
    // at the main camera), with the selection outlined, its handle and the panels drawn.
    var game = Load(content, scene);
    if (WindowReady(windowCheck) != 0) return 3;
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    Raylib.InitWindow(1280, 720, "Lockbox bench");
    Raylib.SetTargetFPS(0);
    var renderer = new SceneRenderer(content, log.Add);
    game.Renderer = renderer;
    var times = new double[frames];
    Measure(times, () => game.Step(1 / 60f), warm: 60);
    var gameTimes = (double[])times.Clone();
    game.Renderer = null;

    var edited = Load(content, scene);
    edited.Renderer = renderer;
    var editor = new Lockbox.Platform.Authoring.Editing.SceneEditor(edited, (ContentSceneCatalog)edited.Scenes.Catalog, scene);
    editor.Select(editor.Find("Room/Desk/Drawer") ?? editor.Objects[0]);
    Measure(times, () => edited.StepStopped(1 / 60f, editor.FrameWork), warm: 60);
    var editorTimes = (double[])times.Clone();
    Report("game", gameTimes);
    Report("editor", editorTimes);
    Console.WriteLine($"editor-to-game-median {Percentile(editorTimes, 50) / Percentile(gameTimes, 50):0.00}");
    renderer.Dispose();
    Raylib.CloseWindow();
    return 0;
}
{
    var engine = Load(content, scene);
    if (WindowReady(windowCheck) != 0) return 3;
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    Raylib.InitWindow(1280, 720, "Lockbox bench");
    Raylib.SetTargetFPS(0);
    var renderer = new SceneRenderer(content, log.Add);
    engine.Renderer = renderer;
    Hide(engine, Environment.GetEnvironmentVariable("HIDE"));
    // RENDER_SCALE=0.75 measures the engine's 3D view at a fraction of the window (plain raylib stays at full size).
    if (float.TryParse(Environment.GetEnvironmentVariable("RENDER_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var renderScale))
        engine.App.RenderScale = renderScale;

    // The three take turns in rounds of a tenth of the frames each, so that a shared machine's load falls on all of them
    // alike: the engine, the same engine with its bake ignored (live light throughout, as before there were bakes),
    // and the same meshes drawn with plain raylib.
    var plain = new PlainDraw(engine, content);
    var engineTimes = new double[frames];
    var liveTimes = new double[frames];
    var plainTimes = new double[frames];
    const int Rounds = 10;
    // The CPU time of the whole process (the rasteriser's threads included) per measured frame: on a busy machine
    // waiting for a core inflates the wall time, not the work.
    double engineCpu = 0, plainCpu = 0;
    for (int round = 0; round < Rounds; round++)
    {
        int from = frames * round / Rounds, count = frames * (round + 1) / Rounds - from;
        renderer.UseBake = true;
        engineCpu += CpuOf(() => Measure(engineTimes.AsSpan(from, count), () => engine.Step(1 / 60f), warm: round == 0 ? 60 : 5));
        renderer.UseBake = false;
        Measure(liveTimes.AsSpan(from, count), () => engine.Step(1 / 60f), warm: round == 0 ? 60 : 5);
        plainCpu += CpuOf(() => Measure(plainTimes.AsSpan(from, count), plain.Draw, warm: round == 0 ? 60 : 5));
    }
    renderer.UseBake = true;

    Report("engine", engineTimes);
    Report("plain-raylib", plainTimes);
    Report("engine-live-light", liveTimes);
    Console.WriteLine($"ratio-median {Percentile(engineTimes, 50) / Percentile(plainTimes, 50):0.00}");
    Console.WriteLine($"baked-to-live-median {Percentile(engineTimes, 50) / Percentile(liveTimes, 50):0.00}");
    Console.WriteLine($"ratio-p90 {Percentile(engineTimes, 90) / Percentile(plainTimes, 90):0.00} ratio-p99 {Percentile(engineTimes, 99) / Percentile(plainTimes, 99):0.00}");
    int drawn = frames + 60 + 5 * (Rounds - 1);
    Console.WriteLine($"cpu-ms-per-frame engine {engineCpu / drawn:0.00} plain-raylib {plainCpu / drawn:0.00} ratio {engineCpu / plainCpu:0.00}");
    Console.WriteLine($"scene {scene}: meshes {plain.MeshCount} ({plain.ModelCount} from model files), text meshes {plain.TextMeshCount} (engine only), " +
                      $"lights {engine.Rendering.Lights.Count}, interface widgets {plain.WidgetCount}");
    foreach (var l in log) Console.WriteLine($"log: {l}");
    plain.Dispose();
    renderer.Dispose();
    Raylib.CloseWindow();
}
return 0;

// HIDE=TextMesh,LineRenderer,Cloth,... switches off the objects with components of those kinds before anything is
// measured (plain raylib then leaves them out too); Textures and Gloss take the live meshes' textures and highlights
// out of the engine's frames (plain raylib draws live meshes in colour only, all matte). What is left of the gap to
// plain raylib shows what each costs.
static void Hide(Engine engine, string? what)
{
    if (string.IsNullOrEmpty(what)) return;
    var kinds = what.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    var all = new List<Component>();
    engine.FindObjectsOfType(all);
    foreach (var c in all)
        if (kinds.Contains(c.GetType().Name)) c.SceneObject.SetActive(false);
    foreach (var r in engine.Rendering.Renderers)
    {
        if (r is not MeshRenderer { isStatic: false } mr) continue;
        for (int i = 0; i < mr.MaterialCount; i++)
        {
            if (mr.PeekMaterial(i) is not { } m) continue;
            if (kinds.Contains("Textures")) m.texture = "";
            if (kinds.Contains("Gloss")) m.SetFloat("_Glossiness", 0);
        }
    }
    Console.WriteLine($"hidden in the engine's frames: {what}");
}

static int WindowReady(Task<string?> check)
{
    // Result blocks until the background check ends. Null means a window can be opened; a message
    // is printed and becomes exit code 3 before raylib opens anything.
    if (check.Result is not { } cannot) return 0;
    Console.Error.WriteLine(cannot);
    return 3;
}

// The scene as the game loads it: the game's component kinds, the content catalog, the project's layers.
static Engine Load(ContentRoot content, string scene, string? cache = null, Action<string>? done = null)
{
    ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
    done?.Invoke("kinds");
    var project = ProjectSettings.Load(content);
    var catalog = new ContentSceneCatalog(content, project) { Cache = cache is null ? null : new SceneCache(cache) };
    // As the game does: the scene is read and checked while the engine is made.
    var ahead = Task.Run(() => catalog.Prepare(scene));
    var engine = EngineFactory.Create(new EngineOptions
    {
        Content = content,
        Project = project,
        Scenes = catalog,
        FallbackBindings = Lockbox.Game.GameBindings.Shipped,
    });
    engine.Log.LineWritten += line => Console.WriteLine($"log: {line}");
    done?.Invoke("engine");
    var plan = ahead.Result;
    done?.Invoke("read");
    engine.Scenes.LoadPrepared(plan);
    done?.Invoke("built");
    return engine;
}

void Measure(Span<double> into, Action frame, int warm)
{
    for (int i = 0; i < warm; i++) { Raylib.BeginDrawing(); frame(); Raylib.EndDrawing(); }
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

static double CpuOf(Action run)
{
    var before = Process.GetCurrentProcess().TotalProcessorTime;
    run();
    return (Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds;
}

// Sorts a copy, leaving the caller's values in frame order, and takes the nearest rank without
// interpolating. With 600 values p99 is index 593 (0.99 * 599 = 593.01) and p100 is the last, the
// maximum. It needs at least one value, hence a frame count of 1 or more.
static double Percentile(double[] values, double p)
{
    var s = (double[])values.Clone();
    Array.Sort(s);
    return s[Math.Clamp((int)Math.Round(p / 100 * (s.Length - 1)), 0, s.Length - 1)];
}

static void Report(string name, double[] t) =>
    Console.WriteLine($"{name}-ms p50 {Percentile(t, 50):0.00} p90 {Percentile(t, 90):0.00} p99 {Percentile(t, 99):0.00} max {Percentile(t, 100):0.00}");

/// <summary>
/// Needed by the depth sort in PlainDraw, whose matrices are already transposed: System.Numerics
/// keeps the translation in M41, M42 and M43, so its own Translation property would read zeros
/// there.
/// </summary>
internal static class RaylibMatrix
{
    /// <summary>The translation of a matrix in raylib's (transposed) layout.</summary>
    public static Vector3 Translation(this Matrix4x4 m) => new(m.M14, m.M24, m.M34);
}

/// <summary>
/// The room's meshes drawn straight with raylib: the same meshes (primitives and model files) with their colours, the
/// lit shader with the scene's lights and ambient light, and the interface's panels and labels as they lay out on the
/// first frame. No engine: no objects, components, sorting, material instances or 3D texts.
/// </summary>
internal sealed class PlainDraw : IDisposable
{
    // Baked items carry their lightmap (id 0 for light in the vertex colours); the rest are drawn live.
    private readonly List<(Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color, Texture2D? Lightmap, Vector3 Centre, Texture2D Albedo)> _items = new();
    // Baked walls and floors are drawn with their material's texture, as the engine draws them (the rest in colour only).
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Texture2D _white;
    private readonly BakedLight _bake;
    private readonly Raylib_cs.Shader _bakedShader;
    private Raylib_cs.Material _bakedMaterial, _lightmapMaterial;
    private readonly Raylib_cs.Shader _lightmapShader;
    private readonly List<Model> _models = new();
    private readonly Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Camera3D _camera;
    private readonly Font _font;
    private readonly List<(Raylib_cs.Rectangle Rect, Raylib_cs.Color Color)> _panels = new();
    private readonly List<(string Text, Vector2 Pos, float Size, Raylib_cs.Color Color)> _labels = new();

    /// <summary>
    /// Counts drawn parts, while ModelCount counts renderers: one renderer whose file holds three
    /// meshes adds three here and one there.
    /// </summary>
    public int MeshCount => _items.Count;
    public int ModelCount { get; }
    public int TextMeshCount { get; }
    public int WidgetCount => _panels.Count + _labels.Count;

    public unsafe PlainDraw(Engine engine, ContentRoot content)
    {
        var meshes = new Dictionary<string, (Mesh[] Meshes, Matrix4x4 Local)>
        {
            ["cube"] = ([Raylib.GenMeshCube(1, 1, 1)], Matrix4x4.Identity),
            ["sphere"] = ([Raylib.GenMeshSphere(0.5f, 16, 24)], Matrix4x4.Identity),
            ["plane"] = ([Raylib.GenMeshPlane(10, 10, 1, 1)], Matrix4x4.Identity),
            ["quad"] = ([Raylib.GenMeshPlane(1, 1, 1, 1)], Matrix4x4.CreateRotationX(MathF.PI / 2)),
            ["cylinder"] = ([Raylib.GenMeshCylinder(0.5f, 2, 24)], Matrix4x4.CreateTranslation(0, -1, 0)),
            ["capsule"] = ([Raylib.GenMeshCylinder(0.5f, 2, 24)], Matrix4x4.CreateTranslation(0, -1, 0)),
        };
        int models = 0, texts = 0;
        // A baked scene's static meshes as the engine draws them: world-space meshes with their light in the vertex colours.
        _bake = new BakedLight(content, _ => { });
        _bake.Refresh(engine);
        _bakedShader = Raylib.LoadShaderFromMemory(ShaderSources.BakedVertex, ShaderSources.BakedFragment);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _bakedShader;
        _lightmapShader = Raylib.LoadShaderFromMemory(ShaderSources.LightmapVertex, ShaderSources.LightmapFragment);
        _lightmapMaterial = Raylib.LoadMaterialDefault();
        _lightmapMaterial.Shader = _lightmapShader;
        _white = _bakedMaterial.Maps[0].Texture;
        foreach (var r in engine.Rendering.Renderers)
        {
            if (r is TextMesh) { texts++; continue; }
            if (r is not MeshRenderer mr) continue;
            if (_bake.For(mr, mr.Transform.LocalToWorld) is { } baked)
            {
                var bc = mr.PeekMaterial(0)?.color ?? mr.color;
                var p = mr.Transform.Position;
                foreach (var (bm, _, _, _, lightmap) in baked.Pieces)
                    _items.Add((bm, Matrix4x4.Identity, new Raylib_cs.Color((byte)(bc.R * 255), (byte)(bc.G * 255), (byte)(bc.B * 255), (byte)255), lightmap ?? default, new Vector3(p.X, p.Y, -p.Z), Albedo(content, mr.PeekMaterial(0)?.texture ?? "")));
                if (!MeshRenderer.IsPrimitive(mr.mesh)) models++;
                continue;
            }
            if (!meshes.TryGetValue(mr.mesh, out var mesh))
            {
                var model = Raylib.LoadModel(content.PathOf(mr.mesh));
                _models.Add(model);
                var parts = new Mesh[model.MeshCount];
                for (int i = 0; i < parts.Length; i++) parts[i] = model.Meshes[i];
                meshes[mr.mesh] = mesh = (parts, Matrix4x4.Identity);
            }
            if (!MeshRenderer.IsPrimitive(mr.mesh)) models++;
            var c = mr.PeekMaterial(0)?.color ?? mr.color;
            var color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            var m = mesh.Local * mr.Transform.LocalToWorld;
            var mirrored = Matrix4x4.CreateScale(1, 1, -1) * m * Matrix4x4.CreateScale(1, 1, -1);
            foreach (var part in mesh.Meshes) _items.Add((part, Matrix4x4.Transpose(mirrored), color, null, Matrix4x4.Transpose(mirrored).Translation(), default));
        }
        ModelCount = models;
        TextMeshCount = texts;
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int n = 0;
        var pos = new Vector3[8]; var col = new Vector3[8]; var range = new float[8]; var type = new int[8];
        foreach (var l in engine.Rendering.Lights)
        {
            if (n == 8 || l.intensity <= 0) continue;
            var p = l.Transform.Position;
            pos[n] = new Vector3(p.X, p.Y, -p.Z); col[n] = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity; range[n] = l.range; type[n] = (int)l.type;
            n++;
        }
        var amb = engine.Rendering.AmbientLight;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lit"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightCount"), n, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightType"), type, ShaderUniformDataType.Int, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightPos"), pos, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), col, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightRange"), range, ShaderUniformDataType.Float, n);
        var cam = engine.MainCamera!;
        var cp = cam.Transform.Position;
        var target = cp + cam.Transform.Forward;
        // Near to far once (nothing moves here), as the engine sorts every frame: hidden surfaces fail the depth test early.
        var eye = new Vector3(cp.X, cp.Y, -cp.Z);
        _items.Sort((a, b) => Vector3.DistanceSquared(a.Centre, eye).CompareTo(Vector3.DistanceSquared(b.Centre, eye)));
        _camera = new Camera3D(new Vector3(cp.X, cp.Y, -cp.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);

        // The interface as laid out now, drawn as flat panels and single-line labels (screen origin bottom-left).
        var items = new List<UIDrawItem>();
        engine.UI.CollectDrawList(items);
        var cps = new HashSet<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        float h = engine.Screen.Height;
        foreach (var it in items)
        {
            var color = new Raylib_cs.Color((byte)(it.Color.R * 255), (byte)(it.Color.G * 255), (byte)(it.Color.B * 255), (byte)(it.Color.A * 255));
            if (it.Widget is Label label)
            {
                if (label.text.Length == 0) continue;
                foreach (var ch in label.text) cps.Add(ch);
                _labels.Add((label.text, new Vector2(it.Rect.X, h - it.Rect.Y - it.Rect.Height / 2 - label.fontSize / 2f), label.fontSize, color));
            }
            else _panels.Add((new Raylib_cs.Rectangle(it.Rect.X, h - it.Rect.Y - it.Rect.Height, it.Rect.Width, it.Rect.Height), color));
        }
        var points = cps.ToArray();
        _font = Raylib.LoadFontEx(content.PathOf(ContentRoot.FontFile), 48, points, points.Length);
    }

    public unsafe void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(13, 13, 20, 255));
        Raylib.BeginMode3D(_camera);
        foreach (var (mesh, model, color, lightmap, _, albedo) in _items)
        {
            if (lightmap is { } map)
            {
                var material = map.Id != 0 ? _lightmapMaterial : _bakedMaterial;
                material.Maps[0].Color = color;
                material.Maps[0].Texture = albedo.Id != 0 ? albedo : _white;
                material.Maps[1].Texture = map;
                Raylib.DrawMesh(mesh, material, model);
                continue;
            }
            _material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }
        Raylib.EndMode3D();
        foreach (var (rect, color) in _panels) Raylib.DrawRectangleRec(rect, color);
        foreach (var (text, pos, size, color) in _labels) Raylib.DrawTextEx(_font, text, pos, size, 0, color);
    }

    private Texture2D Albedo(ContentRoot content, string name)
    {
        if (name.Length == 0) return default;
        if (_textures.TryGetValue(name, out var t)) return t;
        var path = content.PathOf(Path.Combine(ContentRoot.TexturesFolder, Path.HasExtension(name) ? name : name + ".png"));
        t = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        if (t.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        return _textures[name] = t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var m in _models) Raylib.UnloadModel(m);
        Raylib.UnloadFont(_font);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_bakedShader);
        Raylib.UnloadShader(_lightmapShader);
        _bake.Dispose();
    }
}
