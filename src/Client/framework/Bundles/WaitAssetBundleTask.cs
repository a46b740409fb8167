using Engine.Content;
using Engine.Core;

namespace Tavrin;

/// <summary>Wait over one bundle task's open: done with the bundle, or with an error.</summary>
public sealed class WaitAssetBundleTask : CustomYieldInstruction
{
    private readonly AssetBundleTask? task;
    private readonly float simulateUntil;

    public WaitAssetBundleTask(AssetBundleTask task)
    {
        this.task = task;
    }

    /// <summary>Simulation form over a real-time delay; it fails with "Simulate load failed" when the delay is over. Nothing makes one.</summary>
    public WaitAssetBundleTask(float delay)
    {
        simulateUntil = Time.RealtimeSinceStartup + delay;
    }

    /// <summary>"AssetManager Disposed" after the provider's dispose; else the task's error.</summary>
    public string? Error
    {
        get
        {
            if (task is null)
                return Time.RealtimeSinceStartup >= simulateUntil ? "Simulate load failed" : null;
            return task.Disposed || task.UpdateOnly ? "AssetManager Disposed" : task.Error;
        }
    }

    public AssetBundle? Bundle => task?.Bundle;

    public override bool KeepWaiting => Error is null && Bundle is null;
}
