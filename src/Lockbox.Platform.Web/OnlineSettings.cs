using Lockbox.Platform.Content;

namespace Lockbox.Platform.Web;

/// <summary>
/// How the game reaches its table service, from the "online" block of content/project.json: where the service is
/// ("embedded" starts one on loopback beside the game, or a base address), the access value it expects, and the
/// bounds that keep a dead or hostile server from holding the game.
/// </summary>
public sealed class OnlineSettings
{
    public const string Embedded = "embedded";
    public const string DefaultHeaderName = "vostrela";

    /// <summary>"embedded", or the base address that "service:/path" addresses resolve against.</summary>
    public string Service { get; init; } = Embedded;

    /// <summary>The access value sent in the access header; a build setting that must match the service's.</summary>
    public string AccessValue { get; init; } = "";

    public string HeaderName { get; init; } = DefaultHeaderName;

    /// <summary>A request that has not completed by then fails: a dead server cannot hold one for ever.</summary>
    public double TimeoutSeconds { get; init; } = 15;

    /// <summary>A response body longer than this fails instead of filling the memory.</summary>
    public int MaxResponseBytes { get; init; } = 1 << 20;

    /// <summary>Deeper JSON than this does not parse.</summary>
    public int MaxDepth { get; init; } = 64;

    public static OnlineSettings Default { get; } = new();

    public bool IsEmbedded => Service == Embedded;

    internal static OnlineSettings Read(JsonNode value, List<string> problems)
    {
        if (value.Kind != JsonKind.Object)
        {
            problems.Add($"{value.Where}: \"online\" must be an object (service, accessValue, headerName, timeoutSeconds, maxResponseBytes, maxDepth)");
            return Default;
        }
        string service = Embedded, access = "", header = DefaultHeaderName;
        double timeout = 15;
        int maxBytes = 1 << 20, maxDepth = 64;
        foreach (var (key, keyOffset, v) in value.Members)
        {
            switch (key)
            {
                case "service":
                    if (v.Kind == JsonKind.String && (v.Text == Embedded || IsHttpAddress(v.Text))) service = v.Text;
                    else problems.Add($"{v.Where}: \"service\" must be \"embedded\" or an http/https address, not {v.Describe()}");
                    break;
                case "accessValue":
                    if (v.Kind == JsonKind.String) access = v.Text;
                    else problems.Add($"{v.Where}: \"accessValue\" must be a text");
                    break;
                case "headerName":
                    if (v.Kind == JsonKind.String && v.Text.Length > 0) header = v.Text;
                    else problems.Add($"{v.Where}: \"headerName\" must be a non-empty text");
                    break;
                case "timeoutSeconds":
                    if (Number(v) is > 0 and var t) timeout = t;
                    else problems.Add($"{v.Where}: \"timeoutSeconds\" must be a number above 0");
                    break;
                case "maxResponseBytes":
                    if (Number(v) is >= 1 and <= int.MaxValue and var b && b == Math.Floor(b)) maxBytes = (int)b;
                    else problems.Add($"{v.Where}: \"maxResponseBytes\" must be a whole number above 0");
                    break;
                case "maxDepth":
                    if (Number(v) is >= 1 and <= 1000 and var d && d == Math.Floor(d)) maxDepth = (int)d;
                    else problems.Add($"{v.Where}: \"maxDepth\" must be a whole number from 1 to 1000");
                    break;
                default:
                    problems.Add($"{value.Source.Where(keyOffset)}: unknown key \"{key}\" in \"online\" (service, accessValue, headerName, timeoutSeconds, maxResponseBytes, maxDepth)");
                    break;
            }
        }
        return new OnlineSettings
        {
            Service = service, AccessValue = access, HeaderName = header,
            TimeoutSeconds = timeout, MaxResponseBytes = maxBytes, MaxDepth = maxDepth,
        };
    }

    private static double? Number(JsonNode v) =>
        v.Kind == JsonKind.Number && double.TryParse(v.Text, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    public static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
