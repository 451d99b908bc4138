/*
 * Pins down how Expression reads JSON answers: TryParseObject accepts or refuses the text, then
 * TryEvaluate follows a path such as data.list[1].name and reports success plus a string. One
 * table runs each path through three variants, which differ in what a missing member or an index
 * of x gives. Further tests pass a Translator to resolve texts stored per language, or a seeded
 * Random to repeat draws. Succeeding with an empty string and failing are separate outcomes
 * throughout.
 */
using System.Text.Json;
using Lockbox.Game.Online;

namespace Lockbox.Game.Tests.Online;

public sealed class ExpressionTests
{
    private const string Answer = """{ "data": { "list": [ { "name": "A" }, { "name": "B" } ], "count": 2, "ok": true, "none": null, "half": 1.5, "empty": [] } }""";

    private static JsonElement Item()
    {
        Assert.True(Expression.TryParseObject(Answer, 64, out var item));
        return item;
    }

    // "ERR" is an evaluation error; "A|B" either.
    [Theory]
    [InlineData("data.count", "2", "2", "2")]
    [InlineData("data.ok", "True", "True", "True")]
    [InlineData("data.none", "", "", "")]
    [InlineData("data.half", "1.5", "1.5", "1.5")]
    [InlineData("data.list[1].name", "B", "B", "B")]
    [InlineData("data.list[ 1 ].name", "B", "B", "B")]
    [InlineData("data.list[-1].name", "ERR", "ERR", "ERR")]
    [InlineData("data.list[x].name", "ERR", "", "A|B")]
    [InlineData("data.list[5].name", "ERR", "ERR", "ERR")]
    [InlineData("data.missing", "ERR", "", "")]
    [InlineData("missing.count", "ERR", "", "")]
    [InlineData("data", "ERR", "ERR", "ERR")]
    [InlineData("data.list[1]", "ERR", "ERR", "ERR")]
    [InlineData("data.list[x]", "ERR", "ERR", "ERR")]
    [InlineData("data.list", """[ { "name": "A" }, { "name": "B" } ]""", """[ { "name": "A" }, { "name": "B" } ]""", """[ { "name": "A" }, { "name": "B" } ]""")]
    [InlineData("data.empty[0].name", "", "", "")]
    [InlineData("data.empty[x].name", "ERR", "", "")]
    [InlineData("data.count[0].name", "ERR", "ERR", "ERR")]
    [InlineData("data.missing[0].name", "ERR", "ERR", "ERR")]
    [InlineData("", "", "", "")]
    public void Expressions_in_the_three_variants(string expression, string strict, string lenient, string random)
    {
        Check(ExpressionVariant.Strict, strict);
        Check(ExpressionVariant.Lenient, lenient);
        Check(ExpressionVariant.RandomIndex, random);

        void Check(ExpressionVariant variant, string expected)
        {
            // randomCount equals the length of data.list, so a drawn x is 0 or 1; hence the
            // RandomIndex result A|B for data.list[x].name.
            bool ok = Expression.TryEvaluate(Item(), expression, variant, out var value, randomCount: 2);
            if (expected == "ERR") Assert.False(ok, $"{variant}: {expression} gave \"{value}\"");
            else
            {
                Assert.True(ok, $"{variant}: {expression} failed");
                // Without a bar, Split returns the expected text as one element, so this is plain
                // equality; an expected "" accepts only an empty value.
                Assert.Contains(value, expected.Split('|'));
            }
        }
    }

    /// <summary>
    /// Languages are carried in two ways: q, only and other are objects keyed by language code,
    /// while r holds plain texts with siblings such as a@en. r.b has only b@fr beside it, so a
    /// player reading en gets the plain 乙.
    /// </summary>
    private const string Texts = """
        { "q": { "zh": "问", "en": "Question" }, "only": { "zh": "只有中文" }, "other": { "fr": "Autre" },
          "r": { "zh": "记", "a": "甲", "a@en": "A", "b": "乙", "b@fr": "B" } }
        """;

    // A text that carries its languages: the player's, else the source language's; "ERR" is an evaluation error.
    [Theory]
    [InlineData("q", "en", "Question")]
    [InlineData("q", "zh", "问")]
    [InlineData("only", "en", "只有中文")]
    [InlineData("other", "en", "ERR")]
    [InlineData("r.a", "en", "A")]
    [InlineData("r.a", "zh", "甲")]
    [InlineData("r.b", "en", "乙")]
    [InlineData("q", null, "ERR")]
    [InlineData("r.a", null, "甲")]
    public void A_text_carried_in_several_languages_is_read_in_the_player_s(string expression, string? language, string expected)
    {
        Assert.True(Expression.TryParseObject(Texts, 64, out var item));
        // With no translator there is no language to choose by, so q fails, while r.a still reads
        // as an ordinary string.
        Lockbox.Platform.Content.Translator? languages = null;
        if (language is not null)
        {
            languages = new Lockbox.Platform.Content.Translator(Lockbox.Game.Tests.Content.GameContent.Root);
            Assert.True(languages.Use(language));
        }
        bool ok = Expression.TryEvaluate(item, expression, ExpressionVariant.Strict, out var value, languages: languages);
        if (expected == "ERR") Assert.False(ok, $"{expression} gave \"{value}\"");
        else
        {
            Assert.True(ok, $"{expression} failed");
            Assert.Equal(expected, value);
        }
    }

    [Fact]
    public void A_random_index_draws_among_the_first_randomCount_elements_and_gives_nothing_below_one()
    {
        var seen = new HashSet<string>();
        // The fixed seed keeps the draws repeatable, so whether 50 of them reach both names does
        // not vary between runs.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            Assert.True(Expression.TryEvaluate(Item(), "data.list[x].name", ExpressionVariant.RandomIndex, out var v, 2, random));
            seen.Add(v);
        }
        Assert.Equal(["A", "B"], seen.Order());
        // A count of zero leaves nothing to draw from, which is a success with an empty value, not
        // an error.
        Assert.True(Expression.TryEvaluate(Item(), "data.list[x].name", ExpressionVariant.RandomIndex, out var none, 0));
        Assert.Equal("", none);
        // A count of one allows only index 0, although the list has two elements; a stray B in any
        // round fails the test.
        for (int i = 0; i < 20; i++)
            Assert.True(Expression.TryEvaluate(Item(), "data.list[x].name", ExpressionVariant.RandomIndex, out var first, 1) && first == "A");
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("not json")]
    [InlineData("{ \"a\": 1 } trailing")]
    [InlineData("")]
    public void Only_one_whole_JSON_object_parses(string text) => Assert.False(Expression.TryParseObject(text, 64, out _));

    [Fact]
    public void Nesting_beyond_the_limit_does_not_parse()
    {
        // Nest(2) gives {"a":{"a":1}}. A depth of 60 stays under the limit of 64, while 10,000 has
        // to come back as false, not as an exception.
        string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        Assert.True(Expression.TryParseObject(Nest(60), 64, out _));
        Assert.False(Expression.TryParseObject(Nest(10_000), 64, out _));
    }
}
