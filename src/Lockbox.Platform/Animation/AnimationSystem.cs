namespace Lockbox.Platform.Animation;

/// <summary>
/// Advances the enabled animators: those in <see cref="AnimatorUpdateMode.Normal"/> with scaled frame time, those in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/> with real time (they run while the time scale is 0), and those in
/// <see cref="AnimatorUpdateMode.AnimatePhysics"/> with each fixed step.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly List<Animator?> _animators = new();
    private int _holes;

    internal AnimationSystem(Engine engine)
    {
        _engine = engine;
        Library = new AnimatorLibrary(engine.Content?.Animators);
    }

    /// <summary>Where animators find their controllers by name.</summary>
    public AnimatorLibrary Library { get; set; }

    public int Count => _animators.Count - _holes;

    internal void Register(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.SystemSlot < 0) return;
        _animators[a.SystemSlot] = null;
        a.SystemSlot = -1;
        _holes++;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // Animators enabled by a state behaviour during this pass start next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || a.updateMode == AnimatorUpdateMode.AnimatePhysics) continue;
            Run(a, a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);
        }
        Compact();
    }

    internal void FixedStep(float dt)
    {
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
            if (_animators[i] is { updateMode: AnimatorUpdateMode.AnimatePhysics } a) Run(a, dt);
    }

    internal void Clear()
    {
        foreach (var a in _animators)
            if (a is not null) a.SystemSlot = -1;
        _animators.Clear();
        _holes = 0;
    }

    private void Run(Animator a, float dt)
    {
        try { a.Advance(dt); }
        catch (Exception e) { _engine.ReportFault(a, e); }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
