using Engine.Core;

namespace Tavrin;

/// <summary>Handle of one play: stop it, scale its volume, ask whether it still plays or wait for its end.</summary>
public interface IAudioPlayer
{
    bool IsPlaying { get; }

    /// <summary>A wait that ends at the first frame check at which <see cref="IsPlaying"/> is false; null for the silent player.</summary>
    CustomYieldInstruction? WaitFinish();

    /// <summary>Stops, with the current entry's fade-out when it has one.</summary>
    void Stop();

    /// <summary>The caller's volume scale (1 at start).</summary>
    float Volume { get; set; }
}
