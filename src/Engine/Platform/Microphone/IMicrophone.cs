using Engine.Audio;

namespace Engine.Platform.Microphone;

/// <summary>
/// Microphone capture into a clip, as the recorder uses it: start a capture of a length at a
/// rate, read the write position (samples captured so far), end it. A capture that is not looping
/// ends by itself when its clip is full; its position then stays at the clip's end.
/// </summary>
public interface IMicrophone
{
    /// <summary>The names of the capture devices (empty when there is no microphone).</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Starts capturing from the device (null: the default) into a new mono clip; null when it cannot open.</summary>
    AudioClip? Start(string? device, bool loop, int lengthSeconds, int frequency);

    /// <summary>The sample index the capture writes next (also brings the clip up to date).</summary>
    int GetPosition(string? device);

    bool IsRecording(string? device);

    void End(string? device);
}

/// <summary>The microphone of this process: OpenAL Soft's capture, unless a test sets another.</summary>
public static class Microphones
{
    private static IMicrophone? current;

    public static IMicrophone Current
    {
        get => current ??= new OpenAlMicrophone();
        set => current = value;
    }
}
