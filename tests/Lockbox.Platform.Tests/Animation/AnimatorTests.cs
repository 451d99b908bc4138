/*
 * Tests the Animator and its JSON controller files by building small scenes in a headless host,
 * playing states, stepping frames of known length and comparing the animated values with the
 * curves. Door and DoorScene give a definition made in code with a nested hinge and handle;
 * MachineJson and Lamp give a parsed one with parameters, transitions, behaviours and two layers.
 * SetBoolOnEnter and Glow are helper components that the parsed controller refers to by name. The
 * remaining tests cover faulty files, missing objects, endless replays and allocation per frame.
 */
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Animation;

/// <summary>Sets a bool parameter when its state is entered (the shape the game's state behaviours take).</summary>
public class SetBoolOnEnter : StateBehaviour
{
    /// <summary>
    /// Both fields are filled from the entries of the same name in a controller's "behaviours"
    /// list; in MachineJson they become "Lit" and true.
    /// </summary>
    public string parameterNameBool = "";
    public bool parameterValueBool;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        animator.SetBool(parameterNameBool, parameterValueBool);
}

/// <summary>A component that offers its own animated property by name.</summary>
public class Glow : Component, IAnimatable
{
    public float level;
    /// <summary>
    /// Returns a channel number that is handed back with each value, or -1 when the property is not
    /// offered here. As 0 is the only channel given out, SetAnimatedValue need not look at it.
    /// </summary>
    public int FindAnimatedProperty(string property) => property == "glow" ? 0 : -1;
    /// <summary>
    /// The factor of ten shows that the value came through this method: a curve value of 0.5 must
    /// arrive as level 5.
    /// </summary>
    public void SetAnimatedValue(int channel, float value) => level = value * 10;
}

public class AnimatorTests
{
    /// <summary>
    /// The state added first is the one the animator starts in, so Closed, which has no clip, must
    /// stay ahead of Open. Curve numbers are pairs of time and value: the hinge turns from 0 to 90
    /// degrees in one second while the handle moves from 0 to 2. Paths are relative to the
    /// animator's object.
    /// </summary>
    private static AnimatorDefinition Door()
    {
        var open = new AnimationClip("Open")
            .Curve("Hinge", "", "localEulerAngles.y", 0, 0, 1, 90)
            .Curve("Hinge/Handle", "", "localPosition.x", 0, 0, 1, 2);
        var def = new AnimatorDefinition("Door");
        var layer = def.AddLayer("Base");
        layer.AddState("Closed");
        layer.AddState("Open", open);
        return def;
    }

    private static (HeadlessHost Host, Animator Animator, SceneObject Hinge) DoorScene(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        Animator? animator = null;
        SceneObject? hinge = null;
        var host = new HeadlessHost().Build(e =>
        {
            var door = e.CreateObject("Door");
            hinge = e.CreateObject("Hinge", door);
            e.CreateObject("Handle", hinge);
            animator = door.AddComponent<Animator>();
            animator.updateMode = mode;
            animator.Definition = Door();
        });
        // The variables captured above are filled while Build runs, so they are set by the time
        // they are returned.
        return (host, animator!, hinge!);
    }

    [Fact]
    public void A_clip_moves_the_objects_it_names_and_holds_its_last_frame()
    {
        var (host, animator, hinge) = DoorScene();
        Assert.Equal("Closed", animator.GetCurrentStateName(0));

        animator.Play("Open");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        // Thirty frames of 1/60 s make 0.5 s, half of the clip: 45 of 90 degrees, 1 of 2 units and
        // a normalized time of 0.5. A float as third argument of Assert.Equal is a tolerance.
        host.Step(30, 1 / 60f);
        Assert.Equal(45, hinge.Transform.LocalEulerAngles.Y, 0.5f);
        Assert.Equal(1, hinge.FindChild("Handle")!.Transform.LocalPosition.X, 0.02f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.02f);

        // Brings the total to 1.5 s, past the one-second clip, so the hinge must rest at its last
        // key.
        host.Run(1);
        Assert.Equal(90, hinge.Transform.LocalEulerAngles.Y, 0.5f);
        // A finished one-shot state no longer writes: other code may move the hinge.
        hinge.Transform.LocalRotation = Quaternion.Identity;
        host.Step(5);
        Assert.Equal(0, hinge.Transform.LocalEulerAngles.Y, 0.01f);

        // Playing again starts over.
        animator.Play("Open", 0, 0.5f);
        // The third argument of Play is a normalized start time: 0.5 begins at 45 degrees, and
        // this one frame adds a little more.
        host.Step();
        Assert.Equal(46, hinge.Transform.LocalEulerAngles.Y, 1f);
    }

