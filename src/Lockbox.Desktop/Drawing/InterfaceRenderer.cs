using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using Image = Lockbox.Platform.UI.Image;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Draws the interface over everything from the interface's draw list: images (colour, sprite, linear and radial
/// fills) and labels (the game font, sizes, colours, alignment, markup runs, wrapping), clipped by masks and scroll
/// views. Colours come tinted by button, slider and toggle states already.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private readonly Assets _assets;
    private readonly GameFont _font;
    private readonly TextLayout _layout;
    /// <summary>
    /// Kept between frames to reuse its storage. Draw does not clear it, so it relies on
    /// CollectDrawList to replace the contents.
    /// </summary>
    private readonly List<UIDrawItem> _items = new();
    private readonly Raylib_cs.Shader _radial;
    private readonly int _startLoc, _sweepLoc, _uvRectLoc;
    private float _screenH;
    /// <summary>
    /// Whether a raylib scissor is open now, and for which rectangle; the rectangle matters only
    /// while this is true.
    /// </summary>
    private bool _scissor;
    private ScreenRect _scissorRect;

    /// <summary>
    /// Loads a shader, so raylib's window must already be open. A null vertex source makes raylib
    /// use its default vertex shader.
    /// </summary>
    public InterfaceRenderer(Assets assets, GameFont font)
    {
        _assets = assets;
        _font = font;
        _layout = new TextLayout(font);
        _radial = Raylib.LoadShaderFromMemory(null, ShaderSources.RadialFillFragment);
        _startLoc = Raylib.GetShaderLocation(_radial, "startDeg");
        _sweepLoc = Raylib.GetShaderLocation(_radial, "sweepDeg");
        _uvRectLoc = Raylib.GetShaderLocation(_radial, "uvRect");
        // Registers the notice's characters early, so the next font Refresh puts them in the atlas
        // before the notice is first needed.
        _font.Want(PreferencesStore.CannotSaveNotice);
    }

    public void Draw(Engine engine, int width, int height)
    {
        _screenH = height;
        engine.UI.CollectDrawList(_items);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // A see-through widget draws nothing (a hit area, as the editor's panels stand on its own drawing).
            if (item.Color.A <= 0f) continue;
            Clip(item.Clipped, item.Clip);
            switch (item.Widget)
            {
                case Image img: DrawImage(img, item.Rect, item.Color); break;
                case Label label: DrawLabel(label, item.Rect, engine); break;
            }
        }
        Clip(false, default);
        if (engine.Prefs.CannotSave) DrawNotice(PreferencesStore.CannotSaveNotice, width, height);
    }

    /// <summary>A small notice in the top right corner, over everything, while progress cannot be saved.</summary>
    private void DrawNotice(string text, int width, int height)
    {
        // A thirtieth of the screen height, kept within 14 to 32 pixels: 720 gives 24, while 1080
        // would give 36 and is held at 32.
        float size = Math.Clamp(height / 30f, 14f, 32f), pad = size * 0.4f;
        float textW = 0;
        // The text is measured before drawing because the box is placed from the right edge.
        for (int i = 0; i < text.Length;) textW += _font.Advance(GameFont.NextCodepoint(text, ref i), size);
        // Two of the three pads are the box's inner margins and the third is the gap to the screen
        // edge, so the box ends at width - pad.
        float x = width - textW - 3 * pad, y = pad;
        Raylib.DrawRectangleRec(new Rectangle(x, y, textW + 2 * pad, size * 1.15f + 2 * pad), new Raylib_cs.Color(0, 0, 0, 190));
        var color = new Raylib_cs.Color(255, 210, 120, 255);
        x += pad;
        for (int i = 0; i < text.Length;)
        {
            int cp = GameFont.NextCodepoint(text, ref i);
            Raylib.DrawTextCodepoint(_font.Font, cp, new Vector2(x, y + pad), size, color);
            x += _font.Advance(cp, size);
        }
    }

    /// <summary>Switches raylib's scissor only when the clip changes (scissors flush the batch).</summary>
    private void Clip(bool on, ScreenRect r)
    {
        // While clipping stays off, a different rectangle is no change.
        if (on == _scissor && (!on || r == _scissorRect)) return;
        // Raylib's scissors do not nest, so the open one is ended before another begins.
        if (_scissor) Raylib.EndScissorMode();
        _scissor = on;
        _scissorRect = r;
        // Raylib anchors the scissor at its top-left corner, so the rectangle's top edge, Y +
        // Height, is the one converted.
        if (on)
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(Space.ScreenY(r.Y + r.Height, _screenH)),
                (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>A rectangle of ours (origin bottom-left) in raylib's screen space (origin top-left).</summary>
    private Rectangle ToScreen(ScreenRect r) => new(r.X, Space.ScreenY(r.Y + r.Height, _screenH), r.Width, r.Height);

    private void DrawImage(Image img, ScreenRect rect, Color color)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (img.filled && img.fillAmount <= 0f) return;
        // Without a sprite name the white texture is used, so the tint alone gives the colour. A
        // sprite that cannot be loaded comes back as magenta.
        var tex = img.sprite.Length > 0 ? _assets.Texture(img.sprite) : _assets.White;
        var tint = color.ToRaylib();
        // A full radial fill needs no cut, so it skips the shader and takes the ordinary path
        // below.
        if (img.filled && img.fillMethod == FillMethod.Radial360 && img.fillAmount < 1f)
        {
            // Uniforms apply to the whole pending batch, so each radial image gets its own shader pass.
            Raylib.BeginShaderMode(_radial);
            Raylib.SetShaderValue(_radial, _startLoc, img.RadialStartDegrees, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_radial, _sweepLoc, img.RadialSweepDegrees, ShaderUniformDataType.Float);
            // The whole texture is drawn, so its UVs span 0 to 1 on both axes.
            Raylib.SetShaderValue(_radial, _uvRectLoc, new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToScreen(rect), Vector2.Zero, 0, tint);
            Raylib.EndShaderMode();
            return;
        }
        // Gives the part of the rectangle that the fill leaves visible and the matching UV range,
        // so the picture is cropped rather than squeezed. For a texture 64 high, v0 = 0 and v1 =
        // 0.25 select rows 48 to 64, the bottom quarter.
        var shown = img.FilledRect(rect, out float u0, out float v0, out float u1, out float v1);
        if (shown.Width <= 0 || shown.Height <= 0) return;
        // The fill's V runs bottom to top; the picture's rows run top to bottom.
        var src = new Rectangle(u0 * tex.Width, (1 - v1) * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToScreen(shown), Vector2.Zero, 0, tint);
    }

    private void DrawLabel(Label label, ScreenRect rect, Engine engine)
    {
        if (string.IsNullOrEmpty(label.text) || label.DrawColor.A <= 0) return;
        _font.Want(label.ShownText);
        var box = ToScreen(rect);
        float scale = UIRect.ScaleOf(label.SceneObject);
        float size = Math.Max(1f, label.fontSize * scale);
        var runs = label.Runs;
        _layout.Build(runs, label.LineCount, size, scale, Math.Max(box.Width, size));
        float blockH = 0;
        for (int l = 0; l < _layout.LineCount; l++) blockH += _layout.Height(l) * 1.15f;
        float top = box.Y + TextLayout.AlignY(label.alignment, box.Height, blockH);
        var font = _font.Font;
        var pieces = _layout.Pieces;
        int p = 0;
        for (int line = 0; line < _layout.LineCount; line++)
        {
            float lineH = _layout.Height(line) * 1.15f;
            float x = box.X + TextLayout.AlignX(label.alignment, box.Width, _layout.Width(line));
            for (; p < pieces.Count && pieces[p].Line == line; p++)
            {
                var piece = pieces[p];
                var run = runs[piece.Run];
                var c = label.RunColor(run).ToRaylib();
                // Characters of a smaller size sit on the line's baseline.
                float y = top + (lineH - piece.Size * 1.15f) + piece.Size * 0.075f;
                var text = run.Text;
                for (int i = piece.Start; i < piece.End;)
                {
                    int cp = GameFont.NextCodepoint(text, ref i);
                    if (cp != ' ')
                    {
                        Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), piece.Size, c);
                        if (run.Bold) Raylib.DrawTextCodepoint(font, cp, new Vector2(x + Math.Max(1f, piece.Size / 24f), y), piece.Size, c);
                    }
                    x += _font.Advance(cp, piece.Size);
                }
            }
            top += lineH;
        }
    }

    /// <summary>
    /// Frees only the shader loaded here; the assets and the font are passed in and stay with their
    /// owner.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_radial);
}
