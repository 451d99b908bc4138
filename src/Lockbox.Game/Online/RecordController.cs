namespace Lockbox.Game.Online;

/// <summary>
/// The settings and steps the record components share: the player identifier, the table, the main value with its
/// three sources (a label's text, a fixed text, a remote text component's ID) and the column pairs.
/// </summary>
public abstract class RecordController : TableRequester
{
    [Description("Address of the find request.")]
    public string urlFindStr = "";
    [Description("Fires when a request fails.")]
    public EventList defaultEvent = new();
    [Description("A label whose text is the main value (first choice).")]
    public Label? textx;
    [Description("The table of the record.")]
    public string TableName = "";
    [Description("Column name of the main value.")]
    public string MainName = "";
    [Description("The main value as a fixed text (second choice, after textx).")]
    public string MainValue = "";
    [Description("Further column names, each with its value in values.")]
    public List<string> columns = new();
    [Description("Values of the columns at the same positions.")]
    public List<string> values = new();
    [Description("A remote text component whose ID is the main value (third choice).")]
    public ConnectTextController? connectTextControllerx;
    [Description("Which value of a find's answer is the record's ID.")]
    public string expressionID = "";

    /// <summary>The player identifier, filled when the component starts.</summary>
    public string UID { get; private set; } = "";

    /// <summary>The record ID of the last successful find.</summary>
    public string ID { get; protected set; } = "";

    protected override void Start() => UID = PlayerId.Get(Engine.Prefs);

    /// <summary>The main value, read now from the first source that applies; null when there is none.</summary>
    protected string? MainValueNow()
    {
        if (Ref.Exists(textx) && textx!.text.Length > 0) return textx.text;
        if (!string.IsNullOrEmpty(MainValue)) return MainValue;
        if (Ref.Exists(connectTextControllerx)) return connectTextControllerx!.ID;
        return null;
    }

    protected string? Address(string baseAddress, bool main, bool withColumns, string? id = null) =>
        TableQuery.Build(baseAddress ?? "", TableName, UID, MainName, main ? MainValueNow() : null,
                         withColumns ? columns : null, withColumns ? values : null, id);

    /// <summary>
    /// The record ID out of a find answer, or null with why there is none usable: the expression fails, or it names an
    /// array or object, which no record is known by.
    /// </summary>
    protected string? FoundId(System.Text.Json.JsonElement item, out string id)
    {
        if (!Expression.TryEvaluate(item, expressionID ?? "", ExpressionVariant.Lenient, out id, out var kind)) return Unusable(expressionID ?? "");
        if (kind is System.Text.Json.JsonValueKind.Array or System.Text.Json.JsonValueKind.Object)
        {
            id = "";
            return $"the record ID at \"{expressionID}\" is a JSON {kind.ToString().ToLowerInvariant()}";
        }
        return null;
    }
}