    /// <summary>
    /// Half a second of real time passes in each row. Normal and AnimatePhysics scale it, so a time
    /// scale of 0.5 gives 0.25 s and 22.5 degrees, and 0 gives no movement. UnscaledTime ignores
    /// the scale and reaches 45 even at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 45f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 45f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, 45f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 22.5f)]
    public void Update_modes_follow_their_clock(AnimatorUpdateMode mode, float timeScale, float yawAfterHalfSecond)
    {
        var (host, animator, hinge) = DoorScene(mode);
        host.Step();
        animator.Play("Open");
        host.Engine.Time.TimeScale = timeScale;
        host.Step(25, 0.02f);
        Assert.Equal(yawAfterHalfSecond, hinge.Transform.LocalEulerAngles.Y, 1f);
    }

    [Fact]
    public void Speed_zero_freezes_and_a_disabled_animator_does_not_advance()
    {
        var (host, animator, hinge) = DoorScene();
        animator.Play("Open");
        // A quarter of a second gives 22.5 degrees. The two pauses of half a second each, first by
        // speed and then by Enabled, must add nothing, and the last quarter continues from there
        // to 45 instead of catching up.
        host.Step(15, 1 / 60f);
        animator.speed = 0;
        host.Step(30, 1 / 60f);
        Assert.Equal(22.5f, hinge.Transform.LocalEulerAngles.Y, 0.5f);
        animator.speed = 1;
        animator.Enabled = false;
        host.Step(30, 1 / 60f);
        Assert.Equal(22.5f, hinge.Transform.LocalEulerAngles.Y, 0.5f);
        animator.Enabled = true;
        host.Step(15, 1 / 60f);
        Assert.Equal(45f, hinge.Transform.LocalEulerAngles.Y, 0.5f);
    }

    [Fact]
    public void Unknown_state_or_layer_warns_once_and_changes_nothing()
    {
        var (host, animator, _) = DoorScene();
        animator.Play("Open");
        host.Step(10);
        var before = animator.GetCurrentAnimatorStateInfo(0);
        // Lines are counted from here on, so earlier log output does not matter. The repeated
        // "Opne" adds one line and layer 3 another, which makes two; the unknown parameter adds a
        // third although it is used three times.
        int lines = host.Log.Count;

        animator.Play("Opne");
        animator.Play("Opne");
        animator.Play("Open", 3, 0);
        Assert.Equal(2, host.Log.Count - lines);
        Assert.Contains(host.Log, l => l.Contains("no state \"Opne\""));
        var after = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(before.Name, after.Name);
        // No frame is stepped between the two readings, so the times can be compared exactly.
        Assert.Equal(before.NormalizedTime, after.NormalizedTime);

        animator.SetBool("Nope", true);
        animator.SetBool("Nope", true);
        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(3, host.Log.Count - lines);
    }

    /// <summary>
    /// Panel has a null default, so that layer starts without a state. A condition on a trigger
    /// needs no mode, whereas the float condition has a mode and a threshold. Each key lists its
    /// time first and then its values: one number for a plain property, four for a colour.
    /// </summary>
    private const string MachineJson = """
    {
      // the two layers a lamp needs
      "parameters": [ { "name": "Lit", "type": "bool" }, { "name": "Flick", "type": "trigger" }, { "name": "Level", "type": "float", "default": 0.5 } ],
      "layers": [
        { "name": "Base", "states": [
            { "name": "Off", "transitions": [ { "to": "On", "conditions": [ { "parameter": "Flick" } ] } ] },
            { "name": "On", "clip": "Glow", "loop": true,
              "behaviours": [ { "kind": "SetBoolOnEnter", "parameterNameBool": "Lit", "parameterValueBool": true } ],
              "transitions": [ { "to": "Off", "conditions": [ { "parameter": "Level", "mode": "less", "threshold": 0.1 } ] } ] } ] },
        { "name": "Panel", "default": null, "states": [ { "name": "Fade", "clip": "Fade" } ] }
      ],
      "clips": {
        "Glow": { "length": 2, "curves": [
          { "path": "Bulb", "component": "Glow", "property": "glow", "keys": [[0, 0], [1, 1], [2, 0]] },
          { "path": "Bulb", "component": "Camera", "property": "fieldOfView", "keys": [[0, 60], [2, 40]] } ] },
        "Fade": { "curves": [
          { "path": "Bulb/Label", "component": "Widget", "property": "color", "keys": [[0, 1, 1, 1, 0], [1, 1, 0, 0, 1]] },
          { "path": "Bulb/Label", "property": "active", "keys": [[0, 0], [0.5, 1]] } ] }
      }
    }
    """;

