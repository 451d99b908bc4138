/*
 * Exercises CameraController in four areas: switching post-processing effects from a text list,
 * limiting a camera to one layer, ordering cameras by depth, and setting volume weights. Rig puts
 * the controller on a camera object that also carries two volumes, and steps the host once before
 * a test calls it. Effects are read back through the first volume's shared profile, while depth,
 * mask and weight are read straight from the components. The calls are checked right after they
 * return, with no further frame.
 */
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Player;

public class CameraControllerTests
{
    /// <summary>A main camera, a second camera, and the controller on a camera with two post-processing volumes.</summary>
    private sealed class Rig : SceneRig
    {
        public readonly Camera Main, Other, Own;
        public readonly PostProcessVolume First, Second;
        public readonly CameraController Part;

        /// <summary>
        /// With mainSet false the controller gets no main camera from the test, though the scene
        /// still has one tagged MainCamera; the depth test expects the same result either way.
        /// </summary>
        public Rig(bool mainSet = false)
        {
            (Main, Other, Own, First, Second, Part) = Build(e =>
            {
                var main = e.CreateObject("Main Camera");
                main.Tag = "MainCamera";
                var mainCamera = main.AddComponent<Camera>();
                // Main at -1, the other at 5 and the own camera at its default 0 are three
                // different depths, so a wrongly moved camera shows.
                mainCamera.depth = -1;
                var other = e.CreateObject("Close-up").AddComponent<Camera>();
                other.depth = 5;
                var own = e.CreateObject("Effects");
                var ownCamera = own.AddComponent<Camera>();
                var first = own.AddComponent<PostProcessVolume>();
                var second = own.AddComponent<PostProcessVolume>();
                var part = own.AddComponent<CameraController>();
                if (mainSet) part.mainCameraObj = main;
                return (mainCamera, other, ownCamera, first, second, part);
            });
            Host.Step();
        }

        /// <summary>
        /// Read anew on each access, so it follows a test that gives the first volume another
        /// profile.
        /// </summary>
        public PostProcessProfile Profile => First.sharedProfile;

        public (bool Dof, bool Chroma, bool Grain) Effects
        {
            get
            {
                // The results of the lookups are ignored and the values used directly, so Effects
                // needs a profile that holds all three effects. Tests with a smaller profile call
                // TryGetSettings themselves.
                Profile.TryGetSettings(PostProcessEffect.DepthOfField, out var d);
                Profile.TryGetSettings(PostProcessEffect.ChromaticAberration, out var c);
                Profile.TryGetSettings(PostProcessEffect.Grain, out var g);
                return (d.enabled, c.enabled, g.enabled);
            }
        }
    }

    /// <summary>
    /// Each row holds the entries, then the expected depth of field, chromatic aberration and
    /// grain, starting from off, off, on. With
    /// "Grain:false,DepthOfField:yes,ChromaticAberration:true" grain goes off, "yes" ends the
    /// reading, and the last entry is not reached: false, false, false.
    /// </summary>
    [Theory]
    [InlineData("DepthOfField:true,Grain:FALSE", true, false, false)]
    // The grain entry's name starts with a blank, so it names no effect.
    [InlineData("DepthOfField:true, Grain:false", true, false, true)]
    [InlineData("Grain:false,Grain:True", false, false, true)]
    [InlineData("Grain:  false  ,ChromaticAberration: tRuE", false, true, false)]
    [InlineData("Grain:false:whatever", false, false, false)]
    // Unknown names and wrong letter case are skipped; the reading goes on.
    [InlineData("depthoffield:true,Bloom:true,DepthOfField :true,ChromaticAberration:true", false, true, true)]
    // An entry without a colon, or with a flag that is not true/false, stops there; earlier entries stay.
    [InlineData("ChromaticAberration:true,Grain,DepthOfField:true", false, true, true)]
    [InlineData("Grain:false,DepthOfField:yes,ChromaticAberration:true", false, false, false)]
    [InlineData("Grain:false,,DepthOfField:true", false, false, false)]
    [InlineData("", false, false, true)]
    public void Post_process_entries_switch_named_effects_in_order(string types, bool dof, bool chroma, bool grain)
    {
        var rig = new Rig();
        rig.Profile.TryGetSettings(PostProcessEffect.Grain, out var g);
        // Grain starts on so that a row can tell an entry that switched it off from one that was
        // skipped.
        g.enabled = true;

        rig.Part.setPostProcessVolume(types);

        Assert.Equal((dof, chroma, grain), rig.Effects);
    }

