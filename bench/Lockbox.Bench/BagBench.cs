using BenchmarkDotNet.Attributes;
using Lockbox.Game.Inventory;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Bench;

/// <summary>
/// Opening a bag of 50 items: the list rebuilt (50 rows copied from the template, labels and places set) and the
/// frame that follows it, which destroys the rows of the rebuild before. Target: at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class BagBench
{
    private HeadlessHost _host = null!;
    private Bags _bag = null!;

    [GlobalSetup]
    public void Setup()
    {
        Lockbox.Platform.Scene.ComponentTypes.Register(typeof(Bags).Assembly);
        Bags bag = null!;
        _host = BenchHosts.New().Build(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var content = e.CreateObject("Content", canvas);
            content.AddComponent<UIRect>();
            var row = e.CreateObject("Row", content);
            row.AddComponent<UIRect>().sizeDelta = new(280, 52);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            e.CreateObject("Name", row).AddComponent<Label>();
            row.SetActive(false);
            var count = e.CreateObject("Bag Button", canvas);
            e.CreateObject("Count", count).AddComponent<Label>();
            var o = e.CreateObject("Bags");
            o.Tag = Bags.BagTag;
            bag = o.AddComponent<Bags>();
            bag.bagScrollViewItem = row;
            bag.bagBtn = count;
            for (int i = 0; i < 50; i++)
            {
                var item = e.CreateObject("Item" + i, o);
                item.AddComponent<Goods>().nameText = "物品 " + i;
                e.CreateObject("Mesh", item);
            }
        });
        _bag = bag;
        _host.Step(3);
    }

    [Benchmark]
    public void Open_a_50_item_bag_and_rebuild_its_list()
    {
        _bag.refreshBags();
        _host.Step();
    }
}

/// <summary>
/// One headless frame of the caretaker's lodge as shipped, with the clue board open on a selected clue and the talk
/// panel offering its two answers. Target: 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class BoardAndTalkFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Lockbox.Platform.Scene.ComponentTypes.Register(typeof(Bags).Assembly);
        var content = Lockbox.Platform.Content.ContentRoot.Locate() ?? throw new InvalidOperationException("no content/ above the benchmark");
        _host = new HeadlessHost(new Lockbox.Platform.Content.ContentSceneCatalog(content)).Load("CaretakerLodge").Step();
        _host.Get<ClueButton>("Clue Board/Frame/Clues/Lodge.Letter").foundCondition();
        _host.Get<Canvas>("Clue Board").Enabled = true;
        _host.Step();
        _host.ClickAt(UIRect.Layout(_host.Find("Clue Board/Frame/Clues/Lodge.Letter")).Center);
        var greet = _host.Get<Lockbox.Game.Dialogue.Talk>("Room/Caretaker/Talks/Greet");
        greet.talk();
        greet.talkEnd();
        greet.talkEnd();
        _host.Step(120);
    }

    [Benchmark]
    public void A_frame_with_the_clue_board_and_the_talk_panel_open() => _host.Step();
}
