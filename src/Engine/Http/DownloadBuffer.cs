using Engine.Serialization;

namespace Engine.Http;

/// <summary>The in-memory download handler of an <see cref="HttpRequest"/>: the body as bytes or text.</summary>
public sealed class DownloadBuffer
{
    private readonly object _gate = new();
    private byte[] _data = Array.Empty<byte>();
    private int _length;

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

    internal void Append(ReadOnlySpan<byte> chunk)
    {
        lock (_gate)
        {
            if (_length + chunk.Length > _data.Length)
                Array.Resize(ref _data, Math.Max(_length + chunk.Length, Math.Max(4096, _data.Length * 2)));
            chunk.CopyTo(_data.AsSpan(_length));
            _length += chunk.Length;
        }
    }
}
