/*
 * Checks Batch, which applies one change to many objects at once: those found by tag and those in
 * its own list. The tag search finds active objects only, while listed objects are reached even
 * when inactive, and most expectations below follow from that difference. The nested Rig builds
 * objects for each case, and Which turns a condition on them into a text of names, so one
 * comparison shows both what changed and what was left alone. The last test needs neither tag nor
 * list and builds its own scene.
 */
using Lockbox.Game.Core;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Tests.Dialogue;
using Lockbox.Platform;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Mechanics;

public class BatchTests
{
    /// <summary>
    /// Objects with every part a batch changes: "T1" and "T2" tagged "Lamp", "T3" tagged but inactive, "L1" listed and
    /// inactive, "L2" listed; "Bare" tagged and listed without any part, to be skipped.
    /// </summary>
    private sealed class Rig : SceneRig
    {
        public readonly Batch Batch;
        private readonly Dictionary<string, SceneObject> _objects = new();

        public Rig(string tagname = "Lamp")
            : base(GameHosts.New())
        {
            Batch = Build(e =>
            {
                // The first letter decides the tag: names with T are found by the tag search,
                // names with L only through the list.
                foreach (var name in new[] { "T1", "T2", "T3", "L1", "L2" }) _objects[name] = Full(e, name, name[0] == 'T' ? "Lamp" : "Untagged");
                var bare = e.CreateObject("Bare");
                bare.Tag = "Lamp";
                _objects["Bare"] = bare;
                var batch = e.CreateObject("Batch").AddComponent<Batch>();
                batch.tagname = tagname;
                // Bare has none of the parts a batch changes and the last entry is null, so each
                // operation must step over both without a message in the host's log.
                batch.objs.AddRange([_objects["L1"], _objects["L2"], bare, null!]);
                return batch;
            });
            // Hidden only after the build, and before the first frame. T3 then shows that the tag
            // search misses inactive objects, L1 that the list does not.
            this["T3"].SetActive(false);
            this["L1"].SetActive(false);
            Host.Step();
        }

        private static SceneObject Full(Engine e, string name, string tag)
        {
            var o = e.CreateObject(name);
            o.Tag = tag;
            o.AddComponent<Light>();
            o.AddComponent<Label>();
            o.AddComponent<Animator>().Definition = DoorMachine.Create();
            o.AddComponent<MeshRenderer>();
            // Keeps the systems still until a test or the batch starts them, so isPlaying shows
            // the effect of the call alone.
            o.AddComponent<ParticleSystem>().playOnAwake = false;
            o.AddComponent<PointTriger>();
            o.AddComponent<DelayClick>();
            return o;
        }

        public SceneObject this[string name] => _objects[name];

        /// <summary>Which of T1, T2, T3, L1, L2 show <paramref name="holds"/>, as a text like "T1 T2 L2".</summary>
        public string Which(Func<SceneObject, bool> holds) =>
            string.Join(" ", new[] { "T1", "T2", "T3", "L1", "L2" }.Where(n => holds(_objects[n])));
    }