    private static (HeadlessHost, Animator, SceneObject Bulb) Lamp()
    {
        var def = AnimatorFile.Parse(MachineJson, "Lamp", out var problems);
        Assert.Empty(problems);
        Animator? a = null;
        SceneObject? bulb = null;
        var host = new HeadlessHost();
        // The definition enters the library before the scene is built, because the animator finds
        // it by the name "Lamp" in its controller field.
        host.Engine.Animation.Library.Add(def!);
        host.Build(e =>
        {
            var lamp = e.CreateObject("Lamp");
            bulb = e.CreateObject("Bulb", lamp);
            bulb.AddComponent<Glow>();
            bulb.AddComponent<Camera>();
            e.CreateObject("Label", bulb).AddComponent<Label>();
            a = lamp.AddComponent<Animator>();
            a.controller = "Lamp";
        });
        return (host, a!, bulb!);
    }

    [Fact]
    public void A_state_enter_behaviour_runs_and_transitions_follow_parameters()
    {
        var (host, a, bulb) = Lamp();
        host.Step();
        Assert.Equal("Off", a.GetCurrentStateName(0));
        Assert.Equal("", a.GetCurrentStateName(1));
        Assert.False(a.GetBool("Lit"));
        Assert.Equal(0.5f, a.GetFloat("Level"));

        a.SetTrigger("Flick");
        host.Step();
        Assert.Equal("On", a.GetCurrentStateName(0));
        Assert.True(a.GetBool("Lit"));
        // The trigger was used up: going back to Off does not bounce straight back to On.
        a.SetFloat("Level", 0);
        // Level 0 is below the threshold of 0.1, so On goes back to Off. The second frame gives a
        // trigger that was still set the chance to show itself.
        host.Step(2);
        Assert.Equal("Off", a.GetCurrentStateName(0));

        a.SetBool("Lit", false);
        a.Play("On");
        // No frame lies between Play and this check: the enter behaviour runs inside Play, not in
        // the next update.
        Assert.True(a.GetBool("Lit"));
        // Level has to rise above 0.1 again, or the transition would leave On before its clip
        // could be measured.
        a.SetFloat("Level", 1);
        // After 0.5 s the glow curve stands at 0.5, which Glow stores as 5. The field of view has
        // covered a quarter of its two seconds: 60 - 20 / 4 = 55.
        host.Run(0.5f);
        Assert.Equal(5f, bulb.GetComponent<Glow>()!.level, 0.2f);
        Assert.Equal(55f, bulb.GetComponent<Camera>()!.fieldOfView, 0.3f);
    }

