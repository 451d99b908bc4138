using System.Globalization;
using System.Numerics;
using System.Text;
using Lockbox.Platform;
using Lockbox.Platform.Authoring;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws the authors' tools over the game: a hot-reload error (whenever there is one) and, while F3 shows it, the
/// debug overlay (frame graph, object under the pointer, recent firings, pending calls; wires are drawn in 3D).
/// </summary>
internal sealed class OverlayRenderer(GameFont font)
{
    private const float Size = 15f, Line = 17f, Pad = 8f;
    private static readonly Color Panel = new(10, 12, 16, 200), Text = new(225, 230, 235, 255), Head = new(255, 205, 110, 255);
    private static readonly Color Error = new(120, 20, 20, 225), Solid = new(90, 200, 255, 255), Trigger = new(120, 255, 140, 255);
    private readonly StringBuilder _sb = new();

    /// <summary>Colliders as wire boxes, in the 3D pass of the screen's camera.</summary>
    public static void DrawWires(Engine engine)
    {
        if (engine.Authoring.Overlay is not { Visible: true } overlay) return;
        foreach (var w in overlay.Wires)
        {
            var center = Space.Point(w.Bounds.Center);
            Raylib.DrawCubeWiresV(center, w.Bounds.Size, w.Trigger ? Trigger : Solid);
        }
    }

    public void Draw(Engine engine, int width, int height)
    {
        // The reload error is what an author must see first: the overlay's panels start below its band.
        var error = engine.Authoring.LoadError;
        float top = error is null ? 0 : ErrorHeight(error);
        if (engine.Authoring.Overlay is { Visible: true } overlay) DrawOverlay(overlay, width, top);
        if (error is not null) DrawError(error, width);
    }

    private void DrawOverlay(DebugOverlay overlay, int width, float top)
    {
        // Left: frame times and the object under the pointer. Right: firings, then pending calls.
        float x = Pad, y = top + Pad;
        float graphW = 240, graphH = 50;
        int n = overlay.FrameTimeCount;
        float last = n > 0 ? overlay.FrameTime(n - 1) : 0, worst = 0, sum = 0;
        for (int i = 0; i < n; i++) { float t = overlay.FrameTime(i); worst = Math.Max(worst, t); sum += t; }
        string head = string.Create(CultureInfo.InvariantCulture,
            $"F3  frame {last:0.00} ms  mean {(n > 0 ? sum / n : 0):0.00}  worst {worst:0.00}  ({Raylib.GetFPS()} fps)");
        float panelW = Math.Max(graphW, Measure(head)) + 2 * Pad;
        Raylib.DrawRectangleRec(new Rectangle(x, y, panelW, Line + graphH + 3 * Pad), Panel);
        Print(head, x + Pad, y + Pad, Head);
        float gy = y + Pad + Line + Pad, scale = graphH / Math.Max(1000f / 30f, worst);
        // A line at 60 frames a second for scale.
        Raylib.DrawLineV(new Vector2(x + Pad, gy + graphH - 16.7f * scale), new Vector2(x + Pad + graphW, gy + graphH - 16.7f * scale), new Color(255, 255, 255, 70));
        for (int i = 0; i < n; i++)
        {
            float t = overlay.FrameTime(i), bar = Math.Min(graphH, t * scale);
            var c = t > 33.4f ? new Color(255, 90, 90, 255) : t > 16.7f ? new Color(255, 200, 80, 255) : Solid;
            Raylib.DrawLineV(new Vector2(x + Pad + i, gy + graphH), new Vector2(x + Pad + i, gy + graphH - bar), c);
        }
        y += Line + graphH + 4 * Pad;
        DrawBlock("Under the pointer", overlay.DescribeUnderPointer(), x, y, maxLines: 28);

        _sb.Clear();
        foreach (var f in overlay.Firings)
            _sb.Append(string.Create(CultureInfo.InvariantCulture, $"{f.Time,8:0.00}  ")).Append(Firing.Describe(f.List, f.Entry)).Append('\n');
        if (overlay.Firings.Count == 0) _sb.Append("(none yet)\n");
        float rx = width * 0.45f, ry = top + Pad;
        ry = DrawBlock($"Event firings (last {EventTrace.Capacity})", _sb.ToString(), rx, ry, maxLines: EventTrace.Capacity);
        _sb.Clear();
        foreach (var p in overlay.Pending)
            _sb.Append(string.Create(CultureInfo.InvariantCulture, $"{p.TimeLeft,6:0.00} s  {p.Target.SceneObject.Path}:{p.Target.GetType().Name}.{p.Operation}()\n"));
        if (overlay.Pending.Count == 0) _sb.Append("(none)\n");
        DrawBlock("Scheduled calls", _sb.ToString(), rx, ry + Pad, maxLines: 10);
    }

    /// <summary>A titled panel of lines; returns where the next may start.</summary>
    private float DrawBlock(string title, string body, float x, float y, int maxLines)
    {
        var lines = body.TrimEnd('\n').Split('\n');
        int shown = Math.Min(lines.Length, maxLines);
        float w = Measure(title);
        for (int i = 0; i < shown; i++) w = Math.Max(w, Measure(lines[i]));
        float h = (shown + 1) * Line + 2 * Pad;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w + 2 * Pad, h), Panel);
        Print(title, x + Pad, y + Pad, Head);
        for (int i = 0; i < shown; i++) Print(lines[i], x + Pad, y + Pad + (i + 1) * Line, Text);
        return y + h;
    }

    private const string ErrorHead = "Scene not reloaded (the game runs on with the last good one):";

    /// <summary>The height of the error band: the heading and one line per line of the error.</summary>
    private static float ErrorHeight(string error) => (2 + error.AsSpan().Count('\n')) * Line + 2 * Pad;

    private void DrawError(string error, int width)
    {
        var lines = (ErrorHead + "\n" + error).Split('\n');
        float h = ErrorHeight(error), y = 0;
        Raylib.DrawRectangleRec(new Rectangle(0, y, width, h), Error);
        for (int i = 0; i < lines.Length; i++) Print(lines[i], Pad, y + Pad + i * Line, i == 0 ? Head : Text);
    }

    private float Measure(string text)
    {
        float w = 0;
        for (int i = 0; i < text.Length;) w += font.Advance(GameFont.NextCodepoint(text, ref i), Size);
        return w;
    }

    private void Print(string text, float x, float y, Color color)
    {
        font.Want(text);
        for (int i = 0; i < text.Length;)
        {
            int cp = GameFont.NextCodepoint(text, ref i);
            Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), Size, color);
            x += font.Advance(cp, Size);
        }
    }
}
