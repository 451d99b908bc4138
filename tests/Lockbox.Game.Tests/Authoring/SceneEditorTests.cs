/*
 * Tests the scene editor from its text patches up to play mode. SceneEditorTests runs a
 * SceneEditor on a headless host over a temporary copy of the content, and compares the document's
 * text with the live objects built from it. Scripted mouse and key input is set first and acted on
 * when the host steps, so gestures are spread over frames; other tests call the editor or its
 * panels directly. OpenOnKeyTests enters the editor from a running game. SceneRoundTripTests takes
 * the shipped files through the text layer and the editor, and SceneDocumentTests checks single
 * patches on short texts.
 */
using System.Numerics;
using System.Text;
using Lockbox.Game.Tests.Content;
using Lockbox.Platform;
using Lockbox.Platform.Authoring.Editing;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Authoring;

/// <summary>The scene editor over a copy of the Study, driven headless by the mouse and keys an author uses.</summary>
public sealed class SceneEditorTests : IDisposable
{
    /// <summary>
    /// A copy of the content, so the saves and edits made here do not reach the shipped files.
    /// </summary>
    private readonly TempContent _content = new();
    private readonly HeadlessHost _host;
    private readonly SceneEditor _editor;
    /// <summary>
    /// The scene file as it was before any edit. Tests build the text they expect by one Replace on
    /// it, so a change to any other character of the document fails them.
    /// </summary>
    private readonly string _original;

