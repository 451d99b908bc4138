using System.Numerics;
using Lockbox.Game.Inventory;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>The room docs/tutorial.md builds, as shipped, played headless with the input a player has.</summary>
public class TutorialRoomTests
{
    private static readonly Vector3 KeyOnTable = new(-2f, 0.76f, 0.5f);
    private static readonly Vector3 DoorLeaf = new(0.2f, 1.1f, 3.05f);

    private static void Step(string name, bool ok) => Assert.True(ok, $"step \"{name}\" failed");

    [Fact]
    public void The_guide_talks_the_key_goes_into_the_bag_with_its_clue_and_opens_the_door_to_the_end()
    {
        var prefs = PreferencesStore.InMemory();
        var host = GameContent.Play("TutorialRoom", prefs);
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
        GameContent.ClickWidget(host, "Talk UI/Panel");
        Assert.StartsWith("向导：钥匙就在", GameContent.Text(host, "Talk UI/Panel/Line"));
        GameContent.ClickWidget(host, "Talk UI/Panel");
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
    }
}
