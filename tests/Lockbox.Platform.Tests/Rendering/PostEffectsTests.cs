/*
 * Checks which full-screen effects are chosen from the volumes and cameras in a scene, and the
 * order in which cameras draw. The helpers add volumes and cameras to a bare engine without
 * running a frame. Choose then sorts the active cameras by depth and passes them on with the
 * volumes, so that ordering is an input to the choice of bloom.
 */
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Tests.Rendering;

public class PostEffectsTests
{
    private static PostProcessVolume Volume(Engine e, float weight, string effect, float intensity, bool on = true)
    {
        var v = e.CreateObject("Volume").AddComponent<PostProcessVolume>();
        v.weight = weight;
        // Each volume gets a profile of its own with one effect, so volumes in the same engine do
        // not affect each other's settings.
        v.sharedProfile = new PostProcessProfile(new PostProcessEffect(effect, on, intensity));
        return v;
    }

    private static Camera AddCamera(Engine e, float depth, bool toTexture = false, float bloom = 0)
    {
        var cam = e.CreateObject("Camera").AddComponent<Camera>();
        cam.depth = depth;
        if (toTexture) cam.targetTexture = new RenderTexture(64, 64);
        // A bloom of 0 means no Bloom component at all, not one with zero intensity.
        if (bloom > 0) cam.SceneObject.AddComponent<Bloom>().intensity = bloom;
        return cam;
    }

    private static PostEffects Choose(Engine e)
    {
        var byDepth = new List<Camera>();
        Camera.ActiveByDepth(e.Cameras, byDepth);
        return PostEffects.Choose(e.Rendering.Volumes, byDepth);
    }

    [Theory]
    // case, chroma, depth of field, grain, bloom
    [InlineData("nothing", 0, 0, 0, 0)]
    [InlineData("grain at half weight", 0, 0, 0.5f, 0)]
    [InlineData("the stronger of two volumes", 0.8f, 0, 0, 0)]
    [InlineData("an effect switched off", 0, 0, 0, 0)]
    [InlineData("a volume switched off", 0, 0, 0, 0)]
    [InlineData("bloom of the top screen camera", 0, 0, 0, 2)]
    [InlineData("bloom of a camera below the top one", 0, 0, 0, 0)]
    [InlineData("the top camera draws into a texture", 0, 0, 0, 2)]
    public void The_picture_takes_the_strongest_volume_effects_and_the_top_screen_cameras_bloom(
        string setup, float chroma, float dof, float grain, float bloom)
    {
        var e = EngineFactory.Create();
        switch (setup)
        {
            // Weight scales intensity: 0.5 * 1 gives the expected grain of 0.5.
            case "grain at half weight": Volume(e, 0.5f, PostProcessEffect.Grain, 1); break;
            case "the stronger of two volumes":
                Volume(e, 1, PostProcessEffect.ChromaticAberration, 0.3f);
                // The larger value wins and the two are not added, so the result is 0.8 and not
                // 1.1.
                Volume(e, 1, PostProcessEffect.ChromaticAberration, 0.8f);
                break;
            case "an effect switched off": Volume(e, 1, PostProcessEffect.DepthOfField, 1, on: false); break;
            case "a volume switched off": Volume(e, 1, PostProcessEffect.DepthOfField, 1).Enabled = false; break;
            case "bloom of the top screen camera":
                AddCamera(e, 0);
                AddCamera(e, 1, bloom: 2);
                break;
            case "bloom of a camera below the top one":
                AddCamera(e, 0, bloom: 2);
                // The top screen camera has no bloom, and the choice does not fall back to the one
                // below it, so the result is 0.
                AddCamera(e, 1);
                break;
            case "the top camera draws into a texture":
                AddCamera(e, 0, bloom: 2);
                // A camera that draws into a texture is passed over even at the highest depth. The
                // bloom of 2 comes from the screen camera at depth 0.
                AddCamera(e, 5, toTexture: true);
                break;
        }
        var fx = Choose(e);
        Assert.Equal((chroma, dof, grain, bloom), (fx.Chroma, fx.DepthOfField, fx.Grain, fx.Bloom));
        // Any must be true exactly when at least one strength is above zero. None of the expected
        // values is negative, so their sum shows that.
        Assert.Equal(chroma + dof + grain + bloom > 0, fx.Any);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_in_the_order_they_were_enabled()
    {
        var e = EngineFactory.Create();
        var high = AddCamera(e, 2);
        var lowFirst = AddCamera(e, 0);
        var lowSecond = AddCamera(e, 0);
        // Depth -1 would put this camera first in the list, so leaving it in by mistake could not
        // go unnoticed.
        var off = AddCamera(e, -1);
        off.Enabled = false;
        var byDepth = new List<Camera>();
        Camera.ActiveByDepth(e.Cameras, byDepth);
        // The camera at depth 2 was created first yet comes last, while the two at depth 0 keep
        // their order. An unstable sort could swap those two.
        Assert.Equal([lowFirst, lowSecond, high], byDepth);
    }
}
