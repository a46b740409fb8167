using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// The battle's noise controls as methods of a virtual camera. The setters change the camera's
/// noise stage and do nothing without one; <see cref="StartNoise(VirtualCamera, string)"/> adds
/// the stage when missing, puts a loaded noise asset's profile on it and, for a timed asset,
/// holds the amplitude gain at 1 until the time is up. A timed stop lowers the gain to 0 only
/// when no later noise has started on that camera since; either way it drops its reference.
/// </summary>
[Engine.Scripting.LuaClass]
public static class VirtualCameraExtensions
{
    // Noise starts per stage; a timed stop compares against the count it saw.
    private static readonly ConditionalWeakTable<CameraNoiseStage, StrongBox<int>> starts = new();

    public static void SetNoiseProfile(this VirtualCamera camera, NoiseProfile? noiseProfile)
    {
        var stage = CameraNoiseStage.Of(camera, add: false);
        if (stage) stage!.Profile = noiseProfile;
    }

    public static void SetAmplitudeGain(this VirtualCamera camera, float amplitudeGain)
    {
        var stage = CameraNoiseStage.Of(camera, add: false);
        if (stage) stage!.AmplitudeGain = amplitudeGain;
    }

    public static void SetFrequencyGain(this VirtualCamera camera, float frequencyGain)
    {
        var stage = CameraNoiseStage.Of(camera, add: false);
        if (stage) stage!.FrequencyGain = frequencyGain;
    }

    /// <summary>Starts the noise asset of that name on the camera once it has loaded (never, when it fails to).</summary>
    public static void StartNoise(this VirtualCamera camera, string assetName)
    {
        var stage = CameraNoiseStage.Of(camera, add: true);
        if (!stage || string.IsNullOrEmpty(assetName)) return;
        ResourcePool<NoiseAsset>.Instance.Register(assetName, asset =>
        {
            int serial = 0;
            if (stage)
            {
                stage!.Profile = asset.noiseProfile;
                serial = ++starts.GetOrCreateValue(stage).Value;
            }
            if (asset.duration > 0f)
            {
                Tavrin.Scheduler.RunCoroutine(StopAfter(stage!, serial, assetName, asset.duration));
                if (stage) stage!.AmplitudeGain = 1f;
            }
        });
    }

    /// <summary>The battle's virtual camera from the scripts; a failing script counts as none (and is logged).</summary>
    internal static VirtualCamera? BattleCamera()
    {
        try { return SkillManager.GetVirtualCameraDel?.Invoke(); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The timed form of the authoring tools; changes nothing.</summary>
    public static void StartNoise(this VirtualCamera camera, string profileName, float time) { }

    private static IEnumerator StopAfter(CameraNoiseStage stage, int serial, string assetName, float duration)
    {
        yield return new WaitForSeconds(duration);
        if (stage && starts.TryGetValue(stage, out var box) && box.Value == serial) stage.AmplitudeGain = 0f;
        ResourcePool<NoiseAsset>.Instance.Unregister(assetName);
    }
}
