using NVorbis;

namespace Engine.Audio;

/// <summary>Decodes Ogg Vorbis files in full, through the managed NVorbis decoder.</summary>
internal static class OggVorbisDecoder
{
    public static bool LooksLikeOgg(byte[] b) => b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S';

    public static AudioClip? Decode(string name, byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            if (channels is < 1 or > 2)
            {
                error = $"Audio clip '{name}': {channels} channels (only 1 or 2 are played).";
                return null;
            }
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, 1 << 26) : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            int whole = samples.Count - samples.Count % channels;
            return AudioClip.Create(name, channels, reader.SampleRate, samples.GetRange(0, whole).ToArray());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"Audio clip '{name}': can't decode Ogg Vorbis data: {e.Message}";
            return null;
        }
    }
}
