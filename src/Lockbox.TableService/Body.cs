/*
 * Turns a request body into a checked TableRequest, or a null request with an error text. A form
 * goes to TableRequest.Read as it is; JSON is parsed, then flattened by the private Read into the
 * same parallel keys and values. Both paths end in TableRequest.Read, which applies the limits on
 * names, values and pairs.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Lockbox.TableService;

/// <summary>A POSTed write: a form with the same fields as the query, or a JSON <see cref="WriteBody"/>, checked as a query is.</summary>
public static class Body
{
    public static async Task<(TableRequest? Request, string Error)> Read(HttpContext context, Limits limits)
    {
        var request = context.Request;
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(context.RequestAborted);
            return (TableRequest.Read(k => form[k], limits, out var error), error);
        }
        // Only the start is compared, so "application/json; charset=utf-8" is accepted too.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, "send the write as a form (application/x-www-form-urlencoded) or as JSON (application/json)");
        JsonDocument document;
        // A valid body nests two deep, the root object and its pairs; nesting beyond four raises
        // JsonException and gets the same answer as malformed text.
        try { document = await JsonDocument.ParseAsync(request.Body, new JsonDocumentOptions { MaxDepth = 4 }, context.RequestAborted); }
        catch (JsonException) { return (null, "the body is not JSON"); }
        // The private Read takes each text out as a string of its own, so its result stays usable
        // after the document is disposed.
        using (document)
        {
            try { return Read(document.RootElement, limits); }
            // A lone surrogate escape ("\ud800") is valid JSON but no text.
            catch (InvalidOperationException) { return (null, "the body holds a text that is not valid Unicode"); }
        }
    }

    private static (TableRequest? Request, string Error) Read(JsonElement root, Limits limits)
    {
        {
            if (root.ValueKind != JsonValueKind.Object) return (null, "the body must be a JSON object: { \"table\": ..., \"pairs\": { ... } }");
            StringValues table = default;
            var keys = new List<string>();
            var values = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                // Member names in any case: JSON writers that camel-case ("id") are common.
                switch (member.Name.ToLowerInvariant())
                {
                    case "table" when member.Value.ValueKind == JsonValueKind.String:
                        table = member.Value.GetString();
                        break;
                    case "id" when member.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number:
                        // The ID travels as an ordinary key: {"id":7,"pairs":{"a":"x"}} gives keys
                        // ID, a and values 7, x. A second ID, here or inside pairs, is then
                        // refused as a key given twice.
                        keys.Add("ID");
                        // A number keeps its raw spelling, so 7 passes but 7.0 or 7e0 fails the
                        // digits-only parse in TableRequest.
                        values.Add(member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText());
                        break;
                    case "pairs" when member.Value.ValueKind == JsonValueKind.Object:
                        foreach (var pair in member.Value.EnumerateObject())
                        {
                            if (pair.Value.ValueKind != JsonValueKind.String) return (null, $"the value of \"{pair.Name}\" must be a text");
                            keys.Add(pair.Name);
                            values.Add(pair.Value.GetString()!);
                        }
                        break;
                    default:
                        return (null, $"unknown or mistyped member \"{member.Name}\" (table: text, ID: text or number, pairs: object of texts)");
                }
            }
            // A table never set has a count of 0 and is refused there; the default rows also count
            // 0, which leaves Rows at MaxRows.
            return (TableRequest.Read(table, keys.ToArray(), values.ToArray(), default, limits, out var error), error);
        }
    }
}
