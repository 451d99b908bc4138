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
        _host = new HeadlessHost().Build(e =>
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
