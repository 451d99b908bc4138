using System.Collections;
using System.Text.Json;
using Lockbox.Platform.Web;

namespace Lockbox.Game.Online;

/// <summary>
/// What every component that talks to the table service shares: the access header, and the table request, one GET
/// waited on by a routine, whose success or failure step runs on the game thread in the frame its completion is
/// noticed. A request dies with its component's object: deactivated or destroyed, the answer is not handled.
/// </summary>
/// <remarks>
/// An answer the game cannot use (not one JSON object, or one whose values the component cannot take) takes the same
/// failure step as a request that failed, once, with one log line naming the address without its query (which holds
/// the player's identifier), the status and the cause; a failure that repeats is logged at each doubling of its count.
/// </remarks>
public abstract class TableRequester : Component
{
    [Description("Name of the access header sent with every request.")]
    public string headerName = OnlineSettings.DefaultHeaderName;

    /// <summary>Empty means the game's access value, a build setting of content/project.json.</summary>
    [Description("Empty means the game's access value, a build setting of content/project.json.")]
    public string headerValue = "";

    /// <summary>
    /// Starts a table request to <paramref name="address"/>; nothing is sent from an inactive object. The success step
    /// gets the text and its JSON object, and returns null when it used them or why it could not.
    /// </summary>
    protected void Request(string address, Func<string, JsonElement, string?> success, Action failure)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(Wait(address, success, failure));
    }

    private IEnumerator Wait(string address, Func<string, JsonElement, string?> success, Action failure)
    {
        var web = Engine.Web;
        var request = web.Get(address ?? "", headerName ?? "", string.IsNullOrEmpty(headerValue) ? web.AccessValue : headerValue);
        yield return request;
        string? cause;
        if (!request.Success)
            cause = web.Resolve(address ?? "") is null ? "not an http or https address, or no service address"
                  : request.Status >= 400 ? "an error status" : request.Error ?? "failed";
        else if (!Expression.TryParseObject(request.Text, web.Settings.MaxDepth, out var item, out cause)) { }
        else cause = success(request.Text!, item);
        if (cause is null) yield break;
        Report(address ?? "", request.Status, cause);
        failure();
    }

    private void Report(string address, int status, string cause)
    {
        int query = address.IndexOf('?');
        var where = query < 0 ? address : address[..query];
        var line = $"online: {(where.Length == 0 ? "(no address)" : where)}: {(status == 0 ? "no answer" : $"HTTP {status}")}: {cause}";
        int count = Engine.Web.Failures.Note(line);
        if (count > 0) Engine.Log.Write(count == 1 ? line : $"{line} ({count} times)");
    }

    /// <summary>A response text as one JSON object, within the project's nesting limit.</summary>
    protected bool TryParse(string? text, out JsonElement item) => Expression.TryParseObject(text, Engine.Web.Settings.MaxDepth, out item);

    /// <summary>The cause of an evaluation error on a fresh answer, for the failure step.</summary>
    protected static string Unusable(string expression) => $"the answer has no usable value at \"{expression}\"";
}
