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

    public string bufferKey = DefaultBufferKey;
    public string urlStr = "";
    public string expression = "";
    public EventList defaultEvent = new();
    public List<EventList> events = new();
    public List<string> values = new();
    public bool autorun;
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

    public void connectUrl() => Request(urlStr, Keep, Failed);

    public void connectUrlAndDoEvent() => Request(urlStr, KeepAndAct, Failed);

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