    [Fact]
    public void Hidden_tagged_objects_are_not_found_again_and_only_the_listed_ones_come_back()
    {
        var rig = new Rig();
        rig.Batch.setActiveBatch(false);
        Assert.Equal("", rig.Which(o => o.ActiveSelf));
        // T1 and T2 are inactive after the first call, so the tag search cannot find them to
        // switch them on. Bare carries the tag too, but returns because it is also in the list.
        rig.Batch.setActiveBatch(true);
        Assert.Equal("L1 L2", rig.Which(o => o.ActiveSelf));
        Assert.True(rig["Bare"].ActiveSelf);
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void Tagged_systems_play_while_listed_ones_stop_and_keep_their_particles()
    {
        var rig = new Rig();
        // L2 has to be playing with live particles beforehand; otherwise the checks could not tell
        // a plain stop from a stop that also clears.
        rig["L2"].GetComponent<ParticleSystem>()!.Play();
        rig.Host.Step(10);
        Assert.True(rig["L2"].GetComponent<ParticleSystem>()!.particleCount > 0);

        // The same call works in opposite directions: tagged systems start, listed ones stop. L2
        // stops emitting, but its particles are still there ten frames later.
        rig.Batch.setParticle(true);
        Assert.Equal("T1 T2", rig.Which(o => o.GetComponent<ParticleSystem>()!.isPlaying));
        rig.Host.Step(10);
        Assert.True(rig["L2"].GetComponent<ParticleSystem>()!.particleCount > 0);

        rig.Batch.setParticle(false);
        Assert.Equal("", rig.Which(o => o.GetComponent<ParticleSystem>()!.isPlaying));
        // Looks at the tagged systems only, whose particles are gone at once after false. Listed
        // systems are left out, since stopping does not clear theirs.
        Assert.Equal("", rig.Which(o => o.GetComponent<ParticleSystem>()!.particleCount > 0 && o.Name[0] == 'T'));
    }

    [Fact]
    public void Retagging_leaves_the_tag_name_so_the_retagged_objects_are_no_targets_any_more()
    {
        var rig = new Rig();
        rig.Batch.setTagname("Done");
        Assert.Equal("T1 T2 L1 L2", rig.Which(o => o.Tag == "Done"));
        Assert.Equal("Lamp", rig.Batch.tagname);
        // The batch still searches for "Lamp", which T1 and T2 no longer carry, so the new
        // intensity reaches only the two listed objects. T3 kept the tag but is inactive.
        rig.Batch.setLightIntensity(3);
        Assert.Equal("L1 L2", rig.Which(o => o.GetComponent<Light>()!.intensity == 3));

        var empty = new Rig(tagname: "");
        // Clears the list so that it cannot supply targets; what remains to be tested is the tag
        // search alone.
        empty.Batch.objs.Clear();
        empty.Batch.setTagname("Done");
        Assert.Equal("", empty.Which(o => o.Tag == "Done"));
    }

    [Theory]
    [InlineData("setTextValue")]
    [InlineData("setLightIntensity")]
    [InlineData("setLightBatch")]
    [InlineData("setPointTrigerBatch")]
    [InlineData("setDelayClickBatch")]
    [InlineData("setAnimation")]
    [InlineData("changeMaterial")]
    public void Each_change_reaches_the_active_tagged_objects_and_every_listed_one(string operation)
    {
        var rig = new Rig();
        var gold = new Material("materials/Gold.json");
        // The operation name picks the check here and the call further down. A new name needs an
        // arm in both places, because the last arm of each stands for changeMaterial and takes
        // whatever is not listed.
        Func<SceneObject, bool> changed = operation switch
        {
            "setTextValue" => o => o.GetComponent<Label>()!.text == "亮",
            "setLightIntensity" => o => o.GetComponent<Light>()!.intensity == 2.5f,
            "setLightBatch" => o => !o.GetComponent<Light>()!.Enabled,
            "setPointTrigerBatch" => o => !o.GetComponent<PointTriger>()!.Enabled,
            "setDelayClickBatch" => o => !o.GetComponent<DelayClick>()!.Enabled,
            "setAnimation" => o => o.GetComponent<Animator>()!.GetCurrentStateName(0) == "Open",
            _ => o => o.GetComponent<MeshRenderer>()!.PeekMaterial(0) == gold,
        };
        switch (operation)
        {
            case "setTextValue": rig.Batch.setTextValue("亮"); break;
            case "setLightIntensity": rig.Batch.setLightIntensity(2.5f); break;
            case "setLightBatch": rig.Batch.setLightBatch(false); break;
            case "setPointTrigerBatch": rig.Batch.setPointTrigerBatch(false); break;
            case "setDelayClickBatch": rig.Batch.setDelayClickBatch(false); break;
            case "setAnimation": rig.Batch.setAnimation("Open"); break;
            default: rig.Batch.changeMaterial(gold); break;
        }
        // The same four for each operation: T3 is missing because it is inactive and known only by
        // tag, while L1 is inactive too but is in the list.
        Assert.Equal("T1 T2 L1 L2", rig.Which(changed));
        Assert.Empty(rig.Host.Log);
    }

    /// <summary>
    /// Expected parts are rounded to three places: hex 80 is 128 / 255 = 0.502, and the short form
    /// doubles its digit, so 8 becomes 88, which is 136 / 255 = 0.533. The failing rows expect zero
    /// in all four parts, alpha included.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("#f80", 1f, 0.533f, 0f, 1f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]     // no colour: the lights take what the failed reading leaves
    [InlineData("orange-ish", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    public void Light_colours_are_read_as_html_colours_and_applied_even_when_the_reading_fails(string text, float r, float g, float b, float a)
    {
        var rig = new Rig();
        rig.Batch.setLightColor(text);
        var c = rig["L1"].GetComponent<Light>()!.color;
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
        // The colour is read from L1 alone, so this comparison is what shows that the other
        // targets received the same one.
        Assert.Equal("T1 T2 L1 L2", rig.Which(o => o.GetComponent<Light>()!.color == c));
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void An_unknown_state_or_a_missing_material_changes_nothing_and_says_so_once()
    {
        var rig = new Rig();
        // Puts the animators into a known state first, so that a later call with an unknown name
        // can be seen to leave them there.
        rig.Batch.setAnimation("Open");
        rig.Batch.setAnimation("Ajar");
        rig.Batch.setAnimation("Ajar");
        Assert.Equal("T1 T2 L1 L2", rig.Which(o => o.GetComponent<Animator>()!.GetCurrentStateName(0) == "Open"));
        rig.Batch.changeMaterial(null);
        rig.Batch.changeMaterial(null);
        Assert.Equal("", rig.Which(o => o.GetComponent<MeshRenderer>()!.MaterialCount > 0));
        Assert.Contains(rig.Host.Log, l => l.Contains("Ajar"));
        // Two calls with a missing material may leave only one message; Single fails on none as
        // well as on a second one.
        Assert.Single(rig.Host.Log, l => l.Contains("changeMaterial"));
    }

    [Fact]
    public void setDelayCollisionInvalid_marks_every_collision_trigger_on_an_active_object()
    {
        var host = GameHosts.New();
        var (on, off, disabled) = host.Build(e =>
        {
            var on = e.CreateObject("On").AddComponent<DelayCollision>();
            var off = e.CreateObject("Off").AddComponent<DelayCollision>();
            var disabled = e.CreateObject("Disabled").AddComponent<DelayCollision>();
            e.CreateObject("Batch").AddComponent<Batch>();
            return (on, off, disabled);
        });
        // Lets the three components start while they are active, before one object is hidden and
        // another component is disabled.
        host.Step();
        off.SceneObject.SetActive(false);
        disabled.Enabled = false;
        host.Get<Batch>("Batch").setDelayCollisionInvalid();
        // Being active is judged by the object and not by the component: the disabled trigger is
        // marked, the one on the hidden object is not. The batch has no tag name or list set here,
        // so neither limits the call.
        Assert.Equal((true, false, true), (on.invalid, off.invalid, disabled.invalid));
    }
}
