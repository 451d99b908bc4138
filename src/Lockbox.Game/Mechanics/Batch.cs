using Lockbox.Platform.Content;
using Lockbox.Game.Core;
using Lockbox.Platform.Particles;

namespace Lockbox.Game.Mechanics;

/// <summary>
/// One change applied to many objects at once: first to the active objects tagged <see cref="tagname"/> (none while it
/// is empty), in the order the scene lists them, then to every object of <see cref="objs"/>, active or not. A target
/// without the part a change needs (label, state machine, renderer, light, particle system, trigger) is skipped.
/// </summary>
[Description("One change applied to many objects at once: first to the active objects tagged tagname (none while it is empty), in the order the scene lists them, then to every object of objs, active or not. A target without the part a change needs (label, state machine, renderer, light, particle system, trigger) is skipped.")]
public class Batch : Component
{
    [Description("Objects changed after the tagged ones, active or not.")]
    public List<SceneObject> objs = new();
    [Description("Tag of the active objects changed first; empty: none.")]
    public string tagname = "";

    private readonly List<SceneObject> _tagged = new();
    private readonly List<DelayCollision> _collisions = new();
    private bool _reportedNoMaterial;

    [Description("Shows (true) or hides (false) every target.")]
    public void setActiveBatch(bool active) => Apply(active, static (o, a) => o.SetActive(a));

    /// <summary>Retags the targets; <see cref="tagname"/> stays, so the retagged objects are no tagged targets any more.</summary>
    [Description("Retags the targets; tagname stays, so the retagged objects are no tagged targets any more.")]
    public void setTagname(string value) => Apply(value ?? "", static (o, v) => o.Tag = v);

    [Description("Sets the text of every target's label.")]
    public void setTextValue([Text] string value) => Apply(value, static (o, v) => o.GetComponent<Label>()?.setText(v));

    /// <summary>Plays the state on the first layer that holds it; a state machine without it names it once in the log.</summary>
    [Description("Plays the state on the first layer that holds it; a state machine without it names it once in the log.")]
    public void setAnimation(string name) => Apply(name ?? "", static (o, n) => o.GetComponent<Animator>()?.Play(n));

    /// <summary>Puts <paramref name="material"/> into the first slot of each target's renderer (a renderer without slots gets one).</summary>
    [Description("Puts material into the first slot of each target's renderer (a renderer without slots gets one).")]
    public void changeMaterial(Material? material)
    {
        if (material is null)
        {
            if (!_reportedNoMaterial) Engine.Log.Write($"{this}: changeMaterial without a material changes nothing");
            _reportedNoMaterial = true;
            return;
        }
        Apply(material, static (o, m) =>
        {
            if (o.GetComponent<Renderer>() is not { } r) return;
            if (r.MaterialCount == 0) r.materials.Add(m);
            else r.SetMaterial(0, m);
        });
    }

    /// <summary>
    /// Recolours each target's light from an HTML colour text. The reading is not tested: a text that is no colour
    /// recolours the lights with what the failed reading leaves, transparent black.
    /// </summary>
    [Description("Recolours each target's light from an HTML colour text. The reading is not tested: a text that is no colour recolours the lights with what the failed reading leaves, transparent black.")]
    public void setLightColor(string value)
    {
        _ = ColorText.TryParse(value, out var color);
        Apply(color, static (o, c) => { if (o.GetComponent<Light>() is { } l) l.color = c; });
    }

    [Description("Sets the brightness of every target's light.")]
    public void setLightIntensity(float value) =>
        Apply(value, static (o, v) => { if (o.GetComponent<Light>() is { } l) l.intensity = v; });

    [Description("Switches the light of every target on or off.")]
    public void setLightBatch(bool active) => Apply(active, static (o, a) => { if (o.GetComponent<Light>() is { } l) l.Enabled = a; });

    [Description("Switches the pointer trigger (PointTriger) of every target on or off.")]
    public void setPointTrigerBatch(bool active) =>
        Apply(active, static (o, a) => { if (o.GetComponent<PointTriger>() is { } t) t.Enabled = a; });

    [Description("Switches the click trigger (DelayClick) of every target on or off.")]
    public void setDelayClickBatch(bool active) =>
        Apply(active, static (o, a) => { if (o.GetComponent<DelayClick>() is { } t) t.Enabled = a; });

    /// <summary>
    /// Tagged targets play (true), or stop and lose their particles at once (false); listed targets only stop,
    /// whatever the flag, and keep what they have emitted. Child systems follow their parent.
    /// </summary>
    [Description("Tagged targets play (true), or stop and lose their particles at once (false); listed targets only stop, whatever the flag, and keep what they have emitted. Child systems follow their parent.")]
    public void setParticle(bool active)
    {
        ApplyTagged(active, static (o, a) =>
        {
            if (o.GetComponent<ParticleSystem>() is not { } p) return;
            if (a) p.Play();
            else
            {
                p.Stop();
                p.Clear();
            }
        });
        ApplyListed(active, static (o, _) => o.GetComponent<ParticleSystem>()?.Stop());
    }

    /// <summary>Marks every collision trigger on an active object invalid; neither the tag nor the list is used.</summary>
    [Description("Marks every collision trigger on an active object invalid; neither the tag nor the list is used.")]
    public void setDelayCollisionInvalid()
    {
        _collisions.Clear();
        Engine.FindObjectsOfType(_collisions);
        for (int i = 0; i < _collisions.Count; i++) _collisions[i].setInvalid();
        _collisions.Clear();
    }

    // The tagged targets are collected before any changes, so a change that hides or retags them cannot upset the walk.
    private void Apply<T>(T arg, Action<SceneObject, T> change)
    {
        ApplyTagged(arg, change);
        ApplyListed(arg, change);
    }

    private void ApplyTagged<T>(T arg, Action<SceneObject, T> change)
    {
        if (string.IsNullOrEmpty(tagname)) return;
        _tagged.Clear();
        Engine.FindAllWithTag(tagname, _tagged);
        for (int i = 0; i < _tagged.Count; i++) change(_tagged[i], arg);
        _tagged.Clear();
    }

    private void ApplyListed<T>(T arg, Action<SceneObject, T> change)
    {
        for (int i = 0; i < objs.Count; i++)
            if (Ref.Exists(objs[i])) change(objs[i], arg);
    }
}
