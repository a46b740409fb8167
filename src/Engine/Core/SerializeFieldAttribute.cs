namespace Engine.Core;

/// <summary>Marks a non-public field as authored: stored in documents and copied by clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
