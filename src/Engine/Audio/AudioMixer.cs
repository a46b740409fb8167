using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The world's mixer: sums every playing source into stereo output at <see cref="SampleRate"/>.
/// After each frame's updates (the render stage) it mixes as many frames as its device asks for:
/// a sound card through <see cref="RaylibAudioDevice"/>, or the <see cref="NullAudioDevice"/> that
/// advances with the world's real-time clock, so playback behaves alike with or without a sound
/// card. Gains, pan and pitch are taken once per mixed block. The output can be captured.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;
    private const int BlockFrames = 1024;
    private const float SpeedOfSound = 343f;

    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _block = new float[BlockFrames * 2];
    private IAudioDevice _device;
    private AudioCapture? _capture;
    private Vector3 _listenerPosition;
    private Vector3 _listenerLastPosition;
    private Vector3 _listenerVelocity;
    private Vector3 _listenerRight = Vector3.UnitX;
    private bool _listenerTracked;
    private double _lastStepTime;

    private AudioMixer(World world)
    {
        _world = world;
        SampleRate = DefaultSampleRate;
        _device = new NullAudioDevice(SampleRate, world.RealTime);
        _lastStepTime = world.RealTime;
    }

    /// <summary>The current world's mixer, made on first use with the null device.</summary>
    public static AudioMixer Current
    {
        get
        {
            var world = World.Current;
            return world.GetService(() =>
            {
                var mixer = new AudioMixer(world);
                world.RenderStage += mixer.Step;
                world.AddQuittingHandler(() => mixer._device.Dispose());
                return mixer;
            });
        }
    }

    public int SampleRate { get; }

    public IAudioDevice Device => _device;

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The sources enabled now (playing or not).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener the mixer hears through: the one enabled last, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>
    /// Tries the sound card; when it opens it becomes the output (true), else the null device
    /// stays (false, logged once by the device).
    /// </summary>
    public bool OpenHardwareDevice()
    {
        if (_device.IsHardware) return true;
        var device = RaylibAudioDevice.TryOpen(SampleRate);
        if (device is null) return false;
        UseDevice(device);
        return true;
    }

    /// <summary>Replaces the output device (the old one is disposed).</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device.SampleRate != SampleRate) throw new ArgumentException($"The device must run at {SampleRate} Hz.", nameof(device));
        if (ReferenceEquals(device, _device)) return;
        _device.Dispose();
        _device = device;
    }

    /// <summary>Starts recording the mixed output (a running capture is ended first).</summary>
    public AudioCapture StartCapture()
    {
        StopCapture();
        _capture = new AudioCapture(SampleRate);
        return _capture;
    }

    public void StopCapture()
    {
        if (_capture is null) return;
        _capture.IsRecording = false;
        _capture = null;
    }

    internal void AddSource(AudioSource s)
    {
        if (_sources.Contains(s)) return;
        s._positionKnown = false;
        s._velocity = Vector3.Zero;
        _sources.Add(s);
    }

    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
        _listenerTracked = false;
    }

    internal void RemoveListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listenerTracked = false;
    }

    /// <summary>The frame step: follows the listener and sources, then feeds the device what it asks for.</summary>
    public void Step()
    {
        double now = _world.RealTime;
        float dt = (float)(now - _lastStepTime);
        _lastStepTime = now;
        TrackMovement(dt);

        // Ask again after each block: a stream device frees its buffers one at a time.
        for (int due = _device.FramesDue(now); due > 0; due = _device.FramesDue(now))
        {
            int n = Math.Min(due, BlockFrames);
            var block = _block.AsSpan(0, n * 2);
            Render(block);
            _device.Write(block);
            _capture?.Append(block);
        }
    }

    /// <summary>
    /// Mixes the next frames into the buffer (interleaved stereo, overwritten), advancing every
    /// playing source. The frame step calls this for the device; tests and benchmarks may call it
    /// directly.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        ReadListener();
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            if (s._destroyed)
            {
                _sources.RemoveAt(i--);
                continue;
            }
            ComputeGains(s, out float left, out float right, out double rate);
            s.MixInto(output, left, right, rate);
        }
        FramesMixed += output.Length / 2;
    }

    /// <summary>
    /// Distance attenuation of a spatial source: 1 up to the minimum distance, then
    /// (min/d - min/max) / (1 - min/max), which falls like min/d and reaches 0 at the maximum distance.
    /// </summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || minDistance <= 0f) return 0f;
        float floor = minDistance / maxDistance;
        return (minDistance / distance - floor) / (1f - floor);
    }

    private void ComputeGains(AudioSource s, out float left, out float right, out double rate)
    {
        var clip = s.Clip!;
        float baseGain = s.Volume * (s.OutputAudioMixerGroup is { } g ? g.Volume : 1f);
        rate = (double)clip.Frequency / SampleRate * Math.Max(0f, s.Pitch);
        float blend = s.SpatialBlend;
        if (blend <= 0f)
        {
            left = right = baseGain;
            return;
        }

        var position = s.Transform.Position;
        var offset = position - _listenerPosition;
        float distance = offset.Length();
        float attenuation = DistanceGain(distance, s.MinDistance, s.MaxDistance);
        float pan = 0f;
        float doppler = 1f;
        if (distance > 1e-4f)
        {
            var toSource = offset / distance;
            pan = Math.Clamp(Vector3.Dot(toSource, _listenerRight), -1f, 1f);
            float level = s.DopplerLevel;
            if (level > 0f)
            {
                float listenerToward = Vector3.Dot(_listenerVelocity, toSource) * level;
                float sourceAway = Vector3.Dot(s._velocity, toSource) * level;
                doppler = Math.Clamp((SpeedOfSound + listenerToward) / Math.Max(1f, SpeedOfSound + sourceAway), 0.1f, 10f);
            }
        }
        float spatialLeft = attenuation * Math.Min(1f, 1f - pan);
        float spatialRight = attenuation * Math.Min(1f, 1f + pan);
        left = baseGain * ((1f - blend) + blend * spatialLeft);
        right = baseGain * ((1f - blend) + blend * spatialRight);
        rate *= 1f + (doppler - 1f) * blend;
    }

    private void ReadListener()
    {
        var l = Listener;
        if (l is null || l._destroyed)
        {
            _listenerPosition = Vector3.Zero;
            _listenerRight = Vector3.UnitX;
        }
        else
        {
            _listenerPosition = l.Transform.Position;
            _listenerRight = l.Transform.Right;
        }
    }

    private void TrackMovement(float dt)
    {
        ReadListener();
        _listenerVelocity = dt > 1e-5f && _listenerTracked ? (_listenerPosition - _listenerLastPosition) / dt : Vector3.Zero;
        _listenerLastPosition = _listenerPosition;
        _listenerTracked = true;
        foreach (var s in _sources)
        {
            if (s._destroyed || s.SpatialBlend <= 0f) continue;
            var p = s.Transform.Position;
            s._velocity = s._positionKnown && dt > 1e-5f ? (p - s._lastPosition) / dt : Vector3.Zero;
            s._lastPosition = p;
            s._positionKnown = true;
        }
    }
}
