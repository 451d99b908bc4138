using System.Text;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Shell;

/// <summary>
/// The credits screen's list: every credits or licence file in the content folder (CREDITS*, LICENSE*, LICENCE*),
/// read when the screen starts and written into <see cref="text"/>, whose <see cref="content"/> rectangle grows to
/// hold it so the scroll view scrolls over all of it. A file added beside a new asset shows up without a change here.
/// </summary>
[Description("The credits screen's list: every credits or licence file in the content folder (CREDITS*, LICENSE*, LICENCE*), read when the screen starts and written into text, whose content rectangle grows to hold it so the scroll view scrolls over all of it. A file added beside a new asset shows up without a change here.")]
public class CreditsList : Component
{
    /// <summary>The label the credits are written into.</summary>
    [Description("The label the credits are written into.")]
    public Label? text;

    /// <summary>The scroll view's content rectangle, made as tall as the text.</summary>
    [Description("The scroll view's content rectangle, made as tall as the text.")]
    public UIRect? content;

    /// <summary>Height of one line of <see cref="text"/>, in reference units.</summary>
    [Description("Height of one line of text, in reference units.")]
    public float lineHeight = 30f;

    /// <summary>What heads the list, before the files' entries.</summary>
    [Description("What heads the list, before the files' entries.")]
    [Text] public string heading = "";

    /// <summary>The entries read at start, for tests and the scene.</summary>
    public IReadOnlyList<CreditsEntry> Entries { get; private set; } = [];

    protected override void Start()
    {
        Entries = Engine.Content is { } root ? CreditsEntry.ReadAll(root, Engine.Log.Write, Engine.Translator.Translate(CreditsEntry.LicenceLabel)) : [];
        // The list is put together here, so its heading is translated before it is joined with the files.
        var sb = new StringBuilder(Engine.Translator.Translate(heading));
        foreach (var e in Entries)
        {
            if (sb.Length > 0) sb.Append("\n\n");
            sb.Append(e.Text);
        }
        if (text is not null) text.text = sb.ToString();
        int lines = 1;
        for (int i = 0; i < sb.Length; i++) if (sb[i] == '\n') lines++;
        if (content is not null) content.sizeDelta = new Vector2(content.sizeDelta.X, lines * lineHeight + lineHeight);
    }
}
