using System.Text;

namespace Engine.Content;

/// <summary>A text or bytes asset (".txt", ".bytes", ".lua.bytes", ".json"): the raw bytes and their UTF-8 text.</summary>
public sealed class TextAsset : ContentAsset
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes)
    {
        _bytes = bytes;
    }

    /// <summary>The content unchanged.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The content decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    protected override void OnUnload()
    {
        _bytes = Array.Empty<byte>();
        _text = null;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
