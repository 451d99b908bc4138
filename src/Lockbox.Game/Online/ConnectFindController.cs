namespace Lockbox.Game.Online;

/// <summary>Asks the service whether the player has a record matching the main value or the columns, and keeps its ID.</summary>
[Description("Asks the service whether the player has a record matching the main value or the columns, and keeps its ID.")]
public class ConnectFindController : RecordController
{
    public EventList hasDataEvent = new();
    public EventList noDataEvent = new();

    public void find()
    {
        if (string.IsNullOrEmpty(urlFindStr)) return;
        if (Address(urlFindStr, main: true, withColumns: true) is not { } address) return;
        Request(address, Found, defaultEvent.Invoke);
    }

    private string? Found(string text, System.Text.Json.JsonElement item)
    {
        if (FoundId(item, out var id) is { } cause) return cause;
        ID = id;
        if (id.Length > 0) hasDataEvent.Invoke();
        else noDataEvent.Invoke();
        return null;
    }
}
