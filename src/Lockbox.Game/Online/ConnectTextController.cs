using System.Globalization;

namespace Lockbox.Game.Online;

/// <summary>
/// Fetches a document and shows one value of it in a 3D text and a rich label; it can keep a second value as its
/// <see cref="ID"/> and pick a random element of an array, the number to pick from read from the document itself.
/// </summary>
[Description("Fetches a document and shows one value of it in a 3D text and a rich label; it can keep a second value as its ID and pick a random element of an array, the number to pick from read from the document itself.")]
public class ConnectTextController : TableRequester
{
    public const string BufferKey = "JsonBuffer";

    [Description("Address of the document (\"service:/path\" reaches the table service).")]
    public string urlStr = "";
    [Description("Fires when the request fails.")]
    public EventList defaultEvent = new();
    [Description("true: fetches and shows the value when the scene starts.")]
    public bool autorun;
    [Description("A rich label that shows the value.")]
    public RichLabel? advancedText;
    [Description("A 3D text that shows the value.")]
    public TextMesh? text3D;
    [Description("Which value of the document is shown (a path such as \"clues.3.text\").")]
    public string expression = "";
    [Description("Which value of the document is kept as the ID.")]
    public string expressionID = "";
    [Description("Which value of the document gives the number of elements a random index is drawn from.")]
    public string expressionRandom = "";
    [Description("Fires when a shown value is not empty.")]
    public EventList hasValueEvent = new();

    /// <summary>The response text in use.</summary>
    public string buffer { get; private set; } = "";

    /// <summary>How many elements a random index is drawn from.</summary>
    public int randomCount { get; private set; }

    /// <summary>The value picked by <see cref="expressionID"/>.</summary>
    public string ID { get; private set; } = "";

    /// <summary>Where random indices come from; tests set a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        if (autorun) connectUrlAndDoEvent();
    }

    [Description("Fetches the document and keeps it, without showing.")]
    public void connectUrl() => Request(urlStr, (text, _) =>
    {
        buffer = text;
        return null;
    }, defaultEvent.Invoke);

    [Description("Fetches the document and shows its value.")]
    public void connectUrlAndDoEvent() => Request(urlStr, KeepAndShow, defaultEvent.Invoke);

    [Description("Reads the ID (nothing happens when called from an event list).")]
    public string getID() => ID;

    [Description("Shows the value of the document kept last.")]
    public void doEvent()
    {
        if (TryParse(buffer, out var item)) Show(item);
    }

    // The expression that could not be evaluated, or null; the steps before it keep their effect.
    private string? Show(System.Text.Json.JsonElement item)
    {
        if (!string.IsNullOrEmpty(expressionRandom))
        {
            if (!Evaluate(item, expressionRandom, out var count)) return expressionRandom;
            randomCount = int.TryParse(count, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                                       CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        if (!string.IsNullOrEmpty(expressionID))
        {
            if (!Evaluate(item, expressionID, out var id)) return expressionID;
            ID = id;
        }
        if (!Evaluate(item, expression ?? "", out var value)) return expression ?? "";
        if (value.Length > 0) hasValueEvent.Invoke();
        if (Ref.Exists(text3D)) text3D!.text = value;
        if (Ref.Exists(advancedText)) advancedText!.text = value;
        return null;
    }

    private bool Evaluate(System.Text.Json.JsonElement item, string expr, out string value) =>
        Expression.TryEvaluate(item, expr, ExpressionVariant.RandomIndex, out value, randomCount, Random, Engine.Translator);

    private string? KeepAndShow(string text, System.Text.Json.JsonElement item)
    {
        buffer = text;
        Engine.Prefs.SetString(BufferKey, text);
        return Show(item) is { } failed ? Unusable(failed) : null;
    }
}
