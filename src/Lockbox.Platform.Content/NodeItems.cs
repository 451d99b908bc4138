/*
 * Views one array's run of the document's shared item table, whose entries are node indexes, as
 * JsonNode handles.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>The items of an array, without allocating.</summary>
public readonly struct NodeItems(JsonDocumentData? doc, int start, int count)
{
    public int Count => count;
    /// <summary>
    /// The unsigned compare also rejects a negative i; a default view has count 0, so its null doc
    /// is never touched.
    /// </summary>
    public JsonNode this[int i] => (uint)i < (uint)count ? new JsonNode(doc!, doc!.Items[start + i]) : throw new ArgumentOutOfRangeException(nameof(i));
    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator(NodeItems items)
    {
        private int _i = -1;
        public bool MoveNext() => ++_i < items.Count;
        public readonly JsonNode Current => items[_i];
    }
}
