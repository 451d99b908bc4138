using System.Globalization;
using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// The editor's panels as a list of rectangles with texts and what a click on each does, laid out again only when
/// something they show changed: the hierarchy with its search (rows dragged onto rows reparent), the prefab palette,
/// the inspector (transform numbers, every setting by kind, event-list rows with a picker), the problems and a status
/// line. The window draws <see cref="Items"/>; the interface kit's widgets stand on them in the editor's own canvas
/// (<see cref="EditorOverlay"/>), so clicks, drags, the wheel, hover and typing come through the kit's pointer and text
/// field. Tests click them at screen points as a pointer would, or by their text.
/// </summary>
public sealed class EditorPanels(SceneEditor editor)
{
    public const float LeftWidth = 290, RightWidth = 380, RowHeight = 19, StatusHeight = 24, PaletteRows = 8;

    private readonly List<PanelItem> _items = new();
    private readonly List<EditorObject?> _rows = new();
    /// <summary>The kit tooltip on each item with words to show (null on the others).</summary>
    private readonly List<UI.Tooltip?> _tips = new();
    /// <summary>The kit button standing on each item that acts on a click (null on the others).</summary>
    private readonly List<UI.Button?> _buttons = new();
    private EditorOverlay? _overlayMade;
    private EditorOverlay Overlay => _overlayMade ??= new EditorOverlay(editor.Engine, Commit, Cancel, Pick, Drop, Scroll);
    /// <summary>The open field's text, as the kit's text field last held it (kept across a rebuild that remakes the field).</summary>
    private string _typed = "";
    private bool _stale = true;
    private (int W, int H, int Version, HandleMode Mode, bool Local, bool Snap) _seen;
    private int _hierarchyScroll, _inspectorScroll;
    private EditorObject? _scrolledTo;
    private string _scrolledFor = "";
    private Field _field;
    private int _pickerFor = -1;
    private EditorObject? _pickerTarget;
    private string _pickerSetting = "";
    /// <summary>The entry whose target the next hierarchy row clicked becomes (its object, component, list, index); Index -1 for none.</summary>
    private (string Owner, int Component, string Setting, int Index) _aiming = ("", -1, "", -1);
    /// <summary>The choice row whose names are listed under it ("tag", "layer", or "component.setting"); "" for none.</summary>
    private string _choosing = "";

    private enum FieldKind { None, Search, Transform, Setting, AddComponent, Rename, Argument }

    private readonly record struct Line(string Text, PanelStyle Style, Action? Click, int Indent, Action? Remove = null, string? Tip = null, Action? Aim = null);

    private readonly record struct Field(FieldKind Kind, string Key, int Component, SettingKind Setting)
    {
        public int Entry { get; init; }
    }

    /// <summary>The argument an entry row shows, inside its last parentheses: what its field starts from.</summary>
    private static string ArgumentOf(string entryRow)
    {
        int open = entryRow.LastIndexOf('('), close = entryRow.LastIndexOf(')');
        var arg = open >= 0 && close > open ? entryRow[(open + 1)..close] : "";
        return arg.Length >= 2 && arg[0] == '"' && arg[^1] == '"' ? arg[1..^1] : arg;
    }

    public IReadOnlyList<PanelItem> Items => _items;
    public string Search { get; private set; } = "";
    /// <summary>A field takes the keys: the camera and the shortcuts leave them alone.</summary>
    public bool Typing => _field.Kind != FieldKind.None;
    public string TypedText => _typed;

    /// <summary>What the reference says about the row under the pointer (a setting, a kind, an operation); null over anything else.</summary>
    public string? Tooltip { get; private set; }

    /// <summary>Where the pointer stood when <see cref="Tooltip"/> was found, in screen pixels (origin top-left).</summary>
    public Vector2 TooltipAt { get; private set; }

