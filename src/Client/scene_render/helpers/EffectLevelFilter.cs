using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Switches parts of an effect object by the effect detail level: cumulatively (<see cref="Mode.Simple"/>:
/// middles from Middle, highs from High, aboveHighs at AboveHigh) or exclusively
/// (<see cref="Mode.Complex"/>: only the level's own list). The object's <see cref="FixedLevel"/>
/// overrides the global <see cref="Level"/>.
/// </summary>
[LuaClass]
public class EffectLevelFilter : Behaviour
{
    [LuaClass("EffectLevelFilter.LevelType")]
    public enum LevelType
    {
        None = -1,
        Low = 0,
        Middle = 1,
        High = 2,
        AboveHigh = 3,
    }

    public enum Mode
    {
        Simple = 0,
        Complex = 1,
    }

    private static readonly HashSet<EffectLevelFilter> Live = new();

    public static LevelType Level = LevelType.High;

    public LevelType fixedLevel = LevelType.None;
    [NonSerialized] public LevelType curShowLevel = LevelType.None;
    public Mode mode;
    public GameObject?[]? middles;
    public GameObject?[]? highs;
    public GameObject?[]? aboveHighs;

    public LevelType FixedLevel
    {
        get => fixedLevel;
        set
        {
            if (value == fixedLevel) return;
            fixedLevel = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Refreshes every filter on an active object (the others when they are enabled next).</summary>
    public static void RefreshAll()
    {
        Live.RemoveWhere(f => !f);
        foreach (var f in Live.ToArray())
            if (f && f.IsActiveAndEnabled) f.Refresh();
    }

    protected override void Awake() => Live.Add(this);

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => Live.Remove(this);

    private void Refresh()
    {
        var level = fixedLevel == LevelType.None ? Level : fixedLevel;
        if (level == curShowLevel) return;
        if (mode == Mode.Simple)
        {
            Set(middles, level > LevelType.Low);
            Set(highs, level > LevelType.Middle);
            Set(aboveHighs, level > LevelType.High);
        }
        else
        {
            switch (level)
            {
                case LevelType.Low: Set(middles, false); Set(highs, false); Set(aboveHighs, false); break;
                case LevelType.Middle: Set(highs, false); Set(aboveHighs, false); Set(middles, true); break;
                case LevelType.High: Set(middles, false); Set(aboveHighs, false); Set(highs, true); break;
                case LevelType.AboveHigh: Set(middles, false); Set(highs, false); Set(aboveHighs, true); break;
            }
        }
        curShowLevel = level;
    }

    private static void Set(GameObject?[]? list, bool active)
    {
        if (list is null) return;
        foreach (var go in list)
            if (go) go!.SetActive(active);
    }
}
