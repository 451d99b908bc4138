namespace Lockbox.Game.Online;

/// <summary>
/// Writes the player's record: at once as a new record (<see cref="add"/>), or after a find that learns the ID of the
/// existing record, so that the service updates it instead of adding another (<see cref="saveMain"/>, <see cref="save"/>).
/// </summary>
[Description("Writes the player's record: at once as a new record (add), or after a find that learns the ID of the existing record, so that the service updates it instead of adding another (saveMain, save).")]
public class ConnectSaveController : RecordController
{
    [Description("Address of the write request.")]
    public string urlStr = "";
    [Description("Fires after a successful write.")]
    public EventList savedEvent = new();

    /// <summary>The response text of the last successful write.</summary>
    public string buffer { get; private set; } = "";

    [Description("Writes a new record with the main pair and the columns.")]
    public void add()
    {
        if (Address(urlStr, main: true, withColumns: true) is { } address) Write(address);
    }

    /// <summary>Finds by the main pair alone, then writes the main pair and the columns with the ID found.</summary>
    [Description("Finds by the main pair alone, then writes the main pair and the columns with the ID found.")]
    public void saveMain() => FindThenWrite(main: true, withColumns: false);

    /// <summary>Finds by the columns alone, then writes the main pair and the columns with the ID found.</summary>
    [Description("Finds by the columns alone, then writes the main pair and the columns with the ID found.")]
    public void save() => FindThenWrite(main: false, withColumns: true);

    [Description("Sets MainValue.")]
    public void setMainValue(string value) => MainValue = value ?? "";

    [Description("Fires savedEvent again if the last write's answer is usable.")]
    public void doEvent()
    {
        if (!TryParse(buffer, out _)) return;
        savedEvent.Invoke();
    }

    private void FindThenWrite(bool main, bool withColumns)
    {
        if (string.IsNullOrEmpty(urlFindStr)) return;
        if (Address(urlFindStr, main, withColumns) is not { } address) return;
        Request(address, FoundThenWrite, defaultEvent.Invoke);
    }

    private string? FoundThenWrite(string text, System.Text.Json.JsonElement item)
    {
        if (FoundId(item, out var id) is { } cause) return cause;
        ID = id;
        // The main value and the column values are read now, when the find has answered.
        if (Address(urlStr, main: true, withColumns: true, id) is { } address) Write(address);
        return null;
    }

    private void Write(string address) => Request(address, Written, defaultEvent.Invoke);

    private string? Written(string text, System.Text.Json.JsonElement item)
    {
        buffer = text;
        savedEvent.Invoke();
        return null;
    }
}
