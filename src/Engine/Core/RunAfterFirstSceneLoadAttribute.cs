namespace Engine.Core;

/// <summary>Marks a static parameterless method to run once after the first scene has loaded.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAfterFirstSceneLoadAttribute : Attribute
{
    /// <summary>Lower runs first; equal orders run by type and method name.</summary>
    public int Order { get; set; }
}
