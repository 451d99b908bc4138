/*
 * Views one object's run of the document's shared member table, resolving key and value indexes
 * into a JsonMember on each read.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>The members of an object in file order, without allocating.</summary>
public readonly struct NodeMembers(JsonDocumentData? doc, int start, int count)
{
    public int Count => count;

    public JsonMember this[int i]
    {
        get
        {
            // Without this check, start + i could land on a neighbouring object's members.
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
            var m = doc!.Members[start + i];
            return new JsonMember(doc.Strings[m.Key], m.KeyOffset, new JsonNode(doc, m.Value));
        }
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator(NodeMembers members)
    {
        /// <summary>
        /// Starts before the first member because foreach calls MoveNext before Current.
        /// </summary>
        private int _i = -1;
        public bool MoveNext() => ++_i < members.Count;
        public readonly JsonMember Current => members[_i];
    }
}
