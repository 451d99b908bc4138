/*
 * Paints the scene editor's overlay in screen pixels with raylib's immediate 2D calls, from state
 * that the editor has already laid out. One call to Draw per frame does the work: it projects the
 * selection's handle through the view camera, then paints the panel items in list order, then any
 * tooltip. Later drawing covers earlier, so that order keeps panels above the handle and the
 * tooltip above both. Nothing is kept between frames here; hover, drag and panel contents are read
 * from the editor each time, and text is measured and drawn through the one shared font.
 */
using System.Numerics;
using Lockbox.Platform.Authoring.Editing;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>Draws the scene editor over its view: the handle on the selection, then the panels' rectangles and texts.</summary>
internal sealed class EditorRenderer(GameFont font)
{
    /// <summary>
    /// Text height and inner margin in pixels. Size goes to both the measuring and the drawing of
    /// glyphs; if the two differed, wrapping and clipping would no longer match what is seen.
    /// </summary>
    private const float Size = 14f, Pad = 6f;
    private static readonly Color Back = new(18, 21, 27, 232), Heading = new(36, 42, 54, 255), HeadText = new(255, 205, 110, 255);
    private static readonly Color Text = new(222, 228, 236, 255), Dim = new(140, 148, 160, 255), Selected = new(52, 96, 160, 255);
    private static readonly Color Field = new(30, 60, 40, 255), Problem = new(255, 140, 120, 255), Status = new(28, 32, 40, 245);
    private static readonly Color Button = new(150, 200, 255, 255), Entry = new(180, 220, 190, 255), Line = new(255, 255, 255, 18);
    /// <summary>
    /// Indexed by axis number, 0 to 2 for x, y and z, the same numbers that DragAxis and HoverAxis
    /// are compared with.
    /// </summary>
    private static readonly Color[] AxisColors = [new(235, 80, 70, 255), new(110, 210, 90, 255), new(70, 140, 245, 255)];

    public void Draw(SceneEditor editor, int width, int height)
    {
        DrawHandle(editor, height);
        foreach (var item in editor.Panels.Items) DrawItem(item);
        if (editor.Panels.Tooltip is { } tip) DrawTooltip(tip, editor.Panels.TooltipAt, width, height);
    }

