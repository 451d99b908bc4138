using Lockbox.Platform.Timing;

namespace Lockbox.Platform.Web;

/// <summary>
/// One GET under way in the background of the web client. A routine yields it and resumes on the game thread in the
/// frame its completion is noticed; a routine that stops while waiting abandons it, and its answer is dropped.
/// </summary>
public sealed class WebRequest : IRoutineWait, IAbandonable
{
    private const int Running = 0, Succeeded = 1, Failed = 2, Abandoned = 3;

    private readonly CancellationTokenSource _cancel = new();
    private int _state;

    internal WebRequest() { }

    public bool IsDone => Volatile.Read(ref _state) != Running;

    /// <summary>Completed with a status below 400 and a body within the limits, read as text.</summary>
    public bool Success => Volatile.Read(ref _state) == Succeeded;

    public bool IsAbandoned => Volatile.Read(ref _state) == Abandoned;

    /// <summary>The response body; null unless the request succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>The HTTP status, 0 when none arrived.</summary>
    public int Status { get; private set; }

    /// <summary>Why the request failed, for tests and tools (the game itself shows and logs nothing of it).</summary>
    public string? Error { get; private set; }

    internal CancellationToken Token => _cancel.Token;

    internal void Succeed(int status, string text)
    {
        Status = status;
        Text = text;
        // The state is written last: the game thread reads the fields only once it sees the request done.
        Interlocked.CompareExchange(ref _state, Succeeded, Running);
        Release();
    }

    internal void Fail(int status, string error)
    {
        Status = status;
        Error = error;
        Interlocked.CompareExchange(ref _state, Failed, Running);
        Release();
    }

    public void Abandon()
    {
        if (Interlocked.CompareExchange(ref _state, Abandoned, Running) != Running) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private void Release()
    {
        try { _cancel.Dispose(); }
        catch (ObjectDisposedException) { }
    }
}
