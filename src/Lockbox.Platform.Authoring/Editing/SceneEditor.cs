using System.Globalization;
using System.Numerics;
using System.Text;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// <c>--edit</c>: one scene file open with its world stopped. The file's text is what is edited; the world is a
/// preview built from it after each edit, so saving writes the text (only the edited spans changed) and a preview
/// that components disturbed while waking never reaches the file. Undo and redo restore earlier texts.
/// </summary>
public sealed partial class SceneEditor
{
    private const int UndoDepth = 200;
    private readonly List<Snapshot> _undo = new(), _redo = new();
    private readonly List<EditorObject> _flat = new();
    private readonly List<EditorObject> _roots = new();
    private readonly List<Camera> _sceneCameras = new();
    private readonly List<Renderer> _outlined = new();
    private string _savedText;
    private SceneObject? _cameraObject;
    private Camera? _camera;
    /// <summary>The preview's own main camera, found before the free camera's view switches the scene's cameras off.</summary>
    private Camera? _sceneMain;

    public SceneEditor(Engine engine, ContentSceneCatalog catalog, string scene)
    {
        Engine = engine;
        Catalog = catalog;
        SceneName = scene;
        if (!catalog.Contains(scene)) throw new SceneLoadException(scene, [$"no scene named \"{scene}\" ({ContentRoot.SceneFileOf(scene)})"]);
        FilePath = catalog.Root.PathOf(ContentRoot.SceneFileOf(scene));
        Document = Open();
        _savedText = Document.Text;
        // Opened from play, the free camera starts where the player looked from; opened cold, where the scene's camera stands.
        var playing = Engine.MainCamera is { } was ? (was.Transform.Position, was.Transform.Rotation) : ((Vector3, Quaternion)?)null;
        engine.Authoring.Editor = this;
        Rebuild();
        if (_sceneMain is { } main) playing ??= (main.Transform.Position, main.Transform.Rotation);
        if (playing is var (position, rotation))
        {
            var e = Angles.ToEuler(rotation);
            Camera.Position = position;
            (Camera.Pitch, Camera.Yaw) = (Angles.Wrap180(e.X), e.Y);
        }
        SyncCamera();
    }

    /// <summary>
    /// In a development build, <paramref name="key"/> pressed while playing opens the running scene in the editor,
    /// where the player stands; F5 there plays it again from the editor's camera.
    /// </summary>
    public static void OpenOnKey(Engine engine, ContentSceneCatalog catalog, Key key, HotReload? watch = null)
    {
        engine.Hook(FramePhase.EndOfFrame, () =>
        {
            if (engine.Authoring.Editor is not null || !engine.Input.GetKeyDown(key)) return;
            var scene = engine.Scenes.ActiveSceneName;
            if (scene.Length == 0 || !catalog.Contains(scene)) return;
            try
            {
                var editor = new SceneEditor(engine, catalog, scene);
                if (watch is not null) watch.Instead = editor.Reload;
            }
            catch (Exception e) when (e is SceneLoadException or ContentFileException or FormatException)
            {
                engine.Log.Write($"editor: scene \"{scene}\" cannot be opened: {e.Message}");
            }
        });
    }

    /// <summary>What a new scene's file starts as: no objects, the list open for them one a line.</summary>
    public const string EmptyScene = "{\n  \"objects\": [\n  ],\n}\n";

