using Lockbox.Platform.Content;

namespace Lockbox.Game.Tests.Content;

/// <summary>Every scene the game ships loads cleanly and runs.</summary>
public class ContentSmokeTests
{
    [Fact]
    public void The_content_checker_finds_nothing_wrong()
    {
        Assert.Empty(ContentChecker.Check(GameContent.Root, GameBindings.Shipped, GameTexts.OnlineKeys));
    }

    [Theory]
    [MemberData(nameof(GameContent.SceneNames), MemberType = typeof(GameContent))]
    public void Scene_loads_and_runs_60_frames_with_a_silent_log(string scene)
    {
        var host = GameContent.Play(scene);
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
        host.Step(60);
        // No service runs here: the online room's requests fail, each logged once, and nothing else is logged.
        Assert.DoesNotContain(host.Log, l => !l.StartsWith("online: ", StringComparison.Ordinal) || !l.Contains("no service address"));
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
    }
}
