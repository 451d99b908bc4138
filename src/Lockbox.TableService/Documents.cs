using System.Text.Json;

namespace Lockbox.TableService;

/// <summary>
/// The JSON documents served under /docs/NAME, read once from a folder when the service starts. A request names a
/// document by its file name without ".json"; it is looked up, never turned into a path.
/// </summary>
public sealed class Documents
{
    private readonly Dictionary<string, byte[]> _byName = new(StringComparer.Ordinal);

    public static Documents Load(string? folder, Action<string> log)
    {
        var docs = new Documents();
        if (folder is null || !Directory.Exists(folder)) return docs;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            try
            {
                using var parsed = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Served without comments, as plain JSON any reader takes.
                docs._byName[Path.GetFileNameWithoutExtension(file)] = JsonSerializer.SerializeToUtf8Bytes(parsed.RootElement, TableServer.JsonOptions);
            }
            catch (JsonException e)
            {
                log($"document {Path.GetFileName(file)} skipped: not JSON ({e.Message})");
            }
        }
        return docs;
    }

    public int Count => _byName.Count;

    public bool TryGet(string name, out byte[] json) => _byName.TryGetValue(name, out json!);
}
