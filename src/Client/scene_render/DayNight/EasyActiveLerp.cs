using Engine.Core;

namespace Game;

/// <summary>Shows the day objects exactly at t = 0 and the night objects exactly at t = 1.</summary>
public sealed class EasyActiveLerp : DayNightGate
{
    public GameObject?[]? dayShow;
    public GameObject?[]? nightShow;

    protected override void Start()
    {
        SetAll(dayShow, false);
        SetAll(nightShow, false);
    }

    protected override bool CanApply => (dayShow?.Length ?? 0) + (nightShow?.Length ?? 0) > 0;

    protected override void Apply(float t)
    {
        SetAll(dayShow, t == 0f);
        SetAll(nightShow, t == 1f);
    }

    private static void SetAll(GameObject?[]? list, bool active)
    {
        if (list is null) return;
        foreach (var o in list)
            if (IsAlive(o)) o!.SetActive(active);
    }
}
