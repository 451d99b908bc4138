using System.Text;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Shell;

/// <summary>One credits or licence file of the content folder, as the credits screen shows it.</summary>
public sealed record CreditsEntry(string File, string Text)
{
    /// <summary>The longest part of a free-form credits file shown; the file itself stays whole beside its assets.</summary>
    public const int MaxLines = 24;

    /// <summary>CREDITS*, LICENSE* or LICENCE*, as plain text or Markdown (not a scene that happens to be called Credits).</summary>
    public static bool IsCreditsFile(string name) =>
        (name.StartsWith("CREDITS", StringComparison.OrdinalIgnoreCase)
         || name.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase)
         || name.StartsWith("LICENCE", StringComparison.OrdinalIgnoreCase))
        && Path.GetExtension(name).ToLowerInvariant() is "" or ".txt" or ".md";

    /// <summary>Every credits file under the content folder, ordered by path; unreadable ones are logged and left out.</summary>
    public static IReadOnlyList<CreditsEntry> ReadAll(ContentRoot root, Action<string> log, string? licenceLabel = null)
    {
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(root.Directory, "*", SearchOption.AllDirectories))
            if (IsCreditsFile(Path.GetFileName(f))) files.Add(Path.GetRelativePath(root.Directory, f).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);
        var entries = new List<CreditsEntry>(files.Count);
        foreach (var file in files)
        {
            try
            {
                var body = ContentFile.ReadText(Path.Combine(root.Directory, file), ContentFile.SettingsLimit, root.Directory);
                entries.Add(new CreditsEntry(file, Summarise(file, body, licenceLabel)));
            }
            catch (ContentFileException e) { log($"credits: {file}: {e.Reason}"); }
        }
        return entries;
    }

    /// <summary>
    /// A machine-readable copyright file (the Debian format: "Format:", "Upstream-Name:", "Copyright:", "License:")
    /// becomes its name, licence and copyright holders; any other file is shown as written, up to <see cref="MaxLines"/>.
    /// </summary>
    /// <summary>What names a file's licence; its translation is handed to <see cref="Summarise"/>.</summary>
    [Text] public const string LicenceLabel = "许可";

    public static string Summarise(string file, string body, string? licenceLabel = null)
    {
        var lines = body.Replace("\r\n", "\n").TrimEnd().Split('\n');
        var sb = new StringBuilder();
        if (lines.Length > 0 && lines[0].StartsWith("Format:", StringComparison.Ordinal))
        {
            string name = Field(lines, "Upstream-Name:") ?? file;
            sb.Append(name).Append('\n');
            if (Field(lines, "License:") is { } licence) sb.Append(licenceLabel ?? LicenceLabel).Append(": ").Append(licence).Append('\n');
            bool inCopyright = false;
            foreach (var l in lines)
            {
                if (l.StartsWith("Copyright:", StringComparison.Ordinal)) { inCopyright = true; sb.Append("© ").Append(l["Copyright:".Length..].Trim()).Append('\n'); continue; }
                if (!inCopyright) continue;
                if (l.Length == 0 || !char.IsWhiteSpace(l[0])) break;
                var t = l.Trim();
                if (t is "." or "") continue;
                sb.Append("  ").Append(t).Append('\n');
            }
        }
        else
        {
            // Markdown reads as text: headings, tables and emphasis without their marks.
            if (Path.GetExtension(file).Equals(".md", StringComparison.OrdinalIgnoreCase)) lines = MarkdownText(lines);
            int shown = 0;
            foreach (var l in lines)
            {
                if (shown == 0 && l.Trim().Length == 0) continue;
                if (shown++ == MaxLines) { sb.Append("…\n"); break; }
                sb.Append(l.TrimEnd()).Append('\n');
            }
        }
        sb.Append('(').Append(file).Append(')');
        return sb.ToString();
    }

    /// <summary>
    /// The lines of a Markdown file as plain text: "#" headings lose their marks, a table's rows become their cells
    /// joined by " · " (its rule row dropped), list marks become "· ", and emphasis, code marks and links
    /// ("[text](address)" reads "text (address)") lose their punctuation.
    /// </summary>
    public static string[] MarkdownText(string[] lines)
    {
        var result = new List<string>(lines.Length);
        foreach (var raw in lines)
        {
            var l = raw.TrimEnd();
            var t = l.TrimStart();
            if (t.StartsWith('#')) { result.Add(Inline(t.TrimStart('#').Trim())); continue; }
            if (t.StartsWith('|'))
            {
                var cells = t.Trim('|').Split('|');
                bool rule = true;
                foreach (var c in cells) rule &= c.Trim().Trim(':').Trim('-').Length == 0 && c.Contains('-');
                if (rule) continue;
                result.Add(string.Join(" · ", Array.ConvertAll(cells, c => Inline(c.Trim()))));
                continue;
            }
            if (t.StartsWith("- ", StringComparison.Ordinal) || t.StartsWith("* ", StringComparison.Ordinal))
            {
                result.Add(l[..(l.Length - t.Length)] + "· " + Inline(t[2..]));
                continue;
            }
            result.Add(Inline(l));
        }
        return result.ToArray();
    }

    private static string Inline(string text)
    {
        var links = System.Text.RegularExpressions.Regex.Replace(text, @"\[(?<text>[^\]]*)\]\((?<to>[^)]*)\)", "${text} (${to})",
            System.Text.RegularExpressions.RegexOptions.ExplicitCapture, TimeSpan.FromMilliseconds(100));
        return links.Replace("**", "").Replace("__", "").Replace("`", "");
    }

    private static string? Field(string[] lines, string key)
    {
        foreach (var l in lines)
            if (l.StartsWith(key, StringComparison.Ordinal)) return l[key.Length..].Trim();
        return null;
    }
}