    /// <summary>The panels' part of a frame; true when the pointer is over a panel (the view then takes no click).</summary>
    public bool Process(InputState input)
    {
        int w = editor.Engine.Screen.Width, h = editor.Engine.Screen.Height;
        var mouse = new Vector2(input.MousePosition.X, h - input.MousePosition.Y);
        if (Typing) Type();
        Layout(w, h);
        if (Overlay.Point(out bool row) is { } clicked)
        {
            // A hierarchy row leaves an open field alone: an object field takes the row clicked.
            if (row)
            {
                clicked();
                _stale = true;
            }
            else Run(clicked);
        }
        Layout(w, h);
        int at = HitAt(mouse);
        Tooltip = null;
        for (int i = _items.Count - 1; i >= 0; i--)
            // The kit's pointer says which item the pointer rests on.
            if (_tips[i] is { Showing: true } tip)
            {
                (Tooltip, TooltipAt) = (tip.text, mouse);
                break;
            }
        bool over = at >= 0 || mouse.X < LeftWidth || mouse.X > w - RightWidth;
        return over;
    }

    /// <summary>
    /// A hierarchy row clicked: it aims the open entry list's picker, or fills an open object field, or is selected.
    /// </summary>
    private void Pick(EditorObject row)
    {
        if (_aiming.Index >= 0 && editor.Selected is { } owner && owner.Key == _aiming.Owner)
        {
            var (_, component, setting, index) = _aiming;
            _aiming = ("", -1, "", -1);
            editor.SetEntryTarget(owner, component, setting, index, row.ToString());
            return;
        }
        _aiming = ("", -1, "", -1);
        if (_pickerFor >= 0)
        {
            _pickerTarget = row;
            return;
        }
        if (_field is { Kind: FieldKind.Setting, Setting: SettingKind.ObjectReference } f && editor.Selected is { } o)
        {
            _field = default;
            editor.SetSetting(o, f.Component, f.Key, SceneDocument.Quote(row.ToString()));
            return;
        }
        editor.Select(row);
    }

    /// <summary>The wheel over a side panel (through the kit's pointer) scrolls it three rows a notch; while looking (right button held) it sets the flying speed instead.</summary>
    private void Scroll(bool left, float turn)
    {
        if (editor.Engine.Input.GetMouseButton(1)) return;
        if (left) _hierarchyScroll = Math.Max(0, _hierarchyScroll - (int)turn * 3);
        else _inspectorScroll = Math.Max(0, _inspectorScroll - (int)turn * 3);
        _stale = true;
    }

    /// <summary>A hierarchy row dragged onto another (it goes under that object, keeping its place in the world) or onto the scene's row (a root).</summary>
    private void Drop(EditorObject moved, EditorObject? onto) => editor.Reparent(moved, onto);

    /// <summary>A kit button's action: an open field closes first, as a click anywhere else closes it.</summary>
    private void Run(Action clicked)
    {
        Close();
        clicked();
        _stale = true;
    }

    /// <summary>Clicks the item whose text is <paramref name="text"/> (a test's pointer); false when none shows it.</summary>
    public bool Click(string text)
    {
        int w = editor.Engine.Screen.Width, h = editor.Engine.Screen.Height;
        Layout(w, h);
        int i = _items.FindIndex(x => x.Text == text && (_rows[_items.IndexOf(x)] is not null || _buttons[_items.IndexOf(x)] is not null));
        if (i < 0) return false;
        if (_buttons[i] is { } button)
        {
            if (Overlay.Press(button) is { } clicked) Run(clicked);
            return true;
        }
        Pick(_rows[i]!);
        _stale = true;
        return true;
    }

    /// <summary>The centre of the item showing <paramref name="text"/>, in input pixels (origin bottom-left).</summary>
    public Vector2? PointOf(string text)
    {
        Layout(editor.Engine.Screen.Width, editor.Engine.Screen.Height);
        foreach (var x in _items)
            if (x.Text == text) return new Vector2(x.X + x.Width / 2, editor.Engine.Screen.Height - (x.Y + x.Height / 2));
        return null;
    }

