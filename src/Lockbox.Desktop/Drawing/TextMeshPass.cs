using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;
using Raylib_cs;
using Camera = Lockbox.Platform.Rendering.Camera;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The 3D texts a camera sees: glyph quads of the game font on the text's plane, with colour markup, anchored and
/// aligned, drawn without depth writes and from both sides; seen from behind, a text is turned about its own
/// vertical axis so that it reads the right way round rather than mirrored.
/// </summary>
internal sealed class TextMeshPass(GameFont gameFont)
{
    private readonly GameFont _font = gameFont;
    private readonly TextLayout _layout = new(gameFont);
    private readonly Dictionary<TextMesh, TextMeshRuns> _textRuns = new();

    public void Draw(RenderWorld world, Camera cam, long frame)
    {
        ForgetUnseenTexts(frame);
        var renderers = world.Renderers;
        bool anyText = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TextMesh tm || !cam.SeesLayer(tm.SceneObject.Layer) || tm.text.Length == 0) continue;
            if (!anyText)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                anyText = true;
            }
            DrawTextMesh(tm, frame, cam.Transform.Position);
        }
        if (anyText)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The markup runs of a 3D text, parsed again only when its text changes.</summary>
    private sealed class TextMeshRuns
    {
        public string? Text;
        public int Lines;
        public long LastDrawn;
        public readonly List<TextRun> Runs = new();
    }

    private const int ForgetAfterFrames = 120;
    private long _forgotAt = -1;

    /// <summary>Drops the runs of texts not drawn for a while (destroyed, switched off), so the cache follows the scene.</summary>
    private void ForgetUnseenTexts(long frame)
    {
        if (frame % ForgetAfterFrames != 0 || frame == _forgotAt) return;
        _forgotAt = frame;
        // Removing while enumerating a dictionary is allowed and allocates nothing.
        foreach (var (tm, runs) in _textRuns)
            if (frame - runs.LastDrawn > ForgetAfterFrames) _textRuns.Remove(tm);
    }

    private TextMeshRuns RunsOf(TextMesh tm, long frame)
    {
        if (!_textRuns.TryGetValue(tm, out var r)) _textRuns[tm] = r = new TextMeshRuns();
        r.LastDrawn = frame;
        var shown = tm.ShownText;
        if (!ReferenceEquals(r.Text, shown))
        {
            r.Lines = RichText.Parse(shown, markup: true, r.Runs);
            r.Text = shown;
        }
        return r;
    }

    private unsafe void DrawTextMesh(TextMesh tm, long frame, Vector3 eye)
    {
        _font.Want(tm.ShownText);
        var parsed = RunsOf(tm, frame);
        var font = _font.Font;
        float size = font.BaseSize;
        float s = tm.characterSize / size; // world units per atlas pixel
        _layout.Build(parsed.Runs, parsed.Lines, size, 1f, float.PositiveInfinity);
        float blockW = _layout.BlockWidth;
        float blockH = 0;
        for (int l = 0; l < _layout.LineCount; l++) blockH += _layout.Height(l) * 1.15f;
        // Anchor: which point of the text block sits at the object's origin.
        float ox = ((int)tm.anchor % 3) switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float top = ((int)tm.anchor / 3) switch { 0 => 0, 1 => blockH / 2, _ => blockH };
        var world = tm.Transform.LocalToWorld;
        var facing = -tm.Transform.Forward;
        // The text's face is its -Z side; a viewer on the other side gets it turned half round about its local Y.
        if (Vector3.Dot(eye - tm.Transform.Position, facing) < 0)
        {
            world = Matrix4x4.CreateRotationY(MathF.PI) * world;
            facing = -facing;
        }
        var normal = Space.Direction(facing);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        var pieces = _layout.Pieces;
        var own = tm.color;

        Rlgl.SetTexture(font.Texture.Id);
        int p = 0;
        for (int line = 0; line < _layout.LineCount; line++)
        {
            float lineH = _layout.Height(line) * 1.15f;
            float x = ox + TextLayout.AlignX(tm.anchor, blockW, _layout.Width(line));
            for (; p < pieces.Count && pieces[p].Line == line; p++)
            {
                var piece = pieces[p];
                var run = parsed.Runs[piece.Run];
                var col = (run.Color is { } rc ? rc with { A = rc.A * own.A } : own).ToRaylib();
                float k = piece.Size / size;
                var text = run.Text;
                for (int i = piece.Start; i < piece.End;)
                {
                    int cp = GameFont.NextCodepoint(text, ref i);
                    int g = Raylib.GetGlyphIndex(font, cp);
                    var glyph = font.Glyphs[g];
                    var rec = font.Recs[g];
                    if (cp != ' ' && cp != '\t')
                    {
                        Rlgl.CheckRenderBatchLimit(4);
                        float gx = x + (glyph.OffsetX - pad) * k, gy = top - (lineH - piece.Size * 1.15f) - (glyph.OffsetY - pad) * k;
                        float gw = (rec.Width + 2 * pad) * k, gh = (rec.Height + 2 * pad) * k;
                        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
                        Corner(world, gx, gy, s, u0, v0);
                        Corner(world, gx, gy - gh, s, u0, v1);
                        Corner(world, gx + gw, gy - gh, s, u1, v1);
                        Corner(world, gx + gw, gy, s, u1, v0);
                        Rlgl.End();
                    }
                    x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k;
                }
            }
            top -= lineH;
        }
        Rlgl.SetTexture(0);
    }

    private static void Corner(Matrix4x4 world, float x, float y, float scale, float u, float v)
    {
        var p = Space.Point(Vector3.Transform(new Vector3(x * scale, y * scale, 0), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
