/*
 * Checks how MaterialController swaps materials, shaders and render modes on a MeshRenderer, and
 * how a scene file names a shader for it. Rig builds a drawer and a shelf from the same two static
 * materials and steps once, so the controller has remembered its start material and shader before
 * a test calls it. The shelf and the static materials serve as witnesses that a change stays on
 * the drawer. The last tests load scene text from a catalog, once with a known shader and once
 * with unknown ones.
 */
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Mechanics;

public class MaterialControllerTests
{
    /// <summary>
    /// Shared by the tests of this class, so nothing may write to these two materials; the fade
    /// test asserts that Wood gained no keywords or blend property.
    /// </summary>
    private static readonly Material Wood = new("Wood") { color = new Color(0.6f, 0.4f, 0.2f, 0.7f) };
    private static readonly Material Brass = new("Brass") { color = new Color(0.8f, 0.7f, 0.3f) };

    /// <summary>A drawer with two slots (wood, brass), a shelf that shares both assets, and the controller.</summary>
    private sealed class Rig : SceneRig
    {
        public readonly MeshRenderer Drawer, Shelf;
        public readonly MaterialController Part;

        public Rig(int materialIndex = 0, bool onOtherObject = false)
        {
            (Drawer, Shelf, Part) = Build(e =>
            {
                var drawer = e.CreateObject("Drawer").AddComponent<MeshRenderer>();
                drawer.materials.AddRange([Wood, Brass]);
                var shelf = e.CreateObject("Shelf").AddComponent<MeshRenderer>();
                shelf.materials.AddRange([Wood, Brass]);
                // Either the controller sits on the drawer and sourceObj stays unset, or it sits
                // on a separate object and reaches the drawer through sourceObj. Both ways must
                // give the same results.
                var holder = onOtherObject ? e.CreateObject("Switch") : drawer.SceneObject;
                var part = holder.AddComponent<MaterialController>();
                part.materialIndex = materialIndex;
                if (onOtherObject) part.sourceObj = drawer.SceneObject;
                return (drawer, shelf, part);
            });
            // The first frame lets the controller remember oldMaterial and oldShader, which the
            // resume methods go back to.
            Host.Step();
        }

        /// <summary>
        /// Looks at the slot's present material without replacing it: a peek at the untouched shelf
        /// still returns the Brass asset itself.
        /// </summary>
        public Material Slot(int i) => Drawer.PeekMaterial(i)!;
    }

