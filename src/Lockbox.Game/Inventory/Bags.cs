using Lockbox.Game.Core;
using Lockbox.Game.Dialogue;

namespace Lockbox.Game.Inventory;

/// <summary>
/// The bag: its stored items are the bag object's direct children, each with a <see cref="Goods"/>. A scroll list has
/// one row per item (copies of an inactive row template); choosing a row shows that item alone in front of the bag
/// camera, where it is turned with the mouse or the look axes, and opens the options panel to use or drop it. A talk
/// point that starts talking becomes the ready object, so <see cref="talk"/> and <see cref="talkEnd"/> reach it.
/// </summary>
[Description("The bag: its stored items are the bag object's direct children, each with a Goods. A scroll list has one row per item (copies of an inactive row template); choosing a row shows that item alone in front of the bag camera, where it is turned with the mouse or the look axes, and opens the options panel to use or drop it. A talk point that starts talking becomes the ready object, so talk and talkEnd reach it.")]
public class Bags : Component, IUpdate
{
    /// <summary>The tag (and name) of the bag object, by which items and talk points find it.</summary>
    public const string BagTag = "Bags";

    /// <summary>The layer that stored items are put on; the bag camera renders it and the room camera leaves it out.</summary>
    public const string BagLayer = "Bags";

    /// <summary>The grey of list rows not chosen, and of a chosen row once another is chosen.</summary>
    public static readonly Color RowGrey = new(0.5f, 0.5f, 0.5f, 1f);

    [Description("The options panel (use, drop, talk) shown for the chosen item.")]
    public SceneObject? itemOpts;
    [Description("The camera that shows the chosen item in front of the bag.")]
    public Camera? bagsCamera;
    [Description("The scroll list of the bag (its inactive first row is the template of every row).")]
    public SceneObject? bagScrollViewItem;
    [Description("The bag button, whose label shows how many items the bag holds.")]
    public SceneObject? bagBtn;
    [Description("The label that shows the chosen item's description.")]
    public Label? bagsDescText;

    /// <summary>The layer the most recently stored item had; every dropped item gets it back (one per bag).</summary>
    [Description("The layer the most recently stored item had; every dropped item gets it back (one per bag).")]
    public int oldLayer;

    /// <summary>The item about to be stored or dropped, the item viewed, or the talk point that spoke last.</summary>
    [Description("The item about to be stored or dropped, the item viewed, or the talk point that spoke last.")]
    public SceneObject? readyGoods;

    /// <summary>The list row chosen last.</summary>
    [Description("The list row chosen last.")]
    public SceneObject? lastItem;
    [Description("Fires after an item is stored.")]
    public EventList intoBaged = new();

    /// <summary>Game-wide, for the whole run: written by the bag's operations, read by nothing of the bag itself.</summary>
    public bool BagsViewing
    {
        get => Shared.BagsViewing;
        set => Shared.BagsViewing = value;
    }

    // A component stays with one engine, so its run state is looked up once.
    private GameWideState? _shared;
    private GameWideState Shared => _shared ??= Engine.RunState<GameWideState>();

    protected override void Start() => refreshBags();

    [Description("Tells the game whether the bag view is open (a game-wide flag other components read).")]
    public void setBagsViewing(bool value) => BagsViewing = value;

    [Description("Makes the given object the one the next store, drop or use acts on.")]
    public void setReadyGoods(SceneObject? obj) => readyGoods = obj;

    [Description("Closes the bag camera and forgets the ready object.")]
    public void clearReadyGoods()
    {
        CloseCamera();
        readyGoods = null;
    }

