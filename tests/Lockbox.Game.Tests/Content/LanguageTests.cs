using System.Text.RegularExpressions;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The shipped scenes in English: every text a player can see is translated, and none shows untranslated.</summary>
public partial class LanguageTests
{
    // The marks of the lockbox's keys and the characters inlaid on the lacquer box are ornaments and puzzle marks,
    // drawn as they are in every language; language names are shown in their own language.
    private static readonly string[] Kept = ["日", "月", "星", "春", "夏", "秋", "冬", "锁", "中文"];

    [GeneratedRegex(@"[\u3400-\u9fff]")]
    private static partial Regex Chinese();

    private static readonly PoCatalogue English =
        PoCatalogue.Load(GameContent.Root, GameContent.Root.CatalogueOf("en"), new List<string>());

    [Theory]
    [MemberData(nameof(GameContent.SceneNames), MemberType = typeof(GameContent))]
    public void Every_text_a_scene_shows_has_an_English_translation_and_shows_it(string scene)
    {
        var lacking = GameContent.Catalog().TextsOf(scene).Where(t => English.Find(t.Key) is not { Shown: true })
            .Select(t => $"{t.Where}: {t.Key}").Distinct().ToList();
        Assert.Empty(lacking);

        var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory(), new EngineOptions { Language = "en" }).Load(scene).Step(3);
        var labels = new List<Label>();
        var meshes = new List<TextMesh>();
        host.Engine.FindObjectsOfType(labels, includeInactive: true);
        host.Engine.FindObjectsOfType(meshes, includeInactive: true);
        // The credits list shows the credits files as written (names of fonts and makers).
        labels.RemoveAll(l => l.SceneObject.Path == "Canvas/List/Viewport/Content/Text");
        var shown = labels.Select(l => $"{l.SceneObject.Path}: {l.ShownText}").Concat(meshes.Select(m => $"{m.SceneObject.Path}: {m.ShownText}"));
        var untranslated = shown.Where(s => Chinese().IsMatch(Kept.Aggregate(s, (t, k) => t.Replace(k, "", StringComparison.Ordinal)))).ToList();
        Assert.Empty(untranslated);
    }

    [GeneratedRegex(@"\{(key|pad):[^}]*\}")]
    private static partial Regex ControlPlace();

    [GeneratedRegex(@"[A-Za-z]+|[↑↓←]|←→")]
    private static partial Regex Word();

    /// <summary>Every name a key or pad button is shown by, and the names run together in hints ("WASD").</summary>
    private static readonly HashSet<string> KeyNames = MakeKeyNames();

    private static HashSet<string> MakeKeyNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "WASD", "IJKL", "JLIK", "Dpad", "Start", "Back", "LT", "RT", "Enter", "Space" };
        foreach (var k in Enum.GetValues<Key>()) { names.Add(k.ToString()); names.Add(ControlGlyphs.Name(k)); }
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            names.Add(b.ToString());
            foreach (var f in Enum.GetValues<GamepadFamily>()) names.Add(ControlGlyphs.Name(b, f));
        }
        names.Remove("—");
        return names;
    }

    /// <summary>In English only what reads as a keycap counts ("E", "LB", "Esc"): "Back", "Up" and the article "A" are words.</summary>
    private static bool KeyLike(string word) =>
        word is "Esc" or "Tab" or "Shift" or "Ctrl" || word.Length <= 4 && word.All(c => char.IsUpper(c) || char.IsDigit(c)) && word is not ("A" or "I");

    public static IEnumerable<object[]> TextSources() =>
        GameContent.SceneNames().Append(["code and the table service"]);

    /// <summary>
    /// A text that names a key names it by a place ("{key:Click}"), so it follows the player's binding: no text names a
    /// key or pad button itself, in the source or in English, every place names a bound
    /// control, and a translation keeps the places of its source.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextSources))]
    public void No_text_names_a_key_itself_and_every_named_control_is_bound(string source)
    {
        var texts = source.Contains(' ', StringComparison.Ordinal)
            ? TextInventory.Collect(GameContent.Root, GameTexts.OnlineKeys, new List<string>()).Where(t => !t.Where.StartsWith("scenes/", StringComparison.Ordinal) && !t.Where.StartsWith("prefabs/", StringComparison.Ordinal))
            : GameContent.Catalog().TextsOf(source);
        var input = new InputState(GameBindings.Shipped);
        var names = new ControlNames(input, new Translator());
        var problems = new List<string>();
        foreach (var t in texts.DistinctBy(t => t.Key))
        {
            var text = t.Key.Source;
            foreach (Match m in Word().Matches(ControlPlace().Replace(text, " ")))
                if (KeyNames.Contains(m.Value)) problems.Add($"{t.Where}: \"{text}\" names {m.Value} itself");
            var places = ControlPlace().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            foreach (var place in places)
                if (names.Field(place[1..^1]) is null) problems.Add($"{t.Where}: \"{text}\" names {place}, which is bound to nothing");
            // The in-game keypad's clear cap reads "C" in English: a mark on the thing, not a key of the player's.
            if (English.Find(t.Key) is not { Shown: true } english || text == "清") continue;
            foreach (Match m in Word().Matches(ControlPlace().Replace(english.Translation, " ")))
                if (KeyNames.Contains(m.Value) && KeyLike(m.Value)) problems.Add($"{t.Where}: English \"{english.Translation}\" names {m.Value} itself");
            var kept = ControlPlace().Matches(english.Translation).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            if (!kept.SequenceEqual(places)) problems.Add($"{t.Where}: English \"{english.Translation}\" does not keep the places of \"{text}\"");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_first_start_follows_the_system_language_and_a_language_the_game_lacks_falls_back_to_English()
    {
        foreach (var (system, expected) in new[] { ("en_GB", "en"), ("zh_CN", "zh"), ("fr_FR", "en") })
        {
            var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory(),
                new EngineOptions { SystemLanguages = [system, system[..2]] });
            Assert.Equal(expected, host.Engine.Translator.Language);
        }
        var chosen = PreferencesStore.InMemory();
        chosen.SetString(Translator.PreferenceKey, "zh");
        Assert.Equal("zh", new HeadlessHost(GameContent.Catalog(), chosen, new EngineOptions { SystemLanguages = ["en"] }).Engine.Translator.Language);
    }
}
