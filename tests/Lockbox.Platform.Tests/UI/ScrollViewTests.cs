/*
 * Exercises ScrollView on a headless rig: how the normalized position maps to the place of the
 * content, what the clip hides from drawing and pointer, and how the wheel and a drag move it.
 * List builds the scene inside UIRig.With and then wires the row buttons to a Recorder; the tests
 * move a scripted mouse, step the rig and read back the position, the row layout or the recorded
 * clicks. Scripted input needs a step to be processed, while a position set from code shows in the
 * layout at once. Y grows upwards, so position 1 shows the top of the content and 0 the bottom.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// A scroll view 200x300 at the screen centre (y 210..510) with a viewport filling it and a top-anchored content
    /// holding <paramref name="rows"/> rows of 100, each a button that records its name.
    /// </summary>
    private static (UIRig Rig, ScrollView View, Recorder Log) List(int rows)
    {
        var (rig, (view, log)) = UIRig.With(r =>
        {
            var o = r.Panel("View", null, Vector2.Zero, new Vector2(200, 300));
            var view = o.AddComponent<ScrollView>();
            var viewport = r.Box("Viewport", o, Vector2.Zero, Vector2.Zero);
            viewport.GetComponent<UIRect>()!.anchorMin = Vector2.Zero;
            viewport.GetComponent<UIRect>()!.anchorMax = Vector2.One;
            // The anchors set below stretch the content over the viewport's width, so the 0 here
            // means no extra width. The top pivot keeps the upper edge fixed whatever the row
            // count.
            var content = r.Box("Content", viewport, Vector2.Zero, new Vector2(0, rows * 100), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
            content.GetComponent<UIRect>()!.anchorMin = new Vector2(0, 1);
            content.GetComponent<UIRect>()!.anchorMax = new Vector2(1, 1);
            var log = r.Engine.CreateObject("Log").AddComponent<Recorder>();
            for (int i = 0; i < rows; i++)
            {
                // Offsets run from the content's top edge to the row's middle: row 0 at -50, row 3
                // at -350.
                var row = r.Panel("Row" + i, content, new Vector2(0, -50 - i * 100), new Vector2(200, 100), anchor: new Vector2(0.5f, 1f));
                row.AddComponent<Button>();
            }
            return (view, log);
        });
        for (int i = 0; i < rows; i++) rig.Host.Get<Button>("Row" + i).onClick.Add(log, "record", "Row" + i);
        return (rig, view, log);
    }

    private static float RowTop(UIRig rig, int i) => UIRect.Layout(rig.Host.Find("Row" + i)).Max.Y;

    [Fact]
    public void Defaults_find_viewport_and_content_and_the_position_places_the_content()
    {
        var (rig, view, _) = List(6);
        Assert.Equal("Viewport", view.ViewportObject.Name);
        Assert.Equal("Content", view.ContentObject?.Name);
        // Six rows make 600 of content in a 300 viewport, leaving 300 to scroll; the width
        // matches, so the horizontal range is 0.
        Assert.Equal(new Vector2(0, 300), view.ScrollRange);

        Assert.Equal(1f, view.verticalNormalizedPosition);
        Assert.Equal(510, RowTop(rig, 0), 3);
        view.verticalNormalizedPosition = 0;
        Assert.Equal(210, UIRect.Layout(rig.Host.Find("Row5")).Min.Y, 3);
        // Six rows, the fourth (index 3) chosen: 1 - 3/5 = 0.4, read back as set.
        view.verticalNormalizedPosition = 1f - 3 / 5f;
        Assert.Equal(0.4f, view.verticalNormalizedPosition, 6);
        // Position 0.4 leaves 0.6 of the 300 range above the viewport, which lifts the content by
        // 180.
        Assert.Equal(510 + 180, RowTop(rig, 0), 3);

        // Both axes are clamped to 0..1, and x is stored even though there is nothing to scroll
        // sideways.
        view.normalizedPosition = new Vector2(5, -2);
        Assert.Equal(new Vector2(1, 0), view.normalizedPosition);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_stays_at_the_top()
    {
        // Two rows are 200 high in a 300 viewport, so there is no travel: the position can be
        // stored as 0 but must not shift the content.
        var (rig, view, _) = List(2);
        view.verticalNormalizedPosition = 0;
        Assert.Equal(510, RowTop(rig, 0), 3);
        rig.Engine.Input.Script.SetMouse(new Vector2(640, 400));
        rig.Engine.Input.Script.ScrollMouse(-3);
        rig.Step();
        Assert.Equal(0f, view.verticalNormalizedPosition);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_the_pointer_and_for_drawing()
    {
        var (rig, _, log) = List(6);
        // Row 3 lies at y 110..210, under the viewport: not hit, not drawn; a point there hits nothing.
        Assert.Null(rig.Engine.UI.HitTest(new Vector2(640, 150)));
        rig.Host.ClickAt(new Vector2(640, 150));
        Assert.Empty(log.Records);
        // Row 0 covers y 410..510, so this point is inside both the row and the viewport.
        rig.Host.ClickAt(new Vector2(640, 450));
        Assert.Equal(["Row0"], log.Records);

        var draw = new List<UIDrawItem>();
        rig.Engine.UI.CollectDrawList(draw);
        var names = draw.ConvertAll(d => d.Widget.Name);
        // Viewport and Content are plain boxes and add no draw item. Rows 3 to 5 lie wholly below
        // the clip and are left out.
        Assert.Equal(["View", "Row0", "Row1", "Row2"], names);
        var row2 = draw[3];
        // The clip is carried even by a row that fits entirely: the item keeps its full Rect, and
        // the viewport's rectangle travels beside it.
        Assert.True(row2.Clipped);
        Assert.Equal(new ScreenRect(540, 210, 200, 300), row2.Clip);
        Assert.Equal(new ScreenRect(540, 210, 200, 100), row2.Rect);

        // Half a row down, row 3 straddles the bottom edge: drawn, cut by the clip.
        rig.Host.Get<ScrollView>("View").verticalNormalizedPosition = 1f - 50f / 300f;
        // The same list is passed again and must end up with this frame's five items alone, so
        // collecting replaces what it held.
        rig.Engine.UI.CollectDrawList(draw);
        Assert.Equal(["View", "Row0", "Row1", "Row2", "Row3"], draw.ConvertAll(d => d.Widget.Name));
        // Lifted by 50, row 3 spans y 160..260, and the part above the viewport's bottom at 210 is
        // 50 high.
        Assert.Equal(50, draw[4].Rect.Intersect(draw[4].Clip).Height, 3);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_it_and_elsewhere_does_nothing()
    {
        var (rig, view, _) = List(6);
        var script = rig.Engine.Input.Script;
        script.SetMouse(new Vector2(100, 100));
        script.ScrollMouse(-1);
        rig.Step();
        Assert.Equal(1f, view.verticalNormalizedPosition);

        // Over a row: one notch down is 40 units of 300.
        script.SetMouse(new Vector2(640, 450));
        script.ScrollMouse(-1);
        rig.Step();
        Assert.Equal(1f - 40f / 300f, view.verticalNormalizedPosition, 5);
        // Twenty notches would be 800 units, far past the end, so the position stops at 0. The two
        // notches up then count from there, with no overshoot to work off.
        script.ScrollMouse(-20);
        rig.Step();
        Assert.Equal(0f, view.verticalNormalizedPosition);
        script.ScrollMouse(2);
        rig.Step();
        Assert.Equal(80f / 300f, view.verticalNormalizedPosition, 5);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_view_and_does_not_click_the_row()
    {
        // The content follows the pointer, so row 2, pressed at y 300, has moved from 210..310 to
        // 270..370 when the button is released at 360. The pointer is still over the pressed row,
        // and it is the drag that keeps the release from being a click.
        var (rig, view, log) = List(6);
        rig.MouseAt(new Vector2(640, 300)).MouseDown().Step();
        rig.MouseAt(new Vector2(640, 330)).Step();
        rig.MouseAt(new Vector2(640, 360)).Step();
        Assert.True(view.Dragging);
        rig.MouseUp().Step();
        Assert.False(view.Dragging);
        // 60 px up of a 300 px range: the frame that starts the drag moves it too.
        Assert.Equal(1f - 60f / 300f, view.verticalNormalizedPosition, 4);
        Assert.Empty(log.Records);
    }

    [Fact]
    public void At_a_larger_window_the_wheel_travel_scales_with_the_canvas()
    {
        var (rig, view, _) = List(6);
        rig.Engine.Screen.Width = 1920;
        rig.Engine.Screen.Height = 1080;
        // The canvas scales by 1.5 at this size, and the range is in screen pixels: 300 * 1.5 =
        // 450. It is read without a step, so it follows the screen size directly.
        Assert.Equal(new Vector2(0, 450), view.ScrollRange);
        rig.Engine.Input.Script.SetMouse(new Vector2(960, 700));
        rig.Engine.Input.Script.ScrollMouse(-1);
        rig.Step();
        // A notch is 40 canvas units, here 60 of 450 pixels, so the same share of the range is
        // travelled as at the smaller size.
        Assert.Equal(1f - 40f / 300f, view.verticalNormalizedPosition, 5);
    }
}
