namespace Tavrin;

/// <summary>Authoring hint: the int field holds a layer mask.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerMaskAttribute : Attribute
{
}
