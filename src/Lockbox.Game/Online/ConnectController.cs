namespace Lockbox.Game.Online;

/// <summary>
/// Fetches a document and fires the event list of every expected text that its value equals, or a default list.
/// The last answer is kept in the response cache: with <see cref="autorun"/> the scene reacts at once to the cached
/// copy and refreshes it in the background, so an offline device still reacts.
/// </summary>
[Description("Fetches a document and fires the event list of every expected text that its value equals, or a default list. The last answer is kept in the response cache: with autorun the scene reacts at once to the cached copy and refreshes it in the background, so an offline device still reacts.")]
public class ConnectController : TableRequester
{
    public const string DefaultBufferKey = "JsonBuffer";

    [Description("Stored key where the last answer is kept (the response cache).")]
    public string bufferKey = DefaultBufferKey;
    [Description("Address of the document (\"service:/path\" reaches the table service).")]
    public string urlStr = "";
    [Description("Which value of the document is compared (a path such as \"door.state\").")]
    public string expression = "";
    [Description("Fires when the value equals none of values, or the request fails without a cached answer.")]
    public EventList defaultEvent = new();
    [Description("The list at position i fires when the value equals values[i].")]
    public List<EventList> events = new();
    [Description("Expected texts, each with its list in events.")]
    public List<string> values = new();
    [Description("true: at the start, reacts at once to the cached answer (or fetches when none) and refreshes it in the background.")]
    public bool autorun;
    [Description("true: forgets the cached answer when the scene starts.")]
    public bool autoclear;

    /// <summary>The response text in use.</summary>
    public string buffer { get; private set; } = "";

    protected override void Start()
    {
        if (autoclear) Engine.Prefs.DeleteKey(bufferKey);
        if (!autorun) return;
        var cached = Engine.Prefs.GetString(bufferKey);
        if (cached.Length == 0)
        {
            connectUrlAndDoEvent();
            return;
        }
        buffer = cached;
        doEvent();
        connectUrl();
    }

    [Description("Fetches the document and keeps it, without reacting.")]
    public void connectUrl() => Request(urlStr, Keep, Failed);

    [Description("Fetches the document, keeps it and reacts to its value.")]
    public void connectUrlAndDoEvent() => Request(urlStr, KeepAndAct, Failed);

    [Description("Reacts to the value of the document kept last.")]
    public void doEvent()
    {
        if (TryParse(buffer, out var item)) Act(item);
    }

    // False on an evaluation error: nothing fired.
    private bool Act(System.Text.Json.JsonElement item)
    {
        if (!Expression.TryEvaluate(item, expression ?? "", ExpressionVariant.Strict, out var value)) return false;
        bool matched = false;
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i] != value) continue;
            // An expected text without its event list ends the operation there.
            if (i >= events.Count) return true;
            matched = true;
            events[i].Invoke();
        }
        if (!matched) defaultEvent.Invoke();
        return true;
    }

    // An answer whose value cannot be read is not kept: the cache holds the last usable one.
    private string? Keep(string text, System.Text.Json.JsonElement item)
    {
        if (!Expression.TryEvaluate(item, expression ?? "", ExpressionVariant.Strict, out _)) return Unusable(expression ?? "");
        buffer = text;
        Engine.Prefs.SetString(bufferKey, text);
        return null;
    }

    private string? KeepAndAct(string text, System.Text.Json.JsonElement item) => Keep(text, item) ?? (Act(item) ? null : Unusable(expression ?? ""));

    // With a cached copy the scene has already reacted, so a failure stays silent.
    private void Failed()
    {
        if (Engine.Prefs.GetString(bufferKey).Length == 0) defaultEvent.Invoke();
    }
}
