using Lockbox.Platform.Content;
namespace Lockbox.Game.Dialogue;

/// <summary>Plain edits of the rich-text label on its own object; each does nothing without one and fires nothing.</summary>
[Description("Plain edits of the rich-text label on its own object; each does nothing without one and fires nothing.")]
public class TextTMPController : Component
{
    [Description("Empties the label.")]
    public void clearText()
    {
        var label = RichText();
        if (label is not null) label.text = "";
    }

    // The label's text is put together here, so each piece is translated before it is joined.
    [Description("Adds the text at the end of the label's text.")]
    public void addText([Text] string value)
    {
        var label = RichText();
        if (label is not null) label.text = Engine.Translator.Translate(label.text) + Engine.Translator.Translate(value ?? "");
    }

    [Description("Puts the text at the start of the label's text.")]
    public void insertText([Text] string value)
    {
        var label = RichText();
        if (label is not null) label.text = Engine.Translator.Translate(value ?? "") + Engine.Translator.Translate(label.text);
    }

    private RichLabel? RichText() => GetComponent<RichLabel>();
}
