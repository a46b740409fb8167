using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;

namespace Engine.Platform.Microphone;

/// <summary>
/// Capture through OpenAL Soft (Debian libopenal1, "libopenal.so.1"): 16-bit mono at the asked
/// rate into the clip, copied over each time the position is read. No library or no capture
/// device: no devices, and a start gives null.
/// </summary>
public sealed unsafe class OpenAlMicrophone : IMicrophone
{
    private const string Lib = "libopenal.so.1";
    private const int ALC_CAPTURE_DEVICE_SPECIFIER = 0x310;
    private const int ALC_CAPTURE_SAMPLES = 0x312;
    private const int AL_FORMAT_MONO16 = 0x1101;

    private IntPtr device;
    private AudioClip? clip;
    private bool loop;
    private int position;
    private bool recording;
    private short[] scratch = [];

    public IReadOnlyList<string> Devices
    {
        get
        {
            try
            {
                var list = alcGetString(IntPtr.Zero, ALC_CAPTURE_DEVICE_SPECIFIER);
                var names = new List<string>();
                if (list == IntPtr.Zero)
                    return names;
                var p = (byte*)list;
                while (*p != 0)
                {
                    var name = Marshal.PtrToStringUTF8((IntPtr)p) ?? string.Empty;
                    names.Add(name);
                    p += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
                }
                return names;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return [];
            }
        }
    }

    public AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency)
    {
        End(deviceName);
        int samples = Math.Max(1, lengthSeconds) * frequency;
        try
        {
            device = alcCaptureOpenDevice(deviceName, (uint)frequency, AL_FORMAT_MONO16, frequency);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Microphone: OpenAL is not installed (Debian package libopenal1)");
            return null;
        }
        if (device == IntPtr.Zero)
            return null;
        alcCaptureStart(device);
        this.loop = loop;
        position = 0;
        recording = true;
        clip = AudioClip.Create("Microphone", 1, frequency, new float[samples]);
        return clip;
    }

    public int GetPosition(string? deviceName)
    {
        if (!recording || clip is null)
            return position;
        int available;
        alcGetIntegerv(device, ALC_CAPTURE_SAMPLES, 1, &available);
        if (available <= 0)
            return position;
        if (scratch.Length < available)
            scratch = new short[available];
        fixed (short* s = scratch)
            alcCaptureSamples(device, s, available);
        var floats = new float[1];
        int total = clip.Samples;
        for (int i = 0; i < available; i++)
        {
            if (position >= total)
            {
                if (!loop)
                {
                    End(deviceName);
                    position = total;
                    return position;
                }
                position = 0;
            }
            floats[0] = scratch[i] / 32768f;
            clip.SetData(floats, position++);
        }
        return position;
    }

    public bool IsRecording(string? deviceName)
    {
        GetPosition(deviceName);
        return recording;
    }

    public void End(string? deviceName)
    {
        if (!recording)
            return;
        recording = false;
        alcCaptureStop(device);
        alcCaptureCloseDevice(device);
        device = IntPtr.Zero;
    }

    [DllImport(Lib)] private static extern IntPtr alcGetString(IntPtr device, int param);
    [DllImport(Lib)] private static extern IntPtr alcCaptureOpenDevice([MarshalAs(UnmanagedType.LPUTF8Str)] string? name, uint frequency, int format, int bufferSize);
    [DllImport(Lib)] private static extern byte alcCaptureCloseDevice(IntPtr device);
    [DllImport(Lib)] private static extern void alcCaptureStart(IntPtr device);
    [DllImport(Lib)] private static extern void alcCaptureStop(IntPtr device);
    [DllImport(Lib)] private static extern void alcCaptureSamples(IntPtr device, void* buffer, int samples);
    [DllImport(Lib)] private static extern void alcGetIntegerv(IntPtr device, int param, int size, int* values);
}
