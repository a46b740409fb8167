using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The world's list of enabled animators and legacy animation players, evaluated in the order
/// they were enabled at the animation stage of each frame (after Update, before LateUpdate) by
/// the scaled frame time.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly List<Behaviour> _items = new();
    private Behaviour[] _snapshot = [];
    private bool _dirty;

    public static AnimationSystem Current
    {
        get
        {
            var world = World.Current;
            return world.GetService(() =>
            {
                var system = new AnimationSystem();
                world.AnimationStage += system.Step;
                return system;
            });
        }
    }

    public void Add(Behaviour b)
    {
        if (_items.Contains(b)) return;
        _items.Add(b);
        _dirty = true;
    }

    public void Remove(Behaviour b)
    {
        if (_items.Remove(b)) _dirty = true;
    }

    private void Step()
    {
        if (_dirty)
        {
            _snapshot = _items.ToArray();
            _dirty = false;
        }
        float dt = Time.DeltaTime;
        foreach (var b in _snapshot)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (b is Animator a) a.Evaluate(dt);
                else if (b is AnimationPlayer p) p.Advance(dt);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
