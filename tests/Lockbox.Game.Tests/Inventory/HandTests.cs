/*
 * Checks how items are picked up, held, centred before the camera, used and dropped, and how a
 * target reacts to the item in the hand. HandRig builds a room with a player, a camera, two items
 * and one target that expects the lamp, then runs one frame. Tests drive it by clicks and by the
 * DropGoods and Look inputs, and read flags, transforms and the event log. A first click picks an
 * item up, a second click or Look centres it, and Look again puts it back in the hand, so the
 * order of inputs decides what the next one does.
 */
using System.Numerics;
using Lockbox.Game.Inventory;
using Lockbox.Game.Player;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Inventory;

/// <summary>A player whose main camera has the hand anchor "Bags", two hand-held items within reach and a target.</summary>
internal sealed class HandRig : SceneRig
{
    public readonly GoodsController Lamp, Letter;
    public readonly GoodClick Hook;
    public readonly PlayerController Player;
    public readonly Camera Camera;

    /// <summary>
    /// Uses the host from GameHosts.New, and attaches only the target's recorders; tests add those
    /// for an item themselves.
    /// </summary>
    public HandRig()
        : base(GameHosts.New())
    {
        (Lamp, Letter, Hook, Player, Camera) = Build((e, _) =>
        {
            var room = e.CreateObject("Room");
            var body = e.CreateObject("Player", room);
            var player = body.AddComponent<PlayerController>();
            var eye = e.CreateObject("Main Camera", body);
            eye.Tag = "MainCamera";
            var camera = eye.AddComponent<Camera>();
            // -257 is every bit except bit 8, so it is neither the full mask nor the one used
            // while centred. A mask that was reset instead of restored would therefore be noticed.
            camera.cullingMask = -257;
            eye.AddComponent<Bloom>();
            // The hand is found by this name under the camera; a held item becomes its child.
            e.CreateObject("Bags", eye);
            var lamp = Item(e, "Lamp", new Vector3(0.5f, 0, 1));
            var letter = Item(e, "Letter", new Vector3(-0.5f, 0, 1));
            var target = e.CreateObject("Hook");
            // Two units from the origin, where the player is left standing. The reach test sets
            // operateDistance to 1 to fall short of this.
            target.Transform.Position = new Vector3(0, 0, 2);
            var hook = target.AddComponent<GoodClick>();
            hook.objname = "Lamp";
            return (lamp, letter, hook, player, camera);
        });
        Hook.right = Records("right");
        Hook.wrong = Records("wrong");
        Hook.delayEnd = Records("delayEnd");
        Host.Step();
    }

    private static GoodsController Item(Lockbox.Platform.Engine e, string name, Vector3 at)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        // A scale other than 1 makes a lost or doubly applied scale visible after a pick-up and a
        // drop.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Layer = 3;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().isKinematic = true;   // resting where placed until dropped
        return o.AddComponent<GoodsController>();
    }

    /// <summary>
    /// The path is read at each click, because an item changes its parent, and so its path, when it
    /// is picked up or dropped.
    /// </summary>
    public void Click(Component c) => Host.Click(c.SceneObject.Path);
}

