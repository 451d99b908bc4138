/*
 * Checks that the shipped ui-font.ttf has a character for what the game may show, by looking code
 * points up in the table that TrueTypeCmap.Read takes from the file. The texts come from the
 * content folder, a fixed list, the storage notice and the names of keys and gamepad buttons. A
 * last test feeds Read bytes that are not a single font and expects a reasoned refusal.
 */
using System.Text;
using Lockbox.Desktop.Drawing;
using Lockbox.Desktop.Tests.Window;

namespace Lockbox.Desktop.Tests.Drawing;

public sealed class FontCoverageTests
{
    private static readonly string FontPath = Path.Combine(Screenshot.Content, "fonts", "ui-font.ttf");

    [Fact]
    public void Every_character_in_content_texts_is_in_the_game_font()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(FontPath));
        // Keyed by code point, so a missing character is reported once, with the first file it was
        // found in, and the report is in code point order.
        var missing = new SortedDictionary<int, string>();
        // Scene texts, the catalogues' translations, and the credits files the credits screen shows.
        foreach (var file in Directory.EnumerateFiles(Screenshot.Content, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".json", StringComparison.Ordinal) && !file.EndsWith(".po", StringComparison.Ordinal) && !Lockbox.Game.Shell.CreditsEntry.IsCreditsFile(Path.GetFileName(file))) continue;
            var text = File.ReadAllText(file);
            // Runes rather than chars, so a character stored as a surrogate pair is looked up as
            // one code point. Those below 0x20, such as line breaks and tabs, need no glyph.
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !cmap.Contains(rune.Value))
                    missing.TryAdd(rune.Value, Path.GetRelativePath(Screenshot.Content, file));
        }
        var report = new StringBuilder();
        foreach (var (cp, file) in missing) report.Append($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {file}; ");
        Assert.True(missing.Count == 0, $"characters missing from the game font (run tools/make-font.sh): {report}");
    }

    [Fact]
    public void The_font_covers_ascii_common_punctuation_and_common_hanzi()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(FontPath));
        foreach (var ch in "Lockbox 0123456789 ，。！？：；“”（）《》、…点击屏幕开始游戏设置音乐音效返回继续退出")
            Assert.True(cmap.Contains(ch), $"'{ch}' U+{(int)ch:X4}");
        // The short list above would also pass with a font cut down to just those characters; the
        // count rules that out.
        Assert.True(cmap.Count > 3500, $"only {cmap.Count} characters");
        Assert.True(File.Exists(Path.Combine(Screenshot.Content, "fonts", "LICENSE-wqy-microhei.txt")), "licence shipped beside the font");
    }

    [Fact]
    public void The_font_covers_the_notices_the_program_itself_shows()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(FontPath));
        // This text lives in the program, so the scan of the content folder does not meet it.
        foreach (var ch in Lockbox.Platform.Storage.PreferencesStore.CannotSaveNotice)
            Assert.True(cmap.Contains(ch), $"'{ch}' U+{(int)ch:X4}");
    }

    [Fact]
    public void The_font_draws_every_keycap_and_every_gamepad_family_s_button_marks()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(FontPath));
        var names = Enum.GetValues<Lockbox.Platform.Input.Key>().Select(Lockbox.Platform.Input.ControlGlyphs.Name).ToList();
        // A button's name depends on the family, so each button is asked for once per family.
        foreach (var family in Enum.GetValues<Lockbox.Platform.Input.GamepadFamily>())
            names.AddRange(Enum.GetValues<Lockbox.Platform.Input.GamepadButton>().Select(b => Lockbox.Platform.Input.ControlGlyphs.Name(b, family)));
        foreach (var name in names)
            foreach (var ch in name)
                Assert.True(cmap.Contains(ch), $"'{ch}' U+{(int)ch:X4} of \"{name}\" (add it to tools/make-font.sh)");
    }

    /// <summary>
    /// The second and third rows are 12 bytes long, enough to get past "too short" and be refused
    /// for what they hold.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collection")]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a TrueType")]
    public void Files_that_are_not_single_fonts_are_refused_with_a_reason(byte[] bytes, string reason)
    {
        // Assert.Throws wants exactly FormatException, so an index error from reading past the end
        // would fail the test.
        var e = Assert.Throws<FormatException>(() => TrueTypeCmap.Read(bytes));
        Assert.Contains(reason, e.Message);
    }
}
