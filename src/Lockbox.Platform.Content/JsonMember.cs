using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>One key of a JSON object with its value; the key keeps its own position.</summary>
public readonly record struct JsonMember(string Key, int KeyOffset, JsonNode Value);
