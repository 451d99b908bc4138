using Lockbox.Platform.Content;
using Lockbox.Game.Core;

namespace Lockbox.Game.Dialogue;

/// <summary>
/// Edits the text of its own object (a UI label, a 3D text, or both) and checks it against an expected answer: the
/// display and checker of code-entry puzzles. Every edit applies to the 3D text first, then to the label, each from
/// its own old text. Lengths count UTF-16 code units, markup included. A rich-text label is not its label: that one
/// belongs to <see cref="TextTMPController"/>.
/// </summary>
[Description("Edits the text of its own object (a UI label, a 3D text, or both) and checks it against an expected answer: the display and checker of code-entry puzzles. Every edit applies to the 3D text first, then to the label, each from its own old text. Lengths count UTF-16 code units, markup included. A rich-text label is not its label: that one belongs to TextTMPController.")]
public class TextController : Component
{
    private const string LineBreak = "\r\n";

    [Description("Seconds between onRight and onDelayRight.")]
    public float delayRight;
    [Description("Fires when textRight finds the text equal to the answer.")]
    public EventList onRight = new();
    [Description("Fires delayRight seconds after onRight.")]
    public EventList onDelayRight = new();
    [Description("Fires when textRight finds the text different from the answer.")]
    public EventList onWrong = new();
    [Description("Fires after every edit of the text.")]
    public EventList onTextChange = new();
    [Description("Fires after an edit that brings the text to maxlength characters or more.")]
    public EventList onTextMaxLength = new();
    [Description("Fires after every textRight, right or wrong.")]
    public EventList onCheckText = new();

    /// <summary>Separate labels: when not empty, recoloured instead of the own label and compared, joined in order, instead of the own text.</summary>
    [Description("Separate labels: when not empty, recoloured instead of the own label and compared, joined in order, instead of the own text.")]
    public List<Label> textObjs = new();

    /// <summary>Length at which <see cref="onTextMaxLength"/> fires; 0 or less switches it off.</summary>
    [Description("Length at which onTextMaxLength fires; 0 or less switches it off.")]
    public int maxlength;
    [Description("Put before each line of insertPrefixColorLine.")]
    [Text] public string prefix = "";

    /// <summary>Hexadecimal digits (no "#") of the colour tag around lines of <see cref="insertPrefixColorLine(string)"/>.</summary>
    [Description("Hexadecimal digits (no \"#\") of the colour tag around lines of insertPrefixColorLine(string).")]
    public string hexColor = "";

    private enum Edit { Set, Append, Prepend }

    [Description("Replaces the text.")]
    public void setText([Text] string value) => Apply(Edit.Set, value);
    [Description("Adds the text at the end.")]
    public void addText([Text] string value) => Apply(Edit.Append, value);
    [Description("Puts the text at the start.")]
    public void insertText([Text] string value) => Apply(Edit.Prepend, value);

    /// <summary>Puts <paramref name="value"/> on a new line at the top.</summary>
    [Description("Puts value on a new line at the top.")]
    public void insertLine([Text] string value) => Apply(Edit.Prepend, Translate(value) + LineBreak);

    /// <summary>Puts the label's current text on a new line at the top; a missing label changes nothing.</summary>
    [Description("Puts the label's current text on a new line at the top; a missing label changes nothing.")]
    public void insertLine(Label text)
    {
        if (Ref.Exists(text)) insertLine(text.text);
    }

    /// <summary>Puts the line, after <see cref="prefix"/> and inside the <see cref="hexColor"/> tag, at the top.</summary>
    [Description("Puts the line, after prefix and inside the hexColor tag, at the top.")]
    public void insertPrefixColorLine([Text] string value)
    {
        string line = string.IsNullOrEmpty(prefix) ? Translate(value) : Translate(prefix) + Translate(value);
        if (!string.IsNullOrEmpty(hexColor)) line = "<color=#" + hexColor + ">" + line + "</color>";
        insertLine(line);
    }

