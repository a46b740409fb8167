using Engine.Core;

namespace Game;

/// <summary>
/// Keyed times on an effect object, counted in scaled game time from the last enable. Each entry
/// fires once per enable to the one callback (the last setter wins); once every entry has fired
/// the callback is cleared, so whoever wants the next enable's events sets it again.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class TimeEvent : Behaviour
{
    public delegate void TimeEventDelegate(string key, float time);

    /// <summary>One keyed time; rewritten in place when it fires.</summary>
    [Serializable]
    public struct TimeEventData
    {
        public string key;
        public float time;
        public bool is_handle;

        public TimeEventData(string key, float time)
        {
            this.key = key;
            this.time = time;
            is_handle = false;
        }
    }

    public TimeEventDelegate? del;
    public List<TimeEventData> timeEventDatas = new();
    public float start_time;

    /// <summary>The entry list itself.</summary>
    public List<TimeEventData> TimeEventDatas => timeEventDatas;

    /// <summary>Seconds of scaled game time since the last enable; 0 while not active and enabled.</summary>
    public float PlayedTime => IsActiveAndEnabled ? Time.ScaledTime - start_time : 0f;

    public bool HasEvent(string key)
    {
        foreach (var d in timeEventDatas)
            if (string.Equals(d.key, key, StringComparison.Ordinal)) return true;
        return false;
    }

    public void SetTimeEvent(TimeEventDelegate? func) => del = func;

    protected override void OnEnable()
    {
        for (int i = timeEventDatas.Count - 1; i >= 0; i--)
        {
            var d = timeEventDatas[i];
            d.is_handle = false;
            timeEventDatas[i] = d;
        }
        start_time = Time.ScaledTime;
    }

    protected override void Update()
    {
        if (timeEventDatas.Count == 0) return;
        float played = Time.ScaledTime - start_time;
        bool allFired = true;
        for (int i = timeEventDatas.Count - 1; i >= 0; i--)
        {
            if (i >= timeEventDatas.Count) continue; // a callback shortened the list
            var d = timeEventDatas[i];
            if (!d.is_handle && played >= d.time)
            {
                try
                {
                    del?.Invoke(d.key, d.time);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                if (i >= timeEventDatas.Count) continue;
                d = timeEventDatas[i];
                d.is_handle = true;
                timeEventDatas[i] = d;
            }
        }
        foreach (var d in timeEventDatas)
            if (!d.is_handle) { allFired = false; break; }
        if (allFired) del = null;
    }

    protected override void OnDestroy() => del = null;
}
