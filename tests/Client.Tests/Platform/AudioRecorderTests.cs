/*
 * Drives the static recorder with a tone microphone whose position follows the test world's clock,
 * so a test decides exactly how many samples have arrived. A test calls Start, which notes the
 * clock, then CaptureUntil, which sets the clock and runs one frame so the recorder can move
 * finished chunks into its file. Packets then reads that file back as header and body pairs, while
 * Packet builds files by hand for the playback tests. The recorder, the current microphone and the
 * data path are process-wide, so the constructor sets them and Dispose puts them back.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;
using Engine.Platform.Microphone;
using Tavrin;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>The voice recorder over a synthetic microphone: chunking, the packet file, a Speex round trip and bad files.</summary>
public sealed class AudioRecorderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string oldData = Application.PersistentDataPath;
    private readonly EngineWorld world = new();
    private readonly SyntheticMicrophone mic;

    public AudioRecorderTests()
    {
        // The old path was already saved by the field initialiser, which runs before this body.
        // The folder is redirected before the recorder is created so that recordings land in the
        // temporary folder.
        Application.PersistentDataPath = temp["data"];
        mic = new SyntheticMicrophone(() => world.Driver.Clock.Now, toneHz: 440, amplitude: 0.5f);
        Microphones.Current = mic;
        AudioRecorder.Reset();
        AudioRecorder.Create();
        AudioRecorder.SetRecordData(8000, 1600);
        // Eight seconds at 8000 Hz is 64,000 samples, well above the longest capture made under
        // this limit (16,001), so only the test that lowers it to one second reaches the end.
        AudioRecorder.SetMaxRecLength(8);
    }

    public void Dispose()
    {
        // Recording stops while the microphone and world still exist, and the temporary folder
        // goes last, after the recorder has finished with its file.
        AudioRecorder.StopRecord();
        AudioRecorder.Reset();
        Microphones.Current = new OpenAlMicrophone();
        world.Dispose();
        Application.PersistentDataPath = oldData;
        temp.Dispose();
    }

    /// <summary>Moves the microphone's clock to exactly <paramref name="samples"/> captured and runs a frame.</summary>
    private void CaptureUntil(int samples)
    {
        // The extra nanosecond keeps floating-point rounding from leaving the position one sample
        // short, for example at 1600 instead of 1601. It is far below one sample, which lasts 125
        // microseconds.
        world.Driver.Clock.Now = startClock + samples / 8000.0 + 1e-9;
        world.World.Step(0);
    }

    /// <summary>
    /// Clock time of the latest Start. CaptureUntil counts from here, so Start must come first and
    /// a second recording begins again at sample zero.
    /// </summary>
    private double startClock;

    private bool Start()
    {
        startClock = world.Driver.Clock.Now;
        return AudioRecorder.StartRecord();
    }

    /// <summary>
    /// Walks the file as a run of packets: a little-endian body length, a little-endian data
    /// length, then the body. Each step moves 8 + length bytes, so a wrong length would misplace
    /// all later headers.
    /// </summary>
    private static List<(int Length, int DataLength)> Packets(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var list = new List<(int, int)>();
        for (int at = 0; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            list.Add((length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4))));
            at += 8 + length;
        }
        return list;
    }

    [Fact]
    public void AChunkIsTakenOnlyWhenOneMoreSampleThanItHasArrivedAndEachHasItsDataLength()
    {
        Assert.True(Start());
        // A second start during a recording is refused and must leave the first one running, as
        // the captures below show.
        Assert.False(AudioRecorder.StartRecord());
        CaptureUntil(1600);
        Assert.Empty(Packets(AudioRecorder.InputPath));
        CaptureUntil(1601);
        Assert.Single(Packets(AudioRecorder.InputPath));
        // A single frame has to catch up on several chunks: 8400 samples hold five chunks of 1600
        // (8000) with 400 left over.
        CaptureUntil(8400);
        var packets = Packets(AudioRecorder.InputPath);
        Assert.Equal(5, packets.Count);
        Assert.All(packets, p => Assert.Equal(1600, p.DataLength));
        Assert.All(packets, p => Assert.InRange(p.Length, 1, 1600));
        Assert.Equal(8000, AudioRecorder.Source!.Clip!.Frequency);
    }

    [Fact]
    public void StopAndTheCaptureEndingByItselfTakeEveryCompleteChunk()
    {
        Assert.True(Start());
        CaptureUntil(3200);
        // 3200 samples are exactly two chunks, but the frame takes just the first, because the
        // second has no sample after it yet. StopRecord drops that condition and takes the second.
        Assert.Single(Packets(AudioRecorder.InputPath));
        Assert.Equal(AudioRecorder.InputPath, AudioRecorder.StopRecord());
        Assert.Equal(2, Packets(AudioRecorder.InputPath).Count);

        // One second holds 8000 samples, exactly five chunks. The clock then runs past the end, so
        // the last chunk can never see a following sample and must be taken because the capture
        // ended.
        AudioRecorder.SetMaxRecLength(1);
        Assert.True(Start());
        CaptureUntil(12000);
        CaptureUntil(16000);
        // The recorder still counts as recording after the microphone has run out, until
        // StopRecord is called. The count of five, not seven, also shows that the new recording
        // replaced the earlier file.
        Assert.True(AudioRecorder.IsRecording);
        Assert.Equal(5, Packets(AudioRecorder.InputPath).Count);
        AudioRecorder.StopRecord();
        Assert.Equal(5, Packets(AudioRecorder.InputPath).Count);
    }

    [Fact]
    public void ARecordingPlaysBackCloseToWhatWasHeard()
    {
        // Asking for 44100 does not change the capture rate: 16,001 samples counted at 8000 Hz
        // still give ten chunks of 1600, and the clip plays at 8000.
        AudioRecorder.SetRecordData(44100, 1600);
        Assert.True(Start());
        CaptureUntil(16001);
        AudioRecorder.StopRecord();
        Assert.Equal(10, Packets(AudioRecorder.InputPath).Count);

        Assert.True(AudioRecorder.PlayRecord(AudioRecorder.InputPath));
        var source = AudioRecorder.Source!;
        Assert.True(source.IsPlaying);
        // The playback clip has a fixed size of 240,000 samples, 30 seconds at 8000 Hz, however
        // short the recording is.
        Assert.Equal(("PlayRecordClip", 240000, 8000), (source.Clip!.Name, source.Clip.Samples, source.Clip.Frequency));
        var decoded = new float[16000];
        source.Clip.GetData(decoded, 0);
        var heard = Enumerable.Range(0, 16000).Select(i => mic.SampleAt(i)).ToArray();
        double best = 0;
        // The codec delays its output, so the best match is searched over shifts up to 400 samples
        // (50 ms). The window ends at 2000 + 12000 + 400 = 14,400, inside the 16,000 samples read.
        for (int lag = 0; lag <= 400; lag++)
            best = Math.Max(best, Correlation(heard, decoded, lag, 2000, 12000));
        Assert.True(best > 0.9, "correlation " + best);
        var tail = new float[1000];
        source.Clip.GetData(tail, 100000);
        Assert.All(tail, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Normalised correlation, near 1 for equal shapes whatever their loudness. The small term
    /// keeps the division defined when a signal is silent.
    /// </summary>
    private static double Correlation(float[] a, float[] b, int lag, int from, int count)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = from; i < from + count; i++)
        {
            ab += a[i] * b[i + lag];
            aa += a[i] * a[i];
            bb += b[i + lag] * b[i + lag];
        }
        return ab / Math.Sqrt(aa * bb + 1e-12);
    }

    /// <summary>
    /// The header length and the real body size are separate arguments so that a header can lie
    /// about its body.
    /// </summary>
    private static byte[] Packet(int length, int dataLength, int bodyBytes)
    {
        var bytes = new byte[8 + bodyBytes];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), dataLength);
        return bytes;
    }

    /// <summary>
    /// A length of -8 would cancel the 8 header bytes and leave a reader on the same spot, and the
    /// largest int overflows once 8 is added. 100 is refused because a frame is 160 samples.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "a length past the end", Packet(50, 160, 10) },
        { "a negative length", Packet(-8, 160, 0) },
        { "a length above the chunk", Packet(200, 160, 200) },
        { "a chunk that is not whole frames", Packet(10, 100, 10) },
        { "a negative chunk", Packet(0, -160, 0) },
        { "a cut header", [.. Packet(4, 160, 4), 1, 2, 3] },
        { "a huge length", Packet(int.MaxValue, int.MaxValue, 0) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsAnErrorAndNothingPlays(string what, byte[] file)
    {
        string path = temp["bad.amr"];
        File.WriteAllBytes(path, file);
        Assert.Throws<InvalidDataException>(() => AudioRecorder.PlayRecord(path));
        Assert.False(AudioRecorder.Source!.IsPlaying, what);
    }

    [Fact]
    public void AChunkClaimingFarMoreThanTheClipDecodesOnlyWhatTheClipHolds()
    {
        // One packet of no bytes that claims 100,000 frames (200 s): only the 30 s clip is decoded.
        string path = temp["long.amr"];
        File.WriteAllBytes(path, Packet(0, 16_000_000, 0));
        // The counter covers this thread alone, which works because PlayRecord decodes before it
        // returns. The limit is one byte per claimed sample, while a 240,000-sample float clip
        // needs about 960,000 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(AudioRecorder.PlayRecord(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 16_000_000, $"playing allocated {allocated} bytes");
        var tail = new float[1000];
        AudioRecorder.Source!.Clip!.GetData(tail, RecordData.PlaybackSamples - 1000);
        Assert.All(tail, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AnEmptyFilePlaysSilenceAndAMissingMicrophoneIsRefused()
    {
        string path = temp["empty.amr"];
        File.WriteAllBytes(path, []);
        Assert.True(AudioRecorder.PlayRecord(path));
        Assert.True(AudioRecorder.Source!.IsPlaying);
        AudioRecorder.StopPlay();
        Assert.False(AudioRecorder.Source.IsPlaying);
        Assert.Throws<FileNotFoundException>(() => AudioRecorder.PlayRecord(temp["missing.amr"]));

        Directory.CreateDirectory(Path.GetDirectoryName(AudioRecorder.InputPath)!);
        // No recording is running here, so StopRecord must return the path and leave an existing
        // file's bytes alone.
        File.WriteAllBytes(AudioRecorder.InputPath, [1, 2, 3]);
        Assert.Equal(AudioRecorder.InputPath, AudioRecorder.StopRecord());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(AudioRecorder.InputPath));

        Microphones.Current = new NoMicrophone();
        Assert.False(AudioRecorder.StartRecord());
        Assert.Contains(world.Driver.Logs, l => l.Message == "请检查设备或者参数是否录音参数是否设置");
        Microphones.Current = mic;
        // A chunk size of zero is refused even with a working microphone, and no half-started
        // recording remains.
        AudioRecorder.SetRecordData(8000, 0);
        Assert.False(AudioRecorder.StartRecord());
        Assert.False(AudioRecorder.IsRecording);
    }

    [Fact]
    public void TheOpenAlMicrophoneAnswersOnAMachineWithOrWithoutADevice()
    {
        var openAl = new OpenAlMicrophone();
        var devices = openAl.Devices;
        // The result depends on the machine: the clip checks run only if a device exists and
        // opens, while the final check, that nothing is recording, holds either way.
        var clip = devices.Count > 0 ? openAl.Start(null, false, 1, 8000) : null;
        if (clip is not null)
        {
            Assert.Equal((8000, 1), (clip.Frequency, clip.Channels));
            Assert.InRange(openAl.GetPosition(null), 0, 8000);
            openAl.End(null);
        }
        Assert.False(openAl.IsRecording(null));
    }

    private sealed class NoMicrophone : IMicrophone
    {
        public IReadOnlyList<string> Devices => [];
        public AudioClip? Start(string? device, bool loop, int lengthSeconds, int frequency) => null;
        public int GetPosition(string? device) => 0;
        public bool IsRecording(string? device) => false;
        public void End(string? device) { }
    }
}