    [Fact]
    public void Layers_are_found_by_name_and_a_state_plays_on_the_layer_that_holds_it()
    {
        var (host, a, bulb) = Lamp();
        var label = bulb.FindChild("Label")!;
        Assert.Equal(1, a.GetLayerIndex("Panel"));
        // Layer names are matched by case, and an unknown name gives -1.
        Assert.Equal(-1, a.GetLayerIndex("panel"));
        Assert.Equal("Panel", a.GetLayerName(1));
        Assert.True(a.HasState(1, "Fade"));

        // No layer is given, so Play finds the one that holds Fade, and the base layer keeps its
        // own state.
        a.Play("Fade");
        Assert.Equal("Fade", a.GetCurrentStateName(1));
        Assert.Equal("Off", a.GetCurrentStateName(0));
        // At 0.25 s alpha has risen from 0 to 0.25 and green has fallen from 1 to 0.75, while the
        // object is still inactive, so the colour is written regardless. The "active" key at 0.5 s
        // is passed only by the next step. The curve names Widget, and the Label component answers
        // to it.
        host.Step(1, 0.25f);
        Assert.False(label.ActiveSelf);
        var color = label.GetComponent<Label>()!.color;
        Assert.Equal(0.25f, color.A, 0.01f);
        Assert.Equal(0.75f, color.G, 0.01f);
        host.Step(1, 0.5f);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void A_bad_controller_file_reports_every_problem_in_one_line()
    {
        // Seven separate mistakes: an unknown default state, clip, transition target, parameter
        // and behaviour kind, a misspelt property and a state declared twice.
        const string bad = """
        { "parameters": [ { "name": "Open", "type": "bool" } ],
          "layers": [ { "name": "Base", "default": "Shut", "states": [
              { "name": "Closed", "clip": "Nowhere", "transitions": [ { "to": "Opne" },
                                                                       { "to": "Closed", "conditions": [ { "parameter": "Opened" } ] } ] },
              { "name": "Open", "behaviours": [ { "kind": "NoSuchBehaviour" } ] },
              { "name": "Open", "spede": 2 } ] } ] }
        """;
        var dir = Directory.CreateTempSubdirectory("animators");
        try
        {
            var content = new ContentRoot(dir.FullName);
            Directory.CreateDirectory(content.Animators);
            File.WriteAllText(Path.Combine(content.Animators, "Broken.json"), bad);
            var host = new HeadlessHost();
            // The library is replaced before the scene is built, so that "Broken" is looked up in
            // the temporary folder.
            host.Engine.Animation.Library = new AnimatorLibrary(content);
            Animator? a = null;
            host.Build(e => { a = e.CreateObject("Thing").AddComponent<Animator>(); a.controller = "Broken"; });
            a!.Play("Open");
            host.Step(3);

            // Play and three frames follow the failed load, yet the file may be reported only
            // once.
            var line = Assert.Single(host.Log, l => l.Contains("Broken.json"));
            foreach (var part in new[] { "\"Shut\"", "\"Nowhere\"", "\"Opne\"", "\"Opened\"", "NoSuchBehaviour", "\"spede\"", "\"Open\" is declared twice" })
                Assert.Contains(part, line);
            // The line carries the number of problems right after its first ": ". Comparing it
            // with Check shows that the log and the checker count alike.
            Assert.Equal(AnimatorFile.Check(Path.Combine(content.Animators, "Broken.json")).Count, int.Parse(line.Split(": ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
            // A faulty file is not used in part: even the valid state Open cannot be played.
            Assert.Equal("", a.GetCurrentStateName(0));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Controller_names_with_path_characters_load_nothing(string name)
    {
        Assert.False(AnimatorFile.IsPlainName(name));
        var log = new List<string>();
        // The name is refused with a null result and a single message, not an exception.
        Assert.Null(new AnimatorLibrary(new ContentRoot(Path.GetTempPath())).Get(name, log.Add));
        Assert.Single(log);
    }

    [Fact]
    public void Missing_paths_are_reported_once_when_the_animator_binds_and_other_curves_still_play()
    {
        var def = Door();
        var host = new HeadlessHost();
        SceneObject? hinge = null;
        Animator? a = null;
        host.Build(e =>
        {
            var door = e.CreateObject("Door");
            hinge = e.CreateObject("Hinge", door);   // no Handle
            a = door.AddComponent<Animator>();
            a.Definition = def;
        });
        // CheckPaths finds the missing handle from the definition and the object tree alone,
        // without playing anything.
        Assert.Single(AnimatorFile.CheckPaths(def, a!.SceneObject));
        a.Play("Open");
        // Running 1.1 s passes the end of the one-second clip, so the hinge must reach 90 although
        // the handle curve in the same clip has no target.
        host.Run(1.1f);
        Assert.Single(host.Log, l => l.Contains("no object \"Hinge/Handle\""));
        Assert.Equal(90, hinge!.Transform.LocalEulerAngles.Y, 0.5f);
    }

    [Fact]
    public void Behaviours_that_replay_states_forever_are_stopped_with_a_message()
    {
        var def = new AnimatorDefinition("Loop");
        var layer = def.AddLayer("Base");
        // Entering A plays B and entering B plays A, so a single Step would never return unless
        // the animator cut the chain off and logged it.
        layer.AddState("A").AddBehaviour(() => new StateCallback((an, _) => an.Play("B")));
        layer.AddState("B").AddBehaviour(() => new StateCallback((an, _) => an.Play("A")));
        var host = new HeadlessHost();
        Animator? a = null;
        host.Build(e => { a = e.CreateObject("X").AddComponent<Animator>(); a.Definition = def; });
        host.Step();
        Assert.Contains(host.Log, l => l.Contains("keep playing states"));
    }

    [Fact]
    public void Running_animators_allocate_nothing_per_frame()
    {
        var (host, animator, _) = DoorScene();
        var looping = new AnimatorDefinition("Spin");
        // An empty path means the animator's own object. The scale goes from 1 to 2 at half a
        // second and back to 1, so the loop joins without a jump.
        looping.AddLayer("Base").AddState("Spin", new AnimationClip("Spin").Curve("", "", "localEulerAngles.z", 0, 0, 1, 360)
            .Curve("", "", "localScale.y", 0, 1, 0.5f, 2, 1, 1), loop: true);
        host.Build(e =>
        {
            for (int i = 0; i < 20; i++)
            {
                var a = e.CreateObject("S" + i).AddComponent<Animator>();
                a.Definition = looping;
                // Spreads the twenty animators over the mode values 0, 1 and 2, so that each of
                // them is measured.
                a.updateMode = (AnimatorUpdateMode)(i % 3);
            }
        });
        animator.Play("Open");
        // The warm-up lets one-time allocations, such as those of binding and first calls, happen
        // before measuring, and it outlasts the one-second Open clip.
        host.Step(300);
        // Counts the current thread only, so tests running in parallel do not disturb the figure.
        // The measured span also includes a call to Play, so changing state must be free of
        // allocation too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        animator.Play("Closed");
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
