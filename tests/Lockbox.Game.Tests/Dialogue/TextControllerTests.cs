/*
 * Exercises TextController, which edits the text of the Label and TextMesh on its own object,
 * reports edits and reached length through event lists, and checks answers. Rig builds a panel
 * with whichever widgets a test asks for, ties each event list to a word and runs one frame; the
 * joined words then show which lists fired and in what order. When a test passes extra text
 * objects, answer checks and colour changes work on those instead of the panel's own label.
 */
using Lockbox.Game.Dialogue;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Dialogue;

public class TextControllerTests
{
    /// <summary>A panel whose lists record "change", "max", "right", "delayRight", "wrong", "checked".</summary>
    private sealed class Rig : SceneRig
    {
        public readonly TextController Panel;
        public readonly Label? Label;
        public readonly TextMesh? Mesh;
        /// <summary>
        /// Filled inside the build callback; field initialisers run before the constructor body, so
        /// the list already exists by then.
        /// </summary>
        public readonly List<Label> Objs = new();

        /// <summary>
        /// Null leaves a widget out, while an empty string adds the widget with empty text. By
        /// default the panel has an empty label and no 3D text.
        /// </summary>
        public Rig(string? label = "", string? mesh = null, int maxlength = 0, float delayRight = 0f, params string[] textObjs)
        {
            (Panel, Label, Mesh) = Build((e, _) =>
            {
                var o = e.CreateObject("Panel");
                TextMesh? m = null;
                Label? l = null;
                if (mesh is not null) (m = o.AddComponent<TextMesh>()).text = mesh;
                if (label is not null) (l = o.AddComponent<Label>()).text = label;
                var panel = o.AddComponent<TextController>();
                panel.maxlength = maxlength;
                panel.delayRight = delayRight;
                Wire(panel.onTextChange, "change");
                Wire(panel.onTextMaxLength, "max");
                Wire(panel.onRight, "right");
                Wire(panel.onDelayRight, "delayRight");
                Wire(panel.onWrong, "wrong");
                Wire(panel.onCheckText, "checked");
                foreach (var t in textObjs)
                {
                    var obj = e.CreateObject("Obj" + Objs.Count).AddComponent<Label>();
                    obj.text = t;
                    Objs.Add(obj);
                }
                panel.textObjs.AddRange(Objs);
                return (panel, l, m);
            });
            Host.Step();
        }

        /// <summary>
        /// Hides the inherited member of the same name, so in these tests Records is the whole
        /// record as one string with spaces between the words.
        /// </summary>
        public new string Records => Text;
    }

    [Theory]
    [InlineData("setText", "A", "A", "A")]
    [InlineData("addText", "A", "CA", "MA")]
    [InlineData("insertText", "A", "AC", "AM")]
    [InlineData("insertLine", "A", "A\r\nC", "A\r\nM")]
    [InlineData("addText", "", "C", "M")]
    public void Text_edits_change_each_widget_from_its_own_old_text_and_report_the_change(string op, string value, string label, string mesh)
    {
        var rig = new Rig(label: "C", mesh: "M");
        // The parameter type is given because insertLine also has a Label overload, and a lookup
        // by name alone would be ambiguous.
        typeof(TextController).GetMethod(op, [typeof(string)])!.Invoke(rig.Panel, [value]);
        Assert.Equal(label, rig.Label!.text);
        Assert.Equal(mesh, rig.Mesh!.text);
        // One "change" covers both widgets, and adding an empty string still counts as an edit.
        Assert.Equal("change", rig.Records);
    }

    [Fact]
    public void Insert_line_from_a_label_reads_its_current_text()
    {
        var rig = new Rig(label: "C");
        var source = rig.Host.Engine.CreateObject("Source").AddComponent<Label>();
        source.text = "A";
        rig.Panel.insertLine(source);
        Assert.Equal("A\r\nC", rig.Label!.text);
    }

