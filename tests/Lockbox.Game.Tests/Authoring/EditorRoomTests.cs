using System.Numerics;
using Lockbox.Game.Tests.Content;
using Lockbox.Platform.Authoring.Editing;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Authoring;

/// <summary>
/// A room built in the editor from an empty scene as a new author builds it: objects added ahead of the camera and
/// put in place with the handles' drags, settings and event lists set in the inspector by clicks (with a name or a
/// text typed where one is wanted, never a coordinate), saved with Ctrl+S, then played from the editor with F5.
/// </summary>
public sealed class EditorRoomTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly PreferencesStore _prefs = PreferencesStore.InMemory();
    private readonly HeadlessHost _host;
    private readonly SceneEditor _editor;

    public EditorRoomTests()
    {
        GameContent.Catalog();
        var catalog = new ContentSceneCatalog(_content.Root);
        Assert.NotNull(SceneEditor.CreateScene(catalog, "MyRoom", out _));
        _host = new HeadlessHost(catalog, _prefs);
        _editor = new SceneEditor(_host.Engine, catalog, "MyRoom");
        _host.Step();
    }

    public void Dispose() => _content.Dispose();

    private ScriptedInput Script => _host.Engine.Input.Script;
    private int Height => _host.Engine.Screen.Height;

    // ---- the pointer on the panels ------------------------------------------------------------------------

    private void ClickAt(Vector2 at)
    {
        Script.SetMouse(at);
        _host.Step();
        Script.PressMouse(0);
        _host.Step();
        Script.ReleaseMouse(0);
        _host.Step();
    }

    private void ClickItem(int index)
    {
        var item = _editor.Panels.Items[index];
        ClickAt(new Vector2(item.X + item.Width / 2, Height - (item.Y + item.Height / 2)));
    }

    private int IndexOf(Func<string, bool> match, int from = 0)
    {
        var items = _editor.Panels.Items;
        for (int i = from; i < items.Count; i++)
            if (match(items[i].Text)) return i;
        return -1;
    }

    /// <summary>The index of the first item a match finds, the inspector scrolled by the wheel until it shows.</summary>
    private int Reveal(Func<string, bool> match, string what)
    {
        Script.SetMouse(new Vector2(_host.Engine.Screen.Width - 100, Height / 2f));
        _host.Step();
        Script.ScrollMouse(40);
        _host.Step();
        for (int turn = 0; turn < 40; turn++)
        {
            if (IndexOf(match) is var i and >= 0) return i;
            Script.ScrollMouse(-1);
            _host.Step();
        }
        throw new InvalidOperationException($"no \"{what}\" among: {string.Join(" | ", _editor.Panels.Items.Select(x => x.Text))}");
    }

    private void Click(string text) => ClickItem(Reveal(t => t == text, text));

    private void ClickStarting(string prefix) => ClickItem(Reveal(t => t.StartsWith(prefix, StringComparison.Ordinal), prefix));

    /// <summary>A hierarchy row: the left panel's item showing the name.</summary>
    private void Row(string name)
    {
        int i = IndexOf(t => t == name);
        Assert.True(i >= 0 && _editor.Panels.Items[i].X < EditorPanels.LeftWidth, $"no row {name}");
        ClickItem(i);
    }

    /// <summary>Opens a choice row (a tag, a layer, a setting's names) and clicks the name wanted in its list.</summary>
    private void Choose(string prefix, string wanted)
    {
        ClickStarting(prefix);
        Click("○ " + wanted);
        Assert.True(IndexOf(t => t.StartsWith(prefix, StringComparison.Ordinal) && t.TrimEnd('"').EndsWith(wanted, StringComparison.Ordinal)) >= 0, $"{prefix} does not show {wanted}");
    }

    /// <summary>Types into the field a click opened and presses Enter.</summary>
    private void TypeIn(string text)
    {
        Assert.True(_editor.Panels.Typing);
        for (int i = _editor.Panels.TypedText.Length; i > 0; i--)
        {
            Script.TapKey(Key.Backspace);
            _host.Step();
        }
        Script.Type(text);
        _host.Step();
        Assert.Equal(text, _editor.Panels.TypedText);
        Script.TapKey(Key.Enter);
        _host.Step();
        Assert.False(_editor.Panels.Typing);
        Assert.Null(_editor.Refused);
    }

    private void Add(string button, string name)
    {
        Click(button);
        ClickStarting(_editor.Selected!.Name + "   (click to rename)");
        TypeIn(name);
        Assert.Equal(name, _editor.Selected!.Name);
    }

    private void Component(string kind)
    {
        Click("+ component (type its kind)");
        TypeIn(kind);
    }

    /// <summary>Opens a setting's field by its row and types its value.</summary>
    private void Setting(string label, string typed)
    {
        ClickStarting(label);
        TypeIn(typed);
    }

    /// <summary>"+ entry" under a list, aimed by a hierarchy row, then the operation picked; the argument typed when one is given.</summary>
    private void Entry(string list, string targetRow, string operation, string? argument = null)
    {
        int at = Reveal(t => t.StartsWith(list + " (event list)", StringComparison.Ordinal), list);
        int plus = IndexOf(t => t == "+ entry", at);
        Assert.True(plus > at);
        ClickItem(plus);
        Row(targetRow);
        Hover(Reveal(t => t.StartsWith("→ " + operation, StringComparison.Ordinal), operation) is var op ? _editor.Panels.Items[op].Text : "");
        if (operation == "SetActive(bool)") Assert.StartsWith("Shows and wakes the object", _editor.Panels.Tooltip, StringComparison.Ordinal);
        ClickStarting("→ " + operation);
        if (argument is null) return;
        int list2 = Reveal(t => t.StartsWith(list + " (event list)", StringComparison.Ordinal), list);
        // The new entry is the last of its list: the row before its "+ entry" (and its aim and × buttons).
        int plus2 = IndexOf(t => t == "+ entry", list2);
        Assert.Equal(PanelStyle.Entry, _editor.Panels.Items[plus2 - 3].Style);
        ClickItem(plus2 - 3);
        TypeIn(argument);
    }

    private void Hover(string text)
    {
        var item = _editor.Panels.Items[Reveal(t => t == text, text)];
        Script.SetMouse(new Vector2(item.X + item.Width / 2, Height - (item.Y + item.Height / 2)));
        _host.Step();
    }

    private void Deselect() => ClickAt(new Vector2(_host.Engine.Screen.Width / 2f, Height - 30));

    // ---- the handle ---------------------------------------------------------------------------------------

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _editor.ViewCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Drags one arrow of the handle on the selection: a move by <paramref name="amount"/> metres, or a size to
    /// <paramref name="amount"/> times what it was. The camera is brought to the object first (F), as an author does.
    /// </summary>
    private void Drag(HandleMode mode, int axis, float amount)
    {
        Script.TapKey(mode switch { HandleMode.Move => Key.W, HandleMode.Rotate => Key.E, _ => Key.R });
        _host.Step();
        Assert.Equal(mode, _editor.Handle.Mode);
        Script.TapKey(Key.F);
        _host.Step(2);
        Assert.True(_editor.Handle.Axes(_editor, out var origin, out var x, out var y, out var z));
        var arrow = axis switch { 0 => x, 1 => y, _ => z };
        var from = ScreenOf(origin + arrow * 0.75f);
        var screenArrow = ScreenOf(origin + arrow) - ScreenOf(origin);
        float along = mode == HandleMode.Move ? amount / arrow.Length() : amount - 1;
        Script.SetMouse(from);
        _host.Step();
        Assert.Equal(axis, _editor.Handle.HoverAxis);
        Script.PressMouse(0);
        _host.Step();
        for (int i = 1; i <= 4; i++)
        {
            Script.SetMouse(from + screenArrow * along * i / 4);
            _host.Step();
        }
        Script.ReleaseMouse(0);
        _host.Step();
    }

    /// <summary>Drags the selection's arrows until the inspector's numbers are <paramref name="wanted"/>.</summary>
    private void MoveTo(Vector3 wanted)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float by = wanted[axis] - _editor.TransformOf(_editor.Selected!).Position[axis];
            if (MathF.Abs(by) > 1e-4f) Drag(HandleMode.Move, axis, by);
        }
        Assert.Equal(wanted, _editor.TransformOf(_editor.Selected!).Position);
    }

    private void SizeTo(Vector3 wanted)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float was = _editor.TransformOf(_editor.Selected!).Scale[axis];
            if (MathF.Abs(wanted[axis] - was) > 1e-4f) Drag(HandleMode.Scale, axis, wanted[axis] / was);
        }
        var s = _editor.TransformOf(_editor.Selected!).Scale;
        Assert.True(Vector3.Distance(wanted, s) < 1e-4f, $"sized to {s}, not {wanted}");
    }

    /// <summary>A cube under Room, dragged into place and to size, with a collider to stand on or click.</summary>
    private void Box(string name, Vector3 at, Vector3 size)
    {
        Row("Room");
        Add("+ cube", name);
        MoveTo(at);
        SizeTo(size);
        Component("BoxCollider");
    }

    [Fact]
    public void A_room_built_from_an_empty_scene_with_clicks_drags_and_names_saves_and_plays()
    {
        // Looking down at the room from above and aside, so the handle's arrows stand apart on the screen.
        Script.PressMouse(1);
        Script.MoveMouse(new Vector2(150, -75));
        _host.Step();
        Script.ReleaseMouse(1);
        _host.Step();

        // The player: a body, and its camera at eye height.
        Add("+ empty", "Player");
        Choose("tag: ", "Player");
        Choose("layer: ", "Player");
        Component("CharacterController");
        // A kind half typed is offered from the list of kinds whose names hold it.
        Click("+ component (type its kind)");
        Script.Type("playercon");
        _host.Step();
        Hover("+ PlayerController");
        Assert.NotNull(_editor.Panels.Tooltip);
        Click("+ PlayerController");
        Assert.False(_editor.Panels.Typing);
        Setting("gravity (number)", "20");
        Add("+ empty", "Main Camera");
        Assert.Equal("Player/Main Camera", _editor.Selected!.ToString());
        Choose("tag: ", "MainCamera");
        MoveTo(new Vector3(0, 0.75f, 0));
        Component("Camera");
        Choose("clearFlags (choice): ", "Skybox");
        Assert.Equal("\"Skybox\"", _editor.WrittenSetting(_editor.Selected!, 0, "clearFlags"));
        Choose("clearFlags (choice): ", "SolidColor");
        Component("PointerRaycaster");

        // The room, at the scene's origin: a floor that runs out past the door, a table with the key on it, the door.
        Deselect();
        Add("+ empty", "Room");
        MoveTo(Vector3.Zero);
        Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 10));
        Box("Table", new Vector3(-2, 0.25f, 0.5f), new Vector3(1, 0.5f, 0.8f));
        Box("Door", new Vector3(0, 1.25f, 3), new Vector3(1.2f, 2.5f, 0.2f));
        Component("Saver");
        Setting("key (text)", "MyRoom.Door");
        Setting("targetValue (text)", "open");
        Entry("onTarget", "Door", "SetActive(bool)", "false");
        Box("Key", new Vector3(-2, 0.75f, 0.5f), new Vector3(0.3f, 0.1f, 0.3f));
        Component("DelayClick");
        Setting("delayCount (number)", "0.3");
        // Resting the pointer on a row shows what the reference says of it: a setting, a kind, an operation.
        Hover("delayCount (number): 0.3");
        Assert.Equal("Seconds between delayStart and delayEnd.", _editor.Panels.Tooltip);
        Hover("DelayClick");
        Assert.StartsWith("The click trigger:", _editor.Panels.Tooltip, StringComparison.Ordinal);
        ClickStarting("mainCamera (object)");
        Row("Main Camera");
        Entry("delayStart", "Key", "SetActive(bool)", "false");
        Entry("delayStart", "Door", "Saver.save(text)", "open");

        // The way out: a trigger volume past the door that stores the room as done, and Esc back to the title.
        Row("Room");
        Add("+ empty", "Exit");
        MoveTo(new Vector3(0, 1, 4.5f));
        SizeTo(new Vector3(2, 2, 1));
        Choose("layer: ", "Ignore Raycast");
        Component("BoxCollider");
        ClickStarting("isTrigger (flag): false");
        Component("DelayTriger");
        Setting("tagname (text)", "Player");
        Setting("delayCount (number)", "0");
        Deselect();
        Add("+ empty", "Shell");
        Component("SceneController");
        Entry("escDown", "Shell", "SceneController.loadScene(text)", "TitleScene");
        Add("+ empty", "Complete");
        Component("Saver");
        Setting("key (text)", "MyRoom_Complete");
        Row("Exit");
        Entry("delayEnd", "Complete", "Saver.save(text)", "1");

        // Saved with its check: nothing to mend, and a fresh read of the file is the room as built.
        Script.PressKey(Key.LeftControl);
        Script.TapKey(Key.S);
        _host.Step();
        Script.ReleaseKey(Key.LeftControl);
        _host.Step();
        Assert.False(_editor.Dirty);
        Assert.Empty(_editor.CheckProblems);
        var saved = File.ReadAllText(_content.PathOf("scenes/MyRoom.scene.json"));
        Assert.Contains("\"name\": \"Key\"", saved, StringComparison.Ordinal);

        // Played from the editor: the camera raised to eye height over the floor near the table, then F5.
        _editor.Select(_editor.Find("Room/Table"));
        Script.TapKey(Key.F);
        _host.Step();
        Script.PressMouse(1);
        Script.PressKey(Key.E);
        for (int i = 0; i < 200 && _editor.Camera.Position.Y < 1.9f; i++) _host.Step();
        Script.ReleaseKey(Key.E);
        Script.ReleaseMouse(1);
        _host.Step();
        Script.TapKey(Key.F5);
        _host.Step(2);
        Assert.False(_editor.Editing);
        _host.Run(1);

        var w = new Walker(_host);
        Assert.True(w.WalkTo(-2, -0.6f), $"the player stands at {w.Position}");
        Assert.Equal("Key", w.PointAndClick(new Vector3(-2, 0.75f, 0.5f))?.Name);
        _host.Run(1);
        Assert.False(_host.Find("Room/Key").ActiveSelf);
        Assert.Equal("open", _prefs.GetString("MyRoom.Door"));
        Assert.False(_host.Find("Room/Door").ActiveSelf);
        Assert.True(w.WalkTo(0, 1.5f), $"the player stands at {w.Position}");
        Assert.True(w.WalkTo(0, 4.5f, tolerance: 0.2f), $"the player stands at {w.Position}");
        _host.Run(0.5f);
        Assert.Equal("1", _prefs.GetString("MyRoom_Complete"));
        Script.TapKey(Key.Escape);
        _host.Run(0.5f);
        Assert.Equal("TitleScene", _host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../Outside")]
    [InlineData("Sub/Room")]
    [InlineData("Back\\Slash")]
    public void A_name_that_cannot_be_a_scenes_makes_no_file(string name)
    {
        var catalog = new ContentSceneCatalog(_content.Root);
        Assert.Null(SceneEditor.CreateScene(catalog, name, out var why));
        Assert.Contains("cannot name a scene", why, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_content.Dir, "Outside.scene.json")));
    }

    [Fact]
    public void A_scene_that_exists_is_opened_as_it_is_and_a_new_one_loads_empty()
    {
        var catalog = new ContentSceneCatalog(_content.Root);
        var study = File.ReadAllText(_content.PathOf("scenes/Study.scene.json"));
        Assert.Equal(_content.PathOf("scenes/Study.scene.json"), SceneEditor.CreateScene(catalog, "Study", out _));
        Assert.Equal(study, File.ReadAllText(_content.PathOf("scenes/Study.scene.json")));
        Assert.Equal(SceneEditor.EmptyScene, File.ReadAllText(_content.PathOf("scenes/MyRoom.scene.json")));
        Assert.Empty(_editor.LoadProblems);
        Assert.Empty(_editor.Objects);
    }
}
