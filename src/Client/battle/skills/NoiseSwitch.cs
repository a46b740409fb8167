using Engine.Core;

namespace Game;

/// <summary>
/// A list of noise asset names that animation events or controls start on the battle's virtual
/// camera by one-based position.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class NoiseSwitch : Behaviour
{
    public string[] noiseAssets = [];

    /// <summary>Starts the noise at position <paramref name="index"/> - 1; out of range, or no camera, does nothing.</summary>
    public void Switch(int index)
    {
        var camera = VirtualCameraExtensions.BattleCamera();
        if (!camera || noiseAssets is null || index < 1 || index > noiseAssets.Length) return;
        camera!.StartNoise(noiseAssets[index - 1]);
    }
}
