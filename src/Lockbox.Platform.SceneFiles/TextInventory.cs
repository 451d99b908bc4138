using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// Every text a player can see, with where each is written: the scenes' and prefabs' texts (settings and event-list
/// arguments marked [Text]), the texts of the table service's documents under content/online (the members named by
/// the game), and the [Text] constants and defaults in the code of every component kind's assembly. What
/// <c>--extract-texts</c> writes into the template and what <c>--check</c> holds every catalogue to.
/// </summary>
public static class TextInventory
{
    /// <summary>Where a text written in code is named ("code: AimController.tooFarText").</summary>
    public const string CodePrefix = "code: ";

    /// <param name="onlineKeys">The members of the table service's documents whose texts players see.</param>
    /// <param name="problems">A scene that cannot be read (its texts are then missing from the list).</param>
    public static IReadOnlyList<UsedText> Collect(ContentRoot content, IReadOnlyCollection<string> onlineKeys, List<string> problems)
    {
        var texts = new List<UsedText>();
        var keys = new HashSet<string>(onlineKeys, StringComparer.Ordinal);
        var catalog = new ContentSceneCatalog(content, ProjectSettings.Load(content, new List<string>()));
        foreach (var prefab in catalog.PrefabNames)
            Guard(problems, () => texts.AddRange(catalog.TextsOfPrefab(prefab)));
        foreach (var scene in catalog.Names)
            Guard(problems, () => texts.AddRange(catalog.TextsOf(scene)));
        foreach (var file in content.FilesIn(ContentRoot.OnlineFolder, "*.json"))
            Guard(problems, () => OnlineTexts(JsonTree.Parse(content.Relative(file), content.Read(file, ContentFile.SettingsLimit)), keys, texts));
        CodeTexts(texts);
        texts.RemoveAll(t => !TextKey.NeedsTranslation(t.Key.Source));
        return texts;
    }

    /// <summary>The texts once each, in first-use order, each with every place it is used.</summary>
    public static IReadOnlyList<(TextKey Key, IReadOnlyList<string> Where)> Distinct(IReadOnlyList<UsedText> texts)
    {
        var order = new List<TextKey>();
        var places = new Dictionary<TextKey, List<string>>();
        foreach (var t in texts)
        {
            if (!places.TryGetValue(t.Key, out var list))
            {
                places[t.Key] = list = new List<string>();
                order.Add(t.Key);
            }
            if (!list.Contains(t.Where, StringComparer.Ordinal)) list.Add(t.Where);
        }
        return order.ConvertAll(k => (k, (IReadOnlyList<string>)places[k]));
    }

    /// <summary>The template catalogue (messages.pot) of these texts: every source text, none translated.</summary>
    public static void WriteTemplate(TextWriter w, IReadOnlyList<UsedText> texts, LanguageInfo source)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Content-Type"] = "text/plain; charset=UTF-8",
            ["Content-Transfer-Encoding"] = "8bit",
            [Translator.LanguageField] = source.Code,
            [Translator.NameField] = source.Name,
        };
        var entries = Distinct(texts).Select(t => new PoEntry(t.Key.Context, t.Key.Source, "", 0) { References = t.Where });
        PoCatalogue.Write(w, header, entries);
    }

    private static void Guard(List<string> problems, Action read)
    {
        try { read(); }
        catch (SceneLoadException e) { problems.AddRange(e.Problems); }
        catch (Exception e) when (e is ContentFileException or JsonSyntaxError) { problems.Add(e.Message); }
    }

    private static void OnlineTexts(JsonNode node, HashSet<string> keys, List<UsedText> into)
    {
        // An explicit stack: documents are outside input and may nest deep.
        var stack = new Stack<JsonNode>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.Kind == JsonKind.Array)
                for (int i = n.Items.Count - 1; i >= 0; i--) stack.Push(n.Items[i]);
            else if (n.Kind == JsonKind.Object)
            {
                var members = new List<JsonNode>();
                foreach (var (key, _, value) in n.Members)
                {
                    if (value.Kind == JsonKind.String && keys.Contains(key) && value.Text.Length > 0)
                        into.Add(new UsedText(new TextKey("", value.Text), Where(value)));
                    else members.Add(value);
                }
                for (int i = members.Count - 1; i >= 0; i--) stack.Push(members[i]);
            }
        }
    }

    private static string Where(JsonNode v)
    {
        var where = v.Where;
        int last = where.LastIndexOf(':');
        return last > 0 ? where[..last] : where;
    }

    /// <summary>[Text] constants, static texts and the defaults of [Text] fields of components, in every assembly with component kinds.</summary>
    private static void CodeTexts(List<UsedText> into)
    {
        // The assemblies with component kinds, and the engine's rooms they stand on (the preferences' notice, say).
        var assemblies = new HashSet<Assembly>(ComponentTypes.All.Values.Select(t => t.Assembly));
        foreach (var a in assemblies.ToArray())
            foreach (var name in a.GetReferencedAssemblies())
                if (name.Name?.StartsWith("Lockbox.", StringComparison.Ordinal) == true) assemblies.Add(Assembly.Load(name));
        foreach (var assembly in assemblies.OrderBy(a => a.FullName, StringComparer.Ordinal))
            foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                Component? instance = null;
                foreach (var f in type.GetFields(all))
                {
                    if (!f.IsDefined(typeof(TextAttribute), true)) continue;
                    object? value = null;
                    if (f.IsLiteral) value = f.GetRawConstantValue();
                    else if (f.IsStatic) value = f.GetValue(null);
                    else if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
                        value = f.GetValue(instance ??= (Component)Activator.CreateInstance(type)!);
                    var where = $"{CodePrefix}{type.Name}.{f.Name}";
                    if (value is string s && s.Length > 0) into.Add(new UsedText(new TextKey("", s), where));
                    else if (value is IEnumerable<string> list)
                        foreach (var item in list)
                            if (item.Length > 0) into.Add(new UsedText(new TextKey("", item), where));
                }
            }
    }
}
