/*
 * Loads scene texts held in memory and checks what comes out: objects, settings, references,
 * assets and event entries. The Scenes helpers put a text into a StringSceneCatalog under the name
 * "S" and load it into a HeadlessHost, with TestProject supplying the known layers and tags. Tests
 * on plans call Prepare themselves and build the result into one or more engines. Recorder
 * components note the operations that reach them, so firing a probe's list shows whether its
 * entries were bound to the right targets.
 */
using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Besides the values, the text exercises the lenient syntax: a comment, trailing commas and a
    /// "meta" block. References point to siblings and back up to the parent, and one of the targets
    /// is inactive.
    /// </summary>
    private const string Room = """
        {
          // comments and trailing commas are allowed
          "meta": { "by": "tests" },
          "objects": [
            {
              "name": "Room",
              "tag": "Player",
              "layer": "Bags",
              "position": [1, 2, 3],
              "rotation": [0, 90, 0],
              "scale": [2, 2, 2],
              "children": [
                { "name": "Log", "components": [ { "type": "Recorder" } ] },
                { "name": "Note", "active": false, "layer": 12 },
                {
                  "name": "Probe",
                  "components": [
                    {
                      "type": "SettingsProbe",
                      "count": 7, "speed": 1.5, "big": 1e300, "wide": 9000000000, "flag": true, "label": "hi",
                      "mood": "Angry", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 0, 90],
                      "tint": "#ff8000", "target": "Room/Note", "recorder": "Room/Log",
                      "anyComponent": "Room/Log#Recorder",
                      "objects": ["Room/Log", "Room/Note", null], "numbers": [3, 1, 2],
                      "pairs": [ { "key": "a", "value": 1, "where": "Room" }, { "key": "b" }, ],
                      "Ratio": 0.25,
                      "onFire": [
                        { "target": "Room/Log", "component": "Recorder", "op": "record", "text": "first" },
                        { "target": "Room/Log", "component": "Recorder", "op": "record", "text": "skipped", "on": false },
                        { "target": "Room/Log", "component": "Recorder", "op": "recordInt", "int": 42 },
                        { "target": "Room/Note", "op": "SetActive", "bool": true },
                        { "target": "Room/Log", "component": "Recorder", "op": "record" },
                      ],
                    },
                  ],
                },
              ],
            },
          ],
        }
        """;

    [Fact]
    public void A_scene_file_builds_objects_settings_references_and_bound_entries()
    {
        var host = Scenes.Load(Room);
        var room = host.Find("Room");
        Assert.Equal("Player", room.Tag);
        // The file says "Bags", which TestProject lists as layer 8; Note below gives its layer as
        // the number 12.
        Assert.Equal(8, room.Layer);
        Assert.Equal(new Vector3(1, 2, 3), room.Transform.LocalPosition);
        // The angle passes through a quaternion and back, so it is compared to three decimals
        // instead of exactly.
        Assert.Equal(90f, room.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), room.Transform.LocalScale);
        var note = host.Find("Room/Note");
        Assert.False(note.ActiveSelf);
        Assert.Equal(12, note.Layer);

        var p = host.Get<SettingsProbe>("Room/Probe");
        var log = host.Get<Recorder>("Room/Log");
        // The value of wide lies beyond the int range, which ends at 2147483647, so a reader that
        // went through int would fail here.
        Assert.Equal((7, 1.5f, 1e300, 9000000000L, true, "hi", ProbeMood.Angry), (p.count, p.speed, p.big, p.wide, p.flag, p.label, p.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        Assert.Equal(90f, Angles.ToEuler(p.turn).Z, 3);
        // The hex pairs are divided by 255: ff gives 1, 80 gives 128/255 and 00 gives 0.
        Assert.Equal(new Color(1, 128 / 255f, 0), p.tint);
        Assert.Same(note, p.target);
        // The path "Room/Log" is enough here because the field's own type says Recorder. The field
        // anyComponent is a plain Component, so its path names the type after "#".
        Assert.Same(log, p.recorder);
        Assert.Same(log, p.anyComponent);
        // A null in the file keeps its place in the list instead of being dropped.
        Assert.Equal([log.SceneObject, note, null], p.objects);
        Assert.Equal([3, 1, 2], p.numbers);
        Assert.Equal(["a", "b"], p.pairs.Select(x => x.key));
        Assert.Same(room, p.pairs[0].where);
        Assert.Equal(0.25f, p.Ratio);
        // A setting that the file leaves out keeps the value from its initializer.
        Assert.Equal("default", p.untouched);
        // Awake recorded this text itself, so count and both references were set before it ran;
        // otherwise it would read "0::".
        Assert.Equal("7:Note:Log", p.awakeSaw);

        p.fire();
        // Five entries give three records: the second is switched off, and the fourth acts on
        // Note. The last has no argument, and record then notes the name of its own object, "Log".
        Assert.Equal(["first", "42", "Log"], log.Records);
        Assert.True(note.ActiveSelf);
        // The index counts from zero and includes entries that are off, so 1 is the "skipped" one.
        p.onFire.SetEntryState(1, true);
        p.fire();
        Assert.Contains("skipped", log.Records);
    }

    [Fact]
    public void Overloads_are_chosen_by_the_argument_key()
    {
        // Two entries name the same operation, drop, and differ just in their argument key: none
        // picks drop(), componentArg picks the one that takes a Recorder. The file name Red is
        // completed to its full asset path.
        var host = Scenes.Load("""
            { "objects": [
              { "name": "Bag", "components": [ { "type": "Recorder" }, { "type": "OverloadProbe" } ] },
              { "name": "Button", "components": [ { "type": "SettingsProbe", "onFire": [
                { "target": "Bag", "component": "OverloadProbe", "op": "drop" },
                { "target": "Bag", "component": "OverloadProbe", "op": "drop", "componentArg": "Bag#Recorder" },
                { "target": "Bag", "component": "OverloadProbe", "op": "count", "int": 3 },
                { "target": "Bag", "component": "OverloadProbe", "op": "paint", "asset": "Red" },
              ] } ] } ] }
            """, c => c.WithAssets("materials/Red.mat.json"));
        host.Get<SettingsProbe>("Button").fire();
        Assert.Equal(["drop()", "drop(Bag)", "count(3)", "paint(materials/Red.mat.json)"], host.Get<OverloadProbe>("Bag").Calls);
    }

    [Fact]
    public void Names_with_path_characters_are_reached_by_escaped_paths()
    {
        // Two layers of escaping meet here. JSON turns "A\\#B\\\\C" into the path A\#B\\C, and the
        // path reader turns that into the name A#B\C. Without the backslash, "/" would start a
        // child and "#" a component.
        var host = Scenes.Load("""
            { "objects": [
              { "name": "Shelf", "children": [ { "name": "1/2 Door", "children": [ { "name": "A#B\\C" } ] } ] },
              { "name": "Probe", "components": [ { "type": "SettingsProbe",
                "target": "Shelf/1\\/2 Door/A\\#B\\\\C", "objects": ["Shelf/1\\/2 Door"] } ] } ] }
            """);
        var p = host.Get<SettingsProbe>("Probe");
        Assert.Equal("A#B\\C", p.target!.Name);
        Assert.Equal("1/2 Door", p.objects[0]!.Name);
    }

    [Fact]
    public void Assets_resolve_with_or_without_extension_and_builtins_need_no_file()
    {
        // No file is listed for the mesh, because "sphere" is among the builtins declared on that
        // setting.
        var host = Scenes.Load("""
            { "objects": [ { "name": "P", "components": [
              { "type": "SettingsProbe", "clip": "door", "mesh": "sphere", "material": "wood.mat.json" } ] } ] }
            """, c => c.WithAssets("sounds/door.ogg", "materials/wood.mat.json"));
        var p = host.Get<SettingsProbe>("P");
        // A string setting receives the name below its asset folder, now with the extension, while
        // an asset class receives the whole path.
        Assert.Equal(("door.ogg", "sphere", "materials/wood.mat.json"), (p.clip, p.mesh, p.material!.Path));
    }

    [Fact]
    public void Material_files_fill_renderer_slots_once_per_load_and_a_bad_one_is_a_problem()
    {
        // Used twice, with good material files and with a bad one. Ghost is named by both
        // renderers, which lets the test see whether it is shared and how often its problem is
        // reported.
        const string scene = """
            { "objects": [
              { "name": "A", "components": [ { "type": "MeshRenderer", "materials": ["Ghost", "Brass.json"] } ] },
              { "name": "B", "components": [ { "type": "MeshRenderer", "materials": ["Ghost"] } ] } ] }
            """;
        var host = Scenes.Load(scene, c => c
            .WithAssets("materials/Ghost.json", "materials/Brass.json")
            .AddAsset("materials/Ghost.json", """{ "color": "#b8d0ff80", "shader": "Unlit/Color" }""")
            .AddAsset("materials/Brass.json", """{ "color": "#d8b04a" }"""));
        var a = host.Get<MeshRenderer>("A");
        var b = host.Get<MeshRenderer>("B");
        Assert.Equal(2, a.MaterialCount);
        // The last two hex digits are alpha: 80 is 128, stored as 128/255, so it is scaled back
        // and rounded before the comparison.
        Assert.Equal(("Ghost", "Unlit/Color", 128), (a.PeekMaterial(0)!.name, a.PeekMaterial(0)!.shader.Name, (int)MathF.Round(a.PeekMaterial(0)!.color.A * 255)));
        Assert.Equal(new Color(0xd8 / 255f, 0xb0 / 255f, 0x4a / 255f), a.PeekMaterial(1)!.color);
        // One shared asset; a renderer's change goes to its own copy.
        Assert.Same(a.PeekMaterial(0), b.PeekMaterial(0));
        // GetMaterial hands the renderer a copy to change, whereas PeekMaterial looks without
        // copying. If the fade reached the shared material, B would turn transparent as well.
        a.GetMaterial(0)!.SetFade();
        Assert.False(b.PeekMaterial(0)!.IsTransparent);

        var problems = Scenes.ProblemsOf(scene, c => c
            .WithAssets("materials/Ghost.json", "materials/Brass.json")
            .AddAsset("materials/Ghost.json", """{ "shader": "Glow" }""")
            .AddAsset("materials/Brass.json", "{}"));
        // Two renderers use Ghost, yet its problem must be listed once, with the material's path
        // and position.
        Assert.Single(problems, p => p.Contains("material materials/Ghost.json:1:") && p.Contains("unknown shader \"Glow\""));
    }

    [Fact]
    public void A_scene_loaded_in_the_background_reports_progress_and_switches()
    {
        var catalog = new StringSceneCatalog(Scenes.TestProject).Add("S", Room);
        var host = new HeadlessHost(catalog);
        var op = host.Engine.Scenes.LoadSceneAsync("S");
        // The load moves on as the host steps, so the test has to drive it. Failed is checked
        // separately, before anything in the new scene is looked up.
        Assert.True(host.StepUntil(() => op.IsDone));
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(7, host.Get<SettingsProbe>("Room/Probe").count);
    }

    [Fact]
    public void Progress_is_reported_from_zero_to_one()
    {
        var seen = new List<float>();
        new StringSceneCatalog(Scenes.TestProject).Add("S", GeneratedScene(2000)).Prepare("S", seen.Add);
        Assert.True(seen.Count > 3);
        Assert.Equal(1f, seen[^1]);
        // Equal neighbours are allowed; what must not happen is a step backwards.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    [Fact]
    public void A_generated_large_scene_loads_whole()
    {
        var host = Scenes.Load(GeneratedScene(10_000));
        Assert.Equal(10_000, host.Engine.ObjectCount);
        // The last item of the last group, so anything cut off at the end would be noticed. Its
        // target is the item of the same number one group earlier.
        var last = host.Get<SettingsProbe>("Group99/Item98");
        Assert.Same(host.Find("Group98/Item98"), last.target);
        last.fire();
        Assert.Equal(["Item98"], host.Get<Recorder>("Group99/Item98").Records);
    }

    [Fact]
    public void Scenes_prepare_side_by_side_on_worker_threads()
    {
        var catalog = new StringSceneCatalog(Scenes.TestProject).Add("S", Room).Add("Big", GeneratedScene(2000));
        var plans = new IScenePlan[8];
        // All workers share one catalog: even indexes prepare the small scene and odd ones the
        // large. Each writes its own slot, so the array needs no lock.
        Parallel.For(0, plans.Length, i => plans[i] = catalog.Prepare(i % 2 == 0 ? "S" : "Big"));
        var host = new HeadlessHost();
        // Index 1 is odd and thus the large scene. The host has no catalog, so the plan must carry
        // all it needs to build.
        plans[1].Build(host.Engine);
        Assert.Equal(2000, host.Engine.ObjectCount);
    }

    [Fact]
    public void A_plan_builds_fresh_lists_each_time()
    {
        var catalog = new StringSceneCatalog(Scenes.TestProject).Add("S", Room);
        var plan = catalog.Prepare("S");
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        // One plan goes into two engines. Had it handed out its own lists, a change in one engine
        // would show in the other.
        plan.Build(a.Engine);
        plan.Build(b.Engine);
        var pa = a.Get<SettingsProbe>("Room/Probe");
        var pb = b.Get<SettingsProbe>("Room/Probe");
        Assert.NotSame(pa.objects, pb.objects);
        Assert.NotSame(pa.onFire, pb.onFire);
        Assert.Same(a.Find("Room/Note"), pa.target);
        // Fires in the second engine; the first one's Recorder must stay empty, which shows that
        // the entries are bound within their own engine.
        pb.fire();
        Assert.Empty(a.Get<Recorder>("Room/Log").Records);
    }

    /// <summary>100 groups of 99 items (plus the groups): 10,000 objects, each item with settings and an entry.</summary>
    internal static string GeneratedScene(int objects)
    {
        // The division drops the remainder, so the count is exact for multiples of 100: 2000 gives
        // 100 groups of 19 items, which with the groups makes 2000 again. 250 would give just 200.
        int groups = 100, perGroup = objects / groups - 1;
        var sb = new System.Text.StringBuilder("{ \"objects\": [\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{ \"name\": \"Group{g}\", \"position\": [{g}, 0, 0], \"children\": [\n");
            for (int i = 0; i < perGroup; i++)
            {
                // The first group has none before it, so its items carry a null target.
                var target = g > 0 ? $"\"Group{g - 1}/Item{i}\"" : "null";
                // With two dollar signs single braces are plain JSON and double ones insert
                // values. Each item ends in a comma, the last too, and so does each group, which
                // relies on the reader accepting trailing commas.
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""
                      { "name": "Item{{i}}", "position": [0, {{i}}, 0], "components": [
                        { "type": "Recorder" },
                        { "type": "SettingsProbe", "count": {{i}}, "label": "item", "target": {{target}},
                          "onFire": [ { "target": "Group{{g}}/Item{{i}}", "component": "Recorder", "op": "record" } ] } ] },

                    """);
            }
            sb.Append("] },\n");
        }
        return sb.Append("] }").ToString();
    }
}
