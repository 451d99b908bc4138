using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Content;

/// <summary>Every component the game offers has a place in the shipped game, so a new one without a use shows at once.</summary>
public class ComponentUseTests
{
    /// <summary>The component types of the game's assembly that a scene author can place.</summary>
    public static IReadOnlyList<Type> GameComponentTypes() =>
        typeof(PlayerController).Assembly.GetExportedTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>The component types in every shipped scene and prefab, read and built by the game's own loader.</summary>
    public static HashSet<Type> UsedComponentTypes()
    {
        var catalog = GameContent.Catalog();
        var used = new HashSet<Type>();
        var found = new List<Component>();
        void Collect(HeadlessHost host)
        {
            found.Clear();
            host.Engine.FindObjectsOfType(found, includeInactive: true);
            foreach (var c in found) used.Add(c.GetType());
        }
        foreach (var scene in catalog.Names) Collect(new HeadlessHost(catalog).Load(scene));
        foreach (var prefab in catalog.PrefabNames)
        {
            var host = new HeadlessHost(catalog);
            catalog.CheckPrefab(prefab).Build(host.Engine);
            Collect(host);
        }
        return used;
    }

    [Fact]
    public void Every_game_component_is_used_by_a_shipped_scene_or_prefab()
    {
        var used = UsedComponentTypes();
        var missing = GameComponentTypes().Where(t => !used.Contains(t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} component type(s) of src/Lockbox.Game that no scene or prefab under content/ uses; " +
            $"give each a place where a player meets it: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_reader_sees_components_of_scenes_and_of_prefabs()
    {
        // Guards the test above against reading nothing: the study's player and a prefab's own component are both seen.
        var used = UsedComponentTypes();
        Assert.Contains(typeof(PlayerController), used);
        Assert.Contains(typeof(Lockbox.Game.Inventory.Bags), used);
    }
}