    [Theory]
    [InlineData("B", "FF0000", "<color=#FF0000>BA</color>\r\nC")]
    [InlineData("", "FF0000", "<color=#FF0000>A</color>\r\nC")]
    [InlineData("B", "", "BA\r\nC")]
    [InlineData("", "", "A\r\nC")]
    public void A_prefix_colour_line_puts_the_prefix_inside_the_colour_tag_at_the_top(string prefix, string hex, string expected)
    {
        var rig = new Rig(label: "C");
        rig.Panel.prefix = prefix;
        rig.Panel.hexColor = hex;
        // With prefix "B", colour "FF0000" and old text "C", prefix and line join to "BA", the tag
        // wraps them, and a line break puts "C" below. An empty colour drops the tag altogether,
        // not just its value.
        rig.Panel.insertPrefixColorLine("A");
        Assert.Equal(expected, rig.Label!.text);

        // The label overload reads the label's current text.
        var source = rig.Host.Engine.CreateObject("Source").AddComponent<Label>();
        source.text = "A";
        // Puts the starting text back so that both overloads face the same input. Writing the
        // label directly bypasses the panel, so the record holds two changes, one for each insert.
        rig.Label.text = "C";
        rig.Panel.insertPrefixColorLine(source);
        Assert.Equal(expected, rig.Label.text);
        Assert.Equal("change change", rig.Records);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Max_length_fires_once_per_edit_from_the_limit_on(bool label, bool mesh)
    {
        var rig = new Rig(label: label ? "" : null, mesh: mesh ? "" : null, maxlength: 4);
        // Three characters stay under the limit of 4. The fourth reaches it and fires "max", and
        // the fifth, already beyond it, fires "max" again; nothing is cut off or refused. With
        // both widgets at the limit it is still one "max" per edit.
        for (int i = 0; i < 3; i++) rig.Panel.addText("x");
        Assert.Equal("change change change", rig.Records);
        rig.Panel.addText("x");
        Assert.Equal("change change change change max", rig.Records);
        rig.Panel.addText("x");
        Assert.EndsWith("change max change max", rig.Records);
    }

    [Fact]
    public void Markup_counts_towards_the_length_and_a_short_3d_text_lets_a_long_label_decide()
    {
        var rig = new Rig(label: "", mesh: "", maxlength: 10);
        rig.Panel.hexColor = "FF0000";
        // Only one letter is visible, but the opening tag (15), the letter (1) and the closing tag
        // (8) already make 24 characters, well over the limit of 10.
        rig.Panel.insertPrefixColorLine("A");
        Assert.Equal("change max", rig.Records);

        rig = new Rig(label: "abcd", mesh: "", maxlength: 5);
        // The label grows to "abcde", which meets the limit of 5, while the 3D text holds just
        // "e". One widget at the limit is enough.
        rig.Panel.addText("e");
        Assert.Equal("e", rig.Mesh!.text);
        Assert.Equal("change max", rig.Records);
    }

    [Fact]
    public void Without_text_widgets_edits_only_report_the_change_and_clear_fires_nothing()
    {
        // Nine characters against a limit of 1 give no "max", because with no widget there is no
        // stored text to measure.
        var rig = new Rig(label: null, maxlength: 1);
        rig.Panel.setText("long text");
        Assert.Equal("change", rig.Records);

        rig = new Rig(label: "12", mesh: "34", maxlength: 1);
        // Unlike setText with an empty string, clear empties both widgets without reporting a
        // change.
        rig.Panel.clear();
        Assert.Equal("", rig.Label!.text);
        Assert.Equal("", rig.Mesh!.text);
        Assert.Equal("", rig.Records);
    }

    [Theory]
    [InlineData("123", "right checked")]
    [InlineData("12", "wrong checked")]
    [InlineData("1 2 3", "wrong checked")]
    [InlineData("own", "wrong checked")]
    public void The_answer_check_compares_the_joined_text_objects_instead_of_the_own_text(string value, string expected)
    {
        var rig = new Rig(label: "own", textObjs: ["1", "2", "3"]);
        // The objects join in list order with no separator, so "1", "2", "3" answer to "123" but
        // not to "1 2 3". The panel's own label, "own", is not consulted.
        rig.Panel.textRight(value);
        Assert.Equal(expected, rig.Records);
    }

    [Theory]
    [InlineData("abc", null, "abc", "right checked")]
    [InlineData("ABC", null, "abc", "wrong checked")]
    [InlineData("label", "mesh", "label", "right checked")]
    [InlineData(null, "mesh", "mesh", "right checked")]
    [InlineData(null, null, "", "right checked")]
    public void The_answer_check_reads_the_label_then_the_3d_text_exactly(string? label, string? mesh, string value, string expected)
    {
        var rig = new Rig(label: label, mesh: mesh);
        // The comparison is case-sensitive. A label takes precedence over the 3D text, and a panel
        // with neither reads as an empty string, so an empty answer is right. "checked" follows
        // either verdict.
        rig.Panel.textRight(value);
        Assert.Equal(expected, rig.Records);
    }

    [Fact]
    public void A_right_answer_fires_the_delayed_list_after_the_delay_never_at_once()
    {
        var rig = new Rig(label: "7", delayRight: 0.5f);
        rig.Panel.textRight("7");
        // The wrong answer given while the delayed list is pending does not cancel it:
        // "delayRight" still arrives after 0.45 + 0.1 = 0.55 s, past the 0.5 s delay.
        rig.Panel.textRight("8");
        Assert.Equal("right checked wrong checked", rig.Records);
        rig.Host.Run(0.45f);
        Assert.DoesNotContain("delayRight", rig.Records);
        rig.Host.Run(0.1f);
        Assert.Equal("right checked wrong checked delayRight", rig.Records);

        // Even with a delay of 0 the list waits for the next frame, so a listener on onDelayRight
        // runs after the call to textRight has returned.
        rig = new Rig(label: "7");
        rig.Panel.textRight("7");
        Assert.Equal("right checked", rig.Records);
        rig.Host.Step();
        Assert.Equal("right checked delayRight", rig.Records);
    }

    [Theory]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("00ff7fFF", 0, 255, 127, 255)]
    [InlineData("102030405060", 16, 32, 48, 64)]
    public void Change_colour_reads_four_hex_pairs(string hex, byte r, byte g, byte b, byte a)
    {
        var rig = new Rig(label: "x", mesh: "y");
        var meshColor = rig.Mesh!.color;
        // Pairs are read as red, green, blue, alpha in either letter case: "FF000080" gives 255,
        // 0, 0, 128. Digits after the eighth are ignored, so "102030405060" uses only 10, 20, 30
        // and 40. The 3D text keeps its colour and no list fires.
        rig.Panel.changeColor(hex);
        Assert.Equal(Color.FromBytes(r, g, b, a), rig.Label!.color);
        Assert.Equal(meshColor, rig.Mesh.color);
        Assert.Equal("", rig.Records);
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("FF00008")]
    [InlineData("GG000080")]
    [InlineData("#FF00008")]
    [InlineData("")]
    public void Change_colour_with_a_short_or_malformed_value_changes_nothing(string hex)
    {
        var rig = new Rig(label: "x");
        // Alpha is not optional, so six or seven digits are too few. "#FF00008" has eight
        // characters, but its first pair "#F" is not hexadecimal. Each of these leaves the label
        // at its starting white, with no partial colour applied.
        rig.Panel.changeColor(hex);
        Assert.Equal(Color.White, rig.Label!.color);
    }

    [Fact]
    public void Change_colour_recolours_the_text_objects_instead_of_the_own_label()
    {
        var rig = new Rig(label: "x", textObjs: ["1", "2"]);
        rig.Panel.changeColor("0000FFFF");
        Assert.All(rig.Objs, l => Assert.Equal(Color.Blue, l.color));
        Assert.Equal(Color.White, rig.Label!.color);
    }
}
