using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Advances the enabled animators: those in <see cref="AnimatorUpdateMode.Normal"/> with scaled frame time, those in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/> with real time (they run while the time scale is 0), and those in
/// <see cref="AnimatorUpdateMode.AnimatePhysics"/> with each fixed step.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly SlotList<Animator> _animators = new(static (a, i) => a.SystemSlot = i);

    internal AnimationSystem(Engine engine)
    {
        _engine = engine;
        Library = new AnimatorLibrary(engine.Content);
    }

    /// <summary>Where animators find their controllers by name.</summary>
    public AnimatorLibrary Library { get; set; }

    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a, ref a.SystemSlot);

    internal void Unregister(Animator a) => _animators.Remove(ref a.SystemSlot);

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // Animators enabled by a state behaviour during this pass start next frame.
        var items = _animators.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var a = items[i];
            if (a is null || a.updateMode == AnimatorUpdateMode.AnimatePhysics) continue;
            Run(a, a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);
        }
        _animators.Compact();
    }

    internal void FixedStep(float dt)
    {
        var items = _animators.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
            if (items[i] is { updateMode: AnimatorUpdateMode.AnimatePhysics } a) Run(a, dt);
    }

    internal void Clear() => _animators.Clear();

    private void Run(Animator a, float dt)
    {
        try { a.Advance(dt); }
        catch (Exception e) { _engine.ReportFault(a, e); }
    }
}
