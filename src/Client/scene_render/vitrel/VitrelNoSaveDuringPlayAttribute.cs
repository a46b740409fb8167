namespace Vitrel;

/// <summary>Authoring marker: changes made while playing are not kept. The runtime never reads it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class VitrelNoSaveDuringPlayAttribute : Attribute
{
}
