using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays a clip through the mixer. Volume, pitch, loop and the output group apply to every
/// source; a source with a spatial blend above 0 is also attenuated by its distance to the
/// listener (full between the listener and <see cref="MinDistance"/>, falling as min/distance and
/// reaching silence at <see cref="MaxDistance"/>), panned by its side of the listener, and shifted
/// in pitch by their relative speed scaled by <see cref="DopplerLevel"/>. A delayed play counts as
/// playing from the call on; a non-looping source stops playing at the end of its clip. A source
/// plays only while it is enabled on an active object.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private AudioMixerGroup? outputAudioMixerGroup;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private float dopplerLevel = 1f;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private float spatialBlend;

    private AudioMixer? _mixer;
    private double _position;      // in clip frames
    private double _delayFrames;   // output frames left before the sound starts
    private bool _playing;
    internal Vector3 _lastPosition;
    internal Vector3 _velocity;
    internal bool _positionKnown;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            _playing = false;
            _position = 0;
            _delayFrames = 0;
            clip = value;
        }
    }

    /// <summary>The mixer group the source is routed to (null: straight to the output).</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputAudioMixerGroup;
        set => outputAudioMixerGroup = value;
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch factor (1: as recorded); 0 or less holds the sound still.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>How strongly relative movement shifts the pitch (0: not at all).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = Math.Max(0f, value);
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0f, value);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0f, value);
    }

    /// <summary>0: heard as a plain stereo sound; 1: fully placed in the scene.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True from a play (also while its delay runs) until stopped or a non-looping clip ends.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playback position in seconds; setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(_position / clip.Frequency);
        set
        {
            if (clip is null) return;
            _position = Math.Clamp((double)value * clip.Frequency, 0, Math.Max(0, clip.Samples - 1));
        }
    }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set
        {
            if (clip is null) return;
            _position = Math.Clamp(value, 0, Math.Max(0, clip.Samples - 1));
        }
    }

    /// <summary>Starts playing from the current position (from the start when already playing).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts playing after a delay in seconds of real time; the source counts as playing during the delay.</summary>
    public void PlayDelayed(float delay)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can't play a disabled audio source: '{Name}'.");
            return;
        }
        if (clip is null || !clip) return;
        if (_playing) _position = 0;
        _playing = true;
        _delayFrames = delay > 0f ? delay * (double)(_mixer?.SampleRate ?? AudioMixer.DefaultSampleRate) : 0;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _position = 0;
        _delayFrames = 0;
    }

    protected internal override void OnEnable()
    {
        _mixer = AudioMixer.Current;
        _mixer.AddSource(this);
    }

    protected internal override void OnDisable()
    {
        Stop();
        _mixer?.RemoveSource(this);
        _mixer = null;
    }

    /// <summary>
    /// Adds the next frames of this source into the interleaved stereo output with the given
    /// channel gains; <paramref name="rate"/> is clip frames per output frame.
    /// </summary>
    internal void MixInto(Span<float> output, float gainLeft, float gainRight, double rate)
    {
        var c = clip;
        if (!_playing || c is null) return;
        if (c._destroyed || c.Samples == 0)
        {
            Stop();
            return;
        }
        int frames = output.Length / 2;
        int start = 0;
        if (_delayFrames > 0)
        {
            if (_delayFrames >= frames)
            {
                _delayFrames -= frames;
                return;
            }
            start = (int)Math.Ceiling(_delayFrames);
            _delayFrames = 0;
        }
        if (rate <= 0) return;
        var data = c.Data;
        int length = c.Samples;
        int channels = c.Channels;
        int i = start;
        while (i < frames)
        {
            if (rate == 1.0 && _position == Math.Floor(_position))
            {
                int p = (int)_position;
                int n = Math.Min(frames - i, length - p);
                var dst = output.Slice(i * 2, n * 2);
                if (channels == 2)
                {
                    var src = data.AsSpan(p * 2, n * 2);
                    for (int k = 0; k < n; k++)
                    {
                        dst[2 * k] += src[2 * k] * gainLeft;
                        dst[2 * k + 1] += src[2 * k + 1] * gainRight;
                    }
                }
                else
                {
                    var src = data.AsSpan(p, n);
                    for (int k = 0; k < n; k++)
                    {
                        float s = src[k];
                        dst[2 * k] += s * gainLeft;
                        dst[2 * k + 1] += s * gainRight;
                    }
                }
                i += n;
                _position = p + n;
            }
            else
            {
                // Linear interpolation between neighbouring frames at any rate.
                int p = (int)_position;
                float frac = (float)(_position - p);
                int q = p + 1 < length ? p + 1 : (loop ? 0 : p);
                if (channels == 2)
                {
                    float l = data[2 * p] + (data[2 * q] - data[2 * p]) * frac;
                    float r = data[2 * p + 1] + (data[2 * q + 1] - data[2 * p + 1]) * frac;
                    output[2 * i] += l * gainLeft;
                    output[2 * i + 1] += r * gainRight;
                }
                else
                {
                    float s = data[p] + (data[q] - data[p]) * frac;
                    output[2 * i] += s * gainLeft;
                    output[2 * i + 1] += s * gainRight;
                }
                i++;
                _position += rate;
            }
            if (_position >= length)
            {
                if (!loop)
                {
                    Stop();
                    return;
                }
                _position %= length;
            }
        }
    }
}
