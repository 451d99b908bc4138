using Lockbox.Platform.Timing;

namespace Lockbox.Platform.Content;

/// <summary>Loads scenes by name, synchronously (switching at the end of the frame) or in the background.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneLoadOperation> _loads = new();
    private IScenePlan? _pendingSwitch;
    private SceneLoadOperation? _pendingOperation;

    internal SceneManager(Engine engine, ISceneCatalog catalog)
    {
        _engine = engine;
        Catalog = catalog;
    }

    public ISceneCatalog Catalog { get; }

    /// <summary>Name of the scene that is running; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Counts scene switches; a switch replaces every object.</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Raised while the running scene is still whole, just before it is replaced or the game stops: the last moment
    /// to note what the player has done in it.
    /// </summary>
    public event Action<string>? SceneEnding;

    /// <summary>Tells listeners the running scene ends (before a switch, and once when the engine shuts down).</summary>
    internal void EndActive()
    {
        if (ActiveSceneName.Length == 0 || _quiet) return;
        try { SceneEnding?.Invoke(ActiveSceneName); }
        catch (Exception e) { _engine.ReportFault($"scene \"{ActiveSceneName}\" ending", e); }
    }

    /// <summary>Whether a background load is still reading its scene.</summary>
    public bool Preparing
    {
        get
        {
            for (int i = 0; i < _loads.Count; i++)
                if (!_loads[i].Task!.IsCompleted) return true;
            return false;
        }
    }

    /// <summary>Whether <paramref name="name"/> names a scene of the catalog (plain names only, no path characters).</summary>
    public bool Exists(string? name) => ValidationError(name) is null;

    /// <summary>Loads a scene; the switch happens at the end of the frame. Returns false (and logs why) when it cannot.</summary>
    public bool LoadScene(string? name)
    {
        var plan = PrepareOrLog(name);
        if (plan is null) return false;
        _pendingSwitch = plan;
        _pendingOperation = null;
        return true;
    }

    /// <summary>Starts a background load. A name that cannot load gives an operation that is already done, and failed.</summary>
    public SceneLoadOperation LoadSceneAsync(string? name)
    {
        var op = new SceneLoadOperation(name ?? "");
        if (ValidationError(name) is { } error)
        {
            _engine.Log.Write(error);
            op.IsDone = op.Failed = true;
            return op;
        }
        op.Task = Task.Run(() => Catalog.Prepare(name!, p => op.Prepared = Math.Clamp(p, 0f, 1f)));
        _loads.Add(op);
        return op;
    }

    /// <summary>Loads the running scene again.</summary>
    public bool Reload() => LoadScene(ActiveSceneName);

    /// <summary>Replaces the world with a scene now, outside the frame loop (program start, tests).</summary>
    public bool LoadNow(string name)
    {
        var plan = PrepareOrLog(name);
        if (plan is null) return false;
        Switch(plan);
        return true;
    }

    /// <summary>Replaces the world now with a scene prepared already (a hot reload between frames).</summary>
    public void LoadPrepared(IScenePlan plan) => Switch(plan);

    /// <summary>
    /// Builds a prepared scene as the running one without telling listeners that a scene ended or loaded, and leaves
    /// the next end untold too: the scene editor's preview, so what a level remembers of play is neither noted from
    /// the preview nor put back into it.
    /// </summary>
    public void LoadQuietly(IScenePlan plan) => Switch(plan, quietly: true);

    private bool _quiet;

    /// <summary>The running scene was built by <see cref="LoadQuietly"/> (the editor's preview), not entered by a player.</summary>
    public bool Quiet => _quiet;

    internal void UpdateLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            var task = op.Task!;
            if (!task.IsCompleted)
            {
                op.Progress = 0.9f * op.Prepared;
                continue;
            }
            if (!task.IsCompletedSuccessfully)
            {
                var e = task.Exception?.InnerException;
                _engine.Log.Write(e is SceneLoadException sle ? sle.Message : $"scene \"{op.SceneName}\" failed to load: {e?.Message}");
                op.IsDone = op.Failed = true;
                _loads.RemoveAt(i--);
                continue;
            }
            op.Progress = 0.9f;
            if (op.AllowSceneActivation && _pendingSwitch is null)
            {
                _pendingSwitch = task.Result;
                _pendingOperation = op;
                _loads.RemoveAt(i--);
            }
        }
    }

    internal void SwitchIfRequested()
    {
        if (_pendingSwitch is null) return;
        var plan = _pendingSwitch;
        var op = _pendingOperation;
        _pendingSwitch = null;
        _pendingOperation = null;
        Switch(plan);
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Switch(IScenePlan plan, bool quietly = false)
    {
        EndActive();
        _quiet = quietly;
        // The scene that ends has its progress on disk before the next one starts.
        _engine.Prefs.Flush();
        _engine.UnloadAll();
        _loads.Clear();
        ActiveSceneName = plan.Name;
        LoadCount++;
        _engine.BeginBuild();
        try { plan.Build(_engine); }
        catch (Exception e) { _engine.ReportFault($"scene \"{plan.Name}\"", e); }
        finally { _engine.EndBuild(); }
        if (!quietly) SceneLoaded?.Invoke(plan.Name);
    }

    private IScenePlan? PrepareOrLog(string? name)
    {
        if (ValidationError(name) is { } error)
        {
            _engine.Log.Write(error);
            return null;
        }
        try { return Catalog.Prepare(name!); }
        catch (SceneLoadException e) { _engine.Log.Write(e.Message); }
        catch (Exception e) { _engine.Log.Write($"scene \"{name}\" failed to load: {e.Message}"); }
        return null;
    }

    private string? ValidationError(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "load scene: no scene name given";
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or ' ' or '.') || name.Contains(".."))
                return $"load scene: \"{name}\" is not a scene name (letters, digits, '_', '-', '.', spaces only)";
        return Catalog.Contains(name) ? null : $"load scene: no scene named \"{name}\" in the build";
    }
}
