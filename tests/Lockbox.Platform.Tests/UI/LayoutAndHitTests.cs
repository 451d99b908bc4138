/*
 * Checks where UI boxes end up in pixels and which widget a pointer or the draw list finds there.
 * Each test builds a canvas through UIRig, then asks UIRect.Layout for rectangles, the engine's UI
 * for HitTest results, or CollectDrawList for what is drawn and in which order. Expected numbers
 * follow from the canvas scale, the anchors and the pivots, so changing a box in a build callback
 * changes the numbers below it.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

/// <summary>
/// Where no size is given, the window is 1280x720 at scale 1, so canvas units are pixels and the
/// centre is (640, 360).
/// </summary>
public class LayoutAndHitTests
{
    /// <summary>
    /// At 2560x720 the width ratio is 2 and the height ratio 1. Match 0 takes the width's, 1 the
    /// height's, and 0.5 their geometric mean, √2 ≈ 1.4142, not the average 1.5.
    /// </summary>
    [Theory]
    // width, height, match, expected scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(int width, int height, float match, float scale)
    {
        var rig = new UIRig(width, height, r => r.Canvas.matchWidthOrHeight = match);
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Layout_at_two_window_sizes_keeps_anchored_boxes_in_proportion_and_stretched_ones_filling()
    {
        foreach (var (w, h, s) in new[] { (1280, 720, 1f), (1920, 1080, 1.5f) })
        {
            var rig = new UIRig(w, h, r =>
            {
                // A 200x100 box 40 units in from the top-right corner, pivot at its top-right.
                var corner = r.Box("Corner", null, new Vector2(-40, -40), new Vector2(200, 100), anchor: Vector2.One, pivot: Vector2.One);
                // A bar stretched across the bottom, 20 units in from each side, 50 tall.
                var bar = r.Box("Bar", null, new Vector2(0, 30), new Vector2(-40, 50), pivot: new Vector2(0.5f, 0f));
                // With the anchors at both sides, the size's x is added to the parent's width: -40
                // leaves 1240 of 1280, or 20 on each side.
                var rect = bar.GetComponent<UIRect>()!;
                rect.anchorMin = Vector2.Zero;
                rect.anchorMax = new Vector2(1, 0);
                // A child centred in the corner box, half its size.
                r.Box("Inner", corner, Vector2.Zero, new Vector2(100, 50));
            });
            var corner = UIRect.Layout(rig.Host.Find("Corner"));
            // The right edge is 40 units in and the box 200 wide, so it starts 240 units from the
            // right. In height, 40 + 100 gives 140. At 1280x720 that is (1040, 580).
            Assert.Equal(new ScreenRect(w - 240 * s, h - 140 * s, 200 * s, 100 * s), corner);
            var bar = UIRect.Layout(rig.Host.Find("Bar"));
            // The pivot's y is 0, so the 30 units are measured to the bar's lower edge, not its
            // middle.
            Assert.Equal(new ScreenRect(20 * s, 30 * s, w - 40 * s, 50 * s), bar);
            var inner = UIRect.Layout(rig.Host.Find("Inner"));
            Assert.Equal(corner.Center, inner.Center);
            Assert.Equal(100 * s, inner.Width, 3);
        }
    }

    [Fact]
    public void Window_resize_is_seen_on_the_next_layout()
    {
        var rig = new UIRig(build: r => r.Box("B", null, Vector2.Zero, new Vector2(100, 100)));
        Assert.Equal(new Vector2(640, 360), UIRect.Layout(rig.Host.Find("B")).Center);
        // No frame is stepped after the change: layout has to read the window's size when asked,
        // not keep an earlier result.
        rig.Engine.Screen.Width = 1920;
        rig.Engine.Screen.Height = 1080;
        Assert.Equal(new Vector2(960, 540), UIRect.Layout(rig.Host.Find("B")).Center);
        Assert.Equal(150, UIRect.Layout(rig.Host.Find("B")).Width, 3);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_catching_widget_and_skips_inactive_disabled_and_non_targets()
    {
        // Boxes made later lie on top, so the label is topmost at the centre, yet it must let the
        // pointer through to "Front".
        var rig = new UIRig(build: r =>
        {
            r.Panel("Back", null, Vector2.Zero, new Vector2(400, 400));
            r.Panel("Front", null, Vector2.Zero, new Vector2(100, 100));
            var label = r.Box("Label", null, Vector2.Zero, new Vector2(50, 50));
            label.AddComponent<Label>().text = "labels let the pointer through";
        });
        var centre = new Vector2(640, 360);
        var ui = rig.Engine.UI;
        Assert.Equal("Front", ui.HitTest(centre)?.Name);
        // 120 px from the centre is outside "Front", which reaches 50, and inside "Back", which
        // reaches 200.
        Assert.Equal("Back", ui.HitTest(centre + new Vector2(120, 0))?.Name);
        Assert.Null(ui.HitTest(new Vector2(10, 10)));

        rig.Host.Find("Front").GetComponent<Image>()!.raycastTarget = false;
        Assert.Equal("Back", ui.HitTest(centre)?.Name);
        // The flag is set back before the image is disabled, so each reason for being skipped is
        // tested alone.
        rig.Host.Find("Front").GetComponent<Image>()!.raycastTarget = true;
        rig.Host.Find("Front").GetComponent<Image>()!.Enabled = false;
        Assert.Equal("Back", ui.HitTest(centre)?.Name);
        rig.Host.Find("Back").SetActive(false);
        Assert.Null(ui.HitTest(centre));
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_whatever_order_they_were_enabled_in()
    {
        var rig = new UIRig(build: r =>
        {
            r.Canvas.sortingOrder = 5;
            r.Panel("OnFive", null, Vector2.Zero, new Vector2(100, 100));
        });
        var second = rig.Engine.CreateObject("Canvas2");
        // This canvas is enabled after the first but has the lower order, so going by the order of
        // enabling would give the wrong widget.
        second.AddComponent<Canvas>().sortingOrder = 1;
        rig.Panel("OnOne", second, Vector2.Zero, new Vector2(100, 100));
        var centre = new Vector2(640, 360);
        Assert.Equal("OnFive", rig.Engine.UI.HitTest(centre)?.Name);

        // A changed order counts at once, with no frame in between.
        second.GetComponent<Canvas>()!.sortingOrder = 9;
        Assert.Equal("OnOne", rig.Engine.UI.HitTest(centre)?.Name);
        var draw = new List<UIDrawItem>();
        rig.Engine.UI.CollectDrawList(draw);
        // The list runs from back to front, so the widget that wins the hit test comes last.
        Assert.Equal(["OnFive", "OnOne"], draw.ConvertAll(d => d.Widget.Name));
    }

    [Fact]
    public void A_nested_canvas_is_laid_out_and_hit_with_its_parent_canvas()
    {
        var rig = new UIRig(1920, 1080, r =>
        {
            var inner = r.Box("Inner", null, new Vector2(100, 0), new Vector2(200, 200));
            // Used by mistake, this reference size would give a scale above 10 in a 1920x1080
            // window, so the error would be plain in the numbers.
            inner.AddComponent<Canvas>().referenceResolution = new Vector2(100, 100);
            r.Panel("Child", inner, Vector2.Zero, new Vector2(50, 50));
        });
        // The inner box is centred at x = 960 + 100 × 1.5 = 1110, and the child's 50 units become
        // 75 px, so its left edge is at 1072.5.
        var child = UIRect.Layout(rig.Host.Find("Child"));
        // The outer canvas's scale (1.5) applies, not the nested canvas's own.
        Assert.Equal(new ScreenRect(960 + 150 - 37.5f, 540 - 37.5f, 75, 75), child);
        Assert.Equal("Child", rig.Engine.UI.HitTest(child.Center)?.Name);
        var draw = new List<UIDrawItem>();
        rig.Engine.UI.CollectDrawList(draw);
        // The child must not be listed twice, once for the outer canvas and once for the nested
        // one.
        Assert.Single(draw);
    }

    [Fact]
    public void A_rect_mask_clips_hit_testing_and_drawing_of_what_lies_below_it()
    {
        var rig = new UIRig(build: r =>
        {
            // The mask covers x from 590 to 690. "Wide" runs past it on both sides, and "Outside",
            // from 915 to 965, has no part within it.
            var mask = r.Box("Mask", null, Vector2.Zero, new Vector2(100, 100));
            mask.AddComponent<RectMask>();
            r.Panel("Wide", mask, Vector2.Zero, new Vector2(400, 50));
            r.Panel("Outside", mask, new Vector2(300, 0), new Vector2(50, 50));
        });
        var ui = rig.Engine.UI;
        Assert.Equal("Wide", ui.HitTest(new Vector2(640 + 40, 360))?.Name);
        // x = 740 is still on "Wide", which reaches 840, but outside the mask, so nothing is hit.
        Assert.Null(ui.HitTest(new Vector2(640 + 100, 360)));
        Assert.Null(ui.HitTest(new Vector2(640 + 300, 360)));

        var draw = new List<UIDrawItem>();
        ui.CollectDrawList(draw);
        // Only "Wide" is listed; a widget wholly outside the mask is left out, not drawn with an
        // empty clip.
        var wide = Assert.Single(draw);
        Assert.True(wide.Clipped);
        Assert.Equal(new ScreenRect(590, 310, 100, 100), wide.Clip);
        Assert.Equal(wide.Clip, ui.ClipRectOf(rig.Host.Find("Wide")));

        // With the mask disabled the same widget catches the pointer at x = 790, so it was the
        // mask that limited it.
        rig.Host.Find("Mask").GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal("Wide", ui.HitTest(new Vector2(640 + 150, 360))?.Name);
    }

    [Fact]
    public void Pointer_events_reach_widgets_through_the_hit_test()
    {
        var rig = new UIRig(build: r =>
        {
            var b = r.Panel("B", null, Vector2.Zero, new Vector2(100, 100));
            b.AddComponent<Button>();
        });
        var log = rig.Engine.CreateObject("Log").AddComponent<Lockbox.Platform.Hosting.Recorder>();
        // The button calls "record" on the recorder with the text "clicked", so each click that
        // arrives adds one entry.
        rig.Host.Get<Button>("B").onClick.Add(log, "record", "clicked");
        rig.Host.ClickAt(new Vector2(640, 360));
        // This click lands on no widget, so the log must still hold a single entry.
        rig.Host.ClickAt(new Vector2(100, 100));
        Assert.Equal(["clicked"], log.Records);
    }

    [Fact]
    public void Hit_testing_and_the_draw_list_allocate_nothing_once_warm()
    {
        var rig = new UIRig(build: r =>
        {
            for (int i = 0; i < 20; i++)
            {
                var p = r.Panel("P" + i, null, new Vector2(i * 10, 0), new Vector2(50, 50));
                p.AddComponent<Button>();
                // The colour markup makes each label produce text runs, so the check also covers
                // reading those.
                r.Box("L" + i, p, Vector2.Zero, new Vector2(40, 20)).AddComponent<Label>().text = "<color=red>x</color>";
            }
        });
        var draw = new List<UIDrawItem>();
        // Everything up to the measured block is a warm-up: the list grows to its final capacity
        // and the labels' runs are built once, so first-time allocations are not counted.
        rig.Engine.UI.CollectDrawList(draw);
        rig.Engine.UI.HitTest(new Vector2(640, 360));
        foreach (var d in draw)
            if (d.Widget is Label l) _ = l.Runs;
        rig.Step(3);

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                rig.Engine.UI.CollectDrawList(draw);
                rig.Engine.UI.HitTest(new Vector2(640, 360));
                foreach (var d in draw)
                    if (d.Widget is Label l) _ = l.Runs.Count;
                // A full engine step is part of each round, so the frame's own UI work must stay
                // free of allocations too.
                rig.Engine.Step(1f / 60f);
            }
        }));
    }
}