    private int HitAt(Vector2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if ((_rows[i] is not null || _buttons[i] is not null || _items[i].Style == PanelStyle.Heading) && _items[i].Contains(p.X, p.Y)) return i;
        return -1;
    }

    // ---- typing --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The frame's typing goes through the kit: its text field holds the keys while a field is open (Enter commits
    /// through its submit, Esc closes through its cancel).
    /// </summary>
    private void Type()
    {
        var box = Overlay.Field;
        // A rebuild of the preview remade the field: it takes the keys again with what was typed.
        if (!box.HoldsKeys)
        {
            box.text = _typed;
            box.TakeKeys();
        }
        if (!editor.Engine.UI.Type() || !Typing) return;
        _typed = box.text;
        if (_field.Kind == FieldKind.Search) Search = _typed;
        _stale = true;
    }

    private void Begin(Field field, string text)
    {
        _field = field;
        _typed = text;
        var box = Overlay.Field;
        box.text = text;
        box.TakeKeys();
        if (field.Kind == FieldKind.Search) Search = text;
    }

    /// <summary>Esc in the open field: it closes, nothing written.</summary>
    private void Cancel() => Close();

    /// <summary>The open field closes and the kit's field lets the keys go.</summary>
    private void Close()
    {
        _field = default;
        _stale = true;
        if (_overlayMade?.Field is { IsSelected: true }) editor.Engine.UI.SetSelected(null);
    }

    /// <summary>Puts text into the open field as if typed, and commits it (tests, and a paste).</summary>
    public void Enter(string text)
    {
        _typed = Overlay.Field.text = text;
        if (_field.Kind == FieldKind.Search) Search = text;
        Commit();
    }

