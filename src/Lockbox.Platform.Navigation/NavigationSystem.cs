using Lockbox.Platform.Physics;

namespace Lockbox.Platform.Navigation;

/// <summary>
/// The navigation grid of the running scene. It is baked once, when the first agent of a scene asks for it (right
/// after the scene loads), for the walker that the scene's character controller describes; a scene unload drops it.
/// </summary>
public sealed class NavigationSystem
{
    private readonly Engine _engine;
    private NavGrid? _grid;
    private bool _baked;

    internal NavigationSystem(Engine engine) => _engine = engine;

    /// <summary>The grid, baked on first use; null when the scene has no static colliders to walk on.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (!_baked) Bake();
            return _grid;
        }
    }

    /// <summary>The walker to bake for: the scene's first character controller, else a person-sized default.</summary>
    public NavBakeSettings Settings()
    {
        var s = NavBakeSettings.Default;
        if (_engine.FindObjectOfType<CharacterController>() is not { } cc) return s;
        var scale = cc.Transform.LossyScale;
        return s with
        {
            AgentRadius = cc.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            AgentHeight = cc.height * MathF.Abs(scale.Y),
            StepHeight = cc.stepOffset,
            SlopeLimit = cc.slopeLimit,
        };
    }

    /// <summary>Bakes (again) now, for the current static colliders.</summary>
    public void Bake()
    {
        _baked = true;
        _grid = NavGrid.Bake(_engine.Physics, Settings());
        if (_grid is null) _engine.Log.Write("navigation: the scene has no static colliders to walk on; agents stay where they are");
    }

    internal void Clear()
    {
        _grid = null;
        _baked = false;
    }
}
