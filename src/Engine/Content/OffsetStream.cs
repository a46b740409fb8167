namespace Engine.Content;

/// <summary>A read-only, seekable view of a stream that starts at a byte offset of it.</summary>
internal sealed class OffsetStream : Stream
{
    private readonly Stream _inner;
    private readonly long _offset;
    private readonly long _length;

    public OffsetStream(Stream inner, long offset)
    {
        _inner = inner;
        _offset = offset;
        _length = inner.Length - offset;
        _inner.Position = offset;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _length;

    public override long Position
    {
        get => _inner.Position - _offset;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
    public override int Read(Span<byte> buffer) => _inner.Read(buffer);

    /// <summary>Moves within the view; a position before the view's start is refused as a file stream refuses a negative one.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => _length + offset,
        };
        if (target < 0)
            throw new IOException("An attempt was made to move the position before the beginning of the bundle archive.");
        return _inner.Seek(_offset + target, SeekOrigin.Begin) - _offset;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
