using System.Text.RegularExpressions;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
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
