/*
 * Holds the parameters and layers of a state machine and turns the names used by its transitions
 * into indices. A caller fills it through AddParameter and AddLayer; Validate then lists mistakes
 * without changing anything, and Prepare writes the indices onto the transitions. Prepare does not
 * call Validate, so an unknown name simply becomes a negative index there. Finish building before
 * Prepare runs, because it works once and leaves later additions unresolved.
 */
namespace Lockbox.Platform.Animation;

/// <summary>
/// A state machine description shared by every animator that uses it: parameters and layers of states.
/// Read from content/animators/NAME.json (<see cref="AnimatorFile"/>) or built in code.
/// </summary>
public sealed class AnimatorDefinition
{
    /// <summary>
    /// Set at the end of Prepare, so that animators sharing this definition do not resolve it
    /// again.
    /// </summary>
    private bool _prepared;

    public AnimatorDefinition(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayerDefinition> Layers { get; } = new();

    public AnimatorDefinition AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>
    /// Returns the new layer, not the definition as AddParameter does, so the caller can go on to
    /// add states to it.
    /// </summary>
    public AnimatorLayerDefinition AddLayer(string name)
    {
        var l = new AnimatorLayerDefinition(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>
    /// The first match wins and the comparison is case-sensitive; -1 means not found, which
    /// Validate relies on.
    /// </summary>
    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Every problem of the description (unknown states, parameters, duplicate names), in one list.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
        {
            if (string.IsNullOrEmpty(p.Name)) problems.Add("a parameter has no name");
            else if (!names.Add(p.Name)) problems.Add($"parameter \"{p.Name}\" is declared twice");
        }
        if (Layers.Count == 0) problems.Add("no layers");
        // The set is reused for layers, so a layer may share its name with a parameter.
        names.Clear();
        for (int li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li];
            var where = $"layer \"{layer.Name}\"";
            if (string.IsNullOrEmpty(layer.Name)) problems.Add($"layer {li} has no name");
            else if (!names.Add(layer.Name)) problems.Add($"{where} is declared twice");
            // An empty or null default state is accepted; only a name that matches no state is a
            // problem.
            if (!string.IsNullOrEmpty(layer.DefaultState) && layer.IndexOf(layer.DefaultState) < 0)
                problems.Add($"{where}: default state \"{layer.DefaultState}\" is not a state of the layer");
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.States)
            {
                // A nameless state is skipped whole, so its speed and transitions are not checked
                // until it has a name.
                if (string.IsNullOrEmpty(s.Name)) { problems.Add($"{where}: a state has no name"); continue; }
                if (!stateNames.Add(s.Name)) problems.Add($"{where}: state \"{s.Name}\" is declared twice");
                if (!float.IsFinite(s.Speed)) problems.Add($"{where}, state \"{s.Name}\": speed is not a number");
                foreach (var t in s.Transitions)
                {
                    if (layer.IndexOf(t.To) < 0)
                        problems.Add($"{where}, state \"{s.Name}\": transition to unknown state \"{t.To}\"");
                    foreach (var c in t.Conditions)
                        if (ParameterIndex(c.Parameter) < 0)
                            problems.Add($"{where}, state \"{s.Name}\": transition to \"{t.To}\" tests unknown parameter \"{c.Parameter}\"");
                }
            }
        }
        return problems;
    }

    /// <summary>Resolves names to indices once, before the first animator runs it.</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        foreach (var layer in Layers)
            foreach (var s in layer.States)
                foreach (var t in s.Transitions)
                {
                    // A transition that tests nothing waits for the end of its state.
                    if (t.Conditions.Count == 0 && t.ExitTime is null) t.ExitTime = 1;
                    t.ToIndex = layer.IndexOf(t.To);
                    // Runs parallel to Conditions: entry i is the parameter index of condition i.
                    t.ParameterIndices = new int[t.Conditions.Count];
                    for (int i = 0; i < t.Conditions.Count; i++) t.ParameterIndices[i] = ParameterIndex(t.Conditions[i].Parameter);
                }
        _prepared = true;
    }
}