public class HandTests
{
    [Fact]
    public void A_pick_up_puts_the_item_in_the_hand_on_layer_12_and_a_drop_gives_back_its_place_layer_and_scale()
    {
        var rig = new HandRig();
        var lamp = rig.Lamp.SceneObject;
        rig.Lamp.scale = 0.5f;
        rig.Click(rig.Lamp);
        Assert.True(rig.Lamp.geted);
        Assert.Equal("Bags", lamp.Parent!.Name);
        Assert.Equal(12, lamp.Layer);
        Assert.Equal(new Vector3(-1.04f, -0.78f, 1.08f), lamp.Transform.LocalPosition);
        Assert.Equal(1f, lamp.Transform.LocalScale.X, 4);     // 2 kept in the world, times 0.5
        Assert.True(lamp.GetComponent<Rigidbody>()!.isKinematic);
        // The item started without a parent, on layer 3 and kinematic. The drop restores layer and
        // scale, but hangs it under the room and lets physics move it.
        rig.Host.Tap("DropGoods");
        Assert.False(rig.Lamp.geted);
        Assert.Equal("Room", lamp.Parent!.Name);                // the player's parent
        Assert.Equal(3, lamp.Layer);
        Assert.Equal(new Vector3(2, 2, 2), lamp.Transform.LocalScale);
        Assert.False(lamp.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void Centred_the_player_stops_the_camera_shows_layer_12_only_and_DropGoods_is_ignored()
    {
        var rig = new HandRig();
        rig.Click(rig.Lamp);
        rig.Click(rig.Lamp);                                     // a click on a held item centres it
        Assert.True(rig.Lamp.center);
        Assert.Equal(new Vector3(0, 0, 1), rig.Lamp.Transform.LocalPosition);
        Assert.True(rig.Player.stop);
        // 4096 is 1 shifted left by 12: the single layer that a held item was moved to, so the
        // room disappears from view.
        Assert.Equal(4096, rig.Camera.cullingMask);
        Assert.False(rig.Camera.GetComponent<Bloom>()!.Enabled);
        // Ignored while centred, so the item is still held when the next input, Look, takes it
        // back to the hand.
        rig.Host.Tap("DropGoods");
        Assert.True(rig.Lamp.geted);
        rig.Host.Tap("Look");
        Assert.False(rig.Lamp.center);
        Assert.False(rig.Player.stop);
        Assert.Equal(-257, rig.Camera.cullingMask);              // the room camera's own mask comes back
        Assert.True(rig.Camera.GetComponent<Bloom>()!.Enabled);
    }

    [Fact]
    public void A_use_while_centred_returns_to_the_hand_fires_onUse_then_drops_and_destroys_the_item()
    {
        var rig = new HandRig();
        rig.Lamp.onUse = rig.Records("use");
        rig.Lamp.onHand = rig.Records("hand");
        rig.Lamp.onDrop = rig.Records("drop");
        rig.Click(rig.Lamp);
        rig.Host.Tap("Look");
        rig.Lamp.use();
        rig.Host.Step();
        // The order is the rule here: the item leaves the centre first, then use fires while it is
        // still held, and the drop comes last. Only one "hand" is logged over the pick-up, the
        // centring and the use.
        Assert.Equal("hand use drop", rig.Log.ToString());
        Assert.True(rig.Lamp.SceneObject.IsDestroyed);
        Assert.False(rig.Player.stop);
    }

    [Fact]
    public void Picking_a_second_item_drops_the_first_unless_the_first_is_centred()
    {
        var rig = new HandRig();
        rig.Click(rig.Lamp);
        rig.Click(rig.Letter);
        Assert.False(rig.Lamp.geted);
        Assert.True(rig.Letter.geted);

        rig.Host.Tap("Look");                                    // the letter is centred now
        // The centred letter is not dropped for the new item, so both now hang under the same hand
        // anchor.
        rig.Click(rig.Lamp);
        Assert.True(rig.Lamp.geted);
        Assert.True(rig.Letter.geted);
        Assert.Same(rig.Lamp.SceneObject.Parent, rig.Letter.SceneObject.Parent);
    }

    [Fact]
    public void With_a_pick_up_delay_onClick_fires_at_the_click_and_onGet_after_it()
    {
        var rig = new HandRig();
        rig.Lamp.delayGoods = 0.5f;
        rig.Lamp.onClick = rig.Records("click");
        rig.Lamp.onGet = rig.Records("get");
        rig.Click(rig.Lamp);
        Assert.Equal("click", rig.Log.ToString());
        // 0.6 seconds is just past the delay of 0.5, so onGet must have fired by then; right after
        // the click only onClick had.
        rig.Host.Run(0.6f);
        Assert.Equal("click get", rig.Log.ToString());
    }

    [Fact]
    public void A_target_fires_right_for_the_expected_item_wrong_otherwise_and_ignores_clicks_while_it_waits()
    {
        var rig = new HandRig();
        rig.Click(rig.Hook);                                     // nothing in hand
        rig.Click(rig.Hook);                                     // ignored during the delay
        // Long enough for the target's wait to run out, which logs delayEnd and arms it again.
        // Without this pause the next click on the target would be ignored like the second one
        // above.
        rig.Host.Run(1.1f);
        rig.Click(rig.Letter);
        rig.Click(rig.Hook);
        rig.Host.Run(1.1f);
        // Picking up the lamp drops the letter, so the target now sees the item it expects. The
        // log ends with right because no time passes after that click.
        rig.Click(rig.Lamp);
        rig.Click(rig.Hook);
        Assert.Equal("wrong delayEnd wrong delayEnd right", rig.Log.ToString());
    }

    [Fact]
    public void A_target_out_of_reach_fires_nothing_and_stays_armed()
    {
        var rig = new HandRig();
        rig.Hook.operateDistance = 1;
        rig.Click(rig.Hook);
        Assert.Equal("", rig.Log.ToString());
        // An attempt from too far away must not use up the target or start its wait; it can be
        // clicked again at once.
        Assert.True(rig.Hook.click);
    }
}
