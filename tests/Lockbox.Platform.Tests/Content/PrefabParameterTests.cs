/*
 * Checks how a placement changes the prefab it places: by "parameters", whose values stand in
 * wherever the prefab writes "$param", and by "overrides", which replace a setting or, with "+"
 * after an event list's name, add to it. Good cases are loaded into a host and judged by the
 * probes' settings and by what Recorder components wrote down once fire had run the onFire
 * entries. Bad cases only collect problems and check the file, line and wording. The scene or
 * prefab in which a value was written decides where its path starts and where its fault is
 * reported.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Platform.Tests.Content;

/// <summary>Prefab parameters (one value set once per placement) and overrides that add entries to a list.</summary>
public class PrefabParameterTests
{
    // A lock: its code is an entry's argument in two lists, its camera a setting of two parts.
    private const string Lock = """
        {
          "name": "Lock",
          "parameters": {
            "code": { "default": "1234", "description": "the code that opens it" },
            "watcher": { "default": null },
          },
          "components": [
            { "type": "Recorder" },
            { "type": "SettingsProbe", "label": { "$param": "code" }, "target": { "$param": "watcher" },
              "onFire": [ { "target": ".", "component": "Recorder", "op": "record", "text": { "$param": "code" } } ] },
          ],
          "children": [
            { "name": "Key", "components": [ { "type": "SettingsProbe", "target": { "$param": "watcher" },
              "onFire": [ { "target": ".", "component": "Recorder", "op": "record", "text": "own" } ] } ] },
          ],
        }
        """;

    /// <summary>
    /// Puts the given objects after an "Eye" with a Recorder, which serves as a target at the
    /// scene's roots. Both Lock and Outer are registered, and Outer hands its "pin" on as the code
    /// of the Lock inside it.
    /// </summary>
    private static HeadlessHost Load(string objects) =>
        Scenes.Load("{ \"objects\": [ { \"name\": \"Eye\", \"components\": [ { \"type\": \"Recorder\" } ] },\n" + objects + "\n] }",
            c => c.AddPrefab("Lock", Lock).AddPrefab("Outer", """
                { "name": "Outer", "parameters": { "pin": { "default": "0000" } },
                  "children": [ { "prefab": "Lock", "parameters": { "code": { "$param": "pin" } } } ] }
                """));

    [Fact]
    public void A_placement_sets_each_parameter_once_for_every_place_it_stands_for()
    {
        var host = Load("""
            { "prefab": "Lock", "name": "Door Lock", "parameters": { "code": "4096", "watcher": "Eye" } },
            { "prefab": "Lock", "name": "Plain Lock" },
            { "prefab": "Outer" },
            """);
        var probe = host.Get<SettingsProbe>("Door Lock");
        Assert.Equal("4096", probe.label);
        // A path given by the placement starts from the scene's roots, where the placement stands.
        Assert.Same(host.Find("Eye"), probe.target);
        // The child's probe gets the same object although it sits one level deeper, so the path is
        // not looked up from the place where the parameter is used.
        Assert.Same(host.Find("Eye"), host.Get<SettingsProbe>("Door Lock/Key").target);
        probe.fire();
        // The code stands in for an entry's argument too, so firing records the value the
        // placement gave and not the default "1234".
        Assert.Equal(["4096"], host.Get<Recorder>("Door Lock").Records);

        // Left out, a parameter takes its default; a prefab placing a prefab hands its own parameter on.
        Assert.Equal("1234", host.Get<SettingsProbe>("Plain Lock").label);
        // A default of null leaves the target unset and is no error, unlike a parameter with no
        // "default" at all.
        Assert.Null(host.Get<SettingsProbe>("Plain Lock").target);
        // Outer's default "0000" replaces Lock's own "1234", because a parameter passed on counts
        // as set by the placement.
        Assert.Equal("0000", host.Get<SettingsProbe>("Outer/Lock").label);
    }

    [Fact]
    public void An_override_written_list_plus_adds_entries_after_the_prefabs_own()
    {
        // Overrides are keyed by the path inside the prefab: "" is its top object and "Key" the
        // child. "onFire+" on the first keeps the prefab's entry, while plain "onFire" on the
        // second replaces the list.
        var host = Load("""
            { "prefab": "Lock", "overrides": {
                "": { "SettingsProbe": { "onFire+": [ { "target": "Eye", "component": "Recorder", "op": "record", "text": "added" } ] } },
                "Key": { "SettingsProbe": { "onFire": [ { "target": "Eye", "component": "Recorder", "op": "record", "text": "replaced" } ] } },
              } },
            """);
        host.Get<SettingsProbe>("Lock").fire();
        host.Get<SettingsProbe>("Lock/Key").fire();
        // The prefab's own entry still runs and records the default code on the lock itself.
        Assert.Equal(["1234"], host.Get<Recorder>("Lock").Records);
        // The added entry's path starts from the scene's roots, as the override was written there.
        Assert.Equal(["added", "replaced"], host.Get<Recorder>("Eye").Records);
    }

    /// <summary>
    /// The rows cover a misspelt name, a path to nothing, a number where text is wanted, a list
    /// instead of an object, a prefab without parameters, a required one left out, a misspelling
    /// inside the prefab, and "+" on a setting that is no event list.
    /// </summary>
    public static TheoryData<string, string, string> BadParameters => new()
    {
        // what the placement says, the file the problem is in, what it says
        { """{ "prefab": "Lock", "parameters": { "cod": "1" } }""", "scenes/S.scene.json:2:",
          "prefab \"Lock\" has no parameter \"cod\" (did you mean \"code\"?) (its parameters: code, watcher)" },
        { """{ "prefab": "Lock", "parameters": { "watcher": "Nobody" } }""", "scenes/S.scene.json:2:", "no object \"Nobody\" under the scene's roots" },
        { """{ "prefab": "Lock", "parameters": { "code": 12 } }""", "scenes/S.scene.json:2:", "wants text" },
        { """{ "prefab": "Lock", "parameters": [ "1" ] }""", "scenes/S.scene.json:2:", "\"parameters\" must be an object" },
        { """{ "prefab": "Plain", "parameters": { "code": "1" } }""", "scenes/S.scene.json:2:", "prefab \"Plain\" takes no parameters" },
        { """{ "prefab": "Needy" }""", "scenes/S.scene.json:2:", "prefab \"Needy\" needs parameter \"code\" (it has no \"default\")" },
        { """{ "prefab": "Typo" }""", "prefabs/Typo.prefab.json:1:", "the prefab has no parameter \"kode\" (did you mean \"code\"?)" },
        { """{ "prefab": "Plain", "overrides": { "": { "SettingsProbe": { "label+": "x" } } } }""", "scenes/S.scene.json:2:",
          "\"label+\" adds entries to an event list, and SettingsProbe.label is not one" },
    };

    [Theory]
    [MemberData(nameof(BadParameters))]
    public void A_bad_parameter_is_reported_where_it_was_written(string placement, string where, string expected)
    {
        var problems = Scenes.ProblemsOf("{ \"objects\": [\n" + placement + "\n] }", c => c
            .AddPrefab("Lock", Lock)
            .AddPrefab("Plain", """{ "components": [ { "type": "SettingsProbe" } ] }""")
            .AddPrefab("Needy", """{ "parameters": { "code": {} }, "components": [ { "type": "SettingsProbe", "label": { "$param": "code" } } ] }""")
            .AddPrefab("Typo", """{ "parameters": { "code": { "default": "1" } }, "components": [ { "type": "SettingsProbe", "label": { "$param": "kode" } } ] }"""));
        // The place and the message must belong to the same problem, so both are tested on one
        // entry.
        Assert.Contains(problems, p => p.StartsWith(where, StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_required_parameter_left_out_is_one_problem_wherever_the_prefab_uses_it()
    {
        // Used as a setting, a list item, an entry's target and an entry's argument: none of them adds a second problem.
        var problems = Scenes.ProblemsOf("{ \"objects\": [\n{ \"prefab\": \"Needy\" }\n] }", c => c
            .AddPrefab("Needy", """
                { "parameters": { "code": {}, "eye": {} },
                  "components": [ { "type": "Recorder" }, { "type": "SettingsProbe", "label": { "$param": "code" }, "objects": [ { "$param": "eye" } ],
                    "onFire": [ { "target": { "$param": "eye" }, "op": "SetActive", "bool": true },
                                { "target": ".", "component": "Recorder", "op": "record", "text": { "$param": "code" } } ] } ] }
                """));
        // The two missing parameters are used four times, twice each, yet only two problems may
        // come out: one for each parameter and none for the uses.
        Assert.Equal(2, problems.Count);
        Assert.All(problems, p => Assert.Contains("prefab \"Needy\" needs parameter", p, StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"code\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"eye\"", StringComparison.Ordinal));
    }
}
