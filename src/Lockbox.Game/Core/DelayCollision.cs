using Lockbox.Platform.Particles;

namespace Lockbox.Game.Core;

/// <summary>
/// Reacts to particles hitting its object: tests the particle system's object against name and tag lists and an
/// optional particle check, fires the right or fail list at once and delayed lists later, and can copy the hitting
/// system's look onto another system. A system hits many times a second; every hit schedules its own end steps.
/// </summary>
[Description("Reacts to particles hitting its object: tests the particle system's object against names, tags and an optional Check, fires the right or fail list at once and delayed lists later, and can copy the hitting system's colour and size onto another system.")]
public class DelayCollision : Component, IParticleCollision
{
    [Description("Seconds between a hit's lists and its delayed lists.")]
    public float delayCount;
    [Description("Accepted names of the particle system's object; empty accepts any.")]
    public List<string> conditionNames = new();
    [Description("Accepted tags of the particle system's object; empty accepts any.")]
    public List<string> conditionTags = new();
    [Description("Fires on every hit.")]
    public EventList collisionEvent = new();
    [Description("Fires delayCount seconds after every hit (unless setInvalid was called).")]
    public EventList collisionDelayEvent = new();
    [Description("Fires on a hit that fails the name, tag or check test.")]
    public EventList conditionFailEvent = new();
    [Description("Fires on a hit that passes the name, tag and check tests.")]
    public EventList conditionRightEvent = new();
    [Description("Fires delayCount seconds after a passing hit.")]
    public EventList conditionRightDelayEvent = new();

    /// <summary>The particle system's object of the last hit.</summary>
    [Description("The particle system's object of the last hit.")]
    public SceneObject? currentObj;

    [Description("A Check whose particle test a hit must also pass.")]
    public Check? check;

    /// <summary>Suppresses the next delayed collision list, however late it comes.</summary>
    [Description("Suppresses the next delayed collision list, however late it comes.")]
    public bool invalid;

    [Description("Skips the next delayed collisionDelayEvent.")]
    public void setInvalid() => invalid = true;

    public void OnParticleCollision(SceneObject other)
    {
        currentObj = other;
        if (Holds(other))
        {
            conditionRightEvent.Invoke();
            Schedule(nameof(conditionRightSuccess), delayCount);
        }
        else conditionFailEvent.Invoke();
        collisionEvent.Invoke();
        Schedule(nameof(conditionSuccess), delayCount);
    }

    // The check runs first and on every hit: its colour lists fire as a side effect of the test, whatever the name
    // and tag tests say.
    private bool Holds(SceneObject other)
    {
        bool checkHolds = !Ref.Exists(check) || check!.checkRun(other);
        return checkHolds
            && (conditionNames.Count == 0 || conditionNames.Contains(other.Name))
            && (conditionTags.Count == 0 || conditionTags.Contains(other.Tag));
    }

    private void conditionRightSuccess() => conditionRightDelayEvent.Invoke();

    private void conditionSuccess()
    {
        if (invalid) invalid = false;
        else collisionDelayEvent.Invoke();
    }

    [Description("Copies the last hitting system's start colour and size onto the given particle system.")]
    public void copyParticle(ParticleSystem value)
    {
        copyParticleColor(value);
        copyParticleSize(value);
    }

    [Description("Copies the last hitting system's start colour onto the given particle system.")]
    public void copyParticleColor(ParticleSystem value)
    {
        if (Source() is not { } from || !Ref.Exists(value)) return;
        var c = from.startColor;
        if (c.gradient is not null) c.gradient = (GradientKey[])c.gradient.Clone();
        value.startColor = c;
    }

    [Description("Copies the last hitting system's start size onto the given particle system.")]
    public void copyParticleSize(ParticleSystem value)
    {
        if (Source() is not { } from || !Ref.Exists(value)) return;
        var s = from.startSize;
        if (s.curve is not null) s.curve = (Keyframe[])s.curve.Clone();
        value.startSize = s;
    }

    private ParticleSystem? Source() => Ref.Exists(currentObj) ? currentObj!.GetComponent<ParticleSystem>() : null;
}
