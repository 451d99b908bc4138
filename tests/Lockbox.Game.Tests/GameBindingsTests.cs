/*
 * Keeps the bindings compiled into the game equal to the content folder's input file, and checks
 * that the engine falls back to them when that file is missing or unreadable. Changing one side
 * without the other breaks the first test.
 */
using Lockbox.Platform.Content;

namespace Lockbox.Game.Tests;

public class GameBindingsTests
{
    [Fact]
    public void The_game_builds_in_its_content_input_file()
    {
        Assert.Equal(File.ReadAllText(ContentRoot.Locate()!.InputFile), GameBindings.Shipped.ToJson());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"version\": 2 }")]
    public void Without_a_readable_input_file_the_engine_plays_with_the_game_bindings(string? file)
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-bindings-");
        try
        {
            if (file is not null) File.WriteAllText(Path.Combine(dir.FullName, "input.json"), file);
            var engine = EngineFactory.Create(new EngineOptions { Content = new ContentRoot(dir.FullName), FallbackBindings = GameBindings.Shipped });
            Assert.Equal(GameBindings.Shipped.ToJson(), engine.Input.Bindings.ToJson());
            // A missing file is normal and logs nothing; a file that is present but rejected logs
            // one line.
            Assert.Equal(file is null ? 0 : 1, engine.Log.Lines.Count);
        }
        finally { dir.Delete(recursive: true); }
    }
}
