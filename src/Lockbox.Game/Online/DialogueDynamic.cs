using System.Text.Json;
using Lockbox.Game.Core;

namespace Lockbox.Game.Online;

/// <summary>
/// A branching conversation whose lines come from a service document: "strat" is the opening line, "talks" the first
/// step, and every other member a further step. Each answer panel is a click target; when its click completes, the
/// call added to its end list shows the step its talk names in "next".
/// </summary>
[Description("A branching conversation whose lines come from a service document: \"strat\" is the opening line, \"talks\" the first step, and every other member a further step. Each answer panel is a click target; when its click completes, the call added to its end list shows the step its talk names in \"next\".")]
public class DialogueDynamic : TableRequester
{
    [Description("The label that shows the opening line (\"strat\").")]
    public Label? startText;
    [Description("The answer panels, each with a DelayClick and two labels (the question and the answer).")]
    public List<SceneObject> talkPanel = new();
    [Description("Address of the conversation's document.")]
    public string urlStr = "";
    [Description("true: loads the document when the scene starts.")]
    public bool autoLoad = true;
    [Description("Fires when the conversation has no further step to show: its last answer has been given (e.g. to put its panel away).")]
    public EventList onEnd = new();

    /// <summary>The loaded document; null until a load succeeds.</summary>
    public JsonElement? jsonData { get; private set; }

    protected override void Start()
    {
        if (autoLoad) send();
    }

    [Description("Loads the document.")]
    public void load() => send();

    [Description("Shows the opening line and the first step (\"talks\").")]
    public void startDialog()
    {
        // Asked for while its document is still on the way (a slow service), the conversation starts when it comes,
        // rather than never.
        if (jsonData is null && _loading > 0) { _startWhenLoaded = true; return; }
        if (jsonData is not { } document) return;
        if (!document.TryGetProperty("strat", out var opening)) return;
        if (Ref.Exists(startText)) startText!.text = Expression.ValueText(document, "strat", opening, Engine.Translator);
        next("talks");
    }

    [Description("Shows the step of that name on the answer panels (an unknown or empty name hides them).")]
    public void next(string name)
    {
        if (jsonData is not { } document) return;
        name ??= "";
        bool found = document.TryGetProperty(name, out var step);
        if (found && step.ValueKind != JsonValueKind.Array) return;
        for (int i = 0; i < talkPanel.Count; i++)
            if (Ref.Exists(talkPanel[i])) talkPanel[i].SetActive(false);
        if (name.Length == 0 || !found)
        {
            onEnd.Invoke();
            return;
        }

        int k = 0;
        foreach (var talk in step.EnumerateArray())
        {
            if (k >= talkPanel.Count) break;
            if (talk.ValueKind != JsonValueKind.Object) return;
            var panel = talkPanel[k];
            if (!Ref.Exists(panel)) return;
            var click = panel.GetComponent<DelayClick>();
            click?.delayEnd.RemoveAllListeners();
            panel.SetActive(true);
            if (!talk.TryGetProperty("ask", out var ask)) return;
            SetLabel(panel, 0, Expression.ValueText(talk, "ask", ask, Engine.Translator));
            if (!talk.TryGetProperty("ans", out var ans)) return;
            SetLabel(panel, 1, Expression.ValueText(talk, "ans", ans, Engine.Translator));
            if (talk.TryGetProperty("next", out var then) && click is not null)
            {
                var following = Expression.ValueText(then);
                click.delayEnd.AddListener(() => next(following));
            }
            k++;
        }
    }

    private int _loading;
    private bool _startWhenLoaded;

    // A failure is logged by the request, with the address and the cause; the conversation keeps the document it has.
    private void send()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _loading++;
        Request(urlStr, Loaded, Failed);
    }

    // A deactivated object's requests are abandoned: nothing is on the way any more.
    protected override void OnDisable()
    {
        _loading = 0;
        _startWhenLoaded = false;
    }

    private void Failed()
    {
        _loading--;
        if (_loading == 0) _startWhenLoaded = false;
    }

    private string? Loaded(string text, JsonElement document)
    {
        _loading--;
        jsonData = document;
        if (_startWhenLoaded)
        {
            _startWhenLoaded = false;
            startDialog();
        }
        return null;
    }

    private static void SetLabel(SceneObject panel, int child, string text)
    {
        if (child < panel.Children.Count && panel.Children[child].GetComponent<Label>() is { } label) label.text = text;
    }
}