    /// <summary>
    /// Makes scenes/NAME.scene.json with no objects when no scene has that name, so <c>--edit NEW</c> starts a room;
    /// the file's path, or null (and why) when the name cannot be a scene's or the file cannot be written.
    /// </summary>
    public static string? CreateScene(ContentSceneCatalog catalog, string name, out string? why)
    {
        why = null;
        var file = ContentRoot.SceneFileOf(name);
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || ContentRoot.Unsafe(file) is not null)
        {
            why = $"\"{name}\" cannot name a scene: one word of letters, digits and dashes, no folders";
            return null;
        }
        var path = catalog.Root.PathOf(file);
        if (File.Exists(path)) return path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            stream.Write(Encoding.UTF8.GetBytes(EmptyScene));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{file} cannot be made: {e.Message}";
            return null;
        }
    }

    public Engine Engine { get; }
    public ContentSceneCatalog Catalog { get; }
    public string SceneName { get; }
    public string FilePath { get; }
    public SceneDocument Document { get; private set; }
    public FlyCamera Camera { get; } = new();

    /// <summary>True while editing; false while the scene plays from here (<see cref="Play"/>).</summary>
    public bool Editing { get; private set; } = true;

    /// <summary>Looking through the scene's own main camera instead of the free camera.</summary>
    public bool GameView
    {
        get => _gameView;
        set
        {
            _gameView = value;
            Version++;
            ApplyView();
        }
    }

    private bool _gameView;

    /// <summary>The file's objects in hierarchy order.</summary>
    public IReadOnlyList<EditorObject> Objects => _flat;
    public IReadOnlyList<EditorObject> Roots => _roots;
    public EditorObject? Selected { get; private set; }

    /// <summary>Why the text does not load (the preview then shows the last text that did); empty when it loads.</summary>
    public IReadOnlyList<string> LoadProblems { get; private set; } = [];

    /// <summary>What the check found at the last save, FILE:LINE:COLUMN first; a click on one selects its object.</summary>
    public IReadOnlyList<string> CheckProblems { get; private set; } = [];

    /// <summary>The last edit refused, and why; null after one that was kept.</summary>
    public string? Refused
    {
        get => _refused;
        private set { _refused = value; Version++; }
    }

    private string? _refused;

    /// <summary>Counts changes of what the panels show (the text, the selection, problems, messages, the view).</summary>
    public int Version { get; private set; }

    public bool Dirty => Document.Text != _savedText;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>What undo would take back ("move Desk").</summary>
    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;
    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>The camera the editor looks through: its own, or the scene's main camera in game view.</summary>
    public Camera? ViewCamera => _gameView ? Engine.MainCamera ?? _camera : _camera;

    private SceneDocument Open() =>
        new(ContentRoot.SceneFileOf(SceneName), Catalog.Root.Read(FilePath, ContentFile.SceneLimit));

    /// <summary>Hierarchy rows whose name holds <paramref name="search"/> (any case), with the rows above them.</summary>
    public IEnumerable<EditorObject> Matching(string search)
    {
        if (search.Length == 0) return _flat;
        var shown = new HashSet<EditorObject>();
        foreach (var o in _flat)
            if (o.Name.Contains(search, StringComparison.OrdinalIgnoreCase))
                for (var p = o; p is not null && shown.Add(p); p = p.Parent) { }
        return _flat.Where(shown.Contains);
    }

    public EditorObject? Find(string path) => _flat.Find(o => o.ToString() == path);

    public void Select(EditorObject? o)
    {
        Selected = o;
        Version++;
        Outline();
    }

    // ---- the preview -------------------------------------------------------------------------------------

    /// <summary>Builds the preview from the text; false (the old preview kept) when the text does not load.</summary>
    public bool Rebuild()
    {
        Version++;
        IScenePlan plan;
        try
        {
            plan = Catalog.PrepareText(SceneName, Encoding.UTF8.GetBytes(Document.Text));
        }
        catch (SceneLoadException e)
        {
            LoadProblems = e.Problems;
            Map(live: false);
            return false;
        }
        LoadProblems = [];
        var selected = Selected?.Key;
        Engine.Scenes.LoadQuietly(plan);
        Map(live: true);
        MakeCamera();
        Selected = selected is null ? null : _flat.Find(o => o.Key == selected);
        Outline();
        return true;
    }

    private void Map(bool live)
    {
        _flat.Clear();
        _roots.Clear();
        if (Document.Root["objects"] is not { Kind: '[' } objects) return;
        var worldRoots = Engine.Roots;
        for (int i = 0; i < objects.Items.Count; i++)
        {
            var o = MapObject(objects.Items[i], [i], null, live && i < worldRoots.Count ? worldRoots[i] : null);
            _roots.Add(o);
        }
    }

    private EditorObject MapObject(TextValue node, int[] address, EditorObject? parent, SceneObject? live)
    {
        var prefab = node["prefab"]?.Text;
        // An unnamed placement takes its prefab root's name, as paths in the file call it.
        var name = node["name"]?.Text ?? (prefab is null ? null : live?.Name) ?? prefab ?? "";
        var o = new EditorObject(address, name, prefab, address.Length - 1, parent, live);
        _flat.Add(o);
        if (prefab is not null)
        {
            // The prefab's objects are listed under the placement; their edits become its overrides. Children the
            // placement writes itself come after them in the preview and are the file's own objects.
            o.Owner = o;
            var own = node["children"] is { Kind: '[' } written ? written : null;
            int ownCount = own?.Items.Count ?? 0;
            if (live is not null) MapInner(o, o, live, "", live.Children.Count - ownCount);
            for (int i = 0; i < ownCount; i++)
            {
                int at = (live?.Children.Count ?? 0) - ownCount + i;
                var liveChild = live is not null && at >= 0 && at < live.Children.Count ? live.Children[at] : null;
                o.Children.Add(MapObject(own!.Items[i], [.. address, i], o, liveChild));
            }
            return o;
        }
        if (node["children"] is { Kind: '[' } children)
        {
            for (int i = 0; i < children.Items.Count; i++)
            {
                var liveChild = live is not null && i < live.Children.Count ? live.Children[i] : null;
                o.Children.Add(MapObject(children.Items[i], [.. address, i], o, liveChild));
            }
        }
        return o;
    }

    /// <summary>The objects a placed prefab built under <paramref name="live"/>, by the names they have in the preview.</summary>
    private void MapInner(EditorObject placement, EditorObject parent, SceneObject live, string path, int count = int.MaxValue)
    {
        for (int i = 0; i < live.Children.Count && i < count; i++)
        {
            var child = live.Children[i];
            var childPath = path.Length == 0 ? child.Name : path + "/" + child.Name;
            var o = new EditorObject(placement.Address, child.Name, null, parent.Depth + 1, parent, child) { Owner = placement, OverridePath = childPath };
            _flat.Add(o);
            parent.Children.Add(o);
            MapInner(placement, o, child, childPath);
        }
    }

    /// <summary>The object's node in the text.</summary>
    public TextValue? NodeOf(EditorObject o) => NodeAt(o.Address);

    private TextValue? NodeAt(int[] address)
    {
        var list = Document.Root["objects"];
        TextValue? node = null;
        foreach (int i in address)
        {
            if (list is not { Kind: '[' } || i >= list.Items.Count) return null;
            node = list.Items[i];
            list = node["children"];
        }
        return node;
    }

    /// <summary>The file's object that a preview object belongs to (a prefab's inner object belongs to its placement).</summary>
    public EditorObject? ObjectOf(SceneObject? live)
    {
        for (var p = live; p is not null; p = p.Parent)
            foreach (var o in _flat)
                if (o.Live == p) return o;
        return null;
    }

    private void MakeCamera()
    {
        _cameraObject = Engine.CreateObject("Editor Camera");
        _camera = _cameraObject.AddComponent<Camera>();
        _camera.depth = 1000;
        _camera.nearClipPlane = 0.03f;
        _sceneMain = Engine.MainCamera;
        if (_sceneMain is { } main) _camera.backgroundColor = main.backgroundColor;
        _sceneCameras.Clear();
        foreach (var c in Engine.Cameras)
            if (c != _camera && c.Enabled) _sceneCameras.Add(c);
        ApplyView();
        SyncCamera();
    }

    private void ApplyView()
    {
        if (_camera is null) return;
        // The scene's cameras are switched off in the preview while the free camera looks; the file keeps them.
        foreach (var c in _sceneCameras) c.Enabled = _gameView;
        _camera.Enabled = !_gameView;
    }

    private void SyncCamera()
    {
        if (_cameraObject is null) return;
        _cameraObject.Transform.Position = Camera.Position;
        _cameraObject.Transform.Rotation = Camera.Rotation;
    }

    private void Outline()
    {
        foreach (var r in _outlined) r.Highlighted = false;
        _outlined.Clear();
        if (Selected?.Live is not { } live) return;
        live.GetComponentsInChildren(_outlined, includeInactive: true);
        foreach (var r in _outlined) r.Highlighted = true;
    }

    // ---- a frame -----------------------------------------------------------------------------------------

    /// <summary>Whether the pointer is over the editor's panels this frame: the view then takes no clicks.</summary>
    public bool PointerOverPanel { get; private set; }

    /// <summary>The hierarchy, palette, inspector, problems and status line.</summary>
    public EditorPanels Panels => _panels ??= new EditorPanels(this);

    private EditorPanels? _panels;

    /// <summary>A line for the author (saved, a field's format); null when there is nothing to say.</summary>
    public string? Message
    {
        get => _message;
        set { _message = value; Version++; }
    }

    private string? _message;

    /// <summary>Places a prefab three metres ahead of the free camera, on the grid, as a root of the scene.</summary>
    public EditorObject? PlaceInView(string prefab) => PlacePrefab(prefab, null, InView());

    /// <summary>
    /// Adds an object three metres ahead of the free camera, under the selection when it is written in the file: a
    /// cube to see, or (<paramref name="mesh"/> null) an empty one that holds components or children.
    /// </summary>
    public EditorObject? AddInView(string name = "Cube", string? mesh = "cube")
    {
        var parent = Selected is { Owner: null } s ? s : null;
        var at = InView();
        if (parent?.Live is { } live && Matrix4x4.Invert(live.Transform.LocalToWorld, out var toLocal)) at = Vector3.Transform(at, toLocal);
        return AddObject(FreeName(parent, name), parent, at, mesh);
    }

    private Vector3 InView()
    {
        var at = Camera.Position + Vector3.Transform(Vector3.UnitZ, Camera.Rotation) * 3f;
        float g = Handle.GridStep;
        return Handle.Snap && g > 0 ? new Vector3(MathF.Round(at.X / g) * g, MathF.Round(at.Y / g) * g, MathF.Round(at.Z / g) * g) : at;
    }

    /// <summary><see cref="Frame"/> as one delegate made once, so a frame handing it to the engine allocates nothing.</summary>
    public Action FrameWork => _frameWork ??= Frame;

    private Action? _frameWork;

    /// <summary>The editor's frame, between input and drawing: the camera, the handle, clicks in the view and shortcuts.</summary>
    public void Frame()
    {
        var input = Engine.Input;
        float dt = Engine.Time.UnscaledDeltaTime;
        bool typing = Panels.Typing;
        PointerOverPanel = Panels.Process(input) && Handle.DragAxis < 0;
        if (!_gameView && !typing && Camera.Update(input, dt)) SyncCamera();
        if (!typing && !Panels.Typing) Shortcuts(input);
        if (PointerOverPanel)
        {
            Handle.ClearHover();
            return;
        }
        if (Handle.Drive(this, input)) return;
        if (input.GetMouseButtonDown(0)) _pressAt = input.MousePosition;
        if (input.GetMouseButtonUp(0) && Vector2.Distance(_pressAt, input.MousePosition) < 4f)
            Select(Pick(input.MousePosition));
    }

    private Vector2 _pressAt = new(-1000, -1000);
    private string? _changedWhilePlaying;

    /// <summary>The move, rotate and scale handle on the selection.</summary>
    public TransformHandle Handle { get; } = new();

    private void Shortcuts(InputState input)
    {
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl && input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
        else if (ctrl && input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && input.GetKeyDown(Key.S)) Save();
        else if (ctrl && input.GetKeyDown(Key.D) && Selected is { } d) Duplicate(d);
        else if (input.GetKeyDown(Key.Delete) && Selected is { } r) RemoveObject(r);
        else if (input.GetKeyDown(Key.Tab)) GameView = !GameView;
        else if (input.GetKeyDown(Key.F5)) Play();
        else if (input.GetKeyDown(Key.F) && !input.GetMouseButton(1) && Selected?.Live is { } live) FrameOn(live);
        else if (!input.GetMouseButton(1) && !ctrl)
        {
            if (input.GetKeyDown(Key.W)) Handle.Mode = HandleMode.Move;
            else if (input.GetKeyDown(Key.E)) Handle.Mode = HandleMode.Rotate;
            else if (input.GetKeyDown(Key.R)) Handle.Mode = HandleMode.Scale;
            else if (input.GetKeyDown(Key.L)) Handle.Local = !Handle.Local;
            else if (input.GetKeyDown(Key.G)) Handle.Snap = !Handle.Snap;
        }
    }

    /// <summary>Brings the free camera to look at an object from a little way off.</summary>
    public void FrameOn(SceneObject live)
    {
        var bounds = BoundsOf(live);
        Camera.Frame(bounds.Center, Math.Max(1.5f, bounds.Size.Length() * 1.5f));
        SyncCamera();
    }

    /// <summary>What an object and its children draw, in world space; a point at its place when it draws nothing.</summary>
    public static Bounds BoundsOf(SceneObject live)
    {
        var renderers = new List<Renderer>();
        live.GetComponentsInChildren(renderers);
        if (renderers.Count == 0) return new Bounds(live.Transform.Position, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }

    // ---- picking by what is drawn --------------------------------------------------------------------------

    /// <summary>The file's object drawn nearest under a screen point (pixels, origin bottom-left), by the drawn meshes' bounds.</summary>
    public EditorObject? Pick(Vector2 screen)
    {
        if (ViewCamera is not { } cam) return null;
        var (origin, direction) = cam.ScreenPointToRay(screen);
        Renderer? best = null;
        float nearest = float.MaxValue;
        foreach (var r in Engine.Rendering.Renderers)
        {
            if (!r.IsActiveAndEnabled || r.SceneObject == _cameraObject) continue;
            if (HitBox(r, origin, direction) is { } t && t < nearest) (nearest, best) = (t, r);
        }
        if (best is null || ObjectOf(best.SceneObject) is not { } hit) return null;
        // A prefab's object is picked on its own once its placement is selected; before that the placement is.
        return hit.InPrefab && Selected?.Owner != hit.Owner ? hit.Owner : hit;
    }

    /// <summary>Distance along the ray to the renderer's box in its own space, so a turned box is hit where it is drawn.</summary>
    private static float? HitBox(Renderer r, Vector3 origin, Vector3 direction)
    {
        if (!Matrix4x4.Invert(r.Transform.LocalToWorld, out var toLocal)) return null;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var b = r.LocalBounds;
        // A flat mesh (a plane, a quad) has no depth; a sliver keeps it hittable.
        var half = Vector3.Max(b.Extents, new Vector3(1e-3f));
        var min = b.Center - half;
        var max = b.Center + half;
        float near = 0, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] || oa > max[axis]) return null;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = Math.Max(near, t1);
            far = Math.Min(far, t2);
            if (near > far) return null;
        }
        return near;
    }

    // ---- undo, redo, save ----------------------------------------------------------------------------------

    private readonly record struct Snapshot(string Label, string Text, string? Selected);

    /// <summary>
    /// Runs one edit of the text as one undo step. An edit after which the scene no longer loads (when it loaded
    /// before) is taken back, and <see cref="Refused"/> says why.
    /// </summary>
    public bool Edit(string label, Action edit, Func<EditorObject?>? select = null)
    {
        var before = new Snapshot(label, Document.Text, Selected?.Key);
        bool loadedBefore = LoadProblems.Count == 0;
        try { edit(); }
        catch (InvalidOperationException e)
        {
            Document.Reset(before.Text);
            Refused = $"{label}: {e.Message}";
            return false;
        }
        if (Document.Text == before.Text) return true;
        if (!Rebuild() && loadedBefore)
        {
            Refused = $"{label}: {string.Join("; ", LoadProblems)}";
            Document.Reset(before.Text);
            Rebuild();
            return false;
        }
        Refused = null;
        _undo.Add(before);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        // The preview was rebuilt: what the edit names is found again among the new objects, by its place in the file.
        if (select is not null && select() is var chosen) Select(chosen is null ? null : _flat.Find(x => x.Key == chosen.Key) ?? chosen);
        return true;
    }

    public bool Undo() => Swap(_undo, _redo);

    public bool Redo() => Swap(_redo, _undo);

    private bool Swap(List<Snapshot> from, List<Snapshot> to)
    {
        if (from.Count == 0) return false;
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(new Snapshot(s.Label, Document.Text, Selected?.Key));
        Document.Reset(s.Text);
        Rebuild();
        Select(s.Selected is null ? null : _flat.Find(o => o.Key == s.Selected));
        return true;
    }

    /// <summary>Writes the file (atomically) and checks the saved scene as <c>--check</c> does; false when writing failed.</summary>
    public bool Save()
    {
        var bytes = Document.Bytes();
        var temp = FilePath + ".saving";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CheckProblems = [$"{Document.File}: not saved: {e.Message}"];
            Version++;
            return false;
        }
        _savedText = Document.Text;
        Version++;
        Check();
        Message = CheckProblems.Count == 0 ? null : $"saved {Document.File}; the check found {CheckProblems.Count} problem(s)";
        return true;
    }

    /// <summary>The saved scene's problems, as <c>--check</c> reports them for it.</summary>
    public void Check()
    {
        Version++;
        // The saved file's own text, compiled afresh: a compiled-scene cache is never asked, so the check sees what was written.
        try
        {
            Catalog.PrepareText(SceneName, Catalog.Root.Read(FilePath, ContentFile.SceneLimit));
            CheckProblems = [];
        }
        catch (SceneLoadException e) { CheckProblems = e.Problems; }
        catch (ContentFileException e) { CheckProblems = [$"{Document.File}: {e.Reason}"]; }
    }

    /// <summary>Selects the object a problem (FILE:LINE:COLUMN: ...) points into; false when it names no object of this file.</summary>
    public bool SelectProblem(string problem)
    {
        var parts = problem.Split(':', 4);
        if (parts.Length < 4 || parts[0] != Document.File || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int line) || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out int column))
            return false;
        int offset = Document.OffsetOf(line, column);
        EditorObject? best = null;
        foreach (var o in _flat)
            if (!o.InPrefab && NodeOf(o) is { } n && n.Start <= offset && offset < n.End && (best is null || o.Depth > best.Depth)) best = o;
        if (best is null) return false;
        Select(best);
        return true;
    }

    /// <summary>The file changed outside the editor: read again when nothing is unsaved, and the preview rebuilt.</summary>
    public void Reload(string changedFile)
    {
        // A change while the scene plays waits for the way back, so play is not turned into a stopped preview.
        if (!Editing)
        {
            _changedWhilePlaying = changedFile;
            return;
        }
        Engine.Animation.Library.Forget();
        if (!Dirty && Path.GetFullPath(changedFile) == Path.GetFullPath(FilePath) && File.Exists(FilePath))
        {
            try
            {
                var opened = Open();
                // The editor's own save comes back through the watcher: the same text keeps its undo history.
                if (opened.Text == Document.Text)
                {
                    Rebuild();
                    return;
                }
                Document = opened;
                _savedText = Document.Text;
                _undo.Clear();
                _redo.Clear();
            }
            catch (Exception e) when (e is FormatException or ContentFileException)
            {
                LoadProblems = [e.Message];
                return;
            }
        }
        Rebuild();
        Engine.Authoring.LoadError = LoadProblems.Count > 0 ? string.Join("\n", LoadProblems) : null;
    }

    // ---- play from here ------------------------------------------------------------------------------------

    /// <summary>Runs the edited scene from the free camera's place: the player stands where the camera is, facing its way.</summary>
    public void Play()
    {
        if (!Editing) return;
        if (LoadProblems.Count > 0)
        {
            Message = "the scene does not load as it stands: mend the problems below to play it";
            return;
        }
        foreach (var r in _outlined) r.Highlighted = false;
        Engine.Destroy(_cameraObject);
        _cameraObject = null;
        _camera = null;
        foreach (var c in _sceneCameras) c.Enabled = true;
        if (Engine.FindWithTag("Player") is { } player)
        {
            var eye = Engine.MainCamera is { } main && main.SceneObject.IsDescendantOf(player)
                ? main.Transform.Position - player.Transform.Position
                : Vector3.Zero;
            player.Transform.Position = Camera.Position - eye;
            player.Transform.Rotation = Angles.FromEuler(0, Camera.Yaw, 0);
            if (Engine.MainCamera is { } cam && cam.SceneObject.IsDescendantOf(player))
                cam.Transform.LocalRotation = Angles.FromEuler(Camera.Pitch, 0, 0);
        }
        else if (Engine.MainCamera is { } cam)
        {
            cam.Transform.Position = Camera.Position;
            cam.Transform.Rotation = Camera.Rotation;
        }
        Editing = false;
    }

    /// <summary>After each frame of play: F5 comes back to the editor.</summary>
    public void WhilePlaying()
    {
        if (!Editing && Engine.Input.GetKeyDown(Key.F5)) StopPlaying();
    }

    /// <summary>Back to the editor: the preview is built again from the text, so the edits are as they were.</summary>
    public void StopPlaying()
    {
        if (Editing) return;
        Editing = true;
        if (_changedWhilePlaying is { } changed)
        {
            _changedWhilePlaying = null;
            Reload(changed);
        }
        else Rebuild();
    }
}
