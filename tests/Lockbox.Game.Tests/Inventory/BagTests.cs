/*
 * Tests the bag: storing world items, listing them as rows, viewing, using and dropping them.
 * BagRig builds the bag with its user interface and camera in code; Item makes a Goods in the
 * world, Store makes one and puts it into the bag, and Choose clicks a row as a player would. The
 * bag's readyGoods links the steps: setReadyGoods or a click on a row selects an item, and
 * intoBags, use, talk and drop then act on it. Run-wide values such as currentpriority are read
 * through GameWide.
 */
using System.Numerics;
using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Inventory;

/// <summary>A bag with its list (content and row template), count label, options panel and bag camera, in code.</summary>
internal sealed class BagRig : SceneRig
{
    /// <summary>
    /// Assigned from the build callback's result, so they are ready once the constructor returns,
    /// by which time the first frame has run as well.
    /// </summary>
    public readonly Bags Bag;
    public readonly SceneObject Content, Template, Options;
    public readonly Camera Camera;

    /// <summary>
    /// Names layer 8 as the bag layer, which is why stored items are expected on layer 8. Passing
    /// template: false leaves the bag without a row template although the row itself still exists.
    /// </summary>
    public BagRig(bool template = true)
        : base(new HeadlessHost(options: new Lockbox.Platform.EngineOptions
        {
            Layers = new LayerNames(new Dictionary<int, string> { [8] = Bags.BagLayer }),
            FallbackBindings = GameBindings.Shipped,
        }))
    {
        (Bag, Content, Template, Options, Camera) = Build((e, _) =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var content = e.CreateObject("Content", canvas);
            // The height of 999 is a value no test expects, so a list that fails to set its own
            // height shows up.
            content.AddComponent<UIRect>().sizeDelta = new(300, 999);
            var row = e.CreateObject("Row", content);
            row.AddComponent<UIRect>().sizeDelta = new(280, 40);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            e.CreateObject("Name", row).AddComponent<Label>();
            // The template stays inactive, which keeps it from showing as a row and lets Rows tell
            // it from the copies.
            row.SetActive(false);
            var count = e.CreateObject("Count", canvas);
            count.AddComponent<Label>();
            var options = e.CreateObject("Options", canvas);
            options.SetActive(false);
            var o = e.CreateObject("Bags");
            o.Tag = Bags.BagTag;
            // Off the origin, so a dropped item's position shows whether it was left at the bag.
            o.Transform.Position = new Vector3(0, 1, 2);
            var camera = e.CreateObject("Bag Camera").AddComponent<Camera>();
            camera.Enabled = false;
            var bag = o.AddComponent<Bags>();
            bag.bagScrollViewItem = template ? row : null;
            bag.bagBtn = count;
            bag.itemOpts = options;
            bag.bagsCamera = camera;
            bag.bagsDescText = e.CreateObject("Desc", canvas).AddComponent<Label>();
            return (bag, content, row, options, camera);
        });
        Host.Step();
    }

    /// <summary>An item in the world, with a collider (and a body if asked), stored into the bag.</summary>
    public Goods Store(string name, int layer = 0, bool body = false, bool part = false)
    {
        // Storing takes two calls: setReadyGoods selects the item and intoBags takes whatever is
        // selected. The frame afterwards lets the rebuilt rows settle before a test reads them.
        var goods = Item(name, layer, body, part);
        Bag.setReadyGoods(goods.SceneObject);
        Bag.intoBags();
        Host.Step();
        return goods;
    }

    /// <summary>
    /// The item stays in the world, not in the bag. With part set it gets a child on the same layer
    /// with its own collider, for checking that changes reach the whole hierarchy.
    /// </summary>
    public Goods Item(string name, int layer = 0, bool body = false, bool part = false)
    {
        var goods = Host.Build(e =>
        {
            var o = e.CreateObject(name);
            o.Layer = layer;
            o.AddComponent<BoxCollider>();
            if (part)
            {
                var p = e.CreateObject("Part", o);
                p.Layer = layer;
                p.AddComponent<BoxCollider>();
            }
            if (body) o.AddComponent<Rigidbody>();
            var goods = o.AddComponent<Goods>();
            goods.nameText = name + " name";
            goods.descText = name + " desc";
            return goods;
        });
        Host.Step();
        return goods;
    }

    /// <summary>
    /// Leaves out the inactive template and rows already marked destroyed, which can still be among
    /// the children after a rebuild.
    /// </summary>
    public List<SceneObject> Rows => Content.Children.Where(r => r.ActiveSelf && !r.IsDestroyed).ToList();

    /// <summary>
    /// Clicks the centre of the row's laid-out rectangle, so choosing runs through real pointer
    /// input; the index counts visible rows from the top.
    /// </summary>
    public void Choose(int row) => Host.ClickAt(UIRect.Layout(Rows[row]).Center);

    public string Count => Host.Find("Count").GetComponent<Label>()!.text;

}

