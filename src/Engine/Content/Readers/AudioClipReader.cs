namespace Engine.Content.Readers;

/// <summary>WAV and Ogg Vorbis files become decoded <see cref="AudioData"/>.</summary>
internal sealed class AudioClipReader : IAssetReader
{
    public string Kind => "AudioClip";
    public Type AssetType => typeof(AudioData);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".wav", ".ogg" };
    public bool NeedsMainThread => false;

    public object Read(AssetSource source)
    {
        var d = source.Data;
        if (d.Length >= 4 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F') return WavDecoder.Decode(d);
        if (d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S') return DecodeVorbis(d);
        throw new InvalidDataException("not a WAV or Ogg Vorbis file");
    }

    private static AudioData DecodeVorbis(byte[] data)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data), closeOnDispose: true);
            var samples = new List<float>((int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 24));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return new AudioData(reader.Channels, reader.SampleRate, samples.ToArray());
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException($"not a decodable Ogg Vorbis stream ({e.Message})");
        }
    }
}
