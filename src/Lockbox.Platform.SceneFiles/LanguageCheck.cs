namespace Lockbox.Platform.Content;

/// <summary>
/// content/locale: every catalogue reads cleanly (each fault as file:line), translates every text the game shows
/// (<see cref="TextInventory"/>), and keeps no entry that nothing uses any more (those are removed, or marked "#~").
/// </summary>
public sealed class LanguageCheck(IReadOnlyCollection<string> onlineKeys) : IContentCheck
{
    public void Check(ContentRoot content, List<string> problems)
    {
        var catalogues = content.FilesIn(ContentRoot.LocaleFolder, "*" + ContentRoot.CatalogueSuffix);
        var template = content.LocaleTemplate;
        if (catalogues.Length == 0 && !File.Exists(template)) return;
        if (File.Exists(template)) PoCatalogue.Load(content, template, problems);
        // A scene that cannot be read is the scene check's problem; its texts are simply not counted here.
        var used = TextInventory.Distinct(TextInventory.Collect(content, onlineKeys, new List<string>()));
        var usedKeys = new HashSet<TextKey>(used.Select(u => u.Key));
        foreach (var path in catalogues)
        {
            var file = content.Relative(path);
            var catalogue = PoCatalogue.Load(content, path, problems);
            foreach (var (key, where) in used)
            {
                var entry = catalogue.Find(key);
                if (entry is { Shown: true }) continue;
                var why = entry is null ? "lacks" : entry.Fuzzy ? "has only a guess (fuzzy) for" : "does not translate";
                problems.Add($"{file}: {why} {key}, used at {where[0]}");
            }
            foreach (var e in catalogue.Entries)
                if (!e.Obsolete && !usedKeys.Contains(new TextKey(e.Context, e.Source)))
                    problems.Add($"{file}:{e.Line}: {new TextKey(e.Context, e.Source)} is used nowhere any more (remove it, or mark it obsolete with #~)");
        }
    }
}
