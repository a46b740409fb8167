using Engine.Audio;
using Engine.Core;
using Engine.Platform.Microphone;
using Engine.Platform.Speex;

namespace Tavrin;

/// <summary>The voice recorder's settings and its microphone and clip steps; capture is always 8000 Hz.</summary>
public static class RecordData
{
    public const int CaptureRate = 8000;
    public const int PlaybackSamples = 240000;

    private static SpeexDecoder? speexDec;

    public static int RecordSize;
    public static int SamplingRate;
    public static int RecMaxLength = 8;

    /// <summary>The one decoder, with perceptual enhancement.</summary>
    public static SpeexDecoder Decoder => speexDec ??= new SpeexDecoder(enhancement: true);

    /// <summary>Starts the microphone capture on the (muted) source; false with the error line when there is no microphone or no chunk settings.</summary>
    public static bool StartMicrophone(AudioSource source)
    {
        var mic = Microphones.Current;
        if (mic.Devices.Count == 0 || SamplingRate == 0 || RecordSize == 0)
        {
            Log.Error("请检查设备或者参数是否录音参数是否设置");
            return false;
        }
        source.Stop();
        source.Loop = false;
        source.Volume = 0;
        var clip = mic.Start(null, false, RecMaxLength, CaptureRate);
        if (clip is null)
        {
            Log.Error("请检查设备或者参数是否录音参数是否设置");
            return false;
        }
        source.Clip = clip;
        return true;
    }

    /// <summary>Copies when both have the same length, else picks src[trunc(i / dst length × src length)].</summary>
    public static void Resample(float[] src, float[] dst)
    {
        if (src.Length == dst.Length)
        {
            Array.Copy(src, dst, src.Length);
            return;
        }
        float step = 1f / dst.Length;
        for (int i = 0; i < dst.Length; i++)
            dst[i] = src[Math.Min(src.Length - 1, (int)(i * step * src.Length))];
    }
}