public class BagTests
{
    [Fact]
    public void An_empty_bag_counts_0_has_no_rows_and_a_list_0_high()
    {
        var rig = new BagRig();
        Assert.Equal("0", rig.Count);
        Assert.Empty(rig.Rows);
        // The list starts 999 high, so 0 proves that the bag sizes it even when there is nothing
        // to show.
        Assert.Equal(0, rig.Content.GetComponent<UIRect>()!.sizeDelta.Y);
    }

    [Fact]
    public void Rebuilding_twice_leaves_one_row_per_item_in_child_order_and_keeps_the_template()
    {
        var rig = new BagRig();
        rig.Store("A");
        rig.Store("B");
        rig.Bag.refreshBags();
        rig.Bag.refreshBags();
        rig.Host.Step();
        var rows = rig.Rows;
        Assert.Equal(["A name", "B name"], rows.Select(r => r.GetComponentInChildren<Label>()!.text));
        // Rows are 40 high and placed by their centre, so row i sits at -(40 * i + 20): -20, then
        // -60. Two rows make the content 80 high.
        Assert.Equal([-20f, -60f], rows.Select(r => r.GetComponent<UIRect>()!.anchoredPosition.Y));
        Assert.Equal(80, rig.Content.GetComponent<UIRect>()!.sizeDelta.Y);
        Assert.False(rig.Template.IsDestroyed);
        Assert.Equal("2", rig.Count);
    }

