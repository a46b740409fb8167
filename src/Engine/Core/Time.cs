namespace Engine.Core;

/// <summary>Frame time of the current world.</summary>
[Engine.Scripting.LuaClass]
public static class Time
{
    private static World W => World.Current;

    /// <summary>Scaled length of this frame; the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime => W.InFixedStep ? W.FixedDeltaTime : W.DeltaTime;

    /// <summary>Scaled seconds since the last single-mode scene load.</summary>
    public static float TimeSinceLevelLoad => (float)(W.ScaledTime - W.LevelLoadTime);

    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;

    /// <summary>Multiplies the scaled time; 0 pauses it (and the fixed steps).</summary>
    public static float TimeScale
    {
        get => W.TimeScale;
        set => W.TimeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since the world started (the fixed time inside FixedUpdate).</summary>
    public static float ScaledTime => (float)(W.InFixedStep ? W.FixedTime : W.ScaledTime);

    public static float UnscaledTime => (float)W.UnscaledTime;

    public static float FixedDeltaTime
    {
        get => W.FixedDeltaTime;
        set => W.FixedDeltaTime = value;
    }

    public static float FixedTime => (float)W.FixedTime;

    public static float MaximumDeltaTime
    {
        get => W.MaximumDeltaTime;
        set => W.MaximumDeltaTime = value;
    }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int FrameCount => W.FrameCount;

    /// <summary>Real seconds since the world started.</summary>
    public static float RealtimeSinceStartup => (float)W.RealTime;

    public static bool InFixedTimeStep => W.InFixedStep;
}