    [Fact]
    public void The_first_volumes_profile_is_changed_and_every_volume_sharing_it_sees_that()
    {
        var rig = new Rig();
        var shared = rig.First.sharedProfile;
        var elsewhere = rig.Host.Build(e => e.CreateObject("Elsewhere").AddComponent<PostProcessVolume>());
        elsewhere.sharedProfile = shared;
        // A profile without grain takes the other entries.
        rig.Second.sharedProfile = new PostProcessProfile(new PostProcessEffect(PostProcessEffect.DepthOfField, false));

        rig.Part.setPostProcessVolume("Grain:true,DepthOfField:true");

        Assert.True(elsewhere.sharedProfile.TryGetSettings(PostProcessEffect.Grain, out var grain) && grain.enabled);
        Assert.Equal((true, false, true), rig.Effects);
        rig.Second.sharedProfile.TryGetSettings(PostProcessEffect.DepthOfField, out var secondDof);
        // The second volume sits on the same object but has its own profile, so the DepthOfField
        // entry must not reach it.
        Assert.False(secondDof.enabled);

        rig.First.sharedProfile = new PostProcessProfile(new PostProcessEffect(PostProcessEffect.ChromaticAberration, false));
        // The new profile has no grain, and the grain entry comes first, so this shows that the
        // reading goes on past an effect the profile lacks.
        rig.Part.setPostProcessVolume("Grain:false,ChromaticAberration:true");
        Assert.True(rig.First.sharedProfile.TryGetSettings(PostProcessEffect.ChromaticAberration, out var c) && c.enabled);
        Assert.Empty(rig.Host.Log);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Bags", 31)]    // not a layer of the default project: index -1, modulo 32 is 31
    [InlineData("", 31)]
    [InlineData("default", 31)]
    public void Culling_mask_draws_only_the_named_layer(string layer, int drawn)
    {
        var rig = new Rig();
        rig.Part.setCullingMask(layer);
        // C# takes an int shift count modulo 32, so 1 << -1 equals 1 << 31, the sign bit. The mask
        // is then a negative int, which is why it is cast to uint before its bits are counted
        // below.
        Assert.Equal(1 << drawn, rig.Own.cullingMask);
        Assert.True(rig.Own.SeesLayer(drawn));
        Assert.Equal(1, System.Numerics.BitOperations.PopCount((uint)rig.Own.cullingMask));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_puts_a_camera_on_top_and_hide_puts_the_main_camera_back(bool mainSet)
    {
        var rig = new Rig(mainSet);

        rig.Part.hideCamera();      // nothing shown yet: only the main camera moves
        // Main goes from -1 to 1, yet the other camera keeps its 5.
        Assert.Equal((1f, 5f, 0f), (rig.Main.depth, rig.Other.depth, rig.Own.depth));

        rig.Part.showCamera(rig.Other);
        Assert.Same(rig.Other, rig.Part.nowCameraObj);
        Assert.Equal((0f, 1f), (rig.Main.depth, rig.Other.depth));

        rig.Part.hideCamera();
        // The camera shown last drops from 1 to 0 as main rises from 0 to 1; the own camera was
        // not shown and stays at 0.
        Assert.Equal((1f, 0f, 0f), (rig.Main.depth, rig.Other.depth, rig.Own.depth));
    }

    /// <summary>
    /// Index 0 and 1 pick a volume in the order they were added; 2 and -1 are out of range and must
    /// leave both weights alone without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0.5f)]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(2, 0.5f, 0.5f)]
    [InlineData(-1, 0.5f, 0.5f)]
    public void Volume_weights_are_set_by_component_order(int index, float first, float second)
    {
        var rig = new Rig();
        // Halfway between the two possible results, so a raised, a lowered and an untouched weight
        // all look different.
        rig.First.weight = rig.Second.weight = 0.5f;
        rig.Part.enablePostProcessVolumeWeight(index);
        Assert.Equal((first, second), (rig.First.weight, rig.Second.weight));

        rig.First.weight = rig.Second.weight = 0.5f;
        rig.Part.disablePostProcessVolumeWeight(index);
        // Turns the row's expectation round: the volume that was to reach 1 must now reach 0. For
        // index 0, (1, 0.5) becomes (0, 0.5).
        Assert.Equal((first == 1f ? 0f : 0.5f, second == 1f ? 0f : 0.5f), (rig.First.weight, rig.Second.weight));
    }
}
