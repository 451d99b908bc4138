/*
 * Runs a layered state machine: time moves each layer's state forward, transitions choose the next
 * state, and curve values are written to the bound objects. Binding is lazy: the calls that need
 * the machine go through EnsureBound, which turns the definition into arrays indexed by its layer,
 * state and parameter numbers. AnimationSystem calls Advance, which first moves time and follows
 * transitions layer by layer, then writes the pose. Play, transitions and binding change state
 * through Enter, which also calls the state behaviours. Those may call back into the animator, so
 * nested entries are counted and capped.
 */
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Plays a state machine on its object and the object's descendants. The machine comes from
/// content/animators/<see cref="controller"/>.json or is set in code through <see cref="Definition"/>.
/// Each layer plays one state at a time; later layers write over earlier ones. A state that does not loop holds its
/// last frame once it ends and then stops writing, so other code may move what it animated.
/// </summary>
[Description("Plays a state machine on its object and the object's descendants. The machine comes from content/animators/controller.json or is set in code through Definition. Each layer plays one state at a time; later layers write over earlier ones. A state that does not loop holds its last frame once it ends and then stops writing, so other code may move what it animated.")]
public class Animator : Component
{
    /// <summary>Name of the controller file in content/animators (without ".json").</summary>
    [Description("Name of the controller file in content/animators (without \".json\").")]
    [Content.Asset(Content.ContentRoot.AnimatorsFolder, Extension = ".json")] public string controller = "";
    [Description("How time runs for the machine: Normal (game time), AnimatePhysics (physics steps) or UnscaledTime (runs on while the game is paused).")]
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Playback speed of every layer; 0 freezes the machine.</summary>
    [Description("Playback speed of every layer; 0 freezes the machine.")]
    public float speed = 1;

    /// <summary>
    /// Behaviours that play states from their own callbacks would recurse until the stack
    /// overflows; Enter stops at this depth with a log line instead.
    /// </summary>
    private const int MaxNestedEnters = 8;

    private AnimatorDefinition? _def;
    private bool _bound;
    private LayerState[] _layers = [];
    /// <summary>
    /// Holds every parameter kind as a float, in the definition's order: flags and triggers are 0
    /// or 1.
    /// </summary>
    private float[] _params = [];
    private BoundCurve[][][] _curves = [];          // [layer][state][curve]
    private StateBehaviour[][][] _behaviours = [];  // [layer][state][behaviour]
    /// <summary>
    /// One group per transform, shared by all layers and states, so that axes keyed in different
    /// places end up in one rotation.
    /// </summary>
    private AnimatedProperties.EulerGroup[] _eulerGroups = [];
    private HashSet<string>? _warnedStates, _warnedParams;
    private int _enterDepth;
    /// <summary>
    /// Place in AnimationSystem's list, which keeps it up to date; -1 until registered.
    /// </summary>
    internal int SystemSlot = -1;

    private struct LayerState
    {
        /// <summary>
        /// Index into the layer's states, or -1 while the layer plays nothing; Advance and
        /// ApplyPose skip such a layer.
        /// </summary>
        public int State;
        public float Time;      // seconds into the state, before looping
        public bool EndApplied; // a finished one-shot state has written its last frame
    }

    private readonly struct BoundCurve(AnimationCurve curve, AnimatedProperty property)
    {
        public readonly AnimationCurve Curve = curve;
        public readonly AnimatedProperty Property = property;
    }

    /// <summary>The state machine played; setting it rebinds the animator and enters each layer's default state.</summary>
    public AnimatorDefinition? Definition
    {
        // Reading binds too, so the first read may load the controller and enter the default
        // states.
        get { EnsureBound(); return _def; }
        set
        {
            _def = value;
            _bound = false;
            // After null nothing is bound yet; the next call that needs the machine binds again
            // and loads the one named by controller, if there is a name.
            if (value is not null) EnsureBound();
        }
    }

    public int layerCount => Definition?.Layers.Count ?? 0;

    // ---- playing -------------------------------------------------------------------------------------

    /// <summary>Plays <paramref name="stateName"/> from its start on the first layer that holds it.</summary>
    [Description("Plays stateName from its start on the first layer that holds it.")]
    public void Play(string stateName) => Play(stateName, -1, 0);

    [Description("Plays stateName from its start on the first layer that holds it.")]
    public void Play(string stateName, int layer) => Play(stateName, layer, 0);

