using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>Text drawn flat in the world, in the object's XY plane facing -Z (towards a camera looking along +Z).</summary>
[Description("Text drawn flat in the world, in the object's XY plane facing -Z (towards a camera looking along +Z).")]
public class TextMesh : Renderer
{
    [Description("The text shown.")]
    public string text = "";
    /// <summary>World height of one line at the object's scale 1.</summary>
    [Description("World height of one line at the object's scale 1.")]
    public float characterSize = 0.2f;
    [Description("Colour of the text.")]
    public Color color = Color.White;
    [Description("Which point of the text sits at the object's position.")]
    public TextAlign anchor = TextAlign.MiddleCenter;

    [Description("Changes the text shown.")]
    public void setText(string value) => text = value ?? "";

    public override Bounds LocalBounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (var ch in text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            return new(Vector3.Zero, new Vector3(longest * characterSize * 0.6f, lines * characterSize, 0.01f));
        }
    }
}
