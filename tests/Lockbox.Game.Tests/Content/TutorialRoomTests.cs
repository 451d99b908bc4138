using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Lockbox.Game.Inventory;
using Lockbox.Game.Tests.Authoring;
using ContentSceneCatalog = Lockbox.Platform.Content.ContentSceneCatalog;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The room docs/tutorial.md builds, played headless with the input a player has: as shipped, and as the page's own
/// snippets build it, so the page cannot drift from what works.
/// </summary>
public class TutorialRoomTests
{
    private static readonly Vector3 KeyOnTable = new(-2f, 0.72f, 0.5f);
    private static readonly Vector3 DoorLeaf = new(0.2f, 1.1f, 3.05f);

    private static void Step(string name, bool ok) => Assert.True(ok, $"step \"{name}\" failed");

    [Fact]
    public void The_guide_talks_the_key_goes_into_the_bag_with_its_clue_and_opens_the_door_to_the_end()
    {
        var prefs = PreferencesStore.InMemory();
        Walkthrough(GameContent.Play("TutorialRoom", prefs), prefs);
    }

    [Fact]
    public void The_room_the_pages_snippets_build_plays_to_the_end()
    {
        using var content = new TempContent();
        File.WriteAllText(content.PathOf("scenes/TutorialDoc.scene.json"), RoomFromThePage());
        GameContent.Catalog();
        var prefs = PreferencesStore.InMemory();
        var host = new HeadlessHost(new ContentSceneCatalog(content.Root), prefs).Load("TutorialDoc").Step();
        Walkthrough(host, prefs);
    }

    /// <summary>
    /// The scene the page's snippets make: the first is the whole scene, and each later one (an object, or an array of
    /// objects) goes where the line above it says: into "objects", or into the "children" of the root it names.
    /// </summary>
    private static string RoomFromThePage()
    {
        var page = File.ReadAllText(Path.Combine(GameContent.Dir, "..", "docs", "tutorial.md"));
        var blocks = Regex.Matches(page, @"<!-- room: (\S+) -->\s*```jsonc\n(.*?)```", RegexOptions.Singleline);
        Assert.True(blocks.Count > 5, "the page marks where its snippets go");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        Assert.Equal("scene", blocks[0].Groups[1].Value);
        var scene = JsonNode.Parse(blocks[0].Groups[2].Value, documentOptions: options)!.AsObject();
        var roots = scene["objects"]!.AsArray();
        foreach (var block in blocks.Skip(1))
        {
            var where = block.Groups[1].Value;
            var snippet = JsonNode.Parse(block.Groups[2].Value, documentOptions: options)!;
            JsonArray into = where == "objects" ? roots
                : roots.Single(o => (string?)o!["name"] == where)!["children"]!.AsArray();
            foreach (var o in snippet is JsonArray many ? many.Select(n => n!.DeepClone()).ToList() : [snippet])
                into.Add(o);
        }
        return scene.ToJsonString();
    }

    private static void Walkthrough(HeadlessHost host, PreferencesStore prefs)
    {
        var w = new Walker(host);
        string Message() => GameContent.Text(host, "Canvas/Message");

        // The locked door: clicked without the key it stays shut.
        Step("walk to the door", w.WalkTo(0.2f, 1.6f));
        Assert.Equal("Door", w.PointAndClick(DoorLeaf)?.Name);
        host.Run(1.5f);
        Assert.Equal("门锁着，得先找到钥匙。", Message());
        Assert.True(host.Get<BoxCollider>("Room/Door").Enabled);

        // The guide talks: two lines, then a hint in the message.
        Step("walk to the guide", w.WalkTo(1.2f, 0.2f));
        w.LookAt(new Vector3(2f, 1.2f, 1f));
        host.Tap("Click");
        host.Run(0.5f);
        Assert.True(host.Find("Talk UI/Panel").ActiveSelf);
        Assert.Equal("向导：你好！这扇门锁着。", GameContent.Text(host, "Talk UI/Panel/Line"));
        // E moves the talk on and ends it, without the guide's own click starting it again.
        host.Tap("Click");
        Assert.StartsWith("向导：钥匙就在", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click");
        host.Run(0.5f);
        Assert.False(host.Find("Talk UI/Panel").ActiveSelf);
        Assert.Equal("钥匙在左边的桌子上。", Message());

        // The key goes into the bag and its clue is found.
        Step("walk to the table", w.WalkTo(-0.9f, 0.2f));
        Assert.Equal("Key", w.PointAndClick(KeyOnTable)?.Name);
        host.Run(0.5f);
        Assert.Same(host.Find("Player/Bags"), host.Find("Key").Parent);
        Assert.Equal("1", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        Assert.True(host.Get<ClueButton>("Clue Board/Frame/Clues/Tutorial.Key").founded);
        GameContent.ClickWidget(host, "Canvas/Clues");
        Assert.True(host.Get<Lockbox.Platform.UI.Canvas>("Clue Board").Enabled);
        host.Get<Lockbox.Platform.UI.Canvas>("Clue Board").Enabled = false;

        // With the key the door opens, and walking through it finishes the room.
        Step("walk back to the door", w.WalkTo(0.2f, 1.6f));
        Assert.Equal("Door", w.PointAndClick(DoorLeaf)?.Name);
        host.Run(2.5f);
        Assert.Equal("门开了。走出去吧。", Message());
        Assert.False(host.Get<BoxCollider>("Room/Door").Enabled);
        Assert.Equal("open", prefs.GetString("Tutorial.Door"));
        Step("walk through the door", w.WalkTo(0, 4.1f, seconds: 6, tolerance: 0.2f));
        host.Run(0.5f);
        Assert.Equal("1", prefs.GetString("Tutorial_Complete"));
        Assert.Equal("你走出了房间。完成！", Message());

        // Esc leaves the room.
        host.Engine.Input.Script.PressKey(Key.Escape);
        host.Step();
        host.Engine.Input.Script.ReleaseKey(Key.Escape);
        host.Run(0.5f);
        Assert.Equal("TitleScene", host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_room_remembers_the_taken_key_without_a_line_in_its_file()
    {
        // A new level places no memory: its player's body brings one.
        Assert.DoesNotContain("RoomMemory", File.ReadAllText(Path.Combine(GameContent.Dir, "scenes", "TutorialRoom.scene.json")), StringComparison.Ordinal);
        var host = GameContent.Play("TutorialRoom", PreferencesStore.InMemory());
        var picture = new RoomPicture(host);
        var w = new Walker(host);
        Step("walk to the table", w.WalkTo(-0.9f, 0.2f));
        Assert.Equal("Key", w.PointAndClick(KeyOnTable)?.Name);
        host.Run(0.5f);
        Assert.Equal("", ReentryScheme.LeaveAndReturn(host, picture, "TutorialRoom"));
        Assert.Same(host.Find("Player/Bags"), host.Find("Key").Parent);
    }
}
