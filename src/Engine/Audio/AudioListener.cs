using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The ears of the scene: spatial sources are attenuated by their distance to this object and
/// panned by where they lie along its right axis. The mixer hears through the listener enabled
/// last; without one, spatial sources sound as if at the listener.
/// </summary>
[DisallowMultipleComponent]
public sealed class AudioListener : Behaviour
{
    private AudioMixer? _mixer;

    protected internal override void OnEnable()
    {
        _mixer = AudioMixer.Current;
        _mixer.AddListener(this);
    }

    protected internal override void OnDisable()
    {
        _mixer?.RemoveListener(this);
        _mixer = null;
    }
}
