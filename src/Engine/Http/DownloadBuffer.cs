using Engine.Serialization;

namespace Engine.Http;

/// <summary>
/// The in-memory download handler of an <see cref="HttpRequest"/>: the body as bytes or text. A
/// body longer than <see cref="MaxLength"/> (what one array can hold) is refused, which ends the
/// request with an error.
/// </summary>
public sealed class DownloadBuffer : DownloadSink
{
    private readonly object _gate = new();
    private byte[] _data = Array.Empty<byte>();
    private int _length;

    /// <summary>Largest body kept in memory; the largest array by default (settable for tests).</summary>
    internal static long MaxLength { get; set; } = Array.MaxLength;

    /// <summary>A copy of the bytes received so far.</summary>
    public byte[] Data
    {
        get
        {
            lock (_gate) return _data.AsSpan(0, _length).ToArray();
        }
    }

    /// <summary>The bytes received so far, decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            lock (_gate) return PlainJson.DecodeUtf8(_data.AsSpan(0, _length));
        }
    }

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => Append(chunk);

    internal void Append(ReadOnlySpan<byte> chunk)
    {
        lock (_gate)
        {
            long needed = (long)_length + chunk.Length;
            if (needed > MaxLength)
                throw new InvalidDataException($"the body passes {MaxLength} bytes, more than a download held in memory may have");
            if (needed > _data.Length)
                Array.Resize(ref _data, (int)Math.Min(MaxLength, Math.Max(needed, Math.Max(4096L, _data.Length * 2L))));
            chunk.CopyTo(_data.AsSpan(_length));
            _length += chunk.Length;
        }
    }
}