    public SceneEditorTests()
    {
        // Called for its effect alone; the editor and the host share the catalogue made on the
        // next line.
        GameContent.Catalog();
        var catalog = new ContentSceneCatalog(_content.Root);
        _host = new HeadlessHost(catalog);
        _editor = new SceneEditor(_host.Engine, catalog, "Study");
        _original = File.ReadAllText(_content.PathOf("scenes/Study.scene.json"));
        // Gives the editor its first frame, since some tests ask the panels for a row before
        // stepping the host themselves.
        _host.Step();
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Finds an object by its path and fails with that path in the message. Tests call it again
    /// after an edit, because an accepted edit can rebuild the live objects and an EditorObject
    /// held from before may be out of date.
    /// </summary>
    private EditorObject Obj(string path) => _editor.Find(path) ?? throw new InvalidOperationException($"no {path} in the hierarchy");

    /// <summary>
    /// Read from the disk at each call, unlike _editor.Document.Text, which holds edits before they
    /// are saved.
    /// </summary>
    private string Saved => File.ReadAllText(_content.PathOf("scenes/Study.scene.json"));

    /// <summary>
    /// Moves, presses and releases in three separate frames, so the editor sees what is under the
    /// pointer before the button goes down, and sees the press before the release. The point is in
    /// screen pixels with y counted upwards.
    /// </summary>
    private void Click(Vector2 at)
    {
        var s = _host.Engine.Input.Script;
        s.SetMouse(at);
        _host.Step();
        s.PressMouse(0);
        _host.Step();
        s.ReleaseMouse(0);
        _host.Step();
    }

    /// <summary>
    /// Drops the depth of the projected point, so the world point has to be in front of the view
    /// camera; tests frame the object first for that reason.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _editor.ViewCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The positions before and after thirty frames are compared exactly, so any gravity or
    /// controller running during editing would show as a difference.
    /// </summary>
    [Fact]
    public void The_world_stands_still_while_editing_and_the_hierarchy_is_the_files()
    {
        var player = _host.Find("Player");
        var at = player.Transform.Position;
        // Opened cold, the free camera stands where the scene's own camera does.
        Assert.True(Vector3.Distance(_host.Find("Player/Main Camera").Transform.Position, _editor.Camera.Position) < 1e-4f, $"the camera starts at {_editor.Camera.Position}");
        _host.Step(30);
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal("Player", _editor.Roots[0].Name);
        Assert.Contains(_editor.Objects, o => o.ToString() == "Room/Desk/Top");
        Assert.DoesNotContain(_editor.Objects, o => o.Name == "Editor Camera");
        // A placement is one row: its prefab's objects are not the file's.
        var vase = Assert.Single(_editor.Objects, o => o.Prefab == "Vase");
        // The placement's own objects are left out of Children, though Find can still reach them
        // by path.
        Assert.Empty(vase.Children);
        // The search ignores case and keeps the ancestors of a match: "top" finds Room/Desk/Top,
        // and Room/Desk is listed only because that child is under it. Player has no match below
        // it, so it is left out.
        var found = _editor.Matching("top").Select(o => o.ToString()).ToList();
        Assert.Contains("Room/Desk/Top", found);
        Assert.Contains("Room/Desk", found);
        Assert.DoesNotContain("Player", found);
    }

    [Fact]
    public void A_still_editor_frame_allocates_nothing_even_with_a_selection_and_the_mouse_over_its_handle()
    {
        var desk = Obj("Room/Desk");
        _editor.Select(desk);
        _editor.FrameOn(desk.Live!);
        Assert.True(_editor.Handle.Axes(_editor, out var origin, out var x, out _, out _));
        // A point 0.7 of the way along the x arrow, so the pointer rests on the handle and the
        // hover work is part of the measured frames.
        _host.Engine.Input.Script.SetMouse(ScreenOf(origin + x * 0.7f));
        // A few frames first, so that what is allocated once on the change of selection and hover
        // is not measured.
        _host.Step(5);
        Assert.Equal(0, Allocations.Least(() => _host.Step(120)));
        // Resting on a panel's button, its tooltip showing: the kit's pointer pass over the panels allocates nothing either.
        _host.Engine.Input.Script.SetMouse(_editor.Panels.PointOf("+ cube")!.Value);
        _host.Step(5);
        // Without a tooltip showing, the second measurement would not cover the case it is there
        // for.
        Assert.NotNull(_editor.Panels.Tooltip);
        Assert.Equal(0, Allocations.Least(() => _host.Step(120)));
    }

    /// <summary>
    /// Selecting the keypad scrolls the hierarchy down to its row. The search then leaves a much
    /// shorter list, and if the old scroll were kept the rows found would lie out of view. PointOf
    /// gives null for a row that is not shown.
    /// </summary>
    [Fact]
    public void A_search_that_narrows_a_hierarchy_scrolled_down_to_the_selection_shows_what_it_finds()
    {
        var keypad = _editor.Objects.First(o => o.Prefab == "Keypad");
        _editor.Select(keypad);
        _host.Step();
        Assert.True(_editor.Panels.Click("search…"));
        _editor.Panels.Enter("key");
        Assert.NotNull(_editor.Panels.PointOf("Keypad  · prefab Keypad"));
    }

    [Fact]
    public void A_click_in_the_view_selects_what_is_drawn_there_and_outlines_it()
    {
        // Looking into the room from its entrance, so what is framed stands in front of the walls.
        (_editor.Camera.Yaw, _editor.Camera.Pitch) = (0, 15);
        // The object is framed and a frame stepped before its screen point is worked out, because
        // the projection depends on where the camera then stands.
        var top = Obj("Room/Desk/Top");
        _editor.FrameOn(top.Live!);
        _host.Step();
        // The desk's front corner: the books stand in the middle.
        Click(ScreenOf(top.Live!.Transform.TransformPoint(new Vector3(0.45f, 0.5f, -0.4f))));
        Assert.Equal(top, _editor.Selected);
        Assert.True(top.Live!.GetComponent<MeshRenderer>()!.Highlighted);
        // A prefab's inner mesh selects the placement.
        var vase = _editor.Objects.First(o => o.Prefab == "FloorLamp");
        // The local named vase holds the FloorLamp placement.
        _editor.FrameOn(vase.Live!);
        _host.Step();
        // The middle of the placement's bounds, where one of its meshes is drawn; the click must
        // give the placement and not that inner mesh.
        Click(ScreenOf(SceneEditor.BoundsOf(vase.Live!).Center));
        Assert.Equal(vase, _editor.Selected);
        // The outline follows the selection, so the desk top has lost its own by now.
        Assert.False(top.Live!.GetComponent<MeshRenderer>()!.Highlighted);
        _editor.Select(null);
        // Selecting null clears the outline as well as the selection.
        Assert.False(vase.Live!.GetComponentInChildren<MeshRenderer>()!.Highlighted);
    }

    [Fact]
    public void A_handle_drag_moves_along_its_axis_snapped_and_writes_only_that_number()
    {
        var desk = Obj("Room/Desk");
        _editor.Select(desk);
        _editor.FrameOn(desk.Live!);
        _host.Step();
        Assert.True(_editor.Handle.Axes(_editor, out var origin, out var x, out _, out _));
        // Grabs the arrow at 0.7 of its length, between its foot and its tip.
        var from = ScreenOf(origin + x * 0.7f);
        // The arrow's whole length in screen pixels, which turns a fraction of the arrow into a
        // pointer movement.
        var along = ScreenOf(origin + x) - ScreenOf(origin);
        var s = _host.Engine.Input.Script;
        s.SetMouse(from);
        _host.Step();
        // Axis 0 is x. Checked before the press, since a press off the arrow would drag nothing.
        Assert.Equal(0, _editor.Handle.HoverAxis);
        s.PressMouse(0);
        _host.Step();
        // The arrow is x.Length() metres long, so 1.1 divided by that is the fraction of it to
        // travel: for an arrow of 2 m, 0.55 of its pixels. Perspective makes this only nearly 1.1
        // m, which the snap takes up.
        s.SetMouse(from + along * (1.1f / x.Length()));
        _host.Step();
        s.ReleaseMouse(0);
        _host.Step();
        // 1.1 m along x, snapped to the 0.25 grid: 1.
        Assert.Equal("\"position\": [1, 0, 3.6]", Line(_editor.Document.Text, "\"name\": \"Desk\"", 1));
        Assert.Equal(new Vector3(1, 0, 3.6f), Obj("Room/Desk").Live!.Transform.LocalPosition);
        // The whole text is compared, so the drag may not reformat the file or write the numbers
        // it left alone.
        Assert.Equal(_original.Replace("\"position\": [0, 0, 3.6]", "\"position\": [1, 0, 3.6]", StringComparison.Ordinal), _editor.Document.Text);
        Assert.Equal("move Desk", _editor.UndoLabel);
    }

    /// <summary>
    /// One step is 7.5 degrees, a 48th of the ring: 12 steps make 90, -6 make -45 and 44 make 330.
    /// The drag starts at point 6, which is 45 degrees from the arrow on either side.
    /// </summary>
    [Theory]
    [InlineData(12, 90)]     // a quarter of the ring the right-hand way about y
    [InlineData(-6, -45)]    // back the other way
    [InlineData(44, 330)]    // nearly a whole turn round, counted through
    public void The_turning_handle_is_a_ring_dragged_along_itself(int steps, float degrees)
    {
        var desk = Obj("Room/Desk");
        // The turn the file already gives the desk; the drag is added to it, so the wanted
        // rotation is worked out from here.
        var before = Angles.FromEuler(_editor.TransformOf(desk).Rotation);
        _editor.Select(desk);
        var s = _host.Engine.Input.Script;
        s.TapKey(Platform.Input.Key.E);
        _host.Step();
        // The E key changes the handle's mode, which the ring needs before Axes and RingPoint are
        // used to aim at it.
        Assert.Equal(HandleMode.Rotate, _editor.Handle.Mode);
        // Seen from above, as the ring about y lies open.
        _editor.Camera.Pitch = 55;
        _editor.FrameOn(desk.Live!);
        _host.Step();
        Assert.True(_editor.Handle.Axes(_editor, out var origin, out var x, out var y, out var z));
        // Half-way between two arrows' tips: only the ring about y passes there.
        s.SetMouse(ScreenOf(TransformHandle.RingPoint(1, 6, origin, x, y, z)));
        _host.Step();
        // Axis 1 is y, the axis whose ring is to be dragged.
        Assert.Equal(1, _editor.Handle.HoverAxis);
        s.PressMouse(0);
        _host.Step();
        // The pointer passes one ring point a frame, so the turn can be followed the whole way
        // round. With 44 steps it ends at point 50, past a full circle's 48; with -6 it goes back
        // from point 6 to point 0.
        for (int i = 1; i <= Math.Abs(steps); i++)
        {
            s.SetMouse(ScreenOf(TransformHandle.RingPoint(1, 6 + Math.Sign(steps) * i, origin, x, y, z)));
            _host.Step();
        }
        s.ReleaseMouse(0);
        _host.Step();
        var turned = Angles.FromEuler(_editor.TransformOf(Obj("Room/Desk")).Rotation);
        // The right-hand rotation is applied first, so the turn is about the upright y axis of the
        // desk's parent, on top of the rotation it had.
        var wanted = Angles.FromEuler(0, degrees, 0) * before;
        // Compared as quaternions, since different Euler angles can give one rotation; Abs is
        // there because q and -q do too. 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, wanted)) > 0.9999f, $"turned to {Angles.ToEuler(turned)}, not {degrees} about y");
        Assert.Equal("rotate Desk", _editor.UndoLabel);
    }

    /// <summary>
    /// Gives the text a number of lines below the first line holding the marker, without its indent
    /// or its closing comma. With the Desk name and 1 it returns the position written on the next
    /// line. The marker must occur in the text, since the index found is used unchecked.
    /// </summary>
    private static string Line(string text, string marker, int after)
    {
        var lines = text.Split('\n');
        int i = Array.FindIndex(lines, l => l.Contains(marker, StringComparison.Ordinal));
        return lines[i + after].Trim().TrimEnd(',');
    }

    /// <summary>
    /// Text is kept at each stage and compared whole after each undo and redo, so a step back must
    /// restore the layout as well as the values.
    /// </summary>
    [Fact]
    public void Edits_undo_and_redo_back_to_the_same_text()
    {
        var camera = Obj("Player/Main Camera");
        // The second argument is the component's index on the object, and the value is JSON text:
        // 75 here is a number, while a string needs its own quotes inside.
        Assert.True(_editor.SetSetting(camera, 0, "fieldOfView", "75"));
        Assert.Equal(75, camera.Live is null ? 0 : Obj("Player/Main Camera").Live!.GetComponent<Camera>()!.fieldOfView);
        Assert.Contains("{ \"type\": \"Camera\", \"fieldOfView\": 75, \"nearClipPlane\"", _editor.Document.Text, StringComparison.Ordinal);
        var afterSetting = _editor.Document.Text;
        var dup = _editor.Duplicate(Obj("Room/Desk"));
        // Desk is taken in the same parent, so the copy is numbered; it also becomes the
        // selection.
        Assert.Equal("Desk (2)", dup!.Name);
        Assert.Equal(dup, _editor.Selected);
        // The copy brings its children along in the live world.
        Assert.NotNull(_host.Engine.Find("Room/Desk (2)/Top"));
        var afterDuplicate = _editor.Document.Text;
        Assert.True(_editor.Undo());
        Assert.Equal(afterSetting, _editor.Document.Text);
        Assert.Null(_host.Engine.Find("Room/Desk (2)"));
        Assert.True(_editor.Undo());
        Assert.Equal(_original, _editor.Document.Text);
        Assert.Equal(60, Obj("Player/Main Camera").Live!.GetComponent<Camera>()!.fieldOfView);
        // Both edits are taken back by now, so there is nothing left to undo and the call says so
        // by returning false.
        Assert.False(_editor.Undo());
        Assert.True(_editor.Redo());
        Assert.True(_editor.Redo());
        Assert.Equal(afterDuplicate, _editor.Document.Text);
        // Redo brings back the selection the duplicate made, not only the text.
        Assert.Equal("Desk (2)", _editor.Selected?.Name);
        // Keys do the same: Ctrl+Z, Ctrl+Y.
        var s = _host.Engine.Input.Script;
        s.PressKey(Platform.Input.Key.LeftControl);
        // Ctrl stays held through both taps; the two frames after each let the key be read and the
        // edit take effect before the text is compared.
        s.TapKey(Platform.Input.Key.Z);
        _host.Step(2);
        Assert.Equal(afterSetting, _editor.Document.Text);
        s.TapKey(Platform.Input.Key.Y);
        _host.Step(2);
        s.ReleaseKey(Platform.Input.Key.LeftControl);
        Assert.Equal(afterDuplicate, _editor.Document.Text);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_adding_and_placing_make_objects_that_load()
    {
        var lamp = Obj("Room/Desk/Desk Lamp");
        // The world position before the move. The lamp leaves the desk's space for the room's, so
        // its local numbers have to be worked out again for this to hold.
        var world = lamp.Live!.Transform.Position;
        Assert.True(_editor.Reparent(lamp, Obj("Room")), _editor.Refused);
        var moved = Obj("Room/Desk Lamp");
        Assert.Equal(moved, _editor.Selected);
        // The tolerance of a millimetre leaves room for rounding where the local position is
        // worked out and written.
        Assert.True(Vector3.Distance(world, moved.Live!.Transform.Position) < 1e-3f, $"{world} {moved.Live!.Transform.Position} {moved.Live!.Path}");
        Assert.Null(_editor.Find("Room/Desk/Desk Lamp"));
        // Room holds Desk, so this would make a loop in the tree; it is refused with a reason in
        // Refused.
        Assert.False(_editor.Reparent(Obj("Room"), Obj("Room/Desk")));
        Assert.Contains("under itself", _editor.Refused, StringComparison.Ordinal);

        // The position is in the parent's space, and the shape "cube" is what gives the new object
        // its MeshRenderer.
        var box = _editor.AddObject("Box", Obj("Room"), new Vector3(1, 0.5f, 1), "cube")!;
        Assert.Equal("Room/Box", box.ToString());
        Assert.NotNull(box.Live!.GetComponent<MeshRenderer>());
        Assert.True(_editor.AddComponent(box, "BoxCollider"));
        Assert.Equal(2, Obj("Room/Box").Live!.Components.Count);
        // Index 0 is the MeshRenderer that came with the cube; the collider added after it is
        // index 1.
        Assert.True(_editor.RemoveComponent(Obj("Room/Box"), 0));
        Assert.Null(Obj("Room/Box").Live!.GetComponent<MeshRenderer>());
        // An unknown kind is refused with false, not with an exception.
        Assert.False(_editor.AddComponent(Obj("Room/Box"), "NoSuchKind"));

        // A null parent puts the placement at the root of the scene, so its path is its name
        // alone.
        var keypad = _editor.PlacePrefab("Keypad", null, new Vector3(0, 0, -2))!;
        Assert.Equal("Keypad", keypad.Prefab);
        Assert.NotNull(_host.Engine.Find("Keypad/Panel/Enter"));
        // Component 2 is the placed keypad's Saver. The value carries its own quotes because it is
        // JSON text.
        Assert.True(_editor.SetSetting(keypad, 2, "key", "\"Study.Other\""), _editor.Refused);
        // A placement's setting is not written as a component of its own but under "overrides",
        // where the empty path stands for the prefab's root object.
        Assert.Contains("{ \"prefab\": \"Keypad\", \"position\": [0, 0, -2], \"overrides\": { \"\": { \"Saver\": { \"key\": \"Study.Other\" } } } }",
                        _editor.Document.Text, StringComparison.Ordinal);
        Assert.True(_editor.RemoveObject(Obj("Room/Box")));
        Assert.Null(_editor.Find("Room/Box"));
    }

    /// <summary>
    /// Rows are built from what a component can be set to, not only from what the file holds: each
    /// has a kind, a value as text, and Written, which tells whether the scene's text gives it.
    /// </summary>
    [Fact]
    public void The_inspector_shows_each_setting_by_kind_and_the_picker_offers_what_loads()
    {
        var player = Obj("Player");
        var comps = Inspector.Of(_editor, player);
        Assert.Equal(["CharacterController", "Animator", "PlayerController", "AudioSource"], comps.Select(c => c.Kind));
        // The index is the component's place in the object's list, the same number that AddEntry
        // and RemoveEntry take below.
        var controller = comps[2];
        var gravity = controller.Rows.Single(r => r.Setting == "gravity");
        Assert.Equal((SettingKind.Number, "20", true), (gravity.Kind, gravity.Value, gravity.Written));
        var moveStart = controller.Rows.Single(r => r.Setting == "moveStart");
        Assert.Equal(SettingKind.EventList, moveStart.Kind);
        // An event entry is shown as its target, an arrow and the operation with its argument.
        Assert.Equal(["Player → AudioSource.Play()"], moveStart.Entries);
        var audio = comps[3].Rows;
        Assert.Equal(SettingKind.AssetReference, audio.Single(r => r.Setting == "clip").Kind);
        Assert.Equal(SettingKind.Flag, audio.Single(r => r.Setting == "loop").Kind);
        var camera = Inspector.Of(_editor, Obj("Player/Main Camera"))[0].Rows;
        Assert.Equal(SettingKind.Colour, camera.Single(r => r.Setting == "backgroundColor").Kind);
        Assert.Equal(SettingKind.Choice, camera.Single(r => r.Setting == "clearFlags").Kind);
        Assert.Contains("SolidColor", camera.Single(r => r.Setting == "clearFlags").Choices);
        // The file does not set depth, yet the row is there with Written false.
        Assert.False(camera.Single(r => r.Setting == "depth").Written);

        // Every operation the picker offers on the player's own components, with no argument, loads.
        var offered = Inspector.OperationsOn(player.Live!);
        Assert.Contains("AudioSource.Stop()", offered);
        Assert.Contains("SetActive(bool)", offered);
        // Names ending in "()" need no argument, so they can be added as they are. At most eight
        // are tried, each added after the last in moveEnd, so an offered operation that the loader
        // refused would fail here.
        foreach (var op in offered.Where(o => o.EndsWith("()", StringComparison.Ordinal)).Take(8))
            Assert.True(_editor.AddEntry(Obj("Player"), 2, "moveEnd", "Player", op), _editor.Refused);
        Assert.True(_editor.AddEntry(Obj("Player"), 2, "moveEnd", "Player", "SetActive(bool)", "true"));
        Assert.Contains("Player → SetActive(true)", Inspector.EntriesOf(_editor, Obj("Player"), 2, "moveEnd"));
        // Fly is not an operation of AudioSource, so the entry is refused and the list stays as it
        // was.
        Assert.False(_editor.AddEntry(Obj("Player"), 2, "moveEnd", "Player", "AudioSource.Fly()"));
        Assert.True(_editor.RemoveEntry(Obj("Player"), 2, "moveEnd", 0));
    }

    /// <summary>
    /// Items are found by the exact text they show, value included, so a click on "fieldOfView
    /// (number): 60" also checks that 60 is what the row says.
    /// </summary>
    [Fact]
    public void The_panels_select_reparent_by_drag_edit_a_setting_and_place_from_the_palette()
    {
        var s = _host.Engine.Input.Script;
        // A click on a hierarchy row selects it.
        Click(_editor.Panels.PointOf("Desk")!.Value);
        Assert.Equal(Obj("Room/Desk"), _editor.Selected);
        // A row dragged onto another goes under it.
        s.SetMouse(_editor.Panels.PointOf("Entry Zone")!.Value);
        _host.Step();
        // The press lands on the dragged row and the release on the row that takes it, with a
        // frame between them so the move counts as a drag and not a click.
        s.PressMouse(0);
        _host.Step();
        s.SetMouse(_editor.Panels.PointOf("Desk")!.Value);
        _host.Step();
        s.ReleaseMouse(0);
        _host.Step();
        Assert.NotNull(_editor.Find("Room/Desk/Entry Zone"));
        // An inspector row opens a field; what is typed is written when Enter commits it.
        _editor.Select(Obj("Player/Main Camera"));
        Assert.True(_editor.Panels.Click("fieldOfView (number): 60"));
        Assert.True(_editor.Panels.Typing);
        // The field opens holding 60: Backspace leaves 6 and typing 5 makes 65, which Enter then
        // commits.
        s.TapKey(Platform.Input.Key.Backspace);
        s.Type("5");
        _host.Step(2);
        s.TapKey(Platform.Input.Key.Enter);
        _host.Step(2);
        Assert.False(_editor.Panels.Typing);
        Assert.Equal(65, Obj("Player/Main Camera").Live!.GetComponent<Camera>()!.fieldOfView);
        // Fields take characters as the system's input method gives them: Chinese, and one outside the first plane
        // that a backspace takes back whole.
        Assert.True(_editor.Panels.Click("Main Camera   (click to rename)"));
        // Takes the last letter off "Main Camera", so what is typed next follows "Main Camer".
        s.TapKey(Platform.Input.Key.Backspace);
        s.Type("照相机");
        _host.Step();
        s.Type("\U00020000");
        _host.Step();
        s.TapKey(Platform.Input.Key.Backspace);
        _host.Step();
        // The extra character is two UTF-16 units, and the single Backspace has removed both;
        // cutting off only one would leave half a pair at the end.
        Assert.Equal("Main Camer照相机", _editor.Panels.TypedText);
        // Escape closes the field without writing it, so the object keeps its name and is found by
        // the same path below.
        s.TapKey(Platform.Input.Key.Escape);
        _host.Step();
        Assert.False(_editor.Panels.Typing);
        Assert.True(_editor.Panels.Click("position: 0, 0.8, 0"));
        // Enter replaces the whole field and commits it, while Script.Type adds to what the field
        // already holds.
        _editor.Panels.Enter("0, 0.9, 0");
        Assert.Equal(new Vector3(0, 0.9f, 0), Obj("Player/Main Camera").Live!.Transform.LocalPosition);
        // A flag toggles on a click, once the wheel has brought the inspector's last component up.
        _editor.Select(Obj("Player"));
        // The wheel is turned with the pointer over the inspector, at the right of the screen, so
        // that it is this panel which scrolls.
        s.SetMouse(new Vector2(1200, 360));
        s.ScrollMouse(-10);
        _host.Step();
        // The row shows the value before the click, so finding "true" and then "false" in the text
        // proves the toggle.
        Assert.True(_editor.Panels.Click("loop (flag): true"));
        Assert.Contains("\"loop\": false", _editor.Document.Text, StringComparison.Ordinal);
        // The palette, narrowed by the search, places a prefab ahead of the camera.
        Assert.True(_editor.Panels.Click("search…"));
        _editor.Panels.Enter("vas");
        Assert.True(_editor.Panels.Click("Vase"));
        Assert.Equal("Vase", _editor.Selected?.Prefab);
        // The scene's own vase and the new one.
        Assert.Equal(2, _editor.Objects.Count(o => o.Prefab == "Vase"));
    }

    [Fact]
    public void The_entry_picker_aims_at_a_row_clicked_in_the_hierarchy_and_an_object_field_takes_one_too()
    {
        // Most checks below look the drawer up again by path, because the edits on the way change
        // the document.
        var drawer = Obj("Room/Desk/Drawer");
        _editor.Select(drawer);
        // Starts a pick: until it is done, a click on a hierarchy row names the entry's target.
        Assert.True(_editor.Panels.Click("+ entry"));
        Assert.True(_editor.Panels.Click("Top"));
        // The row clicked became the target and not the selection; otherwise the inspector would
        // have left the drawer in the middle of the pick.
        Assert.Equal(drawer, _editor.Selected);
        Assert.True(_editor.Panels.Click("→ SetActive(bool)"), string.Join(" | ", _editor.Panels.Items.Select(i => i.Text)));
        // A flag operation picked without an argument is written with true.
        Assert.Contains("Room/Desk/Top → SetActive(true)", Inspector.EntriesOf(_editor, Obj("Room/Desk/Drawer"), 2, "delayStart"));
        // A click on the entry opens its argument; × beside it removes it.
        Assert.True(_editor.Panels.Click("Room/Desk/Top → SetActive(true)"));
        // Commits the new argument over the old one, so the same entry now reads false.
        _editor.Panels.Enter("false");
        Assert.Contains("Room/Desk/Top → SetActive(false)", Inspector.EntriesOf(_editor, Obj("Room/Desk/Drawer"), 2, "delayStart"));
        // "aim" beside an entry takes the next hierarchy row clicked as its target.
        _host.Step();
        var items = _editor.Panels.Items;
        // An entry's buttons follow it in the item list, so the next item is its own "aim"; the
        // first "aim" in the list could belong to another entry.
        int row = items.ToList().FindIndex(i => i.Text == "Room/Desk/Top → SetActive(false)");
        var aim = items[row + 1];
        Assert.Equal("aim", aim.Text);
        // Panel items are measured down from the top of the screen and the mouse up from the
        // bottom, so y is turned over. Half the width and height give the button's middle.
        Click(new Vector2(aim.X + aim.Width / 2, _host.Engine.Screen.Height - (aim.Y + aim.Height / 2)));
        Click(_editor.Panels.PointOf("Leg L")!.Value);
        Assert.Equal(Obj("Room/Desk/Drawer"), _editor.Selected);
        // Only the target has changed; the operation and its argument stay.
        Assert.Contains("Room/Desk/Leg L → SetActive(false)", Inspector.EntriesOf(_editor, Obj("Room/Desk/Drawer"), 2, "delayStart"));
        Assert.Equal("aim an entry of delayStart of Drawer", _editor.UndoLabel);
        Assert.True(_editor.Panels.Click("Room/Desk/Drawer → Goods.use()"));
        // Goods.use() takes no argument, so the typed 1 is refused with a reason.
        _editor.Panels.Enter("1");
        Assert.Contains("takes no argument", _editor.Refused, StringComparison.Ordinal);
        // Taken after the refused edit, so the difference found below comes from the removal
        // alone.
        var before = _editor.Document.Text;
        int entries = Inspector.EntriesOf(_editor, Obj("Room/Desk/Drawer"), 2, "delayStart").Count;
        // Removes one entry, whichever "×" is found first, so the test compares the count and not
        // a particular entry.
        Assert.True(_editor.Panels.Click("×"));
        Assert.NotEqual(before, _editor.Document.Text);
        Assert.Equal(entries - 1, Inspector.EntriesOf(_editor, Obj("Room/Desk/Drawer"), 2, "delayStart").Count);

        // An object setting waits for a hierarchy row in the same way as an entry's target does.
        Assert.True(_editor.Panels.Click("mainCamera (object): \"Player/Main Camera\""));
        Assert.True(_editor.Panels.Click("Bag Camera"));
        // The row's full path is written as quoted JSON text, and the selection is still the
        // drawer.
        Assert.Equal("\"Player/Bag Camera\"", _editor.WrittenSetting(Obj("Room/Desk/Drawer"), 2, "mainCamera"));
    }

    [Fact]
    public void A_prefabs_own_objects_are_selected_inside_their_placement_and_edited_as_its_overrides()
    {
        var book = Obj("Decor/Book 2");
        // Find goes down into a placement, although its objects are not among the rows of the
        // file.
        var cover = Obj("Decor/Book 2/Cover");
        Assert.True(cover.InPrefab);
        // Owner leads from a prefab's inner object back to the placement whose overrides take its
        // edits.
        Assert.Same(book, cover.Owner);
        // Listed under the placement while it is selected; the file's rows alone otherwise.
        Assert.Null(_editor.Panels.PointOf("Pages"));
        _editor.Select(book);
        Assert.NotNull(_editor.Panels.PointOf("Pages"));

        // A click on an inner mesh picks the placement first, then, with it selected, the object itself.
        _editor.Select(null);
        var frame = Obj("Decor/Ghost Frame");
        // Framed with nothing selected, so the first click below starts from the placement level.
        _editor.FrameOn(frame.Live!);
        _host.Step();
        // A point off the picture's centre, in the picture's own space. The same screen point
        // serves both clicks, so only the selection differs between them.
        var onPicture = ScreenOf(Obj("Decor/Ghost Frame/Picture").Live!.Transform.TransformPoint(new Vector3(0.3f, 0.3f, 0)));
        Click(onPicture);
        Assert.Equal(frame, _editor.Selected);
        Click(onPicture);
        Assert.Equal("Decor/Ghost Frame/Picture", _editor.Selected?.ToString());

        // Settings, keys and the place go into the placement's overrides, beside what the file already overrides.
        cover = Obj("Decor/Book 2/Cover");
        // The file already overrides this, so the edits below must join the existing override and
        // leave it in place.
        Assert.Equal("[\"BookBlue\"]", _editor.WrittenSetting(cover, 0, "materials"));
        Assert.True(_editor.SetSetting(cover, 0, "isStatic", "true"));
        Assert.True(_editor.SetObjectKey(Obj("Decor/Book 2/Pages"), "active", "false"));
        Assert.True(_editor.SetPosition(Obj("Decor/Book 2/Cover"), new Vector3(0, 0.25f, 0)));
        // The placement is written on one line, so all three edits have to be found in it; Single
        // fails if the name is on more than one.
        var line = _editor.Document.Text.Split('\n').Single(l => l.Contains("\"Book 2\"", StringComparison.Ordinal));
        Assert.Contains("\"Cover\": { \"MeshRenderer\": { \"materials\": [\"BookBlue\"], \"isStatic\": true }, \"position\": [0, 0.25, 0] }", line, StringComparison.Ordinal);
        Assert.Contains("\"Pages\": { \"active\": false }", line, StringComparison.Ordinal);
        Assert.False(Obj("Decor/Book 2/Pages").Live!.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.25f, 0), Obj("Decor/Book 2/Cover").Live!.Transform.LocalPosition);
        // Only the position is overridden; the rotation and the size come out as zero and one.
        Assert.Equal((new Vector3(0, 0.25f, 0), Vector3.Zero, Vector3.One), _editor.TransformOf(Obj("Decor/Book 2/Cover")));
        // What would change the prefab's own tree is refused with its reason, the text left as it was.
        var before = _editor.Document.Text;
        // A placement can override what its prefab's objects hold, but taking one away or giving
        // it a component would change the prefab's tree.
        Assert.False(_editor.RemoveObject(Obj("Decor/Book 2/Pages")));
        Assert.False(_editor.AddComponent(Obj("Decor/Book 2/Pages"), "BoxCollider"));
        Assert.Contains("from the prefab", _editor.Refused, StringComparison.Ordinal);
        Assert.Equal(before, _editor.Document.Text);

        // An entry picked for a list the prefab fills is added after the prefab's own ("delayEnd+"); a list the
        // placement already overrides takes it at its end.
        var picture = Obj("Decor/Ghost Frame/Picture");
        // Looked up by kind, since the index depends on the order of components in the prefab.
        int delayClick = Inspector.Of(_editor, picture).Single(c => c.Kind == "DelayClick").Index;
        Assert.True(_editor.AddEntry(picture, delayClick, "delayEnd", "Decor/Ghost Frame/Writing", "SetActive(bool)", "true"));
        Assert.True(_editor.AddEntry(Obj("Decor/Ghost Frame/Picture"), delayClick, "delayStart", "Decor/Ghost Frame/Writing", "SetActive(bool)", "false"));
        picture = Obj("Decor/Ghost Frame/Picture");
        // One entry: the inspector lists what the placement writes, not what the prefab brings.
        Assert.Equal(["Decor/Ghost Frame/Writing → SetActive(true)"], Inspector.EntriesOf(_editor, picture, delayClick, "delayEnd"));
        // The placement already overrides this list with two entries, and the new one makes three.
        Assert.Equal(3, Inspector.EntriesOf(_editor, picture, delayClick, "delayStart").Count);
        Assert.Contains("\"delayEnd+\": [ { \"target\": \"Decor/Ghost Frame/Writing\", \"op\": \"SetActive\", \"bool\": true } ]", _editor.Document.Text, StringComparison.Ordinal);
        var delayEnd = picture.Live!.GetComponent<Lockbox.Game.Core.DelayClick>()!.delayEnd;
        // The live list holds both the prefab's own entry and the added one, which shows that
        // "delayEnd+" adds to the prefab's list and does not replace it.
        Assert.Equal(2, delayEnd.Count);

        // A child the placement writes itself is the file's own object, edited in its own text.
        var smallKey = Obj("Puzzles/StopClock/Small Key");
        // Small Key sits under a placement beside prefab objects such as Prize, but the scene file
        // itself declares it, so InPrefab is false and its position is written in its own text.
        Assert.False(smallKey.InPrefab);
        Assert.True(Obj("Puzzles/StopClock/Prize").InPrefab);
        Assert.True(_editor.SetPosition(smallKey, new Vector3(0, 0.5f, -0.06f)));
        Assert.Contains("\"name\": \"Small Key\"", _editor.Document.Text, StringComparison.Ordinal);
        // The position stands two lines below the name in this object's layout.
        Assert.Equal("\"position\": [0, 0.5, -0.06]", Line(_editor.Document.Text, "\"name\": \"Small Key\"", 2));
    }

    /// <summary>
    /// Two kinds of bad value: a string where a number belongs, which is valid JSON that the loader
    /// refuses, and text that is not JSON. In both cases the document has to end as it began.
    /// </summary>
    [Fact]
    public void An_edit_the_loader_refuses_is_taken_back_with_its_reason()
    {
        var camera = Obj("Player/Main Camera");
        Assert.False(_editor.SetSetting(camera, 0, "fieldOfView", "\"wide\""));
        Assert.Contains("fieldOfView", _editor.Refused, StringComparison.Ordinal);
        Assert.Equal(_original, _editor.Document.Text);
        // A refused edit leaves no undo step behind it; otherwise Ctrl+Z would appear to do
        // nothing.
        Assert.False(_editor.CanUndo);
        Assert.False(_editor.SetSetting(camera, 0, "fieldOfView", "{ nope"));
        Assert.Equal(_original, _editor.Document.Text);
    }

    [Fact]
    public void Saving_writes_only_the_edit_and_a_fresh_editor_reads_it_back()
    {
        // Saving without an edit must write the same text back, which the next line checks on the
        // disk.
        Assert.True(_editor.Save());
        Assert.Equal(_original, Saved);
        Assert.Empty(_editor.CheckProblems);
        var desk = Obj("Room/Desk");
        Assert.True(_editor.SetPosition(desk, new Vector3(0.5f, 0, 3.6f)));
        Assert.True(_editor.Dirty);
        Assert.True(_editor.Save());
        Assert.False(_editor.Dirty);
        // Compared on the disk and not in the document, as Dirty going false only says that the
        // editor believes it saved.
        Assert.Equal(_original.Replace("\"position\": [0, 0, 3.6]", "\"position\": [0.5, 0, 3.6]", StringComparison.Ordinal), Saved);

        // A new host and a new editor, so what they show is read from the saved file and owes
        // nothing to this editor's memory.
        var again = new SceneEditor(new HeadlessHost(new ContentSceneCatalog(_content.Root)).Engine, _editor.Catalog, "Study");
        // Compared as sequences, so the order of the hierarchy has to match as well as its paths.
        Assert.Equal(_editor.Objects.Select(o => o.ToString()), again.Objects.Select(o => o.ToString()));
        Assert.Equal(new Vector3(0.5f, 0, 3.6f), again.Find("Room/Desk")!.Live!.Transform.LocalPosition);
    }

    [Fact]
    public void A_problem_found_on_save_selects_the_object_at_fault()
    {
        // A prefab changed under the scene: the scene's own text is fine, its check is not.
        _content.Edit("prefabs/Vase.prefab.json", t => t.Replace("\"type\": \"MeshRenderer\"", "\"type\": \"MeshRendrer\"", StringComparison.Ordinal));
        // The save succeeds even though the check then finds problems; the two results are
        // reported apart.
        Assert.True(_editor.Save());
        Assert.NotEmpty(_editor.CheckProblems);
        int line = _original.Split('\n').TakeWhile(l => !l.Contains("\"prefab\": \"Vase\"", StringComparison.Ordinal)).Count() + 1;
        // The message is made up here in the form file, line, column, object path and text, so the
        // test does not depend on the wording of a real check.
        var problem = $"scenes/Study.scene.json:{line}:11: Room/Desk/Vase: something wrong";
        Assert.True(_editor.SelectProblem(problem));
        Assert.Equal("Vase", _editor.Selected!.Prefab);
        // A problem placed in the prefab's file has no object in this scene to select.
        Assert.False(_editor.SelectProblem("prefabs/Vase.prefab.json:3:4: no such object"));
    }

    [Fact]
    public void Play_from_here_starts_where_the_camera_stands_and_coming_back_keeps_the_edits()
    {
        // Left unsaved on purpose: play and the return from it both have to work from the document
        // as edited.
        Assert.True(_editor.SetPosition(Obj("Room/Desk"), new Vector3(0.5f, 0, 3.6f)));
        // The camera is an eye position: the player's own camera sits 0.8 m above its root, so the
        // player should stand at 1.7 - 0.8 = 0.9.
        _editor.Camera.Position = new Vector3(1, 1.7f, -2);
        _editor.Camera.Yaw = 90;
        var s = _host.Engine.Input.Script;
        s.TapKey(Platform.Input.Key.F5);
        _host.Step(2);
        Assert.False(_editor.Editing);
        var player = _host.Find("Player");
        // The 0.2 m allowed covers what the player moves in the frames of play that have already
        // run.
        Assert.True(Vector3.Distance(new Vector3(1, 0.9f, -2), player.Transform.Position) < 0.2f, $"player at {player.Transform.Position}");
        // Lets play run on for a while, so that there is a moved world to come back from.
        _host.Step(30);
        s.TapKey(Platform.Input.Key.F5);
        _host.Step(2);
        Assert.True(_editor.Editing);
        Assert.Equal(new Vector3(0.5f, 0, 3.6f), Obj("Room/Desk").Live!.Transform.LocalPosition);
        // The return to editing neither loses the unsaved edit nor writes anything play has
        // changed into the document.
        Assert.Equal(_original.Replace("\"position\": [0, 0, 3.6]", "\"position\": [0.5, 0, 3.6]", StringComparison.Ordinal), _editor.Document.Text);
    }

    [Fact]
    public void The_preview_neither_puts_back_nor_notes_what_the_room_remembers_of_play()
    {
        // A remembered desk elsewhere must not show in the editor, and the editor's rebuilds must not be remembered.
        Assert.True(_editor.SetPosition(Obj("Room/Desk"), new Vector3(0.5f, 0, 3.6f)));
        // A second edit rebuilds a scene that already had a moved desk, which is where a place
        // remembered from the first could come back.
        Assert.True(_editor.SetPosition(Obj("Room/Desk"), new Vector3(0.75f, 0, 3.6f)));
        Assert.Equal(new Vector3(0.75f, 0, 3.6f), Obj("Room/Desk").Live!.Transform.LocalPosition);
        Assert.Null(_host.Engine.FindObjectOfType<Game.Core.RoomMemory>(includeInactive: true));   // the player brings none to a preview
        // Shut down before the stored value is read, so that anything noted on the way out would
        // be seen too.
        _host.Engine.Shutdown();
        Assert.Equal("", _host.Engine.Prefs.GetString(Game.Core.RoomMemory.KeyPrefix + "Study", ""));
    }

    [Fact]
    public void A_file_changed_outside_is_read_again()
    {
        // Instead hands a noticed change to the editor's own Reload. The using ends the watcher
        // with the test, before Dispose clears the content folder.
        using var watch = new Platform.Authoring.HotReload(_host.Engine, TimeSpan.FromMilliseconds(30)) { Instead = _editor.Reload };
        _host.Watch = watch;
        _content.Edit("scenes/Study.scene.json", t => t.Replace("\"position\": [0, 0, 3.6]", "\"position\": [0, 0, 3.0]", StringComparison.Ordinal));
        // The file's change is picked up between frames, so the host has to be stepped until the
        // watcher counts it.
        Assert.True(_host.StepUntil(() => watch.Reloads > 0, limit: TimeSpan.FromSeconds(10)));
        Assert.Equal(new Vector3(0, 0, 3), Obj("Room/Desk").Live!.Transform.LocalPosition);
        // The editor's own save comes back through the watcher and keeps what undo can take back.
        Assert.True(_editor.SetPosition(Obj("Room/Desk"), new Vector3(1, 0, 3)));
        Assert.True(_editor.Save());
        // The outside change was reload 1, so the editor's own save is awaited as the one after
        // it.
        Assert.True(_host.StepUntil(() => watch.Reloads > 1, limit: TimeSpan.FromSeconds(10)));
        // A reload of the text the editor has just saved must not clear its undo steps.
        Assert.True(_editor.CanUndo);
        Assert.Equal(new Vector3(1, 0, 3), Obj("Room/Desk").Live!.Transform.LocalPosition);
    }
}

/// <summary>F4 in a development build: the running scene opens in the editor where the player stands.</summary>
public class OpenOnKeyTests
{
    /// <summary>
    /// Runs on the shipped content and not on a copy, as nothing here is edited or saved.
    /// </summary>
    [Fact]
    public void F4_while_playing_opens_the_running_scene_in_the_editor_from_the_players_view()
    {
        var catalog = GameContent.Catalog();
        var host = new HeadlessHost(catalog).Load("Study").Step(3);
        // Sets up the key on an engine that is already running; the editor itself is made only
        // when the key is pressed.
        SceneEditor.OpenOnKey(host.Engine, catalog, Platform.Input.Key.F4);
        // Read before the key is tapped, while the main camera is still the player's.
        var eye = host.Engine.MainCamera!.Transform.Position;
        host.Engine.Input.Script.TapKey(Platform.Input.Key.F4);
        // Two frames, so that the tap is read and the editor is in place before it is asked for.
        host.Step(2);
        var editor = Assert.IsType<SceneEditor>(host.Engine.Authoring.Editor);
        Assert.True(editor.Editing);
        Assert.Equal("Study", editor.SceneName);
        Assert.True(Vector3.Distance(eye, editor.Camera.Position) < 1e-3f);
    }
}

/// <summary>Every shipped scene and prefab read by the editor's text layer: unchanged bytes when nothing is edited, one span when one value is.</summary>
public class SceneRoundTripTests
{
    /// <summary>
    /// One test case per scene and prefab file, named by its path relative to the content root. The
    /// ordinal sort keeps the order of the cases the same whatever order the file system lists them
    /// in.
    /// </summary>
    public static IEnumerable<object[]> Files()
    {
        foreach (var folder in new[] { ContentRoot.ScenesFolder, ContentRoot.PrefabsFolder })
            foreach (var f in Directory.GetFiles(GameContent.Root.PathOf(folder), "*.json").Order(StringComparer.Ordinal))
                yield return [$"{folder}/{Path.GetFileName(f)}"];
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Opened_and_saved_gives_the_same_bytes_and_one_edit_changes_one_value(string file)
    {
        var bytes = File.ReadAllBytes(GameContent.Root.PathOf(file));
        var doc = new SceneDocument(file, bytes);
        // Compared as bytes, so a change in line ends or encoding counts as well as one in the
        // text.
        Assert.Equal(bytes, doc.Bytes());
        var text = doc.Text;
        // The first number of a position (or the first number at all): its text alone changes.
        var number = FirstPositionNumber(doc.Root) ?? FirstNumber(doc.Root);
        Assert.NotNull(number);
        // The span is read from number below, so Start and End must still mean places in the text
        // as it was before the edit.
        doc.Replace(number!, "12.5");
        // The expected text is the old one up to Start, the new number, and the old one from End
        // on, where End is the place just after the value.
        Assert.Equal(string.Concat(text.AsSpan(0, number!.Start), "12.5", text.AsSpan(number.End)), doc.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(doc.Text), doc.Bytes());
    }

    [Fact]
    public void Every_shipped_scene_opens_in_the_editor_and_saves_unchanged()
    {
        var content = new TempContent();
        try
        {
            GameContent.Catalog();
            var catalog = new ContentSceneCatalog(content.Root);
            foreach (var scene in catalog.Names)
            {
                var path = content.PathOf(ContentRoot.SceneFileOf(scene));
                var before = File.ReadAllBytes(path);
                // Each scene gets an engine of its own, so nothing is carried over from the scene
                // before.
                var editor = new SceneEditor(new HeadlessHost(catalog).Engine, catalog, scene);
                Assert.Empty(editor.LoadProblems);
                Assert.True(editor.Save());
                // No edit was made, so a byte that differs can only come from reading and writing
                // the file.
                Assert.Equal(before, File.ReadAllBytes(path));
                Assert.Empty(editor.CheckProblems);
            }
        }
        finally { content.Dispose(); }
    }

    /// <summary>
    /// Takes a quoted text as well as a number, in spite of its name. The digit test keeps out bare
    /// words such as true and null, which do not end in a digit.
    /// </summary>
    private static TextValue? FirstNumber(TextValue v) =>
        First(v, x => x.Kind == '"' || (x.Kind == 'n' && char.IsAsciiDigit(x.Text[^1])) ? x : null);

    /// <summary>
    /// Looks for "position" on each value visited and passes over those without one. The array must
    /// have three items and start with a number.
    /// </summary>
    private static TextValue? FirstPositionNumber(TextValue v) =>
        First(v, x => x["position"] is { Kind: '[' } p && p.Items.Count == 3 && p.Items[0].Kind == 'n' ? p.Items[0] : null);

    /// <summary>
    /// Searches depth first, testing a value before what is inside it, and gives null when nothing
    /// matches. Both loops run on values of every kind, so Members and Items have to be empty, not
    /// null, where a value has none.
    /// </summary>
    private static TextValue? First(TextValue v, Func<TextValue, TextValue?> match)
    {
        if (match(v) is { } found) return found;
        foreach (var m in v.Members)
            if (First(m.Value, match) is { } n) return n;
        foreach (var i in v.Items)
            if (First(i, match) is { } n) return n;
        return null;
    }
}

/// <summary>The text patches on small texts, where each layout case shows.</summary>
public class SceneDocumentTests
{
    /// <summary>
    /// The name is only a label for the document; the text comes from the argument, not from a
    /// file.
    /// </summary>
    private static SceneDocument Doc(string text) => new("t.json", Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A missing key is added after the last one, on the same line or on a line of its own as the
    /// object is laid out, and a key that exists has only its value replaced. In the third case the
    /// new key goes in before the comment, which then ends up after it.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1 }", "b", "{ \"a\": 1, \"b\": 2 }")]
    [InlineData("{}", "b", "{ \"b\": 2 }")]
    [InlineData("{\n  \"a\": 1, // one\n}", "b", "{\n  \"a\": 1,\n  \"b\": 2, // one\n}")]
    [InlineData("{\n  \"a\": 1\n}", "b", "{\n  \"a\": 1,\n  \"b\": 2\n}")]
    [InlineData("{ \"a\": 1, \"b\": 3 }", "b", "{ \"a\": 1, \"b\": 2 }")]
    public void A_key_is_set_in_the_objects_own_style(string text, string key, string expected)
    {
        var d = Doc(text);
        // The value is raw JSON text, written as it is given.
        d.SetMember(d.Root, key, "2");
        Assert.Equal(expected, d.Text);
    }

    /// <summary>
    /// A middle item takes the comma after it, so [ 1, 2, 3 ] without item 1 is [ 1, 3 ]. The last
    /// item takes the comma before it, unless the array ends with a comma, and that style is kept.
    /// An item on its own line takes the line with it.
    /// </summary>
    [Theory]
    [InlineData("[ 1, 2, 3 ]", 1, "[ 1, 3 ]")]
    [InlineData("[ 1, 2, 3 ]", 2, "[ 1, 2 ]")]
    [InlineData("[\n  1,\n  2,\n  3,\n]", 1, "[\n  1,\n  3,\n]")]
    [InlineData("[\n  1,\n  2\n]", 1, "[\n  1\n]")]
    [InlineData("[ 1 ]", 0, "[ ]")]
    public void An_item_goes_with_its_comma_and_its_line(string text, int index, string expected)
    {
        var d = Doc(text);
        d.RemoveItem(d.Root, index);
        Assert.Equal(expected, d.Text);
    }

    /// <summary>
    /// The index is the place the new item will have, and the item count itself is allowed: index 1
    /// in an array of one adds at the end. An array over several lines gives the new item a line
    /// with its neighbours' indent.
    /// </summary>
    [Theory]
    [InlineData("[ 1 ]", 1, "[ 1, 9 ]")]
    [InlineData("[]", 0, "[ 9 ]")]
    [InlineData("[\n    1,\n    2,\n  ]", 1, "[\n    1,\n    9,\n    2,\n  ]")]
    [InlineData("[\n    1\n  ]", 0, "[\n    9,\n    1\n  ]")]
    public void An_item_is_inserted_in_the_arrays_style(string text, int index, string expected)
    {
        var d = Doc(text);
        d.InsertItem(d.Root, index, "9");
        Assert.Equal(expected, d.Text);
    }

    [Fact]
    public void A_moved_object_keeps_its_inner_layout_at_its_new_depth()
    {
        // The object's braces are indented by 4 in the first array, while items of the second
        // array stand at 8.
        var d = Doc("{\n  \"a\": [\n    {\n      \"x\": 1,\n    },\n  ],\n  \"b\": { \"c\": [\n        2,\n      ] },\n}");
        var moved = d.Extract(d.Root["a"]!.Items[0]);
        // Extract takes off the object's own indent of 4, so the inner line goes from 6 spaces to
        // 2.
        Assert.Equal("{\n  \"x\": 1,\n}", moved);
        // Each line after the first gets the new depth of 8, which puts "x" at 10. The first array
        // still holds its object afterwards, so Extract copies the text and does not remove it.
        d.InsertItem(d.Root["b"]!["c"]!, 1, moved);
        Assert.Equal("{\n  \"a\": [\n    {\n      \"x\": 1,\n    },\n  ],\n  \"b\": { \"c\": [\n        2,\n        {\n          \"x\": 1,\n        },\n      ] },\n}", d.Text);
    }
}
