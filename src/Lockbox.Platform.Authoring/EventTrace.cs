using Lockbox.Platform.Events;

namespace Lockbox.Platform.Authoring;

/// <summary>
/// Records the calls event lists make: the last <see cref="Capacity"/> for the debug overlay, and every one to a file
/// when <c>--trace-events FILE</c> asks. An engine with no trace (the usual case) pays one null check per firing.
/// </summary>
public sealed class EventTrace : IFiringTrace, IDisposable
{
    public const int Capacity = 30;

    private readonly Firing[] _recent = new Firing[Capacity];
    private readonly Engine _engine;
    private int _next, _count;
    private TextWriter? _file;

    public EventTrace(Engine engine, TextWriter? file = null)
    {
        _engine = engine;
        _file = file;
    }

    public long Total { get; private set; }

    public void Fired(EventListBase list, EventEntry entry)
    {
        var f = new Firing(_engine.Time.UnscaledTime, _engine.Time.FrameCount, list, entry);
        _recent[_next] = f;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        Total++;
        if (_file is not null)
        {
            try { _file.WriteLine(f.ToString()); }
            catch (IOException e)
            {
                _engine.Log.Write($"trace-events: cannot write the trace any more: {e.Message}");
                _file = null;
            }
        }
    }

    /// <summary>The last firings, oldest first.</summary>
    public void CopyRecent(List<Firing> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++) into.Add(_recent[(_next - _count + i + Capacity) % Capacity]);
    }

    public void Flush() => _file?.Flush();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