    // ---- the list ------------------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the list: the count on the bag button, then one row per stored item in child order, each a copy of
    /// the template stacked one row height below the last, with the content as tall as its rows. Every stored item is
    /// hidden. Without a template inside a list only the count is shown.
    /// </summary>
    [Description("Rebuilds the list: the count on the bag button, then one row per stored item in child order, each a copy of the template stacked one row height below the last, with the content as tall as its rows. Every stored item is hidden. Without a template inside a list only the count is shown.")]
    public void refreshBags()
    {
        var items = SceneObject.Children;
        Items.SetText(Items.FirstLabel(bagBtn), Count(items.Count));
        if (!Ref.Exists(bagScrollViewItem) || bagScrollViewItem!.Parent is not { } content || content.IsDestroyed) return;
        var template = bagScrollViewItem;
        // Destroys land at the end of the frame, so this walk over the children is not disturbed by them.
        var rows = content.Children;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].ActiveSelf && rows[i] != template) Engine.Destroy(rows[i]);

        float h = template.GetComponent<UIRect>()?.sizeDelta.Y ?? 0f;
        float y = -h / 2, total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsDestroyed) continue;
            var row = Engine.Copy(template, content, keepWorldPose: false);
            var label = Items.FirstLabel(row);
            Items.SetText(label, item.GetComponent<Goods>()?.nameText ?? "");
            if (row.GetComponent<UIRect>() is { } rect) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
            if (label is not null) label.color = RowGrey;
            item.SetActive(false);
            row.SetActive(true);
            if (row.GetComponentInChildren<Button>(includeInactive: true) is { } button)
                button.onClick.AddListener(() => Choose(item, row));
            y -= h;
            total += h;
        }
        if (content.GetComponent<UIRect>() is { } box) box.sizeDelta = new Vector2(box.sizeDelta.X, total);
    }

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A click on the row of <paramref name="item"/>: that item alone is shown to the bag camera and described.</summary>
    private void Choose(SceneObject item, SceneObject row)
    {
        if (Ref.Exists(readyGoods)) readyGoods!.SetActive(false);
        var items = SceneObject.Children;
        for (int i = 0; i < items.Count; i++) items[i].SetActive(false);
        if (!Ref.Exists(item)) return;
        item.SetActive(true);
        readyGoods = item;
        if (Ref.Exists(lastItem) && Items.FirstLabel(lastItem) is { } last) last.color = RowGrey;
        var goods = item.GetComponent<Goods>();
        goods?.view();
        if (Ref.Exists(bagsDescText)) bagsDescText!.text = goods?.descText ?? "";
        if (Ref.Exists(itemOpts)) itemOpts!.SetActive(true);
        if (Items.FirstLabel(row) is { } own) own.color = Color.White;
        OpenCamera();
        lastItem = row;
    }

    // ---- turning the viewed item -------------------------------------------------------------------------

    public void Update()
    {
        if (!Ref.Exists(bagsCamera) || !bagsCamera!.Enabled || bagsCamera.depth != 1f || !Ref.Exists(readyGoods)) return;
        var input = Engine.Input;
        var t = readyGoods!.Transform;
        if (input.GetMouseButton(0))
            t.Rotate(new Vector3(input.GetAxis("Mouse Y"), -input.GetAxis("Mouse X"), 0), worldSpace: true);
        float gx = input.GetAxis("Mouse XT"), gy = input.GetAxis("Mouse YT");
        if (gx != 0 || gy != 0) t.Rotate(new Vector3(gy, -gx, 0), worldSpace: true);
    }

    // ---- storing and dropping ------------------------------------------------------------------------

    /// <summary>Stores the ready object: colliders off, on the "Bags" layer, under the bag at its origin, kinematic, hidden.</summary>
    [Description("Stores the ready object: colliders off, on the \"Bags\" layer, under the bag at its origin, kinematic, hidden.")]
    public void intoBags()
    {
        if (Ref.Exists(readyGoods))
        {
            var item = readyGoods!;
            Items.SetColliders(item, on: false);
            Shared.currentpriority = GameWideState.NoOwner;
            item.GetComponent<Goods>()?.geted();
            oldLayer = item.Layer;
            Items.SetLayer(item, Engine.Layers.LayerOf(BagLayer));
            if (item != SceneObject && !SceneObject.IsDescendantOf(item))
            {
                item.SetParent(SceneObject, worldPositionStays: true);
                item.Transform.LocalPosition = Vector3.Zero;
            }
            Items.SetKinematic(item, true);
            item.SetActive(false);
            intoBaged.Invoke();
            clearReadyGoods();
        }
        refreshBags();
    }

    /// <summary>Makes <paramref name="goods"/> the ready object (none empties it) and drops it, if it exists.</summary>
    [Description("Makes goods the ready object (none empties it) and drops it, if it exists.")]
    public void drop(SceneObject? goods)
    {
        readyGoods = goods;
        drop();
    }

    /// <summary>Drops the ready object: colliders on, options panel hidden, bag camera closed, then <see cref="dropGoods"/>.</summary>
    [Description("Drops the ready object: colliders on, options panel hidden, bag camera closed, then dropGoods.")]
    public void drop()
    {
        if (!Ref.Exists(readyGoods)) return;
        Items.SetColliders(readyGoods!, on: true);
        HideOptions();
        CloseCamera();
        dropGoods();
    }

    /// <summary>The drop itself: back on its old layer, at the scene root where the bag is, falling if it has a body.</summary>
    [Description("The drop itself: back on its old layer, at the scene root where the bag is, falling if it has a body.")]
    public void dropGoods()
    {
        if (Ref.Exists(readyGoods))
        {
            var item = readyGoods!;
            BagsViewing = false;
            Shared.currentpriority = GameWideState.NoOwner;
            item.GetComponent<Goods>()?.drop();
            Items.SetLayer(item, oldLayer);
            item.SetParent(null, worldPositionStays: true);
            Items.SetKinematic(item, false);
            item.SetActive(true);
            clearReadyGoods();
        }
        refreshBags();
    }

    // ---- using ---------------------------------------------------------------------------------------

    [Description("Uses the ready item (its Goods' use) and closes the options and the bag camera.")]
    public void use() => Use(hide: false);

    [Description("As use, and the item is hidden again in the bag.")]
    public void useInbag() => Use(hide: true);

    private void Use(bool hide)
    {
        BagsViewing = false;
        Shared.currentpriority = GameWideState.NoOwner;
        if (!Ref.Exists(readyGoods) || readyGoods!.GetComponent<Goods>() is not { } goods) return;
        goods.use();
        HideOptions();
        CloseCamera();
        if (hide && Ref.Exists(readyGoods)) readyGoods!.SetActive(false);
    }

    // ---- conversations -------------------------------------------------------------------------------

    /// <summary>Starts the conversation of the ready object's talk point and closes the bag view.</summary>
    [Description("Starts the conversation of the ready object's talk point and closes the bag view.")]
    public void talk() => Talk(end: false);

    /// <summary>Advances the conversation of the ready object's talk point and closes the bag view.</summary>
    [Description("Advances the conversation of the ready object's talk point and closes the bag view.")]
    public void talkEnd() => Talk(end: true);

    private void Talk(bool end)
    {
        BagsViewing = false;
        Shared.currentpriority = GameWideState.NoOwner;
        if (!Ref.Exists(readyGoods) || readyGoods!.GetComponent<Talk>() is not { } point) return;
        if (end) point.talkEnd(); else point.talk();
        HideOptions();
        CloseCamera();
    }

    // ---- the view ------------------------------------------------------------------------------------

    private void HideOptions()
    {
        if (Ref.Exists(itemOpts)) itemOpts!.SetActive(false);
    }

    private void OpenCamera() => SetCamera(1f, true);

    private void CloseCamera() => SetCamera(0f, false);

    private void SetCamera(float depth, bool on)
    {
        if (!Ref.Exists(bagsCamera)) return;
        bagsCamera!.depth = depth;
        bagsCamera.Enabled = on;
    }
}