    /// <summary>
    /// Plays a state on a layer (-1: the first layer that holds it) from a normalized time (0 = its start).
    /// An unknown state or layer changes nothing and is reported once per name.
    /// </summary>
    [Description("Plays a state on a layer (-1: the first layer that holds it) from a normalized time (0 = its start). An unknown state or layer changes nothing and is reported once per name.")]
    public void Play(string stateName, int layer, float normalizedTime)
    {
        EnsureBound();
        var def = _def;
        if (def is null) { WarnState(stateName, "it has no controller"); return; }
        int stateIndex = -1;
        if (layer < 0)
        {
            // Stops at the first layer that holds the name. If none does, layer stays negative,
            // and the warning below then gives no layer as the reason.
            for (int i = 0; i < def.Layers.Count && stateIndex < 0; i++)
                if ((stateIndex = def.Layers[i].IndexOf(stateName)) >= 0) layer = i;
        }
        else if (layer < def.Layers.Count) stateIndex = def.Layers[layer].IndexOf(stateName);
        // An unknown name and a layer number past the end both leave -1, so both return here with
        // the machine unchanged.
        if (stateIndex < 0)
        {
            WarnState(stateName, layer >= def.Layers.Count ? $"it has no layer {layer}" : null);
            return;
        }
        // NaN or infinity would stay in the layer's time, since later steps only add to it.
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0;
        // Turns the normalized time into seconds: 0.5 of a 2 second clip starts at 1 second.
        // Playing the state that already runs restarts it, with its exit and enter callbacks. The
        // curves are written by the next Advance, not here.
        Enter(layer, stateIndex, normalizedTime * TimingLength(def.Layers[layer].States[stateIndex]));
    }

    [Description("Reads the number of a layer by its name (nothing happens when called from an event list).")]
    public int GetLayerIndex(string layerName)
    {
        var def = Definition;
        if (def is null) return -1;
        for (int i = 0; i < def.Layers.Count; i++)
            if (def.Layers[i].Name == layerName) return i;
        return -1;
    }

    [Description("Reads the name of a layer by its number (nothing happens when called from an event list).")]
    public string GetLayerName(int layer) =>
        Definition is { } def && layer >= 0 && layer < def.Layers.Count ? def.Layers[layer].Name : "";

    public bool HasState(int layer, string stateName) =>
        Definition is { } def && layer >= 0 && layer < def.Layers.Count && def.Layers[layer].IndexOf(stateName) >= 0;