    [Fact]
    public void Storing_takes_the_item_under_the_bag_on_its_layer_without_colliders_and_kinematic()
    {
        var rig = new BagRig();
        // Any value other than -1 will do here; storing must reset it.
        GameWide.Of(rig.Host).currentpriority = 3;
        var key = rig.Store("Key", layer: 4, body: true);
        var o = key.SceneObject;
        Assert.Same(rig.Bag.SceneObject, o.Parent);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(8, o.Layer);
        Assert.False(o.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(o.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(o.ActiveSelf);
        Assert.Equal(4, rig.Bag.oldLayer);
        Assert.Equal(-1, GameWide.Of(rig.Host).currentpriority);
        Assert.Null(rig.Bag.readyGoods);
    }

    [Fact]
    public void Choosing_a_row_shows_that_item_alone_greys_the_last_row_and_opens_the_bag_camera()
    {
        var rig = new BagRig();
        var a = rig.Store("A");
        var b = rig.Store("B");
        // Only A's view list is wired, so the single "view A" at the end shows that choosing B did
        // not fire it again.
        a.onView.Add(rig.Log, "record", "view A");
        rig.Choose(0);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.True(rig.Camera.Enabled);
        Assert.Equal(1, rig.Camera.depth);
        Assert.True(rig.Options.ActiveSelf);
        Assert.Equal("A desc", rig.Host.Find("Desc").GetComponent<Label>()!.text);
        rig.Choose(1);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(Bags.RowGrey, rig.Rows[0].GetComponentInChildren<Label>()!.color);
        Assert.Equal(Color.White, rig.Rows[1].GetComponentInChildren<Label>()!.color);
        Assert.Equal("view A", rig.Log.ToString());
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0.5f, true, false)]
    [InlineData(1f, false, false)]
    public void The_viewed_item_turns_only_while_the_bag_camera_is_on_at_depth_exactly_1(float depth, bool on, bool turns)
    {
        var rig = new BagRig();
        var a = rig.Store("A");
        rig.Choose(0);
        // Choosing the row has already switched the camera on at depth 1, so each case overrides
        // that state afterwards to test one condition at a time.
        rig.Camera.depth = depth;
        rig.Camera.Enabled = on;
        var before = a.Transform.Rotation;
        // One frame of mouse movement is enough to turn the item; the axis then returns to zero.
        rig.Host.SetAxis("Mouse XT", 1).Step().SetAxis("Mouse XT", 0).Step();
        Assert.Equal(turns, before != a.Transform.Rotation);
    }

    [Fact]
    public void Dropping_the_viewed_item_gives_it_the_layer_of_the_last_item_stored_and_closes_the_view()
    {
        var rig = new BagRig();
        var a = rig.Store("A", layer: 3, body: true);
        // Storing B overwrites the remembered layer 3 with 6, so A comes back on B's layer. Code
        // that needs the item's own layer cannot rely on oldLayer once something else has been
        // stored.
        rig.Store("B", layer: 6);
        rig.Choose(0);
        rig.Bag.drop();
        rig.Host.Step();
        var o = a.SceneObject;
        Assert.Null(o.Parent);
        Assert.Equal(6, o.Layer);                       // one old layer per bag
        // The item sat at local zero under the bag, so leaving the parent puts it at the bag's
        // world position.
        Assert.Equal(new Vector3(0, 1, 2), o.Transform.Position);
        Assert.True(o.ActiveSelf);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(o.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(rig.Camera.Enabled);
        Assert.False(rig.Options.ActiveSelf);
        Assert.Null(rig.Bag.readyGoods);
        Assert.Single(rig.Rows);
        Assert.Equal("1", rig.Count);
    }

    [Fact]
    public void An_item_dropped_straight_from_the_bag_unseen_gets_every_part_back_on_its_layer_with_its_colliders()
    {
        var rig = new BagRig();
        var a = rig.Store("A", layer: 3, body: true, part: true);
        var part = a.SceneObject.FindChild("Part")!;
        Assert.Equal(8, part.Layer);
        Assert.False(part.GetComponent<BoxCollider>()!.Enabled);

        // The overload takes the item directly, so no row has to be chosen first. The item was
        // stored inactive, so dropping must also activate it, and the layer and collider changes
        // must reach its child.
        rig.Bag.drop(a.SceneObject);
        rig.Host.Step();
        Assert.True(part.ActiveInHierarchy);
        Assert.Equal(3, part.Layer);
        Assert.True(part.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(a.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void DropGoods_alone_keeps_the_colliders_off_and_the_options_shown()
    {
        var rig = new BagRig();
        var a = rig.Store("A");
        rig.Choose(0);
        // Takes the item out and closes the camera but does no more; restoring the colliders and
        // hiding the options panel is left to drop().
        rig.Bag.dropGoods();
        Assert.False(a.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(rig.Options.ActiveSelf);
        Assert.False(rig.Camera.Enabled);
    }

    public static TheoryData<string, string, bool, string> Uses => new()
    {
        // condition name, the item stored beside the key, useable, what fires (at once, then after the delay)
        { "", "", true, "use delayUse" },
        { "Lamp", "Lamp", true, "use delayUse" },
        { "Lamp", "lamp", true, "none noneDelay" },        // names are exact
        { "Ghost", "", true, "none noneDelay" },          // an item that never existed
        { "", "", false, "" },                              // not useable: nothing at all
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_succeeds_only_when_the_bag_holds_an_item_of_exactly_the_condition_name(string condition, string other, bool useable, string fired)
    {
        // The key itself is always in the bag; the second item is stored only when the case names
        // one.
        var rig = new BagRig();
        var key = rig.Store("Key");
        if (other.Length > 0) rig.Store(other);
        key.conditionBagHaveName = condition;
        key.delayUse = 0.5f;
        key.setUseable(useable);
        key.onUse = rig.Records("use");
        key.onDelayUse = rig.Records("delayUse");
        key.onConditionNone = rig.Records("none");
        key.onConditionNoneDelay = rig.Records("noneDelay");
        rig.Choose(0);
        rig.Bag.use();
        // The view closes whatever the outcome, even for an item that is not useable, and the item
        // stays selected.
        Assert.False(rig.Camera.Enabled);
        Assert.False(rig.Options.ActiveSelf);
        Assert.Same(key.SceneObject, rig.Bag.readyGoods);
        // 0.6 s outlasts the 0.5 s delay, so the record holds the immediate list followed by its
        // delayed partner.
        rig.Host.Run(0.6f);
        Assert.Equal(fired, rig.Log.ToString());
    }

    [Fact]
    public void Successful_uses_alternate_a_and_b_and_failed_ones_do_not_advance_it()
    {
        var rig = new BagRig();
        // Made with Item rather than Store: use() on the goods works without the key being in the
        // bag.
        var key = rig.Item("Key");
        key.abCheck = true;
        key.checkA = rig.Records("a");
        key.checkB = rig.Records("b");
        key.use();
        rig.Host.Step();
        key.conditionBagHaveName = "Nothing";
        // The bag holds no "Nothing", so this use fails and records neither letter. The next
        // success is therefore "b", not "a".
        key.use();
        rig.Host.Step();
        key.conditionBagHaveName = "";
        key.use();
        rig.Host.Step();
        key.use();
        rig.Host.Step();
        Assert.Equal("a b a", rig.Log.ToString());
    }

    [Fact]
    public void Without_a_ready_object_use_and_talk_only_reset_the_run_wide_values()
    {
        var rig = new BagRig();
        rig.Store("A");
        rig.Choose(0);
        // Clears the selection while the view is open, the state in which the four operations have
        // no item to act on.
        rig.Bag.setReadyGoods(null);
        foreach (var op in new Action[] { rig.Bag.use, rig.Bag.useInbag, rig.Bag.talk, rig.Bag.talkEnd })
        {
            // Both values are set again before each operation, so every one of them has to do its
            // own reset.
            rig.Bag.BagsViewing = true;
            GameWide.Of(rig.Host).currentpriority = 2;
            op();
            Assert.False(rig.Bag.BagsViewing);
            Assert.Equal(-1, GameWide.Of(rig.Host).currentpriority);
            Assert.True(rig.Camera.Enabled);   // the view stays open
        }
    }

    [Fact]
    public void A_missing_template_or_one_outside_a_list_shows_only_the_count()
    {
        var rig = new BagRig(template: false);
        rig.Store("A");
        Assert.Equal("1", rig.Count);
        Assert.Empty(rig.Rows);
        // This object has no parent, so there is no list to fill. The rebuild must then create no
        // rows, leave the object alone and log nothing.
        var loose = rig.Host.Engine.CreateObject("Loose");
        rig.Bag.bagScrollViewItem = loose;
        rig.Bag.refreshBags();
        rig.Host.Step();
        Assert.False(loose.IsDestroyed);
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void RemoveAbCheckEvent_switches_off_the_entries_aimed_at_objects_of_that_name()
    {
        var rig = new BagRig();
        var key = rig.Item("Key");
        var other = rig.Host.Engine.CreateObject("Other").AddComponent<Recorder>();
        key.abCheck = true;
        key.checkA = new EventList().Add(rig.Log, "record", "a").Add(other, "record", "a2");
        key.checkB = new EventList().Add(other, "record", "b").Add(rig.Log, "record", "b2").Add(rig.Log, "record", "b3");
        // The loop runs over checkA's two entries and looks at the same index in both lists. Index
        // 0 switches off "a", index 1 switches off "b2", and "b3" at index 2 stays on although it
        // has the same target.
        key.removeAbCheckEvent(rig.Log.SceneObject);
        Assert.Equal([false, true], key.checkA.Entries.Select(e => e.Enabled));
        Assert.Equal([true, false, true], key.checkB.Entries.Select(e => e.Enabled));   // beyond checkA's count: not looked at
    }
}
