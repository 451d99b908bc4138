/*
 * Writes the schema through the real command line, then walks the component types by reflection
 * and checks that each has its definition and settings there. Gaps are gathered in one list, so a
 * failing run names them all at once.
 */
using System.Text.Json;
using Lockbox.Desktop.Tests.Window;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>The schema that --schema writes names every component of the game and the engine, with every setting.</summary>
public sealed class SchemaCoverageTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"lockbox-schema-{Guid.NewGuid():N}.json");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Every_component_kind_with_every_setting_is_in_the_schema()
    {
        var (code, output, _) = ProgramTests.RunOn(Screenshot.Content, "--schema", _file);
        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(_file));
        var defs = doc.RootElement.GetProperty("$defs");

        // One known type from each assembly is used to reach it. Only exported, non-abstract
        // component types count, so an internal component would not be checked.
        var kinds = new[] { typeof(Lockbox.Game.Core.Reactions).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetExportedTypes())
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .ToList();
        // Guards the search itself: if it found nothing, the loop below would pass without
        // checking anything.
        Assert.Contains(kinds, t => t.Name == "CreditsList");
        var missing = new List<string>();
        foreach (var kind in kinds)
        {
            // A kind with no definition is noted once by its full name, and its settings are then
            // skipped.
            if (!defs.TryGetProperty("settings." + kind.Name, out var settings)) { missing.Add(kind.FullName!); continue; }
            var properties = settings.GetProperty("properties");
            // A setting called "type" stands where "$type" names the kind.
            var ownType = defs.GetProperty("component$." + kind.Name).GetProperty("properties");
            foreach (var s in TypeModel.Of(kind).Settings)
                if (!properties.TryGetProperty(s.Name, out _) && !(s.Name == "type" && ownType.TryGetProperty("type", out _)))
                    missing.Add($"{kind.Name}.{s.Name}");
        }
        Assert.True(missing.Count == 0, "not in the schema: " + string.Join(", ", missing));
    }
}
