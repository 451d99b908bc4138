/*
 * Tests how prefabs are placed in scenes: separate copies, references, overrides, where mistakes
 * are reported and very deep nesting. Lamp and Switch are prefab texts shared by the tests, and
 * LoadWith registers both before it loads a scene. Broken input goes through Scenes.ProblemsOf,
 * whose problems are checked for the file they name as well as for their wording. Loaded objects
 * are looked up by their path in the scene, such as Room/Left/Bulb.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Platform.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// References are paths from the prefab's own root: "Bulb" is a child and "." is the root. Bulb
    /// carries two SettingsProbe components, with counts 10 and 20, so that an override needs an
    /// index to reach the second. The trailing commas must be accepted by the reader.
    /// </summary>
    private const string Lamp = """
        {
          "name": "Lamp",
          "components": [
            { "type": "Recorder" },
            { "type": "SettingsProbe", "count": 1, "label": "lamp", "target": "Bulb", "recorder": ".",
              "onFire": [
                { "target": "Bulb", "op": "SetActive", "bool": false },
                { "target": ".", "component": "Recorder", "op": "record", "text": "clicked" },
              ] },
          ],
          "children": [
            { "name": "Bulb", "components": [ { "type": "SettingsProbe", "count": 10 }, { "type": "SettingsProbe", "count": 20 } ] },
            { "prefab": "Switch", "name": "Switch" },
          ],
        }
        """;

    private const string Switch = """
        { "components": [ { "type": "SettingsProbe", "label": "switch", "target": "." } ] }
        """;

    /// <summary>
    /// Scenes here mention only Lamp, but Switch has to be registered too because Lamp places it.
    /// </summary>
    private static HeadlessHost LoadWith(string scene) =>
        Scenes.Load(scene, c => c.AddPrefab("Lamp", Lamp).AddPrefab("Switch", Switch));

    [Fact]
    public void Each_placement_is_its_own_copy_with_references_inside_it()
    {
        var host = LoadWith("""
            { "objects": [ { "name": "Room", "children": [
              { "prefab": "Lamp", "name": "Left", "position": [-1, 0, 0] },
              { "prefab": "Lamp", "name": "Right", "position": [1, 0, 0] },
            ] } ] }
            """);
        var left = host.Get<SettingsProbe>("Room/Left");
        var right = host.Get<SettingsProbe>("Room/Right");
        Assert.Same(host.Find("Room/Left/Bulb"), left.target);
        Assert.Same(host.Find("Room/Right/Bulb"), right.target);
        Assert.Same(host.Get<Recorder>("Room/Right"), right.recorder);
        Assert.Equal(-1f, host.Find("Room/Left").Transform.LocalPosition.X);
        // The nested prefab's "." is its own root, not the lamp's.
        Assert.Same(host.Find("Room/Right/Switch"), host.Get<SettingsProbe>("Room/Right/Switch").target);

        // Runs the two onFire entries of the right lamp: one switches its Bulb off, the other
        // records "clicked". The left lamp must stay untouched, which shows that the entries were
        // bound separately for each copy.
        right.fire();
        Assert.False(host.Find("Room/Right/Bulb").ActiveSelf);
        Assert.True(host.Find("Room/Left/Bulb").ActiveSelf);
        Assert.Equal(["clicked"], host.Get<Recorder>("Room/Right").Records);
        Assert.Empty(host.Get<Recorder>("Room/Left").Records);
    }

    [Fact]
    public void Overrides_change_objects_and_settings_and_extras_are_added()
    {
        // Override keys are paths below the placed root, with the empty key for the root itself.
        // Shade refers to "Lamp/Glow", the bulb's new name, so renaming must take effect before
        // references are resolved. The root's "Target" lies outside the prefab, which a placement
        // may reach although the prefab's own text may not.
        var host = LoadWith("""
            { "objects": [
              { "name": "Target" },
              { "prefab": "Lamp", "tag": "Player", "layer": "Hand",
                "overrides": {
                  "": { "SettingsProbe": { "count": 5, "target": "Target", "onFire": [] } },
                  "Bulb": { "active": false, "name": "Glow", "SettingsProbe[1]": { "count": 99, "enabled": false } },
                  "Switch": { "SettingsProbe": { "label": "overridden" } },
                },
                "components": [ { "type": "OverloadProbe" } ],
                "children": [ { "name": "Shade", "components": [ { "type": "SettingsProbe", "target": "Lamp/Glow" } ] } ],
              },
            ] }
            """);
        var lamp = host.Find("Lamp");
        Assert.Equal(("Player", 12), (lamp.Tag, lamp.Layer));
        var probe = host.Get<SettingsProbe>("Lamp");
        // An override changes only the settings it names: count goes from 1 to 5, while label
        // keeps the prefab's "lamp".
        Assert.Equal((5, "lamp"), (probe.count, probe.label));
        Assert.Same(host.Find("Target"), probe.target);
        // An overriding list replaces the prefab's list and is not added to it, so an empty one
        // removes both entries.
        Assert.Equal(0, probe.onFire.Count);
        var glow = host.Find("Lamp/Glow");
        Assert.False(glow.ActiveSelf);
        var bulbProbes = glow.Components.OfType<SettingsProbe>().ToArray();
        // Indexes start at 0, so "SettingsProbe[1]" changes the second probe from 20 to 99 and
        // disables it, while the first keeps 10 and stays enabled.
        Assert.Equal((10, true, 99, false), (bulbProbes[0].count, bulbProbes[0].Enabled, bulbProbes[1].count, bulbProbes[1].Enabled));
        Assert.Equal("overridden", host.Get<SettingsProbe>("Lamp/Switch").label);
        Assert.NotNull(lamp.GetComponent<OverloadProbe>());
        Assert.Same(glow, host.Get<SettingsProbe>("Lamp/Shade").target);
    }

    /// <summary>
    /// Each row holds a placement, the file that the problem must be reported in and a part of its
    /// message. The loop is the one case reported in a prefab file, since it is Inner that places
    /// Loop again. "SettingsProbe[2]" is the first index past the two probes on Bulb.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPlacements => new()
    {
        { """{ "prefab": "Lamp", "overrides": { "Bulbb": { "active": false } } }""", "scenes/S.scene.json",
          "Lamp: override path \"Bulbb\": no object \"Bulbb\" under the prefab's root" },
        { """{ "prefab": "Lamp", "overrides": { "Bulb": { "Recorder": { "echo": true } } } }""", "scenes/S.scene.json",
          "Lamp/Bulb: the prefab object has no Recorder to override" },
        { """{ "prefab": "Lamp", "overrides": { "Bulb": { "SettingsProbe[2]": { "count": 1 } } } }""", "scenes/S.scene.json",
          "has no SettingsProbe[2] (it has 2)" },
        { """{ "prefab": "Lamp", "overrides": { "": { "SettingsProbe": { "count": "many" } } } }""", "scenes/S.scene.json",
          "Lamp: SettingsProbe.count wants a whole number" },
        { """{ "prefab": "Lamp", "overrides": { "": { "Nothing": {} } } }""", "scenes/S.scene.json",
          "\"Nothing\" is neither an object key nor a component kind" },
        { """{ "prefab": "Lamp", "overides": {} }""", "scenes/S.scene.json", "unknown key \"overides\" in a prefab placement (did you mean \"overrides\"?)" },
        { """{ "prefab": "Loop" }""", "prefabs/Inner.prefab.json", "prefab \"Loop\" places itself (Loop > Inner > Loop)" },
    };

    [Theory]
    [MemberData(nameof(BrokenPlacements))]
    public void A_broken_placement_is_reported_where_it_was_written(string placement, string file, string expected)
    {
        var problems = Scenes.ProblemsOf("{ \"objects\": [\n" + placement + "\n] }", c => c
            .AddPrefab("Lamp", Lamp).AddPrefab("Switch", Switch)
            .AddPrefab("Loop", """{ "children": [ { "prefab": "Inner" } ] }""")
            .AddPrefab("Inner", """{ "children": [ { "prefab": "Loop" } ] }"""));
        // One mistake must give exactly one problem, with no follow-up errors.
        var problem = Assert.Single(problems);
        // The problem text doubles as the failure message, so a failing case shows what was really
        // reported.
        Assert.True(problem.StartsWith(file + ":", StringComparison.Ordinal), problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), problem);
    }

    [Fact]
    public void A_prefab_reaches_nothing_outside_itself()
    {
        // Room does exist in the scene, so the reference can fail only because a prefab's paths
        // stop at its own root.
        var problems = Scenes.ProblemsOf("""{ "objects": [ { "name": "Room" }, { "prefab": "Bad" } ] }""",
            c => c.AddPrefab("Bad", """{ "components": [ { "type": "SettingsProbe", "target": "Room" } ] }"""));
        Assert.Contains("prefabs/Bad.prefab.json:1:", Assert.Single(problems));
        Assert.Contains("no object \"Room\" under the prefab's root", problems[0]);
    }

    [Fact]
    public void A_deep_tree_of_prefabs_is_read_without_the_threads_stack()
    {
        // Ten files of a hundred levels each, the deepest level placing the next file: a thousand levels in all.
        var catalog = new StringSceneCatalog(new ProjectSettings { MaxNesting = 1000 })
            .Add("S", "{ \"objects\": [ { \"prefab\": \"Deep0\" } ] }");
        for (int f = 0; f < 10; f++)
        {
            // Opens 100 nested objects, places the next file at the deepest level and closes them
            // again. The last file, f = 9, places nothing and so ends the chain.
            var text = string.Concat(Enumerable.Repeat("{ \"name\": \"L\", \"children\": [ ", 100))
                + (f < 9 ? $"{{ \"prefab\": \"Deep{f + 1}\" }}" : "") + string.Concat(Enumerable.Repeat(" ] }", 100));
            catalog.AddPrefab($"Deep{f}", text);
        }
        // Set by the reader thread and read only after Join, so no lock is needed.
        IScenePlan? plan = null;
        // A stack this small holds a few hundred nested calls at most.
        var reader = new Thread(() => plan = catalog.Prepare("S"), maxStackSize: 128 * 1024);
        // A stack overflow cannot be caught in .NET, so a reader that recursed once per level
        // would end the whole test process here and not just fail an assertion.
        reader.Start();
        reader.Join();
        Assert.NotNull(plan);
        var host = new HeadlessHost(catalog).Load("S");
        // 10 files of 100 objects make 1000, exactly the MaxNesting set above, so the limit itself
        // is still allowed. A placement adds no object of its own, as the prefab's root takes its
        // place.
        Assert.Equal(1000, host.Engine.ObjectCount);
    }
}
