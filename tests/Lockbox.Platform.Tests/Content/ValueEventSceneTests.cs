/*
 * Covers event entries marked "value", which pass on the value that a widget changed to and not an
 * argument fixed in the scene. One test changes a Toggle and looks at what its entries did; the
 * others check that Prepare refuses entries which cannot take the value.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.Content;

public class ValueEventSceneTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Log", "components": [ { "type": "Recorder" } ] },
          { "name": "Lamp" },
          { "name": "Switch", "components": [ { "type": "Toggle", "onValueChanged": [
              { "target": "Lamp", "op": "SetActive", "value": true },
              { "target": "Log", "component": "Recorder", "op": "recordBool", "value": true },
              { "target": "Log", "component": "Recorder", "op": "record", "text": "changed" } ] } ] },
        ] }
        """;

    /// <summary>
    /// The true after "value" is only a mark. If the toggle changes to off, Lamp gets
    /// SetActive(false) and the log reads "false changed".
    /// </summary>
    [Fact]
    public void Entries_marked_value_receive_what_the_widget_changed_to_and_the_others_their_own_argument()
    {
        var host = new HeadlessHost(new StringSceneCatalog().Add("S", Scene)).Load("S");
        // The host steps once before the toggle is changed.
        host.Step();
        var toggle = host.Get<Toggle>("Switch");
        toggle.setIsOn(!toggle.isOn);
        Assert.Equal(toggle.isOn, host.Find("Lamp").ActiveSelf);
        Assert.Equal($"{(toggle.isOn ? "true" : "false")} changed", host.Get<Recorder>("Log").ToString());
    }

    /// <summary>
    /// In the first row, record has no form that takes a bool; in the second, the entry gives a
    /// fixed bool beside the mark.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "Log", "component": "Recorder", "op": "record", "value": true }""", "Recorder.record takes no bool argument")]
    [InlineData("""{ "target": "Lamp", "op": "SetActive", "value": true, "bool": false }""", "takes no \"bool\" argument")]
    public void A_value_entry_that_cannot_take_the_value_is_a_load_problem(string entry, string expected)
    {
        var scene = """{ "objects": [ { "name": "Log", "components": [ { "type": "Recorder" } ] }, { "name": "Lamp" },""" +
                    """ { "name": "Switch", "components": [ { "type": "Toggle", "onValueChanged": [ """ + entry + " ] } ] } ] }";
        var e = Assert.Throws<SceneLoadException>(() => new StringSceneCatalog().Add("S", scene).Prepare("S"));
        Assert.Contains(e.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the operation does take a bool; the refusal comes from onClick, which has no value to
    /// hand over.
    /// </summary>
    [Fact]
    public void Value_on_an_ordinary_event_list_is_refused()
    {
        var scene = """{ "objects": [ { "name": "Lamp" }, { "name": "B", "components": [ { "type": "Button", "onClick": [ { "target": "Lamp", "op": "SetActive", "value": true } ] } ] } ] }""";
        var e = Assert.Throws<SceneLoadException>(() => new StringSceneCatalog().Add("S", scene).Prepare("S"));
        Assert.Contains(e.Problems, p => p.Contains("carries no value", StringComparison.Ordinal));
    }
}
