using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>A parsed file: its values, array items, object members and texts in flat tables.</summary>
public sealed class JsonDocumentData
{
    internal JsonDocumentData(SourceText source) => Source = source;

    public SourceText Source { get; }
    // The builder's own lists, kept as they are: copying tables of a few megabytes would only double the work.
    internal List<NodeData> Nodes = [];
    internal List<int> Items = [];
    internal List<MemberData> Members = [];
    internal List<string> Strings = [];
}
