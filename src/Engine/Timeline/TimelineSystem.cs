using Engine.Animation;
using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// The world's playing directors, advanced at the animation stage after the animators have run,
/// so animation tracks pose over the animators' own pass.
/// </summary>
internal sealed class TimelineSystem
{
    private readonly List<CutsceneDirector> _items = new();
    private CutsceneDirector[] _snapshot = [];
    private bool _dirty;

    public static TimelineSystem Current
    {
        get
        {
            var world = World.Current;
            return world.GetService(() =>
            {
                _ = AnimationSystem.Current; // the animators' hook first
                var system = new TimelineSystem();
                world.AnimationStage += system.Step;
                return system;
            });
        }
    }

    public void Add(CutsceneDirector d)
    {
        if (_items.Contains(d)) return;
        _items.Add(d);
        _dirty = true;
    }

    public void Remove(CutsceneDirector d)
    {
        if (_items.Remove(d)) _dirty = true;
    }

    private void Step()
    {
        if (_dirty)
        {
            _snapshot = _items.ToArray();
            _dirty = false;
        }
        float dt = Time.DeltaTime;
        foreach (var d in _snapshot)
        {
            if (!d || !d.IsActiveAndEnabled) continue;
            try { d.Advance(dt); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
