/*
 * Turns the JSON array of an event list into an EventListValue holding one EntryPlan per entry.
 * ReadEventList passes each item to ReadEntry, which runs a chain of small readers for the entry's
 * parts, then ReadArgument, and last BindsOperation. Each reader reports its own problem and
 * returns false, while its out values stay usable, so the readers after it can still run. Paths
 * are resolved against the scene's objects in _objects, so the target and its components have to
 * be there before an entry naming them is read. One bad entry makes the whole list null.
 */
using System.Reflection;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// Event-list entries: <c>{ "target": PATH, "component": KIND, "op": NAME, ARGUMENT }</c>. Every part of an entry is
/// checked, and each fault reported, before the operation is bound, so one pass names everything wrong with it.
/// </summary>
internal sealed partial class SceneCompiler
{
    /// <summary>
    /// Includes the names in ArgumentKeys: ReadEntryKeys tests this list first, so an argument key
    /// found only in the other list would be reported as unknown.
    /// </summary>
    private static readonly string[] EntryKeys = ["target", "component", "op", "on", "value", "int", "float", "text", "bool", "object", "componentArg", "asset"];
    /// <summary>
    /// A key added here also needs a case in ReadArgument, whose default branch treats whatever it
    /// doesn't name as an asset path.
    /// </summary>
    private static readonly string[] ArgumentKeys = ["int", "float", "text", "bool", "object", "componentArg", "asset"];

