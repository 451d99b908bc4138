/*
 * Builds small scenes in code, draws them in a window with Screenshot.Take and compares the
 * colours at chosen points with what the renderer should produce. AddCamera, AddMesh, AddSparks
 * and Box put the parts in place; a test sets up its own engine, so no scene carries over to the
 * next. Points are fractions of the picture from its top left corner, so something higher in the
 * world has a smaller second number. Where a plain colour is expected of a mesh, its material is
 * unlit, which keeps lighting out of the result.
 */
using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;
using Xunit.Abstractions;
using Color = Lockbox.Platform.Rendering.Color;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// Sharing one xUnit collection with the other window tests keeps them from running in parallel
/// with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// The camera is not rotated, so from a negative z it looks along +z at the origin. Tests with
    /// a second camera pass another tag, leaving one main camera.
    /// </summary>
    private static Camera AddCamera(Engine e, Vector3 position, Color background, float depth = 0, string tag = "MainCamera")
    {
        var o = e.CreateObject("Camera");
        o.Tag = tag;
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// The mesh name also becomes the object's name. Scale is nullable because Vector3.One cannot
    /// be a default argument; leaving it out means full size.
    /// </summary>
    private static MeshRenderer AddMesh(Engine e, string mesh, Vector3 position, Color color, Vector3? scale = null)
    {
        var o = e.CreateObject(mesh);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return r;
    }

    /// <summary>
    /// Each channel must be within the tolerance on its own, and alpha is ignored. With (255,204,0)
    /// and 50, (210,180,45) is near but (210,180,60) is not.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static string Rgb(Raylib_cs.Color c) => $"({c.R},{c.G},{c.B})";

    [WindowFact]
    public void World_axes_reach_the_screen_unmirrored_plus_x_right_plus_y_up()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -8), Color.Black);
        AddMesh(e, "cube", new Vector3(2.5f, 0, 0), Color.Red);
        AddMesh(e, "cube", new Vector3(0, 2f, 0), Color.Green);
        var light = e.CreateObject("Sun").AddComponent<Light>();
        light.type = LightType.Directional;
        var shot = Screenshot.Take(e);
        output.WriteLine($"right {Rgb(shot.At(0.65f, 0.5f))} top {Rgb(shot.At(0.5f, 0.25f))}");
        // Each cube is looked for on its own side and then on the opposite one, so a mirrored axis
        // fails the test instead of passing by symmetry.
        Assert.True(shot.At(0.65f, 0.5f).R > 100, "the cube at +X is on the right");
        Assert.True(shot.At(0.28f, 0.5f).R < 30, "nothing on the left");
        Assert.True(shot.At(0.5f, 0.25f).G > 100, "the cube at +Y is in the upper half");
        Assert.True(shot.At(0.5f, 0.75f).G < 30, "nothing below");
    }

    [WindowTheory]
    [InlineData(-4f)]
    [InlineData(4f)]
    public void A_3d_text_reads_left_to_right_from_its_front_and_from_behind(float cameraZ)
    {
        var e = Screenshot.NewEngine();
        var cam = AddCamera(e, new Vector3(0, 0, cameraZ), Color.Black);
        // Needed for the camera at z 4, which would otherwise look along +z, away from the text at
        // the origin.
        cam.Transform.LookAt(Vector3.Zero);
        var text = e.CreateObject("Sign").AddComponent<TextMesh>();
        // Colour marks the reading order: the first two letters are red and the last two green, so
        // their positions can be compared without recognising letters.
        text.text = "<color=#ff0000>日日</color><color=#00ff00>月月</color>";
        text.characterSize = 0.6f;
        text.anchor = TextAlign.MiddleCenter;
        var shot = Screenshot.Take(e);
        float redX = 0, greenX = 0;
        int reds = 0, greens = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot[x, y];
                // Summing x for each colour gives its average column later: reds at 100, 110 and
                // 120 average 110. The limits on the other channel leave out pixels where the
                // colours mix.
                if (c.R > 150 && c.G < 80) { redX += x; reds++; }
                if (c.G > 150 && c.R < 80) { greenX += x; greens++; }
            }
        output.WriteLine($"camera at z {cameraZ}: {reds} red at {redX / Math.Max(1, reds)}, {greens} green at {greenX / Math.Max(1, greens)}");
        // Must come before the comparison below, which divides by the counts without the guard
        // used in the output line.
        Assert.True(reds > 20 && greens > 20, "the text shows");
        Assert.True(redX / reds < greenX / greens, "the first letters are on the left, not mirrored");
    }

    [WindowFact]
    public void A_lit_surface_is_brighter_near_its_light()
    {
        var e = Screenshot.NewEngine();
        // The ambient light is kept low so that the difference between the two points comes from
        // the lamp.
        e.Rendering.AmbientLight = new Color(0.05f, 0.05f, 0.05f);
        AddCamera(e, new Vector3(0, 0, -6), Color.Black);
        AddMesh(e, "quad", Vector3.Zero, Color.White, new Vector3(10, 6, 1));
        var lamp = e.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-3, 0, -1);
        var light = lamp.AddComponent<Light>();
        // The lamp hangs one unit in front of the wall at x -3, so a range of 5 reaches along it
        // to about x 1.9 (the root of 25 - 1 is 4.9). The right part of the wall stays out of
        // reach.
        light.range = 5;
        light.intensity = 2;
        var shot = Screenshot.Take(e);
        float near = Shot.Brightness(shot.At(0.2f, 0.5f)), far = Shot.Brightness(shot.At(0.8f, 0.5f));
        output.WriteLine($"near {near} far {far}");
        Assert.True(near > far + 60, $"near the light {near}, far from it {far}");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_material_lets_the_background_through(bool fade)
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Blue);
        var quad = AddMesh(e, "quad", Vector3.Zero, Color.White, new Vector3(4, 4, 1));
        var m = new Material("glass") { color = new Color(1, 0, 0, 0.5f), shader = Shader.Unlit };
        quad.materials.Add(m);
        if (fade) quad.GetMaterial(0)!.SetFade();
        var c = Screenshot.Take(e).At(0.5f, 0.5f);
        output.WriteLine($"fade {fade}: {Rgb(c)}");
        // At alpha 0.5, red over blue gives about 128 in both channels, the middle of the accepted
        // 90 to 170. Without fade the alpha has no effect and the red stays full.
        if (fade) Assert.True(c.R is > 90 and < 170 && c.B is > 90 and < 170, $"half red over blue, got {Rgb(c)}");
        else Assert.True(c.R > 230 && c.B < 20, $"opaque red, got {Rgb(c)}");
    }

    [WindowTheory]
    [InlineData(0f, 1f, 0, 255, 0)]
    [InlineData(1f, 0f, 255, 0, 0)]
    public void The_camera_of_higher_depth_draws_on_top(float redDepth, float greenDepth, int r, int g, int b)
    {
        // No meshes are needed: each camera shows only its background. The cameras are created in
        // the same order in both cases while the depths swap, so creation order cannot decide the
        // result.
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Red, redDepth);
        AddCamera(e, new Vector3(0, 0, -5), Color.Green, greenDepth, tag: "Untagged");
        var c = Screenshot.Take(e).At(0.5f, 0.5f);
        Assert.True(Near(c, r, g, b), $"expected ({r},{g},{b}), got {Rgb(c)}");
    }

    [WindowFact]
    public void A_depth_only_camera_draws_its_objects_over_the_lower_camera()
    {
        var e = Screenshot.NewEngine();
        var low = AddCamera(e, new Vector3(0, 0, -5), Color.Blue);
        // The masks have one bit per layer: this camera sees layer 0 only, the upper one layer 9
        // only, so neither draws the other's object.
        low.cullingMask = 1 << 0;
        var high = AddCamera(e, new Vector3(0, 0, -5), Color.Red, depth: 1, tag: "Untagged");
        // Clearing only depth keeps the lower camera's colours, which is why the upper camera's
        // red background must not appear.
        high.clearFlags = CameraClear.Depth;
        high.cullingMask = 1 << 9;
        // The lower camera's wall is nearer, yet the upper camera's cube behind it shows: depth was cleared.
        AddMesh(e, "quad", new Vector3(0, 0, -1), Color.White, new Vector3(20, 20, 1)).materials.Add(new Material { color = Color.White, shader = Shader.Unlit });
        // Seen from z -5 the cube is 7 units away and the wall 4, so with the old depth values the
        // wall would hide it.
        var cube = AddMesh(e, "cube", new Vector3(0, 0, 2), Color.Green);
        cube.SceneObject.Layer = 9;
        cube.materials.Add(new Material { color = Color.Green, shader = Shader.Unlit });
        var shot = Screenshot.Take(e);
        Assert.True(Near(shot.At(0.5f, 0.5f), 0, 255, 0), $"cube on top, got {Rgb(shot.At(0.5f, 0.5f))}");
        Assert.True(Near(shot.At(0.05f, 0.05f), 255, 255, 255), $"the lower camera's wall around it, got {Rgb(shot.At(0.05f, 0.05f))}");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_culling_mask_hides_a_layer(bool seen)
    {
        var e = Screenshot.NewEngine();
        var cam = AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        // -1 has all bits set and shows all layers; ~(1 << 8) clears only the bit of the cube's
        // layer.
        cam.cullingMask = seen ? -1 : ~(1 << 8);
        var cube = AddMesh(e, "cube", Vector3.Zero, Color.White, new Vector3(2, 2, 2));
        cube.SceneObject.Layer = 8;
        cube.materials.Add(new Material { color = Color.White, shader = Shader.Unlit });
        var c = Screenshot.Take(e).At(0.5f, 0.5f);
        Assert.Equal(seen, c.R > 200);
    }

    [WindowFact]
    public void A_missing_model_is_named_once_and_drawn_magenta()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        // Two objects share the missing model and are drawn over four frames, so a message written
        // per object or per frame would give more than the one line allowed below.
        AddMesh(e, "models/not-there.glb", Vector3.Zero, Color.White, new Vector3(2, 2, 2));
        AddMesh(e, "models/not-there.glb", new Vector3(3, 0, 0), Color.White);
        var c = Screenshot.Take(e, frames: 4).At(0.5f, 0.5f);
        Assert.True(Near(c, 255, 0, 255), $"magenta placeholder, got {Rgb(c)}");
        int lines = 0;
        foreach (var l in e.Log.Lines)
            if (l.Contains("models/not-there.glb", StringComparison.Ordinal)) lines++;
        Assert.Equal(1, lines);
    }

    [WindowFact]
    public void The_title_hint_draws_text_pixels_in_its_box_and_nowhere_else()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hint = e.CreateObject("Hint", canvas);
        var rect = hint.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.25f);
        // With both anchors on one point this is the whole size. In the 720 high reference the box
        // is centred at 180 and spans 140 to 220 from the bottom, or 0.694 to 0.806 down the
        // picture, hence the rows 0.69 to 0.81 counted below.
        rect.sizeDelta = new Vector2(800, 80);
        var label = hint.AddComponent<Label>();
        label.text = "点击屏幕<color=#FFCC00>开始</color>游戏";
        label.fontSize = 48;
        var shot = Screenshot.Take(e, width: 640, height: 360);
        // The label box spans 0.1..0.9 across and 0.7..0.8 down (reference 1280x720 scaled by one half).
        int inside = shot.CountDifferent(0.1f, 0.69f, 0.9f, 0.81f, new Raylib_cs.Color(0, 0, 0, 255));
        // Stray pixels are looked for in the upper 60 percent only, well clear of the box.
        int above = shot.CountDifferent(0f, 0f, 1f, 0.6f, new Raylib_cs.Color(0, 0, 0, 255));
        output.WriteLine($"text pixels {inside}, elsewhere {above}");
        Assert.True(inside > 400, $"text pixels in the hint box: {inside}");
        Assert.Equal(0, above);
        // A log line about a font fails the test even when enough text pixels were drawn.
        Assert.DoesNotContain(e.Log.Lines, l => l.Contains("font", StringComparison.Ordinal));
        // The markup's colour shows (yellow pixels), the tags themselves are not drawn.
        bool yellow = false;
        // The inner break leaves only the column, so the flag in this condition is what ends the
        // search.
        for (int x = 0; x < shot.Width && !yellow; x++)
            for (int y = (int)(0.69f * shot.Height); y < (int)(0.81f * shot.Height); y++)
                if (Near(shot[x, y], 255, 204, 0, 50)) { yellow = true; break; }
        Assert.True(yellow, "coloured run drawn");
    }

    [WindowFact]
    public void An_image_filled_halfway_horizontally_covers_its_left_half()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = e.CreateObject("Bar", canvas);
        var rect = bar.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        // With anchors at 0 and 1, a size of zero means no margin: the bar fills the canvas. The
        // points checked at 0.25 and 0.75 are then the middles of its halves.
        rect.sizeDelta = Vector2.Zero;
        var img = bar.AddComponent<Image>();
        img.color = Color.Green;
        img.filled = true;
        img.fillAmount = 0.5f;
        var shot = Screenshot.Take(e);
        Assert.True(shot.At(0.25f, 0.5f).G > 200, "left half filled");
        Assert.True(shot.At(0.75f, 0.5f).G < 20, "right half empty");
    }

    /// <summary>
    /// Playing on awake and the emission rate are switched off, so particles come only from Emit.
    /// No speed and a tiny radius keep them at the origin, where the centre pixel is read.
    /// </summary>
    private static Lockbox.Platform.Particles.ParticleSystem AddSparks(Engine e, string name)
    {
        var ps = e.CreateObject(name).AddComponent<Lockbox.Platform.Particles.ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0;
        ps.startSpeed = 0;
        ps.radius = 0.01f;
        ps.shape = Lockbox.Platform.Particles.ParticleShape.Sphere;
        ps.startColor = Lockbox.Platform.Particles.MinMaxColor.Solid(Color.Yellow);
        return ps;
    }

    [WindowFact]
    public void Particles_glow_as_billboards_where_they_are()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        AddSparks(e, "Sparks").Emit(20);
        var shot = Screenshot.Take(e);
        Assert.True(shot.At(0.5f, 0.5f).R > 100, $"glow at the centre, got {Rgb(shot.At(0.5f, 0.5f))}");
        Assert.True(shot.At(0.1f, 0.1f).R < 10, "dark elsewhere");
    }

    /// <summary>Destroys the old sparks in the first frame and makes new ones in the second: the scene keeps its counts.</summary>
    private sealed class SwapSparks : Lockbox.Platform.Scene.Component, Lockbox.Platform.Scene.IUpdate
    {
        public Lockbox.Platform.Scene.SceneObject? old;
        private int _frame;

        public void Update()
        {
            // The counter only grows, so each branch runs once. The two steps need separate
            // frames, because the case under test is a frame in between with the old system gone
            // and the new one not yet there.
            _frame++;
            if (_frame == 1) Engine.Destroy(old);
            if (_frame == 2) AddSparks(Engine, "New sparks").Emit(20);
        }
    }

    [WindowFact]
    public void Particles_spawned_the_frame_after_others_were_destroyed_are_drawn()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        // The old sparks never emit, so a glow in the picture can come only from the new ones.
        var old = AddSparks(e, "Old sparks");
        e.CreateObject("Swap").AddComponent<SwapSparks>().old = old.SceneObject;
        var shot = Screenshot.Take(e, frames: 5);
        Assert.True(shot.At(0.5f, 0.5f).R > 100, $"glow at the centre, got {Rgb(shot.At(0.5f, 0.5f))}");
    }

    /// <summary>
    /// Min and max are fractions of the parent's rectangle, and values outside 0 to 1 reach beyond
    /// it.
    /// </summary>
    private static UIRect Box(Engine e, Lockbox.Platform.Scene.SceneObject parent, Vector2 min, Vector2 max)
    {
        var o = e.CreateObject("Box", parent);
        var r = o.AddComponent<UIRect>();
        r.anchorMin = min;
        r.anchorMax = max;
        r.sizeDelta = Vector2.Zero;
        return r;
    }

    [WindowFact]
    public void A_mask_clips_what_lies_below_it()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var mask = Box(e, canvas, new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f));
        mask.SceneObject.AddComponent<RectMask>();
        // Three times the mask's size on each axis: the mask covers 0.25 to 0.75 of the canvas, so
        // this spans -0.25 to 1.25. Unclipped, it would turn the outer points green too.
        var content = Box(e, mask.SceneObject, new Vector2(-1, -1), new Vector2(2, 2));
        content.SceneObject.AddComponent<Image>().color = Color.Green;
        var shot = Screenshot.Take(e);
        Assert.True(shot.At(0.5f, 0.5f).G > 200, "inside the mask");
        Assert.True(shot.At(0.1f, 0.5f).G < 20 && shot.At(0.5f, 0.1f).G < 20, "clipped outside it");
    }

    [WindowFact]
    public void A_radial_fill_of_a_quarter_from_the_bottom_clockwise_covers_the_lower_left()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var img = Box(e, canvas, Vector2.Zero, Vector2.One).SceneObject.AddComponent<Image>();
        img.color = Color.Green;
        img.filled = true;
        img.fillMethod = FillMethod.Radial360;
        // A quarter is 90 degrees, here from straight down to straight left. One point is read in
        // each quadrant, so a wrong start or direction shows up.
        img.fillAmount = 0.25f;
        var shot = Screenshot.Take(e);
        Assert.True(shot.At(0.3f, 0.7f).G > 200, "lower left filled");
        Assert.True(shot.At(0.7f, 0.7f).G < 20 && shot.At(0.3f, 0.3f).G < 20 && shot.At(0.7f, 0.3f).G < 20, "the rest empty");
    }

    [WindowFact]
    public void A_camera_with_a_render_texture_draws_into_it_and_a_material_shows_it()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        // Placed 100 units up so that the two cameras do not see each other's objects. Its green
        // background would cover the window, by its higher depth, if it drew there.
        var monitor = AddCamera(e, new Vector3(0, 100, -5), Color.Green, depth: 5, tag: "Untagged");
        var target = new RenderTexture(64, 64, "monitor");
        monitor.targetTexture = target;
        // The monitor camera sees a red cube in the upper half of its picture.
        AddMesh(e, "cube", new Vector3(0, 101.2f, 0), Color.Red, new Vector3(8, 1.5f, 1)).materials.Add(new Material { color = Color.Red, shader = Shader.Unlit });
        var screen = AddMesh(e, "quad", Vector3.Zero, Color.White, new Vector3(3, 3, 1));
        screen.materials.Add(new Material { shader = Shader.Unlit, renderTexture = target });
        var shot = Screenshot.Take(e);
        Assert.True(Near(shot.At(0.5f, 0.62f), 0, 255, 0), $"the monitor shows the other camera's picture, got {Rgb(shot.At(0.5f, 0.62f))}");
        Assert.True(Near(shot.At(0.5f, 0.38f), 255, 0, 0), $"upright: red above, got {Rgb(shot.At(0.5f, 0.38f))}");
        Assert.True(Near(shot.At(0.05f, 0.05f), 0, 0, 0), "the camera of higher depth drew into its texture, not on the screen");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Grain_switched_on_in_a_volume_profile_adds_noise(bool grainOn)
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), new Color(0.5f, 0.5f, 0.5f));
        var volume = e.CreateObject("Volume").AddComponent<PostProcessVolume>();
        Assert.True(volume.sharedProfile.TryGetSettings(PostProcessEffect.Grain, out var grain));
        grain.enabled = grainOn;
        var shot = Screenshot.Take(e);
        var seen = new HashSet<byte>();
        // Sampling every third pixel of the middle row is enough: a flat grey gives few distinct
        // values, noise gives many. The case without grain shows that nothing else causes the
        // spread.
        for (int x = 0; x < shot.Width; x += 3) seen.Add(shot[x, shot.Height / 2].R);
        output.WriteLine($"grain {grainOn}: {seen.Count} distinct values, centre {Rgb(shot.At(0.5f, 0.5f))} size {shot}");
        Assert.Equal(grainOn, seen.Count > 5);
    }

    [WindowFact]
    public void A_window_of_one_pixel_runs_without_crashing()
    {
        var e = Screenshot.NewEngine();
        AddCamera(e, new Vector3(0, 0, -5), Color.Black);
        AddMesh(e, "sphere", Vector3.Zero, Color.White);
        var shot = Screenshot.Take(e, width: 1, height: 1);
        // Reaching this line is the main result; a window wider than the one pixel asked for
        // passes too.
        Assert.True(shot.Width >= 1);
    }
}
