/*
 * Follows a text from a PO catalogue to the screen: PoCatalogue parses the file and lists its
 * faults, Translator picks an entry by context and source text, and Label and TextMesh show the
 * result. The source language is Chinese and needs no catalogue, so whatever has no usable
 * translation is shown as it was written. Other tests cover how the wanted language is read from
 * the environment, how places such as {key:Click} are filled in, and the template written for
 * translators. Tests that need a content folder get it from Content, which writes the catalogue
 * before returning the root.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Content;

/// <summary>PO catalogues, the translator, the system's language, and texts shown through them.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lockbox-locale-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the text as the English catalogue, whose file name gives the language code "en". The
    /// template is written only when one is passed.
    /// </summary>
    private ContentRoot Content(string po, string? pot = null)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "locale"));
        File.WriteAllText(Path.Combine(_dir, "locale", "en.po"), po);
        if (pot is not null) File.WriteAllText(Path.Combine(_dir, "locale", "messages.pot"), pot);
        return new ContentRoot(_dir);
    }

    /// <summary>
    /// One entry for each case: a header under the empty msgid, a place reference, the same source
    /// text with and without a context, strings spread over several lines, a fuzzy guess, an empty
    /// translation and an obsolete entry.
    /// </summary>
    private const string English = """
        # A translator's comment
        msgid ""
        msgstr ""
        "Language: en\n"
        "X-Language-Name: English\n"

        #: scenes/Study.scene.json:12
        msgid "设置"
        msgstr "Settings"

        msgctxt "door"
        msgid "开"
        msgstr "Open"

        msgid "开"
        msgstr "On"

        msgid ""
        "第一行\n"
        "第二行"
        msgstr "First line\n"
        "second \"line\""

        #, fuzzy
        msgid "猜的"
        msgstr "A guess"

        msgid "未译"
        msgstr ""

        #~ msgid "旧的"
        #~ msgstr "Old"
        """;

    [Fact]
    public void A_catalogue_translates_by_source_text_and_context_and_leaves_the_rest_as_written()
    {
        var problems = new List<string>();
        var po = PoCatalogue.Parse("locale/en.po", English, problems);
        Assert.Empty(problems);
        Assert.Equal("English", po.Header["X-Language-Name"]);
        // A text without msgctxt is stored under the empty context, so its key is ("", text).
        Assert.Equal(["scenes/Study.scene.json:12"], po.Find(new TextKey("", "设置"))!.References);
        Assert.True(po.Entries.Single(e => e.Source == "旧的").Obsolete);

        var t = new Translator(Content(English));
        // "zh" is listed first although no zh.po exists, because it is the language the texts are
        // written in.
        Assert.Equal(["zh", "en"], t.Languages.Select(l => l.Code));
        Assert.Equal("设置", t.Translate("设置"));
        int before = t.Version;
        Assert.True(t.Use("en"));
        // A change of language raises Version by one, which lets a holder of a translated text
        // notice that it is out of date.
        Assert.Equal(before + 1, t.Version);
        Assert.Equal("Settings", t.Translate("设置"));
        // The same source text gives "Open" in the context "door" and "On" without one, so the
        // context must be part of the lookup.
        Assert.Equal("Open", t.Translate("door", "开"));
        Assert.Equal("On", t.Translate("开"));
        Assert.Equal("First line\nsecond \"line\"", t.Translate("第一行\n第二行"));
        // A guess, an empty translation, an obsolete entry and an unknown text all show the source text.
        Assert.Equal("猜的", t.Translate("猜的"));
        Assert.Equal("未译", t.Translate("未译"));
        Assert.Equal("旧的", t.Translate("旧的"));
        Assert.Equal("不在目录里", t.Translate("不在目录里"));
        // A language with no catalogue is refused and the current one stays in use.
        Assert.False(t.Use("fr"));
        Assert.Equal("en", t.Language);
    }

    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"b\" x", 2, "must start and end with \"")]
    [InlineData("msgid \"a\"\nmsgstr \"b\\q\"", 2, "unknown escape \\q")]
    [InlineData("msgid \"a\"\nmsgstr \"b\"\n\nmsgid \"a\"\nmsgstr \"c\"", 4, "translated twice")]
    [InlineData("msgid \"a\"\n\nmsgid \"b\"\nmsgstr \"c\"", 1, "\"a\" has no msgstr")]
    [InlineData("msgstr \"b\"", 1, "msgstr before its msgid")]
    [InlineData("\"stray\"", 1, "continues nothing")]
    [InlineData("msgid \"a\"\nmsgtxt \"b\"", 2, "unknown keyword \"msgtxt\"")]
    [InlineData("msgid a\nmsgstr \"b\"", 1, "msgid wants a quoted string")]
    public void A_bad_catalogue_names_the_file_and_line_of_each_fault(string text, int line, string fault)
    {
        var problems = new List<string>();
        PoCatalogue.Parse("locale/en.po", text, problems);
        // Contains rather than an exact list, since one fault may lead to further messages.
        Assert.Contains(problems, p => p.StartsWith($"locale/en.po:{line}: ", StringComparison.Ordinal) && p.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_catalogue_is_logged_and_what_could_be_read_is_shown()
    {
        var log = new List<string>();
        var t = new Translator(Content("msgid \"好\"\nmsgstr \"Good\"\n\nmsgid \"坏\nmsgstr \"Bad\"\n"), log.Add);
        t.Use("en");
        Assert.Equal("Good", t.Translate("好"));
        Assert.Contains(log, l => l.StartsWith("locale/en.po:4: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fix the order of precedence: LC_MESSAGES and LC_ALL each win over LANG, and
    /// LANGUAGE, a list split at colons, replaces the locale's own language. With LANG=C, LANGUAGE
    /// is ignored and nothing is wanted. Encoding and modifier are cut off, and the bare language
    /// follows the regional one: "zh_TW.UTF-8@radical" gives zh_TW, then zh.
    /// </summary>
    [Theory]
    [InlineData("LANG=en_GB.UTF-8", "en_GB,en")]
    [InlineData("LANG=en_US.UTF-8 LC_MESSAGES=zh_CN.UTF-8", "zh_CN,zh")]
    [InlineData("LANG=de_DE.UTF-8 LC_ALL=zh_TW.UTF-8@radical", "zh_TW,zh")]
    [InlineData("LANG=zh_CN.UTF-8 LANGUAGE=en:zh", "en,zh")]
    [InlineData("LANG=C LANGUAGE=en", "")]
    [InlineData("LANG=POSIX", "")]
    [InlineData("", "")]
    public void The_system_language_is_read_as_gettext_reads_it(string environment, string wanted)
    {
        // Turns "LANG=C LANGUAGE=en" into a lookup table, so the test reads no variable of the
        // machine it runs on. The empty row gives an empty table.
        var env = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        var found = SystemLanguage.Wanted(n => env.GetValueOrDefault(n), null, unixLike: true);
        Assert.Equal(wanted, string.Join(",", found));
        // Off Unix the culture name is used instead of variables, and its hyphen becomes an
        // underscore: "pt-BR" gives pt_BR, then pt.
        Assert.Equal(["pt_BR", "pt"], SystemLanguage.Wanted(_ => null, "pt-BR", unixLike: false));
        var available = new[] { new LanguageInfo("zh", "中文"), new LanguageInfo("en", "English") };
        // The first wanted language that is available wins, so "en" is taken after fr_FR and fr
        // fail; when none fits, the last argument is the answer.
        Assert.Equal("en", SystemLanguage.Pick(["fr_FR", "fr", "en"], available, "zh"));
        Assert.Equal("zh", SystemLanguage.Pick(["fr"], available, "zh"));
    }

    [Fact]
    public void Labels_and_3D_texts_show_the_translation_and_follow_a_change_of_language_without_allocating()
    {
        var host = new HeadlessHost(options: new EngineOptions { Content = Content(English), Language = "en" });
        var (label, mesh) = host.Build(e =>
        {
            var l = e.CreateObject("Title").AddComponent<Label>();
            l.text = "设置";
            var m = e.CreateObject("Sign").AddComponent<TextMesh>();
            m.text = "开";
            m.textContext = "door";
            return (l, m);
        });
        Assert.Equal("Settings", label.ShownText);
        Assert.Equal("Settings", label.DisplayText);
        // The text property keeps the source text, which is the key for the next lookup; only
        // ShownText is translated.
        Assert.Equal("设置", label.text);
        Assert.Equal("Open", mesh.ShownText);

        // The first read may build and store the runs, so it is done before memory is measured.
        _ = label.Runs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { _ = label.Runs; _ = mesh.ShownText; }
        // The figure counts bytes allocated by this thread, and one allocation in the 100 rounds
        // would raise it. Texts are read again and again while drawing, so unchanged ones must
        // come from a stored result.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        host.Engine.Translator.Use("zh");
        Assert.Equal("设置", label.ShownText);
        Assert.Equal("开", mesh.ShownText);
    }

    /// <summary>
    /// Stands in for the source of key names: it knows one field and answers null for any other
    /// name.
    /// </summary>
    private sealed class Keys : ITextFields
    {
        public string Click = "E";
        public int Version { get; set; }
        public string? Field(string name) => name == "key:Click" ? Click : null;
    }

    [Fact]
    public void A_translated_text_can_carry_places_that_are_filled_in_when_shown_and_again_when_they_change()
    {
        // The msgid holds the places unfilled, just as the label's text does, so the lookup must
        // come first and the filling in after it.
        var po = English + "\n\nmsgid \"按 {key:Click} 打开 {nope}\"\nmsgstr \"Press {key:Click} to open {nope}\"\n";
        var host = new HeadlessHost(options: new EngineOptions { Content = Content(po), Language = "en" });
        var keys = new Keys();
        host.Engine.Translator.Fields = keys;
        var label = host.Build(e => e.CreateObject("Prompt").AddComponent<Label>());
        label.text = "按 {key:Click} 打开 {nope}";
        // The unknown {nope} stays as written, braces included, so a misspelt place can be seen on
        // the screen.
        Assert.Equal("Press E to open {nope}", label.ShownText);
        keys.Click = "R";
        // Click is a plain field and announces nothing, so Version is raised along with it before
        // the label is read again.
        keys.Version++;
        Assert.Equal("Press R to open {nope}", label.ShownText);
        host.Engine.Translator.Use("zh");
        // Places are filled in the source language too, where no catalogue entry is involved.
        Assert.Equal("按 R 打开 {nope}", label.ShownText);
    }

    [Fact]
    public void The_template_names_the_source_language_and_every_text_once_with_its_places()
    {
        var texts = new[]
        {
            new UsedText(new TextKey("", "设置"), "scenes/A.scene.json:3"),
            new UsedText(new TextKey("", "设置"), "scenes/B.scene.json:9"),
            new UsedText(new TextKey("door", "开"), "code: Door.open"),
        };
        // The template is parsed back with the catalogue reader, so the test depends on what it
        // means rather than on its exact layout.
        var w = new StringWriter();
        TextInventory.WriteTemplate(w, texts, new LanguageInfo("zh", "中文"));
        var problems = new List<string>();
        var pot = PoCatalogue.Parse("locale/messages.pot", w.ToString(), problems);
        Assert.Empty(problems);
        Assert.Equal("zh", pot.Header["Language"]);
        // Two uses of one text are merged into a single entry that keeps both places, in the order
        // given.
        Assert.Equal(["scenes/A.scene.json:3", "scenes/B.scene.json:9"], pot.Find(new TextKey("", "设置"))!.References);
        Assert.Equal("", pot.Find(new TextKey("door", "开"))!.Translation);
        // Three uses give two entries; the header is read through Header and is not counted here.
        Assert.Equal(2, pot.Entries.Count);
    }
}
