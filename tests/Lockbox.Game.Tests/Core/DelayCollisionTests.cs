/*
 * Checks a component that answers particle hits by firing event lists at once and again after a
 * delay. A test builds a Rig, whose optional callback adjusts the target before the scene wakes,
 * then delivers hits by hand through Hit and lets Host.Run carry time past the one-second delay.
 * The recorder joins its words with spaces in firing order, so comparing the text checks the order
 * of the lists as well as which of them fired. The last test uses a live particle system instead
 * of hand-delivered hits and goes on to measure allocations.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class DelayCollisionTests
{
    /// <summary>
    /// A target whose lists record "hit", "hitLater", "fail", "right", "rightLater" (delay 1), and two idle particle
    /// systems: "Red" tagged "Paint" and "Blue" tagged "Water".
    /// </summary>
    private sealed class Rig : SceneRig
    {
        public readonly DelayCollision Target;
        public readonly SceneObject Red, Blue;

        /// <summary>
        /// The callback receives this rig half-way through construction. It runs after Target, Red
        /// and Blue are assigned, so it may use them, and before the first step, so the target
        /// wakes with the changed settings.
        /// </summary>
        public Rig(Action<Rig>? setup = null)
        {
            // The set-up's objects and settings wake with the rest, as in a loaded scene.
            using (Host.Building())
            {
                (Target, Red, Blue) = Build((e, _) =>
                {
                    var target = e.CreateObject("Target").AddComponent<DelayCollision>();
                    // Tests run 1.1 s to get past this delay and 0.5 s to stay short of it.
                    target.delayCount = 1f;
                    Wire(target.collisionEvent, "hit");
                    Wire(target.collisionDelayEvent, "hitLater");
                    Wire(target.conditionFailEvent, "fail");
                    Wire(target.conditionRightEvent, "right");
                    Wire(target.conditionRightDelayEvent, "rightLater");
                    return (target, Source(e, "Red", "Paint", Color.Red), Source(e, "Blue", "Water", Color.Blue));
                });
                setup?.Invoke(this);
            }
            // Takes the first step here, so that a test's own hits arrive in a scene that is
            // already running.
            Host.Step();
        }

        private static SceneObject Source(Lockbox.Platform.Engine e, string name, string tag, Color color)
        {
            var o = e.CreateObject(name);
            o.Tag = tag;
            var ps = o.AddComponent<ParticleSystem>();
            // An idle system emits nothing by itself, so the records hold just the hits a test
            // asks for.
            ps.playOnAwake = false;
            ps.startColor = MinMaxColor.Solid(color);
            return o;
        }

        /// <summary>
        /// Hides the inherited member of the same name, so that assertions can read the recorded
        /// text as a property.
        /// </summary>
        public new string Records => Text;
        /// <summary>
        /// Calls the collision callback directly. The immediate lists have therefore fired when
        /// this returns, with no physics step in between.
        /// </summary>
        public void Hit(SceneObject by) => Target.OnParticleCollision(by);
    }

    [Theory]
    [InlineData("", "", "Red", true)]
    [InlineData("", "Paint", "Red", true)]          // a tag alone decides, whatever the name
    [InlineData("", "Paint", "Blue", false)]
    [InlineData("Red", "Paint", "Red", true)]       // both lists filled: both must match
    [InlineData("Red", "Water", "Red", false)]
    [InlineData("Blue Red", "", "Red", true)]
    [InlineData("red", "", "Red", false)]           // exact, case-sensitive
    public void A_hit_meets_the_condition_by_name_and_tag(string names, string tags, string by, bool right)
    {
        var rig = new Rig(r =>
        {
            // Without RemoveEmptyEntries, splitting a blank argument would add one empty name to
            // the list instead of leaving the list empty.
            r.Target.conditionNames.AddRange(names.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            r.Target.conditionTags.AddRange(tags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        });
        var source = by == "Red" ? rig.Red : rig.Blue;
        rig.Hit(source);
        // The hitter is remembered even when the condition fails.
        Assert.Same(source, rig.Target.currentObj);
        // The condition's list fires before the general collision list, and the latter fires
        // whether or not the condition holds.
        Assert.Equal(right ? "right hit" : "fail hit", rig.Records);
        rig.Host.Run(1.1f);
        // The delayed lists keep the same order, but a failed condition has no delayed list: a
        // failing hit adds "hitLater" alone.
        Assert.Equal(right ? "right hit rightLater hitLater" : "fail hit hitLater", rig.Records);
    }

    [Theory]
    [InlineData("Red", "", "", "red right hit")]
    [InlineData("Blue", "", "", "fail hit")]
    [InlineData("Red", "Blue", "", "red fail hit")]     // the colour list fires on every matching hit, even one the name test fails
    [InlineData("Red", "", "Water", "red fail hit")]    // ...or the tag test
    [InlineData("Blue", "Blue", "", "fail hit")]
    public void The_particle_check_is_a_further_condition(string by, string names, string tags, string expected)
    {
        var rig = new Rig(r =>
        {
            var check = r.Target.SceneObject.AddComponent<Check>();
            check.particleStartColor.Add(Color.Red);
            // Recording "red" from the check's own list shows when the colour matched, separately
            // from the verdict of the whole condition.
            check.particleStartColorEvent.Add(new EventList().Add(r.Log, "record", "red"));
            r.Target.check = check;
            r.Target.conditionNames.AddRange(names.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            r.Target.conditionTags.AddRange(tags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        });
        rig.Hit(by == "Red" ? rig.Red : rig.Blue);
        // For Red with the name list "Blue", the colour matches and logs "red", the name test then
        // fails and logs "fail", and "hit" follows as usual. For Blue the colour test fails, so
        // "red" is absent even where the name matches.
        Assert.Equal(expected, rig.Records);
    }

    [Fact]
    public void setInvalid_suppresses_only_the_next_delayed_collision_list()
    {
        var rig = new Rig();
        // With hits at 0 s and 0.5 s, the delayed lists fall due at 1.0 s and 1.5 s. The checks
        // come at 1.1 s and 1.6 s, so each sees one more delayed response than before.
        rig.Target.setInvalid();
        rig.Hit(rig.Red);
        rig.Host.Run(0.5f);
        rig.Hit(rig.Red);
        rig.Host.Run(0.6f);
        Assert.Equal("right hit right hit rightLater", rig.Records);
        // The first delayed response uses the flag up, which is why the second one records
        // "hitLater" again.
        Assert.False(rig.Target.invalid);
        rig.Host.Run(0.5f);
        Assert.Equal("right hit right hit rightLater rightLater hitLater", rig.Records);
    }

    [Fact]
    public void copyParticle_copies_the_whole_start_colour_and_size_of_the_last_hitter()
    {
        var rig = new Rig();
        var src = rig.Red.GetComponent<ParticleSystem>()!;
        // A gradient and a two-constant range have several parts, so a copy that carried over just
        // one colour or one number would be caught.
        src.startColor = MinMaxColor.OverDuration(new GradientKey(0, Color.Red), new GradientKey(1, Color.Blue));
        src.startSize = MinMaxValue.Between(0.2f, 0.7f);
        var dst = rig.Blue.GetComponent<ParticleSystem>()!;

        rig.Target.copyParticle(dst);     // no hit yet: nothing
        Assert.Equal(ColorMode.Color, dst.startColor.mode);

        rig.Hit(rig.Red);
        rig.Target.copyParticle(dst);
        Assert.Equal(ColorMode.Gradient, dst.startColor.mode);
        Assert.Equal(src.startColor.gradient, dst.startColor.gradient);
        // Equal content in a separate instance: the two systems must not share one gradient.
        Assert.NotSame(src.startColor.gradient, dst.startColor.gradient);
        Assert.Equal((ValueMode.RandomBetweenTwoConstants, 0.2f, 0.7f), (dst.startSize.mode, dst.startSize.constantMin, dst.startSize.constantMax));

        rig.Hit(rig.Log.SceneObject);     // a hitter without a particle system: nothing
        // Three lies outside the earlier range of 0.2 to 0.7, so an unwanted copy of the old size
        // would show.
        dst.startSize = MinMaxValue.Constant(3);
        rig.Target.copyParticleSize(dst);
        Assert.Equal(3, dst.startSize.constant);
    }

    [Fact]
    public void A_real_spray_reaches_the_trigger_and_allocates_nothing_per_frame()
    {
        var rig = new Rig(r =>
        {
            var e = r.Host.Engine;
            r.Target.SceneObject.Transform.Position = new Vector3(0, 0, 4);
            r.Target.SceneObject.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.5f);
            r.Target.conditionTags.Add("Paint");
            var check = r.Target.SceneObject.AddComponent<Check>();
            // The sprayed particles meet both the tag and the colour condition, which is needed
            // for "right" to be recorded.
            check.particleStartColor.Add(Color.Red);
            r.Target.check = check;
            var sprayer = e.CreateObject("Sprayer");
            sprayer.Tag = "Paint";
            var ps = sprayer.AddComponent<ParticleSystem>();
            ps.startColor = MinMaxColor.Solid(Color.Red);
            ps.collision = true;
            ps.startSpeed = 10;
            ps.rateOverTime = 100;
            ps.angle = 5;
            ps.radius = 0.1f;
        });
        // About 0.4 s of flight at speed 10 to the box at z = 4, plus the one-second delay, fits
        // within this run.
        rig.Host.Run(1.5f);
        Assert.Equal("Sprayer", rig.Target.currentObj?.Name);
        // Many particles hit during the run, so only the start of the text is fixed.
        Assert.StartsWith("right hit", rig.Records);
        Assert.Contains("rightLater", rig.Records);

        // Only the counting remains per frame: the recorder's lists would otherwise grow.
        rig.Target.collisionEvent = new();
        rig.Target.collisionDelayEvent = new();
        rig.Target.conditionRightEvent = new();
        rig.Target.conditionRightDelayEvent = new();
        // Two seconds let the delayed responses begun before the lists were replaced run out
        // before measuring.
        rig.Host.Run(2f);
        Assert.Equal(0, Allocations.Least(() => rig.Host.Run(1f)));
    }
}