    /// <summary>The reference's words on the row under the pointer, wrapped at word breaks in a box beside it.</summary>
    private void DrawTooltip(string tip, Vector2 at, int width, int height)
    {
        // The line step must equal the Size + 3 that Wrap advances by, or the box height would not
        // fit its text.
        const float boxWidth = 340, line = Size + 3;
        font.Want(tip);
        // A dry run that only counts lines, so the box can be sized and painted before the text
        // goes over it. The drawing call below must pass the same width to break in the same
        // places. Three lines give a height of 3 * 17 + 12 = 63.
        int lines = Wrap(tip, boxWidth - 2 * Pad, draw: false, 0, 0);
        float h = lines * line + 2 * Pad;
        // Beside the panel the pointer is on, over the view, so it hides none of the rows.
        float x = at.X < width / 2f
            ? Math.Min(Math.Max(at.X, EditorPanels.LeftWidth) + 8, width - boxWidth)
            : Math.Max(0, Math.Min(at.X, width - EditorPanels.RightWidth) - boxWidth - 8);
        // Centred on the pointer but kept on screen. The inner Max matters when the box is taller
        // than the window: Math.Clamp throws if its upper bound is below its lower one.
        float y = Math.Clamp(at.Y - h / 2, 0, Math.Max(0, height - h));
        Raylib.DrawRectangleRec(new Rectangle(x, y, boxWidth, h), new Color(44, 48, 58, 250));
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, boxWidth, h), 1, HeadText);
        Wrap(tip, boxWidth - 2 * Pad, draw: true, x + Pad, y + Pad);
    }

    /// <summary>Lays out (and draws) text in lines no wider than <paramref name="width"/>, breaking at spaces; the number of lines.</summary>
    private int Wrap(string text, float width, bool draw, float left, float top)
    {
        // Empty text still counts as one line.
        int lines = 1;
        float x = 0;
        for (int i = 0; i < text.Length;)
        {
            // A break swallows the space, so the new line starts flush left. With a width of 328,
            // x at 300, a space of 4 and a word of 40, 344 is too wide and the word moves down.
            if (text[i] == ' ')
            {
                // The next word's width decides whether it starts a new line.
                float word = font.Advance(' ', Size);
                for (int j = i + 1; j < text.Length && text[j] != ' ';) word += font.Advance(GameFont.NextCodepoint(text, ref j), Size);
                i++;
                if (x + word > width && x > 0) { lines++; x = 0; continue; }
                x += font.Advance(' ', Size);
                continue;
            }
            int cp = GameFont.NextCodepoint(text, ref i);
            float advance = font.Advance(cp, Size);
            // Reached by a word wider than a whole line, which is split between characters. The x
            // > 0 test puts at least one glyph on each line, however narrow the width.
            if (x + advance > width && x > 0) { lines++; x = 0; }
            if (draw) Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(left + x, top + (lines - 1) * (Size + 3)), Size, Text);
            x += advance;
        }
        return lines;
    }

    private void DrawHandle(SceneEditor editor, int height)
    {
        var handle = editor.Handle;
        if (!handle.Axes(editor, out var origin, out var x, out var y, out var z) || editor.ViewCamera is not { } cam) return;
        var o = cam.WorldToScreenPoint(origin);
        // A depth of zero or less means the point is not in front of the camera, where its
        // projected position would be meaningless.
        if (o.Z <= 0) return;
        var from = new Vector2(o.X, Space.ScreenY(o.Y, height));
        if (handle.Mode == HandleMode.Rotate)
        {
            DrawRings(handle, cam, origin, x, y, z, height);
            Raylib.DrawCircleV(from, 4, new Color(240, 240, 240, 255));
            return;
        }
        Span<Vector3> axes = [x, y, z];
        for (int i = 0; i < 3; i++)
        {
            // The axis vectors carry the handle's length, so the tip is simply origin plus axis.
            var e = cam.WorldToScreenPoint(origin + axes[i]);
            if (e.Z <= 0) continue;
            var to = new Vector2(e.X, Space.ScreenY(e.Y, height));
            // A drag owns the highlight: while DragAxis is 0, hovering axis 2 does not brighten
            // it. Hover counts only when DragAxis is negative.
            bool hot = handle.DragAxis == i || (handle.DragAxis < 0 && handle.HoverAxis == i);
            var c = hot ? new Color(255, 236, 120, 255) : AxisColors[i];
            Raylib.DrawLineEx(from, to, hot ? 4f : 3f, c);
            switch (handle.Mode)
            {
                case HandleMode.Move:
                    // The tiny offset keeps an axis seen end-on, whose two points coincide on
                    // screen, from normalising a zero vector into NaN.
                    var dir = Vector2.Normalize(to - from + new Vector2(1e-4f, 0));
                    var side = new Vector2(-dir.Y, dir.X);
                    Raylib.DrawTriangle(to + dir * 12, to - side * 6, to + side * 6, c);
                    Raylib.DrawTriangle(to + dir * 12, to + side * 6, to - side * 6, c);
                    break;
                default:
                    Raylib.DrawRectangleV(to - new Vector2(5, 5), new Vector2(10, 10), c);
                    break;
            }
        }
        Raylib.DrawCircleV(from, 4, new Color(240, 240, 240, 255));
    }

    /// <summary>The turning handle: a ring about each axis, the one under the pointer (or dragged) brighter.</summary>
    private static void DrawRings(TransformHandle handle, Platform.Rendering.Camera cam, Vector3 origin, Vector3 x, Vector3 y, Vector3 z, int height)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            bool hot = handle.DragAxis == axis || (handle.DragAxis < 0 && handle.HoverAxis == axis);
            var c = hot ? new Color(255, 236, 120, 255) : AxisColors[axis];
            // Point 0 starts the ring, and each later point closes one segment, so RingSegments
            // segments take one point more.
            var prev = cam.WorldToScreenPoint(TransformHandle.RingPoint(axis, 0, origin, x, y, z));
            for (int i = 1; i <= TransformHandle.RingSegments; i++)
            {
                var next = cam.WorldToScreenPoint(TransformHandle.RingPoint(axis, i, origin, x, y, z));
                if (prev.Z > 0 && next.Z > 0)
                    Raylib.DrawLineEx(new Vector2(prev.X, Space.ScreenY(prev.Y, height)), new Vector2(next.X, Space.ScreenY(next.Y, height)), hot ? 4f : 2.5f, c);
                // Advances even when the segment was skipped, so a ring partly behind the camera
                // resumes from the right point.
                prev = next;
            }
        }
    }

    private void DrawItem(PanelItem item)
    {
        var rect = new Rectangle(item.X, item.Y, item.Width, item.Height);
        switch (item.Style)
        {
            // A background carries no text, hence the return where the other styles go on to
            // print.
            case PanelStyle.Back: Raylib.DrawRectangleRec(rect, Back); return;
            case PanelStyle.Heading: Raylib.DrawRectangleRec(rect, Heading); break;
            case PanelStyle.Selected: Raylib.DrawRectangleRec(rect, Selected); break;
            case PanelStyle.Field: Raylib.DrawRectangleRec(rect, Field); break;
            case PanelStyle.Status: Raylib.DrawRectangleRec(rect, Status); break;
            // Styles without a fill get a faint rule along the bottom edge instead, inset by the
            // margin at both ends.
            default: Raylib.DrawLineV(new Vector2(item.X + Pad, item.Y + item.Height - 0.5f), new Vector2(item.X + item.Width - Pad, item.Y + item.Height - 0.5f), Line); break;
        }
        var color = item.Style switch
        {
            PanelStyle.Heading => HeadText,
            PanelStyle.Dim => Dim,
            PanelStyle.Problem => Problem,
            PanelStyle.Button => Button,
            PanelStyle.Entry => Entry,
            _ => Text,
        };
        // Each indent level shifts the text 12 pixels: an item at X 0 with Indent 2 starts at 0 +
        // 6 + 24 = 30. The right limit stays put, so deeper rows have less room.
        Print(item.Text, item.X + Pad + item.Indent * 12, item.Y + (item.Height - Size) / 2, item.X + item.Width - Pad, color);
    }

    private void Print(string text, float x, float y, float right, Color color)
    {
        font.Want(text);
        for (int i = 0; i < text.Length;)
        {
            int cp = GameFont.NextCodepoint(text, ref i);
            float advance = font.Advance(cp, Size);
            // Text is cut at the first glyph that would cross the right limit, with no ellipsis,
            // so it cannot run into whatever lies beside the item.
            if (x + advance > right) break;
            Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), Size, color);
            x += advance;
        }
    }
}
