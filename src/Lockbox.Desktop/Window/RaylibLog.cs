using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lockbox.Desktop.Window;

/// <summary>
/// raylib's own messages, from warnings up, go into the game's log, each once: raylib repeats some for every mesh
/// it loads ("VAO: [ID %i] Trying to re-load an already loaded mesh"). The message is its format as raylib wrote
/// it: filling in the arguments means reading a C va_list, which is not portable to do from here.
/// </summary>
internal static class RaylibLog
{
    // raylib calls back into a plain C function, which cannot carry state: the one sink of the process lives here.
    private static Action<string>? _sink;
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    public static unsafe void Into(Action<string> sink)
    {
        lock (Seen) _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || format == null) return;
        string text = new(format);
        Action<string>? sink;
        lock (Seen)
        {
            if (!Seen.Add(text)) return;
            sink = _sink;
        }
        sink?.Invoke((level >= (int)TraceLogLevel.Error ? "raylib error: " : "raylib: ") + text);
    }
}
