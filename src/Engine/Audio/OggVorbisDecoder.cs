using NVorbis;

namespace Engine.Audio;

/// <summary>Decodes Ogg Vorbis files in full, through the managed NVorbis decoder.</summary>
internal static class OggVorbisDecoder
{
    private const long MaxFramesPerByte = 4096;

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
            // The length comes from the last page's header. No packet makes more than 4096 frames
            // and each costs at least a byte, so a longer claim is damage (and lengths past the
            // int range stall the decoder); a plausible one only sizes the first reservation.
            if (reader.TotalSamples > Math.Min(bytes.Length * MaxFramesPerByte, Array.MaxLength / channels))
            {
                error = $"Audio clip '{name}': the stream claims {reader.TotalSamples} frames, more samples than its data can hold.";
                return null;
            }
            long claimed = reader.TotalSamples > 0 ? reader.TotalSamples * channels : 4096;
            var samples = new List<float>((int)Math.Min(claimed, Math.Min(bytes.Length * 16L, 1 << 26)));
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
