using Engine.Core;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// An authored camera noise for the battle camera: the profile to put on its noise stage and,
/// when greater than 0, how many seconds of scaled time it lasts. Loaded by name from
/// "noise/{name}.asset" through <see cref="ResourcePool{T}"/>.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class NoiseAsset : EngineObject, IDisposable
{
    public NoiseProfile? noiseProfile;
    public float duration;

    /// <summary>Nothing to give back.</summary>
    public void Dispose() { }
}
