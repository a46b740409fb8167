/*
 * A stateless player behind the same interfaces as a real one, so callers can drive it without a
 * null check.
 */
using System.Numerics;
using Engine.Core;

namespace Tavrin;

/// <summary>The silent player given for every refused play: never plays, reads volume 1, ignores everything.</summary>
public sealed class NullAudioPlayer : IAudioPlayer, IAudioPlayerControl
{
    private static NullAudioPlayer? instance;

    private NullAudioPlayer() { }

    /// <summary>
    /// Made on first read and then reused; with no state to mix up, callers can share it.
    /// </summary>
    public static NullAudioPlayer Instance => instance ??= new NullAudioPlayer();

    public bool IsPlaying => false;

    public float Volume
    {
        get => 1f;
        set { }
    }

    public CustomYieldInstruction? WaitFinish() => null;

    public void Stop() { }

    public void SetPosition(Vector3 position) { }

    public void Follow(Transform trans) { }

    public void Play() { }

    public void Update() { }

    public void Release() { }
}