    private static string Mode(Material m) =>
        $"{m.GetInt("_SrcBlend")}/{m.GetInt("_DstBlend")} z{m.GetInt("_ZWrite")} q{m.renderQueue} " +
        $"{(m.IsKeywordEnabled("_ALPHATEST_ON") ? "T" : "-")}{(m.IsKeywordEnabled("_ALPHABLEND_ON") ? "B" : "-")}" +
        $"{(m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON") ? "P" : "-")}";

    /// <summary>
    /// Read by Mode's pattern: source blend 5, destination blend 10, no depth write, queue 3000,
    /// and only the alpha-blend keyword on.
    /// </summary>
    private const string Fade = "5/10 z0 q3000 -B-";
    private const string Opaque = "1/0 z1 q2000 ---";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fade_then_resume_renders_opaque_again_with_the_start_material(bool onOtherObject)
    {
        var rig = new Rig(onOtherObject: onOtherObject);
        var start = rig.Part.oldMaterial;
        Assert.Same(rig.Slot(0), start);
        // Switched on beforehand so that the fade has something to clear: the expected string has
        // a dash in the place of the alpha-test keyword.
        rig.Slot(0).EnableKeyword("_ALPHATEST_ON");

        rig.Part.fadeMaterial();
        // Both slots fade although materialIndex is 0, so the render mode applies to the whole
        // renderer and not to the chosen slot.
        Assert.Equal([Fade, Fade], [Mode(rig.Slot(0)), Mode(rig.Slot(1))]);
        Assert.True(rig.Slot(0).IsTransparent && rig.Slot(0).AlphaBlend && !rig.Slot(0).ZWrite);

        rig.Part.changeMaterial(Brass);
        Assert.Same(Brass, rig.Slot(0));

        // One call has two effects: slot 0 gets its start material back in place of Brass, and
        // both slots return from the fade mode to opaque.
        rig.Part.resumeMaterial();
        Assert.Same(start, rig.Slot(0));
        Assert.Equal([Opaque, Opaque], [Mode(rig.Slot(0)), Mode(rig.Slot(1))]);
        Assert.False(rig.Slot(0).AlphaBlend);
        // Colours and alpha are never touched, and the shelf that shares the assets keeps its own look.
        Assert.Equal((Wood.color, Brass.color), (rig.Slot(0).color, rig.Slot(1).color));
        Assert.Equal([Wood, Brass], rig.Shelf.materials);
        Assert.Empty(Wood.Keywords);
        // The blend value was written on the drawer's own material and not on the shared asset,
        // which would have changed the shelf too.
        Assert.False(Wood.HasProperty("_SrcBlend"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Change_material_index_fills_its_slot_and_leaves_slot_zero(bool onOtherObject)
    {
        var rig = new Rig(materialIndex: 1, onOtherObject: onOtherObject);
        var slot0 = rig.Slot(0);
        var glass = new Material("Glass");

        // Slot 1 must hold the given object itself, while slot 0 keeps the very instance it had
        // before the call.
        rig.Part.changeMaterialIndex(glass);

        Assert.Same(glass, rig.Slot(1));
        Assert.Same(slot0, rig.Slot(0));
        Assert.Same(Brass, rig.Shelf.PeekMaterial(1));
    }

    [Fact]
    public void Shader_swaps_act_on_the_chosen_slot_and_resume_goes_back_to_the_start_shader()
    {
        var rig = new Rig(materialIndex: 1);
        // Remembered at start: the brass slot's shader (Standard).
        Assert.Same(Shader.Standard, rig.Part.oldShader);

        rig.Part.outlineShader();
        Assert.Same(Shader.Find("Outlined/UltimateOutline"), rig.Slot(1).shader);
        Assert.Same(Shader.Standard, rig.Slot(0).shader);
        // The drawer's slot has the outline shader by now, but the asset behind it still has
        // Standard, so the swap did not go through to the shared material.
        Assert.Same(Shader.Standard, Brass.shader);

        rig.Part.changeShader(Shader.Transparent);
        Assert.Same(Shader.Transparent, rig.Slot(1).shader);

        rig.Part.resumeShader();
        Assert.Same(Shader.Standard, rig.Slot(1).shader);
    }

    [Fact]
    public void Without_a_renderer_or_with_a_slot_outside_the_renderer_nothing_changes()
    {
        // The drawer has slots 0 and 1, so index 2 is just past the end. No start shader is
        // remembered, and the calls below must neither throw nor add a slot.
        var outside = new Rig(materialIndex: 2);
        Assert.Null(outside.Part.oldShader);
        outside.Part.outlineShader();
        outside.Part.changeShader(Shader.Unlit);
        outside.Part.resumeShader();
        outside.Part.changeMaterialIndex(new Material("Glass"));
        Assert.Equal(2, outside.Drawer.MaterialCount);
        Assert.Same(Brass, outside.Drawer.materials[1]);
        Assert.Same(Shader.Standard, outside.Slot(0).shader);

        var host = new HeadlessHost();
        // No renderer on the object and no sourceObj: the calls must pass quietly, with an empty
        // log and no remembered material.
        var bare = host.Build(e => e.CreateObject("Bare").AddComponent<MaterialController>());
        host.Step();
        bare.fadeMaterial();
        bare.resumeMaterial();
        bare.changeMaterial(Wood);
        bare.outlineShader();
        bare.resumeShader();
        host.Step();
        Assert.Empty(host.Log);
        Assert.Null(bare.oldMaterial);
    }

    /// <summary>A scene whose button changes the drawer's shader to the one the entry names.</summary>
    private static string ShaderScene(string shader) => """
        { "objects": [
          { "name": "Drawer", "components": [
            { "type": "MeshRenderer", "materials": ["Wood"] },
            { "type": "MaterialController" },
            { "type": "EventDo", "events": [ [
        """ + $"      {{ \"target\": \"Drawer\", \"component\": \"MaterialController\", \"op\": \"changeShader\", \"asset\": \"{shader}\" }} ] ] }} ] }} ] }}";

    [Fact]
    public void A_scene_names_a_shader_for_changeShader_by_its_name()
    {
        var catalog = new StringSceneCatalog()
            .WithAssets("materials/Wood.json").AddAsset("materials/Wood.json", """{ "color": "#996633" }""")
            .Add("S", ShaderScene("Unlit/Color"));
        var host = new HeadlessHost(catalog).Load("S").Step();
        // Fires the first event list of the scene, which holds the changeShader entry with the
        // shader named in its asset field.
        host.Get<Lockbox.Game.Core.EventDo>("Drawer").doEvent(0);
        Assert.Same(Shader.Unlit, host.Get<MeshRenderer>("Drawer").PeekMaterial(0)!.shader);
    }

    [Theory]
    [InlineData("Unlit/Colour", "unknown shader \"Unlit/Colour\" (did you mean \"Unlit/Color\"?)")]
    [InlineData("content/shaders/x", "unknown shader \"content/shaders/x\"")]
    public void A_shader_the_platform_does_not_know_is_a_problem_of_the_scene(string shader, string expected)
    {
        var catalog = new StringSceneCatalog().Add("S", ShaderScene(shader));
        // An unknown name already fails when the scene is prepared, before a host loads it or the
        // button is pressed.
        var e = Assert.Throws<SceneLoadException>(() => catalog.Prepare("S"));
        // Wood is not registered in this catalog, and Single also pins that this adds no second
        // problem.
        var problem = Assert.Single(e.Problems);
        // The appended event entry continues the fifth line of the scene text, because a raw
        // string ends without a line break. Adding a line to ShaderScene above it shifts this
        // number.
        Assert.StartsWith("scenes/S.scene.json:5:", problem);
        Assert.Contains(expected, problem);
    }
}
