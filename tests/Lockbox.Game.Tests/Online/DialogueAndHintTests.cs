/*
 * Runs DialogueDynamic and SuperTipsController against a table service that is started for each
 * test and serves three JSON documents. The dialogue tests build panels with the Dialogue helper,
 * let the document arrive with Settle, move through its steps by clicks or direct calls, and
 * compare the panels as one line of text from Shown. The hint test places markers over tagged
 * objects and checks which of them receive a clue's text. The service must outlive the host's
 * requests, so it stops only in Dispose.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Inventory;
using Lockbox.Game.Online;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;
using Lockbox.TableService;

namespace Lockbox.Game.Tests.Online;

/// <summary>The server-driven dialogue and the super-hint markers, on documents of a real table service.</summary>
public sealed class DialogueAndHintTests : IDisposable
{
    /// <summary>
    /// Each step covers one case: "talks" has an entry with a next step and one without, "two" has
    /// five entries and leads to a missing member, "broken" lacks an answer in its second entry,
    /// and "flat" is a string where an array is expected.
    /// </summary>
    private const string Talk = """
        {
          "strat": "你好",
          "talks": [ { "ask": "a0", "ans": "b0", "next": "two" }, { "ask": "a1", "ans": "b1" } ],
          "two": [ { "ask": "c0", "ans": "d0", "next": "nowhere" }, { "ask": "c1", "ans": "d1" }, { "ask": "c2", "ans": "d2" },
                   { "ask": "c3", "ans": "d3" }, { "ask": "c4", "ans": "d4" } ],
          "broken": [ { "ask": "e0", "ans": "f0" }, { "ask": "e1" }, { "ask": "e2", "ans": "f2" } ],
          "flat": "not a step"
        }
        """;

    // A conversation that carries its own English: by language code, and beside a flat text as "NAME@CODE".
    private const string TalkInLanguages = """
        { "strat": { "zh": "你好", "en": "Hello" },
          "talks": [ { "ask": "你是谁？", "ask@en": "Who are you?", "ans": { "zh": "守门人" } } ] }
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the service is up when the
    /// constructor reads its address for the host.
    /// </summary>
    private readonly TableServer _service = OnlineRig.Service(("talk", Talk), ("talk-languages", TalkInLanguages), ("DeskClue", """{ "text": "看看抽屉" }"""));
    private readonly HeadlessHost _host;

    public DialogueAndHintTests() => _host = OnlineRig.Host(_service.BaseAddress.ToString());

    /// <summary>
    /// Blocks until the service has stopped, so that it does not run on into the next test.
    /// </summary>
    public void Dispose() => _service.Stop().GetAwaiter().GetResult();

    private (DialogueDynamic Dialogue, List<SceneObject> Panels, Recorder Log) Dialogue(int panels, bool autoLoad = true)
    {
        var list = new List<SceneObject>();
        var (d, log) = _host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var start = e.CreateObject("Start").AddComponent<Label>();
            for (int k = 0; k < panels; k++)
            {
                var p = e.CreateObject($"Panel{k}");
                // Ask must be created before Ans, because Shown reads the labels by child
                // position.
                e.CreateObject("Ask", p).AddComponent<Label>();
                e.CreateObject("Ans", p).AddComponent<Label>();
                var click = p.AddComponent<DelayClick>();
                // A click's entries run only after this 0.1 s delay, which is why the tests run
                // the host for 0.3 s after each click.
                click.delayCount = 0.1f;
                // Stands for an entry made by the scene's author. The dialogue adds its own call
                // to the same event, and this one must keep running beside it.
                click.delayEnd.Add(log, "record", $"end{k}");
                list.Add(p);
            }
            var d = e.CreateObject("Dialogue").AddComponent<DialogueDynamic>();
            d.startText = start;
            d.talkPanel = list;
            d.urlStr = "service:/docs/talk";
            d.autoLoad = autoLoad;
            return (d, log);
        });
        _host.Step();
        return (d, list, log);
    }

    /// <summary>
    /// Gives "ask/answer" for an active panel and a dash for a hidden one: two talks on four panels
    /// read "a0/b0 a1/b1 - -".
    /// </summary>
    private static string Shown(List<SceneObject> panels) =>
        string.Join(" ", panels.Select(p => p.ActiveSelf ? $"{p.Children[0].GetComponent<Label>()!.text}/{p.Children[1].GetComponent<Label>()!.text}" : "-"));

    [Fact]
    public void The_conversation_starts_once_its_document_has_arrived_and_moves_on_by_the_panels_clicks()
    {
        var (d, panels, log) = Dialogue(4);
        // Asked for while the document is on the way (a slow service), it starts as soon as the document comes.
        d.startDialog();
        // The early start request is kept without any data: nothing is shown until Settle, and
        // then the conversation opens without a second call.
        Assert.Null(d.jsonData);
        Assert.Equal("", _host.Find("Start").GetComponent<Label>()!.text);
        _host.Settle();
        Assert.Equal("你好", _host.Find("Start").GetComponent<Label>()!.text);
        Assert.Equal("a0/b0 a1/b1 - -", Shown(panels));
        // Starting again once the document is there shows the same first step.
        d.startDialog();
        Assert.Equal("a0/b0 a1/b1 - -", Shown(panels));

        // No "next": the author's entries run and the panels stay.
        _host.Click("Panel1").Run(0.3f);
        Assert.Equal("end1", log.ToString());
        Assert.Equal("a0/b0 a1/b1 - -", Shown(panels));

        // Five talks on four panels: the fifth is not shown.
        _host.Click("Panel0").Run(0.3f);
        // The panel's own entry ran once, and the same click also moved the conversation to step
        // "two".
        Assert.Equal("end1 end0", log.ToString());
        Assert.Equal("c0/d0 c1/d1 c2/d2 c3/d3", Shown(panels));

        // A "next" that names no member closes the conversation.
        _host.Click("Panel0").Run(0.3f);
        Assert.Equal("- - - -", Shown(panels));
    }

    [Fact]
    public void A_conversation_that_carries_the_player_s_language_is_shown_in_it_and_falls_back_to_the_source_text()
    {
        // A host of its own, since the shared one is built without a language.
        var host = OnlineRig.Host(_service.BaseAddress.ToString(), language: "en");
        var d = host.Build(e =>
        {
            var panel = e.CreateObject("Panel0");
            e.CreateObject("Ask", panel).AddComponent<Label>();
            e.CreateObject("Ans", panel).AddComponent<Label>();
            var d = e.CreateObject("Dialogue").AddComponent<DialogueDynamic>();
            d.startText = e.CreateObject("Start").AddComponent<Label>();
            d.talkPanel = [panel];
            d.urlStr = "service:/docs/talk-languages";
            return d;
        });
        host.Step();
        d.startDialog();
        host.Settle();
        // The three labels take three routes: the greeting picks "en" from a map of languages, the
        // question uses the "ask@en" member beside the flat text, and the answer has only "zh" and
        // falls back to it.
        Assert.Equal("Hello", host.Find("Start").GetComponent<Label>()!.ShownText);
        Assert.Equal("Who are you?", host.Find("Panel0/Ask").GetComponent<Label>()!.ShownText);
        Assert.Equal("守门人", host.Find("Panel0/Ans").GetComponent<Label>()!.ShownText);
    }

    [Fact]
    public void Showing_a_step_again_does_not_double_the_added_calls()
    {
        var (d, panels, _) = Dialogue(2);
        _host.Settle();
        d.startDialog();
        d.next("talks");
        d.next("talks");
        // The step was shown three times, by startDialog and twice by next, yet holds one added
        // call, so the earlier one is removed or reused. RuntimeCount leaves out the author's
        // entry: the second panel has one too, but its talk has no next step and its count is 0.
        Assert.Equal(1, panels[0].GetComponent<DelayClick>()!.delayEnd.RuntimeCount);
        Assert.Equal(0, panels[1].GetComponent<DelayClick>()!.delayEnd.RuntimeCount);
        d.next("");
        Assert.Equal("- -", Shown(panels));
    }

    [Fact]
    public void A_step_that_is_not_an_array_changes_nothing_and_a_bad_talk_stops_the_filling_there()
    {
        var (d, panels, _) = Dialogue(3);
        _host.Settle();
        d.startDialog();
        d.next("flat");
        Assert.Equal("a0/b0 a1/b1 -", Shown(panels));
        d.next("broken");
        // Filling writes the question before it finds the answer missing, so the second panel
        // pairs the new e1 with the old b1. The third talk is complete but is no longer reached,
        // and its panel stays hidden.
        Assert.Equal("e0/f0 e1/b1 -", Shown(panels));
    }

    [Fact]
    public void A_failed_load_logs_one_line_with_the_address_and_cause_and_changes_nothing()
    {
        // Automatic loading is off so that the only request is the one made below, to an address
        // where no service answers.
        var (d, panels, _) = Dialogue(2, autoLoad: false);
        d.urlStr = "http://127.0.0.1:1/docs/talk";
        d.load();
        _host.Settle();
        d.startDialog();
        var line = Assert.Single(_host.Log, l => l.StartsWith("online: ", StringComparison.Ordinal));
        // Only the start of the line is compared; the cause after it comes from the failed
        // connection and is left open.
        Assert.StartsWith("online: http://127.0.0.1:1/docs/talk: no answer: ", line);
        Assert.Null(d.jsonData);
        // The panels are as the scene made them: shown, with empty labels.
        Assert.Equal("/ /", Shown(panels));
    }

    [Fact]
    public void Super_hints_place_a_marker_over_each_interactive_object_and_fetch_its_clues_text()
    {
        // Must be set before the first Step, in which the controller fires its show event; the
        // hide event must stay silent.
        _host.Engine.Prefs.SetString("SuperTips", "1");
        var (tips, log) = _host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var templates = e.CreateObject("Templates");
            // Keeps the template marker inactive in the scene; the markers that count are the
            // children created under the tips object.
            templates.SetActive(false);
            var marker = e.CreateObject("Marker", templates);
            marker.AddComponent<TextMesh>();
            var text = marker.AddComponent<ConnectTextController>();
            text.text3D = marker.GetComponent<TextMesh>();
            text.expression = "text";

            var desk = e.CreateObject("Desk");
            desk.Tag = "Hint";
            desk.Transform.Position = new Vector3(1, 0.5f, 2);
            // The box is 2 high around y = 0.5, so its top lies at 0.5 + 1 = 1.5, the height
            // expected of the marker.
            desk.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
            var interactive = desk.AddComponent<InteractiveController>();
            interactive.interactiveStart.AddObjectCall(e.CreateObject("Box"), "SetActive", Lockbox.Platform.Events.ArgumentKind.Bool, true);
            // A clue is found through the names of the objects that the interaction's start event
            // calls, and this one differs from the served document only in case.
            interactive.interactiveStart.AddObjectCall(e.CreateObject("deskclue"), "SetActive", Lockbox.Platform.Events.ArgumentKind.Bool, true);

            var plain = e.CreateObject("Plain");
            plain.Tag = "Hint";
            plain.AddComponent<InteractiveController>();
            var noController = e.CreateObject("Lamp");
            noController.Tag = "Hint";

            var tips = e.CreateObject("Tips").AddComponent<SuperTipsController>();
            tips.urlStr = "service:/docs/";
            tips.toObjTagName = "Hint";
            tips.sourceObj = marker;
            tips.showEvent.Add(log, "record", "show");
            tips.hideEvent.Add(log, "record", "hide");
            return (tips, log);
        });
        _host.Step();
        Assert.Equal("show", log.ToString());

        tips.distributionSuperTips();
        _host.Settle();
        var markers = tips.SceneObject.Children;
        // Three objects carry the tag, but the lamp has no InteractiveController and gets no
        // marker.
        Assert.Equal(2, markers.Count);
        Assert.Equal(new Vector3(1, 1.5f, 2), markers[0].Transform.Position);
        // "Box" names no clue and "deskclue" is not "Clue": no request; the plain object gets a marker and no request.
        Assert.Equal(0, _host.Engine.Routines.Count);
        Assert.Equal("", markers[0].GetComponent<TextMesh>()!.text);

        // Names are read anew at each distribution, so the renamed target now leads to the served
        // DeskClue document.
        _host.Find("deskclue").Name = "DeskClue";
        tips.distributionSuperTips();
        _host.Settle();
        // A second distribution adds two markers and leaves the first two in place. The same
        // variable shows the new count, so Children is a live list.
        Assert.Equal(4, markers.Count);
        Assert.Equal("看看抽屉", markers[2].GetComponent<TextMesh>()!.text);
        // The fetched text goes only to the marker made for that request; the desk's older marker
        // stays empty.
        Assert.Equal("", markers[0].GetComponent<TextMesh>()!.text);
    }
}
