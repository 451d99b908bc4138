using System.Collections;
using System.Numerics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>A checked scene: flat arrays of objects and components with their settings, built in three sweeps.</summary>
internal sealed class ScenePlan(string name, ObjectPlan[] objects, ComponentPlan[] components) : IScenePlan
{
    public string Name { get; } = name;
    internal ObjectPlan[] Objects => objects;
    internal ComponentPlan[] Components => components;
    public int ObjectCount => objects.Length;
    public int ComponentCount => components.Length;

    /// <summary>Files the scene names but content/ lacks; logged when the scene is built.</summary>
    public IReadOnlyList<string> Warnings { get; set; } = [];

    /// <summary>The texts a player can see, when the scene was read for them.</summary>
    public IReadOnlyList<UsedText> Texts { get; set; } = [];

    public IReadOnlyCollection<string> AnimatorControllers
    {
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var c in components)
            {
                if (!typeof(Animation.Animator).IsAssignableFrom(c.Model.Type)) continue;
                foreach (var (setting, value) in c.Values)
                    if (setting.Name == nameof(Animation.Animator.controller) && value is ConstantValue { Value: string { Length: > 0 } name })
                        names.Add(name);
            }
            return names;
        }
    }

    public void Build(Engine engine)
    {
        // The bracket nests, so building inside SceneManager's own bracket wakes nothing early either way.
        if (Warnings.Count > 0)
            engine.Log.Write($"scene \"{Name}\": {Warnings.Count} missing file(s), shown as placeholders: {string.Join("; ", Warnings)}");
        engine.BeginBuild();
        try { BuildObjects(engine); }
        finally { engine.EndBuild(); }
    }

    private void BuildObjects(Engine engine)
    {
        var built = new SceneObject[objects.Length];
        var comps = new Component[components.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var p = objects[i];
            var o = engine.CreateObject(p.Name, p.Parent >= 0 ? built[p.Parent] : null);
            o.Tag = p.Tag;
            o.Layer = p.Layer;
            if (!p.Active) o.SetActive(false);
            var t = o.Transform;
            if (p.Position != Vector3.Zero) t.LocalPosition = p.Position;
            if (p.Rotation != Quaternion.Identity) t.LocalRotation = p.Rotation;
            if (p.Scale != Vector3.One) t.LocalScale = p.Scale;
            foreach (var cp in p.Components)
            {
                var c = cp.Model.CreateComponent!();
                if (!cp.Enabled) c.Enabled = false;
                o.AddComponent(c);
                comps[cp.Index] = c;
            }
            built[i] = o;
        }
        var context = new BuildContext(built, comps);
        foreach (var cp in components)
        {
            var c = comps[cp.Index];
            foreach (var (setting, value) in cp.Values)
            {
                try { setting.Set(c, value.Make(context)); }
                catch (Exception e) { engine.ReportFault($"{c}.{setting.Name}", e); }
            }
        }
        // Entries bind once everything exists, so they may aim at any object of the scene.
        foreach (var entry in context.Entries)
            if (entry.Bind() is { } error) engine.Log.Write($"scene \"{Name}\": entry {entry}: {error}");
    }
}

internal sealed class BuildContext(SceneObject[] objects, Component[] components)
{
    public readonly SceneObject[] Objects = objects;
    public readonly Component[] Components = components;
    public readonly List<EventEntry> Entries = new();
}

internal sealed class ObjectPlan
{
    public int Index;
    public int Parent = -1;
    public string Name = "";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<int> Children = new();
    public readonly List<ComponentPlan> Components = new();
}

internal sealed class ComponentPlan
{
    public int Index;
    public int Object;
    public TypeModel Model = null!;
    public bool Enabled = true;

    /// <summary>Settings as written (later writes, from overrides, replace earlier ones).</summary>
    public readonly List<SettingSource> Sources = new();

    /// <summary>Settings read and checked, ready to write.</summary>
    public (SettingModel Setting, ValuePlan Value)[] Values = [];
}

