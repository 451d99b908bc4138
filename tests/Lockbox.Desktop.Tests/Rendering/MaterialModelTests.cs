/*
 * Checks the engine's material, shader, light and post-processing models as plain objects, without
 * opening a window. Materials are made in code, parsed from text or loaded through a library over
 * a temporary content folder. Several tests share one asset or profile between two objects, to fix
 * which changes stay with one object and which reach both.
 */
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Tests.Rendering;

public sealed class MaterialModelTests
{
    [Fact]
    public void Fade_and_opaque_set_the_blend_properties_keywords_and_queue()
    {
        var m = new Material("wood");
        // Switched on first so that the later check proves SetFade clears it, rather than finding
        // it off from the start.
        m.EnableKeyword("_ALPHATEST_ON");
        m.SetFade();
        Assert.Equal((5, 10, 0), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.False(m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.False(m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(3000, m.renderQueue);
        Assert.True(m.IsTransparent && !m.ZWrite && m.AlphaBlend);

        // Called on the same material after SetFade, so it must undo the blend values, the keyword
        // and the queue, not merely rely on defaults.
        m.SetOpaque();
        Assert.Equal((1, 0, 1), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.False(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(Shader.Standard.RenderQueue, m.renderQueue);
        Assert.False(m.IsTransparent || m.AlphaBlend);
    }

    [Fact]
    public void Changing_a_renderers_material_never_changes_another_object_that_uses_the_same_asset()
    {
        var e = EngineFactory.Create();
        var asset = new Material("shared") { color = Color.Red };
        var a = e.CreateObject("A").AddComponent<MeshRenderer>();
        var b = e.CreateObject("B").AddComponent<MeshRenderer>();
        a.materials.Add(asset);
        b.materials.Add(asset);

        // GetMaterial hands the renderer a material of its own with Source pointing at the asset,
        // so the edits stay with A. Changing the asset directly would alter B as well.
        a.GetMaterial(0)!.SetFade();
        a.GetMaterial(0)!.color = Color.Blue;

        // PeekMaterial looks without making a separate material, so B still shows the shared asset
        // itself.
        Assert.Same(asset, b.PeekMaterial(0));
        Assert.False(asset.IsTransparent);
        Assert.Equal(Color.Red, asset.color);
        Assert.Same(asset, a.GetMaterial(0)!.Source);
        // The renderer's own material is made once and then returned again; a new one at each call
        // would lose the edits above.
        Assert.Same(a.GetMaterial(0), a.GetMaterial(0));
        // Only slot 0 is filled. Reading slot 1 gives null and setting slot 3 returns false, so a
        // bad index is reported without an exception.
        Assert.Null(a.GetMaterial(1));
        Assert.False(a.SetMaterial(3, asset));
    }

    [Fact]
    public void Outline_and_other_shaders_are_found_by_name()
    {
        Assert.Same(Shader.Outline, Shader.Find("Outlined/UltimateOutline"));
        Assert.Same(Shader.Standard, Shader.Find("Standard"));
        // The name differs from the one found above only in case, so the lookup is case-sensitive;
        // an unknown name or null gives null.
        Assert.Null(Shader.Find("outlined/ultimateoutline"));
        Assert.Null(Shader.Find(null));
    }

    [Fact]
    public void Material_files_read_colour_shader_properties_and_keywords()
    {
        // The text has a comment and a trailing comma on purpose: the parser must accept both in
        // files written by hand.
        var m = MaterialLibrary.Parse("glass", """
            // a see-through pane
            { "color": "#FF000080", "shader": "Standard", "floats": { "_Mode": 2 }, "keywords": ["_EMISSION"], }
            """);
        // The last two digits of the eight-digit colour are the alpha, so #FF000080 gives 0x80, or
        // 128.
        Assert.Equal(0x80, m.color.ToBytes().A);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.True(m.IsTransparent, "a file saved in fade mode reads back fading");
        Assert.Throws<FormatException>(() => MaterialLibrary.Parse("x", """{ "shader": "NoSuchShader" }"""));
        // An unknown key such as "colour" is refused instead of ignored, so a misspelt setting
        // does not go unnoticed.
        Assert.Throws<FormatException>(() => MaterialLibrary.Parse("x", """{ "colour": "#fff" }"""));
    }

    [Fact]
    public void A_missing_or_bad_material_asset_is_logged_once_and_reads_as_none()
    {
        var content = new ContentRoot(Directory.CreateTempSubdirectory("lockbox-materials").FullName);
        var dir = Directory.CreateDirectory(content.Materials).FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "bad.json"), "{ not json");
            File.WriteAllText(Path.Combine(dir, "red.json"), """{ "color": "red" }""");
            var log = new List<string>();
            var lib = new MaterialLibrary(content, log.Add);
            Assert.Null(lib.Get("bad"));
            Assert.Null(lib.Get("bad"));
            Assert.Null(lib.Get("missing"));
            // A red.json does exist in the materials folder, but this name climbs out of it and
            // must be refused.
            Assert.Null(lib.Get("../red"));
            Assert.Equal(Color.Red, lib.Get("red")!.color);
            Assert.Same(lib.Get("red"), lib.Get("red"));
            // The three lines are for bad, missing and ../red. The second request for bad adds
            // none, and neither does red, which loads.
            Assert.Equal(3, log.Count);
        }
        finally { Directory.Delete(content.Directory, true); }
    }

    [Fact]
    public void Lights_renderers_and_volumes_are_drawn_only_while_enabled()
    {
        var e = EngineFactory.Create();
        var o = e.CreateObject("Lamp");
        var light = o.AddComponent<Light>();
        var mesh = o.AddComponent<MeshRenderer>();
        var volume = o.AddComponent<PostProcessVolume>();
        Assert.Contains(light, e.Rendering.Lights);
        Assert.Contains(mesh, e.Rendering.Renderers);
        Assert.Contains(volume, e.Rendering.Volumes);
        // The light is switched off by itself and the other two through their inactive object, so
        // both ways of leaving the drawing lists are covered.
        light.Enabled = false;
        o.SetActive(false);
        Assert.Empty(e.Rendering.Lights);
        Assert.Empty(e.Rendering.Renderers);
        Assert.Empty(e.Rendering.Volumes);
    }

    [Fact]
    public void A_volume_applies_an_effect_only_when_the_effect_is_on_and_the_weight_above_zero()
    {
        var e = EngineFactory.Create();
        var a = e.CreateObject("A").AddComponent<PostProcessVolume>();
        var b = e.CreateObject("B").AddComponent<PostProcessVolume>();
        // Both volumes now hold the same profile, so the grain switched on through A also shows in
        // B, while weight belongs to each volume.
        b.sharedProfile = a.sharedProfile;
        // The weight has not been touched, so the zero comes from the effect being off; the same
        // strength reads 1 once it is enabled.
        Assert.Equal(0f, a.Strength(PostProcessEffect.Grain));
        Assert.True(a.sharedProfile.TryGetSettings("Grain", out var grain));
        grain.enabled = true;
        Assert.Equal(1f, b.Strength("Grain"));
        b.weight = 0;
        Assert.Equal(0f, b.Strength("Grain"));
        Assert.False(a.sharedProfile.HasSettings("Bloom"));
    }
}
