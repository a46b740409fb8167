namespace Engine.Timeline;

/// <summary>What an evaluation passes to a mixer: the director time it evaluates and the time advanced since the last one.</summary>
public readonly record struct FrameData(double Time, double DeltaTime);
