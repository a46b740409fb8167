using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Resolves clips onto one animated tree (paths to objects, types to components, names to
/// members), keeps each value's first-seen value as its default, and dispatches clip events to the
/// root's behaviours. Values a clip names that the tree lacks are skipped.
/// </summary>
internal sealed class ClipBinder
{
    private readonly GameObject _root;
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    private readonly Dictionary<(Component, PropertyAccessor?, string), (BoundProperty Property, Vector4 Value)> _defaults = new();

    public ClipBinder(GameObject root) => _root = root;

    public BoundClip Bind(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var b)) return b;
        var properties = new Dictionary<(Component, PropertyAccessor?, string), BoundProperty>();
        foreach (var binding in clip.Curves)
        {
            var t = binding.Path.Length == 0 ? _root.Transform : _root.Transform.Find(binding.Path);
            if (t is null) continue;
            var component = t.GameObject.GetComponent(binding.ComponentType);
            if (component is null) continue;
            BoundProperty? bound = null;
            int channel = 0;
            if (component is IPropertyAnimationTarget custom && custom.TryGetAnimatedFloat(binding.Property, out _))
            {
                var key = (component, (PropertyAccessor?)null, binding.Property);
                if (!properties.TryGetValue(key, out bound)) properties[key] = bound = new BoundProperty(component, custom, binding.Property);
            }
            else
            {
                var (member, ch) = PropertyAccessor.Split(binding.Property);
                var accessor = PropertyAccessor.Find(component.GetType(), member);
                if (accessor is null) continue;
                channel = ch;
                var key = (component, (PropertyAccessor?)accessor, "");
                if (!properties.TryGetValue(key, out bound)) properties[key] = bound = new BoundProperty(component, accessor);
            }
            bound.SetChannel(channel, binding.Curve);
        }
        foreach (var p in properties.Values)
        {
            if (!_defaults.ContainsKey(p.Key)) _defaults[p.Key] = (p, p.Read());
        }
        b = new BoundClip(clip, properties.Values.ToList());
        _bound[clip] = b;
        return b;
    }

    /// <summary>Writes back every animated value as it was before any clip of this binder touched it.</summary>
    public void WriteDefaults()
    {
        foreach (var (property, value) in _defaults.Values)
        {
            if (!property.Target._destroyed) property.Write(value);
        }
    }

    /// <summary>
    /// Lets every component that keeps animated values for this binder's clips (a renderer's
    /// material values) forget them: the player was disabled, so what it wrote no longer shows.
    /// </summary>
    public void DropAnimatedValues()
    {
        foreach (var (property, _) in _defaults.Values)
        {
            if (property.IsCustom) property.Drop();
        }
    }

    /// <summary>Forgets the resolved clips (the defaults stay), so the next use resolves the tree anew.</summary>
    public void Clear() => _bound.Clear();

    /// <summary>
    /// Fires the clip's events whose times fall in (from, to] of the playback time (seconds,
    /// counting cycles for a looping clip: cycle n starts at n × length); with
    /// <paramref name="includeFrom"/> an event exactly at <paramref name="from"/> fires too. A
    /// ping-pong clip's cycle is two lengths long, forward then back: on the way back an event
    /// fires where the pose passes its time (an event at either end fires once per turn).
    /// </summary>
    public void FireEvents(AnimationClip clip, double from, double to, bool loop, bool includeFrom, bool pingPong = false)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        double length = clip.Length;
        if (!(loop || pingPong) || length <= 0)
        {
            foreach (var e in events.ToArray())
            {
                if (Crossed(e.time, from, to, includeFrom)) Dispatch(clip, e);
            }
            return;
        }
        double period = pingPong ? 2 * length : length;
        long firstCycle = (long)Math.Floor(from / period);
        long lastCycle = Math.Min((long)Math.Floor(to / period), firstCycle + 1000);
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var snapshot = events.ToArray();
            double start = cycle * period;
            foreach (var e in snapshot)
            {
                if (e.time > length) continue;
                if (Crossed(start + e.time, from, to, includeFrom)) Dispatch(clip, e);
            }
            if (!pingPong) continue;
            for (int i = snapshot.Length - 1; i >= 0; i--)
            {
                var e = snapshot[i];
                if (e.time >= length || e.time <= 0) continue;
                if (Crossed(start + period - e.time, from, to, includeFrom)) Dispatch(clip, e);
            }
        }
    }

    private static bool Crossed(double t, double from, double to, bool includeFrom) =>
        (t > from || (includeFrom && t == from)) && t <= to;

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        if (_root._destroyed) return;
        if (!AnimationEventSender.Send(_root, e))
            Log.Warning($"Animation event '{e.functionName}' of clip '{clip.Name}' has no receiver on '{_root.Name}'.");
    }
}
