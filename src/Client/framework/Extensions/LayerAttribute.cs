namespace Tavrin;

/// <summary>Authoring hint: the int field holds one layer index.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}
