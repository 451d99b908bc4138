namespace Lockbox.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a state machine with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool or trigger is set (If) or clear (IfNot), a number compares with a threshold.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A switch to another state of the same layer once every condition holds (and the exit time, if any, has passed).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to) => To = to;

    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Normalized time of the source state from which the transition may fire; null: at any time.</summary>
    public float? ExitTime { get; set; }

    internal int ToIndex = -1;
    internal int[] ParameterIndices = [];
}

/// <summary>A state of a layer: a clip played at a speed, once or looping, with behaviours told when it is entered and left.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name, AnimationClip? clip = null, float speed = 1, bool loop = false)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public bool Loop { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Makers of the behaviours attached to the state; each animator gets its own instances.</summary>
    public List<Func<StateBehaviour>> Behaviours { get; } = new();

    public AnimatorStateDefinition AddBehaviour(Func<StateBehaviour> make)
    {
        Behaviours.Add(make);
        return this;
    }

    public AnimatorTransition AddTransition(string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to);
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A layer: its states and the state it starts in.</summary>
public sealed class AnimatorLayerDefinition
{
    public AnimatorLayerDefinition(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorStateDefinition> States { get; } = new();

    /// <summary>The state entered when the animator starts; null: the first state, "" : none.</summary>
    public string? DefaultState { get; set; }

    public AnimatorStateDefinition AddState(string name, AnimationClip? clip = null, float speed = 1, bool loop = false)
    {
        var s = new AnimatorStateDefinition(name, clip, speed, loop);
        States.Add(s);
        return s;
    }

    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }

    internal int DefaultIndex => DefaultState is null ? (States.Count > 0 ? 0 : -1) : IndexOf(DefaultState);
}

/// <summary>
/// A state machine description shared by every animator that uses it: parameters and layers of states.
/// Read from content/animators/NAME.json (<see cref="AnimatorFile"/>) or built in code.
/// </summary>
public sealed class AnimatorDefinition
{
    /// <summary>
    /// Set at the end of Prepare, so later calls return at once and the transitions are resolved a
    /// single time.
    /// </summary>
    private bool _prepared;

    public AnimatorDefinition(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayerDefinition> Layers { get; } = new();

    /// <summary>
    /// Returns the definition so calls can be chained, whereas AddLayer returns the new layer for
    /// its states to be added. A repeated name is accepted here and reported by Validate.
    /// </summary>
    public AnimatorDefinition AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayerDefinition AddLayer(string name)
    {
        var l = new AnimatorLayerDefinition(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>
    /// The first exact, case-sensitive match wins; -1 means no such parameter, which Validate
    /// relies on.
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
            // An empty default state is allowed and skips this check.
            if (!string.IsNullOrEmpty(layer.DefaultState) && layer.IndexOf(layer.DefaultState) < 0)
                problems.Add($"{where}: default state \"{layer.DefaultState}\" is not a state of the layer");
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.States)
            {
                // Without a name the messages below could not point at the state, so its
                // transitions go unchecked until it has one.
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
            // With parameters Opened and Speed, a condition on Speed stores index 1. Unknown names
            // would store -1, which is why validation comes first.
            t.ToIndex = layer.IndexOf(t.To);
            t.ParameterIndices = new int[t.Conditions.Count];
            for (int i = 0; i < t.Conditions.Count; i++) t.ParameterIndices[i] = ParameterIndex(t.Conditions[i].Parameter);
        }
        _prepared = true;
    }
}
