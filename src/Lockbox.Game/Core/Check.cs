using Lockbox.Platform.Particles;

namespace Lockbox.Game.Core;

/// <summary>
/// Pattern tests: a list of counters against target values, and a particle test (start colour or start size of a
/// particle system against accepted values) that particle-collision triggers use as an extra condition.
/// </summary>
[Description("Pattern tests: whether a list of counters all stand at their targets, and whether a particle system has an accepted start colour or size (particle triggers use the latter as an extra condition).")]
public class Check : Component
{
    /// <summary>The list at position i fires when the start colour matches <see cref="particleStartColor"/>[i].</summary>
    [Description("The list at position i fires when the start colour matches particleStartColor[i].")]
    public List<EventList> particleStartColorEvent = new();
    [Description("Accepted start colours of a particle system (compared at 8 bits per channel, alpha ignored).")]
    public List<Color> particleStartColor = new();
    [Description("Accepted start sizes of a particle system (compared exactly).")]
    public List<float> particleSize = new();
    [Description("Fires when checkRun finds every counter at its target.")]
    public EventList countControllerEvent = new();
    [Description("The counters to test (objects with a CountController).")]
    public List<CountController> countControllers = new();
    [Description("Target value of the counter at the same position.")]
    public List<int> countControllersTarget = new();

    /// <summary>Fires <see cref="countControllerEvent"/> when every counter stands at its target; a missing counter or target never matches.</summary>
    [Description("Fires countControllerEvent when every counter stands at its target; a missing counter or target never matches.")]
    public void checkRun()
    {
        if (countControllers.Count == 0) return;
        for (int k = 0; k < countControllers.Count; k++)
        {
            var counter = countControllers[k];
            if (k >= countControllersTarget.Count || !Ref.Exists(counter) || counter.count != countControllersTarget[k]) return;
        }
        countControllerEvent.Invoke();
    }

    /// <summary>
    /// Whether the particle system on <paramref name="value"/> has an accepted start colour (compared at 8 bits per
    /// channel, alpha ignored; each match fires its colour's list) or an accepted start size (exactly). A colour or
    /// size set as a range or over time is read as its single value (the range's first end, the first key).
    /// </summary>
    [Description("Tests the particle system on the given object: true when its start colour or size is an accepted one; each matching colour fires its list.")]
    public bool checkRun(SceneObject value)
    {
        var system = Ref.Exists(value) ? value.GetComponent<ParticleSystem>() : null;
        if (system is null) return false;
        bool result = false;
        var (r, g, b, _) = system.startColor.color.ToBytes();
        for (int i = 0; i < particleStartColor.Count; i++)
        {
            var (cr, cg, cb, _) = particleStartColor[i].ToBytes();
            if (r != cr || g != cg || b != cb) continue;
            result = true;
            if (i < particleStartColorEvent.Count) particleStartColorEvent[i]?.Invoke();
        }
        float size = system.startSize.constant;
        for (int i = 0; i < particleSize.Count; i++)
            if (size == particleSize[i]) result = true;
        return result;
    }
}
