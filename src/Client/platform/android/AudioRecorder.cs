using Engine.Audio;
using Engine.Core;
using Engine.Platform.Microphone;

namespace Tavrin;

/// <summary>
/// The voice recorder: captures the microphone at 8000 Hz, cuts it into chunks of
/// <see cref="RecordData.RecordSize"/> samples, Speex-encodes each and appends it as one packet
/// to "record/record.amr" in the persistent folder; plays such a file back through a 30 s clip.
/// Idle until the host configures and starts it.
/// </summary>
public sealed class AudioRecorder : Behaviour
{
    private static AudioSource? m_audio;
    private static string inputPath = string.Empty;
    private static FileStream? stream;
    private static bool _isRecording;
    private static int _sampleIndex;
    private static bool drained;

    public static string InputPath => inputPath;

    public static bool IsRecording => _isRecording;

    /// <summary>The playback (and capture) source.</summary>
    public static AudioSource? Source => m_audio;

    /// <summary>Start-up hook: the hidden persistent "AudioRecoder" object with its audio source, and the message file's path.</summary>
    [RunAfterFirstSceneLoad]
    public static void Create()
    {
        if (!IsAlive(m_audio))
        {
            var go = new GameObject("AudioRecoder");
            KeepAcrossSceneLoads(go);
            go.AddComponent<AudioRecorder>();
            m_audio = go.AddComponent<AudioSource>();
        }
        inputPath = Path.Combine(Application.PersistentDataPath, "record", "record.amr");
    }

    public static void SetRecordData(int samplingRate, int recordSize)
    {
        RecordData.RecordSize = recordSize;
        RecordData.SamplingRate = samplingRate;
    }

    public static void SetMaxRecLength(int length) => RecordData.RecMaxLength = length;

    /// <summary>Starts a recording into a new message file; false while recording, without a microphone or without chunk settings.</summary>
    public static bool StartRecord()
    {
        if (_isRecording || m_audio is null)
            return false;
        if (!RecordData.StartMicrophone(m_audio))
            return false;
        _isRecording = true;
        drained = false;
        _sampleIndex = 0;
        Directory.CreateDirectory(Path.GetDirectoryName(inputPath)!);
        stream = new FileStream(inputPath, FileMode.Create, FileAccess.Write);
        return true;
    }

    /// <summary>Takes every complete chunk still waiting, ends the capture and the file, and returns the file's path.</summary>
    public static string StopRecord()
    {
        if (_isRecording)
            TakeChunks(Microphones.Current.GetPosition(null), allComplete: true);
        _sampleIndex = 0;
        if (Microphones.Current.IsRecording(null))
        {
            Microphones.Current.End(null);
            m_audio?.Stop();
        }
        _isRecording = false;
        stream?.Dispose();
        stream = null;
        return inputPath;
    }

    /// <summary>
    /// Decodes a message file into the 30 s playback clip and plays it. The whole file is checked
    /// first: a packet that runs past the end or whose lengths are not a sound chunk is an error
    /// and nothing plays. Samples past the clip's end are left out. False while capturing.
    /// </summary>
    public static bool PlayRecord(string path)
    {
        if (Microphones.Current.IsRecording(null) || m_audio is null)
            return false;
        var bytes = File.ReadAllBytes(path);
        var packets = new List<RecordUtilty.ViChatPacket>();
        for (int offset = 0; offset < bytes.Length;)
        {
            var packet = RecordUtilty.DeSerializer(bytes, offset);
            packets.Add(packet);
            offset += 8 + packet.Length;
        }
        var clip = AudioClip.Create("PlayRecordClip", 1, RecordData.CaptureRate, new float[RecordData.PlaybackSamples]);
        int at = 0;
        foreach (var packet in packets)
        {
            if (at >= RecordData.PlaybackSamples)
                break;
            // A chunk is decoded only as far as the clip has room (whole frames, as every chunk
            // is), so a file claiming a huge chunk costs no more than the clip itself.
            int samplesToDecode = Math.Min(packet.DataLength, RecordData.PlaybackSamples - at);
            int bitBytes = Math.Min(packet.Length, samplesToDecode);
            var buffer = new byte[samplesToDecode];
            packet.Data.AsSpan(0, bitBytes).CopyTo(buffer);
            var samples = RecordUtilty.DeCompress(RecordData.Decoder, buffer, bitBytes);
            clip.SetData(samples, at);
            at += samples.Length;
        }
        m_audio.Clip = clip;
        m_audio.Volume = 1;
        m_audio.Loop = false;
        m_audio.Play();
        return true;
    }

    public static void StopPlay()
    {
        if (m_audio is { IsPlaying: true } source)
            source.Stop();
    }

    protected override void Update()
    {
        if (!_isRecording || drained)
            return;
        var mic = Microphones.Current;
        int position = mic.GetPosition(null);
        if (mic.IsRecording(null))
            TakeChunks(position, allComplete: false);
        else
        {
            TakeChunks(position, allComplete: true);
            drained = true;
        }
    }

    /// <summary>Encodes and appends each due chunk: while recording one more sample than a chunk is needed; at the end every complete chunk counts.</summary>
    private static void TakeChunks(int position, bool allComplete)
    {
        int size = RecordData.RecordSize;
        var clip = m_audio?.Clip;
        if (stream is null || clip is null || size <= 0 || drained)
            return;
        var chunk = new float[size];
        var resampled = new float[size];
        while (allComplete ? _sampleIndex + size <= position : _sampleIndex + size < position)
        {
            clip.GetData(chunk, _sampleIndex);
            _sampleIndex += size;
            RecordData.Resample(chunk, resampled);
            var encoded = RecordUtilty.SpeexCompress(resampled, out int length);
            var packet = new RecordUtilty.ViChatPacket { Data = encoded[..length], Length = length, DataLength = size };
            var bytes = RecordUtilty.Serializer(packet);
            stream.Write(bytes);
        }
        stream.Flush();
    }

    /// <summary>Back to idle (tests).</summary>
    internal static void Reset()
    {
        stream?.Dispose();
        stream = null;
        _isRecording = false;
        _sampleIndex = 0;
        drained = false;
        m_audio = null;
    }
}
