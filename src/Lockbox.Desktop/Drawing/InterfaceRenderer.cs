using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using Image = Lockbox.Platform.UI.Image;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws the interface over everything: each canvas in sorting order, its objects depth-first in child order
/// (later siblings on top), images then labels of each object.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    // Button looks by state, as tints of the button's image.
    private static readonly Color Highlighted = new(0.96f, 0.96f, 0.96f), Pressed = new(0.78f, 0.78f, 0.78f),
        Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly Assets _assets;
    private readonly GameFont _font;
    private readonly TextLayout _layout;
    private readonly Shader _radial;
    private readonly int _fillLoc, _uvRectLoc;
    private float _screenH;
    private Engine _engine = null!;

    public InterfaceRenderer(Assets assets, GameFont font)
    {
        _assets = assets;
        _font = font;
        _layout = new TextLayout(font);
        _radial = Raylib.LoadShaderFromMemory(null, ShaderSources.RadialFillFragment);
        _fillLoc = Raylib.GetShaderLocation(_radial, "fill");
        _uvRectLoc = Raylib.GetShaderLocation(_radial, "uvRect");
    }

    public void Draw(Engine engine, int width, int height)
    {
        _engine = engine;
        _screenH = height;
        var canvases = engine.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) DrawNode(c.SceneObject, c.ScaleFactor);
        }
    }

    private void DrawNode(SceneObject o, float scale)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { Enabled: true } img) DrawImage(o, img);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label { Enabled: true } label) DrawLabel(label, scale);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], scale);
    }

    /// <summary>A widget's rectangle in raylib's screen space (origin top-left).</summary>
    private Rectangle ToScreen(ScreenRect r) => new(r.X, Space.ScreenY(r.Y + r.Height, _screenH), r.Width, r.Height);

    private Color Tint(SceneObject o, Color c)
    {
        var button = o.GetComponent<Button>();
        if (button is null) return c;
        Color t;
        if (!button.interactable) t = Disabled;
        else
        {
            var input = _engine.Input;
            bool over = o.GetComponent<Widget>() is { } w && w.ScreenRect.Contains(input.MousePosition);
            if (over && input.GetMouseButton(0)) t = Pressed;
            else if (over || _engine.UI.Selected == o) t = Highlighted;
            else return c;
        }
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
    }

    private void DrawImage(SceneObject o, Image img)
    {
        var color = Tint(o, img.color);
        if (color.A <= 0) return;
        var dest = ToScreen(img.ScreenRect);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var tex = img.sprite.Length > 0 ? _assets.Texture(img.sprite) : _assets.White;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var tint = color.ToRaylib();
        float fill = img.filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    src.Width *= fill;
                    dest.Width *= fill;
                    break;
                case FillMethod.Vertical:
                    // From the bottom up: keep the lower part of both the picture and the box.
                    src.Y += src.Height * (1 - fill);
                    src.Height *= fill;
                    dest.Y += dest.Height * (1 - fill);
                    dest.Height *= fill;
                    break;
                default:
                    DrawRadial(tex, src, dest, tint, fill);
                    return;
            }
        }
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
    }

    private void DrawRadial(Texture2D tex, Rectangle src, Rectangle dest, Raylib_cs.Color tint, float fill)
    {
        // Uniforms apply to the whole pending batch, so each radial image gets its own shader pass.
        Raylib.BeginShaderMode(_radial);
        Raylib.SetShaderValue(_radial, _fillLoc, fill, ShaderUniformDataType.Float);
        var uv = new Vector4(src.X / tex.Width, src.Y / tex.Height, src.Width / tex.Width, src.Height / tex.Height);
        Raylib.SetShaderValue(_radial, _uvRectLoc, uv, ShaderUniformDataType.Vec4);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
        Raylib.EndShaderMode();
    }

    private void DrawLabel(Label label, float scale)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || label.color.A <= 0) return;
        _font.Want(text);
        var box = ToScreen(label.ScreenRect);
        float size = Math.Max(1f, label.fontSize * scale);
        float lineHeight = size * 1.15f;
        _layout.Build(text, size, Math.Max(box.Width, size));
        float blockH = _layout.LineCount * lineHeight;
        float y = box.Y + TextLayout.AlignY(label.alignment, box.Height, blockH) + (lineHeight - size) / 2;
        DrawLines(text, label.color, size, lineHeight, label.alignment, box.X, y, box.Width);
    }

    /// <summary>Draws laid-out lines with the markup's colours from (x, y), top-left, in screen pixels.</summary>
    private void DrawLines(string text, Color baseColor, float size, float lineHeight, TextAlign align, float x0, float y, float boxW)
    {
        var rich = new RichText(baseColor);
        var font = _font.Font;
        int i = 0;
        for (int line = 0; line < _layout.LineCount; line++)
        {
            float x = x0 + TextLayout.AlignX(align, boxW, _layout.Width(line));
            int end = _layout.End(line);
            // Tags before the line (and in the skipped break) still change the colour.
            while (i < _layout.Start(line)) { int t = rich.Tag(text, i); i += t > 0 ? t : 1; }
            while (i < end)
            {
                int tag = rich.Tag(text, i);
                if (tag > 0) { i += tag; continue; }
                int cp = GameFont.NextCodepoint(text, ref i);
                if (cp is '\r' or '\n') continue;
                var c = rich.Current;
                if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, c.ToRaylib(rich.InTag ? baseColor.A : 1f));
                x += _font.Advance(cp, size);
            }
            i = _layout.Next(line);
            y += lineHeight;
        }
    }

    public void Dispose() => Raylib.UnloadShader(_radial);
}
