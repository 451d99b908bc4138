/*
 * Holds the reference pages and the schema to the descriptions read from the component kinds. Two
 * tests go through Kinds(), which registers the game's assembly and turns each shipped kind into a
 * KindReference; the page test registers it itself, because it asks ReferenceWriter for the
 * finished pages directly. Nothing here writes to docs/reference: a stale page fails with the
 * command that regenerates it.
 */
using Lockbox.Game.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Content;

/// <summary>docs/reference/ and the schema are written from the code's descriptions: every kind is described, and the pages match the code.</summary>
public class ReferenceTests
{
    private static IReadOnlyList<KindReference> Kinds()
    {
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        // Ordinal order does not depend on the machine's culture, so failures are listed alike
        // everywhere.
        return ReferenceWriter.ShippedKinds().OrderBy(t => t.Name, StringComparer.Ordinal).Select(KindReference.Of).ToList();
    }

    [Fact]
    public void Every_kind_setting_operation_and_event_list_has_a_description()
    {
        // Gaps are gathered and asserted once at the end, so one run names them all instead of
        // stopping at the first.
        var missing = new List<string>();
        foreach (var kind in Kinds())
        {
            if (string.IsNullOrWhiteSpace(kind.Description)) missing.Add(kind.Name);
            foreach (var s in kind.Settings)
                if (string.IsNullOrWhiteSpace(s.Description)) missing.Add($"{kind.Name}.{s.Name} ({(s.IsEventList ? "event list" : "setting")}, declared by {s.DeclaredBy.Name})");
            // Settings that are groups of settings of their own (a particle system's start size) are written too.
            foreach (var member in kind.Type.GetFields().Select(f => f.FieldType).Concat(kind.Type.GetProperties().Select(p => p.PropertyType)))
                if (KindReference.GroupOf(member) is { } group)
                    foreach (var s in KindReference.GroupSettings(group))
                        if (string.IsNullOrWhiteSpace(s.Description)) missing.Add($"{group.Name}.{s.Name} (in a setting of {kind.Name})");
            foreach (var o in kind.Operations)
                if (string.IsNullOrWhiteSpace(o.Description)) missing.Add($"{kind.Name}.{o.Name}({o.Argument}) (operation, declared by {o.DeclaredBy.Name})");
        }
        // Two members of one kind that share a group type add identical lines; Distinct prints
        // such a line once.
        Assert.True(missing.Count == 0, $"{missing.Count} without a description ([Description(\"...\")] on the kind or member):\n{string.Join('\n', missing.Distinct())}");
    }

    [Fact]
    public void The_reference_pages_match_the_code()
    {
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var dir = Path.Combine(GameContent.Dir, "..", "docs", "reference");
        var pages = ReferenceWriter.Pages();
        const string Fix = "regenerate with: dotnet run --project src/Lockbox.Desktop -- --reference docs/reference";
        // A missing folder counts as no pages, so it fails with the regenerate hint instead of an
        // exception. SequenceEqual also compares order, so Pages() must yield its keys in ordinal
        // order.
        var onDisk = Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.md").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray() : [];
        Assert.True(pages.Keys.SequenceEqual(onDisk), $"docs/reference/ has other pages than the code makes; {Fix}");
        // The comparison is exact, line endings included.
        foreach (var (file, text) in pages)
            Assert.True(File.ReadAllText(Path.Combine(dir, file)) == text, $"docs/reference/{file} is out of date; {Fix}");
    }

    [Fact]
    public void The_schema_carries_the_same_descriptions()
    {
        var schema = System.Text.Json.Nodes.JsonNode.Parse(SchemaWriter.Build(ProjectSettings.Load(GameContent.Root)))!["$defs"]!;
        foreach (var kind in Kinds())
        {
            var def = schema["settings." + kind.Name]!;
            Assert.Equal(kind.Description, (string?)def["description"]);
            // A prefix is enough, so the schema may add text after a setting's description.
            // Settings without one are skipped here, as the first test reports them.
            foreach (var s in kind.Settings.Where(s => s.Name != "type" && s.Description is not null))
                Assert.StartsWith(s.Description!, (string?)def["properties"]![s.Name]!["description"], StringComparison.Ordinal);
        }
    }
}