/// <summary>A setting as written in some file: its key, value and the scope its paths are read in.</summary>
/// <param name="Append">Written "list+" in an override: the entries go after the list's own instead of replacing them.</param>
internal readonly record struct SettingSource(string Key, int KeyOffset, JsonNode Value, Scope Scope, bool Append = false);

/// <summary>Where paths start: the scene's roots, or the root of a placed prefab.</summary>
internal sealed record Scope(SourceText Source, int Base)
{
    public bool InPrefab => Base >= 0;

    /// <summary>Inside a placed prefab: what its parameters stand for in this placement (null: it declares none).</summary>
    public IReadOnlyDictionary<string, ParameterValue>? Parameters { get; init; }
}

/// <summary>
/// A parameter's value for one placement, read where it was written: the placement's scope or the prefab's own (a
/// default). <c>Missing</c> when the placement left out one the prefab requires (that is reported once, there).
/// </summary>
internal readonly record struct ParameterValue(JsonNode Value, Scope Scope, bool Missing = false);

/// <summary>A checked value, made fresh for each build so no two scenes share a list.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildContext context);
}

internal sealed class ConstantValue(object? value, string? file = null) : ValuePlan
{
    public object? Value { get; } = value;

    /// <summary>The content file an asset or material value was made from, so a compiled copy can make it again.</summary>
    public string? File { get; } = file;
    public override object? Make(BuildContext context) => Value;
}

internal sealed class ObjectValue(int index) : ValuePlan
{
    public int Index => index;
    public override object? Make(BuildContext context) => context.Objects[index];
}

internal sealed class ComponentValue(int index) : ValuePlan
{
    public int Index => index;
    public override object? Make(BuildContext context) => context.Components[index];
}

internal sealed class ListValue(Type collectionType, Type elementType, ValuePlan[] items) : ValuePlan
{
    public Type CollectionType => collectionType;
    public Type ElementType => elementType;
    public ValuePlan[] Items => items;

    public override object? Make(BuildContext context)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item.Make(context));
        return list;
    }
}

internal sealed class RecordValue(TypeModel model, (SettingModel Setting, ValuePlan Value)[] values) : ValuePlan
{
    public TypeModel Model => model;
    public (SettingModel Setting, ValuePlan Value)[] Values => values;

    public override object? Make(BuildContext context)
    {
        var record = Activator.CreateInstance(model.Type)!;
        foreach (var (setting, value) in values) setting.Set(record, value.Make(context));
        return record;
    }
}

/// <summary>An event list of the given type; its entries bind with the rest once everything exists.</summary>
internal sealed class EventListValue(Type type, EntryPlan[] entries, int owner, string name) : ValuePlan
{
    public Type Type => type;
    public EntryPlan[] Entries => entries;
    public int Owner => owner;
    public string Name => name;

    /// <summary>This list's entries followed by <paramref name="more"/>'s.</summary>
    public EventListValue Then(EventListValue more) => new(type, [.. entries, .. more.Entries], owner, name);

    public override object? Make(BuildContext context)
    {
        var list = type == typeof(EventList) ? new EventList() : (EventListBase)Activator.CreateInstance(type)!;
        list.Source = context.Objects[owner];
        list.Name = name;
        foreach (var e in entries)
        {
            var entry = e.Make(context);
            list.Add(entry);
            context.Entries.Add(entry);
        }
        return list;
    }
}

internal sealed record EntryPlan(int Target, string Kind, Type? ComponentType, string Operation, ArgumentKind ArgumentKind,
                                 ValuePlan? Argument, bool On, bool Dynamic = false)
{
    public EventEntry Make(BuildContext context)
    {
        var entry = EventEntry.Create(context.Objects[Target], Kind, Operation, ArgumentKind, Argument?.Make(context));
        entry.ComponentType = ComponentType;
        entry.Enabled = On;
        entry.Dynamic = Dynamic;
        return entry;
    }
}
