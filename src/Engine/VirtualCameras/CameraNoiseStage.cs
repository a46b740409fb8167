using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.VirtualCameras;

/// <summary>
/// The noise stage of the virtual camera on the same object: while that camera is live the brain
/// adds <see cref="Profile"/>'s offsets, times <see cref="AmplitudeGain"/>, to its pose (position
/// along the camera's own axes, rotation as camera-local pitch, yaw and roll). The stage's clock
/// runs at scaled time times <see cref="FrequencyGain"/>; <see cref="Seed"/> picks the pattern.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CameraNoiseStage : Component, ICameraNoise
{
    public NoiseProfile? Profile;
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;
    public int Seed;

    /// <summary>Noise seconds passed so far.</summary>
    public float NoiseTime { get; set; }

    /// <summary>The stage on the camera's object, made when there is none and <paramref name="add"/> is set.</summary>
    public static CameraNoiseStage? Of(VirtualCamera camera, bool add)
    {
        if (!camera) return null;
        var stage = camera.GetComponent<CameraNoiseStage>();
        if (!stage && add) stage = camera.GameObject.AddComponent<CameraNoiseStage>();
        return stage;
    }

    public void Apply(ref Vector3 position, ref Quaternion rotation, float time, float deltaTime)
    {
        float step = deltaTime * FrequencyGain;
        if (float.IsFinite(step)) NoiseTime += step;
        var profile = Profile;
        if (!profile || AmplitudeGain == 0f || !float.IsFinite(AmplitudeGain)) return;
        profile!.Evaluate(NoiseTime, Seed, out var offset, out var degrees);
        position += Vector3.Transform(offset * AmplitudeGain, rotation);
        rotation = Quaternion.Normalize(rotation * Mathx.Euler(degrees * AmplitudeGain));
    }
}
