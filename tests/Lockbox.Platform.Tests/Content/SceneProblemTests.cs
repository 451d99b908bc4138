/*
 * Checks what a faulty scene reports: each problem text starts with the file and line and goes on
 * to name the fault, with the object's path where there is one. BrokenScenes feeds one theory with
 * small faulty objects, which SceneOf wraps into a whole scene so that their line numbers are
 * known. Scenes.ProblemsOf prepares the text and returns the problems carried by the
 * SceneLoadException, or an empty list when preparing succeeds. A missing asset file is treated
 * more mildly, as a warning on the plan, and the scene still loads. The remaining tests cover
 * columns, several faults at once and faults inside a prefab.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Platform.Tests.Content;

public class SceneProblemTests
{
    /// <summary>
    /// The path under which the catalog reports a scene added as "S", the name that ProblemsOf
    /// uses. The expected prefixes are built from it.
    /// </summary>
    private const string File = "scenes/S.scene.json";

    /// <summary>A scene whose first object starts on line 2; each case puts its fault on a known line.</summary>
    private static string SceneOf(string objects) => "{ \"objects\": [\n" + objects + "\n] }";

    /// <summary>
    /// Opens object A and its SettingsProbe and leaves both unclosed after a comma. A case must add
    /// at least one setting and then close the component, the list and the object with " } ] }".
    /// </summary>
    private const string P = "{ \"name\": \"A\", \"components\": [ { \"type\": \"SettingsProbe\", ";

    public static TheoryData<string, int, string> BrokenScenes => new()
    {
        { "{ \"name\": \"Room\", \"children\": [\n  { \"name\": \"Drawer\", \"components\": [ { \"type\": \"NoSuchKind\" } ] } ] }", 3,
          "Room/Drawer: unknown component kind \"NoSuchKind\"" },
        { P + "\"cont\": 1 } ] }", 2, "A: SettingsProbe has no setting \"cont\" (did you mean \"count\"?)" },
        { P + "\"NotASetting\": 1 } ] }", 2, "A: SettingsProbe has no setting \"NotASetting\"" },
        { "{ \"name\": \"A\", \"components\": [ { \"$type\": \"SettingsProbe\", \"type\": 1 } ] }", 2, "SettingsProbe has no setting \"type\"" },
        { P + "\"count\": 1.5 } ] }", 2, "A: SettingsProbe.count wants a whole number, not number 1.5" },
        { P + "\"speed\": \"fast\" } ] }", 2, "SettingsProbe.speed wants a number, not text \"fast\"" },
        { P + "\"flag\": 1 } ] }", 2, "SettingsProbe.flag wants true or false" },
        { P + "\"mood\": \"Happy\" } ] }", 2, "SettingsProbe.mood wants one of Calm, Angry" },
        { P + "\"v3\": [1, 2] } ] }", 2, "SettingsProbe.v3 must be an array of 3 numbers" },
        // Numbers past a float's range would be infinity in the scene.
        { P + "\"v3\": [1e39, 0, 0] } ] }", 2, "SettingsProbe.v3 must be an array of 3 numbers" },
        { P + "\"speed\": -1e39 } ] }", 2, "SettingsProbe.speed wants a number, not number -1e39" },
        { P + "\"big\": 1e400 } ] }", 2, "SettingsProbe.big wants a number, not number 1e400" },
        { "{ \"name\": \"A\", \"position\": [0, 1e39, 0] }", 2, "A: position must be an array of 3 numbers" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"fire\", \"float\": 1e39 } ] } ] }", 2,
          "onFire[0].float wants a number, not number 1e39" },
        { P + "\"tint\": \"#ggg\" } ] }", 2, "SettingsProbe.tint wants a colour" },
        { P + "\"pairs\": [ { \"key\": \"a\", \"vale\": 1 } ] } ] }", 2, "SettingsProbe.pairs[0]: ProbePair has no setting \"vale\"" },
        { P + "\n\"target\": \"Room/Nowhere\" } ] }", 3, "A: SettingsProbe.target: \"Room/Nowhere\": no object \"Room\" under the scene's roots" },
        { P + "\"recorder\": \"A\" } ] }", 2, "SettingsProbe.recorder: object \"A\" has no Recorder" },
        { P + "\"recorder\": \"A#SettingsProbe\" } ] }", 2, "a SettingsProbe is not a Recorder" },
        { P + "\"anyComponent\": \"A#SettingsProbe[1]\" } ] }", 2, "has no SettingsProbe[1] (it has 1)" },
        { P + "\"onFire\": [\n { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"fier\" } ] } ] }", 3,
          "A: SettingsProbe.onFire[0]: SettingsProbe has no operation \"fier\" (did you mean \"fire\"?)" },
        // Only a component's own operations may be wired, not the engine's plumbing nor object's members.
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"get_Engine\" } ] } ] }", 2,
          "SettingsProbe has no operation \"get_Engine\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"ToString\" } ] } ] }", 2,
          "SettingsProbe has no operation \"ToString\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"GetHashCode\" } ] } ] }", 2,
          "SettingsProbe has no operation \"GetHashCode\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"StartRoutine\", \"asset\": \"x\" } ] } ] }", 2,
          "SettingsProbe has no operation \"StartRoutine\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"op\": \"ToString\" } ] } ] }", 2, "SceneObject has no operation \"ToString\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"op\": \"get_Path\" } ] } ] }", 2, "SceneObject has no operation \"get_Path\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"SettingsProbe\", \"op\": \"fire\", \"int\": 1 } ] } ] }", 2,
          "SettingsProbe.fire takes no int argument (it takes: none)" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"Recorder\", \"op\": \"record\" } ] } ] }", 2,
          "onFire[0]: object \"A\" has no Recorder" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"component\": \"Recordr\", \"op\": \"record\" } ] } ] }", 2,
          "unknown component kind \"Recordr\" (did you mean \"Recorder\"?)" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"op\": \"SetActive\", \"bool\": true, \"text\": \"x\" } ] } ] }", 2,
          "an entry takes at most one argument (\"bool\" and \"text\")" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"op\": \"SetActive\", \"args\": true } ] } ] }", 2, "unknown entry key \"args\"" },
        { P + "\"onFire\": [ { \"target\": \"B\", \"op\": \"SetActive\", \"bool\": true } ] } ] }", 2, "onFire[0]: target \"B\": no object \"B\"" },
        { P + "\"onFire\": [ { \"target\": \"A\", \"op\": \"SetActive\", \"text\": \"yes\" } ] } ] }", 2,
          "SceneObject.SetActive takes no text argument (it takes: bool)" },
        { "{ \"name\": \"A\",\n \"layer\": \"Nope\" }", 3, "A: unknown layer \"Nope\"" },
        { "{ \"name\": \"A\", \"layer\": 40 }", 2, "A: layer 40 is not 0-31" },
        { "{ \"name\": \"A\", \"tag\": \"Enemy\" }", 2, "A: unknown tag \"Enemy\"" },
        { "{ \"name\": \"A\", \"postion\": [0, 0, 0] }", 2, "A: unknown object key \"postion\" (did you mean \"position\"?)" },
        { "{ \"name\": \"A\", \"active\": \"no\" }", 2, "\"active\" must be true or false" },
        { "{ \"prefab\": \"Lamp\" }", 2, "unknown prefab \"Lamp\"" },
        { "{ \"name\": \"A\",\n \"name\": \"B\" }", 3, "the key \"name\" appears twice in one object" },
        { "{ \"tag\": \"Player\" }", 2, "an object needs a \"name\"" },
        { "{ \"name\": \"X\" }, { \"name\": \"X\" },\n" + P + "\"target\": \"X\" } ] }", 3, "two objects are named \"X\" under the scene's roots" },
        { P + "\"clip\": \"../../etc/passwd\" } ] }", 2, "asset path \"../../etc/passwd\" may not contain" },
        { P + "\"target\": \".\" } ] }", 2, "\".\" (the prefab's root) means something only inside a prefab" },
        { "{ \"name\": \"A\" \"tag\": \"x\" }", 2, "not valid JSON" },
    };

    /// <summary>
    /// Runs once per row of BrokenScenes. The row supplies only the objects, and the file name is
    /// the same for all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_the_file_line_object_and_fault(string objects, int line, string expected)
    {
        var problems = Scenes.ProblemsOf(SceneOf(objects), c => c.WithAssets("sounds/door.ogg"));
        // Exactly one problem also means that a fault must not set off further reports, such as a
        // second one for the same setting.
        var problem = Assert.Single(problems);
        Assert.True(problem.StartsWith($"{File}:{line}:", StringComparison.Ordinal), problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), problem);
    }

    /// <summary>
    /// The two rows differ in what the setting accepts. clip takes files only, while mesh also has
    /// built-in names, so its message lists those as well.
    /// </summary>
    [Theory]
    [InlineData("\"clip\": \"missing.ogg\"", "SettingsProbe.clip: no file content/sounds/missing.ogg")]
    [InlineData("\"mesh\": \"cone\"", "no file content/models/cone and is not one of cube, sphere")]
    public void A_missing_file_is_named_once_and_the_scene_still_starts(string setting, string expected)
    {
        // The registered door.ogg matches neither setting, so the lookup fails for the name alone
        // and not for want of any assets.
        var catalog = new StringSceneCatalog(Scenes.TestProject).WithAssets("sounds/door.ogg").Add("S", SceneOf(P + setting + " } ] }"));
        // Prepare must return a plan here; a problem would throw SceneLoadException and end the
        // test.
        var plan = catalog.Prepare("S");
        var warning = Assert.Single(plan.Warnings);
        Assert.StartsWith($"{File}:2:", warning);
        Assert.Contains(expected, warning);

        // The same catalog is loaded again through a host, to see that the object is built and
        // that the warning reaches the log, once there too.
        var host = new HeadlessHost(catalog).Load("S");
        Assert.NotNull(host.Engine.Find("A"));
        Assert.Single(host.Log, l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Columns_count_characters_so_texts_in_any_script_point_right()
    {
        var problems = Scenes.ProblemsOf("{ \"objects\": [ { \"name\": \"钥匙\", \"tag\": \"Nope\" } ] }");
        // Column 39, counted from 1, is the opening quote of "Nope", the faulty value. Each of the
        // two characters in the name takes three bytes in UTF-8, so counting bytes would add two
        // for each of them.
        Assert.StartsWith($"{File}:1:39:", Assert.Single(problems)); // 43 if bytes were counted
    }

    /// <summary>
    /// The scene has five faults of different kinds: an unknown component kind, an unknown layer, a
    /// wrong value type, a missing target and an unknown operation. Reading has to go on after each
    /// one, even within the single component of C, where three of them sit.
    /// </summary>
    [Fact]
    public void Every_problem_is_reported_at_once_and_nothing_is_built()
    {
        const string scene = """
            { "objects": [
              { "name": "A", "components": [ { "type": "Nope" } ] },
              { "name": "B", "layer": "Nope" },
              { "name": "C", "components": [ { "type": "SettingsProbe", "count": "x", "target": "Gone",
                "onFire": [ { "target": "C", "component": "SettingsProbe", "op": "nothing" } ] } ] },
            ] }
            """;
        var problems = Scenes.ProblemsOf(scene);
        Assert.Equal(5, problems.Count);
        Assert.Collection(problems,
            p => Assert.StartsWith($"{File}:2:", p),
            p => Assert.StartsWith($"{File}:3:", p),
            p => Assert.Contains("count wants a whole number", p),
            p => Assert.Contains("\"Gone\"", p),
            p => Assert.StartsWith($"{File}:5:", p));

        var catalog = new StringSceneCatalog(Scenes.TestProject).Add("S", scene);
        var host = new HeadlessHost(catalog);
        // Unlike Prepare, LoadNow does not throw for a broken scene: it returns false and logs.
        // Objects B and C have usable parts, yet the engine must stay empty, so a scene is never
        // left half built.
        Assert.False(host.Engine.Scenes.LoadNow("S"));
        Assert.Equal(0, host.Engine.ObjectCount);
        // The five problems share one log entry, which gives their number.
        var logged = Assert.Single(host.Log);
        Assert.Contains("scene \"S\" has 5 problem(s)", logged);
    }

    /// <summary>
    /// The prefab is placed under Room with a name of its own, and the fault lies in the prefab's
    /// child. This separates the two places a problem has to name: where the text is wrong and
    /// where the object ends up.
    /// </summary>
    [Fact]
    public void Problems_in_a_prefab_name_the_prefab_file_and_the_placed_path()
    {
        var problems = Scenes.ProblemsOf("""
            { "objects": [ { "name": "Room", "children": [ { "prefab": "Lamp", "name": "Desk Lamp" } ] } ] }
            """, c => c.AddPrefab("Lamp", """
            {
              "name": "Lamp",
              "children": [ { "name": "Bulb", "components": [ { "type": "SettingsProbe", "count": true } ] } ]
            }
            """));
        var problem = Assert.Single(problems);
        Assert.StartsWith("prefabs/Lamp.prefab.json:3:", problem);
        // The path uses the name given at the placement, "Desk Lamp", in place of the prefab's own
        // "Lamp".
        Assert.Contains("Room/Desk Lamp/Bulb: SettingsProbe.count wants a whole number", problem);
    }
}
