using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lockbox.Game.Tests.Online;

/// <summary>
/// A small HTTP server on a loopback port that answers each path as the test says, well or badly: any status, any
/// bytes, a body far too long, or one byte at a time. It notes every request line and access header it receives,
/// and how many body bytes each answer got out before the client hung up.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    public delegate Task Answer(NetworkStream stream, CancellationToken cancel);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new();

    public ScriptedServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Request targets ("/path?query") in the order they arrived.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public ConcurrentQueue<string?> AccessHeaders { get; } = new();

    /// <summary>Body bytes sent by answers that were cut off by the client.</summary>
    public long BytesSentBeforeHangUp;

    public ScriptedServer On(string path, Answer answer)
    {
        _answers[path] = answer;
        return this;
    }

    public ScriptedServer Json(string path, string json, int status = 200) => Bytes(path, Encoding.UTF8.GetBytes(json), status);

    public ScriptedServer Bytes(string path, byte[] body, int status = 200, string type = "application/json") =>
        On(path, async (s, c) =>
        {
            await Head(s, status, body.Length, type, c);
            await s.WriteAsync(body, c);
        });

    /// <summary>A body of <paramref name="length"/> bytes of JSON-looking text, written in chunks until the client hangs up; without a stated length it ends when the connection closes.</summary>
    public ScriptedServer Huge(string path, long length, bool stateLength = true) =>
        On(path, async (s, c) =>
        {
            await Head(s, 200, stateLength ? length : -1, "application/json", c);
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            chunk[0] = (byte)'{';
            long sent = 0;
            try
            {
                while (sent < length)
                {
                    int n = (int)Math.Min(chunk.Length, length - sent);
                    await s.WriteAsync(chunk.AsMemory(0, n), c);
                    sent += n;
                }
            }
            catch (IOException) { Interlocked.Add(ref BytesSentBeforeHangUp, sent); }
        });

    /// <summary>A valid answer sent one byte every <paramref name="every"/>.</summary>
    public ScriptedServer Drip(string path, string json, TimeSpan every) =>
        On(path, async (s, c) =>
        {
            var body = Encoding.UTF8.GetBytes(json);
            await Head(s, 200, body.Length, "application/json", c);
            try
            {
                foreach (var b in body)
                {
                    await s.WriteAsync(new[] { b }, c);
                    await Task.Delay(every, c);
                }
            }
            catch (IOException) { }
        });

    public static async Task Head(NetworkStream s, int status, long length, string type, CancellationToken c)
    {
        var size = length >= 0 ? $"Content-Length: {length}\r\n" : "";
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\n{size}Connection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), c);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
                head.Append((char)buffer[0]);
            }
            var lines = head.ToString().Split("\r\n");
            var target = lines[0].Split(' ')[1];
            Requests.Enqueue(target);
            AccessHeaders.Enqueue(lines.FirstOrDefault(l => l.StartsWith("vostrela:", StringComparison.OrdinalIgnoreCase))?[9..].Trim());
            var path = target.Split('?')[0];
            if (_answers.TryGetValue(path, out var answer)) await answer(stream, _stop.Token);
            else
            {
                var body = Encoding.UTF8.GetBytes("{\"error\":\"nothing here\"}");
                await Head(stream, 404, body.Length, "application/json", _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
