using System.Text;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// Writes docs/reference/: an index and one page per group of kinds (a namespace of the game or a room of the engine),
/// every kind with its settings, event lists and operations as the code describes them. Made by the program's
/// --reference option; a test compares the pages with the code.
/// </summary>
public static class ReferenceWriter
{
    public const string Index = "README.md";

    /// <summary>The pages by file name, for the kinds of the engine and the game (test kinds are left out).</summary>
    public static SortedDictionary<string, string> Pages(IEnumerable<Type>? kinds = null)
    {
        var all = (kinds ?? ShippedKinds()).Select(KindReference.Of).ToList();
        var groups = all.GroupBy(k => GroupOf(k.Type)).OrderBy(g => g.Key.Order).ThenBy(g => g.Key.File, StringComparer.Ordinal).ToList();
        var pages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var index = new StringBuilder();
        index.Append("# Component reference\n\n");
        index.Append("<!-- Written by `dotnet run --project src/Lockbox.Desktop -- --reference docs/reference` from the descriptions in the code; do not edit by hand. -->\n\n");
        index.Append("Every component kind a scene or prefab file can place, with its settings, event lists and operations. ");
        index.Append("docs/scene-format.md tells how files are written; the same descriptions come with `--schema`, for editors.\n\n");
        index.Append("In a setting's row, *Default* is the value a component has when the file leaves the setting out. ");
        index.Append("An event list is written as `[ { \"target\": PATH, \"component\": KIND, \"op\": OPERATION, ARGUMENT } ]`; ");
        index.Append("the argument key (`int`, `float`, `text`, `bool`, `object`, `componentArg`, `asset`) is the one the operation's row names.\n\n");
        index.Append("## Any object\n\nAn entry without `\"component\"` calls the target object itself:\n\n");
        Operations(index, KindReference.ObjectOperations());
        foreach (var group in groups)
        {
            index.Append("\n## ").Append(group.Key.Title).Append("\n\n");
            var page = new StringBuilder();
            page.Append("# ").Append(group.Key.Title).Append("\n\n");
            page.Append("<!-- Written by `dotnet run --project src/Lockbox.Desktop -- --reference docs/reference`; do not edit by hand. -->\n\n");
            page.Append("[All kinds](").Append(Index).Append(")\n");
            foreach (var kind in group.OrderBy(k => k.Name, StringComparer.Ordinal))
            {
                index.Append("- [").Append(kind.Name).Append("](").Append(group.Key.File).Append('#').Append(kind.Name.ToLowerInvariant()).Append("): ")
                    .Append(FirstSentence(kind.Description)).Append('\n');
                Kind(page, kind);
            }
            pages[group.Key.File] = page.ToString();
        }
        pages[Index] = index.ToString();
        return pages;
    }

    /// <summary>Writes the pages into <paramref name="directory"/>, removing pages of groups that are gone.</summary>
    public static int Write(string directory, IEnumerable<Type>? kinds = null)
    {
        var pages = Pages(kinds);
        Directory.CreateDirectory(directory);
        foreach (var old in Directory.EnumerateFiles(directory, "*.md"))
            if (!pages.ContainsKey(Path.GetFileName(old))) File.Delete(old);
        foreach (var (file, text) in pages) File.WriteAllText(Path.Combine(directory, file), text);
        return pages.Count;
    }

    /// <summary>The kinds of the engine's rooms and the game: kinds that tests declare for themselves are not the product's.</summary>
    public static IEnumerable<Type> ShippedKinds() =>
        ComponentTypes.All.Values.Where(t => t.Assembly.GetName().Name is { } a
            && (a == "Lockbox.Game" || a.StartsWith("Lockbox.Platform", StringComparison.Ordinal)) && !a.Contains("Tests", StringComparison.Ordinal));

    private static (int Order, string File, string Title) GroupOf(Type type)
    {
        var ns = type.Namespace ?? "";
        var last = ns[(ns.LastIndexOf('.') + 1)..];
        return ns.StartsWith("Lockbox.Game", StringComparison.Ordinal)
            ? (0, $"game-{last.ToLowerInvariant()}.md", $"Game: {last}")
            : (1, $"engine-{last.ToLowerInvariant()}.md", $"Engine: {last}");
    }

    private static void Kind(StringBuilder page, KindReference kind)
    {
        page.Append("\n## ").Append(kind.Name).Append("\n\n").Append(kind.Description ?? "(no description)").Append("\n\n");
        var plain = kind.Settings.Where(s => !s.IsEventList).ToList();
        if (plain.Count > 0)
        {
            page.Append("| Setting | Kind | Default | Meaning |\n|---|---|---|---|\n");
            foreach (var s in plain)
                page.Append("| `").Append(s.Name).Append("` | ").Append(Cell(s.Kind)).Append(" | ")
                    .Append(s.Default is null ? "" : $"`{Cell(s.Default)}`").Append(" | ").Append(Cell(s.Description ?? "")).Append(" |\n");
            page.Append('\n');
            // A setting that is a group of settings is written as an object of these.
            var groups = new List<Type>();
            foreach (var s in kind.Type.GetFields().Select(f => f.FieldType).Concat(kind.Type.GetProperties().Select(p => p.PropertyType)))
                if (KindReference.GroupOf(s) is { } g && !groups.Contains(g) && plain.Exists(p => p.Kind.Contains($"({g.Name})", StringComparison.Ordinal)))
                    groups.Add(g);
            foreach (var g in groups)
            {
                page.Append("`").Append(g.Name).Append("`, written as an object of:\n\n| Setting | Kind | Meaning |\n|---|---|---|\n");
                foreach (var s in KindReference.GroupSettings(g))
                    page.Append("| `").Append(s.Name).Append("` | ").Append(Cell(s.Kind)).Append(" | ").Append(Cell(s.Description ?? "")).Append(" |\n");
                page.Append('\n');
            }
        }
        var lists = kind.Settings.Where(s => s.IsEventList).ToList();
        if (lists.Count > 0)
        {
            page.Append("| Event list | Kind | Fires |\n|---|---|---|\n");
            foreach (var s in lists)
                page.Append("| `").Append(s.Name).Append("` | ").Append(Cell(s.Kind)).Append(" | ").Append(Cell(s.Description ?? "")).Append(" |\n");
            page.Append('\n');
        }
        if (kind.Operations.Count > 0) Operations(page, kind.Operations);
        page.Append("```json\n").Append(kind.Example()).Append("\n```\n");
    }

    private static void Operations(StringBuilder page, IEnumerable<OperationReference> operations)
    {
        page.Append("| Operation | Argument | What it does |\n|---|---|---|\n");
        foreach (var o in operations)
            page.Append("| `").Append(o.Name).Append("` | ").Append(o.Argument == "none" ? "none" : $"`{o.Argument}`: {Cell(o.ArgumentKind)}")
                .Append(" | ").Append(Cell(o.Description ?? "")).Append(" |\n");
        page.Append('\n');
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    private static string FirstSentence(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "(no description)";
        int end = text.IndexOf(". ", StringComparison.Ordinal);
        // "e.g. " and "i.e. " end no sentence.
        while (end > 2 && text[end - 2] == '.' && (text[end - 3] is 'e' or 'i'))
            end = text.IndexOf(". ", end + 1, StringComparison.Ordinal);
        return Cell(end < 0 ? text : text[..(end + 1)]);
    }
}