    /// <summary>The state a layer plays now; a default (empty name) for a layer that plays nothing or does not exist.</summary>
    [Description("The state a layer plays now; a default (empty name) for a layer that plays nothing or does not exist.")]
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var def = Definition;
        if (def is null || layer < 0 || layer >= _layers.Length || _layers[layer].State < 0)
            return new AnimatorStateInfo("", 0, 0, 0, false);
        var s = def.Layers[layer].States[_layers[layer].State];
        float length = TimingLength(s);
        // The time is not wrapped: a looping 2 second state that has run for 5 seconds reads 2.5,
        // and a one-shot state has ended once this reaches 1.
        return new AnimatorStateInfo(s.Name, _layers[layer].Time / length, s.Clip?.Length ?? 0, s.Speed, s.Loop);
    }

    /// <summary>Name of the state a layer plays now, "" when none.</summary>
    [Description("Name of the state a layer plays now, \"\" when none.")]
    public string GetCurrentStateName(int layer) => GetCurrentAnimatorStateInfo(layer).Name;

    // ---- parameters ----------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetParam(name, value ? 1 : 0, AnimatorParameterType.Bool);
    [Description("Reads a flag parameter (nothing happens when called from an event list).")]
    public bool GetBool(string name) => GetParam(name, AnimatorParameterType.Bool) != 0;
    public void SetFloat(string name, float value) => SetParam(name, value, AnimatorParameterType.Float);
    [Description("Reads a number parameter (nothing happens when called from an event list).")]
    public float GetFloat(string name) => GetParam(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => SetParam(name, value, AnimatorParameterType.Int);
    [Description("Reads a whole-number parameter (nothing happens when called from an event list).")]
    public int GetInteger(string name) => (int)GetParam(name, AnimatorParameterType.Int);
    [Description("Sets a trigger parameter: the next transition that waits for it runs, and it clears itself.")]
    public void SetTrigger(string name) => SetParam(name, 1, AnimatorParameterType.Trigger);
    [Description("Clears a trigger parameter that has not been used yet.")]
    public void ResetTrigger(string name) => SetParam(name, 0, AnimatorParameterType.Trigger);

    private void SetParam(string name, float value, AnimatorParameterType type)
    {
        int i = ParamIndex(name, type);
        if (i >= 0) _params[i] = value;
    }

    private float GetParam(string name, AnimatorParameterType type)
    {
        int i = ParamIndex(name, type);
        return i >= 0 ? _params[i] : 0;
    }

    /// <summary>
    /// Finds a parameter only if its type matches too: SetFloat on an Int parameter changes
    /// nothing, and GetFloat on it reads 0. Reports are kept by name alone, so a second kind of
    /// mistake with the same name is not logged.
    /// </summary>
    private int ParamIndex(string name, AnimatorParameterType type)
    {
        // Binding fills the parameters with their defaults, so it has to come before the first
        // value is set or it would wipe that value.
        EnsureBound();
        int i = _def?.ParameterIndex(name) ?? -1;
        if (i >= 0 && _def!.Parameters[i].Type == type) return i;
        _warnedParams ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedParams.Add(name))
            Engine.Log.Write(i < 0
                ? $"animator on \"{SceneObject.Path}\": no parameter \"{name}\""
                : $"animator on \"{SceneObject.Path}\": parameter \"{name}\" is a {_def!.Parameters[i].Type}, not a {type}");
        return -1;
    }

    // ---- running -------------------------------------------------------------------------------------

    /// <summary>Advances every layer by <paramref name="dt"/> seconds (times <see cref="speed"/>), follows transitions, writes the pose.</summary>
    internal void Advance(float dt)
    {
        EnsureBound();
        var def = _def;
        if (def is null) return;
        // Both speeds multiply: a step of 0.1 at speed 2 in a state of speed 0.5 adds 0.1 seconds.
        // At speed 0 time stands still, but transitions are still tested, so a parameter can still
        // change the state.
        float d = dt * speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            int si = _layers[li].State;
            if (si < 0) continue;
            var state = def.Layers[li].States[si];
            _layers[li].Time += d * state.Speed;
            FollowTransitions(li, state);
        }
        // Comes after the loop so that the pose shows the states all layers have reached in this
        // step.
        ApplyPose(def);
    }

    private void FollowTransitions(int li, AnimatorStateDefinition state)
    {
        var transitions = state.Transitions;
        if (transitions.Count == 0) return;
        float normalized = _layers[li].Time / TimingLength(state);
        // The order of the list is the priority: the first transition that passes is taken and the
        // rest are not looked at.
        for (int ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            if (t.ToIndex < 0) continue;
            // With an exit time the transition waits for it and may have no conditions; 0.9 in a 2
            // second clip passes from 1.8 seconds on. Without one it needs at least one condition,
            // or it would leave the state at once.
            if (t.ExitTime is { } exit ? normalized < exit : t.Conditions.Count == 0) continue;
            bool ok = true;
            for (int ci = 0; ci < t.Conditions.Count && ok; ci++)
            {
                var c = t.Conditions[ci];
                int pi = t.ParameterIndices[ci];
                // A condition whose parameter was not found reads 0, so If fails and IfNot passes.
                float p = pi >= 0 ? _params[pi] : 0;
                ok = c.Mode switch
                {
                    ConditionMode.If => p != 0,
                    ConditionMode.IfNot => p == 0,
                    ConditionMode.Greater => p > c.Threshold,
                    ConditionMode.Less => p < c.Threshold,
                    ConditionMode.Equals => p == c.Threshold,
                    _ => p != c.Threshold,
                };
            }
            if (!ok) continue;
            // Triggers are used up by the transition they fire.
            for (int ci = 0; ci < t.Conditions.Count; ci++)
            {
                int pi = t.ParameterIndices[ci];
                // The layers share the parameters and run in order, so a later layer no longer
                // sees this trigger in the same step. Clearing it before Enter lets a behaviour of
                // the new state set it again.
                if (pi >= 0 && _def!.Parameters[pi].Type == AnimatorParameterType.Trigger) _params[pi] = 0;
            }
            // The new state starts at 0 and time past the exit point is dropped. Returning here
            // limits a layer to one transition per step.
            Enter(li, t.ToIndex, 0);
            return;
        }
    }

    private void ApplyPose(AnimatorDefinition def)
    {
        for (int li = 0; li < _layers.Length; li++)
        {
            // Taken by reference because EndApplied is written below; a copy would lose it.
            ref var layer = ref _layers[li];
            if (layer.State < 0) continue;
            var state = def.Layers[li].States[layer.State];
            var curves = _curves[li][layer.State];
            if (curves.Length == 0) continue;
            float length = state.Clip?.Length ?? 0;
            float t = layer.Time;
            // Wraps time into the clip: at length 2, 5 seconds gives 1 and -0.5 gives 1.5, so a
            // negative speed loops backwards. A length of 0 stays at the first moment instead of
            // dividing by zero.
            if (state.Loop) t = length > 0 ? t - MathF.Floor(t / length) * length : 0;
            else if (t >= length)
            {
                // The last frame is already written; skipping the layer leaves its objects free
                // for other code until Enter clears the flag.
                if (layer.EndApplied) continue;
                layer.EndApplied = true;
                t = length;
            }
            else if (t < 0) t = 0;
            for (int i = 0; i < curves.Length; i++) curves[i].Property.Set(curves[i].Curve.Evaluate(t));
        }
        // Euler curves only gather their axes above; each rotation is written here once all layers
        // have had their say. A group that got no axis in this step writes nothing, so finished
        // states do not hold their objects.
        for (int i = 0; i < _eulerGroups.Length; i++) _eulerGroups[i].Commit();
    }

    /// <summary>
    /// The one place where a layer changes state; callers pass indices they have already checked.
    /// </summary>
    private void Enter(int li, int stateIndex, float time)
    {
        var def = _def!;
        // Eight entries may be open at once; a ninth is logged and dropped, and the layer keeps
        // its state.
        if (_enterDepth >= MaxNestedEnters)
        {
            Engine.Log.Write($"animator on \"{SceneObject.Path}\": state behaviours keep playing states; stopped at \"{def.Layers[li].States[stateIndex].Name}\"");
            return;
        }
        _enterDepth++;
        try
        {
            int old = _layers[li].State;
            // Called before the fields change, so the callback is told the time reached in the
            // state being left.
            if (old >= 0) CallBehaviours(li, old, enter: false);
            _layers[li].State = stateIndex;
            _layers[li].Time = time;
            _layers[li].EndApplied = false;
            // Called after the fields are set, so a behaviour that asks for the current state gets
            // the new one, and one that plays another state replaces it.
            CallBehaviours(li, stateIndex, enter: true);
        }
        finally { _enterDepth--; }
    }

    private void CallBehaviours(int li, int si, bool enter)
    {
        var list = _behaviours[li][si];
        if (list.Length == 0) return;
        var s = _def!.Layers[li].States[si];
        // Built once for the whole list, so each behaviour gets the same numbers even if an
        // earlier one plays another state.
        var info = new AnimatorStateInfo(s.Name, _layers[li].Time / TimingLength(s), s.Clip?.Length ?? 0, s.Speed, s.Loop);
        for (int i = 0; i < list.Length; i++)
        {
            // Caught for each behaviour, so that one that throws is reported while the others
            // still run and the state change completes.
            try
            {
                if (enter) list[i].OnStateEnter(this, info, li);
                else list[i].OnStateExit(this, info, li);
            }
            catch (Exception e) { Engine.ReportFault(this, e); }
        }
    }

    /// <summary>Seconds that one normalized unit lasts; a state without a clip counts as one second.</summary>
    private static float TimingLength(AnimatorStateDefinition s) => s.Clip is { Length: > 0 } c ? c.Length : 1;

    private void WarnState(string stateName, string? why)
    {
        _warnedStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warnedStates.Add(stateName)) return;
        Engine.Log.Write($"animator on \"{SceneObject.Path}\": no state \"{stateName}\"" + (why is null ? "" : $" ({why})"));
    }

    // ---- binding -------------------------------------------------------------------------------------

    /// <summary>Binds the clips to the object tree again (after objects were added or renamed) and restarts the layers.</summary>
    [Description("Binds the clips to the object tree again (after objects were added or renamed) and restarts the layers.")]
    public void Rebind()
    {
        // Binding anew also puts parameters back to their defaults and makes the behaviours again.
        _bound = false;
        EnsureBound();
    }

    private void EnsureBound()
    {
        if (_bound) return;
        // Set before Bind runs, because Bind enters the default states and their behaviours may
        // call Play or SetBool, which come back here; set afterwards, such a call would bind again
        // without end.
        _bound = true;
        Bind();
    }

    // Kept apart from EnsureBound: the closure below would otherwise be allocated on every call.
    private void Bind()
    {
        // Loads only while no definition is held, so one set in code wins over the name, and
        // Rebind keeps the loaded one even after controller has changed.
        if (_def is null && !string.IsNullOrEmpty(controller)) _def = Engine.Animation.Library.Get(controller, Engine.Log.Write);
        var def = _def;
        if (def is null)
        {
            // No layers means Advance and the queries find nothing to play. The animator still
            // counts as bound, so the library is not asked again until Rebind is called or
            // Definition is set.
            _layers = [];
            return;
        }
        def.Prepare();
        _params = new float[def.Parameters.Count];
        for (int i = 0; i < _params.Length; i++) _params[i] = def.Parameters[i].DefaultValue;

        var problems = new List<string>();
        var groups = new Dictionary<Transform, AnimatedProperties.EulerGroup>();
        AnimatedProperties.EulerGroup GroupOf(Transform t) =>
            groups.TryGetValue(t, out var g) ? g : groups[t] = new AnimatedProperties.EulerGroup(t);

        _layers = new LayerState[def.Layers.Count];
        _curves = new BoundCurve[def.Layers.Count][][];
        _behaviours = new StateBehaviour[def.Layers.Count][][];
        for (int li = 0; li < def.Layers.Count; li++)
        {
            var states = def.Layers[li].States;
            // The default of 0 would name the first state as already playing, and Enter would then
            // call its exit callbacks. After a Rebind the state that was playing gets no exit
            // callback either.
            _layers[li].State = -1;
            _curves[li] = new BoundCurve[states.Count][];
            _behaviours[li] = new StateBehaviour[states.Count][];
            for (int si = 0; si < states.Count; si++)
            {
                _curves[li][si] = BindClip(states[si].Clip, GroupOf, problems);
                _behaviours[li][si] = MakeBehaviours(states[si], problems);
            }
        }
        _eulerGroups = [.. groups.Values];
        if (problems.Count > 0)
            Engine.Log.Write($"animator on \"{SceneObject.Path}\" ({def.Name}): {problems.Count} problem(s): {string.Join("; ", problems)}");

        // A separate pass, since entering a state runs behaviours that may play states on other
        // layers, whose arrays must be filled by then. A layer without a default state keeps -1.
        for (int li = 0; li < def.Layers.Count; li++)
            if (def.Layers[li].DefaultIndex is >= 0 and var si) Enter(li, si, 0);
    }

    private BoundCurve[] BindClip(AnimationClip? clip, Func<Transform, AnimatedProperties.EulerGroup> groupOf, List<string> problems)
    {
        if (clip is null || clip.Curves.Count == 0) return [];
        var bound = new List<BoundCurve>(clip.Curves.Count);
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? SceneObject : SceneObject.FindChild(curve.Path);
            if (target is null)
            {
                string line = $"clip \"{clip.Name}\": no object \"{curve.Path}\" under \"{SceneObject.Path}\"";
                // Curves for x, y and z of one missing object give the same line, so it is listed
                // once. The clip's other curves still play.
                if (!problems.Contains(line)) problems.Add(line);
                continue;
            }
            var prop = AnimatedProperties.Bind(target, curve.Component, curve.Property, groupOf, out var why);
            if (prop is null) { problems.Add($"clip \"{clip.Name}\", \"{curve.Path}\": {why}"); continue; }
            bound.Add(new BoundCurve(curve, prop));
        }
        return bound.ToArray();
    }

    private static StateBehaviour[] MakeBehaviours(AnimatorStateDefinition state, List<string> problems)
    {
        if (state.Behaviours.Count == 0) return [];
        var list = new List<StateBehaviour>(state.Behaviours.Count);
        foreach (var make in state.Behaviours)
        {
            // A behaviour that cannot be made is noted and left out; the state keeps the others,
            // in their order.
            try { list.Add(make()); }
            catch (Exception e) { problems.Add($"state \"{state.Name}\": a behaviour could not be made: {e.Message}"); }
        }
        return list.ToArray();
    }
}