    /// <param name="type">The list's type. In a list that fires with a value (a slider's or toggle's change), entries
    /// marked <c>"value": true</c> receive the value.</param>
    private ValuePlan? ReadEventList(JsonNode v, Type type, Scope scope, int owner, string what)
    {
        if (v.Kind != JsonKind.Array) return Fail(v, owner, what, "an array of entries");
        // Null for a list that fires without a value; ReadEntryValue then refuses "value": true in
        // its entries.
        var valueKind = type.IsGenericType ? OperationBinder.KindOf(type.GetGenericArguments()[0]) : null;
        var items = v.Items;
        // An empty array is valid and gives a list with no entries.
        var entries = new EntryPlan[items.Count];
        bool ok = true;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = ReadEntry(items[i], scope, owner, what, i, valueKind);
            // A failed entry leaves a null in the array and the loop goes on, so later entries are
            // checked too; the array is handed out only when no entry failed.
            if (entry is null) ok = false;
            else entries[i] = entry;
        }
        return ok ? new EventListValue(type, entries, owner, what) : null;
    }

    /// <summary>One entry, read in the order its problems are reported: keys, target, op, on, value, component, argument, then the binding.</summary>
    private EntryPlan? ReadEntry(JsonNode e, Scope scope, int owner, string list, int index, ArgumentKind? valueKind = null)
    {
        // The label is made only when there is something to report.
        var what = new LazyLabel(list, index);
        if (e.Kind != JsonKind.Object)
        {
            Problem(e, owner, $"{what}: an entry must be an object {{ \"target\": ..., \"op\": ... }}, not {e.Describe()}");
            return null;
        }
        // From here on "&=" is used rather than "&&", because it evaluates its right side even
        // when ok is already false; with "&&" the first fault would hide the later ones.
        bool ok = ReadEntryKeys(e, owner, what, out var argument, out var argumentKey);
        ok &= ReadEntryTarget(e, scope, owner, what, out int target);
        // A missing "op" has no position of its own, so its problem is placed at the entry.
        var opAt = e["op"] ?? e;
        ok &= ReadEntryOp(e, opAt, owner, what, out var op);
        ok &= ReadEntryOn(e, owner, what, out bool on);
        ok &= ReadEntryValue(e, owner, what, valueKind, argumentKey, out bool dynamic);
        ok &= ReadEntryKind(e, target, owner, what, out var kindName, out var declared, out var called);

        // An argument that stands for a parameter is read where its value was written.
        var argumentScope = scope;
        // The argument's scope is replaced together with its node, so a path inside the value is
        // resolved where that value was written and not where the parameter is used.
        if (argument is { } standIn && IsParameter(standIn))
        {
            // Unbound, it has been reported: read as an argument it would only be reported again, wrongly.
            if (!BindParameter(ref standIn, ref argumentScope, owner)) return null;
            argument = standIn;
        }
        // Runs even when the op or component was faulty, so that a wrong argument is reported in
        // the same pass; the empty name only stands in for a missing op.
        var (argKind, argPlan, argType, argOk) = ReadArgument(argumentKey, argument, called, op ?? "", argumentScope, owner, what, argumentKey);
        // A receiving entry has no argument key, so ReadArgument gave None and no plan. Taking the
        // list's kind makes the binding look for an operation that accepts the fired value: with a
        // valueKind of Float, argKind goes from None to Float while argPlan stays null.
        if (dynamic && valueKind is { } vk) argKind = vk;
        ok &= argOk;
        // Binding is tried only on an entry without faults, since a missing op or wrong argument
        // would otherwise cause a second, misleading message.
        if (!ok || called is null || op is null) return null;

        if (!BindsOperation(called, op, argKind, argType, opAt, owner, what)) return null;
        return new EntryPlan(target, kindName, declared, op, argKind, argPlan, on, dynamic);
    }

    /// <summary>Every key is known, and at most one is an argument (which is handed back).</summary>
    private bool ReadEntryKeys(JsonNode e, int owner, LazyLabel what, out JsonNode? argument, out string? argumentKey)
    {
        bool ok = true;
        argument = null;
        argumentKey = null;
        foreach (var (key, keyOffset, _) in e.Members)
        {
            if (Array.IndexOf(EntryKeys, key) < 0)
            {
                ProblemAt(e.Source, keyOffset, owner, $"{what}: unknown entry key \"{key}\"{Suggest(key, EntryKeys)} (argument keys: {string.Join(", ", ArgumentKeys)})");
                ok = false;
            }
            else if (Array.IndexOf(ArgumentKeys, key) >= 0)
            {
                // With "int" followed by "text", the second key is reported and then replaces the
                // first, so "text" is the argument that ReadArgument goes on to check.
                if (argument is not null)
                {
                    ProblemAt(e.Source, keyOffset, owner, $"{what}: an entry takes at most one argument (\"{argumentKey}\" and \"{key}\")");
                    ok = false;
                }
                argument = e[key];
                argumentKey = key;
            }
        }
        return ok;
    }

    /// <summary>"target": the path of an object of the scene; -1 when it names none.</summary>
    private bool ReadEntryTarget(JsonNode e, Scope scope, int owner, LazyLabel what, out int target)
    {
        target = -1;
        var written = e["target"];
        if (written is { } standIn && IsParameter(standIn))
        {
            // Only this method's own scope variable is replaced; the caller's argument is still
            // read in the entry's scope.
            if (!BindParameter(ref standIn, ref scope, owner)) return false;
            written = standIn;
        }
        if (written is not { Kind: JsonKind.String } targetNode)
        {
            // Placed at the entry's own "target" even when a parameter supplied the value; an
            // unresolved path, below, is placed at the node that holds the path.
            Problem(e["target"] ?? e, owner, $"{what}: an entry needs \"target\": an object path");
            return false;
        }
        target = ResolveObject(targetNode.Text, scope, out var error);
        if (target >= 0) return true;
        Problem(targetNode, owner, $"{what}: target \"{targetNode.Text}\": {error}");
        return false;
    }

    /// <summary>
    /// A value that isn't text, or is empty, counts as missing. Whether the called type has such an
    /// operation is left to BindsOperation, which needs the argument's kind as well.
    /// </summary>
    private bool ReadEntryOp(JsonNode e, JsonNode opAt, int owner, LazyLabel what, out string? op)
    {
        op = e["op"] is { Kind: JsonKind.String } opNode && opNode.Text.Length > 0 ? opNode.Text : null;
        if (op is not null) return true;
        Problem(opAt, owner, $"{what}: an entry needs \"op\": the operation's name");
        return false;
    }

    /// <summary>"on": whether the entry runs (true when not written).</summary>
    private bool ReadEntryOn(JsonNode e, int owner, LazyLabel what, out bool on)
    {
        on = true;
        if (e["on"] is not { } onNode) return true;
        if (onNode.IsBool)
        {
            on = onNode.Kind == JsonKind.True;
            return true;
        }
        Problem(onNode, owner, $"{what}: \"on\" must be true or false, not {onNode.Describe()}");
        return false;
    }

    /// <summary>"value": true hands the fired value to the operation, in a list that carries one and without an argument of its own.</summary>
    private bool ReadEntryValue(JsonNode e, int owner, LazyLabel what, ArgumentKind? valueKind, string? argumentKey, out bool dynamic)
    {
        dynamic = false;
        if (e["value"] is not { } valueNode) return true;
        if (!valueNode.IsBool)
        {
            Problem(valueNode, owner, $"{what}: \"value\" must be true or false, not {valueNode.Describe()}");
            return false;
        }
        // A written false equals leaving the key out, so it is accepted beside an argument and in
        // a list that carries no value.
        if (valueNode.Kind != JsonKind.True) return true;
        if (valueKind is null)
        {
            Problem(valueNode, owner, $"{what}: \"value\": true belongs in a value event (a slider's or toggle's change); this list carries no value");
            return false;
        }
        // The fired value takes the place of the operation's argument, so a written one would
        // compete with it.
        if (argumentKey is not null)
        {
            Problem(valueNode, owner, $"{what}: an entry that receives the value takes no \"{argumentKey}\" argument");
            return false;
        }
        dynamic = true;
        return true;
    }

    /// <summary>
    /// The kind that is called: a component on the target ("component"), or the target object itself.
    /// <paramref name="called"/> is the target's component of that kind; null when it cannot be known.
    /// </summary>
    private bool ReadEntryKind(JsonNode e, int target, int owner, LazyLabel what, out string kindName, out Type? declared, out Type? called)
    {
        // Without "component" these values stand: the operation is looked up on SceneObject itself
        // and no component type is declared.
        kindName = ComponentTypes.SceneObjectKind;
        declared = null;
        called = typeof(SceneObject);
        if (e["component"] is not { } kindNode) return true;
        if (kindNode.Kind != JsonKind.String || kindNode.Text.Length == 0)
        {
            Problem(kindNode, owner, $"{what}: \"component\" must be a component kind, not {kindNode.Describe()}");
            called = null;
            return false;
        }
        // Naming the scene object's kind outright means the same as leaving "component" out, and
        // must be caught before FindKind looks it up as a component.
        if (kindNode.Text == ComponentTypes.SceneObjectKind) return true;
        kindName = kindNode.Text;
        declared = FindKind(kindName);
        called = null;
        if (declared is null)
        {
            Problem(kindNode, owner, $"{what}: unknown component kind \"{kindName}\"{Suggest(kindName, ComponentTypes.All.Keys)}");
            return false;
        }
        // The target has already been reported, so the missing component isn't; called stays null,
        // and the failed target keeps ReadEntry from binding.
        if (target < 0) return true;
        // The first component that is of the declared kind or derives from it wins. Its concrete
        // type becomes called, so operations added by a derived kind can be used through the base
        // kind's name.
        foreach (var c in _objects[target].Components)
            if (declared.IsAssignableFrom(c.Model.Type)) { called = c.Model.Type; break; }
        if (called is not null) return true;
        Problem(kindNode, owner, $"{what}: object \"{PathOf(target)}\" has no {kindName}");
        return false;
    }

    /// <summary>Whether <paramref name="called"/> has the operation for that argument; if not, says what it has instead.</summary>
    private bool BindsOperation(Type called, string op, ArgumentKind argKind, Type? argType, JsonNode opAt, int owner, LazyLabel what)
    {
        if (OperationBinder.Find(called, op, argKind, argType) is not null) return true;
        // Collects the argument keys of the operations with this name, to tell two faults apart:
        // none means the name is wrong and a similar one is suggested, otherwise only the argument
        // is. Writing "text" for an operation that takes a whole number gives "takes no text
        // argument (it takes: int)".
        var takes = new List<string>();
        foreach (var (n, k, _) in OperationBinder.Operations(called))
            if (n == op) takes.Add(ArgumentKey(k));
        var message = takes.Count == 0
            ? $"{called.Name} has no operation \"{op}\"{Suggest(op, OperationNames(called))}"
            : $"{called.Name}.{op} takes no {ArgumentKey(argKind)} argument (it takes: {string.Join(", ", takes)})";
        Problem(opAt, owner, $"{what}: {message}");
        return false;
    }

    private static IEnumerable<string> OperationNames(Type type)
    {
        foreach (var (n, _, _) in OperationBinder.Operations(type)) yield return n;
    }

    /// <summary>
    /// Gives the key an author would write in the file, for messages. String and Component need
    /// their own cases because their keys, "text" and "componentArg", aren't the lowercased enum
    /// names.
    /// </summary>
    private static string ArgumentKey(ArgumentKind kind) => kind switch
    {
        ArgumentKind.None => "none",
        ArgumentKind.String => "text",
        ArgumentKind.Component => "componentArg",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Kind and Type choose the operation in BindsOperation, and Plan supplies the value. Type is
    /// set only for components and assets, where the operation's parameter has to fit a particular
    /// class. An entry without an argument is valid and yields None.
    /// </summary>
    private (ArgumentKind Kind, ValuePlan? Plan, Type? Type, bool Ok) ReadArgument(
        string? key, JsonNode? written, Type? called, string op, Scope scope, int owner, LazyLabel entry, string? argumentKey)
    {
        if (key is null || written is not { } v) return (ArgumentKind.None, null, null, true);
        var label = new LazyLabel(entry, argumentKey!);
        switch (key)
        {
            case "int":
                return v.TryGetInt(out var i) ? (ArgumentKind.Int, new ConstantValue(i), null, true) : Bad(Fail(v, owner, label, "a whole number"));
            case "float":
                // Checked after narrowing to float: 1e39 is a finite double but becomes infinity
                // as a float, so it is refused.
                return v.TryGetDouble(out var f) && float.IsFinite((float)f)
                    ? (ArgumentKind.Float, new ConstantValue((float)f), null, true) : Bad(Fail(v, owner, label, "a number"));
            case "text":
                return v.Kind == JsonKind.String ? (ArgumentKind.String, new ConstantValue(v.Text), null, true) : Bad(Fail(v, owner, label, "text"));
            case "bool":
                return v.IsBool ? (ArgumentKind.Bool, new ConstantValue(v.Kind == JsonKind.True), null, true) : Bad(Fail(v, owner, label, "true or false"));
            case "object":
            {
                if (v.Kind != JsonKind.String) return Bad(Fail(v, owner, label, "an object path"));
                int target = ResolveObject(v.Text, scope, out var error);
                return target >= 0 ? (ArgumentKind.Object, new ObjectValue(target), null, true) : Bad(FailWith(v, owner, $"{label}: \"{v.Text}\": {error}"));
            }
            case "componentArg":
            {
                if (v.Kind != JsonKind.String) return Bad(Fail(v, owner, label, "\"PATH\" or \"PATH#Kind\""));
                // Any component kind is accepted here; the type found goes on to the binding,
                // which decides whether the operation takes it.
                int index = ResolveComponent(v, typeof(Component), scope, owner, label, out var found);
                return index >= 0 ? (ArgumentKind.Component, new ComponentValue(index), found, true) : (ArgumentKind.Component, null, null, false);
            }
            default: // asset
            {
                if (v.Kind != JsonKind.String) return Bad(Fail(v, owner, label, "an asset path"));
                // No message is needed: called is null only after a faulty component or target,
                // which has been reported.
                if (called is null) return (ArgumentKind.Asset, null, null, false);
                // An asset path alone doesn't tell what to load, so the operation is looked up
                // first and its first parameter's type decides how the path is read.
                var method = OperationBinder.Find(called, op, ArgumentKind.Asset);
                // Without a fitting operation the entry check below names what the operation takes.
                if (method is null) return (ArgumentKind.Asset, new ConstantValue(null), null, true);
                var parameter = method.GetParameters()[0].ParameterType;
                if (parameter == typeof(Shader))
                    return ReadShader(v, owner, label) is { } shader ? (ArgumentKind.Asset, shader, typeof(Shader), true) : Bad(null);
                if (parameter.GetCustomAttribute<AssetAttribute>() is not { } asset)
                    return Bad(FailWith(v, owner, $"{label}: {called.Name}.{op} takes a {parameter.Name}, which is not an asset kind"));
                var plan = MakeAsset(v, parameter, asset, owner, label);
                // Relies on MakeAsset returning a ConstantValue, as the cast throws for another
                // plan. The type comes from the loaded value, which may be more specific than the
                // parameter's.
                return plan is null ? Bad(null) : (ArgumentKind.Asset, plan, ((ConstantValue)plan).Value?.GetType(), true);
            }
        }

        // Ignores its argument, which is there so that a call reporting the fault can be written
        // inside the same return expression.
        static (ArgumentKind, ValuePlan?, Type?, bool) Bad(ValuePlan? _) => (ArgumentKind.None, null, null, false);
    }

    /// <summary>"list[i]" or "list[i].key", written out only when a message needs it.</summary>
    private readonly struct LazyLabel
    {
        private readonly string _list;
        private readonly int _index;
        private readonly string? _key;

        public LazyLabel(string list, int index) => (_list, _index, _key) = (list, index, null);
        /// <summary>
        /// Keeps the entry's list and index and adds the key, giving for example "onClick[2].int"
        /// for the third entry.
        /// </summary>
        public LazyLabel(LazyLabel entry, string key) => (_list, _index, _key) = (entry._list, entry._index, key);

        public override string ToString() => _key is null ? $"{_list}[{_index}]" : $"{_list}[{_index}].{_key}";
        /// <summary>
        /// Lets a label be passed where a string is expected; the text is built at that moment,
        /// whether or not a message follows.
        /// </summary>
        public static implicit operator string(LazyLabel l) => l.ToString();
    }
}
