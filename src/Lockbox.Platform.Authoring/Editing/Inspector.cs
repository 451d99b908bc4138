/*
 * Turns a scene object into the rows a panel can show, and lists the operations an event entry may
 * call on it. Of walks the preview object's components, classes their settings with KindOf, and
 * prefers the text written in the scene file over the live value that Read and Show supply.
 * EntriesOf does the same job for the entries of an event list. OperationsOn builds strings that
 * DescriptionOf and SceneEditor.AddEntry later take apart, so a change to their format must reach
 * all three. No state is kept here, and the document is only read.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Lockbox.Platform.Content;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>What the inspector lists for an object, read from its kinds' settings, the file and the preview.</summary>
public static class Inspector
{
    public static IReadOnlyList<InspectorComponent> Of(SceneEditor editor, EditorObject o)
    {
        var result = new List<InspectorComponent>();
        // Without a preview object there are no component types to reflect on, so the list is
        // empty even if the file writes components.
        if (o.Live is not { } live) return result;
        // The index counts live components but also addresses the file's "components" array in
        // WrittenSetting, so both must keep the same order.
        for (int i = 0; i < live.Components.Count; i++)
        {
            var c = live.Components[i];
            var rows = new List<InspectorRow>();
            foreach (var s in TypeModel.Of(c.GetType()).Settings)
            {
                var kind = KindOf(s);
                var written = editor.WrittenSetting(o, i, s.Name);
                // Written text is shown as it stands in the file; Show only fills in for a setting
                // the file leaves out.
                var value = written ?? Show(Read(s, c));
                var choices = kind == SettingKind.Choice ? Enum.GetNames(s.Type) : [];
                var entries = kind == SettingKind.EventList ? EntriesOf(editor, o, i, s.Name) : [];
                rows.Add(new InspectorRow(s.Name, kind, value, written is not null, choices, entries, DescriptionAttribute.Of(s.Member)));
            }
            result.Add(new InspectorComponent(i, c.GetType().Name, rows, DescriptionAttribute.Of(c.GetType())));
        }
        return result;
    }

    /// <summary>
    /// Types are matched exactly, apart from enums, components and event lists, so a uint or an
    /// int? ends as Other.
    /// </summary>
    public static SettingKind KindOf(SettingModel s)
    {
        var t = s.Type;
        if (t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long)) return SettingKind.Number;
        if (t == typeof(string)) return s.Asset is not null ? SettingKind.AssetReference : SettingKind.Text;
        if (t == typeof(bool)) return SettingKind.Flag;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return SettingKind.Vector;
        if (t == typeof(Color)) return SettingKind.Colour;
        if (t.IsEnum) return SettingKind.Choice;
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return SettingKind.ObjectReference;
        if (typeof(EventListBase).IsAssignableFrom(t)) return SettingKind.EventList;
        return SettingKind.Other;
    }

    /// <summary>
    /// The value comes back boxed; a member that is neither field nor property fails on the cast.
    /// </summary>
    private static object? Read(SettingModel s, Component c) =>
        s.Member is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)s.Member).GetValue(c);

    /// <summary>
    /// Arm order matters: enums are also IFormattable, so they must be caught earlier to come out
    /// quoted. Doubles are narrowed to float, losing digits beyond its precision. A filled array of
    /// three reads "(3 items)", which is a summary and not JSON.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        float f => ValueText.Number(f),
        double d => ValueText.Number((float)d),
        bool b => b ? "true" : "false",
        string t => SceneDocument.Quote(t),
        Vector3 v => ValueText.Vector(v),
        Vector2 v => $"[{ValueText.Number(v.X)}, {ValueText.Number(v.Y)}]",
        Vector4 v => $"[{ValueText.Number(v.X)}, {ValueText.Number(v.Y)}, {ValueText.Number(v.Z)}, {ValueText.Number(v.W)}]",
        Color c => $"[{ValueText.Number(c.R)}, {ValueText.Number(c.G)}, {ValueText.Number(c.B)}, {ValueText.Number(c.A)}]",
        Enum e => SceneDocument.Quote(e.ToString()),
        SceneObject o => SceneDocument.Quote(o.Path),
        Component c => SceneDocument.Quote(c.SceneObject.Path),
        EventListBase => "[]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Collections.ICollection list => list.Count == 0 ? "[]" : $"({list.Count} items)",
        _ => value.GetType().Name,
    };

    /// <summary>An event list's entries as rows: "target → operation(argument)", a component's operation as "Kind.operation".</summary>
    public static IReadOnlyList<string> EntriesOf(SceneEditor editor, EditorObject o, int component, string setting)
    {
        var rows = new List<string>();
        // Entries a placement merely inherits from its prefab are not written in its overrides, so
        // they give no rows.
        if (editor.WrittenList(o, component, setting) is not { } entries) return rows;
        foreach (var e in entries.Items)
        {
            // A missing target or operation shows as "?" instead of dropping the row, so row n
            // stays entry n, the index RemoveEntry and SetEntryArgument take.
            var target = e["target"]?.Text ?? "?";
            var op = e["op"]?.Text ?? "?";
            var kind = e["component"]?.Text;
            string arg = "";
            // The argument is cut from the document's text, so a string keeps its quotes: target
            // Door, op open and text "hi" give Door → open("hi").
            foreach (var key in SceneEditor.EntryArgumentKeys)
                if (e[key] is { } a) arg = editor.Document.Text[a.Start..a.End];
            var off = e["on"] is { Text: "false" } ? " (off)" : "";
            rows.Add($"{target} → {(kind is null ? "" : kind + ".")}{op}({arg}){off}");
        }
        return rows;
    }

    /// <summary>
    /// The operations an entry may call on an object, as the loader binds them: "Kind.operation(argument)" for its
    /// components and "operation(argument)" for the object itself.
    /// </summary>
    public static IReadOnlyList<string> OperationsOn(SceneObject target)
    {
        var result = new List<string>();
        foreach (var (name, kind, _) in OperationBinder.Operations(typeof(SceneObject))) result.Add($"{name}({ArgumentKey(kind)})");
        // Entries name a component by its kind, so two components of one type would only repeat
        // the same operations.
        var seen = new HashSet<Type>();
        foreach (var c in target.Components)
        {
            if (!seen.Add(c.GetType())) continue;
            foreach (var (name, kind, _) in OperationBinder.Operations(c.GetType())) result.Add($"{c.GetType().Name}.{name}({ArgumentKey(kind)})");
        }
        return result;
    }

    /// <summary>What the reference says an operation of <see cref="OperationsOn"/> does; null when it says nothing.</summary>
    public static string? DescriptionOf(SceneObject target, string picked)
    {
        // "Lamp.dim(float)" gives the head "Lamp.dim", then the type name "Lamp" and the method
        // "dim"; with no dot the object itself is searched.
        int open = picked.IndexOf('(', StringComparison.Ordinal);
        var head = open < 0 ? picked : picked[..open];
        int dot = head.LastIndexOf('.');
        var type = dot < 0 ? typeof(SceneObject) : target.Components.FirstOrDefault(c => c.GetType().Name == head[..dot])?.GetType();
        if (type is null) return null;
        var name = head[(dot + 1)..];
        // Overloads share a name, so the search goes on until one of them has a description.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && DescriptionAttribute.Of(m) is { } text) return text;
        return null;
    }

    /// <summary>The entry key an argument kind is written with ("" for none).</summary>
    public static string ArgumentKey(ArgumentKind kind) => kind switch
    {
        ArgumentKind.None => "",
        ArgumentKind.String => "text",
        ArgumentKind.Component => "componentArg",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