    /// <summary>As <see cref="insertPrefixColorLine(string)"/> with the label's current text; a missing label changes nothing.</summary>
    [Description("As insertPrefixColorLine(string) with the label's current text; a missing label changes nothing.")]
    public void insertPrefixColorLine(Label text)
    {
        if (Ref.Exists(text)) insertPrefixColorLine(text.text);
    }

    /// <summary>Empties the own text; fires nothing.</summary>
    [Description("Empties the own text; fires nothing.")]
    public void clear()
    {
        var mesh = GetComponent<TextMesh>();
        if (mesh is not null) mesh.text = "";
        var label = OwnLabel();
        if (label is not null) label.text = "";
    }

    /// <summary>
    /// Recolours <see cref="textObjs"/>, or the own label when that list is empty (never the 3D text).
    /// <paramref name="hex"/> is red, green, blue and alpha as two hexadecimal digits each, without "#"; digits past
    /// the eighth are ignored. A shorter text or one that is not hexadecimal changes nothing.
    /// </summary>
    [Description("Recolours textObjs, or the own label when that list is empty (never the 3D text). hex is red, green, blue and alpha as two hexadecimal digits each, without \"#\"; digits past the eighth are ignored. A shorter text or one that is not hexadecimal changes nothing.")]
    public void changeColor(string hex)
    {
        if (hex is null || hex.Length < 8 || !ColorText.TryParse("#" + hex.Substring(0, 8), out var color)) return;
        if (textObjs.Count > 0)
        {
            foreach (var label in textObjs)
                if (Ref.Exists(label)) label.color = color;
            return;
        }
        var own = OwnLabel();
        if (own is not null) own.color = color;
    }

    /// <summary>Compares <paramref name="value"/> with the current text exactly: fires <see cref="onRight"/> (and later <see cref="onDelayRight"/>) or <see cref="onWrong"/>, then <see cref="onCheckText"/>.</summary>
    [Description("Compares value with the current text exactly: fires onRight (and later onDelayRight) or onWrong, then onCheckText.")]
    public void textRight(string value)
    {
        if (string.Equals(value ?? "", CurrentText(), StringComparison.Ordinal))
            Reactions.StartDelayed(this, onRight, delayRight, nameof(successTextRight));
        else
            onWrong.Invoke();
        onCheckText.Invoke();
    }

    private void successTextRight() => onDelayRight.Invoke();

    /// <summary>
    /// A piece of a text put together here, in the current language: the whole is no source text a catalogue knows.
    /// A plain replacement stays in the source language, and the label shows its translation.
    /// </summary>
    private string Translate(string? value) => Engine.Translator.Translate(value ?? "");

    private Label? OwnLabel()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Label label and not RichLabel) return label;
        return null;
    }

    private string CurrentText()
    {
        if (textObjs.Count > 0)
        {
            var joined = new System.Text.StringBuilder();
            foreach (var label in textObjs)
                if (Ref.Exists(label)) joined.Append(label.text);
            return joined.ToString();
        }
        return OwnLabel()?.text ?? GetComponent<TextMesh>()?.text ?? "";
    }

    private void Apply(Edit edit, string? value)
    {
        value ??= "";
        var mesh = GetComponent<TextMesh>();
        if (mesh is not null) mesh.text = Edited(edit, mesh.text, value);
        var label = OwnLabel();
        if (label is not null) label.text = Edited(edit, label.text, value);
        ChangeCheck(mesh, label);
    }

    private string Edited(Edit edit, string? old, string value) => edit switch
    {
        Edit.Append => Translate(old) + Translate(value),
        Edit.Prepend => Translate(value) + Translate(old),
        _ => value,
    };

    private void ChangeCheck(TextMesh? mesh, Label? label)
    {
        onTextChange.Invoke();
        if (maxlength <= 0) return;
        // Once per edit: the 3D text decides first, the label only when the 3D text is absent or short.
        if ((mesh is not null && mesh.text.Length >= maxlength) || (label is not null && label.text.Length >= maxlength))
            onTextMaxLength.Invoke();
    }
}
