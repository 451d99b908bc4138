/*
 * Turns a checked scene plan into one byte array and back. Write sends the identity texts, the
 * inputs and the plan through a Writer into a body, then puts the magic, the format number and the
 * body's SHA-256 in front. Read checks that head, compares the identity and inputs with the
 * present content, and only then lets a Reader rebuild the plan. Writer and Reader each number
 * texts and types by first appearance, so both must handle every field in the same order. A stale
 * entry gives null; a damaged one throws.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// The compact form of a checked scene that <see cref="SceneCache"/> keeps: a header naming the engine build, the
/// project's settings and every input with its hash, then the plan itself (strings and types once each, values by
/// tag), all under one checksum. Reading checks each input against the content as it is now and each index against
/// the plan's own sizes; anything that does not fit throws, and the caller reads the scene's text instead.
/// </summary>
internal static class CompiledScene
{
    private static ReadOnlySpan<byte> Magic => "LBSC"u8;
    /// <summary>
    /// Stored after the magic. Read treats any other number as stale, so raise it whenever the
    /// field order, a tag or an input kind changes; otherwise old entries would be read by the
    /// wrong layout.
    /// </summary>
    private const int Format = 2;

    /// <summary>One thing the scene was built from: a prefab or asset file read (its hash, or none), or an asset path looked up.</summary>
    internal sealed record Input(byte Kind, string Path, byte[]? Hash, string Folder = "", bool Found = false, string Resolved = "")
    {
        /// <summary>
        /// These numbers are written into entries, and Holds answers false for any other, so an
        /// unknown kind makes the entry stale.
        /// </summary>
        public const byte PrefabKind = 1, AssetKind = 2, LookupKind = 3;

        /// <summary>
        /// A null text leaves the hash null, which records that the file was absent when the scene
        /// was built.
        /// </summary>
        public static Input Prefab(string name, byte[]? text) => new(PrefabKind, name, text is null ? null : SHA256.HashData(text));
        public static Input Asset(string path, byte[]? text) => new(AssetKind, path, text is null ? null : SHA256.HashData(text));
        public static Input Lookup(string folder, string path, bool found, string resolved) => new(LookupKind, path, null, folder, found, resolved);

        /// <summary>Whether the content still gives what it gave when the scene was built.</summary>
        public bool Holds(IContentSource source)
        {
            switch (Kind)
            {
                case PrefabKind: return SameHash(source.ReadPrefab(Path)?.Text);
                case AssetKind: return SameHash(source.ReadAsset(Path));
                case LookupKind:
                    // Without an asset index the recorded lookup cannot be repeated, so the entry
                    // counts as stale.
                    if (source.Assets is not { } assets) return false;
                    // The outcome and the path must both match. A lookup that failed at build time
                    // has to fail still: an asset added since then that now answers it makes the
                    // entry stale.
                    return assets.TryResolve(Folder, Path, out var resolved) == Found && resolved == Resolved;
                default: return false;
            }
        }

        /// <summary>
        /// Absent then and absent now holds; present on only one side does not. With both present,
        /// the hashes of the contents decide.
        /// </summary>
        private bool SameHash(byte[]? text) => text is null ? Hash is null : Hash is not null && SHA256.HashData(text).AsSpan().SequenceEqual(Hash);
    }

    // ---- writing -------------------------------------------------------------------------------------

    /// <summary>The entry's bytes; null when the plan holds a value this form cannot carry (it is then not cached).</summary>
    public static byte[]? Write(ScenePlan plan, string scene, string engine, string project, byte[] sceneHash, IReadOnlyList<Input> inputs)
    {
        // The body is built in memory first because its checksum stands in front of it in the
        // entry.
        var body = new MemoryStream();
        var w = new Writer(new BinaryWriter(body, Encoding.UTF8, leaveOpen: true));
        try
        {
            // Read compares these texts and the scene hash in this same order, before it looks at
            // the inputs.
            w.Text(engine);
            w.Text(scene);
            w.Text(project);
            w.Bytes(sceneHash);
            w.Count(inputs.Count);
            foreach (var i in inputs)
            {
                w.Out.Write(i.Kind);
                w.Text(i.Path);
                // The flag tells Read whether hash bytes follow, since lookups and absent files
                // have none.
                w.Out.Write(i.Hash is not null);
                if (i.Hash is not null) w.Bytes(i.Hash);
                w.Text(i.Folder);
                w.Out.Write(i.Found);
                w.Text(i.Resolved);
            }
            w.Plan(plan);
        }
        catch (NotSupportedException) { return null; }
        // The BinaryWriter must hand everything on before the stream is copied, or the body and
        // its checksum could miss the end.
        w.Out.Flush();
        var bytes = body.ToArray();
        var entry = new MemoryStream();
        // The head is 4 bytes of magic, 4 of format and 32 of SHA-256, so the body starts at
        // offset 40. The checksum covers the body only.
        entry.Write(Magic);
        entry.Write(BitConverter.GetBytes(Format));
        entry.Write(SHA256.HashData(bytes));
        entry.Write(bytes);
        return entry.ToArray();
    }

    private sealed class Writer(BinaryWriter output)
    {
        public readonly BinaryWriter Out = output;
        private readonly Dictionary<string, int> _texts = new(StringComparer.Ordinal);
        private readonly Dictionary<Type, int> _types = new();

        /// <summary>
        /// The 7-bit form takes one byte for 0 to 127 and two up to 16383. A negative number would
        /// take five bytes and be refused by Reader.Count, so a field that may be -1 is shifted up
        /// by one first.
        /// </summary>
        public void Count(int n) => Out.Write7BitEncodedInt(n);

        public void Bytes(byte[] b)
        {
            Count(b.Length);
            Out.Write(b);
        }

        // Each distinct text is written once; later uses name it by number.
        public void Text(string s)
        {
            // Zero announces a new text, and id + 1 names an earlier one. Writing "A", "B", "A"
            // gives 0 "A", 0 "B", 1. Type names pass through this table too, so they take numbers
            // in it.
            if (_texts.TryGetValue(s, out int id))
            {
                Count(id + 1);
                return;
            }
            Count(0);
            Out.Write(s);
            // The count is taken before the new key goes in, so the first text gets id 0, the same
            // place it has in the Reader's list.
            _texts[s] = _texts.Count;
        }

        public void Type(Type t)
        {
            if (_types.TryGetValue(t, out int id))
            {
                Count(id + 1);
                return;
            }
            Count(0);
            // The assembly-qualified name lets Reader.Type find the type with Type.GetType. A type
            // without one, such as an open type parameter, cannot be stored, and Write then
            // returns null.
            Text(t.AssemblyQualifiedName ?? throw new NotSupportedException(t.Name));
            // The build of the type's assembly: a game whose code changed reads its scenes afresh.
            Out.Write(t.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
            _types[t] = _types.Count;
        }

        public void Plan(ScenePlan plan)
        {
            Count(plan.Warnings.Count);
            foreach (var warning in plan.Warnings) Text(warning);
            Count(plan.Objects.Length);
            foreach (var o in plan.Objects)
            {
                // A root has parent -1 and is stored as 0; a child of object 4 is stored as 5.
                Count(o.Parent + 1);
                Text(o.Name);
                Text(o.Tag);
                Count(o.Layer);
                Out.Write(o.Active);
                Vector(o.Position);
                Out.Write(o.Rotation.X); Out.Write(o.Rotation.Y); Out.Write(o.Rotation.Z); Out.Write(o.Rotation.W);
                Vector(o.Scale);
                Count(o.Components.Count);
                // Only the indexes go here, as the components themselves follow after all objects.
                // Children are not written, because the Reader derives them from the parents.
                foreach (var c in o.Components) Count(c.Index);
            }
            Count(plan.Components.Length);
            foreach (var c in plan.Components)
            {
                Count(c.Object);
                Type(c.Model.Type);
                Out.Write(c.Enabled);
                Settings(c.Values);
            }
        }

        private void Vector(Vector3 v)
        {
            Out.Write(v.X);
            Out.Write(v.Y);
            Out.Write(v.Z);
        }

        private void Settings((SettingModel Setting, ValuePlan Value)[] values)
        {
            Count(values.Length);
            foreach (var (setting, value) in values)
            {
                // Settings are stored by name, not by position, and Reader.Settings looks each
                // name up in the type's model.
                Text(setting.Name);
                Value(value);
            }
        }

        private void Value(ValuePlan plan)
        {
            // The tag byte goes first so the Reader knows what follows. Constants write their own
            // tag, and lists, records and event arguments come back here for the values inside
            // them.
            switch (plan)
            {
                case ConstantValue c: Constant(c); break;
                case ObjectValue o: Out.Write(Tag.Object); Count(o.Index); break;
                case ComponentValue c: Out.Write(Tag.Component); Count(c.Index); break;
                case ListValue l:
                    Out.Write(Tag.List);
                    Type(l.CollectionType);
                    Type(l.ElementType);
                    Count(l.Items.Length);
                    foreach (var item in l.Items) Value(item);
                    break;
                case RecordValue r:
                    Out.Write(Tag.Record);
                    Type(r.Model.Type);
                    Settings(r.Values);
                    break;
                // The stored order is type, owner, name, entries. Reader.Value must keep it,
                // although it passes them to the EventListValue constructor in another order.
                case EventListValue e:
                    Out.Write(Tag.Events);
                    Type(e.Type);
                    Count(e.Owner);
                    Text(e.Name);
                    Count(e.Entries.Length);
                    foreach (var entry in e.Entries) Entry(entry);
                    break;
                default: throw new NotSupportedException(plan.GetType().Name);
            }
        }

        private void Entry(EntryPlan e)
        {
            Count(e.Target);
            Text(e.Kind);
            // Both optional parts, the component type and the argument, are preceded by a flag
            // saying whether they are there.
            Out.Write(e.ComponentType is not null);
            if (e.ComponentType is not null) Type(e.ComponentType);
            Text(e.Operation);
            Out.Write((byte)e.ArgumentKind);
            Out.Write(e.On);
            Out.Write(e.Dynamic);
            Out.Write(e.Argument is not null);
            if (e.Argument is not null) Value(e.Argument);
        }

        private void Constant(ConstantValue c)
        {
            // The order of cases matters: null with a file name must be met before plain null, and
            // Material before the general asset case, because a material is parsed from its file
            // while other assets are made by a constructor. A value of an unlisted type with no
            // file, such as a byte, reaches the default and keeps the whole plan out of the cache.
            switch (c.Value)
            {
                case null when c.File is not null: Out.Write(Tag.MissingMaterial); Text(c.File); break;
                case null: Out.Write(Tag.Null); break;
                case string s: Out.Write(Tag.String); Text(s); break;
                case int i: Out.Write(Tag.Int); Out.Write(i); break;
                case float f: Out.Write(Tag.Float); Out.Write(f); break;
                case double d: Out.Write(Tag.Double); Out.Write(d); break;
                case long l: Out.Write(Tag.Long); Out.Write(l); break;
                case bool b: Out.Write(Tag.Bool); Out.Write(b); break;
                case Vector2 v: Out.Write(Tag.Vector2); Out.Write(v.X); Out.Write(v.Y); break;
                case Vector3 v: Out.Write(Tag.Vector3); Vector(v); break;
                case Vector4 v: Out.Write(Tag.Vector4); Out.Write(v.X); Out.Write(v.Y); Out.Write(v.Z); Out.Write(v.W); break;
                case Quaternion q: Out.Write(Tag.Quaternion); Out.Write(q.X); Out.Write(q.Y); Out.Write(q.Z); Out.Write(q.W); break;
                case Color k: Out.Write(Tag.Color); Out.Write(k.R); Out.Write(k.G); Out.Write(k.B); Out.Write(k.A); break;
                // The enum's own type goes with the number, which is widened to 64 bits so one
                // form serves enums of different underlying sizes.
                case Enum e: Out.Write(Tag.Enum); Type(e.GetType()); Out.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                case Shader s: Out.Write(Tag.Shader); Text(s.Name); break;
                case Material when c.File is not null: Out.Write(Tag.Material); Text(c.File); break;
                case var asset when c.File is not null: Out.Write(Tag.Asset); Type(asset.GetType()); Text(c.File); break;
                default: throw new NotSupportedException(c.Value.GetType().Name);
            }
        }
    }

    private static class Tag
    {
        /// <summary>
        /// These numbers are part of the stored form. Writer and Reader share them, and each must
        /// stay distinct, since the tag alone decides how the following bytes are read.
        /// </summary>
        public const byte Null = 0, String = 1, Int = 2, Float = 3, Double = 4, Long = 5, Bool = 6, Vector2 = 7, Vector3 = 8,
            Vector4 = 9, Quaternion = 10, Color = 11, Enum = 12, Shader = 13, Asset = 14, Material = 15, MissingMaterial = 16,
            Object = 20, Component = 21, List = 22, Record = 23, Events = 24;
    }

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>
    /// The plan of an entry that still fits the scene's text, the project and every input; null when it does not
    /// (it is stale). A damaged entry throws.
    /// </summary>
    public static ScenePlan? Read(byte[] entry, string scene, string engine, string project, byte[] sceneHash, IContentSource source)
    {
        const int head = 4 + 4 + 32;
        // An entry that is too short or has another magic or format counts as stale, not damaged,
        // so it gives null. The length test comes first because the later reads need all 40 bytes
        // of the head.
        if (entry.Length < head || !entry.AsSpan(0, 4).SequenceEqual(Magic) || BitConverter.ToInt32(entry, 4) != Format) return null;
        // Checked before anything in the body is interpreted, so a changed or cut-off body stops
        // here.
        if (!SHA256.HashData(entry.AsSpan(head)).AsSpan().SequenceEqual(entry.AsSpan(8, 32))) throw new InvalidDataException("checksum");
        var r = new Reader(new BinaryReader(new MemoryStream(entry, head, entry.Length - head, writable: false), Encoding.UTF8), source);
        // The comparisons double as reads: each Text or Bytes call moves on to the next field, so
        // their order must follow Write. Stopping at the first difference does no harm, as the
        // reader is then dropped.
        if (r.Text() != engine || r.Text() != scene || r.Text() != project || !r.Bytes().AsSpan().SequenceEqual(sceneHash)) return null;
        int inputs = r.Count(1_000_000);
        for (int i = 0; i < inputs; i++)
        {
            var kind = r.In.ReadByte();
            var path = r.Text();
            var hash = r.In.ReadBoolean() ? r.Bytes() : null;
            // C# evaluates arguments from left to right, so folder, found and resolved are read in
            // the order Write put them.
            var input = new Input(kind, path, hash, r.Text(), r.In.ReadBoolean(), r.Text());
            // One changed input makes the whole entry stale. This comes before the plan is read,
            // so no type it names is looked up for a stale entry.
            if (!input.Holds(source)) return null;
        }
        var plan = r.Plan(scene);
        // Bytes left over mean that reading and writing disagree on the layout, even though the
        // checksum matched.
        if (r.In.BaseStream.Position != r.In.BaseStream.Length) throw new InvalidDataException("trailing bytes");
        return plan;
    }

    private sealed class Reader(BinaryReader input, IContentSource source)
    {
        public readonly BinaryReader In = input;
        private readonly List<string> _texts = new();
        private readonly List<Type> _types = new();
        private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
        /// <summary>
        /// Sizes of the plan being read, used to bound the indexes inside values. Plan sets both
        /// before it reads the first component's settings.
        /// </summary>
        private int _objects, _components;

        public int Count(int limit)
        {
            int n = In.Read7BitEncodedInt();
            // The limit is inclusive, and the check runs before a caller sizes an array or picks
            // an element with the number.
            if (n < 0 || n > limit) throw new InvalidDataException("count out of range");
            return n;
        }

        /// <summary>
        /// Accepts 0 to size - 1. With size 0 the limit is -1, so every index is refused.
        /// </summary>
        private int Index(int size) => Count(size - 1);

        public byte[] Bytes() => In.ReadBytes(Count(64));

        public string Text()
        {
            // The limit is the number of texts read so far: after two texts, 0 means a new one, 1
            // and 2 name those two, and 3 throws.
            int id = Count(_texts.Count);
            if (id > 0) return _texts[id - 1];
            var s = In.ReadString();
            _texts.Add(s);
            return s;
        }

        private Type Type()
        {
            int id = Count(_types.Count);
            if (id > 0) return _types[id - 1];
            var name = Text();
            var build = new Guid(In.ReadBytes(16));
            var t = System.Type.GetType(name, throwOnError: false);
            if (t is null || !Trusted(t)) throw new InvalidDataException($"type {name} is not one a scene holds");
            // The module version id differs between builds, so an entry made with older game code
            // throws here even when the type's name is unchanged.
            if (t.Assembly.ManifestModule.ModuleVersionId != build) throw new InvalidDataException($"{t.Assembly.GetName().Name} is another build");
            _types.Add(t);
            return t;
        }

        // An entry names the types it makes by name; only the engine's and the game's own types (and lists and
        // arrays of them, numbers and texts) are made, so no entry can have any other code of the runtime run.
        private static bool Trusted(Type t)
        {
            if (t.IsArray) return t.GetArrayRank() == 1 && Trusted(t.GetElementType()!);
            if (t.IsGenericType)
            {
                var open = t.GetGenericTypeDefinition();
                // List<Vector3[]> passes: the list is an accepted form, then the array, then
                // Vector3. Dictionary<string, int> is refused although both its arguments would
                // pass.
                return (open == typeof(List<>) || open == typeof(EventList<>)) && Array.TrueForAll(t.GetGenericArguments(), Trusted);
            }
            if (t.IsPrimitive || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
                || t == typeof(Quaternion))
                return true;
            var platform = typeof(Engine).Assembly;
            // Any other type must come from the engine's assembly or from one that references the
            // engine by name.
            return t.Assembly == platform || Array.Exists(t.Assembly.GetReferencedAssemblies(), n => n.Name == platform.GetName().Name);
        }

        public ScenePlan Plan(string scene)
        {
            var warnings = new string[Count(1_000_000)];
            for (int i = 0; i < warnings.Length; i++) warnings[i] = Text();
            int objectCount = Count(ProjectSettings.CeilingObjects);
            var objects = new ObjectPlan[objectCount];
            var componentsOf = new int[objectCount][];
            for (int i = 0; i < objectCount; i++)
            {
                var o = new ObjectPlan { Index = i };
                // Object 0 can only read 0, a root; object 3 accepts 0 to 3, meaning parent -1 to
                // 2. Parents therefore never form a cycle.
                o.Parent = Count(i) - 1; // a parent comes before its children
                o.Name = Text();
                o.Tag = Text();
                o.Layer = Count(31);
                o.Active = In.ReadBoolean();
                o.Position = Vector();
                o.Rotation = new Quaternion(In.ReadSingle(), In.ReadSingle(), In.ReadSingle(), In.ReadSingle());
                o.Scale = Vector();
                var mine = new int[Count(1_000_000)];
                // These indexes cannot be checked yet, because the number of components is only
                // read after all objects. They are kept raw and checked once the components exist.
                for (int c = 0; c < mine.Length; c++) mine[c] = In.Read7BitEncodedInt();
                componentsOf[i] = mine;
                objects[i] = o;
            }
            _objects = objectCount;
            int componentCount = Count(10_000_000);
            // Set before the loop so that a setting may refer to a component that comes later in
            // the plan.
            _components = componentCount;
            var components = new ComponentPlan[componentCount];
            for (int i = 0; i < componentCount; i++)
            {
                var c = new ComponentPlan { Index = i, Object = Index(objectCount) };
                var type = Type();
                if (!typeof(Component).IsAssignableFrom(type)) throw new InvalidDataException($"{type.Name} is no component kind");
                c.Model = TypeModel.Of(type);
                if (c.Model.CreateComponent is null) throw new InvalidDataException($"{type.Name} cannot be made");
                c.Enabled = In.ReadBoolean();
                c.Values = Settings(c.Model);
                components[i] = c;
            }
            for (int i = 0; i < objectCount; i++)
                foreach (var index in componentsOf[i])
                {
                    // The cast to uint turns a negative index into a huge one, so one comparison
                    // covers both ends. The second test makes the object's list agree with the
                    // owner stored in the component.
                    if ((uint)index >= (uint)componentCount || components[index].Object != i) throw new InvalidDataException("component of another object");
                    objects[i].Components.Add(components[index]);
                }
            foreach (var o in objects)
                if (o.Parent >= 0) objects[o.Parent].Children.Add(o.Index);
            return new ScenePlan(scene, objects, components) { Warnings = warnings };
        }

        private Vector3 Vector() => new(In.ReadSingle(), In.ReadSingle(), In.ReadSingle());

        private (SettingModel, ValuePlan)[] Settings(TypeModel model)
        {
            // A type cannot have more stored values than its model has settings.
            var values = new (SettingModel, ValuePlan)[Count(model.Settings.Count)];
            for (int i = 0; i < values.Length; i++)
            {
                var name = Text();
                // A setting the model no longer knows throws instead of being skipped.
                var setting = model.Find(name) ?? throw new InvalidDataException($"{model.Type.Name} has no setting {name}");
                values[i] = (setting, Value());
            }
            return values;
        }

        private ValuePlan Value()
        {
            var tag = In.ReadByte();
            switch (tag)
            {
                case Tag.Object: return new ObjectValue(Index(_objects));
                case Tag.Component: return new ComponentValue(Index(_components));
                case Tag.List:
                {
                    var collection = Type();
                    var element = Type();
                    var items = new ValuePlan[Count(10_000_000)];
                    for (int i = 0; i < items.Length; i++) items[i] = Value();
                    return new ListValue(collection, element, items);
                }
                case Tag.Record:
                {
                    var model = TypeModel.Of(Type());
                    return new RecordValue(model, Settings(model));
                }
                case Tag.Events:
                {
                    var type = Type();
                    if (!typeof(EventListBase).IsAssignableFrom(type) || type.IsAbstract) throw new InvalidDataException($"{type.Name} is no event list");
                    int owner = Index(_objects);
                    var name = Text();
                    var entries = new EntryPlan[Count(10_000_000)];
                    for (int i = 0; i < entries.Length; i++) entries[i] = Entry();
                    return new EventListValue(type, entries, owner, name);
                }
                // Tags not handled above are constants; Constant throws for a number it does not
                // know.
                default: return Constant(tag);
            }
        }

        private EntryPlan Entry()
        {
            int target = Index(_objects);
            var kind = Text();
            var componentType = In.ReadBoolean() ? Type() : null;
            var operation = Text();
            var argumentKind = (ArgumentKind)In.ReadByte();
            // A cast from a byte accepts any number, so values outside the enum are refused here.
            if (!Enum.IsDefined(argumentKind)) throw new InvalidDataException("argument kind");
            bool on = In.ReadBoolean(), dynamic = In.ReadBoolean();
            var argument = In.ReadBoolean() ? Value() : null;
            return new EntryPlan(target, kind, componentType, operation, argumentKind, argument, on, dynamic);
        }

        private ConstantValue Constant(byte tag) => tag switch
        {
            Tag.Null => new ConstantValue(null),
            Tag.String => new ConstantValue(Text()),
            Tag.Int => new ConstantValue(In.ReadInt32()),
            Tag.Float => new ConstantValue(In.ReadSingle()),
            Tag.Double => new ConstantValue(In.ReadDouble()),
            Tag.Long => new ConstantValue(In.ReadInt64()),
            Tag.Bool => new ConstantValue(In.ReadBoolean()),
            Tag.Vector2 => new ConstantValue(new Vector2(In.ReadSingle(), In.ReadSingle())),
            Tag.Vector3 => new ConstantValue(Vector()),
            Tag.Vector4 => new ConstantValue(new Vector4(In.ReadSingle(), In.ReadSingle(), In.ReadSingle(), In.ReadSingle())),
            Tag.Quaternion => new ConstantValue(new Quaternion(In.ReadSingle(), In.ReadSingle(), In.ReadSingle(), In.ReadSingle())),
            Tag.Color => new ConstantValue(new Color(In.ReadSingle(), In.ReadSingle(), In.ReadSingle(), In.ReadSingle())),
            Tag.Enum => EnumValue(Type(), In.ReadInt64()),
            Tag.Shader => new ConstantValue(Shader.Find(Text()) ?? throw new InvalidDataException("unknown shader")),
            Tag.Asset => AssetValue(Type(), Text()),
            Tag.Material => MaterialValue(Text(), missing: false),
            Tag.MissingMaterial => MaterialValue(Text(), missing: true),
            _ => throw new InvalidDataException($"value tag {tag}"),
        };

        private static ConstantValue EnumValue(Type type, long value) =>
            type.IsEnum ? new ConstantValue(Enum.ToObject(type, value)) : throw new InvalidDataException($"{type.Name} is no enum");

        // An asset is made again from its file name, as the check made it.
        private static ConstantValue AssetValue(Type type, string file)
        {
            var ctor = type.GetConstructor([typeof(string)]) ?? throw new InvalidDataException($"{type.Name} takes no path");
            return new ConstantValue(ctor.Invoke([file]), file);
        }

        // A material is read again from its file (whose hash the entry holds), once per scene, shared as the check shares it.
        private ConstantValue MaterialValue(string path, bool missing)
        {
            if (!_materials.TryGetValue(path, out var material))
            {
                var text = source.ReadAsset(path);
                // The file must be present or absent just as the tag says, otherwise the entry
                // throws.
                if ((text is null) != missing) throw new InvalidDataException("material file");
                material = text is null ? null : MaterialLibrary.Parse(path, text, new List<string>()) ?? throw new InvalidDataException("material");
                // An absent material is remembered as null too, so its path is not read from the
                // source again.
                _materials[path] = material;
            }
            return new ConstantValue(material, path);
        }
    }
}
