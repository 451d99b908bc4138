using System.Collections;
using System.Text.Json;
using Lockbox.Platform.Web;

namespace Lockbox.Game.Online;

/// <summary>
/// What every component that talks to the table service shares: the access header, and the table request, one GET
/// waited on by a routine, whose success or failure step runs on the game thread in the frame its completion is
/// noticed. A request dies with its component's object: deactivated or destroyed, the answer is not handled.
/// </summary>
public abstract class TableRequester : Component
{
    public string headerName = OnlineSettings.DefaultHeaderName;

    /// <summary>Empty means the game's access value, a build setting of content/project.json.</summary>
    public string headerValue = "";

    /// <summary>Starts a table request to <paramref name="address"/>; nothing is sent from an inactive object.</summary>
    protected void Request(string address, Action<string> success, Action failure)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(Wait(address, success, failure));
    }

    private IEnumerator Wait(string address, Action<string> success, Action failure)
    {
        var web = Engine.Web;
        var request = web.Get(address ?? "", headerName ?? "", string.IsNullOrEmpty(headerValue) ? web.AccessValue : headerValue);
        yield return request;
        if (request.Success) success(request.Text!);
        else failure();
    }

    /// <summary>A response text as one JSON object, within the project's nesting limit.</summary>
    protected bool TryParse(string? text, out JsonElement item) => Expression.TryParseObject(text, Engine.Web.Settings.MaxDepth, out item);
}
