using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Text drawn flat in the world, in the object's XY plane facing -Z (towards a camera looking along +Z). As for a
/// label, <see cref="text"/> stays in the source language and <see cref="ShownText"/> is its translation.
/// </summary>
[Description("Text drawn flat in the world, in the object's XY plane facing -Z (towards a camera looking along +Z). As for a label, text stays in the source language and ShownText is its translation.")]
public class TextMesh : Renderer
{
    [Description("The text shown.")]
    [Text] public string text = "";
    /// <summary>Tells this use of the text from another with the same words that needs another translation (msgctxt).</summary>
    [Description("Tells this use of the words from another use of the same words that needs another translation (the catalogue's context).")]
    public string textContext = "";
    /// <summary>World height of one line at the object's scale 1.</summary>
    [Description("World height of one line at the object's scale 1.")]
    public float characterSize = 0.2f;
    [Description("Colour of the text.")]
    public Color color = Color.White;
    [Description("Which point of the text sits at the object's position.")]
    public TextAlign anchor = TextAlign.MiddleCenter;

    private string? _translated;
    private string _shown = "";
    private int _version = -1;

    [Description("Changes the text shown.")]
    public void setText([Text] string value) => text = value ?? "";

    /// <summary>The text in the current language, looked up again only when the text or the language changes.</summary>
    public string ShownText
    {
        get
        {
            var t = text ?? "";
            var translator = IsAttached ? Engine.Translator : null;
            int version = translator?.Version ?? 0;
            if (version == _version && ReferenceEquals(t, _translated)) return _shown;
            _shown = translator?.Show(textContext, t) ?? t;
            _translated = t;
            _version = version;
            return _shown;
        }
    }

    public override Bounds LocalBounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (var ch in ShownText)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            return new(Vector3.Zero, new Vector3(longest * characterSize * 0.6f, lines * characterSize, 0.01f));
        }
    }
}
