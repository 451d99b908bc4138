/*
 * Sends one request built from the main value and the columns together, stores the ID from the
 * answer, then fires one of two events.
 */
namespace Lockbox.Game.Online;

/// <summary>Asks the service whether the player has a record matching the main value or the columns, and keeps its ID.</summary>
[Description("Asks the service whether the player has a record matching the main value or the columns, and keeps its ID.")]
public class ConnectFindController : RecordController
{
    [Description("Fires when a find finds the player's record.")]
    public EventList hasDataEvent = new();
    [Description("Fires when a find finds no record.")]
    public EventList noDataEvent = new();

    [Description("Asks the service for the player's record and keeps its ID.")]
    public void find()
    {
        // Without a find address nothing is sent and no event fires.
        if (string.IsNullOrEmpty(urlFindStr)) return;
        if (Address(urlFindStr, main: true, withColumns: true) is not { } address) return;
        Request(address, Found, defaultEvent.Invoke);
    }

    private string? Found(string text, System.Text.Json.JsonElement item)
    {
        // On a cause, ID keeps its earlier value and neither event fires.
        if (FoundId(item, out var id) is { } cause) return cause;
        // Stored before the events so their listeners read the new ID; an empty id also replaces
        // the old one.
        ID = id;
        if (id.Length > 0) hasDataEvent.Invoke();
        else noDataEvent.Invoke();
        return null;
    }
}
