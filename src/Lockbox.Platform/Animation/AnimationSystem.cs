namespace Lockbox.Platform.Animation;

/// <summary>Advances animation state machines (interim: none yet).</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;

    internal AnimationSystem(Engine engine) => _engine = engine;

    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void FixedStep(float dt) { }
    internal void Clear() { }
}
