using System.Text;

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
            lock (_gate)
            {
                var span = _data.AsSpan(0, _length);
                if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
                return Encoding.UTF8.GetString(span);
            }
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
