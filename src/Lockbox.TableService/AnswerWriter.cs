using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Lockbox.TableService;

/// <summary>
/// A JSON answer written as the store reads it, never longer than its bound: records go straight from the database
/// reader into the writer, and an answer that would pass the bound stops there with a <see cref="LimitException"/>.
/// </summary>
public sealed class AnswerWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly int _maxBytes;
    private bool _inRecord;

    public AnswerWriter(int maxBytes)
    {
        _maxBytes = maxBytes;
        Json = new Utf8JsonWriter(_buffer, TableServer.WriterOptions);
    }

    public Utf8JsonWriter Json { get; }

    /// <summary>Records written so far, and the ID of the first.</summary>
    public int Count { get; private set; }
    public long FirstId { get; private set; }

    public ReadOnlyMemory<byte> Written
    {
        get
        {
            Json.Flush();
            return _buffer.WrittenMemory;
        }
    }

    /// <summary>Starts a record object; the previous one, if open, is closed first.</summary>
    public void Record(long id)
    {
        EndRecord();
        if (Count++ == 0) FirstId = id;
        Json.WriteStartObject();
        Json.WriteString("ID", id.ToString(CultureInfo.InvariantCulture));
        _inRecord = true;
        Check();
    }

    public void Field(string key, string value)
    {
        Json.WriteString(key, value);
        Check();
    }

    public void EndRecord()
    {
        if (!_inRecord) return;
        Json.WriteEndObject();
        _inRecord = false;
    }

    private void Check()
    {
        if (Json.BytesPending + Json.BytesCommitted > _maxBytes)
            throw new LimitException($"the answer would be longer than {_maxBytes} bytes: ask for fewer rows");
    }

    public void Dispose() => Json.Dispose();
}
