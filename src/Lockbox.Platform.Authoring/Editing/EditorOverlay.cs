using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// The editor's own interface objects: a canvas over the view with the two side panels (the wheel scrolls them), a
/// kit button on each panel item that acts on a click, a tree row on each hierarchy row, a tooltip on each item with
/// words, and one text field that holds the keys while a field is open, so clicks, drags, the wheel, hover and typing
/// go through the interface kit. It is made again after each preview is built (a rebuild unloads the whole world, as
/// the editor camera is), never reaches the file, and its objects are reused from one layout to the next. The window
/// draws the panel items; the widgets themselves are see-through.
/// </summary>
internal sealed class EditorOverlay(Engine engine, Action submitted, Action cancelled, Action<EditorObject> picked, Action<EditorObject, EditorObject?> dropped,
                                    Action<bool, float> scrolled)
{
    private static readonly Color Clear = new(1, 1, 1, 0);
    private readonly List<Button> _buttons = new();
    private readonly List<Action?> _actions = new();
    /// <summary>The hierarchy's rows and the object each stands for (null: the scene's own row, where a drop makes a root).</summary>
    private readonly List<TreeRow> _treeRows = new();
    private readonly List<EditorObject?> _rowOf = new();
    private int _rowsUsed;
    /// <summary>Items with words and no click: the pointer's hover on them shows their tooltip.</summary>
    private readonly List<Tooltip> _tips = new();
    private int _tipsUsed;
    private SceneObject? _root;
    private TextField? _field;
    /// <summary>The left and right panels (their items below them, so the wheel over any item scrolls its panel) and where they lie.</summary>
    private SceneObject? _left, _right;
    private PanelItem _leftArea, _rightArea, _screen;
    private Action? _clicked;
    private bool _clickedRow;
    private int _used;

    /// <summary>The canvas object: the pointer pass over the panels reaches what lies below it only.</summary>
    public SceneObject Root
    {
        get
        {
            if (!Ref.Exists(_root)) Make();
            return _root!;
        }
    }

    /// <summary>Whether the canvas still stands (a rebuild of the preview takes it down with the world).</summary>
    public bool Standing => Ref.Exists(_root);

    private void Make()
    {
        _buttons.Clear();
        _actions.Clear();
        _treeRows.Clear();
        _rowOf.Clear();
        _tips.Clear();
        _used = _rowsUsed = _tipsUsed = 0;
        _root = engine.CreateObject("Editor Interface");
        _root.AddComponent<Canvas>().sortingOrder = int.MaxValue;
        // The panels' one text field: it holds the keys while a field of theirs is open (it draws nothing and takes
        // no pointer; the window draws the open field's item with its text).
        _field = engine.CreateObject("Field", _root).AddComponent<TextField>();
        _left = Panel("Left", left: true);
        _right = Panel("Right", left: false);
        _field.onSubmit.AddListener(_ => submitted());
        _field.onCancel.AddListener(cancelled);
    }

    private SceneObject Panel(string name, bool left)
    {
        var o = engine.CreateObject(name, _root);
        o.AddComponent<UIRect>();
        o.AddComponent<Image>().color = Clear;
        o.AddComponent<PanelWheel>().Turned = turn => scrolled(left, turn);
        return o;
    }

    /// <summary>The kit's text field the panels type into.</summary>
    public TextField Field
    {
        get
        {
            _ = Root;
            return _field!;
        }
    }

    /// <summary>Starts a layout (the side panels <paramref name="bottom"/> pixels tall): the buttons are placed again from the first.</summary>
    public void Begin(int w, int h, float bottom, float leftWidth, float rightWidth)
    {
        _ = Root;
        _screen = new PanelItem(0, 0, w, h, "", PanelStyle.Back);
        _leftArea = new PanelItem(0, 0, leftWidth, bottom, "", PanelStyle.Back);
        _rightArea = new PanelItem(w - rightWidth, 0, rightWidth, bottom, "", PanelStyle.Back);
        Fit(_left!, _leftArea, _screen);
        Fit(_right!, _rightArea, _screen);
        _used = _rowsUsed = _tipsUsed = 0;
    }

    /// <summary>An item that only has words to show while the pointer rests on it.</summary>
    public Tooltip PlaceTip(PanelItem item, int w, int h, string tip)
    {
        if (_tipsUsed == _tips.Count)
        {
            var o = engine.CreateObject("Words", Root);
            o.AddComponent<UIRect>();
            o.AddComponent<Image>().color = Clear;
            _tips.Add(o.AddComponent<Tooltip>());
        }
        var words = _tips[_tipsUsed++];
        words.text = tip;
        Fit(words.SceneObject, item, w, h);
        return words;
    }

    /// <summary>A hierarchy row over a panel item: a click picks <paramref name="of"/>, a row dropped on it goes under it (null: a root).</summary>
    public TreeRow PlaceRow(PanelItem item, int w, int h, EditorObject? of)
    {
        if (_rowsUsed == _treeRows.Count)
        {
            var o = engine.CreateObject("Row", Root);
            o.AddComponent<UIRect>();
            o.AddComponent<Image>().color = Clear;
            var r = o.AddComponent<TreeRow>();
            int index = _treeRows.Count;
            r.onClick.AddListener(() =>
            {
                if (_rowOf[index] is { } row) (_clicked, _clickedRow) = (() => picked(row), true);
            });
            r.onDropped.AddListener(from =>
            {
                if (RowOf(from) is { } moved) (_clicked, _clickedRow) = (() => dropped(moved, _rowOf[index]), true);
            });
            _treeRows.Add(r);
            _rowOf.Add(null);
        }
        var tree = _treeRows[_rowsUsed];
        _rowOf[_rowsUsed++] = of;
        tree.depth = of?.Depth ?? 0;
        Fit(tree.SceneObject, item, w, h);
        return tree;
    }

    private EditorObject? RowOf(SceneObject o)
    {
        for (int i = 0; i < _rowsUsed; i++)
            if (_treeRows[i].SceneObject == o) return _rowOf[i];
        return null;
    }

    /// <summary>Puts an overlay object over a panel item (top-left pixels), under the side panel it lies in, and switches it on.</summary>
    private void Fit(SceneObject o, PanelItem item, int w, int h)
    {
        bool inSide = item.Y + item.Height <= _leftArea.Height;
        var (parent, area) = inSide && item.X + item.Width <= _leftArea.Width ? (_left!, _leftArea)
                           : inSide && item.X >= _rightArea.X ? (_right!, _rightArea)
                           : (_root!, _screen);
        if (o.Parent != parent) o.SetParent(parent, worldPositionStays: false);
        Fit(o, item, area);
    }

    /// <summary>Anchored at the item's corners inside its parent's area, so its rectangle is the item's in pixels whatever the canvas's scale.</summary>
    private static void Fit(SceneObject o, PanelItem item, PanelItem area)
    {
        var rect = o.GetComponent<UIRect>()!;
        rect.anchorMin = new Vector2((item.X - area.X) / area.Width, (area.Y + area.Height - item.Y - item.Height) / area.Height);
        rect.anchorMax = new Vector2((item.X + item.Width - area.X) / area.Width, (area.Y + area.Height - item.Y) / area.Height);
        rect.sizeDelta = rect.anchoredPosition = Vector2.Zero;
        o.SetActive(true);
    }

    /// <summary>A button over a panel item (top-left pixels on a <paramref name="w"/> × <paramref name="h"/> screen) whose click runs <paramref name="action"/>.</summary>
    public Button Place(PanelItem item, int w, int h, Action action, string? tip = null)
    {
        var root = Root;
        if (_used == _buttons.Count)
        {
            var o = engine.CreateObject("Button", root);
            o.AddComponent<UIRect>();
            o.AddComponent<Image>().color = Clear;
            var b = o.AddComponent<Button>();
            o.AddComponent<Tooltip>();
            int index = _buttons.Count;
            // Kept until the pointer pass is over: an action may rebuild the preview, which unloads these objects.
            b.onClick.AddListener(() => _clicked = _actions[index]);
            _buttons.Add(b);
            _actions.Add(null);
        }
        var button = _buttons[_used];
        _actions[_used++] = action;
        button.SceneObject.GetComponent<Tooltip>()!.text = tip ?? "";
        Fit(button.SceneObject, item, w, h);
        return button;
    }

    /// <summary>Ends a layout: buttons and rows left over from a longer one are switched off.</summary>
    public void End()
    {
        for (int i = _used; i < _buttons.Count; i++)
        {
            _actions[i] = null;
            _buttons[i].SceneObject.SetActive(false);
        }
        for (int i = _tipsUsed; i < _tips.Count; i++) _tips[i].SceneObject.SetActive(false);
        for (int i = _rowsUsed; i < _treeRows.Count; i++)
        {
            _rowOf[i] = null;
            _treeRows[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The pointer pass over the panels; the action of the button or row clicked in it, if any, taken once.
    /// <paramref name="row"/>: it was a hierarchy row's (which an open object field takes, so it does not close it).
    /// </summary>
    public Action? Point(out bool row)
    {
        engine.Pointer.ProcessWithin(Root);
        var clicked = _clicked;
        row = _clickedRow;
        (_clicked, _clickedRow) = (null, false);
        return clicked;
    }

    /// <summary>Presses a button as a click would (a test's pointer) and gives its action.</summary>
    public Action? Press(Button button)
    {
        button.Press();
        var clicked = _clicked;
        (_clicked, _clickedRow) = (null, false);
        return clicked;
    }
}
