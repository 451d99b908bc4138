/*
 * Opens the credits screen from the title and compares its entries with the credits files found on
 * disk, so a file without an entry fails. One test calls the markdown summary directly, without a
 * scene. Another loads the screen over a temporary content root with added files, one of which
 * cannot be read. The last follows the music toggle and the scroll position, which must survive
 * leaving the screen and coming back.
 */
using Lockbox.Game.Shell;
using Lockbox.Game.Tests.Authoring;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The credits screen: reached from the title, naming every credits and licence file of content/.</summary>
public class CreditsTests
{
    [Fact]
    public void The_title_leads_to_the_credits_which_name_the_font_and_its_licence_and_lead_back()
    {
        var host = GameContent.Play("TitleScene");
        GameContent.ClickWidget(host, "Canvas/CreditsButton");
        // The scene change takes some steps after the click, so the host is stepped until the
        // scene is active, with 120 as the limit.
        Assert.True(GameContent.StepUntilActive(host, "Credits", 120));
        host.Step();

        var list = host.Get<CreditsList>("Canvas/List");
        var text = GameContent.Text(host, "Canvas/List/Viewport/Content/Text");
        Assert.Contains("WenQuanYi Micro Hei", text);
        Assert.Contains("Apache-2.0 or GPL-3+ with Font exception", text);
        Assert.Contains("(fonts/LICENSE-wqy-microhei.txt)", text);
        // Every credits file of content/ has its entry.
        var files = Directory.EnumerateFiles(GameContent.Dir, "*", SearchOption.AllDirectories)
            .Where(f => CreditsEntry.IsCreditsFile(Path.GetFileName(f)))
            .Select(f => Path.GetRelativePath(GameContent.Dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        // This compares order as well as content: entries must follow the ordinal order of their
        // paths, relative to content/ and written with forward slashes.
        Assert.Equal(files, list.Entries.Select(e => e.File));
        // The filter above is the game's own. If it stopped matching, both lists could be empty
        // and still agree, so one file is named outright.
        Assert.Contains("models/CREDITS.md", list.Entries.Select(e => e.File));
        Assert.Contains("Crate.obj · Crate · GyngaNynja · CC0 1.0", text);
        Assert.DoesNotContain(list.Entries, e => e.File.EndsWith(".json", StringComparison.Ordinal));
        // The list is taller than its view, so it scrolls.
        Assert.True(host.Get<ScrollView>("Canvas/List").ScrollRange.Y > 0);

        GameContent.ClickWidget(host, "Canvas/BackButton");
        Assert.True(GameContent.StepUntilActive(host, "TitleScene", 120));
    }

    [Fact]
    public void A_markdown_credits_file_reads_as_text_without_its_marks()
    {
        // The sample has one of each mark: heading, bold, code, link, table and list item. A link
        // becomes its text with the address in brackets, table cells are joined by " · ", the row
        // of dashes disappears, and the dash of a list item turns into "·". The file's path closes
        // the entry, and blank lines must match exactly.
        var shown = Lockbox.Game.Shell.CreditsEntry.Summarise("models/CREDITS.md", """
            # Furniture models

            From **the** `CC0` collection, see [its page](https://example.com/cc0).

            | file | model | author |
            |---|:---:|---|
            | Crate.obj | Crate | GyngaNynja |
            - one more
            """);
        Assert.Equal("""
            Furniture models

            From the CC0 collection, see its page (https://example.com/cc0).

            file · model · author
            Crate.obj · Crate · GyngaNynja
            · one more
            (models/CREDITS.md)
            """, shown);
    }

    [Fact]
    public void A_credits_file_added_beside_a_new_asset_shows_up_and_an_unreadable_one_is_logged()
    {
        using var content = new TempContent();
        // The file ends in a newline, yet the path is expected on the very next line, so the
        // summary must not leave a blank line between them.
        File.WriteAllText(content.PathOf("models/CREDITS-chair.txt"), "Chair by Someone, CC-BY-3.0\nfrom the furniture set\n");
        Directory.CreateDirectory(content.PathOf("sounds/extra"));
        // The link leads out of the content root. The screen must still open and list the chair
        // file, while the failure is logged under the link's own path.
        File.CreateSymbolicLink(content.PathOf("sounds/extra/LICENSE.txt"), "/etc/hostname");
        // The catalog is built only after the files are in place, so they are there when the
        // screen reads its credits.
        var host = new HeadlessHost(new ContentSceneCatalog(content.Root)).Load("Credits").Step();
        var text = GameContent.Text(host, "Canvas/List/Viewport/Content/Text");
        // The log and the whole text go into the failure message, because a missing entry may be
        // explained by a logged read error.
        Assert.True(text.Contains("Chair by Someone, CC-BY-3.0\nfrom the furniture set\n(models/CREDITS-chair.txt)"), string.Join("\n", host.Log) + text);
        Assert.Contains(host.Log, l => l.StartsWith("credits: sounds/extra/LICENSE.txt:", StringComparison.Ordinal));
    }
    [Fact]
    public void The_music_box_plays_while_its_toggle_is_on_and_the_list_is_found_where_it_was_left()
    {
        var host = GameContent.Play("Credits");
        host.Step();
        var chime = host.Get<Lockbox.Platform.Audio.AudioSource>("Music/Chime");
        // The toggle starts off, so the first click starts the chime and the second stops it.
        Assert.False(chime.isPlaying);
        GameContent.ClickWidget(host, "Canvas/MusicToggle");
        host.Step();
        Assert.True(chime.isPlaying);
        GameContent.ClickWidget(host, "Canvas/MusicToggle");
        host.Step();
        Assert.False(chime.isPlaying);

        // Scrolled halfway, left by 返回 and opened again: the list stands where it was.
        host.Get<ScrollView>("Canvas/List").verticalNormalizedPosition = 0.5f;
        GameContent.ClickWidget(host, "Canvas/BackButton");
        Assert.True(GameContent.StepUntilActive(host, "TitleScene", 120));
        GameContent.ClickWidget(host, "Canvas/CreditsButton");
        Assert.True(GameContent.StepUntilActive(host, "Credits", 120));
        host.Step();
        // The view is fetched again because the earlier one belonged to the scene that was left.
        // Three decimals allow for rounding when the position is restored.
        Assert.Equal(0.5f, host.Get<ScrollView>("Canvas/List").verticalNormalizedPosition, 3);
    }
}
