using Lockbox.Platform.Particles;

namespace Lockbox.Game.Core;

/// <summary>
/// Reacts to particles hitting its object: tests the particle system's object against name and tag lists and an
/// optional particle check, fires the right or fail list at once and delayed lists later, and can copy the hitting
/// system's look onto another system. A system hits many times a second; every hit schedules its own end steps.
/// </summary>
public class DelayCollision : Component, IParticleCollision
{
    public float delayCount;
    public List<string> conditionNames = new();
    public List<string> conditionTags = new();
    public EventList collisionEvent = new();
    public EventList collisionDelayEvent = new();
    public EventList conditionFailEvent = new();
    public EventList conditionRightEvent = new();
    public EventList conditionRightDelayEvent = new();

    /// <summary>The particle system's object of the last hit.</summary>
    public SceneObject? currentObj;

    public Check? check;

    /// <summary>Suppresses the next delayed collision list, however late it comes.</summary>
    public bool invalid;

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

    public void copyParticle(ParticleSystem value)
    {
        copyParticleColor(value);
        copyParticleSize(value);
    }

    public void copyParticleColor(ParticleSystem value)
    {
        if (Source() is not { } from || !Ref.Exists(value)) return;
        var c = from.startColor;
        if (c.gradient is not null) c.gradient = (GradientKey[])c.gradient.Clone();
        value.startColor = c;
    }

    public void copyParticleSize(ParticleSystem value)
    {
        if (Source() is not { } from || !Ref.Exists(value)) return;
        var s = from.startSize;
        if (s.curve is not null) s.curve = (Keyframe[])s.curve.Clone();
        value.startSize = s;
    }

    private ParticleSystem? Source() => Ref.Exists(currentObj) ? currentObj!.GetComponent<ParticleSystem>() : null;
}
