using System.Diagnostics;
using System.Numerics;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Authoring;

/// <summary>
/// <c>--watch</c>: saving a scene, prefab, material or animator file under the content folder reloads the running
/// scene in place, between frames on the game thread. The player keeps position and view, stored values (the
/// preferences) keep theirs, and a file that does not load leaves the scene running with its problems on screen.
/// A light bake saved beside the scenes (scenes/NAME.bake) is read again by the window as it is, without a rebuild.
/// </summary>
public sealed class HotReload : IDisposable
{
    private readonly Engine _engine;
    private readonly List<FileSystemWatcher> _watchers = new();
    private readonly Lock _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan? _lastChange, _firstChange, _lastBake;
    private string _changed = "", _bake = "";

    /// <param name="debounce">Quiet time after the last change before reloading: editors save in several writes.</param>
    public HotReload(Engine engine, TimeSpan? debounce = null)
    {
        _engine = engine;
        Debounce = debounce ?? TimeSpan.FromMilliseconds(60);
        if (engine.Content is not { } content) throw new InvalidOperationException("hot reload needs a content folder");
        foreach (var folder in ContentRoot.SceneSourceFolders)
        {
            var dir = content.PathOf(folder);
            if (!Directory.Exists(dir)) continue;
            var w = new FileSystemWatcher(dir, "*.json") { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            w.Changed += OnChanged;
            w.Created += OnChanged;
            w.Renamed += OnChanged;
            w.Deleted += OnChanged;
            w.EnableRaisingEvents = true;
            _watchers.Add(w);
        }
        if (Directory.Exists(content.Scenes))
        {
            // The bake writes a temporary file and renames it over the old one: the rename is the save.
            var bakes = new FileSystemWatcher(content.Scenes, "*.bake") { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            bakes.Changed += OnBakeChanged;
            bakes.Created += OnBakeChanged;
            bakes.Renamed += OnBakeChanged;
            bakes.EnableRaisingEvents = true;
            _watchers.Add(bakes);
        }
    }

    public TimeSpan Debounce { get; }

    /// <summary>What a change does instead of reloading the running scene (the editor reads its file again); null reloads.</summary>
    public Action<string>? Instead { get; set; }

    /// <summary>Reloads done, and how long the last took from the file's save to the rebuilt scene.</summary>
    public int Reloads { get; private set; }
    public double LastReloadMilliseconds { get; private set; }

    private void OnChanged(object sender, FileSystemEventArgs e)
    {
        lock (_gate)
        {
            _firstChange ??= _clock.Elapsed;
            _lastChange = _clock.Elapsed;
            _changed = e.FullPath;
        }
    }

    private void OnBakeChanged(object sender, FileSystemEventArgs e)
    {
        if (!e.FullPath.EndsWith(".bake", StringComparison.Ordinal)) return;
        lock (_gate)
        {
            _lastBake = _clock.Elapsed;
            _bake = e.FullPath;
        }
    }

    /// <summary>The host calls this between frames: once the files have been quiet for <see cref="Debounce"/>, reloads.</summary>
    public void BetweenFrames()
    {
        BakeBetweenFrames();
        string changed;
        TimeSpan first;
        lock (_gate)
        {
            if (_lastChange is not { } last || _clock.Elapsed - last < Debounce) return;
            first = _firstChange!.Value;
            changed = _changed;
            _lastChange = _firstChange = null;
        }
        if (Instead is { } reload)
        {
            reload(changed);
            Reloads++;
            LastReloadMilliseconds = (_clock.Elapsed - first).TotalMilliseconds;
        }
        else if (ReloadNow(changed)) LastReloadMilliseconds = (_clock.Elapsed - first).TotalMilliseconds;
    }

    private void BakeBetweenFrames()
    {
        string bake;
        lock (_gate)
        {
            if (_lastBake is not { } last || _clock.Elapsed - last < Debounce) return;
            bake = _bake;
            _lastBake = null;
        }
        _engine.Log.Write($"watch: {Relative(bake)} changed; the light bake is read again");
        _engine.Authoring.BakesSaved++;
    }

    /// <summary>
    /// Loads the first scene: one that does not load leaves the game running on an empty world with the problems on
    /// screen, and the next save of a file loads it.
    /// </summary>
    public bool Load(string scene)
    {
        _firstScene = scene;
        return ReloadNow();
    }

    private string _firstScene = "";

    /// <summary>Reloads the running scene now; false (with the problems shown on screen) when it does not load.</summary>
    public bool ReloadNow(string changedFile = "")
    {
        var scenes = _engine.Scenes;
        var name = scenes.ActiveSceneName.Length > 0 ? scenes.ActiveSceneName : _firstScene;
        if (name.Length == 0) return false;
        if (changedFile.Length > 0) _engine.Log.Write($"watch: {Relative(changedFile)} changed; reloading scene \"{name}\"");
        // A scene file that is gone leaves nothing to load: the running scene stays, and the author is told why.
        if (_engine.Content is { } content && SceneFileGone(content, name) is { } gone) return Refuse(name, gone);
        // Animator files are read once and kept; a reload reads them afresh.
        _engine.Animation.Library.Forget();
        IScenePlan plan;
        try { plan = scenes.Catalog.Prepare(name); }
        catch (SceneLoadException e)
        {
            _engine.Authoring.LoadError = string.Join("\n", e.Problems);
            _engine.Log.Write($"watch: scene \"{name}\" not reloaded: {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            _engine.Authoring.LoadError = $"scene \"{name}\": {e.Message}";
            _engine.Log.Write($"watch: scene \"{name}\" not reloaded: {e.Message}");
            return false;
        }
        // An animator reads its file only once built; a broken one would leave the new world's animators playing
        // nothing, so it keeps the last good scene as a broken scene file does.
        if (_engine.Content is { } root && BrokenAnimators(root, plan) is { } broken) return Refuse(name, broken);
        var kept = View.Of(_engine);
        scenes.LoadPrepared(plan);
        kept.Apply(_engine);
        _engine.Authoring.LoadError = null;
        Reloads++;
        return true;
    }

    private bool Refuse(string scene, string problems)
    {
        _engine.Authoring.LoadError = problems;
        _engine.Log.Write($"watch: scene \"{scene}\" not reloaded: {problems.Replace('\n', ' ')}");
        return false;
    }

    private static string? SceneFileGone(ContentRoot content, string scene)
    {
        var file = ContentRoot.SceneFileOf(scene);
        var path = content.PathOf(file);
        if (Directory.Exists(path)) return $"{file} is a folder now, not a scene file; the scene runs on as it was";
        if (!File.Exists(path)) return $"{file} was deleted or renamed; the scene runs on as it was until the file is back";
        return null;
    }

    private static string? BrokenAnimators(ContentRoot content, IScenePlan plan)
    {
        var problems = new List<string>();
        foreach (var name in plan.AnimatorControllers)
        {
            var path = Path.Combine(content.Animators, name + ".json");
            if (!File.Exists(path)) continue;
            Animation.AnimatorFile.Load(path, out var found);
            problems.AddRange(found);
        }
        return problems.Count == 0 ? null : string.Join("\n", problems);
    }

    private string Relative(string path) =>
        _engine.Content is { } c ? c.Relative(path) : path;

    /// <summary>Where the player stands and looks: the "Player" object and the main camera.</summary>
    private readonly record struct View(bool HasPlayer, Vector3 Position, Quaternion Rotation, bool HasCamera, string CameraPath,
                                        Vector3 CameraPosition, Quaternion CameraRotation)
    {
        public static View Of(Engine engine)
        {
            var player = engine.FindWithTag("Player");
            var cam = engine.MainCamera?.SceneObject;
            return new View(player is not null, player?.Transform.Position ?? default, player?.Transform.Rotation ?? Quaternion.Identity,
                            cam is not null, cam?.Path ?? "", cam?.Transform.Position ?? default, cam?.Transform.Rotation ?? Quaternion.Identity);
        }

        public void Apply(Engine engine)
        {
            if (HasPlayer && engine.FindWithTag("Player") is { } player)
            {
                player.Transform.Position = Position;
                player.Transform.Rotation = Rotation;
            }
            // A camera of its own (not carried by the player) keeps its place too; one under the player follows it.
            if (HasCamera && engine.Find(CameraPath) is { } cam && cam.Tag == "MainCamera")
            {
                if (!UnderPlayer(cam)) cam.Transform.Position = CameraPosition;
                cam.Transform.Rotation = CameraRotation;
            }
        }
    }

    private static bool UnderPlayer(Scene.SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.Tag == "Player") return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var w in _watchers) w.Dispose();
        _watchers.Clear();
    }
}
