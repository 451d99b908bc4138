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

    public string urlStr = "";
    public EventList defaultEvent = new();
    public bool autorun;
    public RichLabel? advancedText;
    public TextMesh? text3D;
    public string expression = "";
    public string expressionID = "";
    public string expressionRandom = "";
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

    public void connectUrl() => Request(urlStr, (text, _) =>
    {
        buffer = text;
        return null;
    }, defaultEvent.Invoke);

    public void connectUrlAndDoEvent() => Request(urlStr, KeepAndShow, defaultEvent.Invoke);

    public string getID() => ID;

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
        Expression.TryEvaluate(item, expr, ExpressionVariant.RandomIndex, out value, randomCount, Random);

    private string? KeepAndShow(string text, System.Text.Json.JsonElement item)
    {
        buffer = text;
        Engine.Prefs.SetString(BufferKey, text);
        return Show(item) is { } failed ? Unusable(failed) : null;
    }
}
