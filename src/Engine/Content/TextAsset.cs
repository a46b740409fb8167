using Engine.Serialization;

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
    public string Text => _text ??= PlainJson.DecodeUtf8(_bytes);

    protected override void OnUnload()
    {
        _bytes = Array.Empty<byte>();
        _text = null;
    }
}
