using Engine.Audio;

namespace Engine.Content.Readers;

/// <summary>WAV and Ogg Vorbis files become decoded <see cref="AudioClip"/>s named after the file.</summary>
internal sealed class AudioClipReader : IAssetReader
{
    public string Kind => "AudioClip";
    public Type AssetType => typeof(AudioClip);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".wav", ".ogg" };
    public bool NeedsMainThread => false;

    public object Read(AssetSource source) =>
        AudioClip.Decode(source.ShortName, source.Data, out var error) ?? throw new InvalidDataException(error);
}
