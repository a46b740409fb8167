namespace Engine.Animation;

/// <summary>A test of one parameter against a threshold (the threshold is unused for If and IfNot).</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
