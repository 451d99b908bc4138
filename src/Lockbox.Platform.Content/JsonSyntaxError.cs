using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>A JSON text that could not be read at all.</summary>
public sealed class JsonSyntaxError(string where, string message) : Exception(message)
{
    public string Where { get; } = where;
    public override string ToString() => $"{Where}: {Message}";
}
