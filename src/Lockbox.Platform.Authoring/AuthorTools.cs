namespace Lockbox.Platform.Authoring;

/// <summary>What the engine keeps for scene authors. Everything here is off (null, hidden) unless asked for.</summary>
public sealed class AuthorTools
{
    private readonly Engine _engine;
    private EventTrace? _trace;

    internal AuthorTools(Engine engine) => _engine = engine;

    /// <summary>Records event-list firings; null (the usual case) records nothing.</summary>
    public EventTrace? Trace
    {
        get => _trace;
        set
        {
            _trace = value;
            _engine.FiringTrace = value;
        }
    }

    /// <summary>The F3 overlay's model; null when the host offers no overlay.</summary>
    public DebugOverlay? Overlay { get; set; }

    /// <summary>The scene editor open on this engine (<c>--edit</c>); null while the game plays as for players.</summary>
    public Editing.SceneEditor? Editor { get; internal set; }

    /// <summary>Why the last hot reload did not happen (file:line:column of each problem); null once a reload succeeds.</summary>
    public string? LoadError { get; set; }

    /// <summary>
    /// Counts the light bakes saved while watching (<c>--watch</c> and a new <c>--bake</c>): the window reads the
    /// running scene's bake again when this changes, without rebuilding the scene.
    /// </summary>
    public int BakesSaved { get; set; }
}