    private void Commit()
    {
        // Enter through the kit's field: what it holds is what was typed.
        if (_overlayMade?.Field is { } box && _field.Kind != FieldKind.None) _typed = box.text;
        var text = _typed.Trim();
        var f = _field;
        Close();
        _stale = true;
        if (f.Kind == FieldKind.Search) { Search = text; return; }
        if (editor.Selected is not { } o) return;
        switch (f.Kind)
        {
            case FieldKind.Transform:
                var parts = text.Trim('[', ']').Split(',', StringSplitOptions.TrimEntries);
                if (parts.Length != 3 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                    || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
                {
                    editor.Message = $"{f.Key}: three numbers, as \"1, 0.5, 2\"";
                    return;
                }
                var v = new Vector3(x, y, z);
                _ = f.Key switch { "position" => editor.SetPosition(o, v), "rotation" => editor.SetRotation(o, v), _ => editor.SetScale(o, v) };
                break;
            case FieldKind.Setting:
                editor.SetSetting(o, f.Component, f.Key, LiteralOf(text, f.Setting));
                break;
            case FieldKind.AddComponent:
                editor.AddComponent(o, text);
                break;
            case FieldKind.Argument:
                editor.SetEntryArgument(o, f.Component, f.Key, f.Entry, text);
                break;
            case FieldKind.Rename when text.Length > 0:
                editor.Rename(o, text);
                break;
        }
    }

    /// <summary>What was typed as the JSON the file takes: texts quoted, vectors bracketed, numbers and flags as they are.</summary>
    public static string LiteralOf(string typed, SettingKind kind)
    {
        bool quoted = typed.Length >= 2 && typed[0] == '"' && typed[^1] == '"';
        return kind switch
        {
            SettingKind.Text or SettingKind.AssetReference or SettingKind.ObjectReference or SettingKind.Choice when !quoted && typed != "null" => SceneDocument.Quote(typed),
            SettingKind.Vector when !typed.StartsWith('[') => $"[{typed}]",
            SettingKind.Colour when typed.StartsWith('#') => SceneDocument.Quote(typed),
            SettingKind.Colour when !typed.StartsWith('[') && !quoted => $"[{typed}]",
            _ => typed,
        };
    }

    // ---- layout ----------------------------------------------------------------------------------------------------

    private void Layout(int w, int h)
    {
        // Laid out again only when something shown changed, so a still frame allocates nothing.
        var seen = (w, h, editor.Version, editor.Handle.Mode, editor.Handle.Local, editor.Handle.Snap);
        if (!_stale && seen == _seen && Overlay.Standing) return;
        (_stale, _seen) = (false, seen);
        _items.Clear();
        _rows.Clear();
        _tips.Clear();
        _buttons.Clear();
        float bottom = h - StatusHeight - ProblemsHeight();
        Overlay.Begin(w, h, bottom, LeftWidth, RightWidth);
        LeftPanel(bottom);
        RightPanel(w, bottom);
        Problems(w, bottom);
        Status(w, h);
        Overlay.End();
    }

    /// <summary>An item; one that acts on a click carries a kit button, so the click comes through the interface kit's pointer.</summary>
    private void Add(PanelItem item, Action? click = null, EditorObject? row = null, string? tip = null)
    {
        _items.Add(item);
        _rows.Add(row);
        int w = editor.Engine.Screen.Width, h = editor.Engine.Screen.Height;
        var button = click is null ? null : Overlay.Place(item, w, h, click, tip);
        _buttons.Add(button);
        _tips.Add(tip is null ? null : button?.SceneObject.GetComponent<UI.Tooltip>() ?? Overlay.PlaceTip(item, w, h, tip));
    }

    private void LeftPanel(float bottom)
    {
        float paletteTop = bottom - (PaletteRows + 1) * RowHeight;
        Add(new PanelItem(0, 0, LeftWidth, bottom, "", PanelStyle.Back));
        var searching = _field.Kind == FieldKind.Search;
        Add(new PanelItem(4, 4, LeftWidth - 8, RowHeight + 2, searching ? "search: " + _typed + "|" : Search.Length > 0 ? "search: " + Search : "search…",
                          searching ? PanelStyle.Field : PanelStyle.Button), () => Begin(new Field(FieldKind.Search, "", -1, SettingKind.Text), Search));
        float y = 8 + RowHeight + 2;
        Add(new PanelItem(4, y, LeftWidth / 4 - 6, RowHeight, "+ cube", PanelStyle.Button), () => editor.AddInView(),
            tip: "a one-metre cube three metres ahead of the camera, under the selected object");
        Add(new PanelItem(LeftWidth / 4, y, LeftWidth / 4 - 2, RowHeight, "+ empty", PanelStyle.Button), () => editor.AddInView("Object", mesh: null),
            tip: "an object with no component, three metres ahead of the camera, under the selected object: a holder for components or children");
        if (editor.Selected is { } selected)
        {
            Add(new PanelItem(LeftWidth / 2, y, LeftWidth / 4 - 2, RowHeight, "duplicate", PanelStyle.Button), () => editor.Duplicate(selected));
            Add(new PanelItem(LeftWidth * 3 / 4, y, LeftWidth / 4 - 4, RowHeight, "remove", PanelStyle.Button), () => editor.RemoveObject(selected));
        }
        y += RowHeight + 2;
        var scene = new PanelItem(0, y, LeftWidth, RowHeight, $"{editor.SceneName}  (drop here: a root)", PanelStyle.Heading);
        Add(scene);
        Overlay.PlaceRow(scene, editor.Engine.Screen.Width, editor.Engine.Screen.Height, null);
        y += RowHeight;
        // A placement's inner objects are listed while it (or one of them) is selected, or when a search finds them.
        var rows = editor.Matching(Search).Where(o => !o.InPrefab || Search.Length > 0 || editor.Selected?.Owner == o.Owner).ToList();
        int capacity = Math.Max(1, (int)((paletteTop - y) / RowHeight));
        // A newly selected object (a click in the view, a problem) is brought into the list's view.
        // So is the selection when a search changes the list.
        if (editor.Selected != _scrolledTo || !ReferenceEquals(Search, _scrolledFor))
        {
            (_scrolledTo, _scrolledFor) = (editor.Selected, Search);
            int at = editor.Selected is null ? -1 : rows.IndexOf(editor.Selected);
            if (at >= 0 && at < _hierarchyScroll) _hierarchyScroll = at;
            // A few rows above the bottom, so what lies under it (a placement's own objects) shows too.
            else if (at >= _hierarchyScroll + capacity) _hierarchyScroll = Math.Min(at, at - capacity + 1 + Math.Min(3, capacity / 3));
        }
        // A search that narrows the list, or an object removed, leaves no scroll past the list's end.
        _hierarchyScroll = Math.Min(_hierarchyScroll, Math.Max(0, rows.Count - capacity));
        int skipped = 0;
        foreach (var o in rows)
        {
            if (skipped++ < _hierarchyScroll) continue;
            if (y + RowHeight > paletteTop) break;
            var text = o.Prefab is null ? o.Name : $"{o.Name}  · prefab {o.Prefab}";
            // A prefab's own objects are dim: what is changed on them goes into the placement's overrides.
            var item = new PanelItem(0, y, LeftWidth, RowHeight, text, o == editor.Selected ? PanelStyle.Selected : o.InPrefab ? PanelStyle.Dim : PanelStyle.Row, o.Depth);
            Add(item, null, o);
            Overlay.PlaceRow(item, editor.Engine.Screen.Width, editor.Engine.Screen.Height, o);
            y += RowHeight;
        }
        Add(new PanelItem(0, paletteTop, LeftWidth, RowHeight, "Prefabs: click to place in view", PanelStyle.Heading));
        int n = 0;
        float col = LeftWidth / 2;
        // The search narrows the palette too, so any prefab is a few keys away.
        foreach (var prefab in editor.Prefabs)
        {
            if (!prefab.Contains(Search, StringComparison.OrdinalIgnoreCase)) continue;
            if (n >= PaletteRows * 2) break;
            float px = n % 2 * col, py = paletteTop + RowHeight * (1 + n / 2);
            var name = prefab;
            Add(new PanelItem(px, py, col, RowHeight, name, PanelStyle.Button), () => editor.PlaceInView(name));
            n++;
        }
    }

    private void RightPanel(int w, float bottom)
    {
        float x = w - RightWidth;
        Add(new PanelItem(x, 0, RightWidth, bottom, "", PanelStyle.Back));
        if (editor.Selected is not { } o)
        {
            Add(new PanelItem(x, 4, RightWidth, RowHeight, "Nothing selected: click in the view or the hierarchy", PanelStyle.Dim));
            return;
        }
        var lines = new List<Line>();
        var rename = new Field(FieldKind.Rename, "", -1, SettingKind.Text);
        lines.Add(_field == rename ? new Line("name: " + _typed + "|", PanelStyle.Field, null, 0)
                  : new Line((o.Prefab is not null ? $"{o.Name}  (placement of {o.Prefab})" : o.InPrefab ? $"{o.Name}  (in the placement of {o.Owner!.Prefab})" : o.Name)
                             + "   (click to rename)", PanelStyle.Heading, () => Begin(rename, o.Name), 0));
        var (p, r, s) = editor.TransformOf(o);
        TransformRow(lines, "position", p);
        TransformRow(lines, "rotation", r);
        TransformRow(lines, "scale", s);
        ObjectRows(lines, o);
        foreach (var c in Inspector.Of(editor, o))
        {
            int index = c.Index;
            lines.Add(new Line(c.Kind, PanelStyle.Heading, null, 0, Tip: c.Description));
            if (o.Owner is null) lines.Add(new Line("remove " + c.Kind, PanelStyle.Button, () => editor.RemoveComponent(o, index), 1));
            foreach (var row in c.Rows)
            {
                var f = new Field(FieldKind.Setting, row.Setting, index, row.Kind);
                bool editing = _field == f;
                var shown = editing ? _typed + "|"
                          : row.Kind == SettingKind.EventList ? (row.Entries.Count == 1 ? "1 entry" : $"{row.Entries.Count} entries")
                          : row.Value;
                var style = editing ? PanelStyle.Field : row.Written ? PanelStyle.Row : PanelStyle.Dim;
                var label = $"{row.Setting} ({Describe(row.Kind)}): {shown}";
                Action? click = row.Kind switch
                {
                    SettingKind.EventList => null,
                    // A list or a group of values is typed as the file writes it.
                    SettingKind.Other => () => Begin(f, row.Value),
                    SettingKind.Flag => () => editor.SetSetting(o, index, row.Setting, row.Value == "true" ? "false" : "true"),
                    SettingKind.Choice => Toggle($"{index}.{row.Setting}"),
                    _ => () => Begin(f, row.Value.Length >= 2 && row.Value[0] == '"' ? row.Value[1..^1] : row.Value.Trim('[', ']')),
                };
                lines.Add(new Line(label, style, click, 1, Tip: row.Description));
                if (row.Kind == SettingKind.Choice)
                    Choices(lines, $"{index}.{row.Setting}", row.Choices, row.Value.Trim('"'), name => editor.SetSetting(o, index, row.Setting, SceneDocument.Quote(name)));
                if (row.Kind != SettingKind.EventList) continue;
                for (int e = 0; e < row.Entries.Count; e++)
                {
                    int entry = e;
                    var argument = new Field(FieldKind.Argument, row.Setting, index, SettingKind.Text) { Entry = entry };
                    bool editingArgument = _field == argument;
                    bool aiming = _aiming == (o.Key, index, row.Setting, entry);
                    var text = editingArgument ? "argument: " + _typed + "|" : aiming ? "target: click a row of the hierarchy" : row.Entries[e];
                    lines.Add(new Line(text, editingArgument || aiming ? PanelStyle.Field : PanelStyle.Entry,
                               () => Begin(argument, ArgumentOf(row.Entries[entry])), 2, () => editor.RemoveEntry(o, index, row.Setting, entry),
                               Tip: "a click opens the argument; \"aim\" takes the next hierarchy row clicked as the target; × removes the entry",
                               Aim: () => _aiming = aiming ? ("", -1, "", -1) : (o.Key, index, row.Setting, entry)));
                }
                bool picking = _pickerFor == index && _pickerSetting == row.Setting;
                lines.Add(new Line(picking ? "(close the list)" : "+ entry", PanelStyle.Button, () =>
                {
                    (_pickerFor, _pickerSetting, _pickerTarget) = picking ? (-1, "", null) : (index, row.Setting, o);
                }, 2));
                if (!picking) continue;
                var target = _pickerTarget is { Live: not null } t && editor.Objects.Contains(t) ? t : o;
                lines.Add(new Line($"aimed at {target} (a click on a hierarchy row aims elsewhere)", PanelStyle.Dim, null, 3));
                if (target.Live is null) continue;
                foreach (var op in Inspector.OperationsOn(target.Live))
                {
                    var picked = op;
                    lines.Add(new Line($"→ {op}", PanelStyle.Entry, () =>
                    {
                        editor.AddEntry(o, index, row.Setting, target.ToString(), picked, DefaultArgument(picked, o));
                        (_pickerFor, _pickerSetting, _pickerTarget) = (-1, "", null);
                    }, 3, Tip: Inspector.DescriptionOf(target.Live, op)));
                }
            }
        }
        if (o.Owner is null)
        {
            var add = new Field(FieldKind.AddComponent, "", -1, SettingKind.Text);
            lines.Add(new Line(_field == add ? "add component: " + _typed + "|" : "+ component (type its kind)", _field == add ? PanelStyle.Field : PanelStyle.Button,
                       () => Begin(add, ""), 0));
            // While a kind is typed, the kinds whose names hold it are offered: a click adds one.
            if (_field == add && _typed.Length > 0)
            {
                var typed = _typed;
                foreach (var kind in ComponentTypes.All.Keys.Where(k => k.Contains(typed, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).Take(12))
                {
                    var picked = kind;
                    lines.Add(new Line("+ " + kind, PanelStyle.Entry, () =>
                    {
                        _field = default;
                        editor.AddComponent(o, picked);
                    }, 1, Tip: ComponentTypes.Find(kind) is { } t ? DescriptionAttribute.Of(t) : null));
                }
            }
        }
        float y = 4;
        for (int i = Math.Min(_inspectorScroll, Math.Max(0, lines.Count - 1)); i < lines.Count && y + RowHeight <= bottom; i++)
        {
            var (text, style, click, indent, remove, tip, aim) = lines[i];
            float side = (remove is null ? 0 : 26) + (aim is null ? 0 : 36);
            Add(new PanelItem(x, y, RightWidth - side, RowHeight, text, style, indent), click, null, tip);
            if (aim is not null) Add(new PanelItem(x + RightWidth - side, y, 36, RowHeight, "aim", PanelStyle.Button), aim, null, "the next hierarchy row clicked becomes this entry's target");
            if (remove is not null) Add(new PanelItem(x + RightWidth - 26, y, 26, RowHeight, "×", PanelStyle.Button), remove);
            y += RowHeight;
        }
    }

    private static string DefaultArgument(string picked, EditorObject o) => picked[(picked.IndexOf('(', StringComparison.Ordinal) + 1)..^1] switch
    {
        "int" => "0",
        "float" => "0",
        "text" => "\"\"",
        "bool" => "true",
        "object" => SceneDocument.Quote(o.ToString()),
        _ => "null",
    };

    /// <summary>A click on a choice row lists its names under it, or folds them away again.</summary>
    private Action Toggle(string choice) => () => _choosing = _choosing == choice ? "" : choice;

    /// <summary>The names a choice row takes, listed under it while it is open; a click on one writes it.</summary>
    private void Choices(List<Line> lines, string choice, IReadOnlyList<string> names, string current, Action<string> pick)
    {
        if (_choosing != choice) return;
        foreach (var name in names)
        {
            var picked = name;
            lines.Add(new Line((name == current ? "● " : "○ ") + name, PanelStyle.Entry, () =>
            {
                _choosing = "";
                pick(picked);
            }, 2));
        }
    }

    private static string Describe(SettingKind kind) => kind switch
    {
        SettingKind.Number => "number",
        SettingKind.Text => "text",
        SettingKind.Flag => "flag",
        SettingKind.Vector => "vector",
        SettingKind.Colour => "colour",
        SettingKind.Choice => "choice",
        SettingKind.ObjectReference => "object",
        SettingKind.AssetReference => "asset",
        SettingKind.EventList => "event list",
        _ => "value",
    };

    private void TransformRow(List<Line> lines, string key, Vector3 v)
    {
        var f = new Field(FieldKind.Transform, key, -1, SettingKind.Vector);
        bool editing = _field == f;
        var shown = $"{ValueText.Number(v.X)}, {ValueText.Number(v.Y)}, {ValueText.Number(v.Z)}";
        lines.Add(new Line($"{key}: {(editing ? _typed + "|" : shown)}", editing ? PanelStyle.Field : PanelStyle.Row, () => Begin(f, shown), 1));
    }

    /// <summary>The object's own tag, layer and active flag; a click on a tag or a layer lists the names the project has.</summary>
    private void ObjectRows(List<Line> lines, EditorObject o)
    {
        var live = o.Live;
        var tag = editor.WrittenKey(o, "tag");
        var tagNow = tag is null ? live?.Tag ?? "Untagged" : tag.Trim('"');
        lines.Add(new Line($"tag: {tagNow}", tag is null ? PanelStyle.Dim : PanelStyle.Row, Toggle("tag"), 1,
            Tip: "what scripts find the object by (Player, MainCamera, Bags ...); a click lists the tags of content/project.json"));
        Choices(lines, "tag", editor.Tags, tagNow, name => editor.SetObjectKey(o, "tag", SceneDocument.Quote(name)));
        var layers = editor.Engine.Layers;
        var layer = editor.WrittenKey(o, "layer");
        var layerNow = layer is null ? layers.NameOf(live?.Layer ?? 0) : layer.Trim('"');
        var named = new List<string>();
        for (int i = 0; i < 32; i++)
            if (layers.NameOf(i) is { Length: > 0 } n) named.Add(n);
        lines.Add(new Line($"layer: {layerNow}", layer is null ? PanelStyle.Dim : PanelStyle.Row, Toggle("layer"), 1,
            Tip: "which cameras draw the object and which clicks and volumes it takes part in; a click lists the named layers"));
        Choices(lines, "layer", named, layerNow, name => editor.SetObjectKey(o, "layer", SceneDocument.Quote(name)));
        var active = editor.WrittenKey(o, "active");
        bool on = active is null ? live?.ActiveSelf ?? true : active == "true";
        lines.Add(new Line($"active: {(on ? "true" : "false")}", active is null ? PanelStyle.Dim : PanelStyle.Row,
            () => editor.SetObjectKey(o, "active", on ? "false" : "true"), 1,
            Tip: "an inactive object and its children are neither drawn nor run until an entry's SetActive(true) wakes them"));
    }

    private float ProblemsHeight()
    {
        int n = editor.LoadProblems.Count + editor.CheckProblems.Count + (editor.Refused is null ? 0 : 1) + (editor.Message is null ? 0 : 1);
        return n == 0 ? 0 : (Math.Min(n, 6) + 1) * RowHeight;
    }

    private void Problems(int w, float top)
    {
        float height = ProblemsHeight();
        if (height == 0) return;
        Add(new PanelItem(0, top, w, height, "", PanelStyle.Back));
        Add(new PanelItem(0, top, w, RowHeight, "Problems: click one to select its object", PanelStyle.Heading));
        float y = top + RowHeight;
        int shown = 0;
        if (editor.Message is { } note && shown++ < 6) { Add(new PanelItem(0, y, w, RowHeight, note, PanelStyle.Problem)); y += RowHeight; }
        if (editor.Refused is { } refused && shown++ < 6) { Add(new PanelItem(0, y, w, RowHeight, "not done: " + refused, PanelStyle.Problem)); y += RowHeight; }
        foreach (var p in editor.LoadProblems.Concat(editor.CheckProblems))
        {
            if (shown++ >= 6) break;
            var problem = p;
            Add(new PanelItem(0, y, w, RowHeight, p, PanelStyle.Problem), () => editor.SelectProblem(problem));
            y += RowHeight;
        }
    }

    private void Status(int w, int h)
    {
        var handle = editor.Handle;
        var mode = handle.Mode switch { HandleMode.Move => "Move (W)", HandleMode.Rotate => "Rotate (E)", _ => "Scale (R)" };
        var snap = handle.Snap ? string.Create(CultureInfo.InvariantCulture, $"snap {handle.GridStep:0.##} m / {handle.AngleStep:0.#}°") : "snap off";
        var text = $"{mode}   {(handle.Local ? "local" : "world")} (L)   {snap} (G)   {(editor.GameView ? "game camera" : "free camera")} (Tab)   "
                 + $"right-drag look · WASD QE fly · wheel speed   F5 play   Ctrl+S save{(editor.Dirty ? " ●" : "")}"
                 + (editor.UndoLabel is { } u ? $"   undo: {u}" : "");
        Add(new PanelItem(0, h - StatusHeight, w, StatusHeight, text, PanelStyle.Status));
    }
}
