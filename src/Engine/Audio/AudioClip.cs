using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Decoded sound: interleaved 32-bit float samples (-1 to 1) with a channel count (1 or 2) and a
/// sample rate. Clips are assets: made with <see cref="Create"/> or decoded from WAV or Ogg Vorbis
/// bytes with <see cref="Decode"/>.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] _data;

    private AudioClip(string name, int channels, int frequency, float[] data)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        _data = data;
    }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    internal float[] Data => _data;

    /// <summary>A clip over interleaved samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, int channels, int frequency, float[] interleaved)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(interleaved));
        return new AudioClip(name, channels, frequency, interleaved);
    }

    /// <summary>
    /// Decodes WAV (PCM 8/16/24/32-bit, 32/64-bit float) or Ogg Vorbis bytes, told apart by their
    /// first bytes. Returns null with the reason in <paramref name="error"/> when the data can't be read.
    /// </summary>
    public static AudioClip? Decode(string name, byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (WavDecoder.LooksLikeWav(bytes)) return WavDecoder.Decode(name, bytes, out error);
        if (OggVorbisDecoder.LooksLikeOgg(bytes)) return OggVorbisDecoder.Decode(name, bytes, out error);
        error = $"Audio clip '{name}': not a WAV or Ogg Vorbis file.";
        return null;
    }

    /// <summary>Copies interleaved samples from a frame offset into the buffer; false when out of range.</summary>
    public bool GetData(float[] buffer, int offsetFrames)
    {
        long start = (long)offsetFrames * Channels;
        if (offsetFrames < 0 || start > _data.Length) return false;
        int count = Math.Min(buffer.Length, _data.Length - (int)start);
        Array.Copy(_data, (int)start, buffer, 0, count);
        return true;
    }

    /// <summary>Overwrites interleaved samples from a frame offset; false when out of range.</summary>
    public bool SetData(float[] buffer, int offsetFrames)
    {
        long start = (long)offsetFrames * Channels;
        if (offsetFrames < 0 || start > _data.Length) return false;
        int count = Math.Min(buffer.Length, _data.Length - (int)start);
        Array.Copy(buffer, 0, _data, (int)start, count);
        return true;
    }

    protected internal override EngineObject CloneAsset() => new AudioClip(Name, Channels, Frequency, (float[])_data.Clone());

    protected override void OnObjectDestroyed() => _data = [];
}
