using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>Reused audio sources: active ones under the manager, idle ones deactivated under its "Audio Source Pool" child.</summary>
public sealed class AudioSourcePool
{
    private readonly Transform activeRoot;
    private readonly Transform idleRoot;
    private readonly Stack<AudioSource> idle = new();

    public AudioSourcePool(Transform activeRoot, Transform idleRoot)
    {
        this.activeRoot = activeRoot;
        this.idleRoot = idleRoot;
    }

    /// <summary>Idle sources waiting for reuse.</summary>
    public int IdleCount => idle.Count;

    /// <summary>An idle source (a new one when none is idle), named, under the active root and active.</summary>
    public AudioSource Get(string name)
    {
        AudioSource? source = null;
        while (source is null && idle.Count > 0)
        {
            var candidate = idle.Pop();
            if (EngineObject.IsAlive(candidate))
                source = candidate;
        }
        source ??= new GameObject(name).AddComponent<AudioSource>();
        var go = source.GameObject;
        go.Name = name;
        go.Transform.SetParent(activeRoot);
        go.SetActive(true);
        return source;
    }

    public void Return(AudioSource source)
    {
        if (!EngineObject.IsAlive(source))
            return;
        var go = source.GameObject;
        go.Name = "Free Audio Source";
        go.Transform.SetParent(idleRoot);
        source.Clip = null;
        source.OutputAudioMixerGroup = null;
        go.SetActive(false);
        idle.Push(source);
    }
}
